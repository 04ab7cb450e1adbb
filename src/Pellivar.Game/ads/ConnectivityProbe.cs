using System.Collections;
using Pellivar.Engine.Logging;

namespace Pellivar.Game.Ads;

/// <summary>
/// Asks a web site's root page with an HTTP HEAD request whether the network is reachable. Only
/// http and https addresses are asked; anything else counts as unreachable.
/// </summary>
public static class ConnectivityProbe
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    /// <summary>A routine the engine runs once per frame; it ends by handing <paramref name="syncResult"/> true for a 200 answer, else false.</summary>
    public static IEnumerator Check(string address, Action<bool> syncResult)
    {
        var request = HeadAsync(address);
        while (!request.IsCompleted) yield return null;
        syncResult(request.Result);
    }

    private static async Task<bool> HeadAsync(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"connectivity check: \"{address}\" is not an http or https address; counted as offline");
            return false;
        }
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await Client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            return response.StatusCode == System.Net.HttpStatusCode.OK;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }
}
