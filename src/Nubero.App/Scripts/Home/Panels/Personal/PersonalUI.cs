using Nubero.Engine.UI;

/// <summary>
/// The personal page that holds the first-run wizard. Its avatar opens the personal avatar sheet; the new picture
/// shows on the page at once and the uploaded address replaces it when it arrives.
/// </summary>
public class PersonalUI : ProfilePageBase
{
    public Button? chooseCameraTetureBtn;
    public UISlideInFromRight? slideInFromRight;
    public PersonalEditPanelType currentEditPanelType = PersonalEditPanelType.First;

    LegacyBackBridge? _backBridge;

    protected override void Start()
    {
        BindPage(OnBackClicked);
        ButtonBinding.Replace(chooseCameraTetureBtn, OnChooseCameraTextureClicked);
        Debug.Log(Tag + "初始化完成");
        // The back key and the edge swipe take the page back as its back button does, as on the profile page.
        _backBridge = GetComponent<LegacyBackBridge>() ?? gameObject.AddComponent<LegacyBackBridge>();
        _backBridge.Configure(backButton, slideInFromRight != null ? slideInFromRight.transform as RectTransform : transform as RectTransform);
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
        if (slideInFromRight == null) gameObject.SetActive(false);
        else slideInFromRight.PlaySlideOut(() =>
        {
            if (this != null) gameObject.SetActive(false);
        });
    }
}
