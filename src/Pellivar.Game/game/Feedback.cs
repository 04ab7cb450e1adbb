using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Sound and touch feedback of the gates, the container and the HUD. Both are optional: without a
/// sound manager, or when the HUD carries no vibration component, the calls do nothing.
/// Main thread only.
/// </summary>
public static class Feedback
{
    /// <summary>Plays the clip of <paramref name="cue"/> once on the run's sound manager, if there is one.</summary>
    public static void Play(SoundCue cue)
    {
        var sounds = SoundManager.instance;
        if (EngineObject.IsAlive(sounds)) sounds!._AS?.PlayOneShot(sounds.ClipOf(cue));
    }

    /// <summary>Asks the vibration component on the HUD object for a short pulse.</summary>
    public static void Vibrate()
    {
        var hud = InGameUI.instance;
        if (EngineObject.IsAlive(hud)) hud!.GetComponent<IShortVibration>()?.Vibrate();
    }
}
