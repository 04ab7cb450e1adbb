/*
 * Turns the argument list into PromoServerOptions in one pass from left to right. Parse picks the
 * option, Value fetches the argument after it, and Port or Folder checks the text. An argument
 * that cannot be used ends the pass with a CommandLineException, which Program turns into exit
 * code 2.
 */
using System.Globalization;
using System.Net;

namespace Pellivar.PromoServer.Hosting;

/// <summary>A command line that cannot be used; the message fits on one line.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Turns the server's own arguments into <see cref="PromoServerOptions"/>.</summary>
public static class ServerCommandLine
{
    public const int DefaultPort = 5080;

    public const string Usage = """
        usage: dotnet run --project src/Pellivar.PromoServer -- [options]
          --port N          listen on 127.0.0.1:N (default 5080; 0 picks a free port)
          --data-dir DIR    read promo-server.json from DIR (made with defaults when missing)
                            and append reports to DIR/promo-reports.jsonl (default: the current folder)
          --help            show this text
        """;

    /// <summary>The options, or none when help was asked for.</summary>
    public static PromoServerOptions? Parse(IReadOnlyList<string> args)
    {
        var port = DefaultPort;
        var folder = ".";
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    // Arguments after the help switch are not looked at, but a bad one before it
                    // has already thrown.
                    return null;
                case "--port":
                    port = Port(Value(args, ref i));
                    break;
                case "--data-dir":
                    folder = Folder(Value(args, ref i));
                    break;
                default:
                    throw new CommandLineException($"unknown option \"{args[i]}\" (see --help)");
            }
        }
        return new PromoServerOptions { DataFolder = folder, Port = port };
    }

    /// <summary>
    /// Moves i onto the value so that the loop's own step reaches the next option: for "--port 80",
    /// i goes from 0 to 1 here, then to 2.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "-1" and " 80" fail to parse and just the upper
    /// limit is left to check; 65536 is refused.
    /// </summary>
    private static int Port(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= IPEndPoint.MaxPort
            ? port
            : throw new CommandLineException($"--port needs a port number from 0 to {IPEndPoint.MaxPort}, not \"{value}\"");

    private static string Folder(string value) =>
        value.Length > 0 && value.IndexOfAny(Path.GetInvalidPathChars()) < 0
            ? value
            : throw new CommandLineException($"--data-dir needs a folder path, not \"{value}\"");
}
