using System.Text.Json.Nodes;
using Pellivar.Engine.Rendering;

namespace CrossPromotion.Network;

/// <summary>Entry points kept for earlier callers; they give no answer back. Main thread.</summary>
public sealed partial class HttpManager
{
    private const string LegacyWarning = "使用了向后兼容的方法，建议迁移到新的API";

    /// <summary>Runs the GET and gives no answer, whatever the outcome.</summary>
    public async Task<IncomingResponse?> SendGetRequestAsync(string endpoint)
    {
        await Legacy("旧版GET请求", () => GetAsync(endpoint), warn: true);
        return null;
    }

    /// <summary>Runs the POST of <paramref name="postData"/>'s text and gives no answer, whatever the outcome.</summary>
    public async Task<IncomingResponse?> SendPostRequestAsync(string endpoint, JsonNode? postData)
    {
        await Legacy("旧版POST请求", () => PostAsync(endpoint, postData?.ToJsonString(), null), warn: true);
        return null;
    }

    /// <summary>The image, or a blank one-pixel texture when it cannot be had.</summary>
    public async Task<Texture2D> DownloadImage(string filePath)
    {
        Texture2D? texture = null;
        await Legacy("旧版图片下载", async () => texture = (await DownloadImageAsync(filePath, true)).Data, warn: false);
        return texture ?? new Texture2D(1, 1);
    }

    public IncomingResponse? CreateMockResponse(string data, int statusCode, bool isSuccess, string message)
    {
        LogWarning(LegacyWarning);
        return null;
    }

    private async Task Legacy(string label, Func<Task> work, bool warn)
    {
        try
        {
            await work();
            if (warn) LogWarning(LegacyWarning);
        }
        catch (OperationCanceledException)
        {
            LogInfo(label + "已取消");
            if (warn) LogWarning(LegacyWarning);
        }
        catch (Exception e)
        {
            LogError(label + "异常: " + e.Message);
            if (warn) LogWarning(LegacyWarning);
        }
    }
}
