using Pellivar.Engine.Audio;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Tweening;
using Pellivar.Engine.UI;

namespace Pellivar.Engine.Core;

// The state of physics, drawing, UI, tweens and sound that the static facades (Physics, RenderWorld,
// RenderSettings, Screen, GUI, EventSystem.current, AudioListener and the rest) read and write.
public sealed partial class EngineContext
{
    /// <summary>Gravity, whether rays hit triggers, and the scripts with collision hooks made so far.</summary>
    internal PhysicsSettings PhysicsSettings { get; } = new();

    /// <summary>The enabled drawables, cameras and lights.</summary>
    internal RenderLists RenderLists { get; } = new();

    /// <summary>The sky, the ambient light and the sun.</summary>
    internal SceneLook SceneLook { get; } = new();

    /// <summary>The drawing surface's size, the window and the screen capture the host provides.</summary>
    internal HostDisplay Display { get; } = new();

    /// <summary>The one mesh per built-in shape that <see cref="Primitives.Shared"/> hands out.</summary>
    internal SharedPrimitives SharedPrimitives { get; } = new();

    /// <summary>The enabled canvases and the scratch space of the UI draw list.</summary>
    internal LiveCanvases Canvases { get; } = new();

    /// <summary>The immediate-mode GUI: this frame's controls, the pointer's and the keyboard's owners, colour and font size.</summary>
    internal ImmediateGui Gui { get; } = new();

    /// <summary>The event system made last, which routes pointer events to the UI.</summary>
    internal EventSystem? EventSystem { get; set; }

    /// <summary>Sprites painted by code: the shared shapes and the resource paths that paint one.</summary>
    internal CodeSprites CodeSprites { get; } = new();

    /// <summary>Small whole numbers already formatted, created on first use.</summary>
    internal DecimalTexts DecimalTexts { get => field ??= new DecimalTexts(); }

    /// <summary>The overall pause and volume of sound.</summary>
    internal ListenerSettings Listener { get; } = new();

    /// <summary>What a tween gets when it is given nothing.</summary>
    internal TweenDefaults TweenDefaults { get; } = new();
}
