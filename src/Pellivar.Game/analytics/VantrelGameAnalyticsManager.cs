using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace VantrelDravo.Analytics;

/// <summary>
/// Reports level progress and advert impressions to the publisher's tracking SDK, each stamped with
/// the package name and the device's advertising identifier. The identifier is fetched from Play
/// services once, right after creation; reports are accepted only once that has settled (on the
/// all-zero identifier when none can be had). A self-creating single instance that survives scene
/// loads. Creation, the identifier routine and the level reports run on the main thread; impression
/// reports may come from the ads bridge's thread.
/// </summary>
public partial class VantrelGameAnalyticsManager : MonoBehaviour
{
    public enum AdSDK
    {
        Max = 0,
        Admob = 1,
        VANTREL = 2,
        Other = 3,
    }

    public enum AdFormat
    {
        Interstitial = 0,
        Rewarded = 1,
        Banner = 2,
        AppOpen = 3,
        Native = 4,
    }

    public enum Currency
    {
        USD = 0,
        USD_Cent = 1,
        Micro_USD = 2,
    }

    /// <summary>Sent when no advertising identifier can be had; rejected when Play services hands it out.</summary>
    public const string InvalidAdvertisingId = "00000000-0000-0000-0000-000000000000";

    public const string TrackUtilsClass = "com.morlix.track.TrackUtils";
    public const string LogPrefix = "[VANTREL Analytics] ";

    // Read by impression reports on the bridge thread; first read on the main thread, as the instance is made there.
    private static readonly EngineLocal<VantrelGameAnalyticsManager?> Live = new();

    private string packageName = "";

    /// <summary>Gates the debug lines; errors are always written.</summary>
    public bool enableDebugLogs = true;

    // Written on the main thread, read by impression reports on the bridge thread: the identifier
    // is in place before the flag says so.
    private volatile bool isInitialized;
    private volatile string cachedGAID = "";
    private string placeholderGAID = "";

    /// <summary>
    /// The live manager; on first use, created on an object named "VantrelGameAnalyticsManager".
    /// The first use must be on the main thread, since it creates an engine object.
    /// </summary>
    public static VantrelGameAnalyticsManager Instance
    {
        get
        {
            var live = Live.Value;
            if (IsAlive(live)) return live!;
            if (!EngineLoop.Context.IsMainThread)
                throw new InvalidOperationException("the publisher analytics must be created on the main thread before other threads report to it");
            // Creation makes it the instance and keeps it across scene loads.
            var created = new GameObject("VantrelGameAnalyticsManager").AddComponent<VantrelGameAnalyticsManager>();
            Live.Value = created;
            return created;
        }
    }

    public string PackageName => packageName;

    public string GAID => cachedGAID;

    public bool IsInitialized => isInitialized;

    /// <summary>Main thread, on creation: the first one becomes the instance and starts fetching the identifier; a later one removes itself.</summary>
    public override void Awake()
    {
        var live = Live.Value;
        if (!IsAlive(live))
        {
            Live.Value = this;
            DontDestroyOnLoad(gameObject);
            InitializeAnalytics();
        }
        else if (live != this)
        {
            Destroy(gameObject);
        }
    }

    public override void OnDestroy()
    {
        if (Live.Value == this) Live.Value = null;
    }

    public void SetPackageName(string newPackageName)
    {
        packageName = newPackageName;
        LogDebug("Package name updated to: " + newPackageName);
    }

    public void LogDebug(string message)
    {
        if (enableDebugLogs) Log.Info(LogPrefix + message);
    }

    public void LogError(string message) => Log.Error(LogPrefix + message);

    private void InitializeAnalytics()
    {
        LogDebug("Vantrel Inits");
        packageName = Application.identifier;
        placeholderGAID = ReadPlaceholder();
        try
        {
            StartCoroutine(InitializeGAIDAsync());
            LogDebug("VANTREL Analytics initialization started");
        }
        catch (Exception e)
        {
            LogError("Failed to initialize VANTREL Analytics: " + e.Message);
        }
    }

    private static string Invariant(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
