using System.Collections;
using Pellivar.Engine.Core;
using Pellivar.Engine.Routines;

namespace Pellivar.Game.Common;

/// <summary>
/// Runs an action after a number of seconds of game time, from a root object "_DelayProcessor" of
/// the active scene that is made on first use. Loading another scene drops the calls still waiting.
/// Main thread only.
/// </summary>
public class DelayProcessor : MonoBehaviour
{
    public const string RootName = "_DelayProcessor";

    /// <summary>Runs <paramref name="action"/> (when given) after <paramref name="time"/> seconds of game time.</summary>
    public static void DelayProcess(float time, Action? action)
    {
        var root = CommonTools.FindSceneRoot(RootName) ?? new GameObject(RootName);
        var processor = root.GetComponent<DelayProcessor>() ?? root.AddComponent<DelayProcessor>();
        processor.DelayProcessFunc(time, action);
    }

    /// <summary>The same as <see cref="DelayProcess"/>, on this component.</summary>
    public void DelayProcessFunc(float time, Action? action)
    {
        StartCoroutine(WaitAndRun(time, action));
    }

    private static IEnumerator WaitAndRun(float time, Action? action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }
}
