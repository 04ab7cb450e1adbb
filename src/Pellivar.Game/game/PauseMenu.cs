using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The desktop pause overlay: Esc opens and closes it; while open the game's time stands still
/// (through <see cref="Time.gamePaused"/>, apart from the time scale that adverts set and restore).
/// It offers resume, sound on or off, full screen on or off and quit; the two switches are kept
/// in the settings store and applied at start. Lives in the boot scene and survives loads.
/// Main thread only.
/// </summary>
public sealed class PauseMenu : MonoBehaviour
{
    /// <summary>Stored 1 when sound plays (the default), 0 when it is off.</summary>
    public const string SoundOnKey = "SoundOn";

    /// <summary>Stored 1 when the window covers the display, 0 (the default) when it does not.</summary>
    public const string FullScreenKey = "FullScreen";

    private static readonly EngineLocal<PauseMenu?> Live = new();
    public static PauseMenu? instance { get => Live.Value; set => Live.Value = value; }

    /// <summary>The overlay shown while paused; it covers the game and takes its pointer presses.</summary>
    public GameObject? panel;

    public Button? resumeButton;
    public Button? soundButton;
    public Text? soundLabel;
    public Button? fullScreenButton;
    public Text? fullScreenLabel;
    public Button? quitButton;

    public bool isOpen { get; private set; }

    public static bool SoundOn => PlayerPrefs.GetInt(SoundOnKey, 1) != 0;

    public static bool FullScreen => PlayerPrefs.GetInt(FullScreenKey, 0) != 0;

    public override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        resumeButton?.onClick.AddListener(Close);
        soundButton?.onClick.AddListener(ToggleSound);
        fullScreenButton?.onClick.AddListener(ToggleFullScreen);
        quitButton?.onClick.AddListener(Quit);
        AudioListener.volume = SoundOn ? 1f : 0f;
        if (FullScreen) WindowControl.SetFullScreen(true);
        panel?.SetActive(false);
        RefreshLabels();
    }

    public override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        if (isOpen) Time.gamePaused = false;
    }

    /// <summary>Every frame, frozen or not: Esc opens or closes the overlay.</summary>
    public override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (isOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (isOpen) return;
        isOpen = true;
        Time.gamePaused = true;
        RefreshLabels();
        panel?.SetActive(true);
    }

    /// <summary>Resumes the game; an advert that froze the time scale keeps it frozen.</summary>
    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        Time.gamePaused = false;
        panel?.SetActive(false);
    }

    public void ToggleSound()
    {
        var on = !SoundOn;
        PlayerPrefs.SetInt(SoundOnKey, on ? 1 : 0);
        PlayerPrefs.Save();
        AudioListener.volume = on ? 1f : 0f;
        RefreshLabels();
    }

    public void ToggleFullScreen()
    {
        var on = !FullScreen;
        PlayerPrefs.SetInt(FullScreenKey, on ? 1 : 0);
        PlayerPrefs.Save();
        WindowControl.SetFullScreen(on);
        RefreshLabels();
    }

    public void Quit()
    {
        PlayerPrefs.Save();
        Application.Quit();
    }

    private void RefreshLabels()
    {
        if (soundLabel is not null) soundLabel.text = SoundOn ? "SOUND: ON" : "SOUND: OFF";
        if (fullScreenLabel is not null) fullScreenLabel.text = FullScreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
    }
}
