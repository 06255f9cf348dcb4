using Nubero.Engine.UI;

/// <summary>
/// The camera page: a live preview of the device camera in a raw image, a capture button that takes a photo with
/// the stickers over the preview merged in, a thumbnail of the last photo, and the photo saved as a JPEG into the
/// gallery's camera folder (or the data folder). All failures end in log lines; the page then stays without a
/// preview.
/// </summary>
public partial class AndroidCameraController : MonoBehaviour
{
    public RawImage? cameraPreviewImage;
    public Button? captureButton;
    public RawImage? lastCapturedImage;
    public bool useFrontCamera;
    /// <summary>Width / height of the first request size (1125:2436); 0 or less leaves that size out.</summary>
    public float forceAspectRatio = 0.46182266f;
    public bool useNativeResolution;
    public int requestedWidth = 1080;
    public int requestedHeight = 2340;
    public int requestedFPS = 30;
    public bool tryMultipleResolutions = true;
    public int targetLongSide = 4096;
    public int minAcceptableLongSide = 2000;
    public bool saveToGallery = true;
    public bool captureFromPreviewRaw = true;
    public int photoQuality = 95;
    public bool syncAspectFromCamera = true;
    public bool usePreviewAspectFitter = true;
    public AspectRatioFitter.AspectMode previewAspectMode = AspectRatioFitter.AspectMode.FitInParent;
    public bool previewAspectFromCamera;
    public CameraBottomBarLayout? bottomBarLayout;
    public StickerManager? stickerManager;
    public bool mergeStickersOnCapture = true;

    WebCamTexture? webCamTexture;
    Texture2D? lastCapturedTexture;
    bool isInitialized;
    bool isUsingFrontCamera;

    public WebCamTexture? CameraTexture => webCamTexture;
    public Texture2D? LastCapturedTexture => lastCapturedTexture;
    public bool IsInitialized => isInitialized;
    public bool IsUsingFrontCamera => isUsingFrontCamera;

    protected override void Start()
    {
        captureButton?.onClick.AddListener(CapturePhoto);
        StartCamera();
    }

    public void StartCamera()
    {
        if (isInitialized)
        {
            Debug.LogWarning("[AndroidCamera] 相机已初始化");
            return;
        }
        StartCoroutine(StartSequence());
    }

    public void CapturePhoto()
    {
        if (!isInitialized || webCamTexture == null)
        {
            Debug.LogError("[AndroidCamera] 相机未初始化，无法拍照");
            return;
        }
        StartCoroutine(Capture());
    }

    public void SwitchCamera()
    {
        useFrontCamera = !useFrontCamera;
        StopCamera();
        isInitialized = false;
        if (webCamTexture != null) Destroy(webCamTexture);
        webCamTexture = null;
        StartCamera();
    }

    public void StopCamera()
    {
        if (webCamTexture != null && webCamTexture.isPlaying) webCamTexture.Stop();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StopCamera();
        else if (isInitialized && webCamTexture != null) webCamTexture.Play();
    }

    protected override void OnDestroy()
    {
        StopCamera();
        if (webCamTexture != null) Destroy(webCamTexture);
        if (lastCapturedTexture != null) Destroy(lastCapturedTexture);
        webCamTexture = null;
        lastCapturedTexture = null;
    }
}
