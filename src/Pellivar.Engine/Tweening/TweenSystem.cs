using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tweening;

/// <summary>
/// Plays every tween that plays by itself, once per frame after the late updates, on the main
/// thread. Tweens created during that pass (from callbacks) first move in the next frame. A tween
/// whose callback or setter throws is logged and killed; the others carry on.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    public int Order => SystemOrder.Tweens;

    private static readonly Predicate<Tween> IsDone = static t => !t.isActive || t.parent is not null;
    private readonly List<Tween> _tweens = new(64);

    /// <summary>Tweens that play by themselves and have not ended (paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.isActive && t.parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>The root tweens still alive; callers must not keep the list.</summary>
    internal List<Tween> Live => _tweens;

    public void AfterLateUpdate()
    {
        var scaled = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.isActive || tween.parent is not null) continue;
            try
            {
                tween.Advance(tween.isUnscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, "tween stopped");
                tween.Abandon();
            }
        }
        _tweens.RemoveAll(IsDone);
    }

    public void Shutdown() => _tweens.Clear();
}
