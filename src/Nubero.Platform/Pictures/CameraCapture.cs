using Nubero.Platform.Permissions;

namespace Nubero.Platform.Pictures;

/// <summary>
/// The system's camera capture, bound by the app at run time by its operation names: <see cref="Capture"/> takes one
/// still from the device camera (the webcam, or the test card where there is none) and hands back the path of a
/// JPEG in the cache folder; without the camera permission or a camera it hands back a blank path, as a cancelled
/// capture does. <see cref="LoadImage"/> decodes a picture like the picker's.
/// </summary>
public static class CameraCapture
{
    public delegate void CaptureCallback(string path);

    /// <summary>Frames to wait for the camera's first picture before giving up.</summary>
    public const int FirstFrameTimeoutFrames = 300;

    public static void Capture(CaptureCallback callback, int maxSize = -1, bool preferFrontCamera = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Permission.HasUserAuthorizedPermission(Permission.Camera))
        {
            // Asked as the system camera would; a refusal ends the capture with no picture.
            var callbacks = new PermissionCallbacks();
            callbacks.PermissionGranted += _ => Open(callback, maxSize, preferFrontCamera);
            callbacks.PermissionDenied += _ => Refused(callback);
            callbacks.PermissionDeniedAndDontAskAgain += _ => Refused(callback);
            Permission.RequestUserPermission(Permission.Camera, callbacks);
            return;
        }
        Open(callback, maxSize, preferFrontCamera);
    }

    static void Refused(CaptureCallback callback)
    {
        Debug.LogWarning("[CameraCapture] 没有相机权限");
        callback("");
    }

    static void Open(CaptureCallback callback, int maxSize, bool preferFrontCamera)
    {
        var devices = WebCamTexture.devices;
        if (devices.Length == 0)
        {
            Debug.LogWarning("[CameraCapture] 当前设备没有可用相机");
            MainThread.Post(() => callback(""));
            return;
        }
        // The device's default camera is the first one listed; a front camera only when one is asked for.
        var device = preferFrontCamera ? devices.FirstOrDefault(d => d.isFrontFacing, devices[0]) : devices[0];
        var runner = new GameObject("CameraCaptureRunner").AddComponent<Runner>();
        GameObject.DontDestroyOnLoad(runner.gameObject);
        runner.Begin(device.name, maxSize, callback);
    }

    public static Texture2D? LoadImage(string path, int maxSize = -1, bool markTextureNonReadable = false, bool generateMipmaps = false, bool linearColorSpace = false) =>
        PhotoPicker.LoadImage(path, maxSize, markTextureNonReadable, generateMipmaps, linearColorSpace);

    /// <summary>Runs one capture over a few frames and removes itself.</summary>
    sealed class Runner : MonoBehaviour
    {
        WebCamTexture? cam;
        CaptureCallback? done;
        int maxSide, waited;

        public void Begin(string device, int maxSize, CaptureCallback callback)
        {
            maxSide = maxSize;
            done = callback;
            cam = new WebCamTexture(device);
            cam.Play();
        }

        protected override void Update()
        {
            if (cam == null || done == null) return;
            if (!cam.didUpdateThisFrame || cam.width <= 16)
            {
                if (++waited < FirstFrameTimeoutFrames && cam.isPlaying) return;
                Finish("");
                return;
            }
            string path = "";
            try
            {
                var still = new Texture2D(cam.width, cam.height);
                still.SetPixels32(cam.GetPixels32());
                still.Apply();
                var bytes = still.EncodeToJPG(90);
                Destroy(still);
                if (maxSide > 0)
                {
                    var bounded = ImageConversion.DecodeImage(bytes, maxSide);
                    if (bounded != null) { bytes = bounded.EncodeToJPG(90); Destroy(bounded); }
                }
                var dir = Path.Combine(Application.temporaryCachePath, "Camera");
                UserFiles.CreateFolder(dir);
                path = Path.Combine(dir, $"capture_{WallClock.LocalNow:yyyyMMdd_HHmmss_fff}.jpg");
                for (int n = 1; File.Exists(path); n++) path = Path.Combine(dir, $"capture_{WallClock.LocalNow:yyyyMMdd_HHmmss_fff}_{n}.jpg");
                UserFiles.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[CameraCapture] 保存照片失败: " + e.Message);
                path = "";
            }
            Finish(path);
        }

        void Finish(string path)
        {
            var cb = done;
            done = null;
            cam?.Stop();
            cam = null;
            Destroy(gameObject);
            try { cb?.Invoke(path); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
