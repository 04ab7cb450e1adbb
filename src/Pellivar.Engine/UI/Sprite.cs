using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

/// <summary>
/// A picture for images: a region of a texture and a pivot. Made over decoded image data or by
/// <see cref="SpriteShapes"/>. Main thread only, like its texture.
/// </summary>
public sealed class Sprite : EngineObject
{
    private string _name;

    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, Vector4 border)
    {
        _name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    internal override bool IsDestroyedOrDestroying => false;

    public Texture2D texture { get; }

    /// <summary>The region of the texture in pixels, bottom-left origin.</summary>
    public Rect rect { get; }

    /// <summary>The point the sprite is placed by, as a fraction of its size.</summary>
    public Vector2 pivot { get; }

    /// <summary>Edges in pixels (x left, y bottom, z right, w top) that a sliced image keeps unstretched.</summary>
    public Vector4 border { get; }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/> (pixels, bottom-left origin), with optional slicing edges.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string? name = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite region {rect} does not fit texture \"{texture.name}\" of {texture.width} x {texture.height}");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), $"sprite border {border} does not fit a {rect.width} x {rect.height} sprite");
        return new Sprite(name ?? texture.name, texture, rect, pivot, border);
    }

    /// <summary>A sprite over the whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), name);
}
