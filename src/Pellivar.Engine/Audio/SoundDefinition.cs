using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pellivar.Engine.Audio;

/// <summary>
/// How to make a clip: layers of oscillators or noise, each with its own start, length, pitch
/// sweep and envelope, summed into one mono clip and scaled so its peak is <see cref="Peak"/>.
/// Stored as JSON sound files; see <see cref="Parse"/>.
/// </summary>
public sealed class SoundDefinition
{
    public int SampleRate { get; set; } = 44100;

    /// <summary>Seconds of the whole clip.</summary>
    public float Duration { get; set; } = 0.5f;

    /// <summary>Loudest sample of the finished clip, above 0 and at most 1.</summary>
    public float Peak { get; set; } = 0.8f;

    public List<SoundLayer> Layers { get; set; } = [];

    // Process-wide on purpose: the options lock on first use and then hold only the serializer's
    // type metadata, no state of any engine.
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>Reads and checks a sound file's text; <paramref name="origin"/> names it in errors.</summary>
    public static SoundDefinition Parse(string json, string origin)
    {
        SoundDefinition? definition;
        try
        {
            definition = JsonSerializer.Deserialize<SoundDefinition>(json, Options);
        }
        catch (JsonException e)
        {
            throw new SoundDefinitionException($"{origin}: not a sound definition: {e.Message}", e);
        }
        if (definition is null) throw new SoundDefinitionException($"{origin}: empty sound definition");
        definition.Validate(origin);
        return definition;
    }

    /// <summary>Throws <see cref="SoundDefinitionException"/> naming the first value out of range.</summary>
    public void Validate(string origin)
    {
        if (SampleRate is < 8000 or > 96000) Fail(origin, $"sampleRate {SampleRate} is outside 8000 to 96000");
        if (!(Duration > 0f && Duration <= 10f)) Fail(origin, $"duration {Duration} is outside (0, 10] seconds");
        if (!(Peak > 0f && Peak <= 1f)) Fail(origin, $"peak {Peak} is outside (0, 1]");
        if (Layers is null || Layers.Count == 0) Fail(origin, "a sound needs at least one layer");
        var nyquist = SampleRate / 2f;
        for (var i = 0; i < Layers!.Count; i++)
        {
            var layer = Layers[i] ?? throw new SoundDefinitionException($"{origin}: layer {i} is empty");
            var where = $"layer {i}";
            if (!(layer.Start >= 0f && layer.Start < Duration)) Fail(origin, $"{where}: start {layer.Start} is outside the clip");
            if (layer.Duration is { } d && !(d > 0f)) Fail(origin, $"{where}: duration {d} must be above 0");
            if (!(layer.Volume >= 0f && layer.Volume <= 4f)) Fail(origin, $"{where}: volume {layer.Volume} is outside [0, 4]");
            CheckFrequency(origin, where, "frequency", layer.Frequency, nyquist);
            if (layer.FrequencyEnd is { } f) CheckFrequency(origin, where, "frequencyEnd", f, nyquist);
            var e = layer.Envelope ?? throw new SoundDefinitionException($"{origin}: {where}: envelope is empty");
            if (!(e.Attack >= 0f && e.Decay >= 0f && e.Release >= 0f)) Fail(origin, $"{where}: envelope times must be 0 or more");
            if (!(e.Sustain >= 0f && e.Sustain <= 1f)) Fail(origin, $"{where}: sustain {e.Sustain} is outside [0, 1]");
            if (!(layer.Decay >= 0f)) Fail(origin, $"{where}: decay {layer.Decay} must be 0 or more");
        }
    }

    private static void CheckFrequency(string origin, string where, string field, float value, float nyquist)
    {
        if (!(value > 0f && value < nyquist)) Fail(origin, $"{where}: {field} {value} Hz is outside (0, {nyquist}) Hz");
    }

    private static void Fail(string origin, string message) => throw new SoundDefinitionException($"{origin}: {message}");
}

/// <summary>One voice of a sound definition.</summary>
public sealed class SoundLayer
{
    public Waveform Wave { get; set; } = Waveform.Sine;

    /// <summary>Hz at the layer's start.</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>Hz at the layer's end; none keeps the pitch steady.</summary>
    public float? FrequencyEnd { get; set; }

    public PitchSweep Sweep { get; set; } = PitchSweep.Exponential;

    /// <summary>Seconds from the clip's start.</summary>
    public float Start { get; set; }

    /// <summary>Seconds; none lasts to the clip's end.</summary>
    public float? Duration { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>How fast a plucked string loses its brightness, 0 to 1 (only for <see cref="Waveform.Pluck"/>).</summary>
    public float Damping { get; set; } = 0.5f;

    /// <summary>Exponential fade per second over the envelope (0: none), for bells and plucks.</summary>
    public float Decay { get; set; }

    public Envelope Envelope { get; set; } = new();

    /// <summary>Seed of the noise and pluck generators, so a sound comes out the same each run.</summary>
    public int Seed { get; set; } = 1;
}

/// <summary>Attack, decay, sustain, release: seconds, seconds, level 0 to 1, seconds.</summary>
public sealed class Envelope
{
    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; } = 0.05f;
    public float Sustain { get; set; } = 0.7f;
    public float Release { get; set; } = 0.05f;

    /// <summary>
    /// The level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds. The
    /// release takes at most the second half of the note and starts from wherever the note was, so a
    /// short note still sounds and fades without a jump.
    /// </summary>
    public float LevelAt(float t, float length)
    {
        var release = MathF.Min(Release, length * 0.5f);
        var releaseStart = length - release;
        if (t < releaseStart || release <= 0f) return HeldLevel(t);
        return HeldLevel(releaseStart) * MathF.Max(0f, 1f - (t - releaseStart) / release);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return t / Attack;
        if (t < Attack + Decay) return 1f - (1f - Sustain) * (t - Attack) / Decay;
        return Sustain;
    }
}

public enum Waveform { Sine, Square, Triangle, Saw, Noise, Pluck }

public enum PitchSweep { Linear, Exponential }

/// <summary>A sound definition that cannot be read or is out of range.</summary>
public sealed class SoundDefinitionException : Exception
{
    public SoundDefinitionException(string message) : base(message) { }
    public SoundDefinitionException(string message, Exception inner) : base(message, inner) { }
}
