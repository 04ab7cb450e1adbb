using System.Numerics;
using Pellivar.Engine.Core;

namespace Pellivar.Platform.CameraRig;

/// <summary>
/// One camera placement the rig can make live: it follows a target at an offset, smoothed, and
/// may look at another. Each frame the live one is computed in stages (<see cref="CameraStage"/>),
/// extensions hear every stage, and the result goes to the real camera and back to this object's
/// own transform (raw placement, without corrections). Main thread.
/// </summary>
public sealed class VirtualCamera : MonoBehaviour
{
    private static readonly EngineLocal<Rig> Cameras = new(() => new Rig());

    private readonly List<CameraRigExtension> _extensions = [];
    private bool _hasState;

    /// <summary>The target it stands behind; none keeps it where its own object stands.</summary>
    public Transform? follow;

    /// <summary>The target it looks at; none keeps its own object's orientation.</summary>
    public Transform? lookAt;

    /// <summary>The enabled camera with the highest priority is live; ties go to the one enabled last.</summary>
    public int priority = 10;

    /// <summary>Offset from the follow target, in world space.</summary>
    public Vector3 followOffset = new(0, 0, -10);

    /// <summary>Seconds to close about two thirds of the gap to the target; 0 follows exactly.</summary>
    public float damping;

    public float fieldOfView = 60f;

    /// <summary>The state computed in the last frame it was live.</summary>
    public CameraState State { get; private set; }

    internal long ActivationOrder { get; private set; }

    /// <summary>Enabled virtual cameras of the engine, in the order they were enabled.</summary>
    public static IReadOnlyList<VirtualCamera> All => Cameras.Value.Enabled;

    public override void OnEnable()
    {
        var rig = Cameras.Value;
        ActivationOrder = ++rig.Activations;
        if (!rig.Enabled.Contains(this)) rig.Enabled.Add(this);
    }

    public override void OnDisable() => Cameras.Value.Enabled.Remove(this);

    /// <summary>Makes this the latest enabled of its priority, so it wins ties.</summary>
    public void MoveToTopOfPriorityQueue() => ActivationOrder = ++Cameras.Value.Activations;

    public void AddExtension(CameraRigExtension extension)
    {
        if (!_extensions.Contains(extension)) _extensions.Add(extension);
    }

    public void RemoveExtension(CameraRigExtension extension) => _extensions.Remove(extension);

    /// <summary>Jumps to the target at once on the next computation, without smoothing.</summary>
    public void SnapToTarget() => _hasState = false;

    /// <summary>Runs the stages for one frame of <paramref name="deltaTime"/> seconds.</summary>
    internal CameraState Compute(float deltaTime)
    {
        var state = new CameraState(transform.position, transform.rotation, fieldOfView);

        if (follow is not null && EngineObject.IsAlive(follow.gameObject))
        {
            var target = follow.position + followOffset;
            var t = !_hasState || damping <= 0 ? 1f : 1f - MathF.Exp(-deltaTime / damping);
            state.RawPosition = Vector3.Lerp(transform.position, target, t);
        }
        Notify(CameraStage.Position, ref state, deltaTime);

        if (lookAt is not null && EngineObject.IsAlive(lookAt.gameObject))
        {
            var direction = lookAt.position - state.RawPosition;
            if (direction.LengthSquared() > 1e-12f) state.RawOrientation = LookRotation(Vector3.Normalize(direction));
        }
        Notify(CameraStage.Aim, ref state, deltaTime);
        Notify(CameraStage.Noise, ref state, deltaTime);
        Notify(CameraStage.Final, ref state, deltaTime);

        transform.position = state.RawPosition;
        transform.rotation = state.RawOrientation;
        State = state;
        _hasState = true;
        return state;
    }

    private void Notify(CameraStage stage, ref CameraState state, float deltaTime)
    {
        foreach (var extension in _extensions.ToArray())
            if (extension.isActiveAndEnabled) extension.PostPipelineStageCallback(this, stage, ref state, deltaTime);
    }

    /// <summary>A rotation that turns +Z to <paramref name="forward"/> keeping +Y up where it can.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The engine's enabled virtual cameras and the count of enablings that orders them.</summary>
    private sealed class Rig
    {
        public readonly List<VirtualCamera> Enabled = [];
        public long Activations;
    }
}
