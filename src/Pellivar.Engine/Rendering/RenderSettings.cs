using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Rendering;

/// <summary>Scene-wide look: the sky and the ambient light. Changed by game code at run time; main thread only.</summary>
public static class RenderSettings
{
    /// <summary>The sky drawn behind cameras that clear to the sky; a <see cref="Shading.SkyGradient"/> material or any colour.</summary>
    public static Material? skybox
    {
        get => Look.Skybox;
        set => Look.Skybox = value;
    }

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public static Color ambientLight
    {
        get => Look.AmbientLight;
        set => Look.AmbientLight = value;
    }

    /// <summary>The light lit materials use; when unset, the first enabled directional light.</summary>
    public static Light? sun
    {
        get => Look.Sun;
        set => Look.Sun = value;
    }

    /// <summary>The directional light in effect this frame, if any.</summary>
    public static Light? activeSun
    {
        get
        {
            var engine = EngineContext.Current;
            var sun = engine.SceneLook.Sun;
            if (sun is not null && sun.isActiveAndEnabled) return sun;
            var lights = engine.RenderLists.Lights;
            for (var i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }

    private static SceneLook Look => EngineContext.Current.SceneLook;
}
