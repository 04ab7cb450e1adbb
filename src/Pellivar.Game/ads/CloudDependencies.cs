using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Platform.Cloud;

namespace Pellivar.Game.Ads;

/// <summary>The cloud SDK's check-and-fix of its dependencies, as the mediation back-end starts it.</summary>
public static class CloudDependencies
{
    private static readonly EngineLocal<CloudApp?> FoundApp = new();

    /// <summary>The default application object once every dependency was found available; none before or otherwise.</summary>
    public static CloudApp? App
    {
        get => FoundApp.Value;
        private set => FoundApp.Value = value;
    }

    /// <summary>Main thread: starts the check; its outcome is handled on the main thread when it completes.</summary>
    public static void Check()
    {
        var context = EngineLoop.Context;
        CloudSdk.CheckAndFixDependenciesAsync().ContinueWith(
            check => context.Post(_ => Handle(check), null), TaskScheduler.Default);
    }

    private static void Handle(Task<DependencyStatus> check)
    {
        if (check.IsFaulted)
        {
            Log.Error("Could not resolve all cloud dependencies: " + check.Exception!.GetBaseException().Message);
            return;
        }
        if (check.Result == DependencyStatus.Available) App = CloudApp.DefaultInstance;
        else Log.Error("Could not resolve all cloud dependencies: " + check.Result);
    }
}
