/// <summary>A configuration record that fills itself from one "|"-separated table line.</summary>
public class BaseResData
{
    public int ID;

    public virtual void FillData(string line) { }

    public virtual bool HasKey => false;

    /// <summary>The cells of a line; missing cells read as empty, so a short line still fills with defaults.</summary>
    protected static string?[] SplitLine(string? line, int cellCount, string owner)
    {
        var cells = (line ?? "").Split('|');
        if (cells.Length < cellCount)
        {
            Debug.LogWarning($"[{owner}] 表格行只有 {cells.Length} 列，应为 {cellCount} 列，缺少的列按空值处理");
            Array.Resize(ref cells, cellCount);
        }
        return cells;
    }
}
