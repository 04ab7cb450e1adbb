using System.Globalization;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// A "+n" or "−n" that rises from a gate and fades, then removes itself. It follows the gate while
/// the course turns and outlives a gate that is switched off. Main thread, every frame.
/// </summary>
public sealed class FloatingChange : MonoBehaviour
{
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
        var go = new GameObject(gate.gameObject.name + " change");
        var text = go.AddComponent<TextMesh>();
        text.characterSize = 0.7f;
        text.anchor = TextAnchor.MiddleCenter;
        text.alignment = TextAlignment.Center;
        var change = go.AddComponent<FloatingChange>();
        change._text = text;
        change._gate = gate;
        change._lastGatePosition = gate.position;
        change.Place();
        return change;
    }

    /// <summary>How a change reads: "+12", or "−3" with a real minus sign.</summary>
    public static string Describe(int change) =>
        change >= 0 ? "+" + change.ToString(CultureInfo.InvariantCulture) : "\u2212" + (-change).ToString(CultureInfo.InvariantCulture);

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
            Destroy(gameObject);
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
