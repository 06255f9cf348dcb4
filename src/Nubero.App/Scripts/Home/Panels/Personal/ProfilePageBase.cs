using Nubero.Engine.UI;

/// <summary>
/// What the personal page and the older editor share: their content objects with a main and an edit mode, the
/// avatar image, the toast, and the edit and camera buttons that only switch or log.
/// </summary>
public abstract class ProfilePageBase : MonoBehaviour
{
    public Button? backButton;
    public Button? cameraButton;
    public Image? headAvatarImage;
    public EditHeadPageUI? editHeadPageUI;
    public CanvasGroup? alertPopup;
    public RichText? alertText;
    public GameObject? nameObject;
    public GameObject? editObject;
    public GameObject? bookObject;
    public GameObject? storageObject;
    public GameObject? editPersonPage;
    public bool isEditMode;

    /// <summary>The lead-in of the page's log lines.</summary>
    protected const string Tag = "[PersonalPage] ";

    /// <summary>Binds back and camera and hides the avatar edit page.</summary>
    protected void BindPage(Action onBack)
    {
        ButtonBinding.Replace(backButton, onBack);
        ButtonBinding.Replace(cameraButton, OnCameraClicked);
        editHeadPageUI?.gameObject.SetActive(false);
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
