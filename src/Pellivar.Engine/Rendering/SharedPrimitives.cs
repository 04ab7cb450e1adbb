namespace Pellivar.Engine.Rendering;

/// <summary>One engine's shared mesh per built-in shape, made on first use, behind <see cref="Primitives.Shared"/>. Main thread only.</summary>
internal sealed class SharedPrimitives
{
    private readonly Dictionary<PrimitiveType, Mesh> _meshes = [];

    public Mesh Get(PrimitiveType type)
    {
        if (!_meshes.TryGetValue(type, out var mesh)) _meshes[type] = mesh = Primitives.Create(type);
        return mesh;
    }
}
