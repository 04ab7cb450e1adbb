/*
 * Settles the advertising identifier that reports carry, and with it the moment reports are
 * accepted. InitializeGAIDAsync drives the work: through TryAttempt it calls GetGAID, which keeps
 * a usable cached value or walks the Play services checks down to GetGoogleAdvertisingId. Those
 * helpers turn exceptions into a bool, so a failed lookup ends in the fallback identifier instead
 * of a throw. The result travels through two shared fields, cachedGAID and isInitialized, and the
 * identifier must be written before the flag, because reports test the flag first and may do so on
 * another thread.
 */
using System.Collections;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Routines;
using Pellivar.Game.Analytics;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace VantrelDravo.Analytics;

/// <summary>
/// How the publisher analytics settles the advertising identifier: from Play services, once the
/// services are there and the permission is granted, in at most three attempts two seconds of
/// game time apart, else the all-zero identifier. Main thread.
/// </summary>
public partial class VantrelGameAnalyticsManager
{
    /// <summary>
    /// Counts attempts in total, the first included, so three attempts have at most two waits
    /// between them.
    /// </summary>
    private const int MaxRetries = 3;
    private const float RetryDelaySeconds = 2f;

    /// <summary>
    /// One attempt at settling the identifier: keeps a cached one, else asks Play services, else
    /// falls back to the all-zero identifier. Main thread, from the identifier routine.
    /// </summary>
    protected virtual void GetGAID()
    {
        LogDebug("GetGAID:" + cachedGAID);
        // A cached value equal to the placeholder from the settings does not count, so it leads to
        // a fresh query.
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
        // Storing the fallback leaves the field non-empty, so the routine takes a normal return
        // from here as settled.
        cachedGAID = InvalidAdvertisingId;
        LogDebug("Final GAID: " + cachedGAID);
    }

    /// <summary>Main thread, one step per frame: at most three attempts, two seconds of game time apart.</summary>
    private IEnumerator InitializeGAIDAsync()
    {
        // The routine's first step does no work; the Java calls start only once it is resumed.
        yield return null;
        var retryCount = 0;
        while (retryCount < MaxRetries && !isInitialized)
        {
            LogDebug(Invariant("Attempting to get GAID (attempt {0}/{1})", retryCount + 1, MaxRetries));
            // Both halves are needed: GetGAID is virtual, so an override could throw or return
            // with the identifier still empty, and either counts as a failed attempt.
            if (TryAttempt(retryCount + 1) && cachedGAID.Length > 0)
            {
                LogDebug("VANTREL Analytics initialized successfully");
                isInitialized = true;
                yield break;
            }
            retryCount++;
            // No wait follows the last attempt: retryCount is 1 and then 2 after the first two
            // failures, which wait, and 3 after the third, which goes straight to the fallback.
            if (retryCount < MaxRetries)
            {
                LogDebug("Retrying GAID initialization in 2 seconds...");
                yield return new WaitForSeconds(RetryDelaySeconds);
            }
        }
        if (isInitialized) yield break;
        LogError("Failed to initialize GAID after all retries");
        LogError("VANTREL Analytics will use invalid GAID which may affect tracking accuracy");
        // Reached when no attempt settled. The flag is raised even so, since reports are dropped
        // for as long as it is false.
        cachedGAID = InvalidAdvertisingId;
        isInitialized = true;
    }

    /// <summary>
    /// Keeps an exception from ending the routine early, which would leave isInitialized false and
    /// every later report dropped.
    /// </summary>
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

    /// <summary>
    /// Runs the checks in order and stops at the first that fails, so the identifier is requested
    /// only after both pass. The activity is held until the last call that uses it returns. A
    /// missing activity is not rejected here but passed on as null.
    /// </summary>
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

    /// <summary>
    /// Only the success status counts as available; an exception during the check counts as
    /// unavailable.
    /// </summary>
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

    /// <summary>
    /// Unlike the availability check, an exception here yields true, so the lookup goes ahead and
    /// its own error handling decides the outcome.
    /// </summary>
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

    /// <summary>
    /// Writes cachedGAID only once an identifier has passed the checks; every failing path returns
    /// false and leaves the field as it was.
    /// </summary>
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
            // The all-zero text is refused although it is well formed, because Play services can
            // return it in place of a real identifier.
            if (string.IsNullOrEmpty(id) || id == InvalidAdvertisingId)
            {
                LogError("Received invalid or null Advertising ID");
                return false;
            }
            cachedGAID = id;
            LogDebug("Successfully obtained Google Advertising ID: " + id);
            // Limited tracking is only logged; the identifier is stored and used all the same.
            if (limited) LogDebug("Note: User has enabled 'Limit Ad Tracking'");
            return true;
        }
        catch (Exception e)
        {
            LogError("Exception while getting Advertising ID: " + e.Message);
            // Matches on the message text, case-sensitively, and only adds hints to the log:
            // "java.io.IOException: timeout" prints them, "timeout" does not, and both return
            // false.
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

    /// <summary>The placeholder identifier from the settings; without it no cached identifier counts as a placeholder.</summary>
    private string ReadPlaceholder()
    {
        // Catches asset errors only. The caller runs this before starting the identifier routine,
        // so any other exception would prevent that start.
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
}
