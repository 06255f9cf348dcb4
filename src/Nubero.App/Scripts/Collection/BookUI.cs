/*
 * Wires its buttons in Start, shows page 1, and from then on changes page on a tab click.
 * OnTabClicked hands the outgoing and the incoming page to TabPageFader, while SelectBookMenuTab
 * moves the highlight from one tab to the other. One index addresses tabButtons, pages and
 * bookMenuTabs alike, so the three arrays must keep the same order and be filled before Start
 * runs.
 */
using Nubero.Engine.UI;

/// <summary>
/// The older book shell: menu tabs over fading album pages (photos, postcards, journals), starting on page 1;
/// tabs 0 and 2 are still to come. The home scene keeps it hidden; the memorial book took its place.
/// </summary>
public class BookUI : MonoBehaviour
{
    public Button[] tabButtons = Array.Empty<Button>();
    public TabBase?[] pages = Array.Empty<TabBase?>();
    public float indicatorMoveDuration = 0.3f;
    public float pageFadeDuration = 0.25f;
    public int currentIndex;
    public BookMenuTab?[] bookMenuTabs = Array.Empty<BookMenuTab?>();
    public BookMenuTab? currentBookMenuTab;
    public BookMenuTab? lastBookMenuTab;
    public Button? closeBtn;
    public UISlideInFromRight slideInFromRight = null!;

    protected override void Start()
    {
        for (int i = 0; i < tabButtons.Length; i++)
        {
            // Each listener needs its own copy: the loop has a single i, which equals
            // tabButtons.Length by the time anyone clicks.
            int index = i;
            tabButtons[i].onClick.AddListener(() => OnTabClicked(index));
        }
        InitPages();
        if (closeBtn != null) closeBtn.onClick.AddListener(OnCloseBtnClicked);
    }

    void InitPages()
    {
        currentIndex = 1;
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i]!;
            page.EnsureCanvasGroup().alpha = i == currentIndex ? 1f : 0f;
            page.gameObject.SetActive(i == currentIndex);
        }
        pages[currentIndex]!.Show();
        currentBookMenuTab = bookMenuTabs[currentIndex]!;
        currentBookMenuTab.Select();
    }

    public void OnTabClicked(int index)
    {
        if (index == 0 || index == 2)
        {
            ShowDevAlert();
            return;
        }
        if (index == currentIndex) return;
        // currentIndex must still name the outgoing page here, so it is updated last. With
        // currentIndex 1, a click on 3 changes from pages[1] to pages[3]; the callback then
        // deactivates and hides the page it is given.
        TabPageFader.Change(pages[currentIndex]!, pages[index]!, pageFadeDuration, page =>
        {
            page.gameObject.SetActive(false);
            page.Hide();
        });
        SelectBookMenuTab(index);
        currentIndex = index;
    }

    void SelectBookMenuTab(int index)
    {
        var tab = bookMenuTabs[index]!;
        if (tab == currentBookMenuTab) return;
        if (currentBookMenuTab != null)
        {
            lastBookMenuTab = currentBookMenuTab;
            currentBookMenuTab.Deselect();
        }
        currentBookMenuTab = tab;
        tab.Select();
    }

    void ShowDevAlert() => TipsManager.Show(FavoritesUI.DevelopingTip);

    public void OnCloseBtnClicked() => slideInFromRight.PlaySlideOut(() => gameObject.SetActive(false));
}
