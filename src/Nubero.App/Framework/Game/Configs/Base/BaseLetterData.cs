/// <summary>A letter: its text pages, the kinds and item ids it carries, and its page number.</summary>
public class BaseLetterData : BaseResData
{
    public string[] Contents = Array.Empty<string>();
    public int[] Types = Array.Empty<int>();
    public int[] Itemid = Array.Empty<int>();
    public int Page;

    public override bool HasKey => true;

    public override void FillData(string line)
    {
        var cells = SplitLine(line, 5);
        ResourceInitUtil.InitField(cells[0], out ID);
        ResourceInitUtil.InitShortArray(cells[1], out Contents);
        ResourceInitUtil.InitShortArray(cells[2], out Types);
        ResourceInitUtil.InitShortArray(cells[3], out Itemid);
        ResourceInitUtil.InitField(cells[4], out Page);
    }
}
