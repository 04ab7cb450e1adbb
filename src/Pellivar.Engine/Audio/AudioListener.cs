using Pellivar.Engine.Core;

namespace Pellivar.Engine.Audio;

/// <summary>
/// The ears of the scene. Its engine-wide settings act on every sound: <see cref="pause"/> holds all
/// playback where it is (adverts set it while they cover the screen) and <see cref="volume"/> scales
/// everything. The audio system applies changes within the frame.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>
    /// While true no voice advances, and sounds started meanwhile wait at their start. May be set
    /// from any thread; the audio system picks the change up at the start and end of each frame.
    /// </summary>
    public static bool pause
    {
        get => Settings.Pause;
        set => Settings.Pause = value;
    }

    /// <summary>Overall loudness, 0 to 1; values outside are clamped.</summary>
    public static float volume
    {
        get => Settings.Volume;
        set => Settings.Volume = value;
    }

    private static ListenerSettings Settings => EngineContext.Current.Listener;
}
