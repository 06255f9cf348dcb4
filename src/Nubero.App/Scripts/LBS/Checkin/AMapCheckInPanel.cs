/*
 * Runs one photo check-in from opening to result. BeginCheckIn resets the panel and starts the
 * camera, OnShutter turns the live picture into bytes for ApplyPhoto, and OnConfirm hands them to
 * PhotoSubmitRequested. From then on isSubmitting locks the panel until the subscriber answers
 * with NotifyCheckInSucceeded or NotifyCheckInFailed, so it has to call one of them. Methods
 * change the state flags first and then call RefreshVisuals, which derives titles, buttons and
 * summary from them. The camera runs through coroutines, and StopCamera ends both a start under
 * way and a running view.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Permissions;
using Nubero.Platform.Pictures;
using Nubero.UI;

/// <summary>
/// The photo check-in over the city map: the live viewfinder in the rounded photo frame, the shutter, a preview card
/// with the date, the user's name and the check-in's number, then "打卡中..." while the map screen submits and
/// "打卡成功" with the reward card. A failure keeps or clears the photo as the screen says.
/// </summary>
public partial class AMapCheckInPanel : MonoBehaviour
{
    public string readyTitle = "打卡地点";
    public string completedTitle = "打卡成功";
    public string capturedTitle = "确认打卡";
    public string submittingTitle = "打卡中...";
    public string completedSummaryFormat = "打卡第 {0} 个地点，{1}";

    public Button? captureButton, cancelButton, completeButton;
    /// <summary>A developer's photo source: a picture file instead of the camera (shown with the developer switch only).</summary>
    public Button? albumButton;
    public Image? previewImage;
    public RawImage? previewRawImage;
    public RichText? titleRtxText, spotNameText, photoDateText, photoUserNameText, completedSummaryText;
    public Text? titleLegacyText;
    public Image? spotNameIcon;
    public GameObject? panelRoot, readyStateRoot, completedStateRoot, photoInfoRoot, completedSummaryRoot;
    public Sprite? completeButtonNormalSprite, completeButtonDisabledSprite;
    public bool preferFrontCamera;
    /// <summary>
    /// This and the JPEG quality are handed to the viewfinder at each camera start, so a change
    /// takes effect with the next one.
    /// </summary>
    public int maxCaptureLongSide = 2048;
    public int jpegQuality = 90;
    /// <summary>Discard the previous photo whenever the panel is enabled.</summary>
    public bool clearPreviewOnOpen;
    /// <summary>Kept for templates; the app does not read it.</summary>
    public bool useEditorFilePickerFallback = true;
    public RewardToolTip? rewardToolTip;

    /// <summary>
    /// Created by a camera start and dropped by StopCamera; null means there is nothing to tick,
    /// capture from or stop.
    /// </summary>
    CheckinViewfinder? viewfinder;
    Coroutine? viewfinderRoutine, stabilizeAfterSettingsCoroutine;
    /// <summary>
    /// isViewfinderStarting covers the time between asking for the camera and its answer, when
    /// IsViewfinderActive may still be false. suppressCameraUntilStable blocks starts around a
    /// visit to the system settings.
    /// </summary>
    bool isViewfinderStarting, isSubmitting, isCompletedState, waitingForSettingsReturn, suppressCameraUntilStable;
    /// <summary>
    /// While titleOverride is set, it wins over the ready and completed titles.
    /// </summary>
    string? boundSpotName, titleOverride;
    /// <summary>
    /// Bytes, type, texture and sprite describe one photo and are replaced or released together;
    /// HasPhoto looks at the bytes alone.
    /// </summary>
    byte[]? capturedBytes;
    string capturedMimeType = "";
    Texture2D? capturedTexture;
    Sprite? capturedSprite;
    /// <summary>
    /// The number shown for this check-in, or 0 when none is set: first an estimate from the local
    /// count, then the one reported on success.
    /// </summary>
    int pendingSummaryIndex;

    /// <summary>The user confirmed a photo: its JPEG bytes and type.</summary>
    public event Action<byte[], string>? PhotoSubmitRequested;

    public bool IsSubmitting => isSubmitting;
    public bool HasPhoto => capturedBytes is { Length: > 0 };
    public bool IsViewfinderActive => viewfinder?.IsPlaying == true;
    public string? BoundSpotName => boundSpotName;

    protected override void Awake()
    {
        // Wiring comes first because the later steps use the references. The placeholder looks are
        // taken before RefreshVisuals can change the complete button's picture, and
        // EnsurePhotoClip comes after the name search because it moves the previews.
        AutoWire();
        TakePlaceholderLooks();
        EnsurePhotoClip();
        RefreshVisuals();
        BindButtons();
        RefreshCompleteButton();
    }

    protected override void OnEnable()
    {
        AutoWire();
        TakePlaceholderLooks();
        EnsurePhotoClip();
        RefreshVisuals();
        BindButtons();
        if (clearPreviewOnOpen) ClearPreview();
        // Repeated after binding, since Bind may only now have given the button the graphic whose
        // picture is switched.
        RefreshCompleteButton();
    }

    /// <summary>
    /// Also clears the starting flag, so a start cut short by hiding the panel does not block the
    /// next one.
    /// </summary>
    protected override void OnDisable() => StopCamera();

    void BindButtons()
    {
        Bind(captureButton, OnShutter);
        Bind(cancelButton, Close);
        Bind(completeButton, OnConfirm);
        Bind(albumButton, PickPhotoFile);
        if (previewImage != null) previewImage.raycastTarget = false;
        if (previewRawImage != null) previewRawImage.raycastTarget = false;
        if (captureButton == null) Debug.LogError("[AMapCheckInPanel] 未找到拍照按钮，点击不会有任何反应");
        else Debug.Log("[AMapCheckInPanel] 拍照按钮已绑定: " + PathOf(captureButton.transform));
    }

    static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;

    // Removing first keeps one listener however often the panel is enabled.
    static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveListener(a);
        b.onClick.AddListener(a);
        // A button without a target graphic gets the one on its own object; the code that swaps
        // button pictures reads targetGraphic.
        if (b.targetGraphic == null) b.targetGraphic = b.GetComponent<Graphic>();
        if (b.targetGraphic != null) b.targetGraphic.raycastTarget = true;
    }

    public void BeginCheckIn(string? spotName)
    {
        boundSpotName = spotName;
        // The submit flag is cleared before SetInteractable, which refreshes the complete button
        // from it. The panel becomes visible before StartCamera, because the camera start is a
        // coroutine on this object.
        isSubmitting = false;
        titleOverride = null;
        SetInteractable(true);
        ClearPreview();
        isCompletedState = false;
        RefreshVisuals();
        SetVisible(true);
        StartCamera();
    }

    void PickPhotoFile()
    {
        if (isSubmitting) return;
        PhotoPicker.PickImage(path =>
        {
            // The picker answers later, when the panel may be destroyed or hidden, and the path
            // may be blank; in those cases the answer is dropped.
            if (this != null && gameObject.activeInHierarchy && !string.IsNullOrWhiteSpace(path)) LoadPreviewFromPath(path);
        });
    }

    /// <summary>A picture file taken as if the shutter had made it.</summary>
    public void LoadPreviewFromPath(string path)
    {
        // A missing, empty or unreadable file is only logged, and a photo taken earlier stays as
        // it was.
        try
        {
            if (!File.Exists(path))
            {
                Debug.LogWarning("[AMapCheckInPanel] 找不到图片文件: " + path);
                return;
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0)
            {
                Debug.LogWarning("[AMapCheckInPanel] 图片文件为空: " + path);
                return;
            }
            ApplyPhoto(bytes);
        }
        catch (Exception e)
        {
            Debug.LogError("[AMapCheckInPanel] 处理照片失败: " + e.Message);
        }
    }

    public void NotifyCheckInSucceeded(string? spotName, int checkInNumber)
    {
        // Cleared first so that the buttons come back to life in SetInteractable.
        isSubmitting = false;
        titleOverride = null;
        StopCamera();
        SetInteractable(true);
        if (!string.IsNullOrWhiteSpace(spotName)) boundSpotName = spotName;
        // Stores the reported number as the pending one, which the refresh inside
        // SetCompletedState then shows. If the estimate was 5 and the answer is 6, the card reads
        // 6.
        ApplyCompletedSummary(checkInNumber);
        SetCompletedState(true);
        ShowRewardToolTip();
    }

    public void NotifyCheckInFailed(string? reason, bool clearPhoto)
    {
        isSubmitting = false;
        SetInteractable(true);
        // Clearing leads back to the live camera for a new photo; keeping the photo restores the
        // confirm title, so the same bytes can be submitted again.
        if (clearPhoto)
        {
            ClearPreview();
            isCompletedState = false;
            RefreshVisuals();
            StartCamera();
        }
        else
        {
            titleOverride = capturedTitle;
            RefreshVisuals();
        }
        if (!string.IsNullOrWhiteSpace(reason)) TipsManager.Show(reason!);
    }

    void SetInteractable(bool on)
    {
        // The complete button is left out because it also depends on having a photo;
        // RefreshCompleteButton applies both conditions.
        foreach (var b in new[] { captureButton, cancelButton })
            if (b != null) b.interactable = on;
        RefreshCompleteButton();
    }

    void RefreshVisuals()
    {
        // Order of precedence: the override, such as "打卡中...", then the completed title, then the
        // ready one.
        string title = !string.IsNullOrEmpty(titleOverride) ? titleOverride! : isCompletedState ? completedTitle : readyTitle;
        if (titleRtxText != null) titleRtxText.text = title;
        if (titleLegacyText != null) titleLegacyText.text = title;
        ApplySpotName();
        if (readyStateRoot != null) readyStateRoot.SetActive(!isCompletedState);
        if (albumButton != null) albumButton.gameObject.SetActive(DeveloperMode.IsOn && !HasPhoto && !isCompletedState);
        bool playing = IsViewfinderActive;
        // The shutter stays while the live view runs or starts, even if an earlier photo is still
        // held, and hides once only a photo is left.
        if (captureButton != null) captureButton.gameObject.SetActive(!isCompletedState && (!HasPhoto || playing || isViewfinderStarting));
        RefreshCapturedSummary();
        RefreshCompleteButton();
    }

    /// <summary>Today's date and "@" with the user's name under the photo, shown once the camera runs or a photo is applied.</summary>
    void RefreshPhotoCaption()
    {
        // "/" in a date format stands for the culture's separator, so the invariant culture keeps
        // it a slash: 5 March reads 03/05 on any device.
        if (photoDateText != null) photoDateText.text = DeviceClock.Now.ToString("MM/dd", System.Globalization.CultureInfo.InvariantCulture);
        if (photoUserNameText != null) photoUserNameText.text = "@" + UserName();
        if (photoInfoRoot != null) photoInfoRoot.SetActive(true);
    }

    static string UserName()
    {
        // The loaded profile comes first, then the nickname stored on the device, then a fixed
        // placeholder; blank names count as missing.
        string? name = UserProfileManager.Instance.CurrentData?.nickname;
        if (string.IsNullOrWhiteSpace(name)) name = PlayerPrefs.GetString("nickname", "");
        return string.IsNullOrWhiteSpace(name) ? "玩家名称" : name.Trim();
    }

    void StartCamera()
    {
        // During the settling time after the settings page the user gets a tip instead of a camera
        // start.
        if (suppressCameraUntilStable) { TipsManager.Show("请稍候再试"); return; }
        if (previewRawImage == null)
        {
            Debug.LogError("[AMapCheckInPanel] 缺少取景画面 (PreviewRawImage)，无法在 App 内取景");
            return;
        }
        // A start under way (or a camera already running) is not started again.
        if (isViewfinderStarting || IsViewfinderActive) return;
        if (viewfinderRoutine != null) StopCoroutine(viewfinderRoutine);
        // Set before the coroutine starts, as its first refresh relies on the flag to keep the
        // shutter visible.
        isViewfinderStarting = true;
        viewfinderRoutine = StartCoroutine(StartViewfinder(previewRawImage));
    }

    /// <summary>The camera start: the live view shown first, the viewfinder made and started a frame later.</summary>
    IEnumerator StartViewfinder(RawImage live)
    {
        // The clip is brought up to date first, because the viewfinder is built for the size it
        // has now.
        EnsurePhotoClip();
        ShowLiveView();
        RefreshVisuals();
        yield return null;
        // After a failed start the old viewfinder is still here and is used again; after
        // StopCamera a new one is made. The settings are therefore assigned below in both cases.
        viewfinder ??= new CheckinViewfinder(live, ResolvePhotoClipSize(), preferFrontCamera);
        viewfinder.PreferFrontCamera = preferFrontCamera;
        viewfinder.MaxCaptureLongSide = maxCaptureLongSide;
        viewfinder.JpegQuality = jpegQuality;
        string? failure = null;
        // A failure arrives through the callback as text, so a null failure after this wait means
        // the camera started.
        yield return viewfinder.Start(null, text => failure = text);
        // Reached only if the coroutine runs to its end; when StopCamera cuts it short, that
        // method resets the same fields.
        isViewfinderStarting = false;
        viewfinderRoutine = null;
        if (failure != null) HideLiveView();
        else RefreshPhotoCaption();
        RefreshVisuals();
        if (failure != null) OnCameraFailed(failure);
    }

    void ShowLiveView()
    {
        if (previewRawImage != null) previewRawImage.gameObject.SetActive(true);
        // Only the image component is switched off; its object stays active.
        if (previewImage != null) previewImage.enabled = false;
    }

    // The photo (or the placeholder) shows again only when there is one.
    void HideLiveView()
    {
        if (previewRawImage != null) previewRawImage.gameObject.SetActive(false);
        if (previewImage != null) previewImage.enabled = previewImage.sprite != null;
    }

    void OnCameraFailed(string text)
    {
        Debug.LogWarning("[AMapCheckInPanel] 取景失败: " + text);
        // With the permission granted the fault lies elsewhere and the message is enough. Without
        // it, the user is offered the system settings.
        if (Permission.HasUserAuthorizedPermission(Permission.Camera))
        {
            TipsManager.Show(text);
            return;
        }
        PopupWindowService.ShowConfirm("需要相机权限", "拍照打卡需要在 App 内取景，请在系统设置中开启相机权限。", () =>
        {
            // A settling wait left over from an earlier visit would lift the camera block too
            // soon, so it is ended first.
            if (stabilizeAfterSettingsCoroutine != null) { StopCoroutine(stabilizeAfterSettingsCoroutine); stabilizeAfterSettingsCoroutine = null; }
            StartCoroutine(OpenSettingsNextFrame());
        });
    }

    IEnumerator OpenSettingsNextFrame()
    {
        yield return null;
        // Marks the trip to the settings, so that the next return to the app is treated as coming
        // back from there.
        waitingForSettingsReturn = true;
        suppressCameraUntilStable = true;
        Debug.Log("[AMapCheckInPanel] 打开系统设置页申请相机权限");
        Nubero.Platform.Permissions.PermissionService.Current.OpenAppSettings();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        // Focus and pause can both report the same return; ReturnFromSettings clears its flag on
        // the first, and the second does nothing.
        if (focus) ReturnFromSettings();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ReturnFromSettings();
    }

    void ReturnFromSettings()
    {
        if (!waitingForSettingsReturn) return;
        waitingForSettingsReturn = false;
        if (stabilizeAfterSettingsCoroutine != null) StopCoroutine(stabilizeAfterSettingsCoroutine);
        stabilizeAfterSettingsCoroutine = StartCoroutine(SettleAfterSettings());
    }

    IEnumerator SettleAfterSettings()
    {
        suppressCameraUntilStable = true;
        // Twelve frames and then 0.35 seconds of real time, which a changed time scale does not
        // stretch.
        for (int i = 0; i < 12; i++) yield return null;
        yield return new WaitForSecondsRealtime(0.35f);
        // Lifted before StartCamera below, which would otherwise refuse with its tip.
        suppressCameraUntilStable = false;
        stabilizeAfterSettingsCoroutine = null;
        if (Permission.HasUserAuthorizedPermission(Permission.Camera)) StartCamera();
        else TipsManager.Show("未检测到相机权限，请在设置中开启后重试");
    }

    void StopCamera()
    {
        // Works at any stage, including when no camera was started, so callers need not check
        // first.
        if (viewfinderRoutine != null) { StopCoroutine(viewfinderRoutine); viewfinderRoutine = null; }
        isViewfinderStarting = false;
        viewfinder?.Stop();
        // The next start makes a new one for the frame as it is then.
        viewfinder = null;
        HideLiveView();
    }

    // A camera that turns or resizes its picture while it runs is shown upright again.
    protected override void Update() => viewfinder?.Tick();

    void OnShutter()
    {
        if (isSubmitting) return;
        // With no live view the shutter acts as a start button, for example after a failed camera
        // start.
        if (!IsViewfinderActive) { StartCamera(); return; }
        var bytes = viewfinder!.Capture();
        // No bytes means there is no usable picture yet; the camera keeps running for another try.
        if (bytes == null) { TipsManager.Show("画面还没准备好，请稍候再按快门"); return; }
        // Stopped before the photo is applied, because the summary shows no number while the
        // viewfinder is active.
        StopCamera();
        ApplyPhoto(bytes);
    }

    /// <summary>Shows a photo as the preview card (also a picked file's bytes).</summary>
    public void ApplyPhoto(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0) return;
        // The 2 × 2 size is only a start; LoadImage gives the texture the picture's real
        // dimensions.
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(bytes))
        {
            Destroy(texture);
            Debug.LogWarning("[AMapCheckInPanel] 快门产出的图片无法解码");
            return;
        }
        texture.name = "AMapCheckInPanel_Capture";
        var sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
        // The old photo is let go only after the new one has decoded, so a broken picture leaves
        // the card unchanged.
        ReleasePhoto();
        (capturedTexture, capturedSprite, capturedBytes) = (texture, sprite, bytes);
        // Worked out from the content, as the bytes may come from a picked file as well as the
        // camera.
        capturedMimeType = CheckinPhotoUploader.ResolveMimeType(bytes);
        if (previewImage != null)
        {
            previewImage.sprite = capturedSprite;
            previewImage.enabled = true;
            // The clip exists whenever the preview image does (it is built when the panel is created).
            if (photoClip != null) ApplyImageCover(previewImage, photoClip);
        }
        else if (captureButton != null && captureButton.targetGraphic is Image face)
        {
            face.sprite = capturedSprite;
            face.preserveAspect = true;
        }
        RefreshPhotoCaption();
        RefreshCompleteButton();
        // Without a subscriber there is nothing to confirm, and the ready title stays.
        titleOverride = PhotoSubmitRequested != null ? capturedTitle : null;
        // An estimate: with 4 check-ins counted locally the card says 5 until the result brings
        // the final number.
        pendingSummaryIndex = CheckinProgress.Current + 1;
        isCompletedState = false;
        RefreshVisuals();
    }

    void ClearPreview()
    {
        pendingSummaryIndex = 0;
        // Released before the refreshes below, which read HasPhoto. ShowPlaceholder follows at
        // once, so the preview does not go on pointing at the destroyed sprite.
        ReleasePhoto();
        ShowPlaceholder();
        if (photoInfoRoot != null) photoInfoRoot.SetActive(false);
        titleOverride = null;
        RefreshCompleteButton();
        RefreshCapturedSummary();
    }

    /// <summary>Lets the photo go: its bytes, type, sprite and texture.</summary>
    void ReleasePhoto()
    {
        capturedBytes = null;
        capturedMimeType = "";
        // The sprite goes before the texture it is cut from. The fields become null, so a second
        // call finds nothing to destroy.
        if (capturedSprite != null) Destroy(capturedSprite);
        capturedSprite = null;
        if (capturedTexture != null) Destroy(capturedTexture);
        capturedTexture = null;
    }

    /// <summary>The placeholder picture in the photo's place (and back on the shutter) while there is no photo.</summary>
    void ShowPlaceholder()
    {
        if (previewImage != null)
        {
            previewImage.sprite = fallbackImageSprite;
            // Without a placeholder the image is switched off, as an Image with no sprite would
            // draw a plain rectangle.
            previewImage.enabled = fallbackImageSprite != null;
            if (photoClip != null) ApplyImageCover(previewImage, photoClip);
        }
        if (fallbackImageSprite != null && captureButton != null && captureButton.targetGraphic is Image face)
        {
            face.sprite = fallbackImageSprite;
            face.enabled = true;
        }
    }

    void OnConfirm()
    {
        if (isSubmitting) return;
        // With nobody to submit to, the panel goes straight to the completed look and the reward
        // card, with or without a photo.
        if (PhotoSubmitRequested == null)
        {
            isCompletedState = true;
            RefreshVisuals();
            ShowRewardToolTip();
            return;
        }
        if (!HasPhoto)
        {
            TipsManager.Show("打卡需要拍摄现场照片");
            StartCamera();
            return;
        }
        // The lock and the title are set before the event is raised, because a subscriber may
        // answer during the call. Set afterwards, they would overwrite that answer and leave the
        // panel locked.
        isSubmitting = true;
        titleOverride = submittingTitle;
        SetInteractable(false);
        RefreshVisuals();
        PhotoSubmitRequested.Invoke(capturedBytes!, capturedMimeType);
    }

    public void ShowRewardToolTip()
    {
        if (rewardToolTip == null) return;
        rewardToolTip.SetTitle("打卡奖励");
        rewardToolTip.SetButtonTexts("查看背包", "前往地图");
        // Dismissing the reward card closes the whole panel, and Close in turn hides the card.
        rewardToolTip.SetDismissAction(Close);
        rewardToolTip.SetVisible(true);
    }

    public void Close()
    {
        // Refused during a submit, so the answer still finds the panel open with its photo.
        if (isSubmitting) return;
        rewardToolTip?.SetVisible(false);
        // Called directly because panelRoot may be another object, whose hiding need not disable
        // this component. The photo is kept here and goes with the next BeginCheckIn or with
        // OnDestroy.
        StopCamera();
        titleOverride = null;
        isCompletedState = false;
        RefreshVisuals();
        Hide();
    }

    protected override void OnDestroy()
    {
        // The camera stops first, then the photo and the generated overlay are freed, as the panel
        // created these textures and sprites itself.
        StopCamera();
        ReleasePhoto();
        ReleaseGeneratedClipSprite();
    }
}
