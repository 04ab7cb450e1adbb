using System.Text.RegularExpressions;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace CrossPromotion.Utils;

/// <summary>Opens a promoted game's store page or web page. Every operation is class-wide; main thread.</summary>
public sealed partial class UtilsManager : MonoBehaviour
{
    /// <summary>Opens the store page of <paramref name="gamePkgName"/>; a name that is not a package identifier is refused.</summary>
    public static void OpenOutSideMarketUrl(string? gamePkgName)
    {
        if (gamePkgName is null || !PackageName().IsMatch(gamePkgName))
        {
            Log.Warning("[CrossPromotion] 包名无效，不打开商店: " + gamePkgName);
            return;
        }
        Application.OpenURL(GetGamePlayUrl(gamePkgName));
    }

    /// <summary>Opens <paramref name="gameUrl"/>, a web page the server named; only http and https are opened.</summary>
    public static void OpenOutSideWebURL(string? gameUrl)
    {
        if (!Uri.TryCreate(gameUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("[CrossPromotion] 网页链接无效，只打开 http 和 https: " + gameUrl);
            return;
        }
        Application.OpenURL(gameUrl!);
    }

    private static string GetGamePlayUrl(string gamePkgName) => "market://details?id=" + gamePkgName;

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*$")]
    private static partial Regex PackageName();
}
