using System.Globalization;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// A "+n" or "−n" that rises from a gate and fades, then switches itself off to be shown again by
/// the next gate that needs one. It follows the gate while the course turns and outlives a gate
/// that is switched off. Main thread, every frame.
/// </summary>
public sealed class FloatingChange : MonoBehaviour
{
    // Labels faded out, kept per engine for the next pass; a scene change destroys them with it.
    private static readonly EngineLocal<Stack<FloatingChange>> Faded = new(static () => new());

    // Changes from −9,999 to +9,999 described once per engine each: a gate pours the same few again and again.
    private static readonly EngineLocal<string?[]> Described = new(static () => new string?[2 * DescribedRange]);
    private const int DescribedRange = 10_000;

    /// <summary>Seconds the label rises and fades.</summary>
    public const float Seconds = 0.9f;

    private const float RiseDistance = 1.1f;
    private static readonly Vector3 Offset = new(0f, 0.55f, -0.8f);
    private static readonly Color Gain = new(0.55f, 1f, 0.55f);
    private static readonly Color Loss = new(1f, 0.45f, 0.45f);

    private TextMesh? _text;
    private Transform? _gate;
    private Vector3 _lastGatePosition;

    /// <summary>The change shown.</summary>
    public int Amount { get; private set; }

    /// <summary>Game seconds since it appeared.</summary>
    public float Age { get; private set; }

    /// <summary>A new label above <paramref name="gate"/>, as a root object so it stays upright whatever the course does.</summary>
    public static FloatingChange Above(Transform gate)
    {
        var faded = Faded.Value;
        while (faded.TryPop(out var kept))
        {
            if (!IsAlive(kept)) continue;
            kept.Amount = 0;
            kept.Age = 0f;
            kept.ShowAbove(gate);
            kept.gameObject.SetActive(true);
            return kept;
        }
        var change = Made();
        change.ShowAbove(gate);
        return change;
    }

    private static FloatingChange Made()
    {
        var go = new GameObject("gate change");
        var text = go.AddComponent<TextMesh>();
        text.characterSize = 0.7f;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        var change = go.AddComponent<FloatingChange>();
        change._text = text;
        return change;
    }

    /// <summary>Labels a gate may show at once: one rises for <see cref="Seconds"/>, and a pass after <see cref="GateFeedback.JoinSeconds"/> starts the next.</summary>
    public const int LabelsPerGate = 3;

    /// <summary>
    /// Before play: the table of the changes' texts, and labels enough for <paramref name="gates"/>
    /// gates, switched off until a pass shows them, so that passes make nothing new.
    /// </summary>
    public static void Prepare(int gates)
    {
        _ = Described.Value;
        var faded = Faded.Value;
        var wanted = gates * LabelsPerGate;
        faded.EnsureCapacity(wanted);
        while (faded.Count < wanted)
        {
            var label = Made();
            label.gameObject.SetActive(false);
            faded.Push(label);
        }
    }

    /// <summary>How a change reads: "+12", or "−3" with a real minus sign.</summary>
    public static string Describe(int change)
    {
        if (change <= -DescribedRange || change >= DescribedRange || EngineContext.CurrentOrNull is null) return Format(change);
        return Described.Value[change + DescribedRange] ??= Format(change);
    }

    private static string Format(int change) =>
        change >= 0 ? "+" + change.ToString(CultureInfo.InvariantCulture) : "\u2212" + (-(long)change).ToString(CultureInfo.InvariantCulture);

    private void ShowAbove(Transform gate)
    {
        _gate = gate;
        _lastGatePosition = gate.position;
        Place();
    }

    /// <summary>True while the label shows a change of <paramref name="gate"/>; once faded it may be shown again for another gate.</summary>
    public bool RisesFrom(Transform gate) => _gate == gate && gameObject.activeSelf;

    /// <summary>Adds balls to the change shown.</summary>
    public void Add(int change)
    {
        Amount += change;
        if (_text is not null) _text.text = Describe(Amount);
        Place();
    }

    public override void Update()
    {
        Age += Time.deltaTime;
        if (Age >= Seconds)
        {
            gameObject.SetActive(false);
            Faded.Value.Push(this);
            return;
        }
        Place();
    }

    private void Place()
    {
        if (_gate is not null && IsAlive(_gate) && _gate.gameObject.activeInHierarchy) _lastGatePosition = _gate.position;
        var t = Age / Seconds;
        transform.position = _lastGatePosition + Offset + new Vector3(0f, RiseDistance * t, 0f);
        if (_text is not null) _text.color = (Amount >= 0 ? Gain : Loss).WithAlpha(1f - t * t);
    }
}
