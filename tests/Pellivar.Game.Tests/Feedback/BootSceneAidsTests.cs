/*
 * Loads the shipped boot and level scenes from their JSON and checks the feedback and developer
 * components found in them. The constructor registers assets and input, sets the build list and
 * loads the boot scene, so each test begins with that scene running. From there the tests load a
 * level, press Escape or jump to a level, and run frames before looking at the result.
 */
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Serialization;
using Pellivar.Engine.UI;
using Pellivar.Game.Gameplay;
using Pellivar.Platform;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Tests.Feedback;

/// <summary>The shipped scenes carry the feedback components and developer aids where the game expects them.</summary>
public sealed class BootSceneAidsTests : EngineTest
{
    private readonly ScriptedInputSource _input = new();

    /// <summary>
    /// Assets and the input system are registered before the scene is loaded, so that its
    /// components find them when they start.
    /// </summary>
    public BootSceneAidsTests() : base(physics: true)
    {
        GameAnalyticsSdk.Configure(new PlatformOptions());
        AudioAssets.Register();
        RenderingAssets.Register();
        EngineLoop.AddSystem(new InputSystem(_input, new EventSystem()));
        SceneManager.DeterministicLoads = true;
        // Boot takes index 0 and Level01 to Level03 take 1 to 3, so a level's number is also its
        // build index. The tests below rely on that.
        SceneManager.SetBuildList([new JsonSceneSource("Scenes/Boot.json"), .. Enumerable.Range(1, 3).Select(i => new JsonSceneSource($"Scenes/Level{i:00}.json"))]);
        SceneManager.LoadScene(0);
        Frames(2);
    }

    [Fact]
    public void TheBootSceneAidsSurviveIntoTheLevelWhichHasItsOwn()
    {
        var sounds = SoundManager.instance!;
        Assert.NotNull(sounds._AS);
        // A cue added to SoundCue without a clip in the boot scene fails here.
        foreach (var cue in Enum.GetValues<SoundCue>()) Assert.NotNull(sounds.ClipOf(cue));
        var menu = PauseMenu.instance!;
        Assert.False(menu.panel!.activeSelf);

        SceneManager.LoadScene(1);
        Frames(2);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The level must not replace the sound manager or pause menu that came from the boot
        // scene.
        Assert.Same(sounds, SoundManager.instance);
        Assert.Same(menu, PauseMenu.instance);
        Assert.NotNull(GameObject.FindObjectOfType<JumpLevel>());
        Assert.NotNull(InGameUI.instance!.GetComponent<GameVibrate>());
        Assert.NotNull(GameObject.FindObjectOfType<TakeScreenShot>());
        Assert.NotEmpty(GameObject.FindObjectOfType<SkyboxManager>()!.materials);
    }

    [Fact]
    public void EscapeShowsThePauseOverlayAndItsResumeButtonHidesIt()
    {
        var menu = PauseMenu.instance!;
        // The event only waits in the source until the next frame reads it.
        _input.Push(InputEvent.KeyDown(KeyCode.Escape));
        Frames(1);
        Assert.True(menu.panel!.activeInHierarchy);
        Assert.Equal("SOUND: ON", menu.soundLabel!.text);

        menu.resumeButton!.onClick.Invoke();
        Frames(1);

        Assert.False(menu.isOpen);
        Assert.False(menu.panel.activeSelf);
    }

    [Fact]
    public void AJumpToThreeOpensLevelThreeWhoseHudShowsLevelThree()
    {
        var panel = GameObject.FindObjectOfType<JumpLevel>()!;
        panel.level = "3";

        Assert.True(panel.Jump());
        // Jump returns before the level is ready; the frames let the load finish and the HUD fill
        // its label.
        Frames(2);

        Assert.Equal(3, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal("LEVEL 3", InGameUI.instance!.levelNumber!.text);
    }
}
