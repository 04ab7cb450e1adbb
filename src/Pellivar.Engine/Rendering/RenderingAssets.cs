using Pellivar.Engine.Assets;

namespace Pellivar.Engine.Rendering;

/// <summary>Teaches the resources the rendering asset kinds: "Meshes/NAME" is the shared primitive of that name.</summary>
public static class RenderingAssets
{
    private const string MeshFolder = "Meshes/";

    /// <summary>Registers the loaders; the host calls it once at start-up, on the main thread. Safe to call again.</summary>
    public static void Register() => Resources.RegisterLoader(LoadMesh);

    private static Mesh? LoadMesh(AssetRequest request) =>
        request.Path.StartsWith(MeshFolder, StringComparison.Ordinal)
        && Enum.TryParse<PrimitiveType>(request.Path[MeshFolder.Length..], ignoreCase: false, out var shape)
        && Enum.IsDefined(shape)
            ? Primitives.Shared(shape)
            : null;
}
