/*
 * Walks the arguments once from left to right, copying an options record with one change for each
 * option recognised. An option with a value fetches it through a helper that also moves the loop's
 * index, and most values then pass through a check for their kind. Combinations are judged after
 * the last argument, so the order of the options does not affect them. A failure leaves as a
 * CommandLineException, with no partial result.
 */
using System.Globalization;

namespace Pellivar.App.Hosting;

/// <summary>A command line that cannot be used; the message fits on one line.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Turns the arguments of the executable into <see cref="LaunchOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a new option has to be added in both
    /// places.
    /// </summary>
    public const string Usage = """
        usage: dotnet run --project src/Pellivar -- [options]
          --headless            run without a window (fixed 1/60 s frames)
          --frames N            end after N frames
          --screenshot FILE     write the last frame to FILE (PNG; windowed runs)
          --data-dir DIR        keep settings, logs and event logs in DIR
          --level N             open the level scene of build index N after the boot scene
          --autoplay            let the built-in player turn the wheel
          --autoplay-promo      the built-in player also walks the cross-promotion road once
          --seed N              fix every random draw of the run
          --record FILE         write every pointer and key event with its frame number to FILE
          --replay FILE         feed the events of FILE back instead of the real input
          --remote-config FILE  remote configuration values (JSON object of key to text)
          --ads-no-fill         test adverts never load (simulates no fill)
          --advertising-id ID   advertising identifier the simulated Play services report
          --ads BACKEND         the live ad back-end: bridge (the default) or mediation
          --dev-tools           show the developer aids (the level-jump panel, the ad timing panel)
          --cp-server URL       use the cross-promotion server at URL (http or https) and start none
          --no-cp               run without a cross-promotion server (the entries stay hidden)
          --help                show this text
        """;

    /// <summary>
    /// When an option is repeated, the last value wins. Asking for help does not stop the parsing,
    /// so a later bad argument still throws.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Value moves i onto the value it returns, and the loop's own step then passes it.
            // With "--frames 60 --headless", i goes from 0 to 1 inside Value, then to 2 for the
            // next option.
            o = arg switch
            {
                "--headless" => o with { Headless = true },
                "--autoplay" => o with { Autoplay = true },
                "--autoplay-promo" => o with { AutoplayPromo = true },
                "--ads-no-fill" => o with { AdsNoFill = true },
                "--dev-tools" => o with { DevTools = true },
                "--help" or "-h" => o with { ShowHelp = true },
                "--frames" => o with { Frames = PositiveInt(arg, Value(args, ref i)) },
                "--level" => o with { Level = PositiveInt(arg, Value(args, ref i)) },
                "--seed" => o with { Seed = Int(arg, Value(args, ref i)) },
                "--screenshot" => o with { ScreenshotPath = Path(arg, Value(args, ref i)) },
                "--data-dir" => o with { DataDir = Path(arg, Value(args, ref i)) },
                "--record" => o with { RecordPath = Path(arg, Value(args, ref i)) },
                "--replay" => o with { ReplayPath = ExistingFile(arg, Value(args, ref i)) },
                "--remote-config" => o with { RemoteConfigPath = ExistingFile(arg, Value(args, ref i)) },
                "--advertising-id" => o with { AdvertisingId = Value(args, ref i) },
                "--ads" => o with { Ads = AdsBackEndNamed(arg, Value(args, ref i)) },
                "--cp-server" => o with { CrossPromotionServer = WebAddress(arg, Value(args, ref i)) },
                "--no-cp" => o with { NoCrossPromotion = true },
                _ => throw new CommandLineException($"unknown option \"{arg}\" (see --help)"),
            };
        }
        if (o.RecordPath is not null && o.ReplayPath is not null)
            throw new CommandLineException("--record and --replay cannot be used together");
        // GameLauncher makes the promo player only on its autoplay branch, so alone this flag
        // would silently do nothing.
        if (o.AutoplayPromo && !o.Autoplay)
            throw new CommandLineException("--autoplay-promo needs --autoplay");
        // GameLauncher picks the replay before the autoplay as input source, so the built-in
        // player would get no turn.
        if (o.Autoplay && o.ReplayPath is not null)
            throw new CommandLineException("--autoplay and --replay cannot be used together");
        // CrossPromotionHosting tests NoCrossPromotion first, which would drop the named server
        // without a word.
        if (o.CrossPromotionServer is not null && o.NoCrossPromotion)
            throw new CommandLineException("--cp-server and --no-cp cannot be used together");
        if (o.Headless && o.ScreenshotPath is not null)
            throw new CommandLineException("--screenshot needs a window; leave out --headless");
        return o;
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Bridge" is refused.
    /// </summary>
    private static AdsBackEnd AdsBackEndNamed(string option, string value) => value switch
    {
        "bridge" => AdsBackEnd.Bridge,
        "mediation" => AdsBackEnd.Mediation,
        _ => throw new CommandLineException($"{option} needs bridge or mediation, not \"{value}\""),
    };

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // Refusing a leading "--" keeps a forgotten value from swallowing the next option. A
        // single dash passes, so "--seed -5" works. The index has not moved yet, so args[i] still
        // names the option.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Only digits with an optional leading sign pass. Spaces, separators such as "1,000" and
    /// numbers too large for an int all give the same error.
    /// </summary>
    private static int Int(string option, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"{option} needs a whole number, not \"{value}\"");

    /// <summary>
    /// Sets no upper limit; GameLauncher checks the level against the number of scenes once it has
    /// loaded them.
    /// </summary>
    private static int PositiveInt(string option, string value)
    {
        var n = Int(option, value);
        return n > 0 ? n : throw new CommandLineException($"{option} needs a number above 0, not {n}");
    }

    /// <summary>
    /// Checks the text alone and does not touch the disk. The name hides the framework's Path class
    /// here, hence System.IO.Path in full.
    /// </summary>
    private static string Path(string option, string value) =>
        value.Length > 0 && value.IndexOfAny(System.IO.Path.GetInvalidPathChars()) < 0
            ? value
            : throw new CommandLineException($"{option} needs a file or folder path, not \"{value}\"");

    // The address reaches the cross-promotion layer's log lines, so it may carry no login; paths are appended to it, so no query either.
    private static Uri WebAddress(string option, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0
            ? uri
            : throw new CommandLineException($"{option} needs an http or https address without a login, query or fragment, not \"{value}\"");

    /// <summary>
    /// Path runs first, so an empty value gets its message and not "no such file". A folder counts
    /// as missing, since File.Exists is false for one.
    /// </summary>
    private static string ExistingFile(string option, string value) =>
        File.Exists(Path(option, value)) ? value : throw new CommandLineException($"{option}: no such file \"{value}\"");
}
