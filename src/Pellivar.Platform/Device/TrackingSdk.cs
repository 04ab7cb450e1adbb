/*
 * Builds one simulated Java class whose static methods return nothing to act on and only record
 * their arguments through SdkEventLog.
 */
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>The publisher's tracking SDK: every call goes to the event log under "tracking". Any thread.</summary>
public static class TrackingSdk
{
    public const string ClassName = "com.morlix.track.TrackUtils";
    public const string SdkName = "tracking";

    internal static SimulatedClass CreateClass()
    {
        var cls = new SimulatedClass(ClassName);
        var level = new[] { JavaTypes.String, JavaTypes.String, JavaTypes.String };
        // The three level calls share one signature. Each lambda captures its own member, so
        // trackGameLevelStart("a", "b", "c") is logged under that name with ["a","b","c"].
        foreach (var member in new[] { "trackGameLevelStart", "trackGameLevelSuccessful", "trackGameLevelFailed" })
            cls.Statics.Method(member, level, a => SdkEventLog.Write(SdkName, member, SdkEventLog.ArgumentsOf(a)));
        // Arguments are logged by position, not name; an int stays a number in the JSON.
        cls.Statics.Method("trackAdExposeRevenue",
            [JavaTypes.String, JavaTypes.String, JavaTypes.Int, JavaTypes.String, JavaTypes.String, JavaTypes.String, JavaTypes.String],
            a => SdkEventLog.Write(SdkName, "trackAdExposeRevenue", SdkEventLog.ArgumentsOf(a)));
        return cls;
    }
}
