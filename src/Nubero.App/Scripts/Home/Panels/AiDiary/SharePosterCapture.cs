using Nubero.Engine.UI;
using System.Collections;
using System.Globalization;
using Nubero.Platform.Share;

/// <summary>
/// Turns the poster on screen into a PNG at the end of a frame and saves it to the gallery (falling back to the
/// data folder) or hands it to the share sheet. The diary and postcard posters differ only in their constants.
/// One capture per view at a time: a second press replaces a capture that still waits for its frame.
/// </summary>
public sealed class SharePosterCapture
{
    public const string Mime = PosterImage.Mime;

    /// <summary>The texts and file names of one poster view.</summary>
    public sealed record Constants(string Tag, string SavePrefix, string ShareFileName, string ShareTitle, string ShareText);

    public static readonly Constants Diary = new("[AiDiaryShare]", "ai_diary_share_", "ai_diary_share.png", "AI 日记分享", "分享我的 AI 日记");
    public static readonly Constants Postcard = new("[PostcardShare]", "postcard_share_", "postcard_share.png", "明信片分享", "分享我的纪念册明信片");

    readonly MonoBehaviour host;
    readonly Constants constants;
    Coroutine? captureRoutine;

    public SharePosterCapture(MonoBehaviour host, Constants constants)
    {
        this.host = host;
        this.constants = constants;
    }

    public RectTransform? posterRoot;
    public Image? backgroundImage;

    public void SavePoster()
    {
        string name = constants.SavePrefix + DeviceClock.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";
        StartCapture(name, Application.temporaryCachePath, path =>
        {
            string saved;
            bool toGallery;
            try { saved = SaveCapturedImage(path, name, Mime, out toGallery); }
            catch (Exception e)
            {
                Debug.LogError(constants.Tag + " Save poster failed: " + e.Message);
                return;
            }
            TipsManager.Show(toGallery ? "分享图已保存到相册" : "分享图已保存");
            Debug.Log(constants.Tag + " Saved poster: " + saved);
        });
    }

    public void SharePoster()
    {
        StartCapture(constants.ShareFileName, Application.temporaryCachePath, path =>
        {
            var request = new ShareRequest(constants.ShareTitle, constants.ShareText, [new SharedFile(path, Mime)]);
            ShareSheet.Current.Share(request, (result, target) => Debug.Log(constants.Tag + " Share result: " + result + ", target: " + target));
        });
    }

    public void StartCapture(string fileName, string directory, Action<string>? completed)
    {
        Stop();
        var started = host.StartCoroutine(CapturePoster(fileName, directory, completed));
        if (started != null && !started.isDone) captureRoutine = started;
    }

    public void Stop()
    {
        if (captureRoutine != null && host != null) host.StopCoroutine(captureRoutine);
        captureRoutine = null;
    }

    IEnumerator CapturePoster(string fileName, string directory, Action<string>? completed)
    {
        if (posterRoot == null)
        {
            captureRoutine = null;
            yield break;
        }
        Canvas.ForceUpdateCanvases();
        yield return new WaitForEndOfFrame();
        string path;
        try { path = WritePoster(fileName, directory); }
        catch (Exception e)
        {
            Debug.LogError(constants.Tag + " Capture failed: " + e.Message);
            yield break;
        }
        completed?.Invoke(path);
        captureRoutine = null;
    }

    string WritePoster(string fileName, string directory)
    {
        var area = GetScreenRect(backgroundImage != null ? backgroundImage.rectTransform : posterRoot);
        var (w, h) = PosterImage.CaptureSize(area);
        var texture = new Texture2D(w, h, TextureFormat.RGBA32, false);
        byte[] png;
        try
        {
            texture.ReadPixels(area, 0, 0);
            texture.Apply();
            ApplyBackgroundAlphaMask(texture, area, backgroundImage, constants.Tag);
            png = PosterImage.EncodePng(texture);
        }
        finally { texture.Dispose(); }
        string path = PosterImage.WriteFile(png, directory, fileName);
        Debug.Log(constants.Tag + " Captured background: screenRect=" + area + ", texture=" + w + "x" + h);
        return path;
    }

    /// <summary>The rectangle on screen in whole pixels (origin bottom left), clipped to the screen, never below 1x1.</summary>
    public static Rect GetScreenRect(RectTransform? rectTransform)
    {
        if (rectTransform == null) return new Rect(0, 0, 1, 1);
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var canvas = rectTransform.GetComponentInParent<Canvas>();
        Camera? cam = canvas != null && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.worldCamera : null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(cam, c);
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        int sw = Screen.width, sh = Screen.height;
        Rect viewport = cam != null && cam.pixelRect.width > 0 && cam.pixelRect.height > 0 ? cam.pixelRect : new Rect(0, 0, sw, sh);
        int xMin = Math.Clamp((int)Math.Floor(Math.Max(minX, viewport.x)), 0, sw);
        int yMin = Math.Clamp((int)Math.Floor(Math.Max(minY, viewport.y)), 0, sh);
        int xMax = (int)Math.Ceiling(Math.Min(maxX, viewport.x + viewport.width));
        xMax = xMax < xMin + 1 ? xMin + 1 : Math.Min(xMax, sw);
        int yMax = (int)Math.Ceiling(Math.Min(maxY, viewport.y + viewport.height));
        yMax = yMax < yMin + 1 ? yMin + 1 : Math.Min(yMax, sh);
        return new Rect(xMin, yMin, Math.Max(1, xMax - xMin), Math.Max(1, yMax - yMin));
    }

    /// <summary>Shapes the capture's alpha by the background sprite's alpha (its rounded corners) and the image's colour alpha.</summary>
    public static void ApplyBackgroundAlphaMask(Texture2D? capture, Rect captureRect, Image? background, string tag) =>
        PosterImage.ApplyBackgroundAlphaMask(capture, captureRect, background, () => GetScreenRect(background!.rectTransform), tag);

    /// <summary>Copies the poster into the public pictures folder (indexed by the media scanner); where that fails, into the data folder.</summary>
    public string SaveCapturedImage(string sourcePath, string fileName, string mime, out bool savedToGallery) =>
        PosterImage.CopyToGalleryOrData(sourcePath, fileName, mime, constants.Tag, PosterImage.CopyToPublicPictures, out savedToGallery);
}
