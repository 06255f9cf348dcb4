using Nubero.Engine.UI;

/// <summary>
/// The map screen's part in back navigation: the back key closes the map's own layers one at a time (the spot's
/// interaction card, the story, the photo check-in, the spot sheet) and then leaves the map as the page's 首页 does.
/// It ranks below every page, panel or popup opened over the map, which take the key first. No edge swipe: a drag from
/// the edge pans the map.
/// </summary>
public partial class AMapWebViewMapTest : IBackKeyOnlyHandler
{
    public const int MapBackPriority = NavigationBackPriority.Normal - 10;

    protected override void OnEnable() => EdgeSwipeBackController.Instance?.Register(this);

    protected override void OnDisable() => EdgeSwipeBackController.Instance?.Unregister(this);

    public int BackPriority => MapBackPriority;

    public bool IsBackHandlerActive => isActiveAndEnabled && isMapOpen;

    public bool CanNavigateBack => IsBackHandlerActive;

    public void NavigateBack()
    {
        var dialog = spotDetailPanel != null ? spotDetailPanel.interactionDialog : null;
        if (dialog != null && dialog.gameObject.activeInHierarchy) dialog.Hide();
        else if (storyPanel != null && storyPanel.gameObject.activeInHierarchy && storyPanel.backButton != null) storyPanel.backButton.onClick.Invoke();
        else if (checkInPanel != null && checkInPanel.gameObject.activeInHierarchy) checkInPanel.Close();
        else if (spotDetailPanel != null && spotDetailPanel.IsShown) HideSpotDetailPanel();
        else
        {
            Debug.Log("[AMapWebView] Back key: leave map");
            ReturnToHomeView();
        }
    }
}
