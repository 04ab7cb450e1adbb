using System.Collections;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Routines;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Ads;

/// <summary>
/// The forced-interstitial countdown (a five-second panel before each period ends, then an
/// interstitial, then the next period) and the idle timer. Both count game time on the main thread.
/// </summary>
public sealed partial class MAXAdsManager
{
    /// <summary>Seconds before the end of a period at which the countdown panel appears.</summary>
    private const float CountdownSeconds = 5f;

    private bool _startTouchInterstitialAds;
    private float _touchInterstitialTimer;
    private bool crunning;
    private bool resetforce;
    private Coroutine? forceInter;
    private GameObject? countDown;

    /// <summary>Whether a forced countdown is running.</summary>
    public bool ForceCountdownRunning => crunning;

    /// <summary>Whether the forced countdown is enabled (it restarts after a rewarded request).</summary>
    public bool ForceCountdownEnabled => resetforce;

    /// <summary>The countdown panel: the first child of the scene object "CountDown"; none when the scene has no such object.</summary>
    public GameObject? CountDownPanel => countDown;

    private void GetCountDown()
    {
        var holder = GameObject.Find("CountDown");
        countDown = holder is not null && holder.transform.childCount > 0 ? holder.transform.GetChild(0).gameObject : null;
        if (countDown is null) Log.Warning("no \"CountDown\" object with a panel in the scene; the forced countdown runs without it");
    }

    /// <summary>Starts the forced countdown and enables it, unless one is running.</summary>
    public override void ShowForceInterstitial()
    {
        if (crunning) return;
        resetforce = true;
        forceInter = StartCoroutine(ForceInterTimer());
    }

    /// <summary>Stops the forced countdown and disables it.</summary>
    public override void StopForceInterstitial()
    {
        crunning = false;
        resetforce = false;
        StopCountdown();
    }

    /// <summary>Stops the running countdown for a rewarded advert; an enabled countdown stays enabled.</summary>
    public void StopForceInterstitialByReward()
    {
        crunning = false;
        StopCountdown();
    }

    private void StopCountdown()
    {
        StopCoroutine(forceInter);
        countDown?.SetActive(false);
    }

    /// <summary>
    /// One period of <see cref="BaseAdsManager.FORCE_ADS"/> seconds: the panel counts the last five
    /// down; just before the end the interstitial shows and a fresh period starts, while this one
    /// runs on silently to its end.
    /// </summary>
    private IEnumerator ForceInterTimer()
    {
        Log.Info("Force Start");
        Log.Info(Plain(FORCE_ADS));
        var t = 0f;
        crunning = true;
        var panelShown = false;
        var advertShown = false;
        while (t < FORCE_ADS)
        {
            t += Time.deltaTime;
            if (!advertShown) DebugPanel()?.updateForceTimeInterval(t);
            var inCountdown = t > FORCE_ADS - CountdownSeconds;
            if (inCountdown && !panelShown)
            {
                panelShown = true;
                countDown?.SetActive(true);
            }
            if (inCountdown && !advertShown) ShowRemaining(FORCE_ADS - t);
            if (!advertShown && t > FORCE_ADS - 0.1f)
            {
                advertShown = true;
                countDown?.SetActive(false);
                crunning = false;
                ShowInterstitial();
                _loopInterstitialTimer = 0f;
                ShowForceInterstitial();
                yield return null;
            }
            yield return null;
        }
        yield return null;
    }

    private void ShowRemaining(float remaining)
    {
        if (countDown is null) return;
        var panel = countDown.transform;
        if (panel.childCount > 0 && panel.GetChild(0).GetComponent<Image>() is { } fill) fill.fillAmount = 1f - remaining / CountdownSeconds;
        if (panel.childCount > 1 && panel.GetChild(1).childCount > 1 && panel.GetChild(1).GetChild(1).GetComponent<Text>() is { } label)
            label.text = Plain(MathF.Ceiling(remaining));
    }

    public void StartTouchInterstitial()
    {
        _touchInterstitialTimer = 0f;
        _startTouchInterstitialAds = true;
    }

    public void ResetTouchInterstitial() => _touchInterstitialTimer = 0f;

    /// <summary>
    /// Main thread, once per frame when driven: counts time without a touch; past <see cref="BaseAdsManager.AFK_ADS"/>
    /// it restarts the loop timer and the panel's interstitial clock. It shows no advert.
    /// </summary>
    public void ProcessTouchInterstitial()
    {
        if (!_startTouchInterstitialAds) return;
        _touchInterstitialTimer += Time.deltaTime;
        DebugPanel()?.updateAFKTimeInterval(_touchInterstitialTimer);
        if (Input.GetMouseButton(0) || Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0)) _touchInterstitialTimer = 0f;
        if (_touchInterstitialTimer <= AFK_ADS) return;
        _touchInterstitialTimer = 0f;
        _loopInterstitialTimer = 0f;
        DebugPanel()?.setInterTime();
    }
}
