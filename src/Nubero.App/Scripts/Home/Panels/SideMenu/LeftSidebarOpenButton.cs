using Nubero.Engine.UI;

/// <summary>The home button that opens the left side bar.</summary>
public class LeftSidebarOpenButton : MonoBehaviour
{
    public Button? openButton;
    public LeftSidebarPanel? sidebar;

    /// <summary>The scene object of the open button, or none when the button is unset.</summary>
    public GameObject? OpenButtonObject => openButton != null ? openButton.gameObject : null;

    protected override void Start()
    {
        if (openButton == null) openButton = GetComponent<Button>();
        if (openButton != null) openButton.onClick.AddListener(Open);
    }

    public void Open()
    {
        var panel = sidebar;
        if (panel == null)
        {
            var gm = GameManager.Instance;
            if (gm != null) panel = gm.leftSidebarPanel;
        }
        if (panel == null)
        {
            Debug.LogWarning("[LeftSidebarOpenButton] 没有侧边栏");
            return;
        }
        panel.Show();
    }
}
