using Pellivar.Engine.Core;

namespace Pellivar.Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, optionally looping) and any number
/// of overlapping one-shots. Playback follows real time, not the game's time scale, and holds while
/// <see cref="AudioListener.pause"/> is set. Disabling or destroying the source silences all of it.
/// Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Serialized so that copies of an object (templates) keep the source's settings.
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _mute;
    [SerializeField] private bool _playOnAwake;
    private AudioVoice? _main;

    public AudioClip? clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed of every voice of this source, 0.1 to 3 (1: as recorded).</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0.1f, 3f);
    }

    /// <summary>The main clip starts again when it ends.</summary>
    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>The main clip plays as soon as the source is enabled.</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>True while the main clip plays (or is paused mid-way); one-shots do not count.</summary>
    public bool isPlaying => _main is { isFinished: false, isPaused: false };

    /// <summary>Seconds into the main clip.</summary>
    public float time => _main is { isFinished: false } m ? (float)m.time : 0f;

    /// <summary>Starts the main clip from its beginning, replacing the one playing. Nothing without a clip.</summary>
    public void Play()
    {
        Stop();
        if (clip is null || !isActiveAndEnabled) return;
        _main = AudioSystem.Current.StartVoice(this, clip, isOneShot: false, volumeScale: 1f);
    }

    /// <summary>Stops the main clip; one-shots play on.</summary>
    public void Stop()
    {
        if (_main is not null) AudioSystem.Active?.StopVoice(_main);
        _main = null;
    }

    public void Pause()
    {
        if (_main is not null) AudioSystem.Active?.PauseVoice(_main, true);
    }

    public void UnPause()
    {
        if (_main is not null) AudioSystem.Active?.PauseVoice(_main, false);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever already plays, at this source's volume times
    /// <paramref name="volumeScale"/>. A missing clip or a disabled source plays nothing.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        AudioSystem.Current.StartVoice(this, oneShot, isOneShot: true, volumeScale: float.IsNaN(volumeScale) ? 1f : Math.Clamp(volumeScale, 0f, 1f));
    }

    internal override void EngineEnable()
    {
        if (playOnAwake) Play();
    }

    internal override void EngineDisable() => Silence();

    internal override void EngineDestroy() => Silence();

    private void Silence()
    {
        _main = null;
        AudioSystem.Active?.StopVoicesOf(this);
    }
}
