using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Platform.Mediation;

namespace Pellivar.Game.Ads;

/// <summary>
/// Starts the mediation SDK for the mediation back-end on the same object, with the key that
/// back-end holds, and hands the SDK's initialised notification to its start-up handler. The
/// back-end's own start-up starts nothing, so this sits beside it only where the mediation
/// back-end is meant to be live. Main thread, on creation, after the back-end's own creation.
/// </summary>
public sealed class MediationSdkStarter : MonoBehaviour
{
    public override void Awake()
    {
        var backEnd = GetComponent<MAXAdsManager>();
        if (backEnd is null || BaseAdsManager.INSTANCE != backEnd)
        {
            Log.Warning("mediation SDK not started: the mediation back-end on this object is not the live ad manager");
            return;
        }
        MediationSdk.Initialized += backEnd.HandleSdkInitialized;
        MediationSdk.SetSdkKey(backEnd.SDK_KEY_STR);
        MediationSdk.InitializeSdk();
    }
}
