using System.Text.Json;
using System.Text.Json.Serialization;
using Pellivar.Engine.Input;

namespace Pellivar.App.Replay;

/// <summary>
/// The file of a recorded run, in JSON Lines: a header object on the first line, then one input
/// event per line in the order they happened, each with its frame number:
/// <code>
/// {"format":"pellivar-input","version":1,"seed":7,"level":1,"screen":[540,960]}
/// {"Frame":312,"Kind":"PointerDown","Pointer":-1,"Button":0,"X":270,"Y":120,"Key":"None","Char":"\u0000"}
/// {"end":2400}
/// </code>
/// The last line, written when the recorded run ends, holds its last frame; a recording cut short
/// (a killed run) has none and ends at the frame of its last event. A run repeats when it is
/// replayed with the seed, level and screen size it was recorded with.
/// </summary>
public static class InputRecording
{
    public const string Format = "pellivar-input";
    public const int Version = 1;

    internal static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public sealed record Header(
        [property: JsonPropertyName("format")] string Format,
        [property: JsonPropertyName("version")] int Version,
        [property: JsonPropertyName("seed")] int? Seed,
        [property: JsonPropertyName("level")] int? Level,
        [property: JsonPropertyName("screen")] int[]? Screen = null)
    {
        /// <summary>The screen size in pixels the positions were recorded on, when the file says.</summary>
        [JsonIgnore]
        public (int Width, int Height)? ScreenSize => Screen is [> 0 and var w, > 0 and var h] ? (w, h) : null;
    }

    /// <summary>The closing line: the last frame of the recorded run.</summary>
    public sealed record End([property: JsonPropertyName("end")] int Frame);

    /// <summary>What a recording holds: its header, its events, and the last frame a replay runs.</summary>
    public sealed record Contents(Header Header, List<InputEvent> Events, int LastFrame);

    /// <summary>Reads a recording; a file that is not one is refused with the line that is wrong.</summary>
    public static Contents Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) throw new InvalidDataException($"{path}: empty, not an input recording");
        Header header;
        try
        {
            header = JsonSerializer.Deserialize<Header>(lines[0], Json) ?? throw new JsonException("null header");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}:1: not an input recording header ({e.Message})");
        }
        if (header.Format != Format || header.Version != Version)
            throw new InvalidDataException($"{path}:1: expected format \"{Format}\" version {Version}, found \"{header.Format}\" version {header.Version}");
        var events = new List<InputEvent>();
        int? lastFrame = null;
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            try
            {
                if (lastFrame is not null) throw new JsonException("a line after the end line");
                if (lines[i].StartsWith("{\"end\"", StringComparison.Ordinal))
                {
                    lastFrame = ReadEnd(lines[i], events);
                    continue;
                }
                var e = JsonSerializer.Deserialize<InputEvent>(lines[i], Json);
                if (e.Frame < 1) throw new JsonException($"frame {e.Frame} is not a frame number");
                if (events.Count > 0 && e.Frame < events[^1].Frame) throw new JsonException("frames go backwards");
                events.Add(e);
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"{path}:{i + 1}: bad line ({e.Message})");
            }
        }
        return new Contents(header, events, lastFrame ?? (events.Count > 0 ? events[^1].Frame : 1));
    }

    private static int ReadEnd(string line, List<InputEvent> events)
    {
        var end = JsonSerializer.Deserialize<End>(line, Json) ?? throw new JsonException("null end");
        if (end.Frame < 1) throw new JsonException($"end frame {end.Frame} is not a frame number");
        if (events.Count > 0 && end.Frame < events[^1].Frame) throw new JsonException($"end frame {end.Frame} comes before the last event");
        return end.Frame;
    }
}
