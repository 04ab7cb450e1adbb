namespace Pellivar.Engine.Core;

/// <summary>Where a component stands in its life; the engine checks every step against it.</summary>
public enum LifecycleStage
{
    /// <summary>Constructed and attached, its creation hook not yet run (its object is inactive).</summary>
    Attached,
    /// <summary>Its creation hook has run.</summary>
    Awoken,
    /// <summary>Its start hook has run; it receives frame callbacks while enabled.</summary>
    Started,
    /// <summary>Marked for destruction at the end of the frame.</summary>
    Destroying,
    /// <summary>Destroyed; every reference to it reads as gone.</summary>
    Destroyed,
}
