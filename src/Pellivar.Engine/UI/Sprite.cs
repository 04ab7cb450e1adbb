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

    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot)
    {
        _name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    internal override bool IsDestroyedOrDestroying => false;

    public Texture2D texture { get; }

    /// <summary>The region of the texture in pixels, bottom-left origin.</summary>
    public Rect rect { get; }

    /// <summary>The point the sprite is placed by, as a fraction of its size.</summary>
    public Vector2 pivot { get; }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/> (pixels, bottom-left origin).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite region {rect} does not fit texture \"{texture.name}\" of {texture.width} x {texture.height}");
        return new Sprite(name ?? texture.name, texture, rect, pivot);
    }

    /// <summary>A sprite over the whole texture, pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), name);
}
