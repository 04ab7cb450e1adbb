/*
 * Checks a log file with a size limit that moves full files on to numbered names, where .1 is the
 * newest of the old ones. The tests write inside a using block, so the file is closed before they
 * read it back.
 */
using Pellivar.Engine.Logging;
using Pellivar.Engine.Tests.Storage;

namespace Pellivar.Engine.Tests.Logs;

public sealed class RotatingFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_full_file_moves_down_the_line_and_only_the_newest_files_are_kept()
    {
        var path = _folder.File("app.log");
        using (var file = new RotatingFile(path, maxBytes: 100, keptFiles: 2))
        {
            // Ten lines of 50 bytes: two to a file.
            for (var n = 0; n < 10; n++) file.AppendLine($"{n}".PadRight(49, '.'));
        }

        Assert.Equal(["app.log", "app.log.1", "app.log.2"], _folder.Entries());
        Assert.Equal(["8", "9"], First(path));
        Assert.Equal(["6", "7"], First(path + ".1"));
        Assert.Equal(["4", "5"], First(path + ".2"));
        // Two lines make exactly 100 bytes, so the limit itself is still allowed.
        Assert.All(_folder.Entries(), name => Assert.InRange(new FileInfo(_folder.File(name)).Length, 1, 100));
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_written_whole_in_a_file_of_its_own()
    {
        var path = _folder.File("app.log");
        using (var file = new RotatingFile(path, maxBytes: 10, keptFiles: 1))
        {
            file.AppendLine("short");
            // The 6 bytes of "short" fit the limit of 10. These 41 bytes never could, so the file
            // is moved on first and the line is written unsplit.
            file.AppendLine(new string('x', 40));
        }

        Assert.Equal(new string('x', 40) + "\n", File.ReadAllText(path));
        Assert.Equal("short\n", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void Reopening_appends_to_what_is_there()
    {
        var path = _folder.File("app.log");
        using (var file = new RotatingFile(path)) file.AppendLine("first run");
        using (var file = new RotatingFile(path)) file.AppendLine("second run");

        Assert.Equal(["first run", "second run"], File.ReadAllLines(path));
    }

    /// <summary>
    /// Strips the padding, so "8" followed by 48 dots reads as "8".
    /// </summary>
    private static string[] First(string path) => File.ReadAllLines(path).Select(l => l.TrimEnd('.')).ToArray();
}
