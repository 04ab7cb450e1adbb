using System.Collections;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Ads;

/// <summary>
/// Sits beside the ad back-ends in the boot scene and logs the game-analytics SDK's A/B test
/// identifiers: one second after it is created, and again whenever the remote configuration is
/// updated. It selects nothing; the live back-end is the ad manager created first. Main thread.
/// </summary>
public sealed class SDKSwitcher : MonoBehaviour
{
    /// <summary>Seconds of game time before the first reading.</summary>
    public const float FirstReadingDelay = 1f;

    public string abTestingId = "";
    public string abTestingVariantId = "";

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        GameAnalyticsSdk.OnRemoteConfigsUpdated += OnRemoteConfigsUpdated;
        StartCoroutine(ReadAfterOneSecond());
    }

    public override void OnDestroy() => GameAnalyticsSdk.OnRemoteConfigsUpdated -= OnRemoteConfigsUpdated;

    /// <summary>A routine, once per frame: waits for the remote configuration, then logs both identifiers.</summary>
    public IEnumerator CheckRemoteConfigsReady()
    {
        while (!GameAnalyticsSdk.IsRemoteConfigsReady())
        {
            Log.Info("RemoteConfigsReady aabTestingId: IsNot RemoteConfigsReady");
            yield return null;
        }
        Log.Info("RemoteConfigsReady abTestingId: " + GameAnalyticsSdk.GetABTestingId());
        Log.Info("RemoteConfigsReady abTestingVariantId: " + GameAnalyticsSdk.GetABTestingVariantId());
    }

    private void OnRemoteConfigsUpdated()
    {
        abTestingId = GameAnalyticsSdk.GetABTestingId();
        Log.Info(" Remote abTestingId " + abTestingId);
        abTestingVariantId = GameAnalyticsSdk.GetABTestingVariantId();
        Log.Info("Remote abTestingVariantId " + abTestingVariantId);
    }

    private IEnumerator ReadAfterOneSecond()
    {
        var waited = 0f;
        while (waited < FirstReadingDelay)
        {
            yield return null;
            waited += Time.deltaTime;
        }
        abTestingId = GameAnalyticsSdk.GetABTestingId();
        Log.Info("abTestingId " + abTestingId);
        abTestingVariantId = GameAnalyticsSdk.GetABTestingVariantId();
        Log.Info("abTestingVariantId " + abTestingVariantId);
    }
}
