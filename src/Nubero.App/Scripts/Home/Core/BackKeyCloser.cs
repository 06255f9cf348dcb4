using Nubero.Engine.UI;

/// <summary>
/// Gives a popup or an older screen the back key (Escape): while its object is active, the key closes it as its
/// own close button does. The edge swipe leaves it alone (a popup has no page to drag).
/// </summary>
public sealed class BackKeyCloser : MonoBehaviour, IBackKeyOnlyHandler
{
    public Button? closeButton;
    public int backPriority = NavigationBackPriority.Modal;
    /// <summary>Closes instead of the button, when the screen closes another way.</summary>
    public Action? close;

    /// <summary>Adds the closer to <paramref name="screen"/> (once) and sets what it presses.</summary>
    public static BackKeyCloser On(GameObject screen, Button? button, Action? close = null, int priority = NavigationBackPriority.Modal)
    {
        var closer = screen.GetComponent<BackKeyCloser>() ?? screen.AddComponent<BackKeyCloser>();
        closer.closeButton = button;
        closer.close = close;
        closer.backPriority = priority;
        return closer;
    }

    protected override void OnEnable() => EdgeSwipeBackController.Instance?.Register(this);

    protected override void OnDisable() => EdgeSwipeBackController.Instance?.Unregister(this);

    public int BackPriority => backPriority;

    public bool IsBackHandlerActive => isActiveAndEnabled;

    public bool CanNavigateBack => isActiveAndEnabled && (close != null || closeButton != null && closeButton.interactable);

    public void NavigateBack()
    {
        if (close != null) close();
        else closeButton?.onClick.Invoke();
    }
}
