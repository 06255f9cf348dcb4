/*
 * Brings the camera from nothing to a running preview in one coroutine, where each stage must
 * succeed before the next begins. AskPermission hands its answer back through a callback, and
 * OpenDevice leaves its texture in webCamTexture. Only after a frame has arrived are the preview's
 * texture, crop and turn set, because size and rotation are read from the running camera.
 * isInitialized is set last, so after a failed start CapturePhoto still refuses and StartCamera
 * may be called again.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.Platform.Native;

/// <summary>The start sequence: permission, device, request size, first frame, then the preview's orientation and crop.</summary>
public partial class AndroidCameraController
{
    public const string CameraPermissionHelperClass = "com.kestrel3d.player.CameraPermissionHelper";
    /// <summary>
    /// Retries after the first look at the device list, half a second apart, so 2.5 seconds of
    /// waiting at most.
    /// </summary>
    public const int DeviceAttempts = 5;
    /// <summary>
    /// Counted in frames, not time: about 3.3 seconds at 60 frames per second.
    /// </summary>
    public const int FirstFrameWaits = 200;

    IEnumerator StartSequence()
    {
        Debug.Log("[AndroidCamera] 开始启动相机");
        bool granted = false;
        // An iterator cannot return a value or take an out parameter, hence the callback.
        yield return AskPermission(g => granted = g);
        if (!granted)
        {
            Debug.LogError("[AndroidCamera] 相机权限被拒绝");
            yield break;
        }
        yield return new WaitForSeconds(1f);

        var devices = WebCamTexture.devices;
        for (int attempt = 1; devices.Length == 0 && attempt <= DeviceAttempts; attempt++)
        {
            Debug.LogWarning(string.Format("[AndroidCamera] 第 {0} 次尝试获取摄像头...", attempt));
            yield return new WaitForSeconds(0.5f);
            devices = WebCamTexture.devices;
        }
        if (devices.Length == 0)
        {
            Debug.LogError("[AndroidCamera] 未找到可用的摄像头");
            Debug.LogError("[AndroidCamera] 请检查：1.设备是否有摄像头 2.权限是否正确 3.是否在真机上测试");
            yield break;
        }
        var device = Array.Find(devices, d => d.isFrontFacing == useFrontCamera);
        // Array.Find gives a default value when nothing matches, so a null name means no camera
        // faces the wanted way.
        if (device.name == null)
        {
            device = devices[0];
            Debug.LogWarning("[AndroidCamera] 没有所需朝向的摄像头，使用: " + device.name);
        }
        // Records the facing actually obtained, which differs from useFrontCamera after the
        // fallback above.
        isUsingFrontCamera = device.isFrontFacing;

        yield return OpenDevice(device.name);
        var texture = webCamTexture!;
        // Needed for the native and fallback textures, which OpenDevice creates without starting;
        // an accepted candidate is already playing.
        texture.Play();
        // Ends early only in a frame that brings a new picture wider than 16 pixels.
        for (int waited = 0; waited < FirstFrameWaits && !(texture.didUpdateThisFrame && texture.width > 16); waited++) yield return null;
        if (!texture.didUpdateThisFrame)
        {
            Debug.LogError("[AndroidCamera] 相机启动超时");
            yield break;
        }
        if (cameraPreviewImage != null)
        {
            texture.filterMode = FilterMode.Bilinear;
            texture.wrapMode = TextureWrapMode.Clamp;
            cameraPreviewImage.texture = texture;
        }
        ApplyPreviewOrientation();
        isInitialized = true;
        Debug.Log($"[AndroidCamera] 相机已启动: {texture.width}x{texture.height} @ {texture.requestedFPS}fps, 设备 {device.name}");
        LogResolutions(device);
    }

    /// <summary>
    /// Asks through the native helper first and turns to the engine's own request only if that
    /// first call throws.
    /// </summary>
    IEnumerator AskPermission(Action<bool> answer)
    {
        // C# forbids yield inside a try block that has a catch, so the outcome is carried in these
        // flags and the waits stand outside.
        bool usable = true, granted = false;
        try
        {
            using var helper = new AndroidJavaClass(CameraPermissionHelperClass);
            helper.CallStatic("Initialize");
            granted = helper.CallStatic<bool>("HasCameraPermission");
            if (!granted) helper.CallStatic("RequestCameraPermission");
        }
        catch (Exception e)
        {
            Debug.LogWarning("[AndroidCamera] 原生权限API调用失败: " + e.Message);
            usable = false;
        }
        if (usable && !granted)
        {
            // The user has two seconds to answer the system's question; a later answer counts as a denial.
            yield return new WaitForSeconds(2f);
            try
            {
                using var helper = new AndroidJavaClass(CameraPermissionHelperClass);
                granted = helper.CallStatic<bool>("HasCameraPermission");
            }
            catch (Exception e)
            {
                Debug.LogError("[AndroidCamera] 检查原生权限失败: " + e.Message);
                // Counts as a denial; usable stays true, so the engine's request is not tried
                // after this failure.
                granted = false;
            }
        }
        if (!usable)
        {
            yield return Application.RequestUserAuthorization(UserAuthorization.WebCam);
            granted = Application.HasUserAuthorization(UserAuthorization.WebCam);
        }
        answer(granted);
    }

    /// <summary>
    /// Leaves a texture in webCamTexture on every path that completes, but only an accepted
    /// candidate has been started.
    /// </summary>
    IEnumerator OpenDevice(string deviceName)
    {
        if (useNativeResolution)
        {
            webCamTexture = new WebCamTexture(deviceName) { requestedFPS = requestedFPS };
            yield break;
        }
        if (tryMultipleResolutions)
        {
            // The first size that works wins, so the order is a preference. With the defaults it
            // begins at 1892x4096, from 0.46182266 * 4096.
            foreach (var (w, h) in CameraImageOps.CandidateResolutions(forceAspectRatio, targetLongSide, minAcceptableLongSide, requestedWidth, requestedHeight))
            {
                var candidate = new WebCamTexture(deviceName, w, h, requestedFPS);
                candidate.Play();
                if (!candidate.isPlaying)
                {
                    Destroy(candidate);
                    continue;
                }
                yield return null;
                // Judged by the size delivered, not the one requested: with the default minimum of
                // 2000, a camera that answers 4096x3072 with 1920x1080 is rejected.
                if (candidate.didUpdateThisFrame && candidate.width >= minAcceptableLongSide)
                {
                    Debug.Log($"[AndroidCamera] 使用分辨率 {w}x{h}，实际 {candidate.width}x{candidate.height}");
                    webCamTexture = candidate;
                    yield break;
                }
                // The rejected texture is stopped and destroyed before the next one opens the same
                // device.
                candidate.Stop();
                Destroy(candidate);
            }
            // Taken without a size check; StartSequence starts it and waits for its first frame.
            webCamTexture = new WebCamTexture(deviceName, requestedWidth, requestedHeight, requestedFPS);
            Debug.Log("使用回退分辨率");
            yield break;
        }
        webCamTexture = new WebCamTexture(deviceName, requestedWidth, requestedHeight, requestedFPS);
    }

    static void LogResolutions(WebCamDevice device)
    {
        // The area is computed as long so that a large size cannot overflow int and spoil the
        // order; a missing list counts as empty.
        var sizes = (device.availableResolutions ?? Array.Empty<Resolution>()).OrderByDescending(r => (long)r.width * r.height).ToList();
        foreach (var r in sizes.Take(10)) Debug.Log($"[AndroidCamera] 支持分辨率: {r.width}x{r.height}");
        if (sizes.Count > 10) Debug.Log($"[AndroidCamera] 另有 {sizes.Count - 10} 个分辨率未列出");
    }

    /// <summary>Turns the preview upright for the camera's rotation and crops it to fill the preview area.</summary>
    public void ApplyPreviewOrientation()
    {
        if (webCamTexture == null || cameraPreviewImage == null) return;
        int angle = webCamTexture.videoRotationAngle;
        // At 90 or 270 degrees width and height swap, so 1920x1080 is shown at 0.5625. For a
        // preview area of 0.5 the UV rectangle then gets a width of about 0.889 and starts near x
        // = 0.056.
        float cameraAspect = CameraImageOps.DisplayedAspect(webCamTexture.width, webCamTexture.height, angle);
        // Taking the camera's own aspect makes both values equal, which yields the full, uncropped
        // picture.
        float previewAspect = previewAspectFromCamera ? cameraAspect : PreviewAreaAspect();
        cameraPreviewImage.uvRect = CameraImageOps.PreviewUv(cameraAspect, previewAspect);
        var fitter = cameraPreviewImage.GetComponent<AspectRatioFitter>();
        if (usePreviewAspectFitter)
        {
            // Measured before the fitter moves the image, so the image keeps the area's shape.
            float ratio = previewAspectFromCamera ? cameraAspect : PreviewAreaAspect();
            fitter ??= cameraPreviewImage.gameObject.AddComponent<AspectRatioFitter>();
            fitter.aspectRatio = ratio;
            fitter.aspectMode = previewAspectMode;
        }
        else if (fitter != null) DestroyImmediate(fitter);
        // The image turns against the reported angle: positive z is counter-clockwise, so 90
        // becomes -90.
        cameraPreviewImage.rectTransform.localEulerAngles = new Vector3(0f, 0f, CameraImageOps.PreviewTurn(angle));
    }

    /// <summary>Width / height of the preview image on screen; the screen's own when it has no height or there is none.</summary>
    public float PreviewAreaAspect()
    {
        if (cameraPreviewImage == null) return (float)Screen.width / Screen.height;
        var size = CameraLayoutDiagnostics.ScreenSize(cameraPreviewImage.rectTransform);
        // A height near zero would make the division meaningless.
        return size.Y > CameraImageOps.AspectTolerance ? size.X / size.Y : (float)Screen.width / Screen.height;
    }
}
