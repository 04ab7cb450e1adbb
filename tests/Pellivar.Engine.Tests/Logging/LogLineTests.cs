/*
 * Checks that line breaks and control characters are escaped in log messages, and how the file
 * sink and the console sink each write an exception. The sink tests replace the log's sinks and
 * must put LogLines back before they end. Console.Error belongs to the whole process, which is why
 * the class joins a collection that does not run in parallel with others.
 */
using Pellivar.Engine.Logging;
using Pellivar.Engine.Tests.Storage;

namespace Pellivar.Engine.Tests.Logs;

/// <summary>Every log line is one line of the app's own: what a message quotes cannot start another.</summary>
[Collection(ProcessConsoleCollection.Name)]
public sealed class LogLineTests : EngineTest
{
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The doubled backslashes in the expected column are single ones in the output: a line feed
    /// becomes the two characters \n. Tab and non-ASCII text pass unchanged, while the Unicode line
    /// breaks U+0085, U+2028 and U+2029 are escaped like control characters.
    /// </summary>
    [Theory]
    [InlineData("plain text, tab\tkept, 金币", "plain text, tab\tkept, 金币")]
    [InlineData("id\n2026-12-25 00:00:00.000 Error   forged", "id\\n2026-12-25 00:00:00.000 Error   forged")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("bell\u0007 escape\u001b[31m del\u007f", "bell\\u0007 escape\\u001b[31m del\\u007f")]
    [InlineData("next\u0085line\u2028sep\u2029para", "next\\u0085line\\u2028sep\\u2029para")]
    public void Control_characters_are_escaped(string message, string written)
    {
        Assert.Equal(written, LogText.Escape(message));
    }

    [Fact]
    public void The_file_gets_one_line_per_message_and_the_trace_of_an_exception_after_it()
    {
        var path = _folder.File("app.log");
        // LogLines goes back in before the block closes the sink, so nothing is logged to a closed
        // file, and the file is read only after that.
        using (var sink = new FileLogSink(path))
        {
            Log.SetSinks(sink);
            Log.Warning("URL opener: refused https://x/\nforged line");
            Log.Exception(Thrown(new InvalidOperationException("outer\nforged", new IOException("inner\rforged"))), "context");
            Log.SetSinks(LogLines);
        }

        var lines = File.ReadAllLines(path);
        Assert.EndsWith("URL opener: refused https://x/\\nforged line", lines[0]);
        Assert.EndsWith("context: System.InvalidOperationException: outer\\nforged ---> System.IO.IOException: inner\\rforged", lines[1]);
        // The indent tells trace lines from messages: everything after the exception's header line
        // must start with three spaces.
        Assert.All(lines[2..], l => Assert.StartsWith("   ", l));
        Assert.Contains(lines, l => l.Contains(nameof(Thrown), StringComparison.Ordinal));
    }

    [Fact]
    public void The_console_shows_the_first_line_of_an_exception_and_never_its_trace()
    {
        var output = new StringWriter();
        var before = Console.Error;
        // The error writer is replaced before the sink is created, so the output is caught whether
        // the sink takes the writer then or at each write.
        Console.SetError(output);
        try
        {
            Log.SetSinks(new ConsoleLogSink());
            Log.Exception(Thrown(new InvalidOperationException("broken")), "loading scene #1 failed");
        }
        finally
        {
            Console.SetError(before);
            Log.SetSinks(LogLines);
        }

        // Comparing the whole output, not just its start, is what proves that no trace follows.
        Assert.Equal("[Error] loading scene #1 failed: System.InvalidOperationException: broken" + Environment.NewLine, output.ToString());
    }

    /// <summary>
    /// An exception has no stack trace until it is thrown. Throwing it here gives it one that names
    /// this method, which the file test looks for.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}

/// <summary>
/// Tests that take over the process's console run alone: any other test may write to it meanwhile,
/// as a thread that logs outside every engine does.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessConsoleCollection
{
    public const string Name = "process console";
}
