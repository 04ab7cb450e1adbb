using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Ads;

/// <summary>
/// On a rewarded-advert button: disabled at start, then pressable only while a rewarded advert is
/// ready, checked on every 91st frame. Main thread.
/// </summary>
public sealed class RewardReady : MonoBehaviour
{
    /// <summary>Frames counted before each check.</summary>
    public const int CheckEveryFrames = 90;

    private int count;

    public override void Start() => SetInteractable(false);

    public override void Update()
    {
        if (count < CheckEveryFrames)
        {
            count++;
            return;
        }
        count = 0;
        SetInteractable(RewardReadiness.IsReady());
    }

    private void SetInteractable(bool interactable)
    {
        if (GetComponent<Button>() is { } button) button.interactable = interactable;
    }
}
