using System.Diagnostics;
using System.Text.RegularExpressions;
using Pellivar.Engine.Logging;

namespace Pellivar.Platform.Device;

/// <summary>
/// Opens URLs for the game. "market://details?id=PACKAGE" opens the simulated store, and so does a
/// Play store web page of a package (https://play.google.com/store/apps/details?id=PACKAGE), as the
/// store app takes it over on a phone; other http and https links go to the desktop's browser,
/// started directly (no shell) with the URL as one argument. Every other scheme, and any malformed
/// link, is refused with a warning. Main thread.
/// </summary>
public sealed partial class UrlOpener(SimulatedStore store, Action<ProcessStartInfo>? startProcess = null)
{
    private const string MarketPrefix = "market://details?id=";

    private readonly Action<ProcessStartInfo> _startProcess = startProcess ?? (info => Process.Start(info)?.Dispose());

    /// <summary>Opens <paramref name="url"/>; returns whether it was handed on.</summary>
    public bool Open(string url)
    {
        if (url.StartsWith(MarketPrefix, StringComparison.Ordinal))
        {
            var package = url[MarketPrefix.Length..];
            if (!PackageName().IsMatch(package))
            {
                Log.Warning($"URL opener: refused store link with a malformed package name: {url}");
                return false;
            }
            store.Open(package);
            return true;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"URL opener: refused {url}: only market://details?id=, http and https links are opened");
            return false;
        }
        if (StorePagePackage(uri) is { } listed)
        {
            store.Open(listed);
            return true;
        }
        var browser = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(browser) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            _startProcess(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"URL opener: could not start {browser} for {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    // The package of a Play store page whose only query value is a well-formed id; other pages go to the browser.
    private static string? StorePagePackage(Uri uri)
    {
        if (uri.Scheme != Uri.UriSchemeHttps || uri.Host != "play.google.com" || uri.AbsolutePath != "/store/apps/details") return null;
        var query = uri.Query.TrimStart('?');
        if (!query.StartsWith("id=", StringComparison.Ordinal)) return null;
        var package = query[3..];
        return PackageName().IsMatch(package) ? package : null;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*$")]
    private static partial Regex PackageName();
}
