namespace Pellivar.Engine.Core;

/// <summary>Where a component stands in its life; <see cref="Lifecycle"/> moves it from one to the next.</summary>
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

/// <summary>Where an object stands in its life: alive, marked for destruction, destroyed.</summary>
public enum ObjectStage
{
    Alive,
    Destroying,
    Destroyed,
}

/// <summary>A step of a component's or an object's life, each with its hook.</summary>
public enum LifecycleMove
{
    /// <summary>The creation hook.</summary>
    Awake,
    /// <summary>The enable hook; the component then takes part in the frame passes.</summary>
    Enable,
    /// <summary>The disable hook.</summary>
    Disable,
    /// <summary>The start hook, before the component's first frame.</summary>
    Start,
    /// <summary>Marked for destruction at the end of the frame.</summary>
    MarkDestroy,
    /// <summary>The destroy hook has run; nothing of it is left in the loop.</summary>
    Destroy,
}
