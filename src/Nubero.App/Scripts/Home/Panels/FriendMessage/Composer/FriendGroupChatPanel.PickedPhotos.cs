/*
 * A path returned by the camera or the album goes to the requester's handler or, when none is
 * waiting, to HandlePhotoSourceSelected; AddSelectedPhoto then checks it, decodes it, builds a
 * cell and records it in photoPicks last. The count in photoPicks drives the row, the add button
 * and the send button, so they are refreshed after the list changes. An attachment owns its cell,
 * texture and sprite until RemoveSelectedPhoto or ClearSelectedPhotos destroys them. The preview
 * either borrows an attachment's sprite or holds a private copy of a message's texture, so it is
 * closed before a borrowed sprite is destroyed. References must be bound before
 * BindPickedPhotoButtons can attach listeners to them.
 */
using System.Reflection;
using Nubero.Engine.UI;

/// <summary>
/// Photos picked for the next message: the camera and the system picker bound at run time by name, the checks and
/// decoding of a returned file, the row of picked photos above the bar with its add button and source choice, and the
/// full-screen preview with a toggle that keeps or drops the photo.
/// </summary>
public sealed partial class FriendGroupChatPanel
{
    public const string UnsupportedPhotoFormatTips = "仅支持 JPG、PNG、HEIC 格式";
    public const string CameraFacilityTypeName = "Nubero.Platform.Pictures.CameraCapture";
    public const string CameraFacilityOperation = "Capture";
    public const string PickerFacilityTypeName = "Nubero.Platform.Pictures.PhotoPicker";
    public const string PickerFacilityOperation = "PickImage";
    public const string FacilityImageLoaderOperation = "LoadImage";
    const string PhotoSourceTag = "[FriendGroupChatPanelPhotoSource] ";
    /// <summary>
    /// Written in lower case without the dot, because IsSupportedChatPhotoPath brings an extension
    /// to that form before looking it up.
    /// </summary>
    static readonly string[] SupportedPhotoExtensions = ["jpg", "jpeg", "png", "heic", "heif", "webp"];
    /// <summary>
    /// Used in two ways: as names when looking for the button in a cell, and as case-insensitive
    /// fragments in IsInsideDeleteButton, where "PhotoDeleteBtn" also matches.
    /// </summary>
    static readonly string[] DeleteButtonNames = ["DeleteButton", "DeleteBtn", "RemoveButton", "RemoveBtn"];
    static readonly string[] PhotoImageNames = ["PhotoImage", "SelectedImage", "Image", "Photo"];

    /// <summary>One photo picked for the next message, with what it owns.</summary>
    public sealed class SelectedPhotoAttachment
    {
        public string Path = "";
        public GameObject? View;
        public Button? DeleteButton;
        public Texture2D? Texture;
        public Sprite? Sprite;
        /// <summary>
        /// Marks the texture as owned: ReleaseSelectedPhotoResources destroys it when this is set
        /// and otherwise just lets go of the reference. DestroySprite does the same for the sprite.
        /// </summary>
        public bool DestroyTexture;
        public bool DestroySprite;
    }

    public GameObject? photoSelectedBackground;
    public GameObject? photoSelectedRow;
    public ScrollRect? photoSelectedScrollView;
    public RectTransform? photoSelectedContent;
    public GameObject? photoSelectedPrefab;
    public Button? addPhotoButton;
    public GameObject? addSourceSelectPop;
    public Button? addSourceCameraButton;
    public Button? addSourceAlbumButton;
    public GameObject? previewPhotoPanel;
    public Image? currentPreviewPhotoImage;
    public RawImage? currentPreviewPhotoRawImage;
    public Button? previewPhotoBackButton;
    public Toggle? previewPhotoSelectToggle;

    public int maxSelectedPhotoCount = 9;
    /// <summary>
    /// Handed to the int parameters of the facility methods and their image loaders.
    /// DecodePhotoFile does not use it, so a photo decoded there is not limited by this value.
    /// </summary>
    public int photoSourceMaxImageSize = 2048;
    public bool enablePhotoSourceDebugLog = true;

    readonly ChatPhotoPicks photoPicks = new();
    IReadOnlyList<SelectedPhotoAttachment> selectedPhotoAttachments => photoPicks.Attachments;
    /// <summary>
    /// Null while the preview is closed and also while it shows a message's photo;
    /// CloseSelectedPhotoPreview relies on that to know there is no picked photo to drop.
    /// </summary>
    SelectedPhotoAttachment? previewedPhotoAttachment;
    bool isPreviewPhotoPanelOpen;
    /// <summary>
    /// Made by ApplyPreviewPhotoImage when a bare texture has to be shown through an Image. The
    /// preview owns it and destroys it on the next apply or clear; an attachment's own sprite must
    /// not be stored here.
    /// </summary>
    Sprite? runtimePreviewPhotoSprite;
    Texture2D? runtimeMessagePreviewTexture;
    /// <summary>
    /// The frame in which the choice was opened, or -1 when closed. It keeps the click that opened
    /// the choice from counting as a click outside it in the same frame.
    /// </summary>
    int addSourceSelectPopOpenedFrame = -1;
    /// <summary>
    /// One waiting handler per source, used once. A new request to the same source replaces the
    /// handler still waiting there.
    /// </summary>
    Action<string>? pendingCameraPhotoCallback, pendingAlbumPhotoCallback;

    /// <summary>The composer's picked photos part: the photos of the next message, and which local addresses rows may load.</summary>
    public ChatPhotoPicks PhotoPicks => photoPicks;
    public IReadOnlyList<SelectedPhotoAttachment> SelectedPhotoAttachments => selectedPhotoAttachments;
    public bool IsPreviewPhotoPanelOpen => isPreviewPhotoPanelOpen;
    public bool IsAddSourceSelectPopOpen => addSourceSelectPop != null && addSourceSelectPop.activeSelf;

    /// <summary>
    /// Fills in references that are still null, so those assigned beforehand win and the method can
    /// run again. Searches start from the closest known parent and fall back to the wrapper when
    /// the row or the choice was not found.
    /// </summary>
    void AutoBindPickedPhotoReferences(Transform root, Transform wrapper)
    {
        photoSelectedBackground ??= FindChildByNames(wrapper, "PhotoSelectedBackground", "SelectedPhotoBackground")?.gameObject;
        photoSelectedRow ??= FindChildByNames(wrapper, "PhotoSelectedRow", "SelectedPhotoRow")?.gameObject;
        var selected = photoSelectedRow != null ? photoSelectedRow.transform : wrapper;
        photoSelectedScrollView ??= FindComponentByNames<ScrollRect>(selected, "PhotoSelectedScrollView", "PhotoSelectedScroll", "SelectedPhotoScrollView", "SelectedPhotoScroll");
        photoSelectedContent ??= photoSelectedScrollView?.content ?? FindChildByNames(selected, "PhotoSelectedContent", "SelectedPhotoContent", "Content") as RectTransform;
        // A template already laid out inside the content is preferred to the one loaded from
        // resources. PrepareSelectedPhotoTemplate later hides such a template so that it does not
        // show as a photo.
        if (photoSelectedPrefab == null && photoSelectedContent != null) photoSelectedPrefab = FindChildByNames(photoSelectedContent, "PhotoSelected")?.gameObject;
        photoSelectedPrefab ??= Resources.Load<GameObject>(FriendGroupChatPhotoTemplates.PhotoSelectedPath);
        addPhotoButton ??= FindButtonByNames(selected, "AddPhotoButton", "AddPhotoBtn");
        addSourceSelectPop ??= FindChildByNames(root, "AddSourceSelectPop", "PhotoSourceSelectPop", "SourceSelectPop")?.gameObject;
        var pop = addSourceSelectPop != null ? addSourceSelectPop.transform : wrapper;
        addSourceCameraButton ??= FindButtonByNames(pop, "CameraButton", "CameraBtn");
        addSourceAlbumButton ??= FindButtonByNames(pop, "AlbumButton", "AlbumBtn");
        previewPhotoPanel ??= FindChildByNames(root, "PreviewPhotoPanel", "PhotoPreviewPanel")?.gameObject;
        if (previewPhotoPanel != null)
        {
            var p = previewPhotoPanel.transform;
            var photo = FindChildByNames(p, "CurrentPhotoImage", "PreviewPhotoImage", "PhotoImage");
            if (photo != null)
            {
                // The photo object may carry an Image or a RawImage, and either may stay null;
                // ApplyPreviewPhotoImage checks each before use.
                currentPreviewPhotoImage ??= photo.GetComponent<Image>();
                currentPreviewPhotoRawImage ??= photo.GetComponent<RawImage>();
            }
            previewPhotoBackButton ??= FindButtonByNames(p, "BackButton", "BackBtn", "CloseButton", "CloseBtn");
            previewPhotoSelectToggle ??= FindComponentByNames<Toggle>(p, "SelectToggle", "SelectedToggle", "ChooseToggle");
        }
    }

    /// <summary>
    /// Listeners are removed first in both cases, so binding twice still leaves one call per click.
    /// Passing false stops after the removal. Listeners added by other code are left alone.
    /// </summary>
    void BindPickedPhotoButtons(bool bind)
    {
        if (addPhotoButton != null) addPhotoButton.onClick.RemoveListener(OpenAddSourceSelectPop);
        if (addSourceCameraButton != null) addSourceCameraButton.onClick.RemoveListener(RequestCameraFromAttachmentPanel);
        if (addSourceAlbumButton != null) addSourceAlbumButton.onClick.RemoveListener(RequestAlbumPickerFromAttachmentPanel);
        if (previewPhotoBackButton != null) previewPhotoBackButton.onClick.RemoveListener(CloseSelectedPhotoPreview);
        if (!bind) return;
        addPhotoButton?.onClick.AddListener(OpenAddSourceSelectPop);
        addSourceCameraButton?.onClick.AddListener(RequestCameraFromAttachmentPanel);
        addSourceAlbumButton?.onClick.AddListener(RequestAlbumPickerFromAttachmentPanel);
        previewPhotoBackButton?.onClick.AddListener(CloseSelectedPhotoPreview);
    }

    /// <summary>1 to 9 as set; anything else means 9.</summary>
    public int GetSelectedPhotoLimit() => ChatPhotoPicks.Limit(maxSelectedPhotoCount, ChatImageMaxCount);

    /// <summary>
    /// Judges the name alone and does not open the file: "a/b.JPG" becomes "jpg" and passes, while
    /// "photo" has no extension and fails. Whether the bytes really are a picture is found out when
    /// decoding.
    /// </summary>
    public static bool IsSupportedChatPhotoPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        string ext = System.IO.Path.GetExtension(path).TrimStart('.').ToLowerInvariant();
        return ext.Length > 0 && SupportedPhotoExtensions.Contains(ext);
    }

    void LogPhotoSource(string message)
    {
        if (enablePhotoSourceDebugLog) Debug.Log(PhotoSourceTag + message);
    }

    // ---- the facilities ----

    public void RequestCameraPhotoSource(Action<string> handler) =>
        StartPhotoFacility(CameraFacilityTypeName, CameraFacilityOperation, nameof(HandleNativeCameraResult), handler, camera: true);

    public void RequestAlbumPhotoSource(Action<string> handler) =>
        StartPhotoFacility(PickerFacilityTypeName, PickerFacilityOperation, nameof(HandleNativeAlbumResult), handler, camera: false);

    /// <summary>
    /// Finds the facility by reflection, so this class has no compile-time dependency on it. If the
    /// type or a fitting method is absent, the handler gets an empty path before this method
    /// returns; callers must be ready for an immediate answer.
    /// </summary>
    void StartPhotoFacility(string typeName, string operation, string resultHandler, Action<string> handler, bool camera)
    {
        // Takes the first public static overload whose first parameter is a delegate, because the
        // result comes back through that parameter.
        var method = FindFacilityType(typeName)?.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .FirstOrDefault(m => m.Name == operation && m.GetParameters().Length > 0 && typeof(Delegate).IsAssignableFrom(m.GetParameters()[0].ParameterType));
        if (method == null)
        {
            LogPhotoSource((camera ? "Camera" : "Album picker") + " unavailable: " + typeName + "." + operation);
            handler("");
            return;
        }
        var parameters = method.GetParameters();
        // Wraps the handler method, bound to this panel, in the facility's own delegate type. That
        // type must fit a void method taking one string, or CreateDelegate throws. NonPublic is
        // needed because the result handlers are private.
        var callback = Delegate.CreateDelegate(parameters[0].ParameterType, this,
            typeof(FriendGroupChatPanel).GetMethod(resultHandler, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!);
        var args = new object?[parameters.Length];
        args[0] = callback;
        for (int i = 1; i < parameters.Length; i++) args[i] = FacilityArgument(parameters[i]);
        // Stored before the call, so a facility that reports its result during Invoke already
        // finds the handler waiting.
        if (camera) pendingCameraPhotoCallback = handler;
        else pendingAlbumPhotoCallback = handler;
        method.Invoke(null, args);
    }

    object? FacilityArgument(ParameterInfo p)
    {
        var t = p.ParameterType;
        if (t == typeof(int)) return photoSourceMaxImageSize;
        if (t == typeof(string)) return (p.Name ?? "").Contains("mime", StringComparison.OrdinalIgnoreCase) ? "image/*" : "";
        if (p.HasDefaultValue) return p.DefaultValue;
        if (t == typeof(bool)) return false;
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    /// <summary>
    /// Searches the assemblies loaded at the time of the call and returns the first match. The
    /// false argument makes a missing type come back as null instead of an exception, so the scan
    /// can go on.
    /// </summary>
    static Type? FindFacilityType(string name)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetType(name, false) is { } t) return t;
        return null;
    }

    void HandleNativeCameraResult(string path) => RoutePhotoSourceResult(path, "Native camera result: ", ref pendingCameraPhotoCallback);

    void HandleNativeAlbumResult(string path) => RoutePhotoSourceResult(path, "Native album result: ", ref pendingAlbumPhotoCallback);

    /// <summary>
    /// Shared end of both sources. The ref parameter lets it empty the right pending field, and a
    /// null path becomes an empty one.
    /// </summary>
    void RoutePhotoSourceResult(string path, string label, ref Action<string>? pending)
    {
        LogPhotoSource(label + (string.IsNullOrWhiteSpace(path) ? "empty" : path));
        var handler = pending;
        // Cleared before the handler runs, so a handler that starts another request does not have
        // its new callback wiped out afterwards.
        pending = null;
        if (handler != null) handler(path ?? "");
        else HandlePhotoSourceSelected(path ?? "");
    }

    /// <summary>
    /// A blank path, as after a cancelled pick, ends here without a warning. The attachment panel
    /// closes after a successful add; on a missing or refused file it stays open for another try.
    /// </summary>
    public void HandlePhotoSourceSelected(string path)
    {
        LogPhotoSource("Photo source selected path: " + (string.IsNullOrWhiteSpace(path) ? "empty" : path));
        if (string.IsNullOrWhiteSpace(path)) return;
        if (!File.Exists(path))
        {
            Debug.LogWarning(AttachmentTag + "Photo source file does not exist: " + path);
            return;
        }
        if (AddSelectedPhoto(path))
        {
            onPhotoSelected.Invoke(path);
            CloseAttachmentPanel();
        }
        else Debug.LogWarning(AttachmentTag + "Photo source returned a file, but it was not added to selected row: " + path);
    }

    // ---- the row ----

    public bool AddSelectedPhoto(string? path)
    {
        // The cheap checks on name and count come before decoding. False means nothing was added
        // to the list, and just the unsupported format is also shown to the user as a tip.
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (!IsSupportedChatPhotoPath(path))
        {
            TipsManager.Show(UnsupportedPhotoFormatTips);
            Debug.LogWarning(AttachmentTag + "Unsupported photo format: " + path);
            return false;
        }
        if (selectedPhotoAttachments.Count >= GetSelectedPhotoLimit())
        {
            Debug.LogWarning(AttachmentTag + "Selected photo limit reached: " + GetSelectedPhotoLimit());
            return false;
        }
        var attachment = new SelectedPhotoAttachment { Path = path };
        // The view is built only if the sprite loaded. CreateSelectedPhotoView fails before it
        // instantiates a cell, so on either failure the texture and sprite are all there is to
        // release.
        if (!TryLoadSelectedPhotoSprite(attachment) || !CreateSelectedPhotoView(attachment))
        {
            ReleaseSelectedPhotoResources(attachment);
            return false;
        }
        // Added once texture, sprite and cell all exist, so the list holds no half-built photo
        // from this method. The cell's name was already numbered from the count before this line.
        photoPicks.Add(attachment);
        AfterSelectedPhotosChanged();
        return true;
    }

    /// <summary>
    /// Must run after the list has changed, because the refresh reads the count. The add button
    /// moves last: a newly created cell is placed in the same content, and the button has to follow
    /// it.
    /// </summary>
    void AfterSelectedPhotosChanged()
    {
        RefreshSelectedPhotoRowState();
        UpdateSendButtonState();
        MoveAddPhotoButtonToEnd();
    }

    /// <summary>
    /// Repeats the path and format checks because it is public and can be called without
    /// AddSelectedPhoto. Failures, including exceptions from reading or decoding, end in a warning
    /// and false.
    /// </summary>
    public bool TryLoadSelectedPhotoSprite(SelectedPhotoAttachment? attachment)
    {
        if (attachment == null || string.IsNullOrWhiteSpace(attachment.Path) || !File.Exists(attachment.Path))
        {
            Debug.LogWarning(AttachmentTag + "Selected photo path is invalid: " + attachment?.Path);
            return false;
        }
        if (!IsSupportedChatPhotoPath(attachment.Path))
        {
            Debug.LogWarning(AttachmentTag + "Unsupported photo format: " + attachment.Path);
            return false;
        }
        try
        {
            var texture = LoadSelectedPhotoTexture(attachment.Path);
            if (texture == null)
            {
                Debug.LogWarning(AttachmentTag + "Failed to decode selected photo: " + attachment.Path);
                return false;
            }
            attachment.Texture = texture;
            // Ownership is flagged as soon as the texture is held, so if creating the sprite
            // throws, the caller's release still destroys the texture.
            attachment.DestroyTexture = true;
            attachment.Sprite = Sprite.Create(texture);
            attachment.DestroySprite = true;
            return true;
        }
        catch (Exception e)
        {
            Debug.LogWarning(AttachmentTag + "Failed to load selected photo: " + e.Message);
            return false;
        }
    }

    /// <summary>The camera's loader, then the picker's, then the engine's decoder; pixels stay readable for the payload.</summary>
    Texture2D? LoadSelectedPhotoTexture(string path)
    {
        // A facility without a loader is skipped, and one that throws or returns something other
        // than a Texture2D just passes the turn to the next. The engine's decoder is reached when
        // neither gave a texture.
        foreach (var typeName in new[] { CameraFacilityTypeName, PickerFacilityTypeName })
        {
            var loader = FindFacilityType(typeName)?.GetMethod(FacilityImageLoaderOperation, BindingFlags.Public | BindingFlags.Static);
            if (loader == null) continue;
            try
            {
                // The path goes in the first position and the rest is filled by type. Unlike in
                // FacilityArgument, a bool gets false here even if its declared default is true.
                var args = loader.GetParameters().Select(p => p.Position == 0 ? path
                    : p.ParameterType == typeof(int) ? photoSourceMaxImageSize
                    : p.ParameterType == typeof(bool) ? (object)false : p.HasDefaultValue ? p.DefaultValue : null).ToArray();
                if (loader.Invoke(null, args) is Texture2D tex) return tex;
            }
            catch (Exception e)
            {
                // Reflection wraps an exception thrown by the loader, so the inner one carries the
                // useful message.
                Debug.LogWarning(AttachmentTag + typeName + " image loader failed: " + (e.InnerException ?? e).Message);
            }
        }
        return DecodePhotoFile(path);
    }

    /// <summary>The file's bytes through the engine's decoder into a readable texture; none when it is no picture this build can read.</summary>
    static Texture2D? DecodePhotoFile(string path)
    {
        // Read before the texture is created: if the file can't be read, the exception leaves
        // nothing to destroy and is caught in TryLoadSelectedPhotoSprite.
        var bytes = File.ReadAllBytes(path);
        var tex = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        if (tex.LoadImage(bytes, 0)) return tex;
        // No attachment owns this texture yet, so a failed decode has to destroy it here.
        DestroyImmediate(tex);
        return null;
    }

    /// <summary>
    /// Builds the cell and wires its clicks but leaves the list to the caller. The attachment's
    /// sprite and texture must be loaded first, since they are assigned to the cell here.
    /// </summary>
    public bool CreateSelectedPhotoView(SelectedPhotoAttachment attachment)
    {
        var content = photoSelectedContent ?? photoSelectedScrollView?.content;
        if (content == null || photoSelectedPrefab == null)
        {
            Debug.LogWarning(AttachmentTag + (content == null ? "PhotoSelected content is not assigned." : "PhotoSelected template is not assigned."));
            return false;
        }
        var cell = Instantiate(photoSelectedPrefab, content, false);
        // Numbered from the count at creation and not renumbered on removal. With three photos,
        // removing the first and adding another gives a second "PhotoSelected_3", so the name
        // can't serve as a key.
        cell.name = "PhotoSelected_" + (selectedPhotoAttachments.Count + 1);
        // A template hidden by PrepareSelectedPhotoTemplate yields an inactive copy, which must be
        // switched on.
        cell.SetActive(true);
        attachment.View = cell;
        var named = FindChildByNames(cell.transform, PhotoImageNames);
        // Without an Image on a known name, the first Image below the cell is used, leaving out
        // the cell's own graphic and anything inside the delete button, so that neither is
        // overwritten with the photo.
        var image = named?.GetComponent<Image>()
            ?? cell.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.gameObject != cell && !IsInsideDeleteButton(i.transform, cell.transform));
        if (image != null)
        {
            image.sprite = attachment.Sprite;
            image.color = Color.white;
            image.preserveAspect = true;
            image.enabled = true;
        }
        else if (cell.GetComponentsInChildren<RawImage>(true).FirstOrDefault(r => r.gameObject != cell && !IsInsideDeleteButton(r.transform, cell.transform)) is { } raw)
        {
            raw.texture = attachment.Texture;
            raw.color = Color.white;
            raw.enabled = true;
        }
        attachment.DeleteButton = FindButtonByNames(cell.transform, DeleteButtonNames);
        if (attachment.DeleteButton != null)
        {
            // Leaves the removal as the one listener added by code. CloseSelectedPhotoPreview
            // fires this same event, so it must carry out the whole removal.
            attachment.DeleteButton.onClick.RemoveAllListeners();
            attachment.DeleteButton.onClick.AddListener(() => RemoveSelectedPhoto(attachment));
        }
        var target = named ?? image?.transform;
        // A target inside the delete button is passed over, because the RemoveAllListeners below
        // could wipe out the removal just attached and turn delete into preview.
        if (target != null && !IsInsideDeleteButton(target, cell.transform))
        {
            var graphic = target.GetComponent<Graphic>();
            // The picture must receive raycasts, or the button on it would get no clicks.
            if (graphic != null) graphic.raycastTarget = true;
            var button = target.GetComponent<Button>();
            if (button == null)
            {
                button = target.gameObject.AddComponent<Button>();
                // An added button gets no transition, so pressing it does not tint the photo.
                button.transition = Selectable.Transition.None;
            }
            if (button.targetGraphic == null) button.targetGraphic = graphic;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OpenSelectedPhotoPreview(attachment));
        }
        return true;
    }

    static IEnumerable<Transform> Children(Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    /// <summary>
    /// Climbs from the object towards the cell, which is not tested itself. An ancestor counts when
    /// it has a Button and a matching name: an "Icon" below a "RemoveBtn" button is inside, but
    /// below a plain object of that name it is not.
    /// </summary>
    static bool IsInsideDeleteButton(Transform? t, Transform cell)
    {
        for (; t != null && t != cell; t = t.parent)
            if (t.GetComponent<Button>() != null && DeleteButtonNames.Any(n => t.name.Contains(n, StringComparison.OrdinalIgnoreCase))) return true;
        return false;
    }

    /// <summary>
    /// The add button is shown only alongside photos. At the limit it stays visible but can't be
    /// pressed: with a limit of 9, eight photos leave it enabled and nine disable it.
    /// </summary>
    public void RefreshSelectedPhotoRowState()
    {
        bool any = selectedPhotoAttachments.Count > 0;
        SetActiveIfChanged(photoSelectedBackground, any);
        SetActiveIfChanged(photoSelectedRow, any);
        SetActiveIfChanged(addPhotoButton, any);
        if (addPhotoButton != null) addPhotoButton.interactable = selectedPhotoAttachments.Count < GetSelectedPhotoLimit();
        RefreshInputBackgroundVisibility();
        RefreshInputTipsVisibility();
    }

    public void MoveAddPhotoButtonToEnd()
    {
        if (addPhotoButton == null) return;
        var content = photoSelectedContent ?? photoSelectedScrollView?.content;
        // The button may be laid out elsewhere at first; it has to be a child of the content
        // before being last among its siblings puts it behind the photos.
        if (content != null && addPhotoButton.transform.parent != content) addPhotoButton.transform.SetParent(content, false);
        addPhotoButton.transform.SetAsLastSibling();
        if (IsAddSourceSelectPopOpen) AlignAddSourceSelectPop();
    }

    public void RemoveSelectedPhoto(SelectedPhotoAttachment attachment)
    {
        // The preview goes first because it shows the sprite that is destroyed below.
        if (previewedPhotoAttachment == attachment) ClosePreviewState();
        photoPicks.Remove(attachment);
        if (attachment.View != null) Destroy(attachment.View);
        attachment.View = null;
        ReleaseSelectedPhotoResources(attachment);
        AfterSelectedPhotosChanged();
        // Suggestions may return only when the message is completely empty: no photos left and no
        // text. A missing input field counts as no text.
        if (selectedPhotoAttachments.Count == 0 && string.IsNullOrWhiteSpace(messageInput?.text)) TryRestoreSuggestionsAfterInputCancelled();
    }

    /// <summary>
    /// Closes any open preview, even one showing a message's photo. Unlike RemoveSelectedPhoto it
    /// does not ask for the suggestions to be restored; a caller that wants them must do so itself.
    /// </summary>
    public void ClearSelectedPhotos()
    {
        CloseAddSourceSelectPop();
        if (isPreviewPhotoPanelOpen) ClosePreviewState();
        foreach (var a in photoPicks.TakeAll())
        {
            if (a.View != null) Destroy(a.View);
            a.View = null;
            ReleaseSelectedPhotoResources(a);
        }
        RefreshSelectedPhotoRowState();
        UpdateSendButtonState();
    }

    /// <summary>
    /// Leaves the cell to the caller. References and flags are reset, so a second call does
    /// nothing, and null is accepted. The sprite goes before the texture it draws from.
    /// </summary>
    public static void ReleaseSelectedPhotoResources(SelectedPhotoAttachment? attachment)
    {
        if (attachment == null) return;
        if (attachment.DestroySprite && attachment.Sprite != null) Destroy(attachment.Sprite);
        attachment.Sprite = null;
        attachment.DestroySprite = false;
        if (attachment.DestroyTexture && attachment.Texture != null) Destroy(attachment.Texture);
        attachment.Texture = null;
        attachment.DestroyTexture = false;
    }

    /// <summary>
    /// Hides a template that sits in the content itself, where it would look like an extra photo. A
    /// prefab loaded from resources has another parent and is left as it is.
    /// </summary>
    void PrepareSelectedPhotoTemplate()
    {
        var content = photoSelectedContent;
        if (photoSelectedPrefab != null && content != null && photoSelectedPrefab.transform.parent == content && photoSelectedPrefab.activeSelf)
            photoSelectedPrefab.SetActive(false);
    }

    // ---- the source choice ----

    public void OpenAddSourceSelectPop()
    {
        addSourceSelectPopOpenedFrame = Time.frameCount;
        SetActiveIfChanged(addSourceSelectPop, true);
        AlignAddSourceSelectPop();
    }

    public void CloseAddSourceSelectPop()
    {
        SetActiveIfChanged(addSourceSelectPop, false);
        addSourceSelectPopOpenedFrame = -1;
    }

    /// <summary>Centres the choice horizontally over the add button; its height stays as laid out.</summary>
    void AlignAddSourceSelectPop()
    {
        if (addSourceSelectPop == null || addPhotoButton == null) return;
        if (addSourceSelectPop.transform is not RectTransform pop || pop.parent is not RectTransform parent || addPhotoButton.transform is not RectTransform add) return;
        var canvas = add.GetComponentInParent<Canvas>();
        // An overlay canvas is drawn directly in screen coordinates, so the conversions take a
        // null camera there; other modes need the canvas's camera.
        var cam = canvas == null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        var centre = RectTransformUtility.WorldToScreenPoint(cam, add.TransformPoint(new Vector3(add.rect.center, 0f)));
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, centre, cam, out var local)) return;
        // The local point is measured from the parent's pivot but the anchored position from the
        // anchor, so the anchor's own x is subtracted. For a parent with xMin -500 and width 1000
        // and a button at x 200, a centred anchor gives 200 - 0 = 200 and a left anchor gives 200
        // + 500 = 700.
        float anchorX = Math.Clamp((pop.anchorMin.X + pop.anchorMax.X) / 2f, 0f, 1f);
        float reference = parent.rect.xMin + parent.rect.width * anchorX;
        ChatLayoutMath.SetAnchoredPosition(pop, new Vector2(local.X - reference, pop.anchoredPosition.Y));
    }

    /// <summary>After layout while the choice shows: re-align it, and close it on a new touch or click outside it.</summary>
    void UpdateAddSourceSelectPopAfterLayout()
    {
        if (!IsAddSourceSelectPopOpen) return;
        AlignAddSourceSelectPop();
        // The press that opened the choice can still be reported in this frame and lies outside
        // it, which would close it at once.
        if (Time.frameCount == addSourceSelectPopOpenedFrame) return;
        var rect = addSourceSelectPop!.transform as RectTransform;
        var canvas = rect != null ? rect.GetComponentInParent<Canvas>() : null;
        var cam = canvas == null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        // While there are touches the mouse is not looked at, so a touch also reported as a click
        // isn't handled twice. Fingers already down are ignored; one new touch outside is enough
        // to close.
        if (Nubero.Engine.UI.Input.touchCount > 0)
        {
            for (int i = 0; i < Nubero.Engine.UI.Input.touchCount; i++)
            {
                var touch = Nubero.Engine.UI.Input.GetTouch(i);
                if (touch.phase != TouchPhase.Began) continue;
                if (rect == null || !RectTransformUtility.RectangleContainsScreenPoint(rect, touch.position, cam))
                {
                    CloseAddSourceSelectPop();
                    return;
                }
            }
            return;
        }
        // Without a RectTransform there is no area to test, so any click counts as outside, as for
        // touches above.
        if (Nubero.Engine.UI.Input.GetMouseButtonDown(0)
            && (rect == null || !RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(Nubero.Engine.UI.Input.mousePosition.X, Nubero.Engine.UI.Input.mousePosition.Y), cam)))
            CloseAddSourceSelectPop();
    }

    // ---- the preview ----

    public void OpenSelectedPhotoPreview(SelectedPhotoAttachment attachment)
    {
        // Tries the binding again in case the panel was not found earlier.
        AutoBindExistingReferences();
        if (previewPhotoPanel == null)
        {
            Debug.LogWarning(AttachmentTag + "PreviewPhotoPanel is not assigned.");
            return;
        }
        previewedPhotoAttachment = attachment;
        isPreviewPhotoPanelOpen = true;
        // The sprite and texture are lent by the attachment. They are not put in the runtime
        // preview fields, so closing the preview does not destroy them.
        ApplyPreviewPhotoImage(attachment.Sprite, attachment.Texture ?? attachment.Sprite?.texture as Texture2D);
        SetPreviewPhotoSelectToggleVisible(true);
        // The toggle starts on, meaning keep, and is set without notifying so that its listeners
        // don't take this for a choice by the user.
        previewPhotoSelectToggle?.SetIsOnWithoutNotify(true);
        previewPhotoPanel.SetActive(true);
        previewPhotoPanel.transform.SetAsLastSibling();
    }

    /// <summary>
    /// A message's photo in the same preview, as an independent copy the preview owns and destroys: the row's own
    /// texture stays with the row.
    /// </summary>
    public void OpenMessagePhotoPreview(Texture? shown)
    {
        if (shown == null) return;
        AutoBindExistingReferences();
        if (previewPhotoPanel == null)
        {
            Debug.LogWarning(AttachmentTag + "PreviewPhotoPanel is not assigned.");
            return;
        }
        previewedPhotoAttachment = null;
        isPreviewPhotoPanelOpen = true;
        var copy = CopyTexture(shown);
        ApplyPreviewPhotoImage(null, copy);
        // Must come after ApplyPreviewPhotoImage, which destroys whatever this field holds; set
        // earlier, the new copy would be destroyed while being shown.
        runtimeMessagePreviewTexture = copy;
        SetPreviewPhotoSelectToggleVisible(false);
        previewPhotoSelectToggle?.SetIsOnWithoutNotify(true);
        previewPhotoPanel.SetActive(true);
        previewPhotoPanel.transform.SetAsLastSibling();
    }

    /// <summary>A new texture of the same pixels, whether or not the source keeps its own readable.</summary>
    static Texture2D? CopyTexture(Texture source)
    {
        var target = new RenderTexture(Math.Max(1, source.width), Math.Max(1, source.height), 0);
        try
        {
            Graphics.Blit(source, target);
            return target.ToTexture2D();
        }
        finally
        {
            // Runs even if the copy throws, so the temporary render target does not outlive this
            // call.
            DestroyImmediate(target);
        }
    }

    public void ApplyPreviewPhotoImage(Sprite? sprite, Texture? texture)
    {
        // What the preview made for the previous photo is destroyed first; each field is then set
        // to null so it is not destroyed again later.
        if (runtimePreviewPhotoSprite != null) Destroy(runtimePreviewPhotoSprite);
        runtimePreviewPhotoSprite = null;
        if (runtimeMessagePreviewTexture != null) Destroy(runtimeMessagePreviewTexture);
        runtimeMessagePreviewTexture = null;
        // With a texture but only an Image to show it, a sprite is wrapped around the texture and
        // kept as the preview's own.
        if (sprite == null && texture is Texture2D t2 && currentPreviewPhotoRawImage == null && currentPreviewPhotoImage != null)
            sprite = runtimePreviewPhotoSprite = Sprite.Create(t2);
        // The texture's size comes first, then the sprite's, then 100 by 100 when there is
        // neither. A 1200 by 900 texture gives a 1200 by 900 rectangle; each side is at least 1.
        Vector2 size = texture != null ? new Vector2(Math.Max(1, texture.width), Math.Max(1, texture.height))
            : sprite != null ? new Vector2(Math.Max(1f, sprite.rect.width), Math.Max(1f, sprite.rect.height))
            : new Vector2(100f, 100f);
        if (currentPreviewPhotoImage != null)
        {
            currentPreviewPhotoImage.sprite = sprite;
            currentPreviewPhotoImage.color = Color.white;
            currentPreviewPhotoImage.preserveAspect = false;
            currentPreviewPhotoImage.enabled = sprite != null;
            PlacePreviewImage(currentPreviewPhotoImage.rectTransform, size);
        }
        if (currentPreviewPhotoRawImage != null)
        {
            currentPreviewPhotoRawImage.texture = texture;
            currentPreviewPhotoRawImage.color = Color.white;
            // A sprite switches the RawImage off and its absence switches the Image off, so the
            // two do not draw over each other.
            currentPreviewPhotoRawImage.enabled = texture != null && sprite == null;
            PlacePreviewImage(currentPreviewPhotoRawImage.rectTransform, size);
        }
    }

    /// <summary>
    /// Scale and offset return to neutral, so changes made to them for one photo don't carry over
    /// to the next. The size delta equals the real size when the anchors coincide.
    /// </summary>
    static void PlacePreviewImage(RectTransform rt, Vector2 size)
    {
        rt.localScale = Vector3.One;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = size;
    }

    public void SetPreviewPhotoSelectToggleVisible(bool visible) => SetActiveIfChanged(previewPhotoSelectToggle, visible);

    /// <summary>
    /// Destroys just what the preview made for itself; an attachment's sprite and texture are
    /// merely unhooked from the images.
    /// </summary>
    public void ClearPreviewPhotoImage()
    {
        if (runtimePreviewPhotoSprite != null) Destroy(runtimePreviewPhotoSprite);
        runtimePreviewPhotoSprite = null;
        if (runtimeMessagePreviewTexture != null) Destroy(runtimeMessagePreviewTexture);
        runtimeMessagePreviewTexture = null;
        if (currentPreviewPhotoImage != null)
        {
            currentPreviewPhotoImage.sprite = null;
            currentPreviewPhotoImage.enabled = false;
        }
        if (currentPreviewPhotoRawImage != null)
        {
            currentPreviewPhotoRawImage.texture = null;
            currentPreviewPhotoRawImage.enabled = false;
        }
    }

    /// <summary>
    /// Shared by the back button, removal and clearing. It changes no selection, so a caller that
    /// needs the previewed photo must read it before calling.
    /// </summary>
    void ClosePreviewState()
    {
        previewedPhotoAttachment = null;
        isPreviewPhotoPanelOpen = false;
        SetActiveIfChanged(previewPhotoPanel, false);
        ClearPreviewPhotoImage();
    }

    /// <summary>The back button: with the toggle switched off the previewed photo leaves the row.</summary>
    public void CloseSelectedPhotoPreview()
    {
        // The photo and the toggle are read before ClosePreviewState, which forgets the photo.
        var photo = previewedPhotoAttachment;
        bool drop = photo != null && previewPhotoSelectToggle != null && !previewPhotoSelectToggle.isOn;
        ClosePreviewState();
        // The photo may have left the list while the preview was open, and then there is nothing
        // to remove.
        if (!drop || !photoPicks.Contains(photo!)) return;
        // Going through the delete button's event takes the same path as a tap on it. A cell
        // without such a button is removed directly.
        if (photo!.DeleteButton != null) photo.DeleteButton.onClick.Invoke();
        else RemoveSelectedPhoto(photo);
    }
}
