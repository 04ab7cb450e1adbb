using Pellivar.Engine.Assets;

namespace Pellivar.Engine.Audio;

/// <summary>Teaches the resources to load clips: "Sounds/chime" is made from the sound file Sounds/chime.json.</summary>
public static class AudioAssets
{
    /// <summary>Registers the clip loader; creating an <see cref="AudioSystem"/> does it too. Safe to call again.</summary>
    public static void Register() => Resources.RegisterLoader(LoadClip);

    private static AudioClip? LoadClip(AssetRequest request)
    {
        if (request.FindFile(".json") is not { } file) return null;
        try
        {
            return SoundFile.Load(file);
        }
        catch (SoundDefinitionException e)
        {
            throw new AssetException($"resource \"{request.Path}\" is not a usable sound: {e.Message}", e);
        }
    }
}
