/// <summary>A dialogue line: link kind, emotion weights, the lines that follow and its chat id.</summary>
public class BaseLineData : BaseResData
{
    /// <summary>Not read from the table line; cell 1 is left to the subclass that owns the text.</summary>
    public string Content = "";
    public int LinkeType;
    public float[] Emo = Array.Empty<float>();
    public int[] Next = Array.Empty<int>();
    public int Chat;

    public override bool HasKey => true;

    public override void FillData(string line)
    {
        var cells = SplitLine(line, 6);
        ResourceInitUtil.InitField(cells[0], out ID);
        ResourceInitUtil.InitField(cells[2], out LinkeType);
        ResourceInitUtil.InitShortArray(cells[3], out Emo);
        ResourceInitUtil.InitShortArray(cells[4], out Next);
        ResourceInitUtil.InitField(cells[5], out Chat);
    }
}
