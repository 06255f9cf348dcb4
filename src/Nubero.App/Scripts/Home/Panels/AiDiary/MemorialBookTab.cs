/// <summary>The memorial book's tabs; a value outside 0..2 is not a tab.</summary>
public enum MemorialBookTab
{
    AiDiary = 0,
    Album = 1,
    Postcard = 2,
}
