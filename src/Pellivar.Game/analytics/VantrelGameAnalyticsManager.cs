using System.Collections;
using System.Globalization;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Timing;
using Pellivar.Platform.Device;
using Pellivar.Game.Analytics;
using Pellivar.Platform.Java;

namespace VantrelDravo.Analytics;

/// <summary>
/// Reports level progress and advert impressions to the publisher's tracking SDK, each stamped with
/// the package name and the device's advertising identifier. The identifier is fetched from Play
/// services once, right after creation; reports are accepted only once that has settled (on the
/// all-zero identifier when none can be had). A self-creating single instance that survives scene
/// loads. Creation, the identifier routine and the level reports run on the main thread; impression
/// reports may come from the ads bridge's thread.
/// </summary>
public class VantrelGameAnalyticsManager : MonoBehaviour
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

    private const int MaxRetries = 3;
    private const float RetryDelaySeconds = 2f;

    private static VantrelGameAnalyticsManager? _instance;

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
            var live = _instance;
            if (IsAlive(live)) return live!;
            if (!EngineLoop.Context.IsMainThread)
                throw new InvalidOperationException("the publisher analytics must be created on the main thread before other threads report to it");
            // Creation makes it the instance and keeps it across scene loads.
            _instance = new GameObject("VantrelGameAnalyticsManager").AddComponent<VantrelGameAnalyticsManager>();
            return _instance;
        }
    }

    public string PackageName => packageName;

    public string GAID => cachedGAID;

    public bool IsInitialized => isInitialized;

    /// <summary>Main thread, on creation: the first one becomes the instance and starts fetching the identifier; a later one removes itself.</summary>
    public override void Awake()
    {
        if (!IsAlive(_instance))
        {
            _instance = this;
            DontDestroyOnLoad(gameObject);
            InitializeAnalytics();
        }
        else if (_instance != this)
        {
            Destroy(gameObject);
        }
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void TrackGameLevelStart(int level) => TrackGameLevelStart(Decimal(level));

    public void TrackGameLevelSuccessful(int level) => TrackGameLevelSuccessful(Decimal(level));

    public void TrackGameLevelFailed(int level) => TrackGameLevelFailed(Decimal(level));

    /// <summary>Main thread: the player started the level.</summary>
    public void TrackGameLevelStart(string levelNumber) =>
        TrackLevel("trackGameLevelStart", levelNumber, "Tracking Game Level Start - Level: ",
            "Game level start tracked successfully", "Failed to track game level start: ");

    /// <summary>Main thread: the player moves on from a won level.</summary>
    public void TrackGameLevelSuccessful(string levelNumber) =>
        TrackLevel("trackGameLevelSuccessful", levelNumber, "Tracking Game Level Successful - Level: ",
            "Game level successful tracked successfully", "Failed to track game level successful: ");

    /// <summary>Main thread: the level is lost.</summary>
    public void TrackGameLevelFailed(string levelNumber) =>
        TrackLevel("trackGameLevelFailed", levelNumber, "Tracking Game Level Failed - Level: ",
            "Game level failed tracked successfully", "Failed to track game level failed: ");

    /// <summary>An advert was shown. Any thread (the ads bridge reports from its own).</summary>
    public void TrackAdExposeRevenue(AdSDK adSdk, AdFormat adFormat, string adPlacement, int revenue, Currency currency)
    {
        if (!isInitialized)
        {
            LogError("VANTREL Analytics not initialized");
            return;
        }
        try
        {
            var sdkName = adSdk.ToString();
            var formatText = GetAdFormatString(adFormat);
            var currencyText = GetCurrencyString(currency);
            LogDebug(Invariant("Tracking Ad Expose Revenue - SDK: {0}, Format: {1}, Placement: {2}, Revenue: {3}, Currency: {4}",
                sdkName, formatText, adPlacement, revenue, currencyText));
            using var track = new JavaClass(TrackUtilsClass);
            track.CallStatic("trackAdExposeRevenue", packageName, cachedGAID, revenue, currencyText, formatText, adPlacement, sdkName);
            LogDebug("Ad expose revenue tracked successfully");
        }
        catch (Exception e)
        {
            LogError("Failed to track ad expose revenue: " + e.Message);
        }
    }

    /// <summary>An advert paid in micro-dollars by the mediation side. Any thread.</summary>
    public void TrackAdmobAdRevenue(AdFormat adFormat, string adPlacement, int microUsdRevenue) =>
        TrackAdExposeRevenue(AdSDK.Admob, adFormat, adPlacement, microUsdRevenue, Currency.Micro_USD);

    public void SetPackageName(string newPackageName)
    {
        packageName = newPackageName;
        LogDebug("Package name updated to: " + newPackageName);
    }

    /// <summary>The format as the tracking SDK names it; an unknown value counts as an interstitial.</summary>
    public static string GetAdFormatString(AdFormat adFormat) => adFormat switch
    {
        AdFormat.Rewarded => "Rewarded",
        AdFormat.Banner => "Banner",
        AdFormat.AppOpen => "App Open",
        AdFormat.Native => "Native",
        _ => "Interstitial",
    };

    /// <summary>The currency as the tracking SDK names it; an unknown value counts as dollars.</summary>
    public static string GetCurrencyString(Currency currency) => currency switch
    {
        Currency.USD_Cent => "USD_Cent",
        Currency.Micro_USD => "Micro_USD",
        _ => "USD",
    };

    public void LogDebug(string message)
    {
        if (enableDebugLogs) Log.Info(LogPrefix + message);
    }

    public void LogError(string message) => Log.Error(LogPrefix + message);

    /// <summary>
    /// One attempt at settling the identifier: keeps a cached one, else asks Play services, else
    /// falls back to the all-zero identifier. Main thread, from the identifier routine.
    /// </summary>
    protected virtual void GetGAID()
    {
        LogDebug("GetGAID:" + cachedGAID);
        if (cachedGAID.Length > 0 && cachedGAID != placeholderGAID)
        {
            LogDebug("Using cached GAID: " + cachedGAID);
            return;
        }
        if (TryGetRealGoogleAdID())
        {
            LogDebug("Final GAID: " + cachedGAID);
            return;
        }
        LogError("Failed to obtain Google Advertising ID. This may affect ad tracking accuracy.");
        LogError("Please ensure:");
        LogError("1. Google Play Services is installed and up to date");
        LogError("2. Device has internet connection");
        LogError("3. App has necessary permissions");
        cachedGAID = InvalidAdvertisingId;
        LogDebug("Final GAID: " + cachedGAID);
    }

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

    /// <summary>Main thread, one step per frame: at most three attempts, two seconds of game time apart.</summary>
    private IEnumerator InitializeGAIDAsync()
    {
        yield return null;
        var retryCount = 0;
        while (retryCount < MaxRetries && !isInitialized)
        {
            LogDebug(Invariant("Attempting to get GAID (attempt {0}/{1})", retryCount + 1, MaxRetries));
            if (TryAttempt(retryCount + 1) && cachedGAID.Length > 0)
            {
                LogDebug("VANTREL Analytics initialized successfully");
                isInitialized = true;
                yield break;
            }
            retryCount++;
            if (retryCount < MaxRetries)
            {
                LogDebug("Retrying GAID initialization in 2 seconds...");
                yield return new WaitForSeconds(RetryDelaySeconds);
            }
        }
        if (isInitialized) yield break;
        LogError("Failed to initialize GAID after all retries");
        LogError("VANTREL Analytics will use invalid GAID which may affect tracking accuracy");
        cachedGAID = InvalidAdvertisingId;
        isInitialized = true;
    }

    private bool TryAttempt(int attempt)
    {
        try
        {
            GetGAID();
            return true;
        }
        catch (Exception e)
        {
            LogError(Invariant("GAID initialization attempt {0} failed: {1}", attempt, e.Message));
            return false;
        }
    }

    private bool TryGetRealGoogleAdID()
    {
        try
        {
            LogDebug("Attempting to get Google Advertising ID...");
            using var activity = AndroidActivity.Current(AndroidDevice.PlayerClassName);
            if (!IsGooglePlayServicesAvailable(activity))
            {
                LogError("Google Play Services is not available on this device");
                return false;
            }
            if (!HasAdIdPermission(activity))
            {
                LogError("Missing AD_ID permission for accessing Google Advertising ID");
                return false;
            }
            return GetGoogleAdvertisingId(activity);
        }
        catch (Exception e)
        {
            LogError("Failed to get Google Advertising ID: " + e.Message);
            LogError("Stack trace: " + e.StackTrace);
            return false;
        }
    }

    private bool IsGooglePlayServicesAvailable(JavaObject? activity)
    {
        try
        {
            using var availabilityClass = new JavaClass(PlayServices.AvailabilityClass);
            using var availability = availabilityClass.CallStatic<JavaObject>("getInstance")
                ?? throw new InvalidOperationException("GoogleApiAvailability.getInstance returned null");
            var status = availability.Call<int>("isGooglePlayServicesAvailable", activity);
            LogDebug(Invariant("Google Play Services availability result: {0}", status));
            if (status != PlayServices.Success)
            {
                LogDebug(Invariant("Google Play Services not available, error code: {0}", status));
                return false;
            }
            LogDebug("Google Play Services is available");
            return true;
        }
        catch (Exception e)
        {
            LogError("Error checking Google Play Services availability: " + e.Message);
            return false;
        }
    }

    private bool HasAdIdPermission(JavaObject? activity)
    {
        try
        {
            using var compat = new JavaClass(PlayServices.ContextCompatClass);
            var granted = compat.CallStatic<int>("checkSelfPermission", activity, PlayServices.AdIdPermission) == PlayServices.PermissionGranted;
            LogDebug(Invariant("AD_ID permission check result: {0}", granted));
            return granted;
        }
        catch (Exception e)
        {
            LogDebug("Could not check AD_ID permission, assuming granted: " + e.Message);
            return true;
        }
    }

    private bool GetGoogleAdvertisingId(JavaObject? activity)
    {
        try
        {
            LogDebug("Calling Google Play Services to get Advertising ID...");
            using var client = new JavaClass(PlayServices.AdvertisingIdClientClass);
            using var info = client.CallStatic<JavaObject>("getAdvertisingIdInfo", activity);
            if (info is null)
            {
                LogError("AdvertisingIdInfo object is null");
                return false;
            }
            var id = info.Call<string>("getId");
            var limited = info.Call<bool>("isLimitAdTrackingEnabled");
            LogDebug("Advertising ID: " + id);
            LogDebug(Invariant("Limit Ad Tracking Enabled: {0}", limited));
            if (string.IsNullOrEmpty(id) || id == InvalidAdvertisingId)
            {
                LogError("Received invalid or null Advertising ID");
                return false;
            }
            cachedGAID = id;
            LogDebug("Successfully obtained Google Advertising ID: " + id);
            if (limited) LogDebug("Note: User has enabled 'Limit Ad Tracking'");
            return true;
        }
        catch (Exception e)
        {
            LogError("Exception while getting Advertising ID: " + e.Message);
            if (e.Message.Contains("IOException", StringComparison.Ordinal) || e.Message.Contains("Connection failure", StringComparison.Ordinal))
            {
                LogError("Network connection issue detected. Please check:");
                LogError("1. Device has internet connection");
                LogError("2. Google Play Services is up to date");
                LogError("3. Device time and date are correct");
            }
            return false;
        }
    }

    private void TrackLevel(string member, string levelNumber, string before, string after, string failure)
    {
        if (!isInitialized)
        {
            LogError("VANTREL Analytics not initialized");
            return;
        }
        try
        {
            LogDebug(before + levelNumber);
            using var track = new JavaClass(TrackUtilsClass);
            track.CallStatic(member, packageName, cachedGAID, levelNumber);
            LogDebug(after);
        }
        catch (Exception e)
        {
            LogError(failure + e.Message);
        }
    }

    /// <summary>The placeholder identifier from the settings; without it no cached identifier counts as a placeholder.</summary>
    private string ReadPlaceholder()
    {
        try
        {
            var settings = Resources.Load<PublisherAnalyticsSettings>(PublisherAnalyticsSettings.ResourcePath);
            if (settings is not null) return settings.placeholderAdvertisingId;
        }
        catch (AssetException e)
        {
            LogError("cannot read the settings: " + e.Message);
        }
        return "";
    }

    private static string Decimal(int level) => level.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
