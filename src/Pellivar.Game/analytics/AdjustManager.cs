using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Platform.Attribution;

namespace Pellivar.Game.Analytics;

/// <summary>
/// Turns the game's named moments ("Login", "Level_up", "Ad_show"...) into attribution events: the
/// names map to the tokens the attribution service issued, kept in the settings resource
/// <see cref="AttributionTokens.ResourcePath"/>. Names are compared exactly; an unknown one is
/// ignored. Created on the main thread; <see cref="SendEvent"/> may be called from any thread,
/// since the table does not change after creation.
/// </summary>
public sealed class AdjustManager : MonoBehaviour
{
    private static readonly EngineLocal<AdjustManager?> Live = new();

    private readonly Dictionary<string, string> codeDic = new(StringComparer.Ordinal);

    /// <summary>The manager handed out to callers; created on an object named "AdjustManager" on first use, on the main thread.</summary>
    public static AdjustManager Instance
    {
        get
        {
            var live = Live.Value;
            if (IsAlive(live)) return live!;
            live = new GameObject("AdjustManager").AddComponent<AdjustManager>();
            Live.Value = live;
            return live;
        }
    }

    /// <summary>Main thread, on creation: fills the table from the settings and keeps the object across scene loads.</summary>
    public override void Awake()
    {
        foreach (var (name, token) in ReadTokens())
        {
            if (token.Length == 0) Log.Error($"attribution: no token set for \"{name}\" in {AttributionTokens.ResourcePath}; that event is not sent");
            else codeDic.Add(name, token);
        }
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Tracks the event named <paramref name="key"/> when the table holds it; otherwise does nothing.</summary>
    public void SendEvent(string key)
    {
        if (codeDic.TryGetValue(key, out var token)) AttributionSdk.TrackEvent(new AttributionEvent(token));
    }

    private static IEnumerable<(string Name, string Token)> ReadTokens()
    {
        try
        {
            var tokens = Resources.Load<AttributionTokens>(AttributionTokens.ResourcePath);
            if (tokens is not null) return tokens.Pairs();
            Log.Error($"attribution: the token settings {AttributionTokens.ResourcePath} are missing; no event is sent");
        }
        catch (AssetException e)
        {
            Log.Error($"attribution: cannot read the token settings: {e.Message}; no event is sent");
        }
        return [];
    }
}
