using Pellivar.Engine.Core;

namespace Pellivar.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, possibly shared with other objects.</summary>
    public Mesh? sharedMesh;

    private Mesh? _ownMesh;

    /// <summary>This object's own copy of the mesh, made on first use, so changing it touches no other object.</summary>
    public Mesh? mesh
    {
        get
        {
            if (sharedMesh is null || ReferenceEquals(sharedMesh, _ownMesh)) return sharedMesh;
            _ownMesh = sharedMesh.Copy();
            sharedMesh = _ownMesh;
            return _ownMesh;
        }
        set
        {
            sharedMesh = value;
            _ownMesh = value;
        }
    }
}
