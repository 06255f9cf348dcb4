/*
 * Puts the photo attachment area where the keyboard would be and decides whether it shows recent
 * photos or a permission prompt. The plus button passes an access check, and at times a system
 * dialog, before reaching OpenAttachmentPanel. SetAttachmentPanelVisualState then derives the
 * parts' visibility from the flags and the live permissions, so callers change
 * isAttachmentPanelOpen before calling it. Opening shifts the layout through the keyboard manager,
 * and closing undoes that shift once. Refusals are kept in PlayerPrefs and steer later presses
 * away from the system dialog until access is found again and the mark is cleared. Camera and
 * album requests both hand their photo to one handler.
 */
using Nubero.Engine.UI;
using Nubero.Platform.Native;
using Nubero.Platform.Permissions;

/// <summary>
/// The attachment panel under the plus button: opening and closing it in the keyboard's place, its parts' states,
/// the opaque strip under the bar, and the album and camera permissions with the memory of an earlier refusal.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    /// <summary>
    /// Under these two keys a stored 1 means refused; a missing key means not refused, or access
    /// seen again since.
    /// </summary>
    public const string AlbumPermissionDeniedPrefsKey = "FriendMessageAlbumPermissionDenied";
    public const string CameraPermissionDeniedPrefsKey = "FriendMessageCameraPermissionDenied";
    public const string AlbumPermissionSettingsTips = "请前往系统设置开启相册权限";
    public const string CameraPermissionSettingsTips = "请前往系统设置开启相机权限";
    const string AttachmentTag = "[FriendGroupChatPanelAttachment] ";

    public RectTransform? chatAttachmentPanel;
    public GameObject? attachmentActionRow;
    public GameObject? photoBackground;
    public GameObject? photoOpaqueBackground;
    public GameObject? inputBackgroundToHide;
    public Button? cameraButton;
    public Button? albumButton;
    public GameObject? albumPermissionRequestPop;
    public Button? albumPermissionRequestButton;
    public GameObject? cameraPermissionRequestPop;
    public Button? cameraPermissionRequestButton;
    public VerticalLayoutGroup? messageRootLayoutGroup;

    /// <summary>
    /// Serves twice: as the panel's own height and as the least upward shift when no keyboard
    /// height is reported.
    /// </summary>
    public float attachmentPanelHeight = 330f;
    public float attachmentKeyboardShiftOffset;
    /// <summary>
    /// Bottom padding of the message list while the photo grid shows, so the last messages end
    /// above it; the next value replaces it when the grid is hidden.
    /// </summary>
    public int messageRootLayoutBottomWhenRecentPhotosOpen = 500;
    public int messageRootLayoutBottomWhenRecentPhotosClosed;

    /// <summary>
    /// Raised just before the system's album dialog is requested, but not when a remembered refusal
    /// skips that dialog. The camera event below is raised only once the camera permission is held.
    /// </summary>
    public UIEvent onRequestAlbumPermission = new();
    public UIEvent onCameraRequested = new();
    public UIEvent onAlbumPickerRequested = new();
    public StringEvent onPhotoSelected = new();

    /// <summary>An event with one text argument (the picked photo's id or path).</summary>
    public sealed class StringEvent : UIEvent<string> { }

    bool isAttachmentPanelOpen;
    /// <summary>
    /// True between a shift handed to the keyboard manager and its restore, so closing undoes only
    /// a shift that was really applied.
    /// </summary>
    bool attachmentKeyboardShiftApplied;
    bool albumPermissionRequesting;
    bool cameraPermissionRequesting;
    bool cameraPermissionRequestPopVisible;
    /// <summary>
    /// Scratch buffer that every LowestLocalY call overwrites; callers keep the returned number,
    /// not the corners.
    /// </summary>
    readonly Vector3[] photoOpaqueLayoutCorners = new Vector3[4];

    public bool IsAttachmentPanelOpen => isAttachmentPanelOpen;
    public bool AttachmentKeyboardShiftApplied => attachmentKeyboardShiftApplied;
    public bool IsRecentPhotoGridShown => recentPhotoScroll != null && recentPhotoScroll.gameObject.activeSelf;

    /// <summary>
    /// Names match by containment, ignoring case, so "AttachBtn" also matches an object called
    /// "AttachBtn_Focus". The reverse fails, which is why the focus button can be looked up by its
    /// longer name.
    /// </summary>
    static readonly string[] AttachNames = ["AttachBtn", "AttackBtn", "AddBtn", "PlusBtn"];
    static readonly string[] AttachmentPanelNames = ["ChatAttachmentPanel", "AttachmentPanel"];

    /// <summary>
    /// Binds the photo references the scene leaves empty: the bar's wrapper first, which narrows the lookups of the
    /// plus buttons, the attachment panel (whose parts are looked up under it) and the picked-photo row.
    /// </summary>
    void AutoBindPhotoReferences(Transform root)
    {
        inputWrapperRect ??= FindChildByNames(root, "InputWrapper", "inputWrapper") as RectTransform;
        Transform wrapper = inputWrapperRect != null ? inputWrapperRect : root;
        attachButton ??= FindButtonByNames(wrapper, AttachNames);
        attachFocusButton ??= FindButtonByNames(wrapper, AttachNames.Select(n => n + "_Focus").ToArray());
        chatAttachmentPanel ??= FindChildByNames(wrapper, AttachmentPanelNames) as RectTransform;
        Transform attachmentRoot = chatAttachmentPanel != null ? chatAttachmentPanel : wrapper;
        attachmentActionRow ??= FindChildByNames(attachmentRoot, "ActionRow")?.gameObject;
        photoBackground ??= FindChildByNames(attachmentRoot, "PhotoBackground")?.gameObject;
        // The strip is matched by its exact name, because the containing match used elsewhere
        // would accept "PhotoBackground" and "PhotoBackground_1" alike. It is switched on and laid
        // out as soon as it is found, since it stays visible with the panel closed too.
        if (photoOpaqueBackground == null && inputWrapperRect != null)
        {
            photoOpaqueBackground = Children(inputWrapperRect).FirstOrDefault(t => t.name == "PhotoBackground_1")?.gameObject;
            if (photoOpaqueBackground != null)
            {
                photoOpaqueBackground.SetActive(true);
                UpdatePhotoOpaqueBackgroundLayout();
            }
        }
        inputBackgroundToHide ??= FindChildByNames(wrapper, "InputBackground")?.gameObject;
        cameraButton ??= FindButtonByNames(attachmentRoot, "CameraButton", "CameraBtn");
        albumButton ??= FindButtonByNames(attachmentRoot, "AlbumButton", "AlbumBtn");
        sendGiftButton ??= FindButtonByNames(attachmentRoot, SendGiftButtonNames);
        recentPhotoScroll ??= FindComponentByNames<ScrollRect>(attachmentRoot, "RecentPhotoScroll", "PhotoScroll");
        if (recentPhotoScroll != null) recentPhotoContent ??= recentPhotoScroll.content;
        albumPermissionRequestPop ??= FindChildByNames(attachmentRoot, "AlbumPermissionRequestPop")?.gameObject;
        // The search stays inside the album prompt when there is one: "PermissionRequestButton" is
        // contained in the names of both prompts' buttons, so a wider search could return the
        // camera's.
        albumPermissionRequestButton ??= FindButtonByNames(albumPermissionRequestPop != null ? albumPermissionRequestPop.transform : attachmentRoot,
            "AlbumPermissionRequestButton", "AlbumPermissionButton", "PermissionRequestButton");
        cameraPermissionRequestPop ??= FindChildByNames(attachmentRoot, "CameraPermissionRequestPop")?.gameObject;
        cameraPermissionRequestButton ??= FindButtonByNames(cameraPermissionRequestPop != null ? cameraPermissionRequestPop.transform : attachmentRoot,
            "CameraPermissionRequestButton", "CameraPermissionButton", "PermissionRequestButton");
        AutoBindPickedPhotoReferences(root, wrapper);
        // Binding may run again while the preview is in use, so only a preview left active in the
        // scene, with no open flag behind it, is hidden. The source pop below follows the same
        // rule with the panel's flag.
        if (!isPreviewPhotoPanelOpen && previewPhotoPanel != null && previewPhotoPanel.activeSelf) previewPhotoPanel.SetActive(false);
        PrepareSelectedPhotoTemplate();
        if (!isAttachmentPanelOpen && addSourceSelectPop != null && addSourceSelectPop.activeSelf) addSourceSelectPop.SetActive(false);
    }

    void BindAttachmentButtons(bool bind)
    {
        // Listeners come off first whatever the flag says, so binding twice still leaves one call
        // per click, and passing false is a plain unbind.
        if (attachButton != null) attachButton.onClick.RemoveListener(OpenAttachmentPanelWithPermission);
        if (attachFocusButton != null) attachFocusButton.onClick.RemoveListener(CloseAttachmentPanel);
        if (cameraButton != null) cameraButton.onClick.RemoveListener(HandleActionRowCameraButtonClicked);
        if (albumButton != null) albumButton.onClick.RemoveListener(RequestAlbumPickerFromAttachmentPanel);
        if (albumPermissionRequestButton != null) albumPermissionRequestButton.onClick.RemoveListener(HandleAlbumPermissionRequestButtonClicked);
        if (cameraPermissionRequestButton != null) cameraPermissionRequestButton.onClick.RemoveListener(HandleCameraPermissionRequestButtonClicked);
        if (bind)
        {
            attachButton?.onClick.AddListener(OpenAttachmentPanelWithPermission);
            attachFocusButton?.onClick.AddListener(CloseAttachmentPanel);
            cameraButton?.onClick.AddListener(HandleActionRowCameraButtonClicked);
            albumButton?.onClick.AddListener(RequestAlbumPickerFromAttachmentPanel);
            albumPermissionRequestButton?.onClick.AddListener(HandleAlbumPermissionRequestButtonClicked);
            cameraPermissionRequestButton?.onClick.AddListener(HandleCameraPermissionRequestButtonClicked);
        }
        BindPickedPhotoButtons(bind);
        BindRecentPhotoScrollEvents(bind);
    }

    // ---- permissions ----

    /// <summary>The album permission of this device's version.</summary>
    public static string GetAndroidAlbumPermission() =>
        AndroidVersionHelper.IsAndroid13OrAbove() ? Permission.ReadMediaImages : Permission.ExternalStorageRead;

    /// <summary>SDK level above 33.</summary>
    public static bool IsAndroid14OrAbove()
    {
        // The dollar sign is Java's notation for a nested class, here VERSION inside Build.
        using var version = new AndroidJavaClass("android.os.Build$VERSION");
        return version.GetStatic<int>("SDK_INT") > 33;
    }

    public static bool HasAlbumPermission() => Permission.HasUserAuthorizedPermission(GetAndroidAlbumPermission());

    public static bool HasCameraPermission() => Permission.HasUserAuthorizedPermission(Permission.Camera);

    /// <summary>
    /// The version test comes first and short-circuits, so systems at level 33 or below are not
    /// asked about a permission that only exists from 34.
    /// </summary>
    public static bool HasAndroidVisualSelectedAlbumPermission() =>
        IsAndroid14OrAbove() && Permission.HasUserAuthorizedPermission(Permission.ReadMediaVisualUserSelected);

    /// <summary>
    /// Access to only some pictures chosen by the user is enough for the grid, so the full album
    /// permission may be missing while this is true.
    /// </summary>
    public static bool CanAccessRecentAlbumPreview() => HasAlbumPermission() || HasAndroidVisualSelectedAlbumPermission();

    public static bool IsPermissionDeniedOnce(string key) => PlayerPrefs.GetInt(key, 0) == 1;

    public static void SetPermissionDeniedOnce(string key, bool denied)
    {
        // A blank key is ignored. Clearing deletes the key instead of storing 0, which
        // IsPermissionDeniedOnce reads the same way through its default.
        if (string.IsNullOrWhiteSpace(key)) return;
        if (denied) PlayerPrefs.SetInt(key, 1);
        else if (PlayerPrefs.HasKey(key)) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    // ---- opening and closing ----

    public void OpenAttachmentPanelWithPermission()
    {
        if (isAttachmentPanelOpen) return;
        SuppressSuggestionsForUserInteraction();
        // Without access the panel is not opened here: RequestAlbumPermission opens it, either at
        // once after a remembered refusal or when the dialog is answered.
        if (!CanAccessRecentAlbumPreview())
        {
            RequestAlbumPermission();
            return;
        }
        // Access found now wipes an older refusal, so if the permission is withdrawn later, the
        // next press brings up the system dialog again instead of going straight to the prompt.
        SetPermissionDeniedOnce(AlbumPermissionDeniedPrefsKey, false);
        OpenAttachmentPanel();
    }

    void RequestAlbumPermission()
    {
        // Further presses do nothing while a dialog is still unanswered.
        if (albumPermissionRequesting) return;
        // After a remembered refusal the dialog is skipped and the panel opens at once; with no
        // access, its visual state shows the album prompt, whose button leads to the system
        // settings.
        if (IsPermissionDeniedOnce(AlbumPermissionDeniedPrefsKey) && !HasAlbumPermission())
        {
            OpenAttachmentPanel();
            return;
        }
        onRequestAlbumPermission.Invoke();
        albumPermissionRequesting = true;
        Debug.Log(AttachmentTag + "首次点击【+】（AttachBtn），触发系统相册授权弹窗。");
        string permission = GetAndroidAlbumPermission();
        // If the permission is already held by now, the request completes at once, with no dialog
        // and no callbacks.
        if (Permission.HasUserAuthorizedPermission(permission))
        {
            CompleteAlbumPermissionRequest(true);
            return;
        }
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => { if (p == permission) CompleteAlbumPermissionRequest(true); };
        // A denial re-reads the permission instead of assuming false. If the full permission is
        // denied but chosen pictures are allowed, the refusal is stored, yet the panel still shows
        // the grid, and the next press of the plus button clears the mark.
        callbacks.PermissionDenied += p => { if (p == permission) CompleteAlbumPermissionRequest(HasAlbumPermission()); };
        callbacks.PermissionDeniedAndDontAskAgain += p => { if (p == permission) CompleteAlbumPermissionRequest(HasAlbumPermission()); };
        Permission.RequestUserPermission(permission, callbacks);
    }

    /// <summary>
    /// The panel opens whatever the answer was; SetAttachmentPanelVisualState picks the grid or the
    /// prompt from the live permission, not from the granted argument.
    /// </summary>
    void CompleteAlbumPermissionRequest(bool granted)
    {
        albumPermissionRequesting = false;
        SetPermissionDeniedOnce(AlbumPermissionDeniedPrefsKey, !granted);
        Debug.Log(AttachmentTag + "系统相册权限结果：" + (granted ? "已授权" : "未授权"));
        OpenAttachmentPanel();
    }

    public void OpenAttachmentPanel()
    {
        isChatInputSelected = false;
        if (messageInput != null)
        {
            // The field gives up the keyboard, its editing state and its selection before the
            // panel takes over that space; a field without the listener component is simply passed
            // over.
            messageInput.GetComponent<KeyboardRtxInputFieldListener>()?.ForceDismissKeyboard();
            messageInput.DeactivateInputField();
            messageInput.ReleaseSelection();
        }
        var es = EventSystem.current;
        if (es != null) es.SetSelectedGameObject(null);
        lastKeyboardCoverHeight = -1f;
        ClearMentionPicker(false);
        HideSuggestionRowsForUserInteraction();
        // Must be set before the visual state is applied, because RefreshInputBackgroundVisibility
        // reads this field and not the open argument; in the other order the bar's background
        // would stay visible behind the panel.
        isAttachmentPanelOpen = true;
        SetAttachmentPanelVisualState(true);
        // A wrapper missed during binding is sought again from the message field upwards, then as
        // the input background's parent. It has to be settled before the shift below, whose height
        // is measured on the wrapper's canvas.
        inputWrapperRect ??= FindAncestorByNames(messageInput != null ? messageInput.transform : null, "InputWrapper", "inputWrapper")
            ?? ResolveInputBackgroundRect()?.parent as RectTransform;
        if (chatAttachmentPanel != null)
        {
            // Anchored along the parent's bottom edge with a width offset of 0, the panel is as
            // wide as its parent, and sizeDelta.Y is its height outright: 330 by default.
            chatAttachmentPanel.anchorMin = Vector2.Zero;
            chatAttachmentPanel.anchorMax = new Vector2(1f, 0f);
            chatAttachmentPanel.pivot = new Vector2(0.5f, 0f);
            chatAttachmentPanel.sizeDelta = new Vector2(0f, attachmentPanelHeight);
            chatAttachmentPanel.anchoredPosition = Vector2.Zero;
        }
        // Photo items are prepared only with access, so none are requested behind the album
        // prompt; RefreshAttachmentAlbumPermissionState makes the same call when access arrives
        // while the panel is open.
        if (CanAccessRecentAlbumPreview()) EnsureTemporaryPhotoItems(temporaryPhotoWindowCount == 0, 0);
        ApplyAttachmentKeyboardShift();
    }

    /// <summary>
    /// Button clicks carry no argument, so this parameterless form is the one that can be
    /// registered as their listener.
    /// </summary>
    public void CloseAttachmentPanel() => CloseAttachmentPanel(false);

    /// <summary>Both forms close at once; the flag says the caller wants no animation.</summary>
    public void CloseAttachmentPanel(bool immediate)
    {
        // With neither the panel open nor a shift applied there is nothing to undo, but the parts
        // are still forced to their closed state, which also corrects parts left active. A
        // leftover shift alone is enough to go through the full close.
        if (!isAttachmentPanelOpen && !attachmentKeyboardShiftApplied)
        {
            SetAttachmentPanelVisualState(false);
            return;
        }
        isAttachmentPanelOpen = false;
        // Dropping the request flags lets a later press ask again even if the callback of an
        // earlier dialog has not arrived.
        albumPermissionRequesting = false;
        cameraPermissionRequesting = false;
        cameraPermissionRequestPopVisible = false;
        CancelTemporaryPhotoLoading();
        SetAttachmentPanelVisualState(false);
        ResetTemporaryPhotoWindow();
        RestoreAttachmentKeyboardShift();
        ConfigureInputAreaLayout();
        TryRestoreSuggestionsAfterInputCancelled();
    }

    /// <summary>The keyboard height while one is still reported, else the larger of the panel and a third of the canvas.</summary>
    public float GetAttachmentKeyboardShiftHeight()
    {
        var from = inputWrapperRect != null ? inputWrapperRect.transform : transform;
        var canvas = from.GetComponentInParent<Canvas>();
        var canvasRect = canvas != null ? canvas.transform as RectTransform : null;
        // With no offset and no keyboard, a canvas 1600 high gives 528, since 1600 × 0.33 exceeds
        // the panel's 330, while one 900 high gives 297 and so 330 wins. A reported keyboard of
        // 700 is used as it is, and a height of 0.5 or less counts as no keyboard.
        float height;
        if (canvasRect != null)
        {
            float keyboard = KeyboardHeightDetector.GetKeyboardHeightForCanvas(canvasRect);
            height = keyboard > 0.5f
                ? keyboard + attachmentKeyboardShiftOffset
                : attachmentKeyboardShiftOffset + Math.Max(attachmentPanelHeight, canvasRect.rect.height * 0.33f);
        }
        else height = attachmentKeyboardShiftOffset + attachmentPanelHeight;
        // A negative offset can outweigh the height, for example -400 against 330; the result then
        // stops at 0.
        return Math.Max(0f, height);
    }

    void ApplyAttachmentKeyboardShift()
    {
        var manager = ResolveKeyboardAdaptiveManager();
        // Without a manager the applied flag stays false, so closing will not try to restore a
        // shift that never happened.
        if (manager == null) return;
        manager.ShowCustomKeyboardArea(GetAttachmentKeyboardShiftHeight());
        attachmentKeyboardShiftApplied = true;
    }

    void RestoreAttachmentKeyboardShift()
    {
        if (!attachmentKeyboardShiftApplied) return;
        // Cleared before the restore call, so a close triggered again from within it finds nothing
        // left to undo.
        attachmentKeyboardShiftApplied = false;
        ResolveKeyboardAdaptiveManager()?.ForceRestoreImmediately();
    }

    public void SetAttachmentPanelVisualState(bool open)
    {
        // This method does not change isAttachmentPanelOpen; it only brings the parts in line with
        // the argument, and it can be repeated at will because unchanged parts are skipped.
        if (open) HideSuggestionRowsForUserInteraction();
        SetActiveIfChanged(attachButton, !open);
        SetActiveIfChanged(attachFocusButton, open);
        SetActiveIfChanged(chatAttachmentPanel, open);
        SetActiveIfChanged(attachmentActionRow, open);
        SetActiveIfChanged(photoBackground, open);
        if (photoOpaqueBackground != null)
        {
            // The strip stays on in both states, so only its position and size need to follow the
            // bar.
            SetActiveIfChanged(photoOpaqueBackground, true);
            UpdatePhotoOpaqueBackgroundLayout();
        }
        RefreshInputBackgroundVisibility();
        // At most one prompt is on, and the camera's goes first. The album prompt needs an open
        // panel without even partial access, and the grid is off only when the panel is closed or
        // the album prompt is on.
        bool cameraPrompt = open && cameraPermissionRequestPopVisible && !HasCameraPermission();
        bool albumPrompt = open && !cameraPrompt && !CanAccessRecentAlbumPreview();
        bool grid = open && !albumPrompt;
        ApplyRecentPhotoMessageRootLayoutBottom(grid);
        SetActiveIfChanged(recentPhotoScroll, grid);
        SetActiveIfChanged(albumPermissionRequestPop, albumPrompt);
        SetActiveIfChanged(cameraPermissionRequestPop, cameraPrompt);
        if (!open) CloseAddSourceSelectPop();
        RefreshInputTipsVisibility();
    }

    static void SetActiveIfChanged(Component? c, bool active)
    {
        if (c != null) SetActiveIfChanged(c.gameObject, active);
    }

    static void SetActiveIfChanged(GameObject? go, bool active)
    {
        // activeSelf is the object's own switch, not its visibility, so a part under an inactive
        // parent still gets the right state for when that parent is shown.
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }

    /// <summary>The bar's background shows exactly while the panel is closed and no photo is picked.</summary>
    public void RefreshInputBackgroundVisibility() =>
        SetActiveIfChanged(inputBackgroundToHide, !isAttachmentPanelOpen && selectedPhotoAttachments.Count == 0);

    void ApplyRecentPhotoMessageRootLayoutBottom(bool showRecentPhotos)
    {
        // A lookup that finds nothing is tried again on the next call, so a layout created later
        // is still picked up.
        messageRootLayoutGroup ??= ResolveMessageRootLayoutGroup();
        var group = messageRootLayoutGroup;
        if (group == null || group.padding == null) return;
        int bottom = (showRecentPhotos ? messageRootLayoutBottomWhenRecentPhotosOpen : messageRootLayoutBottomWhenRecentPhotosClosed);
        if (group.padding.bottom != bottom)
        {
            group.padding.bottom = bottom;
            // The padding object is edited in place, so the layout group has to be marked for
            // rebuild explicitly.
            LayoutRebuilder.MarkLayoutForRebuild((RectTransform)group.transform);
        }
        // Runs even when the padding was already right, so every refresh with the grid showing
        // asks to bring the newest messages into view.
        if (showRecentPhotos) RequestScrollToBottomAfterLayout();
    }

    /// <summary>The message area's vertical layout, else the one on the list's parent, else on a child named like the message root.</summary>
    VerticalLayoutGroup? ResolveMessageRootLayoutGroup()
    {
        if (messageAreaRect != null && messageAreaRect.GetComponent<VerticalLayoutGroup>() is { } onArea) return onArea;
        var parent = messageScroll != null ? messageScroll.transform.parent : null;
        if (parent != null && parent.GetComponent<VerticalLayoutGroup>() is { } onParent) return onParent;
        var root = panelRoot != null ? panelRoot.transform : transform;
        return FindChildByNames(root, "MessageRoot", "MessagesRoot", "ChatMessageRoot")?.GetComponent<VerticalLayoutGroup>();
    }

    /// <summary>Stretches the opaque strip from the input background's bottom edge down to the canvas's bottom.</summary>
    public void UpdatePhotoOpaqueBackgroundLayout()
    {
        if (photoOpaqueBackground == null || photoOpaqueBackground.transform is not RectTransform strip || strip.parent is not RectTransform parent) return;
        // The input background is remembered once found, but the row used in its place is not, so
        // the next call looks for the background again.
        var reference = inputBackgroundRect ??= ResolveInputBackgroundRect();
        reference ??= inputRowRect;
        var canvas = strip.GetComponentInParent<Canvas>()?.rootCanvas;
        var canvasRect = canvas != null ? canvas.transform as RectTransform : null;
        if (reference == null || canvasRect == null) return;
        // Both edges are measured in the space of the strip's parent, which makes their difference
        // directly usable as a height.
        float c = LowestLocalY(reference, parent), d = LowestLocalY(canvasRect, parent);
        // If the bar's lower edge is not above the canvas's bottom, or a value is not finite,
        // there is no gap to fill and the strip keeps its last layout.
        if (!float.IsFinite(c) || !float.IsFinite(d) || c <= d) return;
        if (strip.anchorMin != Vector2.Zero) strip.anchorMin = Vector2.Zero;
        if (strip.anchorMax != new Vector2(1f, 0f)) strip.anchorMax = new Vector2(1f, 0f);
        if (strip.pivot != new Vector2(0.5f, 1f)) strip.pivot = new Vector2(0.5f, 1f);
        // The strip hangs by its top edge from the parent's bottom edge. With the parent's yMin at
        // -100, c at -80 and d at -400, it is placed 20 up and made 320 high, so it spans exactly
        // -80 to -400.
        ChatLayoutMath.SetAnchoredPosition(strip, new Vector2(0f, c - parent.rect.yMin));
        var size = new Vector2(0f, c - d);
        // Sizes are compared one by one with the relative tolerance: near 320, differences below
        // about 0.0003 are ignored, where the vector comparison would already rewrite the size for
        // 0.0001.
        if (!ChatLayoutMath.Same(strip.sizeDelta.X, size.X) || !ChatLayoutMath.Same(strip.sizeDelta.Y, size.Y)) strip.sizeDelta = size;
    }

    float LowestLocalY(RectTransform rt, RectTransform space)
    {
        rt.GetWorldCorners(photoOpaqueLayoutCorners);
        // Taking the minimum over all four corners gives the lowest point even when the rect is
        // rotated or flipped relative to the target space.
        float low = float.PositiveInfinity;
        foreach (var corner in photoOpaqueLayoutCorners) low = Math.Min(low, space.InverseTransformPoint(corner).Y);
        return low;
    }

    /// <summary>Back from the settings page with the panel open: the grid replaces the prompt once access is given.</summary>
    public void RefreshAttachmentAlbumPermissionState()
    {
        SetAttachmentPanelVisualState(true);
        if (CanAccessRecentAlbumPreview()) EnsureTemporaryPhotoItems(temporaryPhotoWindowCount == 0, 0);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // The open check matters because the refresh applies the open state without looking; on a
        // closed panel it would make the parts appear.
        if (focused && isAttachmentPanelOpen) RefreshAttachmentAlbumPermissionState();
    }

    // ---- camera and album ----

    public void HandleActionRowCameraButtonClicked()
    {
        // One of three ways is taken: the camera starts when permitted, an earlier refusal leads
        // to the settings tip, and otherwise the system dialog is shown.
        if (HasCameraPermission())
        {
            SetPermissionDeniedOnce(CameraPermissionDeniedPrefsKey, false);
            RequestCameraFromAttachmentPanel();
        }
        else if (IsPermissionDeniedOnce(CameraPermissionDeniedPrefsKey)) HandleCameraPermissionDeniedForChat();
        else RequestCameraPermissionFromRequestPop();
    }

    public void RequestCameraFromAttachmentPanel()
    {
        // The permission is checked again here because this is also an entry of its own and the
        // step that follows a granted dialog.
        if (!HasCameraPermission())
        {
            if (IsPermissionDeniedOnce(CameraPermissionDeniedPrefsKey)) HandleCameraPermissionDeniedForChat();
            else RequestCameraPermissionFromRequestPop();
            return;
        }
        SetPermissionDeniedOnce(CameraPermissionDeniedPrefsKey, false);
        onCameraRequested.Invoke();
        CloseAddSourceSelectPop();
        cameraPermissionRequestPopVisible = false;
        // Passing the current flag refreshes the prompts without opening a closed panel.
        SetAttachmentPanelVisualState(isAttachmentPanelOpen);
        RequestCameraPhotoSource(HandlePhotoSourceSelected);
    }

    void RequestCameraPermissionFromRequestPop()
    {
        if (cameraPermissionRequesting) return;
        if (IsPermissionDeniedOnce(CameraPermissionDeniedPrefsKey) && !HasCameraPermission())
        {
            HandleCameraPermissionDeniedForChat();
            return;
        }
        cameraPermissionRequesting = true;
        Debug.Log(AttachmentTag + "点击相机授权提示按钮，触发系统相机授权弹窗。");
        if (HasCameraPermission())
        {
            CompleteCameraPermissionRequest(true);
            return;
        }
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += p => { if (p == Permission.Camera) CompleteCameraPermissionRequest(true); };
        // Unlike the album's callbacks, a camera denial is taken at its word and the permission is
        // not read again.
        callbacks.PermissionDenied += p => { if (p == Permission.Camera) CompleteCameraPermissionRequest(false); };
        callbacks.PermissionDeniedAndDontAskAgain += p => { if (p == Permission.Camera) CompleteCameraPermissionRequest(false); };
        Permission.RequestUserPermission(Permission.Camera, callbacks);
    }

    void CompleteCameraPermissionRequest(bool granted)
    {
        cameraPermissionRequesting = false;
        SetPermissionDeniedOnce(CameraPermissionDeniedPrefsKey, !granted);
        Debug.Log(AttachmentTag + "系统相机权限结果：" + (granted ? "已授权" : "未授权"));
        if (!granted)
        {
            HandleCameraPermissionDeniedForChat();
            return;
        }
        cameraPermissionRequestPopVisible = false;
        SetAttachmentPanelVisualState(isAttachmentPanelOpen);
        // Carries on with the press that caused the dialog, so the user need not tap the camera
        // button a second time.
        RequestCameraFromAttachmentPanel();
    }

    void HandleCameraPermissionDeniedForChat()
    {
        cameraPermissionRequesting = false;
        cameraPermissionRequestPopVisible = false;
        // Storing the refusal sends the next press straight to the tip without a dialog. The panel
        // closes as well, whereas an album refusal leaves it open on its prompt.
        SetPermissionDeniedOnce(CameraPermissionDeniedPrefsKey, true);
        CloseAttachmentPanel();
        TipsManager.Show(CameraPermissionSettingsTips);
    }

    public void RequestAlbumPickerFromAttachmentPanel()
    {
        // The picker is requested with or without the album permission; the check only decides
        // whether an old refusal is forgotten.
        if (HasAlbumPermission()) SetPermissionDeniedOnce(AlbumPermissionDeniedPrefsKey, false);
        onAlbumPickerRequested.Invoke();
        CloseAddSourceSelectPop();
        RequestAlbumPhotoSource(HandlePhotoSourceSelected);
    }

    /// <summary>
    /// The plus button reaches the album prompt only after the dialog has been refused, so this
    /// button goes straight to the settings; the camera's button below still tries the dialog when
    /// no refusal is stored.
    /// </summary>
    public void HandleAlbumPermissionRequestButtonClicked() => OpenSystemApplicationSettings();

    public void HandleCameraPermissionRequestButtonClicked()
    {
        if (IsPermissionDeniedOnce(CameraPermissionDeniedPrefsKey)) OpenSystemApplicationSettings();
        else RequestCameraPermissionFromRequestPop();
    }

    /// <summary>The app's page in the system settings, through the activity; a failing platform call shows nothing.</summary>
    public static void OpenSystemApplicationSettings()
    {
        try
        {
            using var player = new AndroidJavaClass(NativeBridge.PlayerClassName);
            using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
            using var settings = new AndroidJavaClass("android.provider.Settings");
            string action = settings.GetStatic<string>("ACTION_APPLICATION_DETAILS_SETTINGS");
            using var uriClass = new AndroidJavaClass("android.net.Uri");
            // The package address tells the settings screen which app's page to open. Each Java
            // wrapper here is released when the block ends, also when a later call throws.
            using var uri = uriClass.CallStatic<AndroidJavaObject>("parse", "package:" + activity.Call<string>("getPackageName"));
            using var intent = new AndroidJavaObject("android.content.Intent", action, uri);
            activity.Call("startActivity", intent);
        }
        catch (Exception)
        {
            // Nothing is shown: the settings page just does not open.
        }
    }
}
