using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Shows the player that a gate did something: its body flashes and pops, and a floating "+n" or
/// "−n" rises from it (<see cref="FloatingChange"/>). Changes that come close together are summed
/// into the label already rising, so a crowd pouring through reads as one growing number; each new
/// label plays the gate's sound. The gates report through <see cref="Passed"/>, in the physics step.
/// </summary>
public sealed class GateFeedback : MonoBehaviour
{
    /// <summary>Seconds within which another change joins the label already rising.</summary>
    public const float JoinSeconds = 0.35f;

    private const float FlashSeconds = 0.12f;
    private const float PopSeconds = 0.2f;
    private const float PopScale = 0.18f;
    // Past both the flash and the pop, a pass has nothing more to show.
    private static readonly float RestSeconds = MathF.Max(FlashSeconds, PopSeconds);

    private Transform? _body;
    private MeshRenderer? _bodyRenderer;
    private Material? _plain;
    private Material? _flash;
    private Vector3 _bodyScale;
    private float _sincePass = float.PositiveInfinity;
    private FloatingChange? _rising;

    /// <summary>The label rising from this gate now, if any.</summary>
    public FloatingChange? Rising => _rising is not null && IsAlive(_rising) && _rising.RisesFrom(transform) ? _rising : null;

    /// <summary>
    /// Reports that <paramref name="gate"/> changed the crowd by <paramref name="change"/> balls
    /// (negative for balls taken); 0 only flashes the gate. Called by the gates, in the physics step.
    /// </summary>
    public static void Passed(MonoBehaviour gate, int change) => On(gate).Show(change);

    /// <summary>The feedback of <paramref name="gate"/>, added on first need; gates ask for it as they wake, before play.</summary>
    public static GateFeedback On(MonoBehaviour gate) => gate.GetComponent<GateFeedback>() ?? gate.gameObject.AddComponent<GateFeedback>();

    public override void Start()
    {
        _body = transform.Find("Body");
        _bodyRenderer = _body?.GetComponent<MeshRenderer>();
        _plain = _bodyRenderer?.sharedMaterial;
        if (_plain is not null) _flash = new Material(_plain) { color = Color.Lerp(_plain.color, Color.White, 0.65f) };
        _bodyScale = _body?.localScale ?? Vector3.One;
    }

    /// <summary>Main thread, every frame: the flash and the pop of the last pass.</summary>
    public override void Update()
    {
        // A gate at rest since its last pass is left alone: a scale set every frame would make the
        // gate's body look moved to everything that follows it. The frame that ends the pass puts it back.
        if (_sincePass >= RestSeconds) return;
        _sincePass += Time.deltaTime;
        if (_bodyRenderer is not null && _flash is not null) _bodyRenderer.sharedMaterial = _sincePass < FlashSeconds ? _flash : _plain;
        if (_body is null) return;
        var pop = _sincePass < PopSeconds ? MathF.Sin(_sincePass / PopSeconds * MathF.PI) * PopScale : 0f;
        _body.localScale = _bodyScale * (1f + pop);
    }

    private void Show(int change)
    {
        _sincePass = 0f;
        if (change == 0) return;
        if (Rising is not { } rising || rising.Age >= JoinSeconds || Math.Sign(change) != Math.Sign(rising.Amount))
        {
            rising = _rising = FloatingChange.Above(transform);
            Feedback.Play(change > 0 ? SoundCue.Multiply : SoundCue.LoseBall);
        }
        rising.Add(change);
    }
}
