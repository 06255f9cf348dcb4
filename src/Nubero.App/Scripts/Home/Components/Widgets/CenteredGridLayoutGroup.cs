/*
 * Sizes and places a layout group's children in rows of equal cells. The horizontal calculation
 * must come first, as its base call gathers rectChildren, which the other methods read. Both
 * SetLayout passes call Place, which sets both axes of each child.
 */
using Nubero.Engine.UI;

/// <summary>A grid of fixed-size cells, at most <see cref="maxColumns"/> a row, each row aligned by its own width.</summary>
public class CenteredGridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing = Vector2.Zero;
    public int maxColumns = 4;

    int Columns => Math.Max(maxColumns, 1);

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int c = Math.Min(Columns, n);
        float width = cellSize.X * c + padding.horizontal + spacing.X * Math.Max(c - 1, 0);
        SetLayoutInputForAxis(width, width, -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        // Rounds up in whole numbers: 9 children in 4 columns give (9 + 3) / 4 = 3 rows, and no
        // children give 0.
        int rows = (n + Columns - 1) / Columns;
        float height = cellSize.Y * rows + padding.vertical + spacing.Y * Math.Max(rows - 1, 0);
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    public override void SetLayoutHorizontal() => Place();

    public override void SetLayoutVertical() => Place();

    void Place()
    {
        int n = rectChildren.Count;
        if (n == 0) return;
        int rows = (n + Columns - 1) / Columns;
        float blockY = GetStartOffset(1, cellSize.Y * rows + spacing.Y * (rows - 1));
        for (int i = 0; i < rows; i++)
        {
            // The last row takes what is left: with 9 children in 4 columns, row 2 has min(4, 9 −
            // 8) = 1 cell and is aligned by that width.
            int k = Math.Min(Columns, n - Columns * i);
            float rowX = GetStartOffset(0, cellSize.X * k + spacing.X * (k - 1));
            for (int j = 0; j < k; j++)
            {
                var child = rectChildren[i * Columns + j];
                SetChildAlongAxis(child, 0, rowX + (cellSize.X + spacing.X) * j, cellSize.X);
                SetChildAlongAxis(child, 1, blockY + (cellSize.Y + spacing.Y) * i, cellSize.Y);
            }
        }
    }
}
