using Nubero.Engine.UI;

/// <summary>
/// The home side menu as a home panel: the show button on the screen's edge opens the menu with its work list
/// (focus, rest, schedule, messages); a tap outside or the back key closes it.
/// </summary>
public class SideMenuPanel : UIPanel
{
    public GameObject? workList;
    public GameObject? showButton;
    public GameObject? sideMenu;
    public SimpleSideMenu? menu;

    // Not one of the manager's keyed panels: it sets itself up.
    protected override void Start()
    {
        if (panelRect == null) Initialize(UIPanelManager.Instance);
    }

    public override void Show()
    {
        base.Show();
        // The root is the tap catcher beside the menu: it stays under the menu, not over it.
        if (panelRoot != null) panelRoot.transform.SetAsFirstSibling();
        if (menu != null) menu.ShowSideMenu();
        if (showButton != null) showButton.SetActive(false);
    }

    public override void Hide()
    {
        if (menu != null) menu.HideSideMenu();
        base.Hide();
        if (showButton != null) showButton.SetActive(true);
    }
}
