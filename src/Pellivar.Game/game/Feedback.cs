using Pellivar.Engine.Core;

namespace Pellivar.Game.Gameplay;

/// <summary>
/// Sound and touch feedback of the gates and the container. Both are optional: when no sound
/// player is registered, or the HUD carries no vibration component, the calls do nothing.
/// Main thread only.
/// </summary>
public static class Feedback
{
    /// <summary>The run's sound player; whoever plays the game's clips registers here and clears it when gone.</summary>
    public static ISoundCuePlayer? Sounds { get; set; }

    public static void Play(SoundCue cue)
    {
        var sounds = Sounds;
        if (sounds is EngineObject owner && !EngineObject.IsAlive(owner)) return;
        sounds?.Play(cue);
    }

    /// <summary>Asks the vibration component on the HUD object for a short pulse.</summary>
    public static void Vibrate()
    {
        var hud = InGameUI.instance;
        if (EngineObject.IsAlive(hud)) hud!.GetComponent<IShortVibration>()?.Vibrate();
    }
}
