using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Tweening;

/// <summary>Tween tests step quarter-second frames: they add up exactly, so timeline boundaries fall on frames.</summary>
public abstract class TweenTest : EngineTest
{
    protected const float Quarter = 0.25f;

    protected TweenTest() => Time.fixedDeltaTime = Quarter;

    /// <summary>A float for a tween to drive, and to be its target.</summary>
    protected sealed class Box
    {
        public float Value;
    }
}
