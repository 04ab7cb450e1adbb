using System.Text;
using Pellivar.Engine.Core;

namespace CrossPromotion.Network;

/// <summary>
/// The cross-promotion network settings, shipped as the resource <see cref="ResourcePath"/> (a JSON
/// object whose keys are the field names; keys left out keep the defaults below). Read on the main
/// thread; nothing in the library writes it after loading, except a launcher that points the
/// environment in use at another server through <see cref="UseServer"/> before the core starts.
/// </summary>
public sealed class NetworkConfig
{
    public const string ResourcePath = "Config/NetworkConfig";

    private const string PlaceholderBaseUrl = "https://api.example.com/";
    private const string PlaceholderResourceBaseUrl = "https://cdn.example.com/";
    private const string DefaultUserAgent = "CrossPromotion/1.0";

    [SerializeField] private string? _baseUrl = PlaceholderBaseUrl;
    [SerializeField] private string? _apiEntryUrl = "/api/zr/data/analysis/";
    [SerializeField] private string? _resourceBaseUrl = PlaceholderResourceBaseUrl;
    [SerializeField] private int _requestTimeoutSeconds = 30;
    [SerializeField] private int _connectTimeoutSeconds = 15;
    [SerializeField] private int _downloadTimeoutSeconds = 60;
    [SerializeField] private int _maxRetryCount = 3;
    [SerializeField] private float _retryDelaySeconds = 1.0f;
    [SerializeField] private float _retryDelayMultiplier = 2.0f;
    [SerializeField] private bool _enableCache = true;
    [SerializeField] private bool _enableApiResponseCache = true;
    [SerializeField] private bool _enableImageResourceCache = true;
    [SerializeField] private int _cacheMaxSizeMB = 10;
    [SerializeField] private int _cacheExpireHours = 24;
    [SerializeField] private int _maxCacheEntries = 100;
    [SerializeField] private bool _enableDebugLog = true;
    [SerializeField] private bool _logRequestDetails = false;
    [SerializeField] private bool _logResponseDetails = false;
    [SerializeField] private bool _logPerformanceStats = false;
    [SerializeField] private bool _validateSSL = true;
    [SerializeField] private string _userAgent = DefaultUserAgent;
    [SerializeField] private int _maxRedirects = 5;
    [SerializeField] private int _maxConcurrentRequests = 6;
    [SerializeField] private bool _enableHttp2 = true;
    [SerializeField] private bool _enableCompression = true;
    [SerializeField] private List<HeaderPair> _defaultHeaders = [];
    [SerializeField] private NetworkEnvironment _environment = NetworkEnvironment.Production;
    [SerializeField] private EnvironmentConfig _developmentConfig = new();
    [SerializeField] private EnvironmentConfig _testingConfig = new();
    [SerializeField] private EnvironmentConfig _productionConfig = new();

    /// <summary>The selected environment's base URL when it has one (even empty), else the settings' own.</summary>
    public string? BaseUrl => GetCurrentEnvironmentConfig().baseUrl ?? _baseUrl;
    public string? ApiEntryUrl => _apiEntryUrl;

    /// <summary>The selected environment's resource base URL when it has one (even empty), else the settings' own.</summary>
    public string? ResourceBaseUrl => GetCurrentEnvironmentConfig().resourceBaseUrl ?? _resourceBaseUrl;
    public int RequestTimeoutSeconds => _requestTimeoutSeconds;
    public int ConnectTimeoutSeconds => _connectTimeoutSeconds;
    public int DownloadTimeoutSeconds => _downloadTimeoutSeconds;
    public int MaxRetryCount => _maxRetryCount;
    public float RetryDelaySeconds => _retryDelaySeconds;
    public float RetryDelayMultiplier => _retryDelayMultiplier;
    public bool EnableCache => _enableCache;
    public bool EnableApiResponseCache => _enableCache && _enableApiResponseCache;
    public bool EnableImageResourceCache => _enableCache && _enableImageResourceCache;
    public int CacheMaxSizeMB => _cacheMaxSizeMB;
    public int CacheExpireHours => _cacheExpireHours;
    public int MaxCacheEntries => _maxCacheEntries;
    public bool EnableDebugLog => _enableDebugLog;
    public bool LogRequestDetails => _logRequestDetails;
    public bool LogResponseDetails => _logResponseDetails;
    public bool LogPerformanceStats => _logPerformanceStats;
    public bool ValidateSSL => _validateSSL;
    public string UserAgent => _userAgent;
    public int MaxRedirects => _maxRedirects;
    public int MaxConcurrentRequests => _maxConcurrentRequests;
    public bool EnableHttp2 => _enableHttp2;
    public bool EnableCompression => _enableCompression;
    public List<HeaderPair> DefaultHeaders => _defaultHeaders;
    public NetworkEnvironment Environment => _environment;

    /// <summary>The overrides of the environment in use; any value outside the enumeration selects production.</summary>
    public EnvironmentConfig GetCurrentEnvironmentConfig() => _environment switch
    {
        NetworkEnvironment.Testing => _testingConfig,
        NetworkEnvironment.Development => _developmentConfig,
        _ => _productionConfig,
    };

    public void SetEnvironment(NetworkEnvironment environment) => _environment = environment;
    public void SetBaseUrl(string url) => _baseUrl = url;
    public void SetApiEntryUrl(string apiEntryUrl) => _apiEntryUrl = apiEntryUrl;
    public void SetResourceBaseUrl(string resourceBaseUrl) => _resourceBaseUrl = resourceBaseUrl;
    public void SetApiResponseCacheEnabled(bool enabled) => _enableApiResponseCache = enabled;
    public void SetImageResourceCacheEnabled(bool enabled) => _enableImageResourceCache = enabled;
    public void SetCacheEnabled(bool enabled) => _enableCache = enabled;

    /// <summary>
    /// Points the environment in use at <paramref name="serverUrl"/> for both the API and the
    /// images: the launcher calls it on the loaded settings when the server's address is only known
    /// at run time (the embedded server's port, a server named on the command line).
    /// </summary>
    public void UseServer(string serverUrl)
    {
        var environment = GetCurrentEnvironmentConfig();
        environment.baseUrl = serverUrl;
        environment.resourceBaseUrl = serverUrl;
    }

    /// <summary>The base URL and the entry path joined by exactly one slash, with no slash at the end.</summary>
    public string GetApiBasePath()
    {
        var basePart = (BaseUrl ?? "").TrimEnd('/');
        var entry = TrimSlashes(_apiEntryUrl);
        if (basePart.Length == 0) return entry;
        return entry.Length == 0 ? basePart : basePart + "/" + entry;
    }

    /// <summary>The entry path without leading and trailing slashes; report URLs are built with it.</summary>
    public static string TrimSlashes(string? path) => (path ?? "").Trim('/');

    /// <summary>Checks the settings' own base URL, time-out and retry count; the first failure's message is returned.</summary>
    public bool ValidateConfig(out string errorMessage)
    {
        errorMessage = "";
        if (string.IsNullOrEmpty(_baseUrl)) errorMessage = "基础URL不能为空";
        else if (!Uri.TryCreate(_baseUrl, UriKind.Absolute, out _)) errorMessage = "基础URL格式无效";
        else if (_requestTimeoutSeconds <= 0) errorMessage = "请求超时时间必须大于0";
        else if (_maxRetryCount < 0) errorMessage = "重试次数不能为负数";
        return errorMessage.Length == 0;
    }

    /// <summary>Restores the URLs, time-outs, retry, cache and log defaults; the environment and its overrides stay.</summary>
    public void ResetToDefaults()
    {
        _baseUrl = PlaceholderBaseUrl;
        _resourceBaseUrl = PlaceholderResourceBaseUrl;
        _requestTimeoutSeconds = 30;
        _connectTimeoutSeconds = 15;
        _downloadTimeoutSeconds = 60;
        _maxRetryCount = 3;
        _retryDelaySeconds = 1.0f;
        _retryDelayMultiplier = 2.0f;
        _enableCache = _enableApiResponseCache = _enableImageResourceCache = true;
        _cacheMaxSizeMB = 10;
        _cacheExpireHours = 24;
        _enableDebugLog = true;
        _validateSSL = true;
        _userAgent = DefaultUserAgent;
        _defaultHeaders.Clear();
    }

    /// <summary>Writes a summary of the settings in use as one info entry.</summary>
    public void PrintConfigInfo() => Pellivar.Engine.Logging.Log.Info(DescribeConfig());

    internal string DescribeConfig()
    {
        var text = new StringBuilder();
        text.Append("=== NetworkConfig 配置信息 ===\n");
        text.Append("环境: ").Append(_environment).Append('\n');
        text.Append("基础URL: ").Append(BaseUrl).Append('\n');
        text.Append("API入口: ").Append(_apiEntryUrl).Append('\n');
        text.Append("完整API路径: ").Append(GetApiBasePath()).Append('\n');
        text.Append("资源BaseUrl: ").Append(ResourceBaseUrl).Append('\n');
        text.Append("请求超时: ").Append(_requestTimeoutSeconds).Append("s\n");
        text.Append("重试次数: ").Append(_maxRetryCount).Append('\n');
        text.Append("缓存总开关: ").Append(_enableCache).Append('\n');
        text.Append("API响应缓存: ").Append(EnableApiResponseCache).Append('\n');
        text.Append("图片资源缓存: ").Append(EnableImageResourceCache).Append('\n');
        text.Append("调试日志: ").Append(_enableDebugLog);
        return text.ToString();
    }
}
