using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace Pellivar.Game.Gameplay;

/// <summary>The drawn shapes a HUD image can wear.</summary>
public enum SpriteShape
{
    RoundedRectangle,
    Circle,
    Ring,
    Wheel,
    Star,
}

/// <summary>
/// Gives the image on its object a white shape drawn by code, to be tinted by the image's colour,
/// so the HUD needs no picture files. Runs once, on creation, on the main thread.
/// </summary>
public sealed class ShapeSprite : MonoBehaviour
{
    public SpriteShape shape = SpriteShape.RoundedRectangle;

    /// <summary>Width of the drawn sprite in pixels (the diameter for round shapes).</summary>
    public int width = 256;

    /// <summary>Height of a rounded rectangle in pixels.</summary>
    public int height = 128;

    /// <summary>Corner radius of a rounded rectangle, or band width of a ring, in pixels.</summary>
    public float radius = 32f;

    public override void Awake()
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        image.sprite = shape switch
        {
            SpriteShape.Circle => SpriteShapes.Circle(width),
            SpriteShape.Ring => SpriteShapes.Ring(width, radius),
            SpriteShape.Wheel => SpriteShapes.Wheel(width),
            SpriteShape.Star => SpriteShapes.Star(width),
            _ => SpriteShapes.RoundedRectangle(width, height, radius),
        };
    }
}
