using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.UI;

namespace CrossPromotion.UI;

/// <summary>
/// Lays the active children of its rectangle out in rows of <see cref="columns"/> cells from the
/// top, each row centred; a child's cell grows and shrinks with its own scale. Runs every frame
/// after the updates, on the main thread, so tiles added or removed are placed at once.
/// </summary>
public sealed class TileLayout : MonoBehaviour
{
    public int columns = 1;
    public Vector2 cellSize = new(280, 340);
    public Vector2 spacing = new(24, 24);

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var cells = new List<RectTransform>();
        foreach (var child in transform.Children)
            if (child is RectTransform rect && child.gameObject.activeSelf && IsAlive(child.gameObject)) cells.Add(rect);
        var perRow = Math.Max(columns, 1);
        var top = 0f;
        for (var start = 0; start < cells.Count; start += perRow)
        {
            var row = cells.GetRange(start, Math.Min(perRow, cells.Count - start));
            var sizes = row.Select(c => cellSize * c.localScale.X).ToArray();
            var gap = spacing.X * row[0].localScale.X;
            var x = -(sizes.Sum(s => s.X) + gap * (row.Count - 1)) / 2f;
            for (var i = 0; i < row.Count; i++)
            {
                Place(row[i], new Vector2(x + sizes[i].X / 2f, -top));
                x += sizes[i].X + gap;
            }
            top += sizes.Max(s => s.Y) + spacing.Y * row[0].localScale.X;
        }
    }

    private static void Place(RectTransform cell, Vector2 anchoredPosition)
    {
        var topCentre = new Vector2(0.5f, 1f);
        if (cell.anchorMin != topCentre) cell.anchorMin = topCentre;
        if (cell.anchorMax != topCentre) cell.anchorMax = topCentre;
        if (cell.pivot != topCentre) cell.pivot = topCentre;
        if (cell.anchoredPosition != anchoredPosition) cell.anchoredPosition = anchoredPosition;
    }
}
