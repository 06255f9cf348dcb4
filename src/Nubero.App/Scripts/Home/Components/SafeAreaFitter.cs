using Nubero.Engine.UI;

/// <summary>Stretches a UI rectangle over the screen's safe area and follows changes of it.</summary>
public class SafeAreaFitter : MonoBehaviour
{
    public RectTransform? target;
    public bool apply = true;

    Rect _lastSafeArea;
    Vector2Int _lastScreenSize;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (!apply) return;
        if (Screen.safeArea != _lastSafeArea || new Vector2Int(Screen.width, Screen.height) != _lastScreenSize) Apply();
    }

    /// <summary>Editor reset: fit the object's own rectangle.</summary>
    public void Reset() => target = transform as RectTransform;

    public void Apply()
    {
        if (target == null) target = (RectTransform)transform;
        var safe = Screen.safeArea;
        var size = ReferencePixelSize();
        // A canvas not yet laid out has no size: dividing by zero would leave the rectangle's offsets NaN for good.
        float w = Math.Max(size.X, 1f), h = Math.Max(size.Y, 1f);
        target.anchorMin = new Vector2(safe.x / w, safe.y / h);
        target.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
        target.offsetMin = Vector2.Zero;
        target.offsetMax = Vector2.Zero;
        _lastSafeArea = safe;
        _lastScreenSize = new Vector2Int(Screen.width, Screen.height);
    }

    Vector2 ReferencePixelSize()
    {
        var canvas = target!.GetComponentInParent<Canvas>();
        if (canvas == null) return new Vector2(Screen.width, Screen.height);
        var r = canvas.rectTransform.rect;
        return new Vector2(r.width, r.height) * canvas.scaleFactor;
    }
}
