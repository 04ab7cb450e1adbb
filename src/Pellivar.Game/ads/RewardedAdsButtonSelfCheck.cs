/*
 * Copies the live ad manager's rewarded-advert readiness to a button, once at start and then from
 * a timer summed in Update.
 */
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Ads;

/// <summary>Keeps a rewarded-advert button pressable only while a rewarded advert is ready, checking every two seconds. Main thread.</summary>
public sealed class RewardedAdsButtonSelfCheck : MonoBehaviour
{
    private const float _adButtonInteractCheckTimeThreshold = 2.0f;

    public Button? _adButton;

    private float _adButtonInteractCheckTime;

    public override void Start()
    {
        // A button already assigned wins over the one on this object.
        _adButton ??= GetComponent<Button>();
        CheckRewardedAds();
    }

    public override void Update()
    {
        if (_adButton is null)
        {
            Log.Warning("_adButton not detected.");
            return;
        }
        _adButtonInteractCheckTime += Time.deltaTime;
        // Exactly 2.0 still waits: with 0.5-second frames the check runs at 2.5.
        if (_adButtonInteractCheckTime <= _adButtonInteractCheckTimeThreshold) return;
        _adButtonInteractCheckTime = 0f;
        CheckRewardedAds();
    }

    public void CheckRewardedAds()
    {
        // Start can arrive here without a button; Update returns earlier.
        if (_adButton is not null) _adButton.interactable = RewardReadiness.IsReady();
    }
}
