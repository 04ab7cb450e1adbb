/*
 * Calls the tracking SDK, the game-event SDK and Play services through their Java class names and
 * checks what they return, throw or log. The first two turn calls into JSON lines in a file in
 * DataFolder, which the tests read as raw text or through SdkEventLog; JavaBridge also keeps the
 * arguments with their .NET types. Play services is driven by Options, which must be filled in
 * before Install. Its tests look at return values and Java exceptions and not at the log.
 */
using System.Text.Json;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Tests.Device;

/// <summary>The tracking SDK, the game-event SDK and Play services, called as the analytics code calls them.</summary>
public sealed class AnalyticsSdkTests : PlatformTest
{
    [Fact]
    public void Tracking_calls_become_event_log_lines_with_their_arguments_in_order()
    {
        Install();
        using (var track = new JavaClass(TrackingSdk.ClassName))
        {
            track.CallStatic("trackGameLevelStart", "com.pellivar.ballgame", "gaid-1", "12");
            track.CallStatic("trackAdExposeRevenue", "com.pellivar.ballgame", "gaid-1", 0, "USD", "App Open", "OpenApp", "VANTREL");
        }

        var lines = File.ReadAllLines(Path.Combine(DataFolder, SdkEventLog.FileName));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        // The property order is checked too, since the lines are meant to be read as text.
        Assert.Equal(["time", "sdk", "call", "args"], first.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("tracking", first.RootElement.GetProperty("sdk").GetString());
        Assert.Equal("trackGameLevelStart", first.RootElement.GetProperty("call").GetString());
        // Raw text is compared to keep types visible: the string "12" stays quoted, while the
        // number 0 in the next line is bare.
        Assert.Equal("""["com.pellivar.ballgame","gaid-1","12"]""", first.RootElement.GetProperty("args").GetRawText());
        // Only the end is compared because the line begins with a time that differs between runs.
        Assert.EndsWith("""["com.pellivar.ballgame","gaid-1",0,"USD","App Open","OpenApp","VANTREL"]}""", lines[1]);
    }

    [Fact]
    public void The_game_event_sdk_logs_set_up_and_messages_keeps_integer_widths_and_never_the_secret()
    {
        Install();
        using var sdk = new JavaClass(GameEventSdk.ClassName);
        using var application = Activity().Call<JavaObject>("getApplication")!;
        sdk.SetStatic("appIn", application);
        sdk.CallStatic("SetDefaultRegion");
        // This value does not fit in an int, so reading it back unchanged shows that the field
        // keeps all 64 bits.
        sdk.SetStatic("AppId", 1234567890123L);
        var readBack = sdk.GetStatic<long>("AppId");
        sdk.SetStatic("AppKey", "key-1");
        sdk.SetStatic("AppSecret", "s3cret-value");
        sdk.CallStatic("InitDravoSDK");
        sdk.CallStatic("CreateMsg");
        sdk.CallStatic("SetMsg", "device_category", "pc");
        sdk.CallStatic("SetMsgInt", "allonline_time", 95L);
        sdk.CallStatic("SetMsgInt", "client_time", 1_766_000_000);
        sdk.CallStatic("PostMsg", "60001", "601");
        sdk.CallStatic("CompleteMsg");

        Assert.Equal(1234567890123L, readBack);
        var calls = SdkEventLog.EntriesOf(GameEventSdk.SdkName);
        // Writing a static field is logged as "set" and its name. Reading AppId back adds no
        // entry.
        Assert.Equal(
            ["set appIn", "SetDefaultRegion", "set AppId", "set AppKey", "set AppSecret", "InitDravoSDK", "CreateMsg", "SetMsg", "SetMsgInt", "SetMsgInt", "PostMsg", "CompleteMsg"],
            calls.Select(c => c.Call));
        // Entry 4 is "set AppSecret": the call stays in the log and only its value is replaced.
        Assert.Equal(GameEventSdk.Redacted, calls[4].Arg(0)!.GetValue<string>());
        // The whole file is searched, so the value may not turn up in any other entry either.
        Assert.DoesNotContain("s3cret-value", File.ReadAllText(Path.Combine(DataFolder, SdkEventLog.FileName)));
        // The Java side tells long from int by the argument's type, so 95L must arrive as a long
        // and the plain literal as an int.
        Assert.Equal(typeof(long), JavaBridge.CallsTo("SetMsgInt")[0].Arguments[1]!.GetType());
        Assert.Equal(typeof(int), JavaBridge.CallsTo("SetMsgInt")[1].Arguments[1]!.GetType());
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", 0)]
    public void Play_services_is_missing_on_a_desktop_unless_an_advertising_id_is_set(string? advertisingId, int status)
    {
        Options.AdvertisingId = advertisingId;
        // Set in both cases, but it can be read only when an advertising id exists.
        Options.LimitAdTracking = true;
        Install();
        var activity = Activity();
        using var availability = new JavaClass(PlayServices.AvailabilityClass);
        using var instance = availability.CallStatic<JavaObject>("getInstance")!;
        using var compat = new JavaClass(PlayServices.ContextCompatClass);
        using var client = new JavaClass(PlayServices.AdvertisingIdClientClass);

        // Status 0 means available and 1 means missing, following the Play services result codes.
        Assert.Equal(status, instance.Call<int>("isGooglePlayServicesAvailable", activity));
        // The permission check gives 0, which is granted, with or without an advertising id.
        Assert.Equal(0, compat.CallStatic<int>("checkSelfPermission", activity, PlayServices.AdIdPermission));
        if (advertisingId is null)
        {
            // With no id the query throws and returns no object, so the remaining checks do not
            // apply to this case.
            Assert.Contains("GooglePlayServicesNotAvailableException", Assert.Throws<JavaException>(() => client.CallStatic<JavaObject>("getAdvertisingIdInfo", activity)).Message);
            return;
        }
        using var info = client.CallStatic<JavaObject>("getAdvertisingIdInfo", activity)!;
        Assert.Equal(advertisingId, info.Call<string>("getId"));
        Assert.True(info.Call<bool>("isLimitAdTrackingEnabled"));
    }

    [Fact]
    public void Play_services_refuses_a_null_activity_as_Java_does()
    {
        // An id is set so that Play services counts as present; otherwise the id query could fail
        // for that reason and hide the null check.
        Options.AdvertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d";
        Install();
        using var availability = new JavaClass(PlayServices.AvailabilityClass);
        using var instance = availability.CallStatic<JavaObject>("getInstance")!;
        using var compat = new JavaClass(PlayServices.ContextCompatClass);
        using var client = new JavaClass(PlayServices.AdvertisingIdClientClass);

        // [null] passes a single null argument. A bare null as the only argument would be taken as
        // a missing argument array; in checkSelfPermission a second argument follows, so plain
        // null works.
        Action[] calls =
        [
            () => instance.Call<int>("isGooglePlayServicesAvailable", [null]),
            () => compat.CallStatic<int>("checkSelfPermission", null, PlayServices.AdIdPermission),
            () => client.CallStatic<JavaObject>("getAdvertisingIdInfo", [null]),
        ];
        Assert.All(calls, call => Assert.Equal("java.lang.NullPointerException", Assert.Throws<JavaException>(call).JavaClassName));
    }
}
