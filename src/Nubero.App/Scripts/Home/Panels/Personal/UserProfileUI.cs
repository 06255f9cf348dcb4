using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Share;
using Nubero.Platform.Urls;

/// <summary>
/// The profile page, activated by the home screen's wiring: its slide brings it in over the home screen and it
/// fetches the profile each time it becomes active while a token is stored; on back it pushes the changes, slides
/// out and hands the nickname to the home header. Its avatar opens the avatar sheet,
/// whose new picture shows here, in the header and in the device avatar file; share sends a screenshot of the page;
/// the settings row opens settings and the contact row the contact form in the browser.
/// </summary>
public class UserProfileUI : MonoBehaviour
{
    public const string ShareFileName = "shared_profile.png";

    /// <summary>The contact form's address (a web form of an outside service), a setting.</summary>
    public static string ContactFormUrl = "https://forms.nubero.example/contact";

    public UserProfileEditPanel? userProfileEditPanel;
    public Button? backButton;
    public Button? settingsBtn;
    public Button? cameraButton;
    public Button? chooseCameraTetureBtn;
    public Button? shareBtn;
    public Button? contactUsBtn;
    public Image? headAvatarImage;
    public EditHeadPageUI? editHeadPageUI;
    public bool editHeadPageInitialized;
    public CanvasGroup? alertPopup;
    public RichText? alertText;
    public UISlideInFromRight? slideInFromRight;

    LegacyBackBridge? _backBridge;

    protected override void Start()
    {
        ButtonBinding.Replace(backButton, OnBackClicked);
        ButtonBinding.Replace(settingsBtn, OnSettingsClicked);
        ButtonBinding.Replace(chooseCameraTetureBtn, OnChooseCameraTextureClicked);
        ButtonBinding.Replace(cameraButton, OnCameraClicked);
        ButtonBinding.Replace(shareBtn, OnShareClicked);
        ButtonBinding.Replace(contactUsBtn, OnContactUsClicked);
        // The back key and the edge swipe take the page back as its back button does; the avatar sheet, the
        // pickers and settings opened over it rank above it.
        _backBridge = GetComponent<LegacyBackBridge>() ?? gameObject.AddComponent<LegacyBackBridge>();
        _backBridge.Configure(backButton, slideInFromRight != null ? slideInFromRight.transform as RectTransform : transform as RectTransform);
    }

    /// <summary>Each activation reads the profile again while a token is stored.</summary>
    protected override void OnEnable()
    {
        if (userProfileEditPanel != null && !string.IsNullOrWhiteSpace(BackendCall.StoredToken)) userProfileEditPanel.RefreshFromServer();
    }

    /// <summary>
    /// 设置 opens over the page: what was edited on it is saved first, as when the page is left by back (the header
    /// hears the nickname when the page itself is left).
    /// </summary>
    public void OnSettingsClicked()
    {
        userProfileEditPanel?.OnSaved();
        UIPanelManager.Instance.ShowPanel("Settings");
    }

    /// <summary>Pushes the editor's unsaved changes and gives the home header the nickname.</summary>
    void SaveEdits()
    {
        userProfileEditPanel?.OnSaved();
        string nickname = userProfileEditPanel != null ? userProfileEditPanel.GetNickname() : "";
        var msg = MsgData.Obtain();
        msg.msg1 = nickname;
        MsgManager.Instance.SendMessage(MSGInfo.HeadImgUpdate, msg);
    }

    public void OnEditClicked() => Debug.Log("[UserProfileUI] 点击编辑按钮");

    public void OnCameraClicked() => Debug.Log("[UserProfileUI] 点击相机按钮");

    public void OnContactUsClicked()
    {
        Debug.Log("[UserProfileUI] 打开联系我们表单");
        try
        {
            if (!UrlOpener.Current.Open(ContactFormUrl)) Debug.LogWarning("[UserProfileUI] 打开联系我们表单失败: " + ContactFormUrl);
        }
        catch (Exception e)
        {
            Debug.LogWarning("[UserProfileUI] 打开联系我们表单失败: " + e.Message);
        }
    }

    /// <summary>Opens the avatar sheet; its new picture shows on the page and in the header and is kept on the device.</summary>
    public void OnChooseCameraTextureClicked()
    {
        if (editHeadPageUI == null) return;
        if (!editHeadPageInitialized)
        {
            editHeadPageUI.Initialize(UIPanelManager.Instance);
            editHeadPageInitialized = true;
        }
        editHeadPageUI.Show();
        editHeadPageUI.callbackSprite = sprite =>
        {
            AvatarLoader.LoadToImage(headAvatarImage, null, sprite, notifyHeadUpdate: true);
            ImageCacheProcessor.SaveToFixedPath(sprite);
        };
    }

    /// <summary>Shows a new avatar on the page's image (found below the page when unset).</summary>
    public void RefreshAvatarSprite(Sprite? sprite) => ProfilePageParts.RefreshAvatar(transform, ref headAvatarImage, sprite, "[UserProfileUI] ");

    public void OnShareClicked() => StartCoroutine(ShareScreenshot());

    /// <summary>Shares the drawn screen as an opaque PNG in the temporary cache, replacing the last one.</summary>
    IEnumerator ShareScreenshot()
    {
        yield return new WaitForEndOfFrame();
        var frame = ScreenCapture.CaptureScreenshotAsTexture();
        var opaque = new Texture2D(frame.width, frame.height, TextureFormat.RGB24, false);
        opaque.SetPixels32(frame.GetPixels32());
        opaque.Apply();
        Destroy(frame);
        var png = opaque.EncodeToPNG();
        Destroy(opaque);
        string path = Path.Combine(Application.temporaryCachePath, ShareFileName);
        UserFiles.WriteAllBytes(path, png);
        Debug.Log("[Share] 分享图片已保存: " + path);
        ShareSheet.Current.Share(new ShareRequest("分享我的个人页面", "快来看看我的个人主页！", new[] { new SharedFile(path, "image/png") }),
            (result, target) => Debug.Log(string.Format("[Share] 分享结果: {0}, 分享目标: {1}", result, target)));
    }

    public void ShowToast(string message) => ProfilePageParts.Show(alertPopup, alertText, message);

    /// <summary>Shows the stored avatar on the page's image, the device avatar file standing in while it loads.</summary>
    public void Show()
    {
        if (headAvatarImage == null) return;
        string url = PlayerPrefs.GetString("UserAvatarUrl", "");
        if (string.IsNullOrEmpty(url)) url = PlayerPrefs.GetString("avatar_url", "");
        var local = ImageCacheProcessor.GetFixedLocalSprite();
        if (!string.IsNullOrEmpty(url)) AvatarLoader.LoadToImage(headAvatarImage, url, local);
        else if (local != null) headAvatarImage.sprite = local;
    }

    public void OnBackClicked()
    {
        SaveEdits();
        if (slideInFromRight == null) gameObject.SetActive(false);
        else slideInFromRight.PlaySlideOut(() =>
        {
            if (this != null) gameObject.SetActive(false);
        });
    }

    /// <summary>Forgets the cached profile view of the previous user.</summary>
    public void ClearCachedProfileView()
    {
        userProfileEditPanel?.ClearCachedProfileView();
        if (headAvatarImage != null) headAvatarImage.sprite = null;
    }
}
