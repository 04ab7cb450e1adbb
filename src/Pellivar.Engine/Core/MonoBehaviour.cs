using System.Collections;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Routines;

namespace Pellivar.Engine.Core;

/// <summary>
/// Base of every scripted component. The engine calls its hooks on the main thread:
/// <see cref="Awake"/> when created on a live object, <see cref="OnEnable"/> when enabled,
/// <see cref="Start"/> before its first frame, then each frame <see cref="FixedUpdate"/> per physics
/// step, <see cref="Update"/>, <see cref="LateUpdate"/>; <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/> at the end. An exception from a hook is logged and the frame goes on.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal HookSet Hooks { get; private set; }

    /// <summary>The routines and delayed calls this component runs.</summary>
    internal List<Routine> Routines { get; } = [];

    protected MonoBehaviour()
    {
        Hooks = HookSets.For(GetType());
        if ((Hooks & HookSet.Collisions) != 0) CollisionHooks.Added();
    }

    internal override void EngineAwake() => Awake();
    internal override void EngineEnable() => OnEnable();
    internal override void EngineDisable() => OnDisable();
    internal override void EngineDestroy() => OnDestroy();

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnGUI() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a routine on this component; it stops when the component is destroyed or its object deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) RoutineScheduler.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Routines.StopAll(this, includeInvokes: false);

    /// <summary>Runs the named parameterless method of this component after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Engine.Routines.Invoke(this, methodName, seconds, -1f);

    /// <summary>Runs the named method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) =>
        Engine.Routines.Invoke(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => Engine.Routines.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => Engine.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Routines.IsInvoking(this, methodName);
}
