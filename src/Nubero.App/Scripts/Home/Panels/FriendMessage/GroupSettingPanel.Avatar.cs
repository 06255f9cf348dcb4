using Nubero.Engine.UI;

/// <summary>
/// A new group picture: picked from the pictures, cut to its centre square at <see cref="groupAvatarSize"/>,
/// sent as JPEG through the presigned upload. Only this upload's own failure ends it; the old picture stays then.
/// </summary>
public sealed partial class GroupSettingPanel
{
    public const string AvatarChangedTip = "修改群头像成功";
    public const string AvatarChangeFailedTip = "修改群头像失败";

    public Button? groupAvatarButton;
    public int groupAvatarSize = 512;
    public int groupAvatarJpgQuality = 85;
    /// <summary>Picks a picture and hands back its path (blank: cancelled); the device picker unless a test sets another.</summary>
    public Action<Action<string>>? pickImage;
    bool groupAvatarUploadPending;

    public bool AvatarUploadPending => groupAvatarUploadPending;

    public void OpenAvatarSource()
    {
        if (isBusy || groupInfo == null || managementClient == null || activeGroupId < 1) return;
        if (pickImage != null) pickImage(OnAvatarPicked);
        else Nubero.Platform.Pictures.PhotoPicker.PickImage(path => OnAvatarPicked(path), groupAvatarSize * 2, "image/*", "选择群头像");
    }

    void OnAvatarPicked(string path)
    {
        // A cancelled pick changes nothing.
        if (string.IsNullOrWhiteSpace(path) || groupInfo == null) return;
        var loaded = Nubero.Platform.Pictures.PhotoPicker.LoadImage(path, groupAvatarSize * 2);
        if (loaded == null)
        {
            TipsManager.Show("加载图片失败");
            return;
        }
        var square = CropCentreSquare(loaded, groupAvatarSize);
        EngineObject.Destroy(loaded);
        UploadGroupAvatar(square);
    }

    /// <summary>The centre square of a picture, scaled to <paramref name="size"/> × <paramref name="size"/>.</summary>
    public static Texture2D CropCentreSquare(Texture2D source, int size)
    {
        size = Math.Max(1, size);
        int w = source.width, h = source.height, side = Math.Max(1, Math.Min(w, h));
        int x0 = (w - side) / 2, y0 = (h - side) / 2;
        var src = source.GetPixels32();
        var dst = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int sx = x0 + Math.Min(side - 1, (int)((x + 0.5f) * side / size));
                int sy = y0 + Math.Min(side - 1, (int)((y + 0.5f) * side / size));
                dst[y * size + x] = src.Length == 0 ? new Color32(255, 255, 255, 255) : src[sy * w + sx];
            }
        var texture = new Texture2D(size, size);
        texture.SetPixels32(dst);
        texture.Apply(false, false);
        return texture;
    }

    void UploadGroupAvatar(Texture2D picture)
    {
        var client = managementClient;
        long groupId = activeGroupId;
        byte[] bytes = picture.EncodeToJPG(groupAvatarJpgQuality);
        if (client == null || groupId < 1 || bytes.Length == 0)
        {
            EngineObject.Destroy(picture);
            TipsManager.Show(AvatarChangeFailedTip);
            return;
        }
        groupAvatarUploadPending = true;
        SetBusy(true);
        client.UploadGroupAvatar(groupId, bytes, "image/jpeg", group =>
        {
            groupAvatarUploadPending = false;
            var sprite = Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), new Vector2(0.5f, 0.5f));
            if (groupAvatarImage != null)
            {
                GroupAvatarMosaicView.Hide(groupAvatarImage);
                groupAvatarImage.sprite = sprite;
            }
            var shown = group ?? groupInfo;
            CompleteRequest(shown);
            if (shown != null) GroupInfoChanged?.Invoke(shown);
            TipsManager.Show(AvatarChangedTip);
        }, _ =>
        {
            groupAvatarUploadPending = false;
            EngineObject.Destroy(picture);
            FailRequest(AvatarChangeFailedTip);
        });
    }
}
