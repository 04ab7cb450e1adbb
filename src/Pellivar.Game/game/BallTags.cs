namespace Pellivar.Game.Gameplay;

/// <summary>The tag and the name markers that gates read on balls.</summary>
public static class BallTags
{
    /// <summary>Tag of every ball of the crowd.</summary>
    public const string Ball = "Ball";

    /// <summary>Name a division gate gives a ball it has counted, so no division gate counts it again.</summary>
    public const string DivisionMarker = "DivBall";

    /// <summary>Name a chain barrier gives a ball while it is inside.</summary>
    public const string ChainMarker = "Ball";
}
