using Nubero.Engine.UI;

/// <summary>
/// The profile page: slides in over the home screen, fetches the profile each time it is shown while signed in,
/// and on back pushes the changes and hands the nickname to the home header. Its settings row opens settings.
/// </summary>
public class UserProfileUI : MonoBehaviour
{
    public UserProfileEditPanel? editPanel;
    public Button? backButton;
    public Button? settingsButton;
    public RectTransform? page;

    internal int cacheClears;
    bool bound;

    void BindOnce()
    {
        if (bound) return;
        bound = true;
        backButton?.onClick.AddListener(OnBackClicked);
        settingsButton?.onClick.AddListener(() => UIPanelManager.Instance.ShowPanel("Settings"));
    }

    protected override void Awake() => BindOnce();

    public void Show()
    {
        BindOnce();
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (page != null)
        {
            Tween.Kill(page);
            page.anchoredPosition = new Vector2(750f, 0f);
            page.TweenAnchorPos(Vector2.Zero, 0.3f).SetEase(Ease.OutCubic);
        }
        if (editPanel != null && HttpConfig.Token.Length > 0) editPanel.RefreshFromServer();
    }

    public void OnBackClicked()
    {
        editPanel?.OnSaved();
        string nickname = editPanel != null ? editPanel.GetNickname() : "";
        var head = GameManager.Instance?.headInfo;
        if (head != null && nickname.Length > 0) head.UpdateNikeName(nickname);
        if (page == null)
        {
            gameObject.SetActive(false);
            return;
        }
        Tween.Kill(page);
        page.TweenAnchorPos(new Vector2(750f, 0f), 0.25f).SetEase(Ease.InCubic).OnComplete(() =>
        {
            if (this != null) gameObject.SetActive(false);
        });
    }

    /// <summary>Forgets the cached profile view of the previous user.</summary>
    public void ClearCachedProfileView()
    {
        cacheClears++;
        editPanel?.ClearCachedProfileView();
    }
}
