using System.Collections;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Routines;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Cycles the scene's sky through <see cref="materials"/>, one change every <see cref="delay"/>
/// seconds of game time, starting with the material after <see cref="skyboxIndex"/>. Main thread only.
/// </summary>
public sealed class SkyboxManager : MonoBehaviour
{
    public Material[] materials = [];

    /// <summary>Seconds between two changes of the sky.</summary>
    public float delay = 8f;

    public int skyboxIndex;

    public override void Start()
    {
        if (materials.Length == 0)
        {
            Log.Warning($"sky cycler on \"{name}\" has no sky materials; the sky stays as it is");
            return;
        }
        StartCoroutine(Cycle());
    }

    /// <summary>The material shown for <paramref name="index"/>: the index wraps around the list.</summary>
    public Material MaterialFor(int index)
    {
        var n = materials.Length;
        return materials[((index % n) + n) % n];
    }

    private IEnumerator Cycle()
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            skyboxIndex++;
            RenderSettings.skybox = MaterialFor(skyboxIndex);
            yield return new WaitForSeconds(delay);
        }
    }
}
