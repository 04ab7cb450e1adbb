using Pellivar.Engine.Core;

namespace Pellivar.Game.Ads;

/// <summary>
/// Receiving end of the ad timing panel: keeps the pacing values the live ad manager hands over.
/// The first one created is <see cref="instance"/>. Main thread only.
/// </summary>
public sealed class DebugManager : MonoBehaviour
{
    public static DebugManager? instance;

    /// <summary>Default reference values, in the order AFK, FORCE, INTER.</summary>
    public float[] defaultValues = [];

    /// <summary>Remote reference values, in the order AFK, FORCE, INTER.</summary>
    public float[] remoteValues = [];

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void initData(float[] data) => defaultValues = [.. data];

    public void initRemoteData(float[] data) => remoteValues = [.. data];
}
