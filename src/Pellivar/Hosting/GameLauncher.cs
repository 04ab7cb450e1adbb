using Pellivar.Engine.Core;

namespace Pellivar.App.Hosting;

/// <summary>Sets the engine up for the options given and runs the chosen host.</summary>
public sealed class GameLauncher(LaunchOptions options)
{
    public int Run()
    {
        var host = new HeadlessHost(options.Frames, () => false);
        host.Run(() => { });
        EngineLoop.Shutdown();
        return 0;
    }
}
