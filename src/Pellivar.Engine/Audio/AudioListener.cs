using Pellivar.Engine.Core;

namespace Pellivar.Engine.Audio;

/// <summary>
/// The ears of the scene. Its class-wide settings act on every sound: <see cref="pause"/> holds all
/// playback where it is (adverts set it while they cover the screen) and <see cref="volume"/> scales
/// everything. The audio system applies changes within the frame.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;
    private static volatile bool _pause;

    /// <summary>
    /// While true no voice advances, and sounds started meanwhile wait at their start. May be set
    /// from any thread; the audio system picks the change up at the start and end of each frame.
    /// </summary>
    public static bool pause
    {
        get => _pause;
        set => _pause = value;
    }

    /// <summary>Overall loudness, 0 to 1.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "volume must be a number");
            _volume = Math.Clamp(value, 0f, 1f);
        }
    }

    internal static void Reset()
    {
        pause = false;
        _volume = 1f;
    }
}
