using Pellivar.Engine.Assets;
using Pellivar.Engine.Core;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

/// <summary>
/// Teaches <see cref="Resources"/> to load sprites: those drawn by code under a resource path of
/// their own (<see cref="RegisterDrawn"/>), else from image files (the whole image, pivot in the middle).
/// </summary>
public static class UIAssets
{
    /// <summary>Registers the sprite loader; the host calls it once at start-up, on the main thread.</summary>
    public static void Register() => Resources.RegisterLoader(LoadSprite);

    /// <summary>
    /// Makes <paramref name="path"/> load the sprite <paramref name="draw"/> paints, so files can name
    /// art that has no image file, in the current engine. The first registration of a path wins; loading is on the main thread.
    /// </summary>
    public static void RegisterDrawn(string path, Func<Sprite> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        EngineContext.Current.CodeSprites.Painters.TryAdd(path, draw);
    }

    private static Sprite? LoadSprite(AssetRequest request)
    {
        if (EngineContext.Current.CodeSprites.Painters.TryGetValue(request.Path, out var draw)) return draw();
        var file = request.FindFile(AssetRequest.ImageExtensions);
        if (file is null) return null;
        var image = request.ReadImage(file);
        return Sprite.Create(Texture2D.FromRgba(image.width, image.height, image.rgba, image.name));
    }
}
