using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Tells how long the balls still in play have been at rest: none of them has moved more than
/// <see cref="MeaningfulMove"/> (in the course's own frame, so a turning course does not count as
/// movement) from where it lay when the rest began, no ball has arrived in the container and none
/// has joined or left play. A crowd stuck on a chain that can no longer open, trapped beside a
/// stopped platform or piled on a full container rests; balls rolling on do not. Sampled by the
/// container every frame, on the main thread.
/// </summary>
public sealed class CrowdStall
{
    /// <summary>Distance in world units (more than a ball's width) a ball must travel to count as moving.</summary>
    public const float MeaningfulMove = 0.5f;

    private readonly Dictionary<GameObject, Vector3> _restingAt = [];
    private int _containerCount = -1;
    private int _headCount = -1;
    private float _since;
    private float _progressSince;

    /// <summary>Game seconds the crowd has been at rest; 0 while it moves.</summary>
    public float RestingFor { get; private set; }

    /// <summary>
    /// Game seconds in which, moving or not, the crowd got nowhere: no ball arrived in the container
    /// and no gate changed the head count (a crowd rocked to and fro on a chain that cannot open).
    /// </summary>
    public float WithoutProgressFor { get; private set; }

    /// <summary>Makes room for <paramref name="balls"/> balls in play, so that sampling a grown crowd allocates nothing.</summary>
    public void Reserve(int balls) => _restingAt.EnsureCapacity(balls);

    /// <summary>
    /// Looks at the balls in play (positions in the course frame), the container's ball count and
    /// the head count at game time <paramref name="now"/>.
    /// </summary>
    public void Sample(float now, IReadOnlyList<(GameObject Ball, Vector3 Position)> inPlay, int containerCount, int headCount)
    {
        var progress = containerCount != _containerCount || headCount != _headCount;
        if (progress) _progressSince = now;
        if (progress || inPlay.Count != _restingAt.Count || AnyMoved(inPlay))
        {
            _containerCount = containerCount;
            _headCount = headCount;
            _restingAt.Clear();
            for (var i = 0; i < inPlay.Count; i++) _restingAt[inPlay[i].Ball] = inPlay[i].Position;
            _since = now;
        }
        RestingFor = now - _since;
        WithoutProgressFor = now - _progressSince;
    }

    // Walked by index: a query over the list would allocate on every sample.
    private bool AnyMoved(IReadOnlyList<(GameObject Ball, Vector3 Position)> inPlay)
    {
        for (var i = 0; i < inPlay.Count; i++)
        {
            var (ball, position) = inPlay[i];
            if (!_restingAt.TryGetValue(ball, out var at) || Vector3.DistanceSquared(at, position) > MeaningfulMove * MeaningfulMove) return true;
        }
        return false;
    }
}
