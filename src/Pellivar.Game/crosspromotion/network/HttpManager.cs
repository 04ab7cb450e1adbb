using System.Reflection;
using CrossPromotion.Core;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace CrossPromotion.Network;

/// <summary>
/// The cross-promotion HTTP front: loads the network settings, builds and sends requests over
/// real sockets, retries them, caches GET answers and images, turns answers into
/// <see cref="NetworkResult{T}"/> values and raises request events. Main thread: every operation
/// starts there and resumes there (the engine's synchronization context), so no state is locked.
/// </summary>
public sealed partial class HttpManager : CP_MonoSingleton<HttpManager>
{
    private const int FallbackRequestTimeoutSeconds = 30;
    private const int FallbackConnectTimeoutSeconds = 15;
    private const int FallbackDownloadTimeoutSeconds = 60;

    [SerializeField] private NetworkConfig? _networkConfig;
    private string _userToken = "";
    private readonly Dictionary<string, CachedResponse> _responseCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> _ongoingRequests = new(StringComparer.Ordinal);
    private CancellationTokenSource? _cancellationTokenSource;
    private bool _isDestroying;
    private HttpTransport? _transport;

    /// <summary>Raised on the main thread when an operation starts, with its request id.</summary>
    public event Action<string>? OnRequestStarted;

    /// <summary>Raised on the main thread once when an operation ends (not on a cache hit).</summary>
    public event Action<string, bool>? OnRequestCompleted;

    /// <summary>Raised on the main thread on a failure status, unreadable JSON and request errors.</summary>
    public event Action<string>? OnNetworkError;

    /// <summary>The settings in use; none when neither the component nor the resources had any.</summary>
    internal NetworkConfig? Config => _networkConfig;

    public string EffectiveBaseUrl => _networkConfig?.BaseUrl ?? "";

    public string EffectiveApiBasePath => _networkConfig is null ? EffectiveBaseUrl : _networkConfig.GetApiBasePath();

    public string EffectiveResourceBaseUrl => _networkConfig?.ResourceBaseUrl ?? "";

    private int RequestTimeoutSeconds => _networkConfig?.RequestTimeoutSeconds ?? FallbackRequestTimeoutSeconds;
    private int ConnectTimeoutSeconds => _networkConfig?.ConnectTimeoutSeconds ?? FallbackConnectTimeoutSeconds;
    private int DownloadTimeoutSeconds => _networkConfig?.DownloadTimeoutSeconds ?? FallbackDownloadTimeoutSeconds;

    /// <summary>Main thread, at creation: the cancellation source, the settings and the HTTP client.</summary>
    public override void Awake()
    {
        _cancellationTokenSource = new CancellationTokenSource();
        EnsureConfigLoaded();
        _transport = new HttpTransport(Seconds(ConnectTimeoutSeconds), BuildUserAgent());
        if (_networkConfig is null)
        {
            LogError("配置加载失败，使用默认设置");
            return;
        }
        foreach (var header in _networkConfig.DefaultHeaders)
            if (!string.IsNullOrEmpty(header.key) && !string.IsNullOrEmpty(header.value)) LogInfo("默认请求头: " + header.key + ": " + header.value);
        LogInfo($"HTTP管理器已初始化 - 环境: {_networkConfig.Environment}, URL: {_networkConfig.BaseUrl}");
    }

    /// <summary>Stores the token sent as "Authorization"; the token itself is never logged.</summary>
    public void SetUserToken(string? token)
    {
        _userToken = token ?? "";
        LogInfo("用户令牌已设置: " + (_userToken.Length == 0 ? "空" : "***"));
    }

    private void EnsureConfigLoaded()
    {
        if (_networkConfig is not null) return;
        LogError("NetworkConfig未设置！请在Inspector中分配NetworkConfig资源。");
        try
        {
            _networkConfig = Resources.Load<NetworkConfig>(NetworkConfig.ResourcePath);
        }
        catch (AssetException e)
        {
            LogError(e.Message);
        }
        if (_networkConfig is null) LogError("无法加载默认NetworkConfig，请确保Resources文件夹中存在NetworkConfig.asset");
    }

    /// <summary>"CrossPromotion/" + app version + " (" + engine name and version + "; " + package + "; " + product + ")".</summary>
    public static string BuildUserAgent()
    {
        var engine = typeof(Application).Assembly.GetName();
        var engineVersion = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? engine.Version?.ToString() ?? "0";
        return $"CrossPromotion/{Application.version} ({engine.Name} {engineVersion}; {Application.identifier}; {Application.productName})";
    }

    /// <summary>A request id: the method label, "_", and a hash of the endpoint that holds for this run.</summary>
    public static string GenerateRequestId(string method, string endpoint) => string.Format("{0}_{1}", method, endpoint.GetHashCode());

    private void LogInfo(string message)
    {
        if (_networkConfig is null || _networkConfig.EnableDebugLog) Log.Info("[HttpManager] " + message);
    }

    private void LogWarning(string message)
    {
        if (_networkConfig is null || _networkConfig.EnableDebugLog) Log.Warning("[HttpManager] " + message);
    }

    private static void LogError(string message) => Log.Error("[HttpManager] " + message);

    private static TimeSpan Seconds(int seconds) => TimeSpan.FromSeconds(Math.Max(1, seconds));
}
