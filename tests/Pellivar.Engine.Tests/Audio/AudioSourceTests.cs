/*
 * Checks how an AudioSource starts, mixes, pauses and ends voices, with a recording sink in place
 * of a device. A source hands its clips to the AudioSystem, which keeps the live voices and tells
 * the sink about them as frames advance. The tests step time in tenths of a second and then
 * compare the voice list with the calls the sink wrote down. Clip lengths mostly end in a half
 * tenth, so that a clip ends clearly between two frames and rounding cannot move its end.
 */
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    private const float Tenth = 0.1f;
    private readonly RecordingAudioSink _sink;
    private readonly AudioSystem _audio;
    private readonly AudioSource _source;

    /// <summary>
    /// Creates the sink here and passes it on, so that the base constructor and the _sink field get
    /// the same instance.
    /// </summary>
    public AudioSourceTests() : this(new RecordingAudioSink()) { }

    private AudioSourceTests(RecordingAudioSink sink) : base(sink)
    {
        _sink = sink;
        // Makes the fixed step as long as the frames that the tests run.
        Time.fixedDeltaTime = Tenth;
        _audio = AudioSystem.Current;
        _source = new GameObject("Sound Manager").AddComponent<AudioSource>();
    }

    /// <summary>A silent clip of <paramref name="seconds"/> at 1000 frames per second.</summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The pops start at 0, 0.1 and 0.2 s and last 0.35 s. At 0.4 s the first is over and the
    /// others are 0.3 and 0.2 s old; at 0.6 s those are 0.5 and 0.4 s old and gone too.
    /// </summary>
    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_length()
    {
        var pop = Clip("pop", 0.35f);
        _source.PlayOneShot(pop);
        Frames(1, Tenth);
        _source.PlayOneShot(pop);
        Frames(1, Tenth);
        _source.PlayOneShot(pop);

        Assert.Equal(3, _audio.voices.Count);
        Assert.Equal(3, _sink.Sounding.Count);
        // isPlaying speaks for the main clip alone, so sounding one-shots leave it false.
        Assert.False(_source.isPlaying);

        Frames(2, Tenth);
        Assert.Equal(2, _audio.voices.Count);
        Frames(2, Tenth);
        Assert.Empty(_audio.voices);
        Assert.Empty(_sink.Sounding);
    }

    [Fact]
    public void An_ended_one_shot_voice_is_reused_under_a_new_id_that_the_old_one_never_reaches()
    {
        _source.PlayOneShot(Clip("pop", 0.15f));
        var first = _audio.voices[0];
        // The id has to be saved now: the voice object is reused, and first.id changes with it.
        var oldId = first.id;
        Frames(2, Tenth);
        Assert.Empty(_audio.voices);

        _source.PlayOneShot(Clip("chime", 0.35f), 0.5f);
        var second = _audio.voices[0];
        _source.volume = 0.5f;
        Frames(1, Tenth);

        Assert.Same(first, second);
        Assert.NotEqual(oldId, second.id);
        // The volume is the shot's 0.5 times the source's 0.5, and the time is one frame, not the
        // old clip's time carried over.
        Assert.Equal(("chime", 0.25f, (double)Tenth), (second.clip.name, second.volume, second.time));
        Assert.False(second.isFinished);
        // A sink that keys device voices by id depends on this order: the old id is stopped before
        // the new one starts, and later volume calls carry the new id.
        Assert.Equal([$"start {oldId}", $"stop {oldId}", $"start {second.id}", $"volume {second.id}"], _sink.CallsById);
        Assert.Equal([second.id], _sink.Sounding);
    }

    /// <summary>
    /// The source reads its state from its main voice after the end. If a one-shot took over that
    /// object, the source would seem to play again.
    /// </summary>
    [Fact]
    public void A_main_clip_voice_is_never_reused_so_its_source_still_sees_it_ended()
    {
        _source.clip = Clip("theme", 0.15f);
        _source.Play();
        var main = _audio.voices[0];
        Frames(2, Tenth);
        Assert.False(_source.isPlaying);

        _source.PlayOneShot(Clip("pop", 1f));

        Assert.NotSame(main, _audio.voices[0]);
        Assert.True(main.isFinished);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void The_global_pause_holds_every_voice_where_it_is_even_new_ones()
    {
        var chime = Clip("chime", 0.45f);
        _source.PlayOneShot(chime);
        Frames(3, Tenth);
        var heldAt = _audio.voices[0].time;

        // The chime stands at 0.3 s of 0.45 here. After the pause two frames bring it to 0.5 s and
        // end it, while the pop is at 0.2 s of 0.25 and needs one frame more.
        AudioListener.pause = true;
        _source.PlayOneShot(Clip("pop", 0.25f));
        Frames(20, Tenth);

        Assert.True(_sink.GlobalPaused);
        Assert.Equal(2, _audio.voices.Count);
        Assert.Equal(heldAt, _audio.voices[0].time);
        Assert.Equal(0, _audio.voices[1].time);

        AudioListener.pause = false;
        Frames(2, Tenth);
        Assert.False(_sink.GlobalPaused);
        Assert.Equal(["pop"], _audio.voices.Select(v => v.clip.name));
        Frames(1, Tenth);
        Assert.Empty(_audio.voices);
    }

    [Fact]
    public void Sound_follows_real_time_so_a_frozen_game_does_not_hold_it()
    {
        _source.PlayOneShot(Clip("pop", 0.25f));
        Time.timeScale = 0f;
        Frames(4, Tenth);

        Assert.Empty(_audio.voices);
    }

    [Fact]
    public void The_main_clip_loops_until_stopped_and_one_shots_play_on()
    {
        _source.clip = Clip("music", 0.25f);
        _source.loop = true;
        _source.Play();
        _source.PlayOneShot(Clip("pop", 1f));
        Frames(6, Tenth);

        Assert.True(_source.isPlaying);
        // 0.6 s of a 0.25 s clip passes its end twice, and each loop reaches the sink as a new
        // start: one plus two.
        Assert.Equal(3, _sink.Calls.Count(c => c == "start music"));

        _source.Stop();
        Assert.False(_source.isPlaying);
        Assert.Equal(["pop"], _audio.voices.Select(v => v.clip.name));
    }

    [Fact]
    public void Pausing_a_source_holds_its_main_clip_until_unpaused()
    {
        _source.clip = Clip("music", 0.45f);
        _source.Play();
        Frames(2, Tenth);

        _source.Pause();
        Frames(5, Tenth);
        Assert.False(_source.isPlaying);
        // Five paused frames add nothing to the 0.2 s played before. Comparing to 4 decimals
        // absorbs the error of adding 0.1f repeatedly.
        Assert.Equal(0.2f, _source.time, 4);

        _source.UnPause();
        Frames(2, Tenth);
        Assert.Equal(0.4f, _source.time, 4);
        Frames(1, Tenth);
        Assert.False(_source.isPlaying);
        Assert.Equal(["start music", "pause music", "resume music", "stop music"], _sink.Calls);
    }

    [Fact]
    public void Volume_and_mute_reach_the_sink_and_disabling_the_source_silences_it()
    {
        _source.volume = 0.5f;
        _source.PlayOneShot(Clip("pop", 1f), 0.5f);
        Assert.Equal(0.25f, _audio.voices[0].volume);

        _source.mute = true;
        Frames(1, Tenth);
        // Muting sends volume 0 and leaves the voice running, so it keeps its place in the clip.
        Assert.Contains("volume pop 0", _sink.Calls);

        AudioListener.volume = 0.3f;
        Frames(1, Tenth);
        Assert.Equal(0.3f, _sink.MasterVolume);

        // Disabling acts at once: no frame runs before the asserts.
        _source.enabled = false;
        Assert.Empty(_audio.voices);
        Assert.Equal("stop pop", _sink.Calls[^1]);
        _source.PlayOneShot(Clip("ignored", 1f));
        Assert.Empty(_audio.voices);
    }

    [Fact]
    public void A_copy_of_an_object_keeps_its_source_settings_but_not_its_voices()
    {
        _source.clip = Clip("music", 1f);
        _source.volume = 0.4f;
        _source.pitch = 1.5f;
        _source.loop = true;
        _source.mute = true;
        _source.Play();

        var copy = EngineObject.Instantiate(_source.gameObject).GetComponent<AudioSource>()!;

        Assert.Equal((_source.clip, 0.4f, 1.5f, true, true), (copy.clip, copy.volume, copy.pitch, copy.loop, copy.mute));
        Assert.False(copy.isPlaying);
        // Stopping the copy must not reach the voice that belongs to the original.
        copy.Stop();
        Assert.True(_source.isPlaying);
    }

    [Fact]
    public void Too_many_voices_silence_the_oldest_one_shot()
    {
        // Five starts over the limit push out shot0 to shot4, which leaves shot5 as the oldest.
        for (var i = 0; i < AudioSystem.MaxVoices + 5; i++) _source.PlayOneShot(Clip($"shot{i}", 1f));

        Assert.Equal(AudioSystem.MaxVoices, _audio.voices.Count);
        // The peak count shows that the old voice is stopped before its replacement starts; the
        // other order would reach MaxVoices + 1.
        Assert.Equal(AudioSystem.MaxVoices, _sink.MostAtOnce);
        Assert.Equal("shot5", _audio.voices[0].clip.name);
    }

    [Fact]
    public void Shutting_down_stops_everything_closes_the_sink_and_the_next_engine_starts_unpaused()
    {
        _source.PlayOneShot(Clip("pop", 1f));
        AudioListener.pause = true;
        AudioListener.volume = 0.2f;

        EngineLoop.Shutdown();
        Assert.Equal(["start pop", "stop pop", "close"], _sink.Calls);

        // Pause and volume are static and would otherwise carry over, so a new start has to reset
        // them.
        EngineLoop.Initialize(Clock);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
    }
}
