using Pellivar.App.Autoplay;
using Pellivar.App.Replay;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Audio;
using Pellivar.Engine.Core;
using Pellivar.Engine.Desktop;
using Pellivar.Engine.Desktop.Audio;
using Pellivar.Engine.Desktop.Input;
using Pellivar.Engine.Desktop.UI;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;
using Pellivar.Platform;

namespace Pellivar.App.Hosting;

/// <summary>
/// Sets the engine, the stand-ins and the game up for the options given, runs the chosen host on
/// the calling thread, and reports how the run ended.
/// </summary>
public sealed class GameLauncher(LaunchOptions options)
{
    private static readonly DesktopOptions DefaultWindow = new();
    private readonly LevelOutcome _outcome = new();
    private int _seed;
    private int? _replaySeed;
    private int? _replayLevel;
    private int? _level;
    private (int Width, int Height)? _replayScreen;
    private IReadOnlyList<InputEvent>? _replay;
    private RecordingInputSource? _recorder;

    /// <summary>The data folder of this run.</summary>
    public string DataFolderPath { get; private set; } = "";

    /// <summary>Runs that must end the same way every time: headless, recorded, replayed or played by the autoplay.</summary>
    private bool Repeatable => options.Headless || options.RecordPath is not null || options.ReplayPath is not null || options.Autoplay;

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        DataFolderPath = ResolveDataFolder();
        using var fileLog = new FileLogSink(Path.Combine(DataFolderPath, "pellivar.log"));
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Warning : LogLevel.Info }, fileLog);
        try
        {
            ReadReplay();
            _seed = options.Seed ?? _replaySeed ?? Environment.TickCount;
            _level = options.Level ?? _replayLevel;
            Log.Info($"run: seed {_seed}, data folder {DataFolderPath}");
            return options.Headless ? RunHeadless() : RunWindowed();
        }
        finally
        {
            _recorder?.Dispose();
            EngineLoop.Shutdown();
            Log.SetSinks(new ConsoleLogSink());
        }
    }

    private string ResolveDataFolder()
    {
        try
        {
            return DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupException($"cannot use the data folder: {e.Message}", e);
        }
    }

    private void ReadReplay()
    {
        if (options.ReplayPath is null) return;
        try
        {
            var (header, events) = InputRecording.Read(options.ReplayPath);
            _replay = events;
            // A recording carries its seed and level, so the file alone repeats the run.
            _replaySeed = header.Seed;
            _replayScreen = header.ScreenSize;
            _replayLevel = header.Level;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot replay: {e.Message}", e);
        }
    }

    private int RunHeadless()
    {
        var host = new HeadlessHost(options.Frames);
        host.Run(() =>
        {
            // Positions are pixels: a headless run sees the screen a default window (or the recording) had.
            var (width, height) = _replayScreen ?? (DefaultWindow.Width, DefaultWindow.Height);
            Screen.SetSize(width, height);
            SetUpGame(new ScriptedInputSource(), sound: null);
        });
        return Report();
    }

    private int RunWindowed()
    {
        var host = new DesktopHost(new DesktopOptions
        {
            Width = _replayScreen?.Width ?? DefaultWindow.Width,
            Height = _replayScreen?.Height ?? DefaultWindow.Height,
            MaxFrames = options.Frames,
            LastFramePath = options.ScreenshotPath,
            // Runs that must repeat advance in whole 1/60 s frames, as headless runs do.
            FixedFrameTime = Repeatable ? HeadlessHost.FrameTime : null,
        });
        // A run that must repeat keeps real time in step with its fixed frames, as a headless run does.
        if (Repeatable) EngineLoop.Initialize(new ManualClock());
        DesktopRunResult result;
        // The pass's fonts belong to the window's GL context, which the host closes; the process ends right after.
        var ui = new UIOverlayPass();
        RaylibAudioSink? sound = null;
        try
        {
            result = host.Run(h =>
            {
                h.Renderer!.AddOverlayPass(ui);
                WindowControl.current = new RaylibWindowControl();
                sound = RaylibAudioSink.Open();
                SetUpGame(new RaylibInputSource(), sound);
            });
        }
        catch (InvalidOperationException e) when (e.Message.Contains("display", StringComparison.Ordinal))
        {
            throw new StartupException(e.Message, e);
        }
        finally
        {
            WindowControl.current = null;
            sound?.Close();
        }
        if (options.ScreenshotPath is not null && !result.LastFrameWritten)
            throw new StartupException($"could not write the last frame to {options.ScreenshotPath}");
        return Report();
    }

    private int Report()
    {
        if (_level is not { } level) return 0;
        Log.Info("outcome: " + _outcome.DescribeInDetail(level));
        if (options.Autoplay || options.ReplayPath is not null) Console.WriteLine(_outcome.Describe(level));
        return 0;
    }

    private void SetUpGame(IInputSource deviceInput, IAudioSink? sound)
    {
        var scenes = BuildList.Load();
        if (_level is { } n && n >= scenes.Count)
            throw new StartupException($"--level {n}: the game has levels 1 to {scenes.Count - 1}");
        GameRandom.InitState(_seed);
        Application.persistentDataPath = DataFolderPath;
        PlayerPrefs.Open(Path.Combine(DataFolderPath, "settings.json"));

        EngineSetup.Install(ChooseInput(deviceInput), sound);
        var platform = new PlatformOptions
        {
            DataFolder = DataFolderPath,
            AdsNoFill = options.AdsNoFill,
            AdvertisingId = options.AdvertisingId,
            RemoteConfigPath = options.RemoteConfigPath,
            // Runs meant to repeat get the stand-ins' callbacks at fixed points of the frame.
            LockstepThreads = Repeatable,
        };
        PlatformServices.Install(platform);

        SceneManager.SetBuildList(scenes);
        SceneManager.DeterministicLoads = true;
        if (_level is { } level)
        {
            // Stored as the level-jump panel stores a jump, so the title shows the level played.
            PlayerPrefs.SetInt("level", level);
            PlayerPrefs.SetInt("continueLevelnumber", level);
            SceneManager.RedirectOnce(1, level);
        }
        // Saved after every component had its say, so what they write on pause or quit is kept.
        EngineLoop.AfterPauseNotified += paused =>
        {
            if (paused) PlayerPrefs.SaveOnPauseOrQuit();
        };
        EngineLoop.AfterQuitNotified += PlayerPrefs.SaveOnPauseOrQuit;
        EngineLoop.AddSystem(new RunWatcher(_outcome, endAfterLevel: (options.Autoplay || _replay is not null) && _level is not null));
        if (!options.DevTools) SceneManager.sceneLoaded += HideDeveloperTools;
        SceneManager.LoadScene(0);
    }

    // The level-jump panel and each level's test-gold button are developer aids: players see them only with --dev-tools.
    private static void HideDeveloperTools(Scene scene)
    {
        GameObject.Find("JumpLevel")?.SetActive(false);
        GameObject.Find("InGameUI/Button")?.SetActive(false);
    }

    private IInputSource ChooseInput(IInputSource deviceInput)
    {
        IInputSource source = _replay is not null ? new ReplayInputSource(_replay)
            : options.Autoplay ? new AutoplayInput()
            : deviceInput;
        if (options.RecordPath is not null)
        {
            _recorder = new RecordingInputSource(source, options.RecordPath, _seed, _level, (Screen.width, Screen.height));
            source = _recorder;
        }
        return source;
    }
}
