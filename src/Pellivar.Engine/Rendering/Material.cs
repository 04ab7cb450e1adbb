using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum Shading
{
    /// <summary>Diffuse light from the scene's directional light plus ambient light.</summary>
    Lit,

    /// <summary>The colour as it is, unaffected by light.</summary>
    Unlit,

    /// <summary>A sky: a vertical gradient from <see cref="Material.color"/> at the top to <see cref="Material.bottomColor"/>.</summary>
    SkyGradient,
}

/// <summary>
/// The look of a surface: colour, optional texture, shading and transparency. Materials are shared
/// by reference; <see cref="MeshRenderer.material"/> makes a renderer its own copy. Main thread only.
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Color color, Shading shading = Shading.Lit)
    {
        this.color = color;
        this.shading = shading;
    }

    /// <summary>A copy of <paramref name="source"/> that can be changed on its own.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        bottomColor = source.bottomColor;
        mainTexture = source.mainTexture;
        shading = source.shading;
        transparent = source.transparent;
        renderQueue = source.renderQueue;
    }

    public string name { get; set; } = "Material";

    /// <summary>Base colour (top colour of a sky). Its alpha is used when the material is transparent.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Bottom colour of a sky gradient.</summary>
    public Color bottomColor { get; set; } = Color.White;

    public Texture2D? mainTexture { get; set; }

    public Shading shading { get; set; } = Shading.Lit;

    /// <summary>Blended over what is behind it and drawn after every opaque surface, farthest first.</summary>
    public bool transparent { get; set; }

    /// <summary>Draw order among transparent surfaces at the same distance: lower first.</summary>
    public int renderQueue { get; set; }

    /// <summary>True when the surface must be blended: marked transparent or with a colour alpha below 1.</summary>
    public bool isBlended => transparent || color.A < 1f;

    /// <summary>A vertical sky gradient for <see cref="RenderSettings.skybox"/>.</summary>
    public static Material Sky(Color top, Color bottom, string name = "Sky") =>
        new() { name = name, color = top, bottomColor = bottom, shading = Shading.SkyGradient };

    public override string ToString() => $"{name} ({shading}, {color})";
}
