/*
 * Checks that Java classes are reached by name and signature: a missing class, method or field
 * raises a JavaException naming the Java error, and argument and result types are part of the
 * lookup. The constructor installs the platform, whose registered classes the tests call through
 * JavaClass and JavaObject handles. EchoProxy covers the opposite direction, a call from Java into
 * managed code. JavaBridge records calls as they pass, and some tests read that record to check
 * order, kind and limit.
 */
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Pellivar.Platform.Tests.Java;

public sealed class JavaBridgeTests : PlatformTest
{
    public JavaBridgeTests() => Install();

    [Fact]
    public void A_missing_class_raises_class_not_found()
    {
        var e = Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
        Assert.Equal("java.lang.ClassNotFoundException: com.example.Missing", e.Message);
    }

    [Theory]
    [InlineData("noSuchMember", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)V")]
    // the Java side has no overload taking an int where it declares a string
    [InlineData("trackGameLevelStart", "(Ljava/lang/String;Ljava/lang/String;I)V")]
    public void A_missing_method_raises_no_such_method_with_its_signature(string member, string signature)
    {
        using var tracking = new JavaClass(TrackingSdk.ClassName);
        object last = signature.Contains(";I)") ? 12 : "12";
        var e = Assert.Throws<JavaException>(() => tracking.CallStatic(member, "pkg", "gaid", last));
        Assert.Equal("java.lang.NoSuchMethodError", e.JavaClassName);
        Assert.Contains($"name='{member}' signature='{signature}'", e.Message);
        Assert.Contains("Lcom/morlix/track/TrackUtils;", e.Message);
    }

    [Fact]
    public void A_result_of_the_wrong_type_is_a_different_signature()
    {
        using var ad = BridgeAdvert(OverseasAdsBridge.RewardedClass, new Device.RecordingAdsCallback());
        // Asking for an int makes the signature ()I, which no method has. The bool call on the
        // same handle then works, so a failed lookup does not spoil the handle.
        var e = Assert.Throws<JavaException>(() => ad.Call<int>("isReady"));
        Assert.Contains("signature='()I'", e.Message);
        Assert.False(ad.Call<bool>("isReady"));
    }

    [Fact]
    public void Fields_are_typed_and_a_missing_field_raises_no_such_field()
    {
        using var sdk = new JavaClass(GameEventSdk.ClassName);
        // The field is a long, and this value does not fit into an int. Setting the int 5 below is
        // not widened but looks for an int field, which does not exist.
        sdk.SetStatic("AppId", 123456789012L);
        Assert.Equal(123456789012L, sdk.GetStatic<long>("AppId"));
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => sdk.SetStatic("AppId", 5)).JavaClassName);
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => sdk.GetStatic<string>("Missing")).JavaClassName);
    }

    [Fact]
    public void The_player_class_hands_out_the_activity_and_its_application()
    {
        using var player = new JavaClass(AndroidDevice.PlayerClassName);
        using var activity = player.GetStatic<JavaObject>("currentActivity")!;
        using var application = activity.Call<JavaObject>("getApplication")!;
        using var again = player.GetStatic<JavaObject>("currentActivity")!;

        // Two reads give two handles, so IsSameObject compares the Java objects behind them.
        Assert.True(activity.IsSameObject(again));
        Assert.Equal(AndroidDevice.ApplicationClassName, application.className);
        Assert.StartsWith(AndroidDevice.ApplicationClassName + "@", application.ToString());
        // The record starts with the first field read and then getApplication. The second read of
        // currentActivity comes third, so Take(2) leaves it out.
        Assert.Equal(
            ["GetStatic " + AndroidDevice.PlayerClassName + ".currentActivity()", "Call " + AndroidDevice.ActivityClassName + ".getApplication()"],
            JavaBridge.Calls.Take(2).Select(c => c.ToString()));
    }

    [Fact]
    public void A_proxy_is_called_by_name_and_a_missing_proxy_method_raises_to_the_java_side()
    {
        var proxy = new EchoProxy();
        Assert.Equal("hi 3", proxy.Invoke("echo", ["hi", 3]));
        var e = Assert.Throws<JavaException>(() => proxy.Invoke("onMissing", []));
        Assert.Contains("name='onMissing'", e.Message);
        // Calls into a proxy go into the same record as calls to Java, marked with a kind of their
        // own.
        Assert.Equal(JavaCallKind.ProxyCall, JavaBridge.CallsTo("echo").Single().Kind);
    }

    [Fact]
    public void A_handle_cannot_be_used_after_it_is_released()
    {
        // There is no using here, because the test releases the handle itself and then calls it.
        var tracking = new JavaClass(TrackingSdk.ClassName);
        tracking.Dispose();
        Assert.Throws<ObjectDisposedException>(() => tracking.CallStatic("trackGameLevelStart", "a", "b", "c"));
    }

    [Fact]
    public void The_call_record_keeps_the_newest_calls_within_its_limit()
    {
        JavaBridge.RecordLimit = 10;
        // Clearing drops whatever was recorded before, so only the 25 calls below count against
        // the limit of 10.
        JavaBridge.ClearCalls();
        using var tracking = new JavaClass(TrackingSdk.ClassName);
        for (var i = 0; i < 25; i++) tracking.CallStatic("trackGameLevelStart", "p", "g", i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var kept = JavaBridge.Calls;
        // Either 9 or 10 is accepted, so the limit is an upper bound and not an exact size. The
        // last entry must be the newest call, the one made with i = 24.
        Assert.InRange(kept.Count, 9, 10);
        Assert.Equal("24", kept[^1].Arguments[2]);
    }

    private sealed class EchoProxy() : JavaProxy("com.example.Echo")
    {
        /// <summary>
        /// Found by its name as text, so renaming it would break the Invoke("echo") above.
        /// </summary>
        public string echo(string text, int n) => text + " " + n;
    }
}
