using Nubero.Engine.UI;

/// <summary>
/// Turns gestures and the map buttons into map changes: "+", "-" and a two-finger pinch change the zoom by one
/// level through exactly one handler (the tile matrix when present, else the first enabled animator in the order
/// Easer, enhanced, smooth, else the renderer), a one-finger drag moves the tile layer, and "定位" brings the map back
/// to the device position. On a desktop the mouse wheel over the map is the pinch: a notch up zooms in one level,
/// a notch down out (a touchpad's small turns add up to a notch).
/// </summary>
public class MapInteractionController : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? tileContainer;
    public TileMapRenderer? mapRenderer;
    public SmoothMapZoom? smoothZoom;
    public EnhancedSmoothZoom? enhancedSmoothZoom;
    public EaserSmoothZoom? easerSmoothZoom;
    public TileMatrixZoom? tileMatrixZoom;
    public bool enableDrag = true;
    public float dragDamping = 0.8f;
    public bool enableZoom = true;
    public int minZoomLevel = 10;
    public int maxZoomLevel = 18;
    public Button? zoomInButton;
    public Button? zoomOutButton;
    public Button? recenterButton;

    Vector2 lastDragPos;
    bool isDragging;
    float lastPinchDistance;
    float wheelNotches;

    protected override void Start()
    {
        if (tileContainer == null && mapRenderer != null) tileContainer = mapRenderer.tileContainer;
        if (tileMatrixZoom == null) tileMatrixZoom = GetComponent<TileMatrixZoom>();
        if (easerSmoothZoom == null) easerSmoothZoom = GetComponent<EaserSmoothZoom>();
        if (enhancedSmoothZoom == null) enhancedSmoothZoom = GetComponent<EnhancedSmoothZoom>();
        if (smoothZoom == null) smoothZoom = GetComponent<SmoothMapZoom>();
        BindButtons();
    }

    /// <summary>Binds the three buttons; binding again leaves one listener each, so a tap is always one step.</summary>
    public void BindButtons()
    {
        Bind(zoomInButton, ZoomIn);
        Bind(zoomOutButton, ZoomOut);
        Bind(recenterButton, RecenterMap);
    }

    // Removing first keeps one listener however often the buttons are bound.
    static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    public void ZoomIn() => ChangeZoomLevel(1);

    public void ZoomOut() => ChangeZoomLevel(-1);

    public void ChangeZoomLevel(int delta)
    {
        if (mapRenderer == null) return;
        int target = Math.Clamp(mapRenderer.zoomLevel + delta, minZoomLevel, maxZoomLevel);
        if (target == mapRenderer.zoomLevel) return;
        if (tileMatrixZoom != null)
        {
            tileMatrixZoom.Scale(delta > 0 ? 1.2f : 0.8f, Vector2.Zero);
            Debug.Log("[MapInteraction] 瓦片矩阵缩放");
        }
        else if (easerSmoothZoom != null && easerSmoothZoom.enableSmoothZoom)
        {
            easerSmoothZoom.RequestZoom(target);
            Debug.Log("[MapInteraction] Easer平滑缩放级别: " + target);
        }
        else if (enhancedSmoothZoom != null && enhancedSmoothZoom.enableSmoothZoom)
        {
            enhancedSmoothZoom.RequestZoom(target);
            Debug.Log("[MapInteraction] 增强平滑缩放级别: " + target);
        }
        else if (smoothZoom != null && smoothZoom.enableSmoothZoom)
        {
            smoothZoom.RequestZoom(target);
            Debug.Log("[MapInteraction] 平滑缩放级别: " + target);
        }
        else
        {
            mapRenderer.SetZoomLevel(target);
            Debug.Log("[MapInteraction] 缩放级别: " + target);
        }
    }

    protected override void Update() => HandleZoom();

    void HandleZoom()
    {
        if (!enableZoom || mapRenderer == null || Input.touchCount != 2) return;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float d = Vector2.Distance(a.position, b.position);
        if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began)
        {
            lastPinchDistance = d;
            return;
        }
        if (a.phase != TouchPhase.Moved && b.phase != TouchPhase.Moved) return;
        if (MathF.Abs(d - lastPinchDistance) <= 50f) return;
        ChangeZoomLevel(d > lastPinchDistance ? 1 : -1);
        lastPinchDistance = d;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!enableZoom || mapRenderer == null) return;
        wheelNotches += Input.mouseScrollDelta.Y;
        if (MathF.Abs(wheelNotches) < 1f) return;
        ChangeZoomLevel(wheelNotches > 0f ? 1 : -1);
        wheelNotches = 0f;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!enableDrag) return;
        isDragging = true;
        lastDragPos = eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!enableDrag || !isDragging) return;
        var delta = (eventData.position - lastDragPos) * dragDamping;
        if (tileMatrixZoom != null) tileMatrixZoom.Translate(delta);
        else if (tileContainer != null) tileContainer.anchoredPosition += delta;
        lastDragPos = eventData.position;
    }

    public void OnEndDrag(PointerEventData eventData) => isDragging = false;

    /// <summary>Back to the device position, through the location service the renderer uses.</summary>
    public void RecenterMap()
    {
        if (mapRenderer == null) return;
        var gps = mapRenderer.gpsService;
        if (gps == null || !gps.IsRunning) return;
        if (tileContainer != null) tileContainer.anchoredPosition = Vector2.Zero;
        mapRenderer.UpdateMapCenter(gps.Latitude, gps.Longitude);
        Debug.Log("[MapInteraction] 已回到当前位置");
    }
}
