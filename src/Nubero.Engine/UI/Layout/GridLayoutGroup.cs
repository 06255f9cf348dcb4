/*
 * Arranges children in equal cells, filling rows or columns from a chosen corner. The two
 * Calculate methods turn the child count and constraint into the group's sizes, and
 * SetCellsAlongAxis then does the placing for both axes. Its horizontal pass writes only cell
 * sizes; its vertical pass writes positions on both axes, because the cell counts and alignment
 * need the final width and height. The horizontal calculation has to run first, as the later steps
 * reuse rectChildren.
 */
namespace Nubero.Engine.UI;

/// <summary>Children in a grid of equal cells.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: the remainder by 2 picks the right side and the quotient by 2 the lower
    /// side, so reordering breaks SetCellsAlongAxis.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [SerializeField] Corner corner = Corner.UpperLeft;
    [SerializeField] Axis axisValue = Axis.Horizontal;
    [SerializeField] Vector2 cell = new(100f, 100f);
    [SerializeField] Vector2 spacingValue = Vector2.Zero;
    [SerializeField] Constraint constraintValue = Constraint.Flexible;
    [SerializeField] int constraintCountValue = 2;

    public Corner startCorner { get => corner; set => SetProperty(ref corner, value); }
    public Axis startAxis { get => axisValue; set => SetProperty(ref axisValue, value); }
    public Vector2 cellSize { get => cell; set => SetProperty(ref cell, value); }
    public Vector2 spacing { get => spacingValue; set => SetProperty(ref spacingValue, value); }
    public Constraint constraint { get => constraintValue; set => SetProperty(ref constraintValue, value); }
    public int constraintCount { get => constraintCountValue; set => SetProperty(ref constraintCountValue, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count;
        int minColumns, preferredColumns;
        // With fixed rows the columns are rounded up: 7 children in 3 rows need 3. The small
        // subtraction stops a quotient a hair above a whole number from adding an empty column.
        // Flexible grids accept one column but prefer a near square: 10 children give 4.
        if (constraintValue == Constraint.FixedColumnCount) minColumns = preferredColumns = constraintCountValue;
        else if (constraintValue == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)constraintCountValue - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); }
        // Each column brings one spacing, and the last one is taken off again: 3 columns of 100
        // with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            paddingHorizontal + (cell.X + spacingValue.X) * minColumns - spacingValue.X,
            paddingHorizontal + (cell.X + spacingValue.X) * preferredColumns - spacingValue.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count;
        int minRows;
        if (constraintValue == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)constraintCountValue - 0.001f);
        else if (constraintValue == Constraint.FixedRowCount) minRows = constraintCountValue;
        else
        {
            float width = rectTransform.rect.width;
            // Reads the rect's width, so widths must already be set. One spacing is added because
            // the last column has no gap after it: 340 wide with cells of 100 and spacing 10 gives
            // 350 / 110, so 3 columns. The 0.001 keeps an exact fit from rounding down.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - paddingHorizontal + spacingValue.X + 0.001f) / (cell.X + spacingValue.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = paddingVertical + (cell.Y + spacingValue.Y) * minRows - spacingValue.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    void SetCellsAlongAxis(int axis)
    {
        var kids = rectChildren;
        int n = kids.Count;
        if (n > 0) NotePlaced(axis, 0);
        if (axis == 0)
        {
            // Sizes first; positions come with the vertical pass, when both are known.
            foreach (var k in kids)
                k.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), k.anchoredPosition, cell);
            return;
        }
        var r = rectTransform.rect;
        float width = r.width, height = r.height;
        int cellCountX = 1, cellCountY = 1;
        if (constraintValue == Constraint.FixedColumnCount)
        {
            cellCountX = constraintCountValue;
            // A partly filled last row counts as a row: 7 children in 3 columns give 2 + 1 = 3.
            if (n > cellCountX) cellCountY = n / cellCountX + (n % cellCountX > 0 ? 1 : 0);
        }
        else if (constraintValue == Constraint.FixedRowCount)
        {
            cellCountY = constraintCountValue;
            if (n > cellCountY) cellCountX = n / cellCountY + (n % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // A cell plus spacing of zero or less cannot be divided by, so the count is unbounded
            // here and cut back to the children present below.
            cellCountX = cell.X + spacingValue.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - paddingHorizontal + spacingValue.X + 0.001f) / (cell.X + spacingValue.X)));
            cellCountY = cell.Y + spacingValue.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - paddingVertical + spacingValue.Y + 0.001f) / (cell.Y + spacingValue.Y)));
        }
        int cornerX = (int)corner % 2, cornerY = (int)corner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (axisValue == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts only the cells in use, so alignment works on the occupied block: 2 children
            // where 5 columns fit give actualX = 2.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, n));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, n));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        var required = new Vector2(actualX * cell.X + (actualX - 1) * spacingValue.X, actualY * cell.Y + (actualY - 1) * spacingValue.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        // This pass moves children horizontally too, so axis 0 is noted as well as the axis noted
        // above.
        if (n > 0) NotePlaced(0, 0);
        for (int i = 0; i < n; i++)
        {
            int px, py;
            if (axisValue == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Mirrors the index inside the occupied block: with 3 columns, child 3 has px 0 and
            // moves to column 2 when starting from the right.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(kids[i], 0, start.X + (cell.X + spacingValue.X) * px, cell.X);
            SetChildAlongAxis(kids[i], 1, start.Y + (cell.Y + spacingValue.Y) * py, cell.Y);
        }
    }
}
