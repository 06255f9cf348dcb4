using System.Collections;
using Chat;
using Nubero.Engine.UI;
using Nubero.Platform.Pictures;

/// <summary>
/// A new group picture: the picture-source page offers the album and the camera; the chosen picture goes through
/// the in-app cropper and is sent as JPEG through the presigned upload. Only this upload's own failure ends it, and the
/// old picture stays then.
/// </summary>
public sealed partial class GroupSettingPanel
{
    public const string AvatarChangedTip = "修改群头像成功";
    public const string AvatarChangeFailedTip = "修改群头像失败";
    public const string PickerTitle = "选择群头像";

    public Button? groupAvatarButton;
    public Button? photosButton;
    public Button? cameraButton;
    public Button? avatarSourceCancelButton;
    public int groupAvatarSize = 512;
    public int groupAvatarJpgQuality = 85;
    /// <summary>Picks a picture and hands back its path (blank: cancelled); the device picker unless a test sets another.</summary>
    public Action<Action<string>>? pickImage;
    /// <summary>Takes a photo and hands back its path (blank: cancelled); the device camera unless a test sets another.</summary>
    public Action<Action<string>>? capturePhoto;
    public CustomAvatarCropper? avatarCropper;
    bool groupAvatarUploadPending;
    Sprite? pendingGroupAvatarSprite;
    // The client whose errors end the pending upload: any error it raises meanwhile is the upload's failure.
    GroupChatClient? avatarUploadClient;
    Texture2D? croppingTexture;

    public bool AvatarUploadPending => groupAvatarUploadPending;

    void BindAvatarSourceControls()
    {
        photosButton?.onClick.AddListener(OnPhotosClicked);
        cameraButton?.onClick.AddListener(OnCameraClicked);
        avatarSourceCancelButton?.onClick.AddListener(Back);
    }

    void UnbindAvatarSourceControls()
    {
        photosButton?.onClick.RemoveListener(OnPhotosClicked);
        cameraButton?.onClick.RemoveListener(OnCameraClicked);
        avatarSourceCancelButton?.onClick.RemoveListener(Back);
    }

    /// <summary>The avatar button: the picture-source page slides in (for every member, and also when the group failed to load).</summary>
    public void OpenAvatarSource()
    {
        if (isBusy) return;
        ShowState(PanelState.AvatarSource);
    }

    void OnPhotosClicked()
    {
        if (isBusy) return;
        ShowState(PanelState.Main);
        try
        {
            if (pickImage != null) pickImage(OnAvatarPicked);
            else PhotoPicker.PickImage(path => OnAvatarPicked(path), -1, "image/*", PickerTitle);
        }
        catch (Exception e)
        {
            Debug.Log(Tag + "Failed to open gallery: " + e.Message);
            TipsManager.Show("打开相册失败，请稍后重试");
        }
    }

    void OnCameraClicked()
    {
        if (isBusy) return;
        ShowState(PanelState.Main);
        if (capturePhoto != null) capturePhoto(OnAvatarPicked);
        else CameraCapture.Capture(path => OnAvatarPicked(path), groupAvatarSize, false);
    }

    void OnAvatarPicked(string path)
    {
        // A cancelled pick or capture changes nothing.
        if (string.IsNullOrWhiteSpace(path)) return;
        StartCoroutine(ProcessPickedImage(path));
    }

    IEnumerator ProcessPickedImage(string path)
    {
        Texture2D? loaded = null;
        try { loaded = PhotoPicker.LoadImage(path, groupAvatarSize * 2, false, true); }
        catch (Exception e)
        {
            Debug.Log(Tag + "Failed to load gallery image: " + e.Message);
        }
        if (loaded == null)
        {
            TipsManager.Show("加载图片失败");
            yield break;
        }
        CropPicture(loaded, (confirmed, cropped) =>
        {
            if (!confirmed || cropped == null)
            {
                EngineObject.Destroy(loaded);
                return;
            }
            UploadCroppedAvatar(loaded, cropped);
        });
    }

    /// <summary>The scene's cropper, else the first in the scene (hidden ones too), remembered for next time.</summary>
    CustomAvatarCropper? FindCropper()
    {
        if (avatarCropper == null) avatarCropper = FindObjectOfType<CustomAvatarCropper>(true);
        return avatarCropper;
    }

    internal bool IsCropping => croppingTexture != null && avatarCropper != null && avatarCropper.gameObject.activeInHierarchy;

    /// <summary>Hands the loaded picture to the cropper; it answers with the cut picture, or not confirmed.</summary>
    void CropPicture(Texture2D loaded, Action<bool, Texture2D?> done)
    {
        var cropper = FindCropper();
        if (cropper == null)
        {
            EngineObject.Destroy(loaded);
            TipsManager.Show("头像裁剪面板未配置");
            return;
        }
        croppingTexture = loaded;
        cropper.Show(loaded, (confirmed, cropped) =>
        {
            croppingTexture = null;
            done(confirmed, cropped);
        });
    }

    /// <summary>Closes an open cropper without an answer (the page goes away or back is pressed) and frees its picture.</summary>
    void AbandonCrop()
    {
        var loaded = croppingTexture;
        croppingTexture = null;
        if (avatarCropper != null && avatarCropper.gameObject.activeSelf) avatarCropper.Hide();
        if (loaded != null) EngineObject.Destroy(loaded);
    }

    static void DestroySprite(Sprite? sprite)
    {
        if (sprite == null) return;
        if (sprite.texture != null) EngineObject.Destroy(sprite.texture);
        EngineObject.Destroy(sprite);
    }

    void UploadCroppedAvatar(Texture2D loaded, Texture2D cropped)
    {
        var sprite = AvatarCropHelper.CreateCircleSprite(cropped)!;
        var (bytes, mime) = AvatarCropHelper.EncodeImage(cropped, "jpg", groupAvatarJpgQuality);
        EngineObject.Destroy(loaded);
        var client = managementClient;
        long groupId = activeGroupId;
        if (client == null || groupId < 1 || bytes.Length == 0)
        {
            DestroySprite(sprite);
            TipsManager.Show(AvatarChangeFailedTip);
            return;
        }
        DestroySprite(pendingGroupAvatarSprite);
        pendingGroupAvatarSprite = sprite;
        groupAvatarUploadPending = true;
        UnsubscribeAvatarUpload();
        avatarUploadClient = client;
        client.OnError += OnAvatarUploadError;
        SetBusy(true);
        client.UploadGroupAvatar(groupId, bytes, mime, group =>
        {
            UnsubscribeAvatarUpload();
            groupAvatarUploadPending = false;
            // The sprite now belongs to the image, unless an error of the client failed the upload first and
            // freed it: a late success then leaves the old picture (and loads the group's new one) in place of a
            // freed, blank one.
            bool kept = ReferenceEquals(pendingGroupAvatarSprite, sprite);
            pendingGroupAvatarSprite = null;
            if (groupAvatarImage != null && kept)
            {
                GroupAvatarMosaicView.Hide(groupAvatarImage);
                groupAvatarImage.sprite = sprite;
            }
            CompleteGroupAvatarChange(group ?? groupInfo);
        });
    }

    void UnsubscribeAvatarUpload()
    {
        if (avatarUploadClient != null) avatarUploadClient.OnError -= OnAvatarUploadError;
        avatarUploadClient = null;
    }

    /// <summary>An error of the client while the upload is pending fails it: the new picture is freed, the old one stays.</summary>
    void OnAvatarUploadError(string _)
    {
        if (!groupAvatarUploadPending) return;
        groupAvatarUploadPending = false;
        UnsubscribeAvatarUpload();
        DestroySprite(pendingGroupAvatarSprite);
        pendingGroupAvatarSprite = null;
        FailGroupAvatarChange();
    }

    public void CompleteGroupAvatarChange(GroupInfo? updatedGroup)
    {
        CompleteRequest(updatedGroup);
        GroupInfoChanged?.Invoke(updatedGroup!);
        TipsManager.Show(AvatarChangedTip);
    }

    public void FailGroupAvatarChange() => FailRequest(AvatarChangeFailedTip);
}
