using Pellivar.Engine.Core;

namespace Pellivar.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with a material while enabled on an
/// active object. Objects sharing a mesh and a texture are drawn together in one instanced batch.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material, possibly shared with other objects.</summary>
    public Material? sharedMaterial;

    private Material? _ownMaterial;
    private MeshFilter? _filter;

    /// <summary>This renderer's own copy of the material, made on first use, so changing it touches no other object.</summary>
    public Material material
    {
        get
        {
            if (_ownMaterial is not null && ReferenceEquals(sharedMaterial, _ownMaterial)) return _ownMaterial;
            _ownMaterial = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
            sharedMaterial = _ownMaterial;
            return _ownMaterial;
        }
        set
        {
            sharedMaterial = value;
            _ownMaterial = value;
        }
    }

    /// <summary>The mesh to draw, or none when the object has no filter or the filter no mesh.</summary>
    public Mesh? drawnMesh
    {
        get
        {
            if (_filter is null || _filter.Stage == LifecycleStage.Destroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    internal override void EngineEnable() => RenderWorld.Add(this);

    internal override void EngineDisable() => RenderWorld.Remove(this);
}
