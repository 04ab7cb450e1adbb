using Pellivar.Engine.Assets;

namespace Pellivar.Engine.Rendering;

/// <summary>
/// Teaches <see cref="Resources"/> the drawing assets. Textures are image files. Meshes are the
/// built-in shapes under "Primitives/" ("Primitives/Sphere", "Primitives/StarBall"), shared by
/// everyone who loads them, or JSON files of mesh fields. Materials need no loader: they are JSON
/// data, inline in a scene or in a file of their own, and may refer to texture assets.
/// </summary>
public static class RenderingAssets
{
    public const string PrimitivesFolder = "Primitives/";

    /// <summary>Registers the loaders; safe to call again. The hosts call it at start-up, on the main thread.</summary>
    public static void Register()
    {
        Resources.RegisterLoader(LoadTexture);
        Resources.RegisterLoader(LoadMesh);
    }

    private static Texture2D? LoadTexture(AssetRequest request)
    {
        if (request.FindFile(AssetRequest.ImageExtensions) is not { } file) return null;
        var image = request.ReadImage(file);
        return Texture2D.FromRgba(image.width, image.height, image.rgba, image.name);
    }

    private static Mesh? LoadMesh(AssetRequest request)
    {
        if (request.Path.StartsWith(PrimitivesFolder, StringComparison.Ordinal))
        {
            var name = request.Path[PrimitivesFolder.Length..];
            if (Enum.TryParse<PrimitiveType>(name, ignoreCase: false, out var type) && Enum.IsDefined(type)) return Primitives.Shared(type);
            throw new AssetException($"\"{request.Path}\": no built-in shape \"{name}\" (known: {string.Join(", ", Enum.GetNames<PrimitiveType>())})");
        }
        if (request.FindFile(".json") is not { } file) return null;
        var mesh = (Mesh)AssetRequest.ReadData(typeof(Mesh), file);
        mesh.name = request.Path;
        if (mesh.Validate() is { } fault) throw new AssetException($"mesh \"{request.Path}\" is broken: {fault}");
        return mesh;
    }
}
