using Nubero.Engine.UI;

/// <summary>
/// The personal page that holds the first-run wizard. Its avatar opens the personal avatar sheet; the new picture
/// shows on the page at once and the uploaded address replaces it when it arrives.
/// </summary>
public class PersonalUI : MonoBehaviour
{
    const string Tag = "[PersonalPage] ";

    public Button? backButton;
    public Button? cameraButton;
    public Button? chooseCameraTetureBtn;
    public Image? headAvatarImage;
    public EditHeadPageUI? editHeadPageUI;
    public CanvasGroup? alertPopup;
    public RichText? alertText;
    public RectTransform? slideInFromRight;
    public GameObject? nameObject;
    public GameObject? editObject;
    public GameObject? bookObject;
    public GameObject? storageObject;
    public GameObject? editPersonPage;
    public bool isEditMode;
    public PersonalEditPanelType currentEditPanelType = PersonalEditPanelType.First;

    protected override void Start()
    {
        ButtonBinding.Replace(backButton, OnBackClicked);
        ButtonBinding.Replace(cameraButton, OnCameraClicked);
        ButtonBinding.Replace(chooseCameraTetureBtn, OnChooseCameraTextureClicked);
        if (editHeadPageUI != null && editHeadPageUI.panelRoot != gameObject) editHeadPageUI.gameObject.SetActive(false);
        Debug.Log(Tag + "初始化完成");
    }

    public void Show() => Debug.Log(Tag + "显示个人页面");

    public void Hide() => Debug.Log(Tag + "隐藏个人页面");

    public void OnChooseCameraTextureClicked()
    {
        if (currentEditPanelType != PersonalEditPanelType.Edit) DebugEX.Log("点击头像编辑按钮");
        if (editHeadPageUI == null) return;
        editHeadPageUI.gameObject.SetActive(true);
        editHeadPageUI.Show();
        editHeadPageUI.callbackSprite = sprite =>
        {
            if (headAvatarImage != null) headAvatarImage.sprite = sprite;
            else Debug.LogError("[PersonalUI] headAvatarImage 为空，无法更新头像");
        };
        editHeadPageUI.callbackAction = url =>
        {
            DebugEX.Log("头像编辑回调：" + url);
            AvatarLoader.LoadToImage(headAvatarImage, url);
            var game = GameManager.Instance;
            if (game != null && game.headInfo != null && game.leftSidebarPanel != null) game.RefreshCachedLeftSidebarPresentation();
        };
    }

    public void OnBackClicked()
    {
        Debug.Log(Tag + "点击返回，关闭个人页面");
        if (slideInFromRight == null)
        {
            gameObject.SetActive(false);
            return;
        }
        Tween.Kill(slideInFromRight);
        slideInFromRight.TweenAnchorPos(new Vector2(750f, 0f), 0.25f).SetEase(Ease.InCubic).OnComplete(() =>
        {
            if (this != null) gameObject.SetActive(false);
        });
    }

    public void OnEditClicked()
    {
        Debug.Log(Tag + "点击编辑按钮");
        ShowEditPanel();
    }

    public void OnCameraClicked() => Debug.Log(Tag + "点击头像编辑按钮");

    public void ShowEditPanel()
    {
        isEditMode = true;
        SetContent(false);
        Debug.Log(Tag + "切换到编辑模式");
    }

    public void ShowMainContent()
    {
        isEditMode = false;
        SetContent(true);
        Debug.Log(Tag + "切换到主页面模式");
    }

    void SetContent(bool main)
    {
        foreach (var go in new[] { nameObject, editObject, bookObject, storageObject })
            if (go != null) go.SetActive(main);
        if (editPersonPage != null) editPersonPage.SetActive(!main);
    }

    public void RefreshAvatarSprite(Sprite? sprite) => ProfilePageParts.RefreshAvatar(transform, ref headAvatarImage, sprite, Tag);

    public void ShowToast(string message) => ProfilePageParts.Show(alertPopup, alertText, message);
}
