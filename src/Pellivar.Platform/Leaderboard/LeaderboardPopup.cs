using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;
using Pellivar.Platform.EventLog;
using Pellivar.Platform.Overlay;

namespace Pellivar.Platform.Leaderboard;

/// <summary>
/// The leaderboard package's rank-climb popup: a small card pops in, the player's rank counts up
/// from the last one shown to a better one, the card holds, fades and goes. The card is drawn
/// under this component's own object when that sits in a canvas, else on the platform overlay.
/// Climbs are drawn from the component's own random source, so the game's seeded draws are left
/// alone. Main thread; times follow game time.
/// </summary>
public sealed class LeaderboardPopup : MonoBehaviour
{
    /// <summary>The rank the first popup starts from.</summary>
    public int startRank = 2480;

    /// <summary>Fewest and most places one popup climbs.</summary>
    public int minClimb = 35;
    public int maxClimb = 140;

    public string playerName = "You";

    public float popSeconds = 0.3f;
    public float climbSeconds = 1.2f;
    public float holdSeconds = 1.0f;
    public float fadeSeconds = 0.3f;

    private readonly Random _random = new(24);
    private RectTransform? _card;
    private CanvasGroup? _group;
    private Text? _rankLabel;
    private Text? _climbLabel;
    private int _rank;

    /// <summary>The rank shown by the last popup (or the start rank before any).</summary>
    public int currentRank => _rank == 0 ? startRank : _rank;

    /// <summary>The popup's card; null before the first popup.</summary>
    public RectTransform? card => _card;

    public bool isShowing => _card is not null && _card.gameObject.activeSelf;

    /// <summary>Shows one climb; <paramref name="onComplete"/> runs once the card has gone.</summary>
    public void Show(Action? onComplete = null)
    {
        var from = currentRank;
        Climb(from, Math.Max(1, from - _random.Next(minClimb, maxClimb + 1)), onComplete);
    }

    /// <summary>
    /// Shows the climb that completing level number <paramref name="level"/> (1 and up) earns: the
    /// rank follows from the levels completed, so a player further on stands higher, and each level
    /// climbs a share of the rank of its own.
    /// </summary>
    public void ShowProgress(int level, Action? onComplete = null) => Climb(RankAfter(level - 1), RankAfter(level), onComplete);

    /// <summary>The rank after <paramref name="levels"/> completed levels: each takes 1.5 % to 5.5 % off the rank, at least one place, down to #1.</summary>
    public int RankAfter(int levels)
    {
        var rank = startRank;
        for (var level = 1; level <= levels && rank > 1; level++)
        {
            var share = 0.015f + 0.04f * (((uint)level * 2654435761u) >> 16 & 0xFFFF) / 65535f;
            rank -= Math.Max(1, (int)MathF.Round(rank * share));
        }
        return Math.Max(1, rank);
    }

    private void Climb(int from, int to, Action? onComplete)
    {
        Build();
        Tweens.Kill(this);
        _rank = to;
        SdkEventLog.Write("leaderboard", "showRankClimb", new JsonObject { ["from"] = from, ["to"] = to });

        _card!.gameObject.SetActive(true);
        _card.SetAsLastSibling();
        _group!.alpha = 1;
        _climbLabel!.text = $"+{from - to} places";
        SetRank(from);
        _card.localScale = new Vector3(0.1f);

        _card.TweenScale(1f, popSeconds).SetEase(Ease.OutBack).SetTarget(this);
        float shown = from;
        Tweens.To(() => shown, v => { shown = v; SetRank((int)MathF.Round(v)); }, to, climbSeconds)
            .SetDelay(popSeconds).SetEase(Ease.OutCubic).SetTarget(this);
        Tweens.To(() => _group.alpha, a => _group.alpha = a, 0f, fadeSeconds)
            .SetDelay(popSeconds + climbSeconds + holdSeconds).SetTarget(this)
            .OnComplete(() =>
            {
                _card.gameObject.SetActive(false);
                onComplete?.Invoke();
            });
    }

    public override void OnDestroy()
    {
        Tweens.Kill(this);
        if (_card is not null && _card.gameObject.GetComponentInParent<LeaderboardPopup>() != this && EngineObject.IsAlive(_card.gameObject))
            Destroy(_card.gameObject);
    }

    private void SetRank(int rank) => _rankLabel!.text = "#" + rank.ToString("N0", CultureInfo.InvariantCulture);

    private void Build()
    {
        if (_card is not null && EngineObject.IsAlive(_card.gameObject)) return;
        var parent = gameObject.GetComponentInParent<Canvas>() is not null && transform is RectTransform ? transform : OverlayRoot.Canvas.transform;
        _card = Widgets.Rect("RankPopup", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(760, 210), new Vector2(0, -560));
        Widgets.Panel(_card, new Color(0.13f, 0.16f, 0.30f, 0.95f), Widgets.Rounded(_card.sizeDelta, 48));
        _group = _card.gameObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
        Widgets.Label("Title", _card, new Vector2(700, 50), new Vector2(0, 70), "WORLD RANKING", 38, new Color(1, 0.85f, 0.3f), bold: true);
        Widgets.Label("Name", _card, new Vector2(300, 80), new Vector2(-200, -2), playerName, 46, Color.White);
        _rankLabel = Widgets.Label("Rank", _card, new Vector2(380, 90), new Vector2(150, -2), "", 72, Color.White, bold: true);
        _climbLabel = Widgets.Label("Climb", _card, new Vector2(700, 46), new Vector2(0, -74), "", 36, new Color(0.5f, 1, 0.6f), bold: true);
        _card.gameObject.SetActive(false);
    }
}
