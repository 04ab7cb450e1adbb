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
using Pellivar.Game.Gameplay;
using Pellivar.Platform;

namespace Pellivar.App.Hosting;

/// <summary>
/// Sets the engine, the stand-ins and the game up for the options given, runs the chosen host on
/// the calling thread, and reports how the run ended.
/// </summary>
public sealed class GameLauncher(LaunchOptions options)
{
    public const string LogFileName = "pellivar.log";

    private static readonly DesktopOptions DefaultWindow = new();
    private readonly LevelOutcome _outcome = new();
    private int _seed;
    private int? _replaySeed;
    private int? _replayLevel;
    private int? _replayEnd;
    private int? _level;
    private (int Width, int Height)? _replayScreen;
    private IReadOnlyList<InputEvent>? _replay;
    private RecordingInputSource? _recorder;
    private PromoRoadPlayer? _promoRoad;
    private CrossPromotionHosting? _crossPromotion;

    /// <summary>The data folder of this run.</summary>
    public string DataFolderPath { get; private set; } = "";

    /// <summary>Runs that must end the same way every time: headless, recorded, replayed or played by the autoplay.</summary>
    private bool Repeatable => options.Headless || options.RecordPath is not null || options.ReplayPath is not null || options.Autoplay;

    /// <summary>
    /// Runs the game; returns the process exit code. Raises <see cref="StartupException"/> (exit 1)
    /// when the run cannot start or end cleanly and <see cref="CommandLineException"/> (exit 2) for
    /// a value of the command line that the game cannot use; the full error goes to the log.
    /// </summary>
    public int Run()
    {
        DataFolderPath = ResolveDataFolder();
        using var folderLock = LockDataFolder();
        DataFolder.RemoveLeftoverTemporaries(DataFolderPath);
        var logPath = Path.Combine(DataFolderPath, LogFileName);
        using var fileLog = OpenLog(logPath);
        // The run's engine owns the log, the settings and every object; the host runs its frames. A run
        // that must repeat keeps real time in step with its fixed frames.
        EngineLoop.Initialize(Repeatable ? new ManualClock() : null);
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Warning : LogLevel.Info }, fileLog);
        using var signals = new QuitSignals();
        try
        {
            var scenes = BuildList.Load();
            if (options.Ads == AdsBackEnd.Mediation) scenes = [new MediationBootScene(scenes[0]), .. scenes.Skip(1)];
            ReadReplay(scenes.Count);
            _seed = options.Seed ?? _replaySeed ?? Environment.TickCount;
            _level = options.Level ?? _replayLevel;
            if (options.Level is { } n && n >= scenes.Count)
                throw new CommandLineException($"--level {n}: the game has levels 1 to {scenes.Count - 1}");
            Log.Info($"run: seed {_seed}, data folder {DataFolderPath}");
            // Before any window opens: settings that must be left alone end the run at once.
            PlayerPrefs.Open(Path.Combine(DataFolderPath, "settings.json"));
            var failure = new SceneFailure(windowed: !options.Headless);
            _crossPromotion = CrossPromotionHosting.Start(options, DataFolderPath);
            // Stopped once the game's objects are gone, while the engine's log still takes its last lines.
            EngineContext.Current.DisposeOnShutdown(_crossPromotion);
            var code = options.Headless ? RunHeadless(scenes, signals, failure) : RunWindowed(scenes, signals, failure);
            if (failure.Message is { } message) throw new StartupException(message);
            if (PlayerPrefs.Store.HasUnsavedChanges)
                throw new StartupException($"the settings could not be saved to {PlayerPrefs.Store.FilePath}; the latest progress is lost");
            return code;
        }
        catch (DataFileException e)
        {
            throw new StartupException(e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "the game stopped");
            throw new StartupException($"{LogText.Escape(e.Message)} (details in {logPath})", e);
        }
        catch (Exception e) when (e is not StartupException and not CommandLineException)
        {
            Log.Exception(e, "the game stopped");
            throw new StartupException($"the game stopped on an unexpected error: {LogText.Escape(e.Message)} (details in {logPath})", e);
        }
        finally
        {
            _recorder?.Dispose();
            EngineLoop.Shutdown();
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

    private DataFolderLock LockDataFolder()
    {
        try
        {
            return DataFolderLock.Acquire(DataFolderPath);
        }
        catch (DataFolderInUseException e)
        {
            throw new StartupException(e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot write to the data folder {DataFolderPath}: {e.Message}", e);
        }
    }

    private static FileLogSink OpenLog(string path)
    {
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot write the log {path}: {e.Message}", e);
        }
    }

    private void ReadReplay(int sceneCount)
    {
        if (options.ReplayPath is null) return;
        InputRecording.Contents recording;
        try
        {
            recording = InputRecording.Read(options.ReplayPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new StartupException($"cannot replay: {e.Message}", e);
        }
        if (recording.Header.Level is { } level && (level < 1 || level >= sceneCount))
            throw new StartupException($"cannot replay {options.ReplayPath}: its header names level {level}, and the game has levels 1 to {sceneCount - 1}");
        _replay = recording.Events;
        _replayEnd = recording.LastFrame;
        // A recording carries its seed and level, so the file alone repeats the run.
        _replaySeed = recording.Header.Seed;
        _replayScreen = recording.Header.ScreenSize;
        _replayLevel = recording.Header.Level;
    }

    private int RunHeadless(IReadOnlyList<ISceneSource> scenes, QuitSignals signals, SceneFailure failure)
    {
        var host = new HeadlessHost(options.Frames);
        host.Run(() =>
        {
            // Positions are pixels: a headless run sees the screen a default window (or the recording) had.
            var (width, height) = _replayScreen ?? (DefaultWindow.Width, DefaultWindow.Height);
            Screen.SetSize(width, height);
            SetUpGame(scenes, signals, failure, new ScriptedInputSource(), sound: null);
        });
        return Report(host.FramesRun);
    }

    private int RunWindowed(IReadOnlyList<ISceneSource> scenes, QuitSignals signals, SceneFailure failure)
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
                SetUpGame(scenes, signals, failure, new RaylibInputSource(), sound);
            });
        }
        catch (InvalidOperationException e) when (e.Message.Contains("display", StringComparison.Ordinal))
        {
            throw new StartupException(e.Message, e);
        }
        finally
        {
            sound?.Close();
        }
        if (options.ScreenshotPath is not null && !result.LastFrameWritten)
            throw new StartupException($"could not write the last frame to {options.ScreenshotPath}");
        return Report(result.Frames);
    }

    private int Report(int frames)
    {
        Log.Info($"run: ended after {frames} frames");
        if (_level is not { } level) return 0;
        Log.Info("outcome: " + _outcome.DescribeInDetail(level));
        if (options.Autoplay || options.ReplayPath is not null) Console.WriteLine(_outcome.Describe(level));
        return 0;
    }

    private void SetUpGame(IReadOnlyList<ISceneSource> scenes, QuitSignals signals, SceneFailure failure, IInputSource deviceInput, IAudioSink? sound)
    {
        EngineLoop.AddSystem(signals);
        failure.Watch();
        GameRandom.InitState(_seed);
        Application.persistentDataPath = DataFolderPath;
        // Developer aids, the ad timing panel's opening button among them, show in developer builds.
        Application.isDebugBuild = options.DevTools;
        StoredRanges.Check();

        EngineSetup.Install(ChooseInput(deviceInput), sound);
        var platform = new PlatformOptions
        {
            DataFolder = DataFolderPath,
            AdsNoFill = options.AdsNoFill,
            AdvertisingId = options.AdvertisingId,
            RemoteConfigPath = options.RemoteConfigPath,
            // A headless run with no input has nobody to close a test advert, which would hold the game for good.
            AdsCloseByThemselves = options.Headless && !options.Autoplay && _replay is null,
            // Runs meant to repeat get the stand-ins' callbacks at fixed points of the frame.
            LockstepThreads = Repeatable,
        };
        PlatformServices.Install(platform);

        SceneManager.SetBuildList(scenes);
        SceneManager.DeterministicLoads = true;
        if (_level is { } level)
        {
            // Stored as the level-jump panel stores a jump, so the title shows the level played.
            PlayerPrefs.SetInt(GameKeys.Level, level);
            PlayerPrefs.SetInt(GameKeys.ContinueLevelNumber, level);
            SceneManager.RedirectOnce(1, level);
        }
        // Saved after every component had its say, so what they write on pause or quit is kept.
        EngineLoop.AfterPauseNotified += paused =>
        {
            if (paused) PlayerPrefs.SaveOnPauseOrQuit();
        };
        EngineLoop.AfterQuitNotified += PlayerPrefs.SaveOnPauseOrQuit;
        EngineLoop.AddSystem(new RunWatcher(_outcome, endAfterLevel: (options.Autoplay || _replay is not null) && _level is not null,
            busy: () => _promoRoad is { IsDone: false }));
        if (_replayEnd is { } lastFrame) EngineLoop.AddSystem(new ReplayEnd(lastFrame));
        if (!options.DevTools) SceneManager.sceneLoaded += HideDeveloperTools;
        SceneManager.LoadScene(0);
        _crossPromotion?.StartCore();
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
            : options.Autoplay ? new AutoplayInput(promo: _promoRoad = options.AutoplayPromo ? new PromoRoadPlayer() : null)
            : deviceInput;
        if (options.RecordPath is { } path)
        {
            try
            {
                _recorder = new RecordingInputSource(source, path, _seed, _level, (Screen.width, Screen.height));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"cannot record to {path}: {e.Message}", e);
            }
            source = _recorder;
        }
        return source;
    }
}
