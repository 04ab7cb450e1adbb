namespace Pellivar.Engine.Core;

/// <summary>
/// Where a system runs among the others in every pass of the frame (lower first). The values leave
/// room between them for the layers above the engine.
/// </summary>
public static class SystemOrder
{
    /// <summary>The host's own signals (a quit request from outside), before anything reads input.</summary>
    public const int HostSignals = 0;
    public const int Input = 100;
    public const int Physics = 200;
    public const int Tweens = 300;
    public const int UserInterface = 400;
    public const int Particles = 500;
    public const int Audio = 600;
    public const int Platform = 700;
    public const int Effects = 800;
    /// <summary>Watchers of a run (its end, its replay), after the game has moved in the frame.</summary>
    public const int RunWatchers = 900;
    public const int Rendering = 1000;
}
