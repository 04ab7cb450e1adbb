/*
 * Checks the start and quit messages that DravoGAManager sends through the game event SDK, and the
 * device category they carry. Create fills in the settings before the manager starts, and Message
 * cuts a single message out of the SDK's event log. A hand-stepped clock gives the time stamps and
 * the seconds online exact values.
 */
using Assets.Scripts.Manager;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Game.Tests.Ads;
using Pellivar.Platform.Device;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Java;

namespace Pellivar.Game.Tests.Analytics;

public sealed class DravoGAManagerTests : BridgeDeviceTest
{
    /// <summary>
    /// Time stands still until a test assigns Now, so a stamp computed in the test equals the one
    /// the manager sends.
    /// </summary>
    private sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now = start;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly SteppedClock _clock = new(new DateTimeOffset(2026, 12, 24, 20, 0, 0, TimeSpan.Zero));

    private DravoGAManager Create(string name = "DravoGAManager")
    {
        var holder = new GameObject(name);
        // The object stays inactive while the fields are filled in, because activating it starts
        // the manager; on an active object the start-up would run before the settings and the
        // clock were in place.
        holder.SetActive(false);
        var manager = holder.AddComponent<DravoGAManager>();
        // Larger than a 32-bit int can hold (2147483647), so an identifier cut short would show in
        // the logged App Id.
        manager.appId = 1234567890123L;
        manager.appKey = "key-1";
        manager.appSecret = "secret-1";
        manager.packName = "Pellivar 3D";
        manager.clock = _clock;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Returns the message at a zero-based index as one text per call, from its CreateMsg to the
    /// next CompleteMsg, both included. For the start message that is from 0 and to 8, hence nine
    /// entries.
    /// </summary>
    private static string[] Message(int index)
    {
        var calls = SdkEventLog.EntriesOf(GameEventSdk.SdkName).SkipWhile(c => c.Call != "CreateMsg").ToList();
        var starts = calls.Select((c, i) => (c, i)).Where(p => p.c.Call == "CreateMsg").Select(p => p.i).ToList();
        var from = starts[index];
        var to = calls.FindIndex(from, c => c.Call == "CompleteMsg");
        return calls.Skip(from).Take(to - from + 1).Select(c => c.Call + (c.Args.AsArray().Count > 0 ? " " + string.Join(",", Texts(c.Args)) : "")).ToArray();
    }

    [Fact]
    public void TheStartMessageFollowsTheSetUpWithItsSixFieldsInOrder()
    {
        Install();
        var manager = Create();
        var stamp = _clock.Now.ToUnixTimeSeconds();

        Assert.True(manager.IsInit);
        var setUp = SdkEventLog.EntriesOf(GameEventSdk.SdkName).TakeWhile(c => c.Call != "CreateMsg").Select(c => c.Call);
        Assert.Equal(["set appIn", "SetDefaultRegion", "set AppId", "set AppKey", "set AppSecret", "InitDravoSDK"], setUp);
        // A field with no value ends in a bare comma, as the key and an empty text are joined.
        Assert.Equal(
            ["CreateMsg", "SetMsg game_id,", "SetMsg pack_name,Pellivar 3D", "SetMsg gaid,", "SetMsg device_category,pc", "SetMsg enter_id,",
             $"SetMsgInt client_time,{stamp}", "PostMsg 10001,101", "CompleteMsg"],
            Message(0));
        Assert.True(LogLines.Contains("Dravo App Id: 1234567890123"));
        Assert.True(LogLines.Contains("Dravo GA Init Success!"));
    }

    [Fact]
    public void TheQuitMessageCarriesTheSecondsOnlineAsA64BitLongAndTheClientTimeAsA32BitInt()
    {
        Install();
        Create();
        _clock.Now = _clock.Now.AddSeconds(95);
        // Taken after the clock has moved 95 seconds, so client_time is the moment of quitting and
        // allonline_time the difference from the start.
        var stamp = _clock.Now.ToUnixTimeSeconds();

        EngineLoop.NotifyQuit();

        Assert.Equal(
            ["CreateMsg", "SetMsg game_id,", "SetMsg pack_name,Pellivar 3D", "SetMsg gaid,", "SetMsg device_category,pc", "SetMsg uin,", "SetMsg role_name,",
             "SetMsg role_id,", "SetMsgInt allonline_time,95", $"SetMsgInt client_time,{stamp}", "PostMsg 60001,601", "CompleteMsg"],
            Message(1));
        // The event log shows only the numbers, so the widths are read from the bridge arguments.
        // Skip(1) passes over the start message's client_time, leaving the long allonline_time and
        // the int client_time.
        var widths = JavaBridge.CallsTo("SetMsgInt").Skip(1).Select(c => c.Arguments[1]!.GetType());
        Assert.Equal([typeof(long), typeof(int)], widths);
        Assert.True(LogLines.Contains("========== Game Quit Dravo"));
    }

    [Fact]
    public void ASecondInstanceInALaterSceneIsRemovedAndSendsNoStartMessage()
    {
        Install();
        var first = Create();
        SceneManager.SetBuildList([new CodeSceneSource("Later", _ => Create("Duplicate"))]);
        SceneManager.LoadScene(0);
        Frames(2);

        Assert.Same(first, DravoGAManager.Instance);
        // One PostMsg in all: the first manager's start message, with none from the duplicate.
        Assert.Single(SdkEventLog.EntriesOf(GameEventSdk.SdkName, "PostMsg"));
    }

    [Fact]
    public void WithoutAnActivityTheStartUpFailsButTheQuitMessageIsStillSent()
    {
        Install();
        using (var player = new JavaClass(AndroidDevice.PlayerClassName)) player.SetStatic<JavaObject?>("currentActivity", null);
        var manager = Create();
        Frames(1);
        EngineLoop.NotifyQuit();

        Assert.False(manager.IsInit);
        // The quit message is the only one posted, which also shows that the failed start-up sent
        // no start message.
        Assert.Equal(["60001", "601"], Texts(Assert.Single(SdkEventLog.EntriesOf(GameEventSdk.SdkName, "PostMsg")).Args));
    }

    /// <summary>
    /// Both handheld rows share a device type, so the model alone separates phone from tablet.
    /// </summary>
    [Theory]
    [InlineData(DeviceType.Handheld, "Pixel 9", "phone")]
    [InlineData(DeviceType.Handheld, "iPad13,1", "tablet")]
    [InlineData(DeviceType.Desktop, "Desktop X64", "pc")]
    public void TheDeviceCategoryFollowsTheDeviceTypeAndModel(DeviceType type, string model, string category)
    {
        // SystemInfo is static, so the values are kept and put back in the finally block, or later
        // tests would see the altered device.
        var (keptType, keptModel) = (SystemInfo.deviceType, SystemInfo.deviceModel);
        (SystemInfo.deviceType, SystemInfo.deviceModel) = (type, model);
        try
        {
            Assert.Equal(category, new GameObject("Probe").AddComponent<DravoGAManager>().GetDeviceCate());
        }
        finally
        {
            (SystemInfo.deviceType, SystemInfo.deviceModel) = (keptType, keptModel);
        }
    }
}
