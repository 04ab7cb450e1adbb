using Pellivar.Engine.Assets;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Storage;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Core;

// The state of the engine's core: objects and their lifecycle, the frame, time, scenes, routines,
// settings, input, assets, random draws and the log.
public sealed partial class EngineContext
{
    internal World World { get; }

    internal FrameLoop Loop { get; }

    internal TimeState Time { get; }

    internal RoutineScheduler Routines { get; }

    internal SceneDirector Scenes { get; }

    /// <summary>Where main-thread continuations of this engine wait for the next frame.</summary>
    public MainThreadContext MainThreadContext { get; } = new();

    internal ApplicationState Application { get; } = new();

    internal InputState Input { get; } = new();

    internal AssetLibrary Assets { get; } = new();

    internal LogSinks LogSinks { get; } = new();

    /// <summary>The settings behind <see cref="PlayerPrefs"/>: in memory until the host opens a file.</summary>
    internal SettingsStore Settings { get; set; } = SettingsStore.InMemory();

    internal System.Random Random { get; set; } = new(Environment.TickCount);

    // Grows with every change of any parent link in this engine, so that a cached world pose is
    // never taken for one under other parents. Read and written with Volatile and Interlocked:
    // templates are built on loading threads too.
    internal int HierarchyGeneration;

    // Grows whenever a script is added to or removed from a live object, so that what an object's
    // scripts listen to can be cached against it. Main thread only.
    internal int ScriptHooksVersion;
}
