using System.Text.Json;
using System.Text.Json.Nodes;
using CrossPromotion.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;

namespace CrossPromotion.Network;

/// <summary>
/// The five calls the cross-promotion library makes to its server: the area information, the
/// game list of a display style, the entry icon, and the click and gift reports. Answers are
/// JSON envelopes whose member "object" carries the payload. Main thread; holds no state.
/// </summary>
public sealed class HttpHandler : CP_MonoSingleton<HttpHandler>
{
    private const string AreaInfoEndpoint = "areaInfo/appInfo";
    private const string GameListEndpoint = "gameInfo/list?style={0}&uid={1}";
    private const string GameIconEndpoint = "gameIcon/view";
    private const string GameClickPath = "report/gameClick";
    private const string GiftGetPath = "report/giftGet";

    /// <summary>The area information, or none when the request failed. A malformed answer throws <see cref="JsonException"/>.</summary>
    public async Task<AppHostAndInfo?> GetReportDomain()
    {
        var result = await HttpManager.Instance.GetAsync(AreaInfoEndpoint);
        if (!result.IsSuccess) return null;
        return ApiJson.ReadAreaInfo(result.Data!);
    }

    /// <summary>The promoted games for <paramref name="style"/>; empty when the request failed. A malformed answer throws <see cref="JsonException"/>.</summary>
    public async Task<List<GameInfo>> GetCurrentDisplayAppList(CrossPromotionShowType style)
    {
        Log.Info($"[HttpHandler] 开始获取当前显示的app列表, 样式: {style}");
        var endpoint = string.Format(GameListEndpoint, style, CrossPromotionCore.Instance.Uid);
        var result = await HttpManager.Instance.GetAsync(endpoint);
        return result.IsSuccess ? ApiJson.ReadGameList(result.Data!) : [];
    }

    /// <summary>The entry icon, or none when either request failed. A malformed answer throws <see cref="JsonException"/>.</summary>
    public async Task<Texture2D?> GetGameIcon()
    {
        var result = await HttpManager.Instance.GetAsync(GameIconEndpoint);
        if (!result.IsSuccess || ApiJson.ReadIconLocation(result.Data!) is not { } location) return null;
        var image = await HttpManager.Instance.DownloadImageAsync(location, true);
        return image.IsSuccess ? image.Data : null;
    }

    /// <summary>Reports a click on a promoted game; false without sending while reports are not allowed.</summary>
    public async Task<bool> ClickGame(string gamePkgName)
    {
        var core = CrossPromotionCore.Instance;
        if (!core.CanReport) return false;
        var uid = core.Uid;
        var body = new JsonObject { ["gamePkgName"] = gamePkgName, ["uid"] = uid };
        var url = ReportUrl(core, GameClickPath);
        if (url is null) return false;
        Log.Info("[CrossPromotion] 游戏点击上报url: " + url + ", 上报包名: " + gamePkgName + ", 上报uid: " + uid);
        return (await HttpManager.Instance.PostAsync(url, body)).IsSuccess;
    }

    /// <summary>Reports a claimed install gift; false without sending while reports are not allowed.</summary>
    public async Task<bool> ClickGiftGet(string gamePkgName)
    {
        var core = CrossPromotionCore.Instance;
        if (!core.CanReport) return false;
        var body = new JsonObject { ["gamePkgName"] = gamePkgName };
        var url = ReportUrl(core, GiftGetPath);
        if (url is null) return false;
        Log.Info("[CrossPromotion] 领取礼包上报url: " + url + ", 上报包名: " + gamePkgName);
        return (await HttpManager.Instance.PostAsync(url, body)).IsSuccess;
    }

    // Report domain, entry path and report path joined by one slash each; none (with a warning)
    // when there is no report domain, since a report without a host can only fail.
    private static string? ReportUrl(CrossPromotionCore core, string path)
    {
        var domain = core.ReportDomain.TrimEnd('/');
        if (domain.Length == 0)
        {
            Log.Warning("[CrossPromotion] 上报域名为空，不发送上报: " + path);
            return null;
        }
        var entry = NetworkConfig.TrimSlashes(HttpManager.Instance.Config?.ApiEntryUrl);
        return entry.Length == 0 ? domain + "/" + path : domain + "/" + entry + "/" + path;
    }
}
