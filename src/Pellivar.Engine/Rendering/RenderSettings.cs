using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Rendering;

/// <summary>Scene-wide look: the sky and the ambient light. Changed by game code at run time; main thread only.</summary>
public static class RenderSettings
{
    /// <summary>The sky drawn behind cameras that clear to the sky; a <see cref="Shading.SkyGradient"/> material or any colour.</summary>
    public static Material? skybox { get; set; }

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public static Color ambientLight { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>The light lit materials use; when unset, the first enabled directional light.</summary>
    public static Light? sun { get; set; }

    /// <summary>The directional light in effect this frame, if any.</summary>
    public static Light? activeSun
    {
        get
        {
            if (sun is not null && sun.isActiveAndEnabled) return sun;
            var lights = RenderWorld.lights;
            for (var i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }
}
