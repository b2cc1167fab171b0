/*
 * Lays the children that Takes accepts into equal cells, whatever size each child would prefer.
 * Preferred reports the padded size of the whole grid, while Arrange aligns the grid as one block
 * with Lead and then places each cell. Both work out columns and rows from the same child count,
 * so a change to that sum in one must be matched in the other.
 */
using System.Numerics;

namespace Engine;

/// <summary>Children in fixed-size cells, row by row from the top-left, a fixed number of columns.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 CellSpacing;
    public int ConstraintCount = 3;

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        int cols = Math.Max(1, ConstraintCount);
        int count = CountChildren(self);
        int usedCols = Math.Min(cols, Math.Max(1, count));
        // Rounds up so a part-filled last row counts: 7 children in 3 columns give (7 + 2) / 3 = 3
        // rows.
        int rows = (count + cols - 1) / cols;
        float w = usedCols * CellSize.X + (usedCols - 1) * CellSpacing.X;
        float h = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        float x0 = Padding.Left + Lead(size.X - Padding.Horizontal, w, true);
        float y0 = Padding.Top + Lead(size.Y - Padding.Vertical, h, false);
        int i = 0;
        foreach (var child in self.Transform.ChildrenRaw)
        {
            if (!Takes(child, out var rt)) continue;
            // Only children taken advance i, so a skipped one leaves no hole; with 3 columns, i =
            // 4 is column 1, row 1.
            int c = i % cols, r = i / cols;
            PlaceTopLeft(rt, size, x0 + c * (CellSize.X + CellSpacing.X), y0 + r * (CellSize.Y + CellSpacing.Y), CellSize);
            i++;
        }
    }

    internal override Vector2 Preferred(RectTransform self)
    {
        int cols = Math.Max(1, ConstraintCount);
        int count = CountChildren(self);
        int usedCols = Math.Min(cols, count);
        int rows = (count + cols - 1) / cols;
        return new Vector2(
            Padding.Horizontal + usedCols * CellSize.X + Math.Max(0, usedCols - 1) * CellSpacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);
    }

    private static int CountChildren(RectTransform self)
    {
        int n = 0;
        foreach (var child in self.Transform.ChildrenRaw) if (Takes(child, out _)) n++;
        return n;
    }
}
