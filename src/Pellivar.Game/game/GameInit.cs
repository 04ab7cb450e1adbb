using System.Collections;
using Pellivar.Engine.Core;
using Pellivar.Engine.Scenes;
using Pellivar.Engine.Timing;
using Pellivar.Game.Ads;
using Pellivar.Platform.GameAnalytics;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The boot scene's root component: loads the first level scene in the background and lets it in
/// once the loading bar has finished or <see cref="ForceEnterGameCd"/> seconds have passed,
/// whichever comes first, and not before the load has read the scene. Main thread only.
/// </summary>
public sealed class GameInit : MonoBehaviour
{
    /// <summary>Build index of the first level scene, which every boot opens.</summary>
    public const int FirstLevelIndex = 1;

    public float ForceEnterGameCd = 5f;
    public bool isNext;

    public override void Awake()
    {
        GameAnalyticsSdk.Initialize();
        Application.targetFrameRate = 60;
    }

    public override void Start()
    {
        Invoke(nameof(DestroyAd), ForceEnterGameCd);
        StartCoroutine(LoadSceneAsync());
    }

    /// <summary>The first level may be shown; the launch app-open advert is no longer wanted. Repeatable.</summary>
    public void LoadNext()
    {
        isNext = true;
        BaseAdsManager.INSTANCE?.NotShowOpenAd();
    }

    /// <summary>Run by name when the boot timer ends.</summary>
    public void DestroyAd() => LoadNext();

    /// <summary>The background load of the first level; polls it once per frame and allows the switch when both sides are ready.</summary>
    public IEnumerator LoadSceneAsync()
    {
        var load = SceneManager.LoadSceneAsync(FirstLevelIndex);
        load.allowSceneActivation = false;
        while (!load.isDone)
        {
            if (load.progress >= 0.9f && isNext) load.allowSceneActivation = true;
            yield return null;
        }
    }
}
