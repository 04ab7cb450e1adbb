using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Physics;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// The balls the multiplier gates make, kept for another life when a gate takes one out of play,
/// so a crowd that is thinned and grown again makes no new objects. A kept ball waits switched off
/// at the scene's root. At most <see cref="Cap"/> balls are ever made. Main thread only.
/// </summary>
public sealed class BallPool(int cap)
{
    private readonly Dictionary<(GameObject Template, int Skin), Stack<GameObject>> _idle = [];
    private readonly Dictionary<GameObject, Origin> _origins = [];

    // The life of each ball made, by its number: what a crowd's per-frame checks read instead of the lookup by ball.
    private readonly List<int> _lives = [];

    private record struct Origin(GameObject Template, int Skin, int Number, bool Kept);

    /// <summary>Most balls that are ever made; past it <see cref="Take"/> gives none.</summary>
    public int Cap { get; } = cap;

    /// <summary>Balls made so far, in play or kept.</summary>
    public int Made => _origins.Count;

    /// <summary>Balls handed out so far, new and kept ones.</summary>
    public int Taken { get; private set; }

    /// <summary>Balls waiting for another life.</summary>
    public int Idle { get; private set; }

    /// <summary>
    /// A ball of <paramref name="template"/> (worn with <paramref name="skin"/> by the caller) at
    /// <paramref name="at"/>, upright, at the template's scale, still and switched on: a kept one
    /// if there is one, else a new copy; none once <see cref="Cap"/> balls have been made.
    /// </summary>
    public GameObject? Take(GameObject template, int skin, Vector3 at)
    {
        var kept = _idle.GetValueOrDefault((template, skin));
        while (kept is { Count: > 0 })
        {
            var ball = kept.Pop();
            Idle--;
            if (!EngineObject.IsAlive(ball)) continue;
            var origin = _origins[ball];
            _origins[ball] = origin with { Kept = false };
            _lives[origin.Number]++;
            Revive(ball, template, at);
            Taken++;
            return ball;
        }
        if (Made >= Cap) return null;
        var made = EngineObject.Instantiate(template, at, Quaternion.Identity);
        Register(made, template, skin);
        Taken++;
        return made;
    }

    /// <summary>
    /// Makes <paramref name="count"/> balls of <paramref name="template"/> ahead and keeps them, so that
    /// a big crowd later costs no copying while it grows; stops at <see cref="Cap"/>.
    /// </summary>
    public void Warm(GameObject template, int skin, int count)
    {
        for (var i = 0; i < count && Made < Cap; i++)
        {
            var ball = EngineObject.Instantiate(template, template.transform.position, Quaternion.Identity);
            Register(ball, template, skin);
            Return(ball);
        }
    }

    /// <summary>Takes a ball out of play and keeps it; false (and nothing done) for a ball this pool did not make.</summary>
    public bool Return(GameObject ball)
    {
        if (!_origins.TryGetValue(ball, out var origin) || !EngineObject.IsAlive(ball)) return false;
        if (origin.Kept) return true;
        _origins[ball] = origin with { Kept = true };
        ball.transform.SetParent(null);
        ball.SetActive(false);
        if (!_idle.TryGetValue((origin.Template, origin.Skin), out var kept)) _idle[(origin.Template, origin.Skin)] = kept = new Stack<GameObject>();
        kept.Push(ball);
        Idle++;
        return true;
    }

    /// <summary>
    /// The life the ball is in now; a new one begins each time the ball is taken again, so that work
    /// started for one life (a growing scale, a damping to lift) leaves the next alone. A ball this
    /// pool did not make has one life, which never ends.
    /// </summary>
    public BallLife LifeOf(GameObject ball) =>
        _origins.TryGetValue(ball, out var origin) ? new BallLife(this, origin.Number, _lives[origin.Number]) : new BallLife(this, -1, -1);

    /// <summary>True while the ball of <paramref name="life"/> has not been taken again since, by this pool; cheap enough for every frame.</summary>
    public bool IsCurrent(BallLife life) => life.Pool == this && (life.Number < 0 || _lives[life.Number] == life.Life);

    private void Register(GameObject ball, GameObject template, int skin)
    {
        _origins[ball] = new Origin(template, skin, _lives.Count, false);
        _lives.Add(0);
    }

    private static void Revive(GameObject ball, GameObject template, Vector3 at)
    {
        ball.name = template.name;
        var t = ball.transform;
        t.position = at;
        t.rotation = Quaternion.Identity;
        if (ball.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        // Switched on as a point and given its size after: the simulation finds its neighbours in its
        // next step, on its threads, instead of pair by pair as the ball is put in, deep in a crowd.
        t.localScale = Vector3.Zero;
        ball.SetActive(true);
        t.localScale = template.transform.localScale;
    }
}

/// <summary>One life of a ball of <see cref="Pool"/>, as <see cref="BallPool.LifeOf"/> gave it.</summary>
public readonly record struct BallLife(BallPool Pool, int Number, int Life);
