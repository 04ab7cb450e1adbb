namespace Pellivar.Game.Gameplay;

/// <summary>Plays the game's sound effects once, overlapping. Called on the main thread.</summary>
public interface ISoundCuePlayer
{
    void Play(SoundCue cue);
}
