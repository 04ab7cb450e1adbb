using System.Collections.Immutable;
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Timing;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// A burst of confetti over a screen panel each time the panel is shown: paper pieces shoot up
/// from below its middle, tumble, fall and fade. Drawn in the panel's own canvas so it shows above
/// the panel's backdrop. The pieces come from a random source of its own, so the game's seeded
/// draws are left alone. Main thread; the pieces move in game time.
/// </summary>
public sealed class ConfettiBurst : MonoBehaviour
{
    public int pieces = 70;
    public float seconds = 2.6f;

    /// <summary>Launch speed in reference pixels per second, fastest.</summary>
    public float speed = 2300f;
    public float gravity = 2600f;

    private static readonly ImmutableArray<Color> Colours =
    [
        new(1f, 0.84f, 0.29f), new(1f, 0.37f, 0.64f), new(0.35f, 0.89f, 1f), new(0.42f, 0.89f, 0.49f), new(0.72f, 0.5f, 1f), new(1f, 0.6f, 0.2f),
    ];

    private readonly Random _random = new(17);
    private readonly List<Piece> _flying = [];
    private float _age;

    /// <summary>Pieces still in the air.</summary>
    public int Flying => _flying.Count;

    public override void OnEnable()
    {
        Clear();
        _age = 0f;
        for (var k = 0; k < pieces; k++) _flying.Add(Launch(k));
    }

    public override void OnDisable() => Clear();

    /// <summary>Main thread, every frame: moves, turns and fades the pieces; the burst ends after <see cref="seconds"/>.</summary>
    public override void Update()
    {
        if (_flying.Count == 0) return;
        var dt = Time.deltaTime;
        _age += dt;
        if (_age >= seconds)
        {
            Clear();
            return;
        }
        var fade = Mathf.Clamp01((seconds - _age) / (seconds * 0.35f));
        foreach (var piece in _flying)
        {
            piece.Velocity += new Vector2(0f, -gravity * dt);
            piece.Velocity *= 1f - 0.9f * dt;
            piece.Rect.anchoredPosition += piece.Velocity * dt;
            piece.Angle += piece.Spin * dt;
            piece.Rect.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, piece.Angle * Mathf.Deg2Rad);
            piece.Image.color = piece.Colour.WithAlpha(fade);
        }
    }

    private Piece Launch(int index)
    {
        var go = new GameObject("Confetti", rect: true);
        go.transform.SetParent(transform, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.45f);
        rect.sizeDelta = new Vector2(Draw(18f, 30f), Draw(10f, 16f));
        rect.anchoredPosition = new Vector2(Draw(-120f, 120f), 0f);
        var image = go.AddComponent<Image>();
        image.sprite = SpriteShapes.RoundedRectangle(16, 10, 2);
        image.raycastTarget = false;
        var colour = Colours[index % Colours.Length];
        image.color = colour;
        // Fanned out upwards, some steep and some wide.
        var angle = Draw(-62f, 62f) * Mathf.Deg2Rad;
        var launch = speed * Draw(0.45f, 1f);
        var velocity = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * launch;
        return new Piece(rect, image, colour, velocity, Draw(0f, 360f), Draw(-720f, 720f));
    }

    private float Draw(float from, float to) => from + (float)_random.NextDouble() * (to - from);

    private void Clear()
    {
        foreach (var piece in _flying)
            if (IsAlive(piece.Rect)) Destroy(piece.Rect.gameObject);
        _flying.Clear();
    }

    private sealed class Piece(RectTransform rect, Image image, Color colour, Vector2 velocity, float angle, float spin)
    {
        public RectTransform Rect { get; } = rect;
        public Image Image { get; } = image;
        public Color Colour { get; } = colour;
        public Vector2 Velocity { get; set; } = velocity;
        public float Angle { get; set; } = angle;
        public float Spin { get; } = spin;
    }
}
