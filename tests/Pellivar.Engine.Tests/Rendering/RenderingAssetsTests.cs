/*
 * Tests loading of meshes and materials by path through Resources, once RenderingAssets has
 * registered its loaders. Each test writes the files it needs into an AssetFolder and loads them
 * by a name without extension; names under Primitives/ lead to built-in shapes instead. The
 * texture test goes through the whole chain, from material JSON to a referenced BMP whose bytes
 * are built by hand.
 */
using Pellivar.Engine.Assets;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tests.Assets;

namespace Pellivar.Engine.Tests.Rendering;

public sealed class RenderingAssetsTests : EngineTest
{
    private readonly AssetFolder _assets;

    public RenderingAssetsTests()
    {
        _assets = new AssetFolder();
        // The loaders must be registered before a test calls Load; the base constructor has
        // already run by this point.
        RenderingAssets.Register();
    }

    [Fact]
    public void BuiltInShapesAreSharedMeshes()
    {
        Assert.Same(Primitives.Shared(PrimitiveType.StarBall), Resources.Load<Mesh>("Primitives/StarBall"));
    }

    [Fact]
    public void AnUnknownShapeNamesTheKnownOnes()
    {
        var e = Assert.Throws<AssetException>(() => Resources.Load<Mesh>("Primitives/Blob"));
        Assert.Contains("Sphere", e.Message);
    }

    [Fact]
    public void MeshFilesAreReadAndChecked()
    {
        _assets.Resource("Meshes/Tri.json", """{"vertices": [[0,0,0],[0,1,0],[1,0,0]], "triangles": [0,1,2]}""");
        _assets.Resource("Meshes/Broken.json", """{"vertices": [[0,0,0]], "triangles": [0,1,2]}""");
        Assert.Equal(3, Resources.Load<Mesh>("Meshes/Tri")!.vertexCount);
        // A file that exists but fails its check throws with the asset's path, here because
        // indices 1 and 2 have no vertex. A file that does not exist gives null instead.
        var e = Assert.Throws<AssetException>(() => Resources.Load<Mesh>("Meshes/Broken"));
        Assert.Contains("Meshes/Broken", e.Message);
        Assert.Null(Resources.Load<Mesh>("Meshes/Missing"));
    }

    [Fact]
    public void MaterialFilesReferToTextureFiles()
    {
        _assets.Write("Resources/Textures/Checker.bmp", Bmp2x2());
        // The last two hex digits are alpha: 0x80 is 128 of 255, about half, and that is what
        // makes the material blended.
        _assets.Resource("Materials/Checked.json", """{"color": "#FF000080", "shading": "Unlit", "mainTexture": {"asset": "Textures/Checker"}}""");

        var material = Resources.Load<Material>("Materials/Checked")!;

        Assert.Equal(Shading.Unlit, material.shading);
        Assert.True(material.isBlended);
        var texture = material.mainTexture!;
        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(1, 1));
    }

    // A 24-bit BMP, bottom row first: red, green / white, blue.
    private static byte[] Bmp2x2()
    {
        // Pixels are stored as blue, green, red, and a BMP row is padded to a multiple of 4 bytes.
        // Two pixels take 6 bytes, so 2 zero bytes end each row, giving 2 × 8 = 16.
        byte[] pixels = [0, 0, 255, 0, 255, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0];
        // The 54 bytes are the 14-byte file header and the 40-byte info header, so the file has
        // 70. Fields not written stay zero, which for compression means none.
        var file = new byte[54 + pixels.Length];
        "BM"u8.CopyTo(file);
        BitConverter.GetBytes(file.Length).CopyTo(file, 2);
        BitConverter.GetBytes(54).CopyTo(file, 10);
        BitConverter.GetBytes(40).CopyTo(file, 14);
        BitConverter.GetBytes(2).CopyTo(file, 18);
        // A positive height marks the rows as stored from the bottom up.
        BitConverter.GetBytes(2).CopyTo(file, 22);
        BitConverter.GetBytes((short)1).CopyTo(file, 26);
        BitConverter.GetBytes((short)24).CopyTo(file, 28);
        BitConverter.GetBytes(pixels.Length).CopyTo(file, 34);
        pixels.CopyTo(file, 54);
        return file;
    }

    public override void Dispose()
    {
        // The folder goes first, while the engine that the base class cleans up still exists.
        _assets.Dispose();
        base.Dispose();
    }
}
