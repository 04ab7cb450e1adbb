using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>Debug report of the container's fill, once the first ball has arrived.</summary>
public sealed class FinalBall : MonoBehaviour
{
    private readonly TextCache<int> _fillLine = new();

    private static readonly EngineLocal<FinalBall?> Live = new();
    public static FinalBall? instance { get => Live.Value; set => Live.Value = value; }

    public int balls;

    public override void Awake()
    {
        if (!IsAlive(instance)) instance = this;
    }

    /// <summary>Runs every frame on the main thread.</summary>
    public override void Update()
    {
        if (FillTriger.instance is { isFillTrig: true }) Log.Info(_fillLine.For(transform.childCount, static n => "my fill" + n));
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
