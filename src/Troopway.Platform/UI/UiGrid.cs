using System.Numerics;

namespace Troopway.Platform.UI;

/// <summary>
/// Lays the shown children of an element out in rows of <see cref="Columns"/> cells, in sibling order, from the top,
/// each row centred: call <see cref="Arrange"/> after the children change.
/// </summary>
public sealed class UiGrid : Component
{
    public int Columns { get; set; } = 4;
    public Vector2 CellSize { get; set; } = new(200, 200);
    public Vector2 Spacing { get; set; } = new(20, 20);

    /// <summary>Places every active child with a rectangle at its cell, centred on it; returns the number placed.</summary>
    public int Arrange()
    {
        int columns = Math.Max(1, Columns);
        int shown = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UiRect>() is not { } rect) continue;
            int row = shown / columns, col = shown % columns;
            float rowWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
            rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(
                -rowWidth * 0.5f + CellSize.X * 0.5f + col * (CellSize.X + Spacing.X),
                -CellSize.Y * 0.5f - row * (CellSize.Y + Spacing.Y));
            shown++;
        }
        return shown;
    }
}
