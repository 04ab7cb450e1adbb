namespace Pellivar.Engine.Audio;

/// <summary>One engine's overall pause and volume of sound, behind <see cref="AudioListener"/>.</summary>
internal sealed class ListenerSettings
{
    private volatile bool _pause;
    private float _volume = 1f;

    /// <summary>May be set from any thread; the audio system picks the change up at the start and end of each frame.</summary>
    public bool Pause
    {
        get => _pause;
        set => _pause = value;
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "volume must be a number");
            _volume = Math.Clamp(value, 0f, 1f);
        }
    }
}
