/// <summary>One journal entry of the album list: its day and short text.</summary>
[Serializable]
public class JournalItemData
{
    public int id;
    public string? date;
    public string? summary;
}
