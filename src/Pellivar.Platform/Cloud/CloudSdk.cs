using System.Text.Json.Nodes;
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

/// <summary>The cloud SDK's default application object.</summary>
public sealed class CloudApp
{
    private static readonly Lazy<CloudApp> Default = new(() => new CloudApp("[DEFAULT]"));

    private CloudApp(string name) => Name = name;

    public string Name { get; }

    public static CloudApp DefaultInstance => Default.Value;
}

/// <summary>
/// Stand-in for the cloud SDK's dependency check. On a desktop everything it needs is present,
/// unless <see cref="StatusOnThisDevice"/> says otherwise. The task completes on a worker thread.
/// </summary>
public static class CloudSdk
{
    public static DependencyStatus StatusOnThisDevice { get; set; } = DependencyStatus.Available;

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.Run(() =>
        {
            var status = StatusOnThisDevice;
            SdkEventLog.Write("cloud", "checkAndFixDependencies", new JsonObject { ["status"] = status.ToString() });
            return status;
        });
}
