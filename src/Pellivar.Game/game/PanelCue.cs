using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Runs a named operation of a component chosen in the scene file a fixed time after its object
/// is shown, the way an animation event would, e.g. the level-complete panel bringing in its
/// decline button. Main thread; the delay counts game time.
/// </summary>
public sealed class PanelCue : MonoBehaviour
{
    public MonoBehaviour? target;
    public string method = "";

    /// <summary>Seconds between the object being shown and the call.</summary>
    public float delay;

    public override void OnEnable()
    {
        if (target is null || method.Length == 0) return;
        target.Invoke(method, delay);
    }
}
