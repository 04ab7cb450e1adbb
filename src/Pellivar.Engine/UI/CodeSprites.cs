using System.Collections.Concurrent;

namespace Pellivar.Engine.UI;

/// <summary>
/// One engine's sprites painted by code: the shapes <see cref="SpriteShapes"/> made, by their
/// arguments, and the resource paths <see cref="UIAssets.RegisterDrawn"/> gave a painter.
/// </summary>
internal sealed class CodeSprites
{
    /// <summary>Shapes already painted; main thread only.</summary>
    public readonly Dictionary<string, Sprite> Shapes = new(StringComparer.Ordinal);

    /// <summary>Painters by resource path; a loader may read them off the main thread.</summary>
    public readonly ConcurrentDictionary<string, Func<Sprite>> Painters = new(StringComparer.Ordinal);
}
