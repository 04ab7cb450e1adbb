using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;

namespace Pellivar.Game.Analytics;

/// <summary>
/// Turns the game's named moments into attribution events. For now it only logs the names it is
/// given; the events reach the attribution SDK once it is wired. Main thread only.
/// </summary>
public sealed class AdjustManager : MonoBehaviour
{
    private static AdjustManager? instance;

    /// <summary>The live manager; created on an object named "AdjustManager" on first use.</summary>
    public static AdjustManager Instance
    {
        get
        {
            if (!IsAlive(instance)) instance = new GameObject("AdjustManager").AddComponent<AdjustManager>();
            return instance!;
        }
    }

    public override void Awake() => DontDestroyOnLoad(gameObject);

    /// <summary>Reports the named moment (for example "Login" or "Level_up").</summary>
    public void SendEvent(string key) => Log.Info($"attribution event {key}");
}
