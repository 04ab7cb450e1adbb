using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Game.Gameplay;

/// <summary>Debug report of the container's fill, once the first ball has arrived.</summary>
public sealed class FinalBall : MonoBehaviour
{
    public static FinalBall? instance;

    public int balls;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>Runs every frame on the main thread.</summary>
    public override void Update()
    {
        if (FillTriger.instance is { isFillTrig: true }) Log.Info("my fill" + transform.childCount);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
