using Pellivar.Engine.Core;

namespace Pellivar.Engine.Physics;

/// <summary>
/// Calls the trigger and collision hooks of the scripted components on a collider's object, and
/// on its rigidbody's object when that is another one. Main thread, right after a physics step.
/// A hook that throws is logged; the others still run.
/// </summary>
internal static class EventDispatch
{
    public static void SendTrigger(TriggerPhase phase, Collider self, Collider other)
    {
        var hook = phase switch
        {
            TriggerPhase.Enter => "OnTriggerEnter",
            TriggerPhase.Stay => "OnTriggerStay",
            _ => "OnTriggerExit",
        };
        foreach (var target in Targets(self))
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not MonoBehaviour mb || !IsReachable(mb)) continue;
                try
                {
                    switch (phase)
                    {
                        case TriggerPhase.Enter: mb.OnTriggerEnter(other); break;
                        case TriggerPhase.Stay: mb.OnTriggerStay(other); break;
                        default: mb.OnTriggerExit(other); break;
                    }
                }
                catch (Exception e)
                {
                    Core.World.ReportUnhandled(mb, hook, e);
                }
            }
        }
    }

    public static void SendCollision(Collider self, Collision collision)
    {
        foreach (var target in Targets(self))
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not MonoBehaviour mb || !IsReachable(mb)) continue;
                try
                {
                    mb.OnCollisionEnter(collision);
                }
                catch (Exception e)
                {
                    Core.World.ReportUnhandled(mb, "OnCollisionEnter", e);
                }
            }
        }
    }

    /// <summary>True when a reachable script on the collider's objects has a collision hook.</summary>
    public static bool HasCollisionReceiver(Collider self) => HasReceiver(self, HookSet.Collisions);

    /// <summary>True when a reachable script on the collider's objects hears a collider staying in a trigger.</summary>
    public static bool HasStayReceiver(Collider self) => HasReceiver(self, HookSet.TriggerStay);

    /// <summary>True when some script on the collider's objects overrides the trigger-stay hook, reachable or not.</summary>
    public static bool HasStayHook(Collider self)
    {
        foreach (var target in Targets(self))
            if ((target.ScriptHooks & HookSet.TriggerStay) != 0) return true;
        return false;
    }

    private static bool HasReceiver(Collider self, HookSet hook)
    {
        foreach (var target in Targets(self))
        {
            if ((target.ScriptHooks & hook) == 0) continue;
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is MonoBehaviour mb && (mb.Hooks & hook) != 0 && IsReachable(mb)) return true;
        }
        return false;
    }

    /// <summary>True when a script on the collider's objects, live or still to wake, has a collision hook; it may hear contacts later.</summary>
    public static bool MayHearCollisions(Collider self)
    {
        foreach (var target in Targets(self))
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is MonoBehaviour { IsDestroyedOrDestroying: false } mb && (mb.Hooks & HookSet.Collisions) != 0) return true;
        }
        return false;
    }

    // The collider's object, then its rigidbody's object if that is a parent.
    private static Targets Targets(Collider self)
    {
        var own = self.gameObject;
        var rigidbody = self.Body?.Owner?.gameObject;
        return new Targets(own, rigidbody is not null && rigidbody != own ? rigidbody : null);
    }

    // Hooks reach scripts of live, active objects, switched on or not, as long as they are not being destroyed.
    private static bool IsReachable(MonoBehaviour mb) =>
        mb.Stage is LifecycleStage.Awoken or LifecycleStage.Started && mb.gameObject.activeInHierarchy;
}

/// <summary>One or two objects to send a report to, walked without allocating.</summary>
internal readonly struct Targets(GameObject first, GameObject? second)
{
    public Enumerator GetEnumerator() => new(first, second);

    public struct Enumerator(GameObject first, GameObject? second)
    {
        private int _index = -1;

        public readonly GameObject Current => _index == 0 ? first : second!;

        public bool MoveNext()
        {
            _index++;
            return _index == 0 || (_index == 1 && second is not null);
        }
    }
}
