using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light, like the sun, shining along the object's forward axis.</summary>
    Directional,
}

/// <summary>A light of the scene. Lit materials take diffuse light from the first enabled directional light.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

    internal override void EngineEnable() => RenderWorld.Add(this);

    internal override void EngineDisable() => RenderWorld.Remove(this);
}
