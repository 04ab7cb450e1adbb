using Pellivar.Engine.Assets;
using Pellivar.Engine.Rendering;

namespace Pellivar.Engine.UI;

/// <summary>Teaches <see cref="Resources"/> to load sprites from image files (the whole image, pivot in the middle).</summary>
public static class UIAssets
{
    /// <summary>Registers the sprite loader; the host calls it once at start-up, on the main thread.</summary>
    public static void Register() => Resources.RegisterLoader(LoadSprite);

    private static Sprite? LoadSprite(AssetRequest request)
    {
        var file = request.FindFile(AssetRequest.ImageExtensions);
        if (file is null) return null;
        var image = request.ReadImage(file);
        return Sprite.Create(Texture2D.FromRgba(image.width, image.height, image.rgba, image.name));
    }
}
