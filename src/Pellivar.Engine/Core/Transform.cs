using System.Numerics;
using System.Runtime.CompilerServices;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the object's place in
/// the hierarchy. World values are computed from the parent chain on each read. Main thread only
/// once the object is in a scene: a setter called on another thread is refused. A template's
/// transform (outside every scene) may be built on a loading thread.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The engine whose parent-link generation the cached world pose is checked against.
    private readonly EngineContext _engine = EngineContext.Current;
    // The main thread of the engine whose scene holds the object; 0 outside every scene.
    private int _ownerThread;
    private int _cachedGeneration = -1;
    private int _cachedChainVersion;
    private Matrix4x4 _cachedToWorld;
    private Quaternion _cachedRotation;
    private Matrix4x4? _cachedToLocal;

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int childCount => _children.Count;

    /// <summary>Makes room for <paramref name="children"/> children, so that taking them in later allocates nothing.</summary>
    public void EnsureChildCapacity(int children) => _children.EnsureCapacity(children);

    /// <summary>Grows by one on every change of this transform's own local pose; physics watches it.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>
    /// Grows by one when code sets this transform's position or rotation, not when it is scaled or
    /// reparented with its world pose kept; physics watches it to tell a move from a reparenting.
    /// </summary>
    public int MoveVersion { get; private set; }

    /// <summary>Set on every change of the local pose; whoever reads it clears it.</summary>
    public bool hasChanged { get; set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            CheckThread("Transform.localPosition");
            SetLocalPosition(value);
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            CheckThread("Transform.localRotation");
            SetLocalRotation(value);
        }
    }

    private void SetLocalPosition(Vector3 value)
    {
        _localPosition = value;
        MoveVersion++;
        Touch();
    }

    private void SetLocalRotation(Quaternion value)
    {
        _localRotation = Quaternion.Normalize(value);
        MoveVersion++;
        Touch();
    }

    /// <summary>
    /// Takes the world pose a physics step worked out: the arithmetic of the position and rotation
    /// setters, with one thread check and one version step for both. <paramref name="parentFrame"/>
    /// is the parent's <see cref="ChildFrame"/>, which a pass over many children of one parent
    /// works out once.
    /// </summary>
    internal void SetWorldPoseFromSimulation(Vector3 worldPosition, Quaternion worldRotation, in ChildFrame parentFrame)
    {
        CheckThread("Transform.position");
        TakeWorldPoseFromSimulation(worldPosition, worldRotation, parentFrame);
    }

    /// <summary>
    /// <see cref="SetWorldPoseFromSimulation"/> without the thread check: for the physics pass that
    /// writes back a crowd on worker threads while the main thread, which checked itself, waits.
    /// Only the worker that owns the object's body may call it, and only while no other body of the
    /// pass lies under the object.
    /// </summary>
    internal void TakeWorldPoseFromSimulation(Vector3 worldPosition, Quaternion worldRotation, in ChildFrame parentFrame)
    {
        if (parent is null)
        {
            _localPosition = worldPosition;
            _localRotation = Quaternion.Normalize(worldRotation);
        }
        else
        {
            _localPosition = Vector3.Transform(worldPosition, parentFrame.WorldToLocal);
            _localRotation = Quaternion.Normalize(parentFrame.InverseRotation * worldRotation);
        }
        MoveVersion++;
        Touch();
    }

    /// <summary>What a child needs to turn a world pose into its local one under this transform.</summary>
    internal ChildFrame FrameForChildren => new(worldToLocalMatrix, Quaternion.Inverse(rotation), lossyScale);

    /// <summary>
    /// The same frame as <see cref="FrameForChildren"/>, bit for bit, worked out without filling the
    /// world-pose caches on the way: several worker threads may ask it of one parent at once, as
    /// long as nothing on the parent chain changes meanwhile.
    /// </summary>
    internal ChildFrame ReadFrameForChildren()
    {
        if (IsWorldPoseCached() && _cachedToLocal is { } toLocal) return new(toLocal, Quaternion.Inverse(parent is null ? _localRotation : _cachedRotation), lossyScale);
        var (toWorld, worldRotation) = ReadWorldPose();
        return new(Matrix4x4.Invert(toWorld, out var inverse) ? inverse : Matrix4x4.Identity, Quaternion.Inverse(worldRotation), lossyScale);
    }

    /// <summary>
    /// A mark the physics system leaves on the objects whose pose it writes back after a step, so
    /// that a body found under one of them waits for it; the system alone reads and writes it.
    /// </summary>
    internal int PhysicsWriteMark;

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            CheckThread("Transform.localScale");
            _localScale = value;
            Touch();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world, in the row-vector convention of System.Numerics (v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            RefreshWorldPose();
            return _cachedToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            RefreshWorldPose();
            _cachedToLocal ??= Matrix4x4.Invert(_cachedToWorld, out var inv) ? inv : Matrix4x4.Identity;
            return _cachedToLocal.Value;
        }
    }

    public Vector3 position
    {
        get => parent is null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set
        {
            CheckThread("Transform.position");
            SetLocalPosition(parent is null ? value : Vector3.Transform(value, parent.worldToLocalMatrix));
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (parent is null) return _localRotation;
            RefreshWorldPose();
            return _cachedRotation;
        }
        set
        {
            CheckThread("Transform.rotation");
            SetLocalRotation(parent is null ? value : Quaternion.Inverse(parent.rotation) * value);
        }
    }

    /// <summary>World scale, exact for parents without shear.</summary>
    public Vector3 lossyScale => parent is null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Rotates by Euler angles in degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Rotation.Euler(eulerDegrees);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(Vector3.Normalize(dir), worldUp);
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forwardDir"/> and whose up is closest to <paramref name="upDir"/>.</summary>
    public static Quaternion LookRotation(Vector3 forwardDir, Vector3 upDir)
    {
        var f = Vector3.Normalize(forwardDir);
        var r = Vector3.Cross(upDir, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public Transform GetChild(int index) =>
        index >= 0 && index < _children.Count ? _children[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"{gameObject.Path} has {_children.Count} children");

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.Scene?.Roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        CheckThread("Transform.SetSiblingIndex");
        if (parent is null) return;
        parent._children.RemoveFromEitherEnd(this);
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The descendant at a path of child names such as "Rotator/Skin", inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part && !c.gameObject.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (or to its scene's roots). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// The child lists change at once.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        CheckThread("Transform.SetParent");
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent {gameObject.Path} under its own descendant {newParent.gameObject.Path}");
        var wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        if (parent is not null) parent._children.RemoveFromEitherEnd(this);
        else gameObject.Scene?.RemoveRoot(gameObject);

        parent = newParent;
        ParentLinksChanged();
        if (newParent is not null)
        {
            newParent._children.Add(this);
            var wasLive = gameObject.IsLive;
            SetSceneRecursive(gameObject, newParent.gameObject.Scene);
            if (!wasLive && gameObject.IsLive) gameObject.World!.OnObjectBecameLive(gameObject);
        }
        else
        {
            var scene = gameObject.Scene ?? Scenes.SceneManager.GetActiveScene();
            scene?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            var moves = MoveVersion;
            rotation = worldRot;
            position = worldPos;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MoveVersion = moves;
        }
        else MoveVersion++;
        Touch();
        if (wasActive != gameObject.activeInHierarchy) gameObject.World?.OnHierarchyActiveChanged(gameObject, !wasActive);
    }

    public void DetachChildren()
    {
        foreach (var child in _children.ToArray()) child.SetParent(null, true);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal static void SetSceneRecursive(GameObject go, Scenes.Scene? scene)
    {
        go.Scene = scene;
        go.transform._ownerThread = scene?.Engine.MainThreadId ?? 0;
        foreach (var c in go.transform._children) SetSceneRecursive(c.gameObject, scene);
    }

    /// <summary>Refuses a change from a thread other than the main thread of the engine whose scene holds the object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CheckThread(string member)
    {
        var owner = _ownerThread;
        if (owner != 0 && owner != Environment.CurrentManagedThreadId) ThreadRule.Refuse(member, owner);
    }

    /// <summary>Called when this transform's object has just become active in the hierarchy, before its components wake.</summary>
    internal virtual void OnShownInHierarchy()
    {
    }

    internal void RemoveChildForDestroy(Transform child) => _children.RemoveFromEitherEnd(child);

    // Hooks a fresh copy under a parent without waking it; the cloner places and wakes it after.
    internal void AttachUnderForClone(Transform newParent)
    {
        parent = newParent;
        ParentLinksChanged();
        newParent._children.Add(this);
    }

    // A crowd under one parent reads that parent's world pose for every member, every step: it is
    // worked out again only when a pose on the way to the root, or any parent link, changed.
    private void RefreshWorldPose()
    {
        var (generation, chain) = WorldPoseKey();
        if (generation == _cachedGeneration && chain == _cachedChainVersion) return;
        _cachedToWorld = parent is null ? LocalMatrix : LocalMatrix * parent.localToWorldMatrix;
        _cachedRotation = parent is null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        _cachedToLocal = null;
        _cachedGeneration = generation;
        _cachedChainVersion = chain;
    }

    private bool IsWorldPoseCached()
    {
        var (generation, chain) = WorldPoseKey();
        return generation == _cachedGeneration && chain == _cachedChainVersion;
    }

    // What the cached world pose was worked out for: the parent-link generation and the sum of the pose versions up to the root.
    private (int Generation, int Chain) WorldPoseKey()
    {
        var chain = 0;
        for (var t = this; t is not null; t = t.parent) chain += t.PoseVersion;
        return (Volatile.Read(ref _engine.HierarchyGeneration), chain);
    }

    // The arithmetic of RefreshWorldPose, reading the caches that are up to date and writing none.
    private (Matrix4x4 ToWorld, Quaternion Rotation) ReadWorldPose()
    {
        if (IsWorldPoseCached()) return (_cachedToWorld, parent is null ? _localRotation : _cachedRotation);
        if (parent is null) return (LocalMatrix, _localRotation);
        var (parentToWorld, parentRotation) = parent.ReadWorldPose();
        return (LocalMatrix * parentToWorld, Quaternion.Normalize(parentRotation * _localRotation));
    }

    private void ParentLinksChanged() => Interlocked.Increment(ref _engine.HierarchyGeneration);

    private void Touch()
    {
        PoseVersion++;
        hasChanged = true;
    }
}

/// <summary>A parent's world-to-local matrix, the inverse of its world rotation, and its world scale, which its children's scales multiply.</summary>
internal readonly record struct ChildFrame(Matrix4x4 WorldToLocal, Quaternion InverseRotation, Vector3 Scale)
{
    /// <summary>The frame of the world itself, for an object without a parent.</summary>
    public static readonly ChildFrame World = new(Matrix4x4.Identity, Quaternion.Identity, Vector3.One);
}
