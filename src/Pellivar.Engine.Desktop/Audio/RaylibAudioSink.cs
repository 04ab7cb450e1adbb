using Pellivar.Engine.Audio;
using Pellivar.Engine.Logging;
using Raylib_cs;

namespace Pellivar.Engine.Desktop.Audio;

/// <summary>
/// Plays voices on the machine's audio device through Raylib. Each clip is uploaded once; each
/// voice plays through its own alias of that upload, so one clip can sound many times at once. A
/// voice that starts while it or the whole listener is paused waits and begins when let go. Without
/// an audio device it logs one warning and stays silent. Main thread only.
/// </summary>
public sealed class RaylibAudioSink : IAudioSink
{
    private readonly Dictionary<AudioClip, Sound?> _uploads = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> _playing = new(AudioSystem.MaxVoices);
    // Ended voices' records, for the next voices: one-shots start most frames in a big crowd.
    private readonly Stack<Playing> _spare = new(AudioSystem.MaxVoices);
    private readonly bool _ready;
    private bool _globalPaused;

    private RaylibAudioSink(bool ready) => _ready = ready;

    /// <summary>Opens the default audio device; a machine without one gets a silent sink.</summary>
    public static RaylibAudioSink Open()
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("no audio device could be opened; the game runs without sound");
        return new RaylibAudioSink(ready);
    }

    public void Start(AudioVoice voice)
    {
        if (!_ready) return;
        if (_playing.TryGetValue(voice.id, out var existing))
        {
            // A looping voice comes round again: replay the same alias from its start.
            Raylib.StopSound(existing.Alias);
            Begin(existing);
            return;
        }
        if (Upload(voice.clip) is not { } upload) return;
        var playing = _spare.TryPop(out var spare) ? spare : new Playing();
        playing.Voice = voice;
        playing.Alias = Raylib.LoadSoundAlias(upload);
        playing.Waiting = false;
        playing.Held = false;
        _playing[voice.id] = playing;
        Raylib.SetSoundVolume(playing.Alias, voice.volume);
        Raylib.SetSoundPitch(playing.Alias, voice.pitch);
        Begin(playing);
    }

    public void Stop(AudioVoice voice)
    {
        if (!_playing.Remove(voice.id, out var playing)) return;
        Raylib.StopSound(playing.Alias);
        Raylib.UnloadSoundAlias(playing.Alias);
        _spare.Push(playing);
    }

    public void SetPaused(AudioVoice voice, bool paused)
    {
        if (_playing.TryGetValue(voice.id, out var playing)) Hold(playing, paused || _globalPaused);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_playing.TryGetValue(voice.id, out var playing)) Raylib.SetSoundVolume(playing.Alias, volume);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_playing.TryGetValue(voice.id, out var playing)) Raylib.SetSoundPitch(playing.Alias, pitch);
    }

    public void SetGlobalPause(bool paused)
    {
        _globalPaused = paused;
        foreach (var playing in _playing.Values) Hold(playing, paused || playing.Voice.isPaused);
    }

    public void SetMasterVolume(float volume)
    {
        if (_ready) Raylib.SetMasterVolume(volume);
    }

    public void Update() { }

    public void Close()
    {
        if (!_ready) return;
        foreach (var playing in _playing.Values)
        {
            Raylib.StopSound(playing.Alias);
            Raylib.UnloadSoundAlias(playing.Alias);
        }
        _playing.Clear();
        _spare.Clear();
        foreach (var upload in _uploads.Values)
            if (upload is { } sound) Raylib.UnloadSound(sound);
        _uploads.Clear();
        Raylib.CloseAudioDevice();
    }

    private void Begin(Playing playing)
    {
        if (_globalPaused || playing.Voice.isPaused)
        {
            playing.Waiting = true;
            return;
        }
        playing.Waiting = false;
        playing.Held = false;
        Raylib.PlaySound(playing.Alias);
    }

    private static void Hold(Playing playing, bool hold)
    {
        if (hold == (playing.Held || playing.Waiting)) return;
        if (hold)
        {
            Raylib.PauseSound(playing.Alias);
            playing.Held = true;
        }
        else if (playing.Waiting)
        {
            playing.Waiting = false;
            Raylib.PlaySound(playing.Alias);
        }
        else
        {
            playing.Held = false;
            Raylib.ResumeSound(playing.Alias);
        }
    }

    /// <summary>The device copy of <paramref name="clip"/>, made on first use; none when the device refuses it.</summary>
    private unsafe Sound? Upload(AudioClip clip)
    {
        if (_uploads.TryGetValue(clip, out var known)) return known;
        Sound sound;
        fixed (float* samples = clip.data)
        {
            var wave = new Wave
            {
                // Raylib counts frames here: one sample per channel.
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        Sound? result = Raylib.IsSoundValid(sound) ? sound : null;
        if (result is null) Log.Warning($"the audio device refused the clip \"{clip.name}\"; it stays silent");
        _uploads[clip] = result;
        return result;
    }

    /// <summary>A voice's device alias and its state, keyed by the voice's id; kept for another voice once stopped.</summary>
    private sealed class Playing
    {
        public AudioVoice Voice { get; set; } = null!;
        public Sound Alias { get; set; }

        /// <summary>Started while paused: it has not begun to play yet.</summary>
        public bool Waiting { get; set; }

        /// <summary>Paused part-way.</summary>
        public bool Held { get; set; }
    }
}
