using Nubero.Engine.UI;

/// <summary>One journal entry of the album page: its day and short text; a tap asks for the whole entry.</summary>
public class DiaryItem : MonoBehaviour
{
    public RichText? dateText;
    public RichText? summaryText;
    public Image? diaryImage;
    public Button? Btn;
    public int id;
    public Action<int>? onClicked;

    protected override void Start()
    {
        if (Btn != null) Btn.onClick.AddListener(() => onClicked?.Invoke(id));
    }

    public void SetData(JournalItemData data)
    {
        id = data.id;
        BadgeTab.SetLiteral(dateText, data.date);
        BadgeTab.SetLiteral(summaryText, data.summary);
    }
}
