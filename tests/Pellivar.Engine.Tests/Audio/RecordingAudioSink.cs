using Pellivar.Engine.Audio;

namespace Pellivar.Engine.Tests.Audio;

/// <summary>A sink that writes down what it is told, so tests can see what a device would have played.</summary>
internal sealed class RecordingAudioSink : IAudioSink
{
    public List<string> Calls { get; } = [];

    /// <summary>The calls by voice id, as a sink keying its device voices by id sees them.</summary>
    public List<string> CallsById { get; } = [];
    public HashSet<int> Sounding { get; } = [];
    public bool GlobalPaused { get; private set; }
    public float MasterVolume { get; private set; } = 1f;
    public int MostAtOnce { get; private set; }

    public void Start(AudioVoice voice)
    {
        Calls.Add($"start {voice.clip.name}");
        CallsById.Add($"start {voice.id}");
        Sounding.Add(voice.id);
        MostAtOnce = Math.Max(MostAtOnce, Sounding.Count);
    }

    public void Stop(AudioVoice voice)
    {
        Calls.Add($"stop {voice.clip.name}");
        CallsById.Add($"stop {voice.id}");
        Sounding.Remove(voice.id);
    }

    public void SetPaused(AudioVoice voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice.clip.name}");
    public void SetVolume(AudioVoice voice, float volume)
    {
        Calls.Add($"volume {voice.clip.name} {volume}");
        CallsById.Add($"volume {voice.id}");
    }

    public void SetPitch(AudioVoice voice, float pitch) => Calls.Add($"pitch {voice.clip.name} {pitch}");
    public void SetGlobalPause(bool paused) => GlobalPaused = paused;
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update() { }
    public void Close() => Calls.Add("close");
}
