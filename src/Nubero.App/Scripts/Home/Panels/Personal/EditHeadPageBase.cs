/*
 * A picked or captured path goes through OnPicked and ProcessSelectedImage to ShowCropper, which
 * prefers the custom cropper over the platform one. HandleCroppedImage then shows the circle
 * sprite, encodes the crop and starts the upload, and OnUploadSucceeded stores the address and
 * schedules the closing. Subclasses join in through hooks: OnSpriteReady runs before the upload,
 * AfterUploadStored after the preferences are saved. The loaded photo belongs to this chain, which
 * destroys it once the crop is encoded or cancelled.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Pictures;

/// <summary>
/// What both avatar sheets share: pick a photo from the gallery or take one, crop it to a circle, show it at once,
/// encode and upload it, store the public address, and close a second after a successful upload. A success answered
/// after the user signed out or changed is dropped: the address is the earlier account's, so it is stored nowhere and
/// shown to no one.
/// </summary>
public abstract class EditHeadPageBase : UIPanel
{
    public const string LogPrefix = "[EditHeadPage] ";

    public Image? avatarPreviewImage;
    public ImageCropper? trimora;
    public CustomAvatarCropper? customCropper;
    /// <summary>
    /// Side of the square crop the platform cropper is asked for, and also the size passed to the
    /// camera capture.
    /// </summary>
    public int avatarSize = 512;
    public string imageFormat = "jpg";
    public int jpgQuality = 85;
    public bool enableDebugLog = true;
    public GameObject? bkBackground;
    public GameObject? textBkBackground;
    public Button? galleryButton;
    public Button? cameraButton;
    public Button? cancelButton;
    /// <summary>
    /// Receives the public address after a successful upload, just before the sheet hides; a
    /// cancelled or failed one does not call it.
    /// </summary>
    public Action<string>? callbackAction;
    /// <summary>
    /// Set as soon as a crop is done, before its upload, so it can be newer than publicUrl, which
    /// changes only on success.
    /// </summary>
    public Sprite? publicSprite;
    public string? publicUrl;

    public override void Initialize(UIPanelManager? panelManager)
    {
        // Runs before the base initialisation so that the base already finds the name, root and
        // any subclass settings in place.
        ApplyPanelSettings();
        base.Initialize(panelManager);
        BindButtons();
    }

    protected virtual void ApplyPanelSettings()
    {
        // The name "Panel" counts as unset; a name given by the template is kept.
        if (string.IsNullOrEmpty(panelName) || panelName == "Panel") panelName = "EditHeadPage";
        if (panelRoot == null) panelRoot = gameObject;
    }

    protected override void CacheComponentReferences()
    {
        base.CacheComponentReferences();
        // Looks up children by name only for references still missing, so assigned ones win.
        // Renaming "BK" or "TextBK" breaks this fallback.
        if (bkBackground == null) bkBackground = transform.Find("BK")?.gameObject;
        if (textBkBackground == null) textBkBackground = transform.Find("TextBK")?.gameObject;
        if (clickableRect == null)
        {
            // The card is preferred as the content area and the background is used only without
            // one. With neither, the rect stays null and the hook is not called.
            clickableRect = textBkBackground != null ? textBkBackground.transform as RectTransform : bkBackground?.transform as RectTransform;
            if (clickableRect != null) OnClickableRectSet();
        }
        BindButtons();
    }

    protected virtual void OnClickableRectSet() { }

    /// <summary>
    /// Runs from both Initialize and CacheComponentReferences, and again when a subclass shows the
    /// sheet, so binding has to replace the earlier handler; adding one each time would open the
    /// picker several times per tap.
    /// </summary>
    protected void BindButtons()
    {
        ButtonBinding.Replace(galleryButton, OnGalleryButtonClicked);
        ButtonBinding.Replace(cameraButton, OnCameraButtonClicked);
        ButtonBinding.Replace(cancelButton, OnCancelButtonClicked);
    }

    public void SetCallbackAction(Action<string>? action) => callbackAction = action;

    public void OnGalleryButtonClicked()
    {
        Log("打开系统相册选择头像");
        PhotoPicker.PickImage(path => OnPicked(path, "用户取消相册选择或未授予相册权限", "相册选择完成: "), -1, "image/*", "选择头像");
    }

    public void OnCameraButtonClicked()
    {
        Log("点击相机按钮");
        CameraCapture.Capture(path => OnPicked(path, "用户取消拍照或未授予相机权限", "拍照完成: "), avatarSize, false);
    }

    /// <summary>A pick's answer: an empty path was cancelled or refused; any other is processed.</summary>
    void OnPicked(string? path, string cancelledLine, string pickedLine)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log(cancelledLine);
            return;
        }
        Log(pickedLine + path);
        ProcessSelectedImage(path);
    }

    public void OnCancelButtonClicked()
    {
        Log("点击取消按钮");
        Hide();
    }

    /// <summary>Loads a picture file and opens the cropper with it.</summary>
    public void ProcessSelectedImage(string? path)
    {
        Texture2D? photo = null;
        if (!string.IsNullOrWhiteSpace(path))
        {
            // A load that throws leaves the photo null, so it ends in the same message as a blank
            // path or an unreadable picture.
            try { photo = PhotoPicker.LoadImage(path, -1, false, true, false); }
            catch (Exception e)
            {
                LogError("加载相册图片失败: " + e.Message);
            }
        }
        if (photo == null)
        {
            ShowError("加载图片失败");
            return;
        }
        Log($"原始图片尺寸: {photo.width}x{photo.height}");
        ShowCropper(photo);
    }

    void ShowCropper(Texture2D photo)
    {
        if (customCropper != null)
        {
            // Must come before Show: EditHeadPageUI uses this hook to activate the cropper's
            // object.
            OnCustomCropperShowing(customCropper);
            customCropper.Show(photo, (ok, cropped) =>
            {
                // A success without a picture is treated like a cancel. On success
                // HandleCroppedImage takes over the photo and destroys it; otherwise it is
                // released here.
                if (ok && cropped != null) HandleCroppedImage(cropped, photo, "裁剪完成");
                else
                {
                    Log("用户取消裁剪");
                    Release(photo);
                }
            });
            return;
        }
        // The assigned cropper comes first, then the shared instance. With neither, no callback
        // will ever come, so the photo is released right here.
        var cropper = trimora != null ? trimora : ImageCropper.Instance;
        if (cropper == null)
        {
            LogError("没有可用的裁剪组件实例");
            TipsManager.Show("头像裁剪组件未配置，请开发者检查场景");
            Release(photo);
            return;
        }
        if (!cropper.gameObject.activeSelf) cropper.gameObject.SetActive(true);
        // Fixing both aspect limits at 1 turns the oval selection into a circle. The result is
        // kept readable because HandleCroppedImage encodes its pixels afterwards.
        var settings = new ImageCropper.Settings
        {
            imageBackground = new Color(0f, 0f, 0f, 0f),
            autoZoomEnabled = true,
            ovalSelection = true,
            markTextureNonReadable = false,
            selectionMinAspectRatio = 1f,
            selectionMaxAspectRatio = 1f,
            targetSize = new Vector2Int(avatarSize, avatarSize),
        };
        cropper.Show(photo, (ok, cropped) =>
        {
            if (ok && cropped != null) HandleCroppedImage(cropped, photo, "裁剪完成");
            else
            {
                Log("用户取消裁剪或裁剪失败");
                Release(photo);
            }
        }, settings);
        // Called after Show, once the cropper has its photo; EditHeadPage sizes the circle add-on
        // at this point.
        OnPlatformCropperOpened(cropper);
    }

    protected virtual void OnCustomCropperShowing(CustomAvatarCropper cropper) { }

    protected virtual void OnPlatformCropperOpened(ImageCropper cropper) { }

    static void Release(Texture2D? photo)
    {
        if (photo != null) EngineObject.Destroy(photo);
    }

    void HandleCroppedImage(Texture2D? cropped, Texture2D photo, string prefix)
    {
        if (cropped == null)
        {
            ShowError("裁剪图片失败");
            Release(photo);
            return;
        }
        Log($"{prefix}，尺寸: {cropped.width}x{cropped.height}");
        publicSprite = AvatarCropHelper.CreateCircleSprite(cropped);
        if (avatarPreviewImage != null)
        {
            avatarPreviewImage.sprite = publicSprite;
            Log("更新头像预览");
        }
        var profile = GameManager.Instance != null ? GameManager.Instance.userProfileUI : null;
        if (publicSprite != null && profile != null) profile.RefreshAvatarSprite(publicSprite);
        var (bytes, mime) = AvatarCropHelper.EncodeImage(cropped, imageFormat, jpgQuality);
        Log($"编码完成: {mime}, 大小: {bytes.Length} bytes");
        // From here on only the cropped picture and its bytes are used, so the full photo can go
        // before the upload starts.
        Release(photo);
        if (publicSprite != null) OnSpriteReady(publicSprite);
        Log("开始上传头像...");
        // Held in a local because another crop may replace publicSprite before the answer arrives;
        // the address must be paired with the picture that was sent.
        var sprite = publicSprite;
        // Taken before the request leaves, so the answer is compared with the session that sent
        // it. If the uid was 42 then and is 43 at the answer, the address is dropped.
        var stamp = SessionStamp.Now();
        AvatarUploadClient.Instance.UploadAvatar(bytes, mime, url =>
        {
            if (!stamp.StillCurrent())
            {
                Log("登录状态已变化，忽略头像上传结果");
                return;
            }
            OnUploadSucceeded(url, sprite);
        }, message =>
        {
            LogError("头像上传失败: " + message);
            ShowError("上传失败: " + message);
        });
    }

    protected virtual void OnSpriteReady(Sprite sprite) { }

    void OnUploadSucceeded(string url, Sprite? sprite)
    {
        Log("头像上传成功: " + url);
        publicUrl = url;
        // Both keys hold the same address and have to change together, or their readers would see
        // different avatars.
        PlayerPrefs.SetString("UserAvatarUrl", url);
        PlayerPrefs.SetString("avatar_url", url);
        PlayerPrefs.Save();
        AfterUploadStored(url, sprite);
        ShowSuccess("头像上传成功");
        // A sheet closed meanwhile cannot run the wait itself; the shared host keeps the second all the same.
        if (isActiveAndEnabled) StartCoroutine(CloseAfterSuccess());
        else StaticTaskHost.Run(CloseAfterSuccess());
    }

    /// <summary>Hands the new address on, once the preferences hold it.</summary>
    protected abstract void AfterUploadStored(string url, Sprite? sprite);

    IEnumerator CloseAfterSuccess()
    {
        yield return new WaitForSeconds(1f);
        // Read after the wait, and reported before Hide so that the listener has the address
        // before the sheet starts to close.
        if (publicUrl != null) callbackAction?.Invoke(publicUrl);
        Hide();
    }

    public void Log(string message)
    {
        // The switch silences only these progress lines; errors and success messages are logged
        // regardless.
        if (enableDebugLog) Debug.Log(LogPrefix + message);
    }

    public void LogError(string message) => Debug.LogError(LogPrefix + message);

    public void ShowError(string message)
    {
        Debug.LogError(LogPrefix + message);
        TipsManager.Show(message);
    }

    public void ShowSuccess(string message)
    {
        Debug.Log(LogPrefix + message);
        TipsManager.Show(message);
    }

    /// <summary>The signed-in session an upload started in.</summary>
    readonly record struct SessionStamp(int Version, long Uid)
    {
        public static SessionStamp Now() => new(UserSessionStorage.GetSessionVersion(), CurrentAccount.uid);

        /// <summary>
        /// Both parts must match: a changed session version drops the answer even when the same
        /// account is signed in.
        /// </summary>
        public bool StillCurrent() => Version == UserSessionStorage.GetSessionVersion() && Uid == CurrentAccount.uid;
    }
}
