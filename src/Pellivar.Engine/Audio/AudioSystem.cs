using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Audio;

/// <summary>
/// Keeps every sounding voice and hands it to the sink. At the start of each frame it moves the
/// voices on by the real frame time (nothing moves while <see cref="AudioListener.pause"/> is set),
/// ends the ones that are over and passes changed volumes, pitches and listener settings to the
/// sink; at the end of the frame it passes listener changes made during the frame. Main thread.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    public int Order => SystemOrder.Audio;

    /// <summary>Voices that may sound at once; a further one silences the oldest one-shot.</summary>
    public const int MaxVoices = 32;

    private readonly List<AudioVoice> _voices = new(MaxVoices);
    // Ended one-shots' voices: a crowd of balls reaching the container sounds one-shots most frames.
    private readonly Stack<AudioVoice> _spareOneShots = new(MaxVoices);
    private readonly ListenerSettings _listener = EngineContext.Current.Listener;
    private int _nextId;
    private bool _globalPaused;
    private float _masterVolume = 1f;

    /// <summary>A system that plays through <paramref name="sink"/>, or silently without one. Registers the clip loader with the resources.</summary>
    public AudioSystem(IAudioSink? sink = null)
    {
        this.sink = sink ?? new SilentAudioSink();
        AudioAssets.Register();
    }

    /// <summary>The current engine's system (one of <see cref="EngineSystems"/>).</summary>
    public static AudioSystem Current => Active
        ?? throw new InvalidOperationException("the engine runs no audio system; add the engine's own systems (EngineSystems.Create)");

    /// <summary>The current engine's system if it runs one.</summary>
    internal static AudioSystem? Active => EngineLoop.GetSystem<AudioSystem>();

    public IAudioSink sink { get; }

    /// <summary>Voices sounding or waiting (paused); the list changes every frame, and an ended one-shot's voice comes back for a later one.</summary>
    public IReadOnlyList<AudioVoice> voices => _voices;

    public void BeginFrame()
    {
        SyncListener();
        var dt = Time.unscaledDeltaTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            SyncVoice(voice);
            if (_globalPaused || voice.isPaused) continue;
            voice.time += dt * voice.pitch;
            var length = voice.clip.length;
            if (voice.time < length) continue;
            if (voice.loop && length > 0f)
            {
                voice.time %= length;
                sink.Start(voice);
                continue;
            }
            End(voice);
            _voices.RemoveAt(i);
            Retire(voice);
        }
        sink.Update();
    }

    public void EndFrame() => SyncListener();

    public void Shutdown()
    {
        foreach (var voice in _voices) End(voice);
        _voices.Clear();
        _spareOneShots.Clear();
        sink.Close();
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool isOneShot, float volumeScale)
    {
        SyncListener();
        if (_voices.Count >= MaxVoices) StealOne();
        AudioVoice voice;
        if (isOneShot && _spareOneShots.TryPop(out var spare))
        {
            spare.ReuseForOneShot(++_nextId, clip, source, volumeScale);
            voice = spare;
        }
        else voice = new AudioVoice(++_nextId, clip, source, isOneShot, volumeScale);
        voice.loop = !isOneShot && source.loop;
        voice.pitch = source.pitch;
        voice.volume = LoudnessOf(source, volumeScale);
        _voices.Add(voice);
        sink.Start(voice);
        return voice;
    }

    internal void StopVoice(AudioVoice voice)
    {
        if (!_voices.Remove(voice)) return;
        End(voice);
    }

    internal void PauseVoice(AudioVoice voice, bool paused)
    {
        if (voice.isFinished || voice.isPaused == paused) return;
        voice.isPaused = paused;
        sink.SetPaused(voice, paused);
    }

    internal void StopVoicesOf(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (!ReferenceEquals(voice.source, source)) continue;
            End(voice);
            _voices.RemoveAt(i);
            Retire(voice);
        }
    }

    private void StealOne()
    {
        var victim = _voices.FindIndex(static v => v.isOneShot);
        if (victim < 0) victim = 0;
        var voice = _voices[victim];
        End(voice);
        _voices.RemoveAt(victim);
        Retire(voice);
    }

    // Only one-shots come back: a main voice stays with its source, which reads it after it ends.
    private void Retire(AudioVoice voice)
    {
        if (voice.isOneShot) _spareOneShots.Push(voice);
    }

    private void End(AudioVoice voice)
    {
        if (voice.isFinished) return;
        voice.isFinished = true;
        sink.Stop(voice);
    }

    private void SyncVoice(AudioVoice voice)
    {
        var source = voice.source;
        var loudness = LoudnessOf(source, voice.volumeScale);
        if (loudness != voice.volume)
        {
            voice.volume = loudness;
            sink.SetVolume(voice, loudness);
        }
        if (source.pitch != voice.pitch)
        {
            voice.pitch = source.pitch;
            sink.SetPitch(voice, source.pitch);
        }
        if (!voice.isOneShot) voice.loop = source.loop;
    }

    private void SyncListener()
    {
        var paused = _listener.Pause;
        if (paused != _globalPaused)
        {
            _globalPaused = paused;
            sink.SetGlobalPause(paused);
        }
        var volume = _listener.Volume;
        if (volume != _masterVolume)
        {
            _masterVolume = volume;
            sink.SetMasterVolume(volume);
        }
    }

    private static float LoudnessOf(AudioSource source, float volumeScale) => source.mute ? 0f : source.volume * volumeScale;
}
