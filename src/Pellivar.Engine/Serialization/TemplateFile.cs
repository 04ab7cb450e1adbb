using Pellivar.Engine.Core;

namespace Pellivar.Engine.Serialization;

/// <summary>Loads a template file into an object tree outside every scene. Main thread.</summary>
internal static class TemplateFile
{
    public static GameObject Load(string file) => SceneBuilder.BuildTemplate(SceneFile.ReadTemplate(file));
}
