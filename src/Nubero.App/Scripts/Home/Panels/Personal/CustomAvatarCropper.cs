using System.Collections;
using Nubero.Engine.UI;

/// <summary>
/// The app's full-screen crop view: the photo is dragged and pinch-zoomed under a fixed circular frame, and on
/// confirm the square under the frame is cut out, resized to <see cref="outputSize"/> and masked to a circle. The
/// mouse drags as touch 0; the wheel zooms around the pointer. Open it with <see cref="Show"/>; build one with
/// <see cref="CustomAvatarCropperTemplate.Build"/>.
/// </summary>
public class CustomAvatarCropper : MonoBehaviour
{
    public RawImage? photoRawImage;
    public RectTransform? circleFrame;
    public Button? confirmBtn;
    public Button? cancelBtn;
    public Camera? canvasCamera;

    public float maxZoomMultiplier = 8f;
    public float touchZoomSensitivity = 0.01f;
    public float editorScrollSensitivity = 0.2f;
    public int outputSize = 512;

    Texture2D? _sourceTexture;
    Action<bool, Texture2D?>? _onComplete;
    RectTransform? _rawRect;
    RectTransform? _viewport;
    Vector2 _imagePos;
    float _imageScale = 1f;
    float _minScale = 1f;
    bool _isOpen;
    Vector2 _lastMousePos;
    /// <summary>One pointer (a finger, or the mouse, which arrives as the first touch) is dragging the photo.</summary>
#pragma warning disable CS0414 // kept with the cropper's pointer state; the drag steps read the touch phase itself
    bool _isMouseDragging;
#pragma warning restore CS0414
    float _lastPinchDist;
    Vector2 _lastTouchMidPos;
    bool _isPinching;

    internal bool IsOpen => _isOpen;
    internal Vector2 ImagePos => _imagePos;
    internal float ImageScale => _imageScale;

    protected override void Awake()
    {
        if (photoRawImage != null)
        {
            _rawRect = photoRawImage.rectTransform;
            _viewport = _rawRect.parent as RectTransform;
            Centre(_rawRect);
        }
        if (circleFrame != null)
        {
            Centre(circleFrame);
            circleFrame.localPosition = Vector3.Zero;
        }
        ButtonBinding.Replace(confirmBtn, OnConfirm);
        ButtonBinding.Replace(cancelBtn, OnCancel);
    }

    static void Centre(RectTransform rt)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// Opens the view with the photo. <paramref name="onComplete"/> gets (true, the cropped image, which the receiver
    /// owns) on confirm and (false, none) on cancel; the photo stays the caller's. Without a photo nothing happens.
    /// </summary>
    public void Show(Texture2D? photo, Action<bool, Texture2D?>? onComplete)
    {
        if (photo == null) return;
        _sourceTexture = photo;
        _onComplete = onComplete;
        if (photoRawImage != null) photoRawImage.texture = photo;
        _imageScale = 1f;
        _isOpen = false;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        StartCoroutine(LayOutAfterFrame());
    }

    // Layout sizes are final only once the frame has been laid out.
    IEnumerator LayOutAfterFrame()
    {
        yield return new WaitForEndOfFrame();
        if (_sourceTexture == null || _rawRect == null || circleFrame == null) yield break;
        _imagePos = Vector2.Zero;
        float a = (float)_sourceTexture.width / _sourceTexture.height;
        float c = circleFrame.rect.width;
        _rawRect.sizeDelta = a >= 1f ? new Vector2(a * c, c) : new Vector2(c, c / a);
        _imageScale = _minScale = 1f;
        ApplyTransform();
        _isOpen = true;
    }

    protected override void Update()
    {
        if (!_isOpen || _viewport == null) return;
        int count = Input.touchCount;
        if (count != 1) _isMouseDragging = false;
        if (count == 1)
        {
            _isPinching = false;
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Began)
            {
                _lastMousePos = t.position;
                _isMouseDragging = true;
            }
            else if (t.phase == TouchPhase.Moved)
            {
                Pan(_lastMousePos, t.position);
                _lastMousePos = t.position;
                ApplyTransform();
            }
        }
        else if (count >= 2)
        {
            Vector2 p0 = Input.GetTouch(0).position, p1 = Input.GetTouch(1).position;
            var mid = (p0 + p1) * 0.5f;
            float dist = Vector2.Distance(p0, p1);
            if (!_isPinching)
            {
                _lastPinchDist = dist;
                _lastTouchMidPos = mid;
                _isPinching = true;
            }
            else
            {
                Zoom((dist - _lastPinchDist) * touchZoomSensitivity, ToViewport(mid));
                Pan(_lastTouchMidPos, mid);
                _lastPinchDist = dist;
                _lastTouchMidPos = mid;
                ApplyTransform();
            }
        }
        // The desktop's wheel; a Ctrl+wheel arrives as the two-finger pinch above.
        float wheel = Input.mouseScrollDelta.Y;
        if (MathF.Abs(wheel) > 0.01f)
            Zoom(wheel * editorScrollSensitivity, ToViewport(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)));
    }

    Vector2 ToViewport(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_viewport!, screen, canvasCamera, out var local);
        return local;
    }

    void Pan(Vector2 fromScreen, Vector2 toScreen)
    {
        _imagePos += ToViewport(toScreen) - ToViewport(fromScreen);
        Clamp();
    }

    /// <summary>Scales by (1 + delta) within the limits, keeping the viewport point <paramref name="pivot"/> still.</summary>
    internal void Zoom(float delta, Vector2 pivot)
    {
        float old = _imageScale;
        float scale = Math.Clamp(old + old * delta, _minScale, _minScale * maxZoomMultiplier);
        _imageScale = scale;
        if (MathF.Abs(scale - old) < 0.0001f) return;
        _imagePos = pivot - (pivot - _imagePos) * (scale / old);
        Clamp();
        ApplyTransform();
    }

    /// <summary>Holds the photo so that the circle never leaves it.</summary>
    void Clamp()
    {
        if (_rawRect == null || circleFrame == null) return;
        var size = _rawRect.sizeDelta;
        float hw = size.X * _imageScale * 0.5f, hh = size.Y * _imageScale * 0.5f, r = circleFrame.rect.width * 0.5f;
        _imagePos = new Vector2(ClampAxis(_imagePos.X, r - hw, hw - r), ClampAxis(_imagePos.Y, r - hh, hh - r));
    }

    // Lower bound first: a photo smaller than the circle sits at the lower bound.
    static float ClampAxis(float v, float min, float max) => v < min ? min : v > max ? max : v;

    void ApplyTransform()
    {
        if (_rawRect == null) return;
        _rawRect.localPosition = new Vector3(_imagePos.X, _imagePos.Y, 0f);
        _rawRect.localScale = new Vector3(_imageScale, _imageScale, 1f);
    }

    public void OnConfirm()
    {
        if (_sourceTexture == null || _rawRect == null || circleFrame == null) return;
        var frame = new Vector3[4];
        var photo = new Vector3[4];
        circleFrame.GetWorldCorners(frame);
        _rawRect.GetWorldCorners(photo);
        var (x, y, s) = CropBlock(frame[0], frame[2], photo[0], photo[2], _sourceTexture.width, _sourceTexture.height);
        var block = AvatarCropHelper.CopyBlock(_sourceTexture, x, y, s);
        var result = AvatarCropHelper.ScaleTexture(block, outputSize, outputSize)!;
        if (!ReferenceEquals(result, block)) EngineObject.DestroyImmediate(block);
        AvatarCropHelper.ApplyCircleMask(result);
        _onComplete?.Invoke(true, result);
        Hide();
    }

    /// <summary>
    /// The square of the photo's pixels under the frame, from the lower-left and upper-right world corners of both:
    /// rounded half to even and held inside the photo.
    /// </summary>
    internal static (int x, int y, int side) CropBlock(Vector3 frameMin, Vector3 frameMax, Vector3 photoMin, Vector3 photoMax, int w, int h)
    {
        float pw = photoMax.X - photoMin.X, ph = photoMax.Y - photoMin.Y;
        int x = (int)Math.Round((frameMin.X - photoMin.X) / pw * w, MidpointRounding.ToEven);
        int y = (int)Math.Round((frameMin.Y - photoMin.Y) / ph * h, MidpointRounding.ToEven);
        int s = (int)Math.Round((frameMax.X - frameMin.X) / pw * w, MidpointRounding.ToEven);
        // A picture of a few pixels zoomed all the way in has less than one pixel under the frame: take one.
        s = Math.Max(s, 1);
        return (Math.Clamp(x, 0, w - s), Math.Clamp(y, 0, h - s), s);
    }

    public void OnCancel()
    {
        _onComplete?.Invoke(false, null);
        Hide();
    }

    /// <summary>Closes the view without calling back.</summary>
    public void Hide()
    {
        _isOpen = false;
        gameObject.SetActive(false);
    }
}
