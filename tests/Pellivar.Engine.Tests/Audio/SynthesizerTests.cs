/*
 * Checks the path from a JSON sound definition to a playable AudioClip: SoundDefinition.Parse
 * validates the text, Synthesizer.Render turns its layers into samples, and Envelope shapes their
 * level. Some tests call these steps directly, while others go through Resources, which can load
 * an AudioClip this way once AudioAssets.Register has been called. Tests with their own sound
 * files put them into an AssetFolder; the game sounds are loaded without one.
 */
using Pellivar.Engine.Assets;
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Tests.Assets;

namespace Pellivar.Engine.Tests.Audio;

public class SynthesizerTests : EngineTest
{
    [Theory]
    [InlineData("Sounds/pluck", 0.3f)]
    [InlineData("Sounds/pop", 0.12f)]
    [InlineData("Sounds/chime", 1.5f)]
    [InlineData("Sounds/fail", 1.1f)]
    public void The_game_sounds_load_as_clips_of_their_length_without_clipping(string path, float seconds)
    {
        AudioAssets.Register();
        var clip = Resources.Require<AudioClip>(path);

        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(seconds, clip.length, 3);
        // The upper bound catches samples beyond full scale, the lower one a sound rendered far
        // too quietly.
        Assert.InRange(clip.Peak(), 0.5f, 1f);
        // The clip is not silence in disguise: a good share of it is audible.
        var audible = 0;
        foreach (var s in clip.data) if (MathF.Abs(s) > 0.01f) audible++;
        // For a 0.3 s clip this means more than 1323 of 13230 samples.
        Assert.True(audible > clip.samples / 10, $"{audible} of {clip.samples} samples audible");
    }

    [Fact]
    public void Loud_layers_are_scaled_to_the_peak_and_the_same_definition_renders_the_same_samples()
    {
        // Two layers at volume 4 add up to far more than 0.9, so the result must be scaled down.
        // No sample rate is given, and the 8820 samples over 0.2 s show the default of 44100.
        var definition = SoundDefinition.Parse("""
            { "duration": 0.2, "peak": 0.9, "layers": [
                { "wave": "square", "frequency": 200, "volume": 4 },
                { "wave": "noise", "volume": 4, "seed": 3 } ] }
            """, "loud");

        var first = Synthesizer.Render(definition, "loud");
        var second = Synthesizer.Render(definition, "loud");

        Assert.Equal(0.9f, first.Peak(), 5);
        Assert.Equal(8820, first.samples);
        // Noise is part of the mix, so equal samples require its generator to start afresh from
        // the seed on each render.
        Assert.True(first.data.SequenceEqual(second.data));
    }

    [Fact]
    public void A_pitch_sweep_moves_from_its_start_to_its_end_frequency()
    {
        // The flat envelope keeps the level constant, so that fades do not disturb the count of
        // sign changes.
        var clip = Synthesizer.Render(SoundDefinition.Parse("""
            { "sampleRate": 8000, "duration": 1, "layers": [
                { "wave": "square", "frequency": 100, "frequencyEnd": 400, "sweep": "linear",
                  "envelope": { "attack": 0, "decay": 0, "sustain": 1, "release": 0 } } ] }
            """, "sweep"), "sweep");

        static int SignChanges(ReadOnlySpan<float> s)
        {
            var n = 0;
            // Counts neighbours of strictly opposite sign; a sample of exactly 0 makes the product
            // 0 and hides the change.
            for (var i = 1; i < s.Length; i++) if (s[i] * s[i - 1] < 0) n++;
            return n;
        }

        // A square wave changes sign twice a cycle: the first tenth of a second runs at 100 to 130 Hz, the last at 370 to 400 Hz.
        var start = SignChanges(clip.data[..800]);
        var end = SignChanges(clip.data[^800..]);
        // 800 samples are 0.1 s at 8000 per second. An average of 115 Hz gives about 23 changes
        // and 385 Hz about 77, and the ranges leave a little room around both.
        Assert.InRange(start, 20, 28);
        Assert.InRange(end, 74, 82);
    }

    /// <summary>
    /// An unknown wave, a misspelt field and an array at the root share one message, since they
    /// fail as JSON of the wrong shape; the other rows parse but break a rule on a value. A
    /// misspelt field is refused, not ignored, so a typo cannot quietly leave a default in place.
    /// </summary>
    [Theory]
    [InlineData("""{ "duration": 0, "layers": [ { } ] }""", "duration")]
    [InlineData("""{ "duration": 1, "layers": [] }""", "at least one layer")]
    [InlineData("""{ "duration": 1, "layers": [ { "frequency": 30000 } ] }""", "frequency")]
    [InlineData("""{ "duration": 1, "layers": [ { "start": 2 } ] }""", "start")]
    [InlineData("""{ "duration": 1, "layers": [ { "wave": "kazoo" } ] }""", "not a sound definition")]
    [InlineData("""{ "duration": 1, "layers": [ { "frequncy": 440 } ] }""", "not a sound definition")]
    [InlineData("""{ "duration": 1, "layers": [ { "envelope": { "sustain": 2 } } ] }""", "sustain")]
    [InlineData("""{ "duration": 1, "peak": 1.5, "layers": [ { } ] }""", "peak")]
    [InlineData("""[1, 2]""", "not a sound definition")]
    public void A_bad_definition_is_refused_with_a_message_naming_the_file_and_the_fault(string json, string expected)
    {
        var error = Assert.Throws<SoundDefinitionException>(() => SoundDefinition.Parse(json, "Sounds/broken.json"));
        Assert.StartsWith("Sounds/broken.json: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_broken_sound_file_is_an_asset_error_and_a_missing_one_is_none()
    {
        using var assets = new AssetFolder();
        assets.Resource("Sounds/bad.json", """{ "duration": -1, "layers": [ { } ] }""");
        AudioAssets.Register();

        // Throws demands exactly AssetException, so the loader has to wrap the parser's
        // SoundDefinitionException.
        var error = Assert.Throws<AssetException>(() => Resources.Require<AudioClip>("Sounds/bad"));
        Assert.Contains("bad.json", error.Message);
        Assert.Null(Resources.Load<AudioClip>("Sounds/none"));
    }

    [Fact]
    public void A_template_names_its_source_clip_by_resource_path()
    {
        using var assets = new AssetFolder();
        assets.Resource("Sounds/beep.json", """{ "duration": 0.1, "layers": [ { "frequency": 880 } ] }""");
        assets.Resource("Prefab/Speaker.json", """
            {"name": "Speaker", "components": [{"AudioSource": {"clip": {"asset": "Sounds/beep"}, "volume": 0.5, "loop": true}}]}
            """);
        // Must come before the template is loaded, because building its AudioSource loads the clip
        // as well.
        AudioAssets.Register();

        var source = Resources.Require<GameObject>("Prefab/Speaker").GetComponent<AudioSource>()!;

        // The clip is named after the last part of its path, without folder or extension.
        Assert.Equal("beep", source.clip!.name);
        Assert.Equal(0.1f, source.clip.length, 3);
        Assert.Equal((0.5f, true), (source.volume, source.loop));
    }

    [Fact]
    public void The_envelope_rises_holds_and_releases_without_a_jump()
    {
        // In a note of 1 s the level climbs to 1 by 0.1 s, falls to 0.5 by 0.2 s, holds until 0.8
        // s (1 minus the release) and then fades to 0. At 0.9 s half the release is over: 0.5 x
        // 0.5 = 0.25.
        var e = new Envelope { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f };

        Assert.Equal(0.5f, e.LevelAt(0.05f, 1f), 5);
        Assert.Equal(1f, e.LevelAt(0.1f, 1f), 5);
        Assert.Equal(0.75f, e.LevelAt(0.15f, 1f), 5);
        Assert.Equal(0.5f, e.LevelAt(0.5f, 1f), 5);
        Assert.Equal(0.25f, e.LevelAt(0.9f, 1f), 5);
        Assert.Equal(0f, e.LevelAt(1f, 1f), 5);
        // A note shorter than its release keeps its first half and fades over the second.
        Assert.Equal(1f, e.LevelAt(0.1f, 0.2f), 5);
        // The fade starts from the level reached at 0.1 s, which is 1, and half of it is left
        // here. A decay still running underneath would give 0.75 x 0.5 = 0.375 instead.
        Assert.Equal(0.5f, e.LevelAt(0.15f, 0.2f), 5);
    }
}
