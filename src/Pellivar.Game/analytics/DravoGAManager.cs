using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Game.Analytics;
using Pellivar.Game.Common;
using Pellivar.Platform.Device;
using Pellivar.Platform.Java;

namespace Assets.Scripts.Manager;

/// <summary>
/// Starts the publisher's game-event SDK at launch and sends its two session messages: game start
/// once the SDK is set up, and game quit, with the seconds online, when the app quits (the window
/// closed, Quit chosen, or the run's last frame). Single instance of the boot scene that survives
/// scene loads. Main thread.
/// </summary>
public sealed class DravoGAManager : MonoBehaviour
{
    public const string SdkClassName = "com.brelwick.dravoinit.DravoSDKInit";

    private static readonly EngineLocal<DravoGAManager?> Live = new();
    public static DravoGAManager? Instance { get => Live.Value; set => Live.Value = value; }

    public long appId;
    public string appKey = "";
    public string appSecret = "";
    public string packName = "Pellivar 3D";

    /// <summary>The engine's Java player class, whose static "currentActivity" is the game's activity.</summary>
    public string playerClassName = AndroidDevice.PlayerClassName;

    /// <summary>Where the current time comes from; tests replace it before the component is created.</summary>
    public TimeProvider clock = TimeProvider.System;

    private bool _isInit;
    private long _startTime;

    public bool IsInit => _isInit;

    public override void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        if (Instance == this) return;
        Instance = this;
        // The start message may fail on the Java side; the object still survives to send the quit message.
        DontDestroyOnLoad(gameObject);
        InitSDK();
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Main thread, as the app quits: the quit message, whether or not the start-up succeeded.</summary>
    public override void OnApplicationQuit()
    {
        if (Instance == this) GameQuit();
    }

    /// <summary>Sets the SDK up with the app's identity and sends the start message; once per run.</summary>
    public void InitSDK()
    {
        if (_isInit) return;
        _startTime = Now();
        Log.Info("Game Start Time: " + unchecked((int)_startTime));
        var application = AndroidActivity.Current(playerClassName)?.Call<JavaObject>("getApplication")
            ?? throw new InvalidOperationException("no Android application to start the game-event SDK with");
        Log.Info("Dravo Application" + application);
        using (var sdk = new JavaClass(SdkClassName))
        {
            sdk.SetStatic("appIn", application);
            sdk.CallStatic("SetDefaultRegion");
            sdk.SetStatic("AppId", appId);
            Log.Info("Dravo App Id: " + sdk.GetStatic<long>("AppId"));
            sdk.SetStatic("AppKey", appKey);
            sdk.SetStatic("AppSecret", appSecret);
            sdk.CallStatic("InitDravoSDK");
        }
        GameStart();
        _isInit = true;
        Log.Info("Dravo GA Init Success!");
    }

    public void GameStart()
    {
        using var sdk = new JavaClass(SdkClassName);
        sdk.CallStatic("CreateMsg");
        SetIdentity(sdk);
        sdk.CallStatic("SetMsg", "enter_id", "");
        sdk.CallStatic("SetMsgInt", "client_time", unchecked((int)Now()));
        sdk.CallStatic("PostMsg", "10001", "101");
        sdk.CallStatic("CompleteMsg");
        Log.Info("========== Game Start Dravo");
    }

    /// <summary>The quit message: both time fields come from one reading; the seconds online go as a 64-bit long.</summary>
    public void GameQuit()
    {
        var now = Now();
        using var sdk = new JavaClass(SdkClassName);
        sdk.CallStatic("CreateMsg");
        SetIdentity(sdk);
        sdk.CallStatic("SetMsg", "uin", "");
        sdk.CallStatic("SetMsg", "role_name", "");
        sdk.CallStatic("SetMsg", "role_id", "");
        sdk.CallStatic("SetMsgInt", "allonline_time", now - _startTime);
        sdk.CallStatic("SetMsgInt", "client_time", unchecked((int)now));
        sdk.CallStatic("PostMsg", "60001", "601");
        sdk.CallStatic("CompleteMsg");
        Log.Info("========== Game Quit Dravo");
    }

    /// <summary>"phone" or "tablet" (an iPad) on a handheld device, "pc" on anything else.</summary>
    public string GetDeviceCate()
    {
        if (SystemInfo.deviceType != DeviceType.Handheld) return "pc";
        return SystemInfo.deviceModel.StartsWith("iPad", StringComparison.Ordinal) ? "tablet" : "phone";
    }

    private void SetIdentity(JavaClass sdk)
    {
        sdk.CallStatic("SetMsg", "game_id", "");
        sdk.CallStatic("SetMsg", "pack_name", packName);
        sdk.CallStatic("SetMsg", "gaid", "");
        sdk.CallStatic("SetMsg", "device_category", GetDeviceCate());
    }

    private long Now() => CommonTools.ConvertTimeStamp(clock.GetLocalNow().DateTime);
}
