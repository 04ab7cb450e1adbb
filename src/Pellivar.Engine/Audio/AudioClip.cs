using Pellivar.Engine.Core;

namespace Pellivar.Engine.Audio;

/// <summary>
/// A sound held in memory: 32-bit float PCM samples in [-1, 1], interleaved by channel. Clips are
/// assets: they are never destroyed, and may be shared by any number of sources at once.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;
    private string _name;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        _name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    internal override bool IsDestroyedOrDestroying => false;

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Every sample, interleaved by channel; the desktop output copies them into its own buffers.</summary>
    public ReadOnlySpan<float> data => _data;

    /// <summary>A clip of <paramref name="interleaved"/> samples, which it copies.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 to 8 channels");
        if (frequency is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip's rate is 1000 to 192000 frames per second");
        if (interleaved.Length % channels != 0) throw new ArgumentException($"{interleaved.Length} samples do not divide into {channels} channels", nameof(interleaved));
        return new AudioClip(name, interleaved.ToArray(), channels, frequency);
    }

    /// <summary>The largest absolute sample value; above 1 the clip would clip on output.</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in _data) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
