namespace Pellivar.Engine.Audio;

/// <summary>Makes clips from sound definition files (JSON, see <see cref="SoundDefinition"/>).</summary>
public static class SoundFile
{
    /// <summary>
    /// The clip of the sound file at <paramref name="path"/>, named after the file. A file that cannot
    /// be read or holds a bad definition throws <see cref="SoundDefinitionException"/> naming the file.
    /// </summary>
    public static AudioClip Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SoundDefinitionException($"{path}: cannot be read: {e.Message}", e);
        }
        var name = Path.GetFileNameWithoutExtension(path);
        return Synthesizer.Render(SoundDefinition.Parse(json, path), name);
    }
}
