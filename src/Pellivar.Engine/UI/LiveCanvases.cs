using System.Numerics;

namespace Pellivar.Engine.UI;

/// <summary>
/// One engine's canvases that are live and enabled, in the order they were enabled, with the
/// scratch space <see cref="UIDrawList"/> reuses so that building the list allocates nothing.
/// Main thread only.
/// </summary>
internal sealed class LiveCanvases
{
    public readonly List<Canvas> Enabled = [];

    /// <summary>The root canvases of the list being built, in drawing order.</summary>
    public readonly List<Canvas> Roots = [];

    /// <summary>The corners of the element being placed.</summary>
    public readonly Vector3[] Corners = new Vector3[4];
}
