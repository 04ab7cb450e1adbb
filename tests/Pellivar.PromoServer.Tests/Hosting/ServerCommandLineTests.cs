/*
 * Checks how ServerCommandLine.Parse turns arguments into options, and the exact one-line message
 * it throws for bad ones.
 */
using Pellivar.PromoServer.Hosting;

namespace Pellivar.PromoServer.Tests.Hosting;

public sealed class ServerCommandLineTests
{
    [Fact]
    public void ReadsPortAndFolderWithDefaults()
    {
        Assert.Equal(new PromoServerOptions { DataFolder = "/tmp/promo", Port = 0 }, ServerCommandLine.Parse(["--port", "0", "--data-dir", "/tmp/promo"]));
        Assert.Equal(new PromoServerOptions { DataFolder = ".", Port = ServerCommandLine.DefaultPort }, ServerCommandLine.Parse([]));
        // Null stands for a request for help, which wins even after a valid port.
        Assert.Null(ServerCommandLine.Parse(["--port", "1", "--help"]));
    }

    /// <summary>
    /// Each line is split at its spaces, so "--port" alone becomes a single argument with no value
    /// after it. 65536 and -1 lie just outside the allowed range.
    /// </summary>
    [Theory]
    [InlineData("--port", "--port needs a value")]
    [InlineData("--port 65536", "--port needs a port number from 0 to 65535, not \"65536\"")]
    [InlineData("--port -1", "--port needs a port number from 0 to 65535, not \"-1\"")]
    [InlineData("--port 80a", "--port needs a port number from 0 to 65535, not \"80a\"")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--verbose", "unknown option \"--verbose\" (see --help)")]
    public void RefusesBadValuesWithOneLine(string line, string message) =>
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => ServerCommandLine.Parse(line.Split(' '))).Message);
}
