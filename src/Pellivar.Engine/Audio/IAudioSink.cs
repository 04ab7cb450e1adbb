namespace Pellivar.Engine.Audio;

/// <summary>
/// Where sound goes: a device, or nowhere. The <see cref="AudioSystem"/> keeps the truth about
/// which voices play and where each one is; a sink only makes them heard. All calls come on the
/// main thread; none may throw for a missing device.
/// </summary>
public interface IAudioSink
{
    /// <summary>Starts <paramref name="voice"/> from the beginning of its clip.</summary>
    void Start(AudioVoice voice);

    /// <summary>Silences <paramref name="voice"/> for good; it may have ended on its own already.</summary>
    void Stop(AudioVoice voice);

    /// <summary>Holds or resumes one voice (its source was paused or unpaused).</summary>
    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>The voice's loudness changed (source volume, mute, one-shot scale), 0 to 1.</summary>
    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Holds (true) or resumes every voice: the listener's global pause.</summary>
    void SetGlobalPause(bool paused);

    /// <summary>The listener's volume, 0 to 1, applied over every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame, for sinks that need to feed a device.</summary>
    void Update();

    /// <summary>The engine shuts down: release the device.</summary>
    void Close();
}

/// <summary>The sink of a run without sound: headless hosts, tests, machines without an audio device.</summary>
public sealed class SilentAudioSink : IAudioSink
{
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void SetPaused(AudioVoice voice, bool paused) { }
    public void SetVolume(AudioVoice voice, float volume) { }
    public void SetPitch(AudioVoice voice, float pitch) { }
    public void SetGlobalPause(bool paused) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Close() { }
}
