using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Platform.EventLog;

namespace Pellivar.Platform.GameAnalytics;

/// <summary>
/// Stand-in for the game-analytics SDK. Events go to the event log under the SDK name
/// "game-analytics". Remote configuration comes from a JSON file in the data folder and from
/// command-line values; it arrives at initialisation or after a set delay, and its arrival is
/// announced on the main thread through <see cref="OnRemoteConfigsUpdated"/>.
/// Events and reads may come from any thread (ad callbacks arrive on bridge threads).
/// </summary>
public static class GameAnalyticsSdk
{
    public const string SdkName = "game-analytics";

    private static readonly EngineLocal<AnalyticsState> State = new(() => new AnalyticsState(new PlatformOptions()));

    public static bool IsInitialized => State.Value.IsInitialized;

    /// <summary>Whether the mediation SDK's impression revenue is forwarded to this SDK.</summary>
    public static bool IsSubscribedToImpressions => State.Value.IsSubscribedToImpressions;

    /// <summary>
    /// Raised on the main thread, in the frame after the remote configuration arrived or changed.
    /// Handlers subscribed later are not told about earlier deliveries.
    /// </summary>
    public static event Action? OnRemoteConfigsUpdated
    {
        add => State.Value.RemoteConfigsUpdated += value;
        remove => State.Value.RemoteConfigsUpdated -= value;
    }

    /// <summary>Sets the options the next <see cref="Initialize"/> uses and forgets every state.</summary>
    public static void Configure(PlatformOptions options) => State.Value = new AnalyticsState(options);

    /// <summary>Starts the SDK on the main thread; a second call does nothing.</summary>
    public static void Initialize()
    {
        var state = State.Value;
        lock (state)
        {
            if (state.IsInitialized) return;
            state.IsInitialized = true;
        }
        SdkEventLog.Write(SdkName, "initialize", new JsonObject());
        var options = state.Options;
        var config = ReadConfiguration(options);
        if (config is null) return;
        if (options.RemoteConfigDelaySeconds <= 0) Deliver(config);
        else
        {
            lock (state)
            {
                state.Pending = config;
                state.ArrivesAt = Time.unscaledTime + options.RemoteConfigDelaySeconds;
            }
        }
    }

    public static void NewProgressionEvent(ProgressionStatus status, string progression01)
    {
        if (!RequireInitialized("progression event")) return;
        SdkEventLog.Write(SdkName, "progression", new JsonObject { ["status"] = status.ToString(), ["progression01"] = progression01 });
    }

    public static void NewAdEvent(AdAction action, AdType adType, string adSdkName, string adPlacement)
    {
        if (!RequireInitialized("ad event")) return;
        SdkEventLog.Write(SdkName, "ad", new JsonObject
        {
            ["action"] = action.ToString(),
            ["adType"] = adType.ToString(),
            ["adSdkName"] = adSdkName,
            ["adPlacement"] = adPlacement,
        });
    }

    /// <summary>The remote value of <paramref name="key"/> as text, or <paramref name="defaultValue"/> when there is none.</summary>
    public static string GetRemoteConfigsValueAsString(string key, string defaultValue)
    {
        var state = State.Value;
        lock (state) return state.Live is not null && state.Live.Values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>True once a remote configuration has arrived.</summary>
    public static bool IsRemoteConfigsReady()
    {
        var state = State.Value;
        lock (state) return state.Live is not null;
    }

    /// <summary>The A/B test this device takes part in; empty before the configuration arrives.</summary>
    public static string GetABTestingId()
    {
        var state = State.Value;
        lock (state) return state.Live?.AbTestingId ?? "";
    }

    public static string GetABTestingVariantId()
    {
        var state = State.Value;
        lock (state) return state.Live?.AbTestingVariantId ?? "";
    }

    /// <summary>Forwards the mediation SDK's impression-revenue notifications to this SDK from now on.</summary>
    public static void SubscribeMediationImpressions()
    {
        State.Value.IsSubscribedToImpressions = true;
        SdkEventLog.Write(SdkName, "subscribeImpressions", new JsonObject { ["source"] = "mediation" });
    }

    /// <summary>Replaces the remote configuration as a new delivery from the server would.</summary>
    public static void Deliver(RemoteConfig config)
    {
        var state = State.Value;
        lock (state)
        {
            state.Live = config;
            state.Pending = null;
        }
        SdkEventLog.Write(SdkName, "remoteConfigs", new JsonObject { ["keys"] = new JsonArray(config.Values.Keys.Select(k => (JsonNode?)k).ToArray()) });
        EngineLoop.Context.Post(_ => state.RemoteConfigsUpdated?.Invoke(), null);
    }

    /// <summary>Called by the platform once per frame on the main thread: delivers a delayed configuration when due.</summary>
    internal static void Update()
    {
        var state = State.Value;
        RemoteConfig? due;
        lock (state)
        {
            due = state.Pending is not null && Time.unscaledTime >= state.ArrivesAt ? state.Pending : null;
        }
        if (due is not null) Deliver(due);
    }

    /// <summary>An impression paid in the mediation SDK, forwarded when subscribed.</summary>
    internal static void ReportImpression(string network, string adUnit, string format, double revenue)
    {
        if (!State.Value.IsSubscribedToImpressions) return;
        SdkEventLog.Write(SdkName, "impression", new JsonObject
        {
            ["source"] = "mediation", ["network"] = network, ["adUnit"] = adUnit, ["format"] = format, ["revenue"] = revenue,
        });
    }

    private static RemoteConfig? ReadConfiguration(PlatformOptions options)
    {
        RemoteConfig? config = null;
        var path = options.RemoteConfigPath ?? (options.DataFolder.Length > 0 ? Path.Combine(options.DataFolder, "remote-config.json") : null);
        if (path is not null && File.Exists(path))
        {
            try
            {
                config = RemoteConfig.Load(path);
            }
            catch (Exception e) when (e is RemoteConfigException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"game analytics: {e.Message}; the file is left as it is and remote values fall back to defaults");
            }
        }
        else if (options.RemoteConfigPath is not null)
        {
            Log.Error($"game analytics: remote configuration {path} does not exist; remote values fall back to defaults");
        }
        if (options.RemoteConfigValues.Count > 0)
        {
            config ??= new RemoteConfig();
            foreach (var (key, value) in options.RemoteConfigValues) config.Values[key] = value;
        }
        return config;
    }

    private static bool RequireInitialized(string what)
    {
        if (State.Value.IsInitialized) return true;
        Log.Warning($"game analytics: {what} before Initialize is dropped");
        return false;
    }

    /// <summary>One configuration of the SDK in one engine; locked as a whole, since events come from SDK threads too.</summary>
    private sealed class AnalyticsState(PlatformOptions options)
    {
        public readonly PlatformOptions Options = options;
        public RemoteConfig? Pending;
        public RemoteConfig? Live;
        public float ArrivesAt;
        public volatile bool IsInitialized;
        public volatile bool IsSubscribedToImpressions;
        public Action? RemoteConfigsUpdated;
    }
}
