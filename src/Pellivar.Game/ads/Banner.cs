using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Ads;

/// <summary>Sizes the UI strip behind the banner to the screen width when it starts, and keeps it across scene loads. Main thread.</summary>
public sealed class Banner : MonoBehaviour
{
    private RectTransform? banner;

    public override void Start()
    {
        DontDestroyOnLoad(gameObject);
        banner = transform as RectTransform;
        adjustBannerSize();
    }

    /// <summary>Screen width + 640 wide and a sixth and a bit of the width (truncated) + 25 high, in UI units.</summary>
    public void adjustBannerSize()
    {
        if (banner is not null) banner.sizeDelta = StripSize(Screen.width);
    }

    public static Vector2 StripSize(int screenWidth) => new(screenWidth + 640, (int)(screenWidth / 6.4f) + 25);
}
