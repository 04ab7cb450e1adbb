using System.Text.Json.Nodes;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>
/// The publisher's game-event SDK: static fields for its set-up and static calls that build and
/// post messages. Every call and field write goes to the event log under "game-event"; the app
/// secret is written as "[redacted]", so the log never holds it in the clear.
/// </summary>
public static class GameEventSdk
{
    public const string ClassName = "com.brelwick.dravoinit.DravoSDKInit";
    public const string SdkName = "game-event";
    public const string Redacted = "[redacted]";

    internal static SimulatedClass CreateClass()
    {
        var cls = new SimulatedClass(ClassName);
        var s = cls.Statics;
        s.Field("appIn", JavaTypes.Object, null, v => Written("appIn", v?.ToString()))
         .Field("AppId", JavaTypes.Long, 0L, v => Written("AppId", v))
         .Field("AppKey", JavaTypes.String, "", v => Written("AppKey", v))
         .Field("AppSecret", JavaTypes.String, "", v => Written("AppSecret", string.IsNullOrEmpty((string?)v) ? v : Redacted));
        foreach (var member in new[] { "SetDefaultRegion", "InitDravoSDK", "CreateMsg", "CompleteMsg" })
            s.Method(member, JavaTypes.None, a => Called(member, a));
        s.Method("SetMsg", [JavaTypes.String, JavaTypes.String], a => Called("SetMsg", a))
         .Method("SetMsgInt", [JavaTypes.String, JavaTypes.Int], a => Called("SetMsgInt", a))
         .Method("SetMsgInt", [JavaTypes.String, JavaTypes.Long], a => Called("SetMsgInt", a))
         .Method("PostMsg", [JavaTypes.String, JavaTypes.String], a => Called("PostMsg", a));
        return cls;
    }

    private static void Called(string member, object?[] args) => SdkEventLog.Write(SdkName, member, SdkEventLog.ArgumentsOf(args));

    private static void Written(string field, object? value) =>
        SdkEventLog.Write(SdkName, "set " + field, SdkEventLog.ArgumentsOf([value]));
}
