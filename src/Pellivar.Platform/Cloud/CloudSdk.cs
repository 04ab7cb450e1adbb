using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Platform.EventLog;

namespace Pellivar.Platform.Cloud;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The cloud SDK's default application object, one per engine.</summary>
public sealed class CloudApp
{
    internal CloudApp(string name) => Name = name;

    public string Name { get; }

    public static CloudApp DefaultInstance => CloudSdk.State.Value.DefaultApp;
}

/// <summary>
/// Stand-in for the cloud SDK's dependency check. On a desktop everything it needs is present,
/// unless <see cref="StatusOnThisDevice"/> says otherwise. The task completes on a worker thread.
/// </summary>
public static class CloudSdk
{
    internal static readonly EngineLocal<CloudState> State = new(() => new CloudState());

    public static DependencyStatus StatusOnThisDevice
    {
        get => State.Value.Status;
        set => State.Value.Status = value;
    }

    /// <summary>Reads the status on the calling thread; the check reports it from a worker thread of the calling engine's flow.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = StatusOnThisDevice;
        return Task.Run(() =>
        {
            SdkEventLog.Write("cloud", "checkAndFixDependencies", new JsonObject { ["status"] = status.ToString() });
            return status;
        });
    }

    internal sealed class CloudState
    {
        public volatile DependencyStatus Status = DependencyStatus.Available;
        public readonly CloudApp DefaultApp = new("[DEFAULT]");
    }
}
