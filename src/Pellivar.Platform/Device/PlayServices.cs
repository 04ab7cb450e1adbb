/*
 * Builds the simulated Java classes that answer questions about Play services, permissions and the
 * advertising id. CreateClasses turns the platform options into three classes whose static methods
 * are lambdas, and SimulatedDevice adds them to its class list. The availability answer and the id
 * lookup share one flag, so they agree: where the first returns Success the second returns an info
 * object, and where it returns ServiceMissing the second throws.
 */
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>
/// Google Play services and the permission check on a desktop: Play services reports itself
/// missing unless the options supply an advertising id; the AD_ID permission is granted. Each call
/// refuses a null activity with a NullPointerException, as on a device.
/// </summary>
public static class PlayServices
{
    public const string AvailabilityClass = "com.google.android.gms.common.GoogleApiAvailability";
    public const string ContextCompatClass = "androidx.core.content.ContextCompat";
    public const string AdvertisingIdClientClass = "com.google.android.gms.ads.identifier.AdvertisingIdClient";
    public const string AdIdPermission = "com.google.android.gms.permission.AD_ID";

    /// <summary>Play services' status codes.</summary>
    public const int Success = 0, ServiceMissing = 1;

    /// <summary>The permission check's answers.</summary>
    public const int PermissionGranted = 0, PermissionDenied = -1;

    internal static IEnumerable<SimulatedClass> CreateClasses(PlatformOptions options)
    {
        // Decided once, when the classes are made, and captured by both lambdas that use it; a
        // null or empty id means ServiceMissing (1).
        var available = !string.IsNullOrEmpty(options.AdvertisingId);

        var availability = new SimulatedObject(AvailabilityClass);
        availability.Members.Method("isGooglePlayServicesAvailable", JavaTypes.Int, [JavaTypes.Object], a =>
        {
            Refuse.NullActivity(a[0], "isGooglePlayServicesAvailable");
            return available ? Success : ServiceMissing;
        });
        // getInstance returns the one availability object made above, however often it is called.
        var availabilityClass = new SimulatedClass(AvailabilityClass);
        availabilityClass.Statics.Method("getInstance", JavaTypes.Object, JavaTypes.None, _ => availability);

        var compat = new SimulatedClass(ContextCompatClass);
        compat.Statics.Method("checkSelfPermission", JavaTypes.Int, [JavaTypes.Object, JavaTypes.String],
            a =>
            {
                Refuse.NullActivity(a[0], "checkSelfPermission");
                // The AD_ID string gives 0; another permission name, or null, gives -1.
                return (string?)a[1] == AdIdPermission ? PermissionGranted : PermissionDenied;
            });

        var client = new SimulatedClass(AdvertisingIdClientClass);
        client.Statics.Method("getAdvertisingIdInfo", JavaTypes.Object, [JavaTypes.Object], a =>
        {
            // Checked before availability, so a null activity raises NullPointerException even
            // when Play services is missing.
            Refuse.NullActivity(a[0], "getAdvertisingIdInfo");
            if (!available)
                throw new JavaException("com.google.android.gms.common.GooglePlayServicesNotAvailableException", "Google Play services is missing");
            // Each call makes a new info object, but its getters read the options when they are
            // called.
            var info = new SimulatedObject(AdvertisingIdClientClass + "$Info");
            info.Members
                .Method("getId", JavaTypes.String, JavaTypes.None, _ => options.AdvertisingId)
                .Method("isLimitAdTrackingEnabled", JavaTypes.Boolean, JavaTypes.None, _ => options.LimitAdTracking);
            return info;
        });
        return [availabilityClass, compat, client];
    }
}
