using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Permissions;

/// <summary>
/// The check-in viewfinder: the live camera inside the photo frame, upright, cropped to fill and mirrored for the
/// front camera; the shutter returns exactly what the view shows as a JPEG.
/// </summary>
public sealed class CheckinViewfinder
{
    public const int MaxCaptureLongSide = 2048, JpegQuality = 90, FirstFrameTimeoutFrames = 300;

    readonly RawImage target;
    readonly Vector2 frameSize;
    WebCamTexture? feed;
    bool usingFrontCamera;
    int appliedRotation = int.MinValue, appliedWidth, appliedHeight;
    bool appliedMirror;

    public bool PreferFrontCamera;
    public Rect visibleUv { get; private set; } = new(0, 0, 1, 1);
    public bool flipX { get; private set; }
    public bool flipY { get; private set; }
    public bool IsPlaying => feed != null && feed.isPlaying;
    public bool HasSignal => feed != null && feed.width > 16;

    public CheckinViewfinder(RawImage target, Vector2 clipSize, bool preferFront = false)
    {
        this.target = target;
        PreferFrontCamera = preferFront;
        var rt = target.rectTransform;
        if (clipSize.X > 1 && clipSize.Y > 1) frameSize = clipSize;
        else
        {
            var parent = rt.parent as RectTransform;
            var size = parent != null ? parent.rect.size : Vector2.Zero;
            frameSize = size.X * size.X + size.Y * size.Y > 1 ? size : rt.rect.size.X * rt.rect.size.X + rt.rect.size.Y * rt.rect.size.Y > 1 ? rt.rect.size : rt.sizeDelta;
        }
        Rest();
    }

    void Rest()
    {
        var rt = target.rectTransform;
        rt.localEulerAngles = Vector3.Zero;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = frameSize;
    }

    public IEnumerator Start(Action? onStarted, Action<string>? onFailed)
    {
        if (IsPlaying) { onStarted?.Invoke(); yield break; }
        if (!Permission.HasUserAuthorizedPermission(Permission.Camera))
        {
            yield return Application.RequestUserAuthorization(UserAuthorization.WebCam);
            if (!Permission.HasUserAuthorizedPermission(Permission.Camera)) { onFailed?.Invoke("需要相机权限才能取景拍照"); yield break; }
        }
        var devices = WebCamTexture.devices;
        for (int i = 0; i < 10 && devices.Length == 0; i++)
        {
            yield return null;
            devices = WebCamTexture.devices;
        }
        if (devices.Length == 0) { onFailed?.Invoke("当前设备没有可用相机"); yield break; }
        var device = devices.FirstOrDefault(d => d.isFrontFacing == PreferFrontCamera, devices[0]);
        usingFrontCamera = device.isFrontFacing;
        feed = new WebCamTexture(device.name) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        feed.Play();
        for (int waited = 0; !(feed.didUpdateThisFrame && feed.width > 16) && waited < FirstFrameTimeoutFrames; waited++) yield return null;
        if (feed.width <= 16)
        {
            Stop();
            onFailed?.Invoke("相机启动失败，请重试");
            yield break;
        }
        target.texture = feed;
        target.color = Color.white;
        SyncOrientation();
        onStarted?.Invoke();
    }

    /// <summary>Applies the feed's rotation and mirroring and the centre crop that fills the frame.</summary>
    public void SyncOrientation()
    {
        if (feed == null) return;
        int rotation = ((feed.videoRotationAngle % 360) + 360) % 360;
        bool mirror = feed.videoVerticallyMirrored;
        if (rotation == appliedRotation && mirror == appliedMirror && feed.width == appliedWidth && feed.height == appliedHeight) return;
        (appliedRotation, appliedMirror, appliedWidth, appliedHeight) = (rotation, mirror, feed.width, feed.height);
        bool sideways = rotation is 90 or 270;
        var size = sideways ? new Vector2(frameSize.Y, frameSize.X) : frameSize;
        var rt = target.rectTransform;
        rt.sizeDelta = size;
        rt.localEulerAngles = new Vector3(0, 0, -rotation);
        flipY = mirror;
        flipX = usingFrontCamera;
        visibleUv = Crop(feed.width, feed.height, size.X, size.Y);
        var uv = visibleUv;
        target.uvRect = new Rect(flipX ? uv.x + uv.width : uv.x, flipY ? uv.y + uv.height : uv.y, flipX ? -uv.width : uv.width, flipY ? -uv.height : uv.height);
    }

    /// <summary>The part of a texture that fills a target of the given size, centred.</summary>
    public static Rect Crop(float textureWidth, float textureHeight, float targetWidth, float targetHeight)
    {
        float textureAspect = textureWidth / Math.Max(textureHeight, 1f);
        float targetAspect = targetWidth / Math.Max(targetHeight, 0.0001f);
        float w = 1f, h = 1f;
        if (textureAspect > targetAspect) w = targetAspect / textureAspect;
        else h = textureAspect / targetAspect;
        return new Rect((1 - w) / 2, (1 - h) / 2, w, h);
    }

    public byte[]? Capture()
    {
        if (!HasSignal) return null;
        SyncOrientation();
        var pixels = feed!.GetPixels32();
        var output = CropRotate(pixels, feed.width, feed.height, visibleUv, appliedRotation, flipX, flipY, out int ow, out int oh);
        var texture = new Texture2D(ow, oh, TextureFormat.RGBA32, false);
        texture.SetPixels32(output);
        texture.Apply();
        var scaled = ScaleDown(texture, MaxCaptureLongSide);
        if (!ReferenceEquals(scaled, texture)) EngineObject.Destroy(texture);
        var bytes = scaled.EncodeToJPG(JpegQuality);
        EngineObject.Destroy(scaled);
        return bytes;
    }

    static int N(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>The visible crop of the feed (rows from the bottom), turned upright and mirrored as the view shows it.</summary>
    public static Color32[] CropRotate(Color32[] src, int width, int height, Rect uv, int rotation, bool flipX, bool flipY, out int outWidth, out int outHeight)
    {
        int x0 = Math.Clamp(N(uv.x * width), 0, width - 1), y0 = Math.Clamp(N(uv.y * height), 0, height - 1);
        int cw = Math.Clamp(N(uv.width * width), 1, width - x0), ch = Math.Clamp(N(uv.height * height), 1, height - y0);
        bool sideways = rotation is 90 or 270;
        outWidth = sideways ? ch : cw;
        outHeight = sideways ? cw : ch;
        var dst = new Color32[outWidth * outHeight];
        for (int i = 0; i < ch; i++)
        for (int n = 0; n < cw; n++)
        {
            var p = src[(y0 + (flipY ? ch - 1 - i : i)) * width + x0 + (flipX ? cw - 1 - n : n)];
            var (cx, cy) = rotation switch
            {
                90 => (i, cw - 1 - n),
                180 => (cw - 1 - n, ch - 1 - i),
                270 => (ch - 1 - i, n),
                _ => (n, i),
            };
            dst[cy * outWidth + cx] = p;
        }
        return dst;
    }

    public static Texture2D ScaleDown(Texture2D texture, int limit)
    {
        int longer = Math.Max(texture.width, texture.height);
        if (limit <= 0 || longer <= limit) return texture;
        float s = limit / (float)longer;
        int w = Math.Max(1, N(texture.width * s)), h = Math.Max(1, N(texture.height * s));
        var src = texture.GetPixels32();
        var dst = new Color32[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            dst[y * w + x] = src[Math.Min(texture.height - 1, (int)MathF.Floor((y + 0.5f) / s)) * texture.width + Math.Min(texture.width - 1, (int)MathF.Floor((x + 0.5f) / s))];
        var result = new Texture2D(w, h, TextureFormat.RGBA32, false);
        result.SetPixels32(dst);
        result.Apply();
        return result;
    }

    public void Stop()
    {
        if (feed != null)
        {
            feed.Stop();
            EngineObject.Destroy(feed);
            feed = null;
        }
        target.texture = null;
        target.uvRect = new Rect(0, 0, 1, 1);
        Rest();
        appliedRotation = int.MinValue;
        appliedWidth = appliedHeight = 0;
    }
}
