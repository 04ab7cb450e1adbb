namespace Pellivar.Game.Gameplay;

/// <summary>The game's sound effects, named after the sound manager's clips.</summary>
public enum SoundCue
{
    BallCreate,
    BallTouch,
    LevelComplete,
    LevelFail,

    /// <summary>A multiplier gate added balls.</summary>
    Multiply,

    /// <summary>A gate took balls away.</summary>
    LoseBall,
}
