using Nubero.Engine.UI;

/// <summary>The shape of the album's detail panels: a root shown with a record, a close button that hides it, hidden when created.</summary>
public abstract class AlbumDetailPanel : MonoBehaviour
{
    public GameObject? panelRoot;
    public Button? btnClose;

    protected override void Awake()
    {
        btnClose?.onClick.AddListener(Hide);
        Hide();
    }

    public abstract void FetchAndShow(int id);

    protected void ShowRoot()
    {
        panelRoot?.SetActive(true);
    }

    public void Hide()
    {
        panelRoot?.SetActive(false);
    }

    /// <summary>A tab's tap on an entry: the panel opens and asks for the entry, or a warning without a panel.</summary>
    public static void Open(AlbumDetailPanel? panel, int id, string tag)
    {
        if (panel == null)
        {
            Debug.LogWarning(tag + " 详情面板未绑定");
            return;
        }
        panel.gameObject.SetActive(true);
        panel.FetchAndShow(id);
    }
}
