using System.Globalization;
using Pellivar.Engine.Core;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Ads;

/// <summary>The ad timing panel's frame-rate display: frames per real second, refreshed twice a second. Main thread.</summary>
public sealed class FrameRateLabel : MonoBehaviour
{
    private const float RefreshSeconds = 0.5f;

    private float _elapsed;
    private int _frames;

    public override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        _frames++;
        if (_elapsed < RefreshSeconds) return;
        if (GetComponent<Text>() is { } label) label.text = "FPS " + MathF.Round(_frames / _elapsed).ToString(CultureInfo.InvariantCulture);
        _elapsed = 0f;
        _frames = 0;
    }
}
