/*
 * Lists the shape names that ShapeField.Distance can draw; a name added here needs a case there.
 */
namespace Pellivar.PromoServer.Data;

/// <summary>The shapes an icon can carry.</summary>
public static class IconShapes
{
    public static readonly IReadOnlyList<string> Names = ["circle", "ring", "triangle", "diamond", "star", "plus", "grid"];

    public static bool IsKnown(string? shape) => shape is not null && Names.Contains(shape, StringComparer.Ordinal);
}
