using Nubero.Engine.UI;
using Nubero.Platform.Pictures;

/// <summary>
/// The older avatar sheet: the same pick, crop and upload as <see cref="EditHeadPageUI"/>, with the panel's own
/// priority, outside taps, show and hide, the crop add-on set up on the platform cropper, and after an upload the
/// new avatar handed to the profile record and the home header. The panel manager registers it; nothing opens it.
/// </summary>
public class EditHeadPage : EditHeadPageBase
{
    public override void Initialize(UIPanelManager? panelManager)
    {
        DebugEX.Log("初始化选择图片按钮了");
        base.Initialize(panelManager);
        Debug.Log(LogPrefix + "初始化完成");
    }

    protected override void OnClickableRectSet() => Debug.Log(LogPrefix + "自动设置 clickableRect 为 TextBK（实际内容区域）");

    public override void Show()
    {
        base.Show();
        DebugEX.Log("初始化选择图片按钮了");
        BindButtons();
    }

    protected override void OnPlatformCropperOpened(ImageCropper cropper)
    {
        var controller = cropper.GetComponent<TrimoraImageController>();
        if (controller != null) controller.InitCircleSize();
    }

    protected override void AfterUploadStored(string url, Sprite? sprite)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        var profiles = UserProfileManager.Instance;
        profiles.avatar_url = url;
        profiles.CurrentData ??= UserProfileData.Load();
        profiles.CurrentData.avatar_url = url;
        profiles.CurrentData.Save();
        var game = GameManager.Instance;
        if (game == null) return;
        HeadInfo.RemoveCachedAvatar(url);
        if (game.headInfo != null && sprite != null) game.headInfo.SetUploadedAvatar(url, sprite);
        else game.RefreshCachedUserPresentation();
    }

    /// <summary>Lets the gallery picker pick without the photo permission, through the system's content chooser; nothing calls it.</summary>
    public void UsePermissionFreeGalleryPicker()
    {
        try
        {
            PhotoPicker.PermissionFreeMode = true;
            PhotoPicker.PreferContentChooser = true;
        }
        catch (Exception e)
        {
            LogError("切换相册免权限模式失败: " + e.Message);
        }
    }
}
