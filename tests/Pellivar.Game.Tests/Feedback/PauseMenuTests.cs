/*
 * Checks how the pause menu freezes game time, answers Escape and keeps the sound and full-screen
 * choices. Key events go through a scripted input source, and window changes land in a fake that
 * records the last value. Both are installed by the constructor before any menu is made. The
 * freeze is judged by whether Time.time advances over a few frames, since the pause leaves
 * Time.timeScale at 1.
 */
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;
using Pellivar.Game.Ads;
using Pellivar.Game.Gameplay;
using Pellivar.Platform;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Tests.Feedback;

public sealed class PauseMenuTests : EngineTest
{
    private sealed class FakeWindow : IWindowControl
    {
        /// <summary>
        /// The setter is public so that a test can put the window back by hand before a second menu
        /// starts.
        /// </summary>
        public bool fullScreen { get; set; }
        public void SetFullScreen(bool on) => fullScreen = on;
    }

    private readonly ScriptedInputSource _input = new();
    private readonly FakeWindow _window = new();

    public PauseMenuTests()
    {
        GameAnalyticsSdk.Configure(new PlatformOptions());
        EngineLoop.AddSystem(new InputSystem(_input, new EventSystem()));
        WindowControl.current = _window;
    }

    /// <summary>
    /// The single frame lets the new menu start before a test presses keys or reads what it
    /// applied.
    /// </summary>
    private static PauseMenu CreateMenu()
    {
        var menu = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        Frames(1);
        return menu;
    }

    /// <summary>
    /// Key down and key up are pushed together, so one frame handles the whole press and a second
    /// call counts as a new press.
    /// </summary>
    private void PressEscape()
    {
        _input.Push(InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.Escape));
        Frames(1);
    }

    private static bool GameTimeRuns()
    {
        var before = Time.time;
        Frames(3);
        return Time.time > before;
    }

    [Fact]
    public void EscapeFreezesGameTimeAndEscapeAgainLetsItRun()
    {
        var menu = CreateMenu();

        PressEscape();
        Assert.True(menu.isOpen);
        Assert.False(GameTimeRuns());
        // The scale stays 1 while the menu is open: the pause has its own way of stopping time,
        // which is why an advert can capture and restore the scale without lifting it.
        Assert.Equal(1f, Time.timeScale);

        PressEscape();
        Assert.False(menu.isOpen);
        Assert.True(GameTimeRuns());
    }

    // Steps: "A+" an advert freezes the game (the ad layer sets the time scale to 0), "A-" it goes
    // and the ad layer restores the scale it captured, "P+" the menu opens, "P-" it is resumed.
    [Theory]
    [InlineData("P+ A+ A- P-")]
    [InlineData("P+ A+ P- A-")]
    [InlineData("A+ P+ A- P-")]
    [InlineData("A+ P+ P- A-")]
    public void ThePauseAndAnAdvertsFreezeNeverUndoEachOther(string steps)
    {
        // The ad layer is driven directly by StopTime and ResetTime. In "A+ P+ A- P-" the advert
        // puts the scale back while the menu is open, and time must stay stopped until P-.
        var ads = new GameObject("Ads").AddComponent<PassiveAdsManager>();
        var menu = CreateMenu();
        bool paused = false, advert = false;

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "A+": ads.StopTime(); advert = true; break;
                case "A-": ads.ResetTime(); advert = false; break;
                case "P+": PressEscape(); paused = true; break;
                case "P-": menu.Close(); paused = false; break;
            }
            Assert.Equal(paused, menu.isOpen);
            Assert.True(GameTimeRuns() == !(paused || advert), $"after {step} of \"{steps}\"");
        }
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void SoundAndFullScreenChoicesAreStoredAndAppliedAtTheNextStart()
    {
        var menu = CreateMenu();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(_window.fullScreen);

        menu.ToggleSound();
        menu.ToggleFullScreen();
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(_window.fullScreen);
        // The fallback of 1 differs from the expected 0, so a key that was never written fails the
        // assertion.
        Assert.Equal(0, PlayerPrefs.GetInt(PauseMenu.SoundOnKey, 1));
        Assert.Equal(1, PlayerPrefs.GetInt(PauseMenu.FullScreenKey));

        EngineObject.Destroy(menu.gameObject);
        Frames(1);
        // Volume and window are set back to the defaults, so the values seen after the second
        // CreateMenu can come only from the stored choices.
        AudioListener.volume = 1f;
        _window.fullScreen = false;
        CreateMenu();

        Assert.Equal(0f, AudioListener.volume);
        Assert.True(_window.fullScreen);
    }

    [Fact]
    public void AMenuDestroyedWhileOpenLetsGameTimeRun()
    {
        var menu = CreateMenu();
        PressEscape();

        // The menu is destroyed without Close, so its own teardown has to give up the freeze;
        // otherwise game time would stay stopped with no menu left to resume it.
        EngineObject.Destroy(menu.gameObject);
        Frames(1);

        Assert.True(GameTimeRuns());
    }
}
