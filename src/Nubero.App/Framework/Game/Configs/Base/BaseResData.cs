/// <summary>A configuration record that fills itself from one "|"-separated table line.</summary>
public class BaseResData
{
    public int ID;

    public virtual void FillData(string line) { }

    public virtual bool HasKey => false;

    /// <summary>The cells of a line; missing cells read as null, so a short line still fills with defaults.</summary>
    protected static string?[] SplitLine(string? line, int cellCount)
    {
        string?[] cells = (line ?? "").Split('|');
        if (cells.Length < cellCount) Array.Resize(ref cells, cellCount);
        return cells;
    }
}
