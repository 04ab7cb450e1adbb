namespace Pellivar.Engine.Audio;

/// <summary>
/// One clip sounding on behalf of a source: its main clip or one of its one-shots. A one-shot's
/// voice is reused for a later one-shot once it has ended, under a new <see cref="id"/>.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(int id, AudioClip clip, AudioSource source, bool isOneShot, float volumeScale)
    {
        this.id = id;
        this.clip = clip;
        this.source = source;
        this.isOneShot = isOneShot;
        this.volumeScale = volumeScale;
    }

    /// <summary>Unique within a run, for as long as the voice sounds; sinks may key their device voices by it.</summary>
    public int id { get; private set; }

    public AudioClip clip { get; private set; }

    public AudioSource source { get; private set; }

    public bool isOneShot { get; }

    /// <summary>The one-shot's own volume factor, 1 for the main clip.</summary>
    public float volumeScale { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double time { get; internal set; }

    public bool loop { get; internal set; }

    /// <summary>Paused by its source (the global pause is apart from this).</summary>
    public bool isPaused { get; internal set; }

    /// <summary>The loudness last sent to the sink.</summary>
    public float volume { get; internal set; }

    /// <summary>The pitch last sent to the sink.</summary>
    public float pitch { get; internal set; }

    public bool isFinished { get; internal set; }

    /// <summary>Makes an ended one-shot's voice a fresh one-shot; the sink has already been told the old id stopped.</summary>
    internal void ReuseForOneShot(int newId, AudioClip newClip, AudioSource newSource, float newVolumeScale)
    {
        id = newId;
        clip = newClip;
        source = newSource;
        volumeScale = newVolumeScale;
        time = 0;
        loop = false;
        isPaused = false;
        isFinished = false;
    }
}
