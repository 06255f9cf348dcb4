/*
 * Turns the current camera frame into a finished photo in one coroutine, which CapturePhoto starts
 * once the camera is initialised. The frame is either cropped by the preview's UV rectangle or
 * turned upright and cropped to the preview's aspect. Stickers are then blended in, and the
 * resulting texture serves both the thumbnail and the JPEG. Saving tries the gallery folder first
 * if that is enabled, and falls back to the app's data folder when it throws.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.Platform.Native;

/// <summary>The capture: the photo from the preview's region (or the upright camera frame), the stickers merged, the thumbnail and the save.</summary>
public partial class AndroidCameraController
{
    IEnumerator Capture()
    {
        yield return new WaitForEndOfFrame();
        var (photo, aspect) = TakePhoto();
        if (mergeStickersOnCapture && stickerManager != null) photo = MergeStickers(photo);
        var texture = photo.ToTexture("CapturedPhoto");
        // An aspect of 0, as from a preview with no width, gives way to the photo's own ratio.
        ShowThumbnail(texture, aspect > 0f ? aspect : (float)photo.width / photo.height);
        Save(texture.EncodeToJPG(photoQuality));
        Debug.Log("[AndroidCamera] 拍照成功: " + photo.width + "x" + photo.height);
    }

    (PixelBuffer photo, float aspect) TakePhoto()
    {
        var texture = webCamTexture!;
        var frame = new PixelBuffer(texture.width, texture.height, texture.GetPixels32());
        if (captureFromPreviewRaw && cameraPreviewImage != null && cameraPreviewImage.texture != null)
            return (CameraImageOps.CropUv(frame, cameraPreviewImage.uvRect), PreviewAreaAspect());

        // The frame is made opaque here because Rotate returns the same image for angle 0 and
        // would otherwise keep the camera's alpha.
        var upright = CameraImageOps.Rotate(new PixelBuffer(frame.width, frame.height, frame.pixels, opaque: true), texture.videoRotationAngle);
        float aspect = usePreviewAspectFitter ? PreviewAreaAspect() : (float)Screen.width / Screen.height;
        // Without the fitter the photo stays uncropped and the screen's aspect only shapes the
        // thumbnail. With it, a 1080x1920 frame at aspect 0.5 keeps 960 columns starting at x =
        // 60.
        if (aspect > 0f && usePreviewAspectFitter) upright = CameraImageOps.CropToAspect(upright, aspect);
        return (upright, aspect);
    }

    /// <summary>
    /// Sticker and preview are both measured on screen, so their ratio carries over to photo
    /// pixels: a sticker 200 wide on a preview 1000 wide becomes 400 wide on a photo of 2000.
    /// </summary>
    PixelBuffer MergeStickers(PixelBuffer photo)
    {
        if (cameraPreviewImage == null || stickerManager == null) return photo;
        var placements = new List<CameraImageOps.StickerPlacement>();
        foreach (var sticker in stickerManager.GetActiveStickers())
        {
            var sprite = sticker.GetSprite();
            if (sprite == null || sprite.texture is not Texture2D source || sticker.stickerRect == null) continue;
            var r = sprite.rect;
            // A sprite may cover only part of its texture, so just its rectangle is cut out; alpha
            // is kept because the blend depends on it.
            var region = CameraImageOps.Region(PixelBuffer.FromTexture(source), (int)r.x, (int)r.y, (int)r.width, (int)r.height, opaque: false);
            placements.Add(new(region, CameraLayoutDiagnostics.ScreenSize(sticker.stickerRect), sticker.GetNormalizedPosition()));
        }
        return CameraImageOps.MergeStickers(photo, placements, CameraLayoutDiagnostics.ScreenSize(cameraPreviewImage.rectTransform), Debug.LogWarning);
    }

    void ShowThumbnail(Texture2D photo, float aspect)
    {
        if (lastCapturedImage == null) return;
        // This class owns the shown texture, so the previous one is destroyed before its reference
        // is replaced.
        if (lastCapturedTexture != null) Destroy(lastCapturedTexture);
        lastCapturedTexture = photo;
        lastCapturedImage.texture = photo;
        // The ratio set here outlasts the layout pass below, which calls FitInside with null and
        // so leaves the fitter's ratio alone.
        if (syncAspectFromCamera) CameraBottomBarLayout.FitInside(lastCapturedImage.rectTransform, aspect);
        if (bottomBarLayout != null) bottomBarLayout.ShowLastPhoto();
        else Debug.LogWarning("[AndroidCamera] 未设置底部栏布局，无法显示缩略图");
    }

    /// <summary>"IMG_yyyyMMdd_HHmmss.jpg" by the local clock; a name already taken in the folder gets "_1", "_2" ...</summary>
    public static string PhotoName(DateTime local, string folder)
    {
        // The invariant culture keeps the digits and calendar the same whatever the device's
        // language.
        string stem = "IMG_" + local.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        string name = stem + ".jpg";
        // Each round tests the name built by the one before: with stem.jpg and stem_1.jpg present,
        // the loop ends on stem_2.jpg.
        for (int i = 1; File.Exists(Path.Combine(folder, name)); i++) name = stem + "_" + i + ".jpg";
        return name;
    }

    string Save(byte[] jpeg)
    {
        // One clock reading serves both attempts, so a fallback file carries the same time as the
        // gallery attempt.
        var now = DeviceClock.Now;
        string saved;
        if (saveToGallery)
        {
            try { saved = SaveToGallery(jpeg, now); }
            catch (Exception e)
            {
                Debug.LogError("[AndroidCamera] 保存到相册失败: " + e.Message);
                saved = SaveToDataFolder(jpeg, now);
            }
        }
        else saved = SaveToDataFolder(jpeg, now);
        Debug.Log("[AndroidCamera] 照片已保存: " + saved);
        return saved;
    }

    static string SaveToDataFolder(byte[] jpeg, DateTime now)
    {
        string path = Path.Combine(Application.persistentDataPath, PhotoName(now, Application.persistentDataPath));
        UserFiles.WriteAllBytes(path, jpeg);
        return path;
    }

    static string SaveToGallery(byte[] jpeg, DateTime now)
    {
        string temp = Path.Combine(Application.temporaryCachePath, PhotoName(now, Application.temporaryCachePath));
        UserFiles.WriteAllBytes(temp, jpeg);
        using var player = new AndroidJavaClass(Nubero.Platform.Native.NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<AndroidJavaObject>("currentActivity");
        using var context = activity.Call<AndroidJavaObject>("getApplicationContext");
        using var environment = new AndroidJavaClass("android.os.Environment");
        using var dcim = environment.CallStatic<AndroidJavaObject>("getExternalStoragePublicDirectory", environment.GetStatic<string>("DIRECTORY_DCIM"));
        string folder = Path.Combine(dcim.Call<string>("getAbsolutePath"), "Camera");
        Directory.CreateDirectory(folder);
        // The name is worked out again because the names taken here differ from those in the cache
        // folder.
        string target = Path.Combine(folder, PhotoName(now, folder));
        // If the name gets taken after the check, the copy throws instead of replacing a photo,
        // and Save turns to the data folder.
        File.Copy(temp, target, overwrite: false);
        // A file copied straight into the folder is not in the media index until it is scanned;
        // the null means no callback.
        using (var scanner = new AndroidJavaClass("android.media.MediaScannerConnection"))
            scanner.CallStatic("scanFile", context, new[] { target }, new[] { "image/jpeg" }, null);
        File.Delete(temp);
        return target;
    }
}
