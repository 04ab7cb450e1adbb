/*
 * Tests the vibration limit, the sky cycler and the single sound manager, each on objects made in
 * code. Time is counted in frames, 60 to the second, so delays can be checked to within a frame or
 * so. The sound test loads two scenes in turn, since its rule only shows when a second manager
 * appears.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Game.Gameplay;
using Pellivar.Platform.Haptics;

namespace Pellivar.Game.Tests.Feedback;

public sealed class FeedbackTests : EngineTest
{
    /// <summary>
    /// The limit lies between 10 and 11: ten frames after a pulse a call is still ignored, at
    /// eleven it pulses again.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(30, true)]
    public void APulseIsFollowedByElevenQuietFrames(int framesLater, bool pulsesAgain)
    {
        var vibration = new GameObject("InGameUI").AddComponent<GameVibrate>();
        Frames(1);
        // The count belongs to the class, so the test compares against its starting value instead
        // of expecting zero.
        var before = HapticFeedback.vibrationCount;

        vibration.Vibrate();
        // Falls in the same frame as the first call and must be swallowed.
        vibration.Vibrate();
        Assert.Equal(before + 1, HapticFeedback.vibrationCount);

        Frames(framesLater);
        vibration.Vibrate();
        Assert.Equal(before + (pulsesAgain ? 2 : 1), HapticFeedback.vibrationCount);
    }

    [Fact]
    public void TheSkyCyclesFromTheMaterialAfterTheStartIndexOneDelayApart()
    {
        var skies = new[] { Material.Sky(Color(0), Color(0)), Material.Sky(Color(1), Color(1)), Material.Sky(Color(2), Color(2)) };
        var cycler = new GameObject("Sky").AddComponent<SkyboxManager>();
        cycler.materials = skies;
        cycler.delay = 2f;

        // Each change comes 120 frames (2 s) after the one before; the first one counts from the start frame.
        var seen = new List<Material?>();
        for (var change = 0; change < 4; change++)
        {
            // Brackets each change: totals of 119 and 121 frames surround the first, 239 and 241
            // the second, so a change that comes early or late fails.
            Frames(change == 0 ? 119 : 118);
            Assert.Equal(change == 0 ? null : seen[^1], RenderSettings.skybox);
            Frames(2);
            seen.Add(RenderSettings.skybox);
        }

        Assert.Equal([skies[1], skies[2], skies[0], skies[1]], seen);
        // The index counts on without wrapping and is raised before use: after four changes it is
        // 4, and 4 modulo 3 picks skies[1].
        Assert.Equal(4, cycler.skyboxIndex);
    }

    [Fact]
    public void ASkyCyclerWithoutMaterialsLeavesTheSkyAndSaysSo()
    {
        // At 0.1 s, or 6 frames, several changes would fit into the 30 frames, so a null sky means
        // that none was made.
        new GameObject("Sky").AddComponent<SkyboxManager>().delay = 0.1f;
        Frames(30);

        Assert.Null(RenderSettings.skybox);
        Assert.Contains(LogLines.Messages(Engine.Logging.LogLevel.Warning), m => m.Contains("no sky materials", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstSoundManagerServesLaterScenesAndALaterOneRemovesItself()
    {
        // Keeps hold of the second manager, which could not be reached through instance once it
        // has given way.
        SoundManager? later = null;
        SceneManager.DeterministicLoads = true;
        SceneManager.SetBuildList([
            new CodeSceneSource("Boot", _ => new GameObject("Sound").AddComponent<SoundManager>()),
            new CodeSceneSource("Level", _ => later = new GameObject("Sound").AddComponent<SoundManager>()),
        ]);
        SceneManager.LoadScene(0);
        Frames(2);
        var first = SoundManager.instance;
        Assert.NotNull(first);

        SceneManager.LoadScene(1);
        Frames(3);

        Assert.Same(first, SoundManager.instance);
        Assert.True(EngineObject.IsAlive(first));
        Assert.False(EngineObject.IsAlive(later));
    }

    private static Engine.Mathematics.Color Color(int i) => new(i / 2f, 0.2f, 0.3f);
}
