/*
 * Answers ray queries by gathering hits into one list: CollectHits asks the simulation's tree for
 * candidates, casts against their shapes, tests the triggers if the settings ask for it, and
 * sorts. RaycastNearest then reads the first entry and RaycastAll copies them all. The candidate
 * and hit lists are fields that each query clears and refills, so two queries must not overlap.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pellivar.Engine.Physics;

// Ray queries against the bodies' shapes and the triggers, as of the last step.
public sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> _rayCandidates = [];
    private readonly List<RaycastHit> _rayHits = [];

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => _shapeOwners.TryGetValue(shapeId, out collider!);

    internal bool RaycastNearest(Ray ray, float maxDistance, out RaycastHit hit)
    {
        CollectHits(ray, maxDistance);
        hit = default;
        if (_rayHits.Count == 0) return false;
        hit = _rayHits[0];
        return true;
    }

    internal RaycastHit[] RaycastAll(Ray ray, float maxDistance)
    {
        CollectHits(ray, maxDistance);
        // Copied, because the next query clears the shared list.
        return [.. _rayHits];
    }

    // One hit per collider (the nearest of its shapes), sorted by distance, then by registration order.
    private void CollectHits(Ray ray, float maxDistance)
    {
        // NaN needs its own test since NaN < 0 is false; zero and infinity pass.
        if (float.IsNaN(maxDistance) || maxDistance < 0) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "a ray's length must not be negative");
        _rayHits.Clear();
        _rayCandidates.Clear();
        var origin = PhysicsConvert.ToJ(ray.origin);
        var direction = PhysicsConvert.ToJ(ray.direction);
        _world.DynamicTree.Query(_rayCandidates, origin, direction);
        foreach (var proxy in _rayCandidates)
        {
            if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) continue;
            if (!CastAt(shape, origin, direction, out var normal, out var lambda)) continue;
            // A ray that starts inside a shape does not hit it.
            if (lambda > maxDistance || (lambda <= 0 && normal.LengthSquared() == 0)) continue;
            // lambda counts lengths of the direction vector, so it equals a world distance only
            // when that vector has unit length.
            AddHit(new RaycastHit(collider, ray.GetPoint(lambda), PhysicsConvert.ToNumerics(normal), lambda));
        }
        if (_settings.QueriesHitTriggers)
            foreach (var trigger in _triggers.Triggers)
            {
                var t = trigger.transform;
                // Built from the transform's present pose and scale, so a trigger moved since the
                // last step is hit where it is now.
                var volume = trigger.BuildTriggerVolume(t.lossyScale);
                var rotation = t.rotation;
                var placed = new PlacedVolume(trigger, volume, t.position + System.Numerics.Vector3.Transform(volume.Center, rotation), rotation, volume.BoundingRadius);
                if (VolumeMath.RayHit(placed, ray, out var distance, out var normal) && distance <= maxDistance)
                    AddHit(new RaycastHit(trigger, ray.GetPoint(distance), normal, distance));
            }
        _rayHits.Sort(static (a, b) =>
        {
            // Hits at distance 2 on colliders 7 and 4 come out as 4, then 7; List.Sort is
            // unstable, so ties need the id.
            var c = a.distance.CompareTo(b.distance);
            return c != 0 ? c : a.collider.Id.CompareTo(b.collider.Id);
        });
    }

    private static bool CastAt(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (shape is not TriangleShape triangle) return shape.RayCast(origin, direction, out normal, out lambda);
        // The library's own triangle cast misses; the general convex cast is used, keeping only front faces as contacts do.
        var body = shape.RigidBody;
        var orientation = body.Orientation;
        var position = body.Position;
        var face = JVector.Transform(triangle.Mesh.Indices[triangle.Index].Normal, orientation);
        // A face normal (0, 1, 0) and direction (0, -1, 0) give -1 and go on to the cast; an
        // edge-on or back face is rejected first.
        if (JVector.Dot(face, direction) >= 0 || !NarrowPhase.RayCast(triangle, orientation, position, origin, direction, out lambda, out normal))
        {
            normal = JVector.Zero;
            lambda = float.PositiveInfinity;
            return false;
        }
        return true;
    }

    private void AddHit(RaycastHit hit)
    {
        // Triangles of one mesh hit at 5, then 3, leave a single entry at 3.
        for (var i = 0; i < _rayHits.Count; i++)
        {
            if (_rayHits[i].collider != hit.collider) continue;
            if (hit.distance < _rayHits[i].distance) _rayHits[i] = hit;
            return;
        }
        _rayHits.Add(hit);
    }
}
