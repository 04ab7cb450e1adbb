using System.Text.Json;
using System.Text.Json.Nodes;
using Pellivar.Engine.Core;

namespace Pellivar.Platform.EventLog;

/// <summary>
/// What the SDK stand-ins would have sent, one JSON object per line in "sdk-events.jsonl" in the
/// data folder: {"time", "sdk", "call", "args"}, rotated by size like the app's log. Callable from
/// any thread; lines are written whole and in order. Without a folder the lines are kept in memory
/// only. Each engine keeps a log of its own; its file closes when the engine shuts down.
/// </summary>
public static class SdkEventLog
{
    public const string FileName = "sdk-events.jsonl";

    private static readonly EngineLocal<EventLogState> State = new(() => new EventLogState(null));

    /// <summary>Where lines go from now on; null keeps them in memory only (and closes the file). Forgets the events so far.</summary>
    public static void Open(string? dataFolder) => State.Replace(() => new EventLogState(dataFolder));

    public static string? FilePath => State.Value.Path;

    /// <summary>
    /// Appends one event. <paramref name="args"/> is a JSON object of named values for the managed
    /// SDKs, or a JSON array of the arguments in call order for Java calls.
    /// </summary>
    public static void Write(string sdk, string call, JsonNode args) => State.Value.Write(new SdkEvent(DateTimeOffset.UtcNow, sdk, call, args.DeepClone()));

    /// <summary>Every event written since the log was opened, oldest first.</summary>
    public static IReadOnlyList<SdkEvent> Entries => State.Value.Select(_ => true);

    public static IReadOnlyList<SdkEvent> EntriesOf(string sdk, string? call = null) =>
        State.Value.Select(e => e.Sdk == sdk && (call is null || e.Call == call));

    /// <summary>Turns the managed values of a Java call into a JSON array, keeping numbers as numbers.</summary>
    public static JsonArray ArgumentsOf(IEnumerable<object?> args) =>
        new(args.Select(a => a switch
        {
            null => null,
            string s => JsonValue.Create(s),
            bool b => JsonValue.Create(b),
            int i => JsonValue.Create(i),
            long l => JsonValue.Create(l),
            float f => JsonValue.Create(f),
            double d => JsonValue.Create(d),
            _ => (JsonNode?)JsonValue.Create(a.ToString()),
        }).ToArray());
}

/// <summary>One line of the event log.</summary>
public sealed record SdkEvent(DateTimeOffset Time, string Sdk, string Call, JsonNode Args)
{
    // Made once: options built per line would be built, and their caches filled, for every line.
    // Shared by every engine, as they hold serialisation settings and type metadata only.
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string ToJson() => new JsonObject
    {
        ["time"] = Time.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
        ["sdk"] = Sdk,
        ["call"] = Call,
        ["args"] = Args.DeepClone(),
    }.ToJsonString(LineOptions);

    /// <summary>A named argument of a managed SDK call, as text.</summary>
    public string? Arg(string name) => Args is JsonObject o ? o[name]?.ToString() : null;

    /// <summary>A positional argument of a Java call.</summary>
    public JsonNode? Arg(int index) => Args is JsonArray a && index < a.Count ? a[index] : null;
}
