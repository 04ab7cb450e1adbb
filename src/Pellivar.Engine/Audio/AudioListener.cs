using Pellivar.Engine.Core;

namespace Pellivar.Engine.Audio;

/// <summary>
/// The ears of the scene. Its class-wide settings act on every sound: <see cref="pause"/> holds all
/// playback where it is (adverts set it while they cover the screen) and <see cref="volume"/> scales
/// everything. Main thread only; the audio system applies changes within the frame.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    /// <summary>While true no voice advances, and sounds started meanwhile wait at their start.</summary>
    public static bool pause { get; set; }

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
