using Nubero.Engine.UI;
using Nubero.Platform.Pictures;

/// <summary>
/// An add-on to the platform cropper on the same object: its own selection handles are switched off, a circle is
/// fixed in the middle of the viewport, and the user pans and pinch-zooms the image under it; the selection is
/// kept over the circle after every frame. Until <see cref="InitCircleSize"/> has run the circle has no size and
/// the selection is left alone.
/// </summary>
public class TrimoraImageController : MonoBehaviour
{
    public float maxZoomMultiplier = 4f;
    public float touchZoomSensitivity = 0.005f;
    public float circleViewportRatio = 0.85f;
    public float editorScrollSensitivity = 0.15f;
    public Camera? canvasCamera;

    ImageCropper? _cropper;
    float _circlePixelDiameter;
    Vector2 _circleViewportCenter;
    bool _isDragging;
    int _dragFingerId;
    Vector2 _dragPrevScreenPos;
    bool _isPinching;
    float _prevPinchDist;

    internal float CircleDiameter => _circlePixelDiameter;
    internal Vector2 CircleCentre => _circleViewportCenter;

    protected override void Awake() => _cropper = GetComponent<ImageCropper>();

    protected override void Start()
    {
        if (_cropper == null) return;
        if (_cropper.selectionMoveHandle != null) _cropper.selectionMoveHandle.SetActive(false);
        foreach (var t in GetComponentsInChildren<Transform>(true))
            if (t.name.StartsWith("ResizeHandle", StringComparison.Ordinal)) t.gameObject.SetActive(false);
        _cropper.autoZoomEnabled = false;
    }

    /// <summary>Fixes the circle where the cropper placed its selection when it opened.</summary>
    public void InitCircleSize()
    {
        if (_cropper == null) return;
        var v = _cropper.ViewportSize;
        _circlePixelDiameter = circleViewportRatio * Math.Min(v.X, v.Y);
        _circleViewportCenter = _cropper.ImageHolderPosition + _cropper.ImageHolderScale * (_cropper.SelectionPosition + _cropper.SelectionSize * 0.5f);
        Debug.Log(string.Format("[ImageCtrl] 圆圈 viewport 中心 = {0}，像素直径 = {1}", _circleViewportCenter, _circlePixelDiameter));
        LockSelection();
    }

    void LockSelection()
    {
        if (_cropper == null) return;
        float k = _cropper.ImageHolderScale;
        if (_circlePixelDiameter <= 0f || _cropper.ViewportSize.X <= 0f || k <= 0f) return;
        float side = _circlePixelDiameter / k;
        var holder = _cropper.ImageHolderPosition;
        _cropper.SelectionSize = new Vector2(side, side);
        _cropper.SelectionPosition = new Vector2((_circleViewportCenter.X - holder.X) / k - side / 2f, (_circleViewportCenter.Y - holder.Y) / k - side / 2f);
    }

    protected override void Update()
    {
        if (_cropper == null || !_cropper.IsOpen) return;
        int count = Input.touchCount;
        if (count >= 2)
        {
            _isDragging = false;
            float d = Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);
            if (_isPinching) Zoom((d - _prevPinchDist) * touchZoomSensitivity);
            else _isPinching = true;
            _prevPinchDist = d;
        }
        else
        {
            _isPinching = false;
            if (count == 1)
            {
                var t = Input.GetTouch(0);
                if (t.phase == TouchPhase.Began)
                {
                    _isDragging = true;
                    _dragFingerId = t.fingerId;
                    _dragPrevScreenPos = t.position;
                }
                else if (_isDragging && t.fingerId == _dragFingerId && t.phase is TouchPhase.Moved or TouchPhase.Stationary) Pan(t.position);
                else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) _isDragging = false;
            }
            else _isDragging = false;
        }
        // The desktop's wheel; a Ctrl+wheel arrives as the pinch above.
        float wheel = Input.mouseScrollDelta.Y;
        if (MathF.Abs(wheel) > 0.001f) Zoom(wheel * editorScrollSensitivity);
    }

    protected override void LateUpdate()
    {
        if (_cropper != null && _cropper.IsOpen) LockSelection();
    }

    Vector2 ToViewport(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_cropper!.viewport!, screen, canvasCamera, out var local);
        return local;
    }

    void Pan(Vector2 screen)
    {
        if (_cropper?.viewport == null) return;
        var delta = ToViewport(screen) - ToViewport(_dragPrevScreenPos);
        _dragPrevScreenPos = screen;
        _cropper.ImageHolderPosition = Clamp(_cropper.ImageHolderPosition + delta, _cropper.ImageHolderScale);
    }

    /// <summary>Scales by (1 + delta) between the whole-image fit and <see cref="maxZoomMultiplier"/> times it, around the circle.</summary>
    internal void Zoom(float delta)
    {
        if (_cropper == null) return;
        var v = _cropper.ViewportSize;
        var size = _cropper.ImageHolderSize;
        if (v.X <= 0f) return;
        float k = _cropper.ImageHolderScale;
        float fit = Math.Min(v.X / size.X, v.Y / size.Y);
        float next = Math.Clamp(k + k * delta, fit, maxZoomMultiplier * fit);
        if (MathF.Abs(next - k) < 0.00001f) return;
        var position = _circleViewportCenter - (next / k) * (_circleViewportCenter - _cropper.ImageHolderPosition);
        _cropper.ImageHolderScale = next;
        _cropper.ImageHolderPosition = Clamp(position, next);
    }

    /// <summary>Per axis: an image smaller than the viewport is centred, a larger one covers it.</summary>
    Vector2 Clamp(Vector2 p, float k)
    {
        var v = _cropper!.ViewportSize;
        var s = _cropper.ImageHolderSize * k;
        return new Vector2(ClampAxis(p.X, s.X, v.X), ClampAxis(p.Y, s.Y, v.Y));
    }

    internal static float ClampAxis(float p, float scaled, float view) =>
        view > scaled ? (view - scaled) / 2f : Math.Clamp(p, view - scaled, 0f);
}
