/*
 * Turns the poster on screen into a PNG and passes its path to a callback, which saves or shares
 * the file. SavePoster and SharePoster both go through StartCapture, which cancels a capture still
 * under way and runs Capture as a coroutine. Capture hides the two buttons, waits for the frame to
 * be drawn without them, reads the pixels and restores the buttons before it reports. A null path
 * tells the callback that no picture was made.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Native;
using Nubero.Platform.Share;

/// <summary>The poster's capture at the end of a frame, cut to its background's outline, saved or shared.</summary>
public sealed partial class CompanionshipSharePreviewPanelView
{
    const string ShareFileName = "companionship_share.png";
    const string Tag = "[CompanionshipShare]";

    Coroutine? captureRoutine;
    /// <summary>
    /// The flag says that the two remembered states are valid; they hold what each button was
    /// before the capture hid it.
    /// </summary>
    bool captureButtonsHidden, restoreSaveButtonAfterCapture, restoreShareButtonAfterCapture;

    /// <summary>
    /// The invariant culture keeps the stamp in Gregorian digits whatever the device language:
    /// 9:05:07 ends in _090507.png. SavePoster passes this name on to the stored copy.
    /// </summary>
    static string SaveFileName(DateTime localNow) => "companionship_share_" + localNow.ToString("yyyyMMdd_HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png";

    public void SavePoster() => StartCapture(SaveFileName(DeviceClock.Now), Application.temporaryCachePath, path =>
    {
        if (!IsValidFile(path))
        {
            TipsManager.Show("海报生成失败，无法保存");
            return;
        }
        var destination = SaveCapturedImage(path!, Path.GetFileName(path!), "image/png", out bool inGallery);
        TipsManager.Show(inGallery ? "分享图已保存到相册" : "分享图已保存");
        Debug.Log("[CompanionshipShare] Saved poster: " + destination);
    });

    public void SharePoster() => StartCapture(ShareFileName, Application.temporaryCachePath, path =>
    {
        if (!IsValidFile(path))
        {
            TipsManager.Show("海报生成失败，无法分享");
            return;
        }
        ShareSheet.Current.Share(new ShareRequest("累计陪伴分享", "和 Tuvel 一起度过的陪伴时光", new[] { new SharedFile(path!, "image/png") }), (result, target) =>
        {
            Debug.Log("[CompanionshipShare] Share result: " + result + ", target: " + target);
            // Every result other than Shared gets the same tip, whatever the reason.
            if (result != ShareResult.Shared) TipsManager.Show("分享未完成，请重试");
        });
    });

    public void StartCapture(string fileName, string directory, Action<string?>? completion)
    {
        StopCapture();
        var routine = StartCoroutine(Capture(fileName, directory, completion));
        // A task that ended in its first step (no poster) has already cleared the handle and answered.
        captureRoutine = routine is { isDone: false } ? routine : null;
    }

    /// <summary>
    /// A coroutine stopped at its yield has not entered its try block, so its finally does not run;
    /// the buttons must be restored here. The stopped capture's completion is not called.
    /// </summary>
    void StopCapture()
    {
        if (captureRoutine != null)
        {
            StopCoroutine(captureRoutine);
            captureRoutine = null;
        }
        RestoreCaptureButtons();
    }

    void RestoreCaptureButtons()
    {
        // Without this guard a call with no capture pending would apply stale states and could
        // hide or show a button wrongly.
        if (!captureButtonsHidden) return;
        captureButtonsHidden = false;
        saveButton?.gameObject.SetActive(restoreSaveButtonAfterCapture);
        shareButton?.gameObject.SetActive(restoreShareButtonAfterCapture);
    }

    IEnumerator Capture(string fileName, string directory, Action<string?>? completion)
    {
        if (posterRoot == null)
        {
            Debug.LogError("[CompanionshipShare] PosterRoot is not assigned.");
            TipsManager.Show("海报区域未配置，无法生成分享图");
            captureRoutine = null;
            completion?.Invoke(null);
            yield break;
        }
        // The states are read before anything is hidden, so a button that was already off stays
        // off after the capture.
        restoreSaveButtonAfterCapture = saveButton != null && saveButton.gameObject.activeSelf;
        restoreShareButtonAfterCapture = shareButton != null && shareButton.gameObject.activeSelf;
        captureButtonsHidden = true;
        if (restoreSaveButtonAfterCapture) saveButton!.gameObject.SetActive(false);
        if (restoreShareButtonAfterCapture) shareButton!.gameObject.SetActive(false);
        Canvas.ForceUpdateCanvases();

        // Pixels can be read only once the frame has been rendered; reading earlier would give a
        // picture that still contains the buttons.
        yield return new WaitForEndOfFrame();

        string? result = null;
        Texture2D? poster = null;
        try
        {
            // The background's rectangle sets the crop, with the poster root as fallback when
            // there is no background.
            var area = GetScreenRect(backgroundImage != null ? backgroundImage.rectTransform : posterRoot);
            var (w, h) = PosterImage.CaptureSize(area);
            poster = new Texture2D(w, h, TextureFormat.RGBA32, false);
            poster.ReadPixels(area, 0, 0);
            ApplyBackgroundAlphaMask(poster, area, backgroundImage);
            string path = PosterImage.WritePng(poster, directory, fileName);
            if (!IsValidFile(path)) throw new IOException("Poster PNG was not written successfully.");
            Debug.Log("[CompanionshipShare] Captured poster: " + path + " (" + w + "x" + h + ")");
            result = path;
        }
        catch (Exception e)
        {
            Debug.LogError("[CompanionshipShare] Capture poster failed: " + e.Message);
            TipsManager.Show("海报生成失败，请重试");
        }
        finally
        {
            // Runs after success and failure alike. The buttons are back and the handle is cleared
            // before the completion, so a callback that starts another capture does not have its
            // handle wiped.
            RestoreCaptureButtons();
            poster?.Dispose();
            captureRoutine = null;
        }
        // Called outside the try, so an exception in the callback is not reported as a failed
        // capture. After a failure the result is still null.
        completion?.Invoke(result);
    }

    public static bool IsValidFile(string? path) => PosterImage.IsValidFile(path);

    /// <summary>An element's rectangle in screen pixels (origin bottom-left), clamped to the screen, at least 1 × 1.</summary>
    public static Rect GetScreenRect(RectTransform element)
    {
        var corners = new Vector3[4];
        element.GetWorldCorners(corners);
        var canvas = element.GetComponentInParent<Canvas>();
        // On an overlay canvas world positions already are screen pixels, which the conversion
        // expects to be told by a null camera.
        Camera? cam = canvas == null || canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        var bl = RectTransformUtility.WorldToScreenPoint(cam, corners[0]);
        var tr = RectTransformUtility.WorldToScreenPoint(cam, corners[2]);
        float sw = Screen.width, sh = Screen.height;
        // Corners 0 and 2 are bottom-left and top-right. On a 1080 × 1920 screen, (-20, 100) to
        // (500, 700) becomes x 0, y 100, width 500, height 600; an element wholly off the left
        // edge gets width 1.
        float x0 = Math.Clamp(bl.X, 0, sw), y0 = Math.Clamp(bl.Y, 0, sh), x1 = Math.Clamp(tr.X, 0, sw), y1 = Math.Clamp(tr.Y, 0, sh);
        return new Rect(x0, y0, Math.Max(1f, x1 - x0), Math.Max(1f, y1 - y0));
    }

    /// <summary>Multiplies every pixel's alpha by the background picture's alpha there: the poster keeps its rounded outline.</summary>
    public static void ApplyBackgroundAlphaMask(Texture2D? texture, Rect area, Image? background) =>
        PosterImage.ApplyBackgroundAlphaMask(texture, area, background, () => GetScreenRect(background!.rectTransform), Tag);

    /// <summary>Copies the poster into the public pictures folder (registered with the media scanner), else into the data folder.</summary>
    public static string SaveCapturedImage(string sourcePath, string fileName, string mime, out bool inGallery) =>
        PosterImage.CopyToGalleryOrData(sourcePath, fileName, mime, Tag, PosterImage.CopyToPublicPictures, out inGallery);

    /// <summary>A native photo-library save reporting back: "1…" saved, else "0|reason".</summary>
    public void OnNativePhotoSaveCompleted(string? message)
    {
        if (!string.IsNullOrEmpty(message) && message[0] == '1')
        {
            TipsManager.Show("分享图已保存到相册");
            Debug.Log("[CompanionshipShare] Native iOS photo save completed.");
            return;
        }
        // Skips the two leading characters: "0|denied" gives "denied". A null message, or "0|"
        // with nothing after it, gives "unknown error".
        string reason = message != null && message.Length >= 3 ? message.Substring(2) : "unknown error";
        Debug.LogWarning("[CompanionshipShare] Native iOS photo save failed: " + reason);
        TipsManager.Show("保存失败，请允许照片权限后重试");
    }

    public static void ShowCaptureError(string message) => TipsManager.Show(message);
}
