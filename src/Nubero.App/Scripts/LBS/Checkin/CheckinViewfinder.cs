/*
 * Drives one RawImage from a WebCamTexture through a cycle of start, tick, capture and stop.
 * Start, a coroutine, gets permission, picks a device, waits for a usable picture and hands the
 * texture to the target. SyncOrientation works out rotation, flips and crop, keeps them in fields
 * and lays out the view; Tick repeats it while the camera plays, and Capture calls it before
 * cutting the same crop from the raw pixels through CropRotate and ScaleDown. Stop lets the camera
 * go and clears the kept layout, so the object can be started again.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Permissions;

/// <summary>
/// The check-in viewfinder: the live camera inside the photo frame, upright, cropped to fill and mirrored for the
/// front camera; the shutter returns exactly what the view shows as a JPEG.
/// </summary>
public sealed class CheckinViewfinder
{
    /// <summary>
    /// Counted in frames, not seconds: 300 is about 5 s at 60 frames a second and 10 s at 30.
    /// </summary>
    public const int FirstFrameTimeoutFrames = 300;

    readonly RawImage target;
    readonly RectTransform targetRect;
    /// <summary>
    /// The frame as seen upright; SyncOrientation swaps its sides when the camera picture lies
    /// sideways.
    /// </summary>
    readonly Vector2 frameSize;
    readonly Vector3 originalEuler = Vector3.Zero;
    WebCamTexture? webCamTexture;
    /// <summary>
    /// The side the picked device really faces, which differs from PreferFrontCamera when the
    /// wanted side has no camera.
    /// </summary>
    bool usingFrontCamera;
    /// <summary>
    /// int.MinValue can't equal a normalised rotation of 0 to 359, so the first SyncOrientation
    /// applies its layout.
    /// </summary>
    int appliedRotation = int.MinValue, appliedWidth, appliedHeight;
    bool appliedMirrored;

    /// <summary>
    /// Read only by PickDevice, so a change takes effect at the next start, not on a running
    /// camera.
    /// </summary>
    public bool PreferFrontCamera { get; set; }
    /// <summary>Longest side of a captured photo in pixels; 0 or less keeps the crop's size.</summary>
    public int MaxCaptureLongSide { get; set; } = 2048;
    public int JpegQuality { get; set; } = 90;
    /// <summary>
    /// The unflipped crop in the texture's own axes; the flips are kept apart because CropRotate
    /// needs both separately.
    /// </summary>
    public Rect visibleUv { get; private set; } = new(0, 0, 1, 1);
    public bool flipX { get; private set; }
    public bool flipY { get; private set; }
    public bool IsPlaying => webCamTexture != null && webCamTexture.isPlaying;
    /// <summary>
    /// A width of 16 or less counts as no real picture yet.
    /// </summary>
    public bool HasSignal => webCamTexture != null && webCamTexture.width > 16;

    public CheckinViewfinder(RawImage target, Vector2 clipSize, bool preferFront = false)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        targetRect = target.rectTransform;
        PreferFrontCamera = preferFront;
        var rt = targetRect;
        // A clip size with both sides over 1 wins; otherwise the parent's rect, then the target's
        // own rect, then its sizeDelta, taking the first whose squared diagonal exceeds 1.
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
        var rt = targetRect;
        rt.localEulerAngles = originalEuler;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = frameSize;
    }

    /// <summary>
    /// Calls one of the two callbacks when it runs to its end; if the camera already plays,
    /// onStarted comes at once.
    /// </summary>
    public IEnumerator Start(Action? onStarted, Action<string>? onFailed)
    {
        if (IsPlaying) { onStarted?.Invoke(); yield break; }
        if (!HasCameraPermission())
        {
            yield return Application.RequestUserAuthorization(UserAuthorization.WebCam);
            // The request only tells that the user has answered, so the permission itself is read
            // again.
            if (!HasCameraPermission()) { onFailed?.Invoke("需要相机权限才能取景拍照"); yield break; }
        }
        var devices = WebCamTexture.devices;
        // The device list may still be empty at first, so it is read again over up to 10 frames.
        for (int i = 0; i < 10 && devices.Length == 0; i++)
        {
            yield return null;
            devices = WebCamTexture.devices;
        }
        if (devices.Length == 0) { onFailed?.Invoke("当前设备没有可用相机"); yield break; }
        webCamTexture = new WebCamTexture(PickDevice(devices)) { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        webCamTexture.Play();
        // Waits for a fresh frame that also has a real size. When the time runs out only the size
        // decides, so a sized picture that did not update in that very frame is still accepted.
        for (int waited = 0; !(webCamTexture.didUpdateThisFrame && webCamTexture.width > 16) && waited < FirstFrameTimeoutFrames; waited++) yield return null;
        if (webCamTexture.width <= 16)
        {
            Release();
            onFailed?.Invoke("相机启动失败，请重试");
            yield break;
        }
        target.texture = webCamTexture;
        target.color = Color.white;
        // Laid out before onStarted, so the callback finds the crop and flips already set.
        SyncOrientation();
        onStarted?.Invoke();
    }

    public static bool HasCameraPermission() => Permission.HasUserAuthorizedPermission(Permission.Camera);

    /// <summary>The first camera on the wanted side, else the first there is; remembers which side it faces.</summary>
    public string PickDevice(WebCamDevice[] devices)
    {
        // The fallback devices[0] is evaluated even when a match exists, so the array must not be
        // empty; Start checks that first.
        var device = devices.FirstOrDefault(d => d.isFrontFacing == PreferFrontCamera, devices[0]);
        usingFrontCamera = device.isFrontFacing;
        return device.name;
    }

    /// <summary>Once a frame while playing: a turned, mirrored or resized camera picture is applied again.</summary>
    public void Tick()
    {
        if (IsPlaying) SyncOrientation();
    }

    /// <summary>Stops the camera and lets it go.</summary>
    public void Release()
    {
        if (webCamTexture == null) return;
        if (webCamTexture.isPlaying) webCamTexture.Stop();
        EngineObject.Destroy(webCamTexture);
        webCamTexture = null;
    }

    /// <summary>Applies the camera picture's rotation and mirroring and the centre crop that fills the frame.</summary>
    public void SyncOrientation()
    {
        if (webCamTexture == null) return;
        // Brings negative and large angles into 0 to 359: -90 becomes 270, 450 becomes 90.
        int rotation = ((webCamTexture.videoRotationAngle % 360) + 360) % 360;
        bool mirror = webCamTexture.videoVerticallyMirrored;
        // Tick comes here every frame; an unchanged picture leaves the layout alone.
        if (rotation == appliedRotation && mirror == appliedMirrored && webCamTexture.width == appliedWidth && webCamTexture.height == appliedHeight) return;
        (appliedRotation, appliedMirrored, appliedWidth, appliedHeight) = (rotation, mirror, webCamTexture.width, webCamTexture.height);
        bool sideways = rotation is 90 or 270;
        // The rect is turned afterwards, so for 90 or 270 its sides are swapped first: a 518 x 690
        // frame gets a 690 x 518 rect that covers it once turned.
        var size = sideways ? new Vector2(frameSize.Y, frameSize.X) : frameSize;
        var rt = target.rectTransform;
        rt.sizeDelta = size;
        rt.localEulerAngles = new Vector3(0, 0, -rotation);
        flipY = mirror;
        flipX = usingFrontCamera;
        // Cropped against the swapped size, as the crop is in the unturned texture's axes.
        visibleUv = Crop(webCamTexture.width, webCamTexture.height, size.X, size.Y);
        var uv = visibleUv;
        // A flip starts at the far edge and runs back with a negative size: x 0.125 and width 0.75
        // become x 0.875 and width -0.75.
        target.uvRect = new Rect(flipX ? uv.x + uv.width : uv.x, flipY ? uv.y + uv.height : uv.y, flipX ? -uv.width : uv.width, flipY ? -uv.height : uv.height);
    }

    /// <summary>The part of a texture that fills a target of the given size, centred.</summary>
    public static Rect Crop(float textureWidth, float textureHeight, float targetWidth, float targetHeight)
    {
        // Only the side that is too long is cut. A 1280 x 720 picture in a 690 x 518 target has
        // aspects 1.778 and 1.332, so w is 0.749, h stays 1 and x starts at 0.125. The Math.Max
        // calls keep a zero height from dividing.
        float textureAspect = textureWidth / Math.Max(textureHeight, 1f);
        float targetAspect = targetWidth / Math.Max(targetHeight, 0.0001f);
        float w = 1f, h = 1f;
        if (textureAspect > targetAspect) w = targetAspect / textureAspect;
        else h = textureAspect / targetAspect;
        return new Rect((1 - w) / 2, (1 - h) / 2, w, h);
    }

    /// <summary>
    /// Returns null while there is no signal. The layout is synced first so that crop, rotation and
    /// flips belong to the picture size read next.
    /// </summary>
    public byte[]? Capture()
    {
        if (!HasSignal) return null;
        SyncOrientation();
        var pixels = webCamTexture!.GetPixels32();
        var output = CropRotate(pixels, webCamTexture.width, webCamTexture.height, visibleUv, appliedRotation, flipX, flipY, out int ow, out int oh);
        var texture = new Texture2D(ow, oh, TextureFormat.RGBA32, false);
        texture.SetPixels32(output);
        texture.Apply();
        var scaled = ScaleDown(texture, MaxCaptureLongSide);
        // ScaleDown hands back the same texture when it already fits; destroying it here would
        // lose the one about to be encoded.
        if (!ReferenceEquals(scaled, texture)) EngineObject.Destroy(texture);
        var bytes = scaled.EncodeToJPG(JpegQuality);
        EngineObject.Destroy(scaled);
        return bytes;
    }

    /// <summary>
    /// Halves round to the even number: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    static int N(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary>The visible crop of the camera picture (rows from the bottom), turned upright and mirrored as the view shows it.</summary>
    public static Color32[] CropRotate(Color32[] src, int width, int height, Rect uv, int rotation, bool flipX, bool flipY, out int outWidth, out int outHeight)
    {
        // The clamps keep the crop inside the picture and at least one pixel each way, whatever
        // the rounding does.
        int x0 = Math.Clamp(N(uv.x * width), 0, width - 1), y0 = Math.Clamp(N(uv.y * height), 0, height - 1);
        int cw = Math.Clamp(N(uv.width * width), 1, width - x0), ch = Math.Clamp(N(uv.height * height), 1, height - y0);
        bool sideways = rotation is 90 or 270;
        outWidth = sideways ? ch : cw;
        outHeight = sideways ? cw : ch;
        var dst = new Color32[outWidth * outHeight];
        for (int i = 0; i < ch; i++)
        for (int n = 0; n < cw; n++)
        {
            // Flips act on the source's axes before the turn, as the view's uvRect does.
            var p = src[(y0 + (flipY ? ch - 1 - i : i)) * width + x0 + (flipX ? cw - 1 - n : n)];
            // Maps source column n and row i to the upright place, both counted from the bottom
            // left. At 90 the source's bottom left (0, 0) lands at (0, cw - 1), the top left: a
            // clockwise turn. Angles other than 90, 180 and 270 are copied unturned.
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

    /// <summary>
    /// Returns the given texture itself when it fits or the limit is 0 or less, else a new one; the
    /// caller owns both.
    /// </summary>
    public static Texture2D ScaleDown(Texture2D texture, int limit)
    {
        int longer = Math.Max(texture.width, texture.height);
        if (limit <= 0 || longer <= limit) return texture;
        // 4000 x 3000 with a limit of 2048 gives s = 0.512 and 2048 x 1536.
        float s = limit / (float)longer;
        int w = Math.Max(1, N(texture.width * s)), h = Math.Max(1, N(texture.height * s));
        var src = texture.GetPixels32();
        var dst = new Color32[w * h];
        // Takes the source pixel under each target pixel's centre, without blending: at s = 0.512,
        // x = 1 reads floor(1.5 / 0.512) = 2. Math.Min guards the last row and column against
        // rounding past the edge.
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            dst[y * w + x] = src[Math.Min(texture.height - 1, (int)MathF.Floor((y + 0.5f) / s)) * texture.width + Math.Min(texture.width - 1, (int)MathF.Floor((x + 0.5f) / s))];
        var result = new Texture2D(w, h, TextureFormat.RGBA32, false);
        result.SetPixels32(dst);
        result.Apply();
        return result;
    }

    /// <summary>
    /// Beyond Release, this empties the view and puts the rect back to its upright resting place.
    /// </summary>
    public void Stop()
    {
        Release();
        target.texture = null;
        target.uvRect = new Rect(0, 0, 1, 1);
        Rest();
        // Forces the next start to lay out anew even at the same size and rotation; the camera's
        // side is not part of that comparison, yet it decides flipX.
        appliedRotation = int.MinValue;
        appliedWidth = appliedHeight = 0;
    }
}
