namespace Pellivar.Game.Gameplay;

/// <summary>The game's sound effects, named after the sound manager's clips.</summary>
public enum SoundCue
{
    BallCreate,
    BallTouch,
    LevelComplete,
    LevelFail,
}
