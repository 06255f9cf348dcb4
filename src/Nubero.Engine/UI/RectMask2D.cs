namespace Nubero.Engine.UI;

/// <summary>Clips the children to this rect (less <see cref="padding"/>), and stops pointer hits outside it.</summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public class RectMask2D : MonoBehaviour, ICanvasRaycastFilter
{
    [SerializeField] Vector4 paddingValue;
    [SerializeField] Vector2Int softnessValue;

    /// <summary>Insets: left, bottom, right, top.</summary>
    public Vector4 padding { get => paddingValue; set { paddingValue = value; HitTestState.Changed(); } }

    /// <summary>Kept for app code; edges are clipped hard.</summary>
    public Vector2Int softness { get => softnessValue; set => softnessValue = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The clip rectangle in this object's rect space.</summary>
    public Rect clipRect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + paddingValue.X, r.yMin + paddingValue.Y, r.xMax - paddingValue.Z, r.yMax - paddingValue.W);
        }
    }

    /// <summary>The clip rectangle in canvas space (the parent canvas's root rect transform).</summary>
    public Rect canvasRect
    {
        get
        {
            var c = GetComponentInParent<Canvas>();
            if (c == null) return clipRect;
            var corners = new Vector3[4];
            rectTransform.GetWorldCorners(corners);
            var inv = c.transform.worldToLocalMatrix;
            var a = Vector3.Transform(corners[0], inv);
            var b = Vector3.Transform(corners[2], inv);
            return Rect.MinMaxRect(Math.Min(a.X, b.X) + paddingValue.X, Math.Min(a.Y, b.Y) + paddingValue.Y, Math.Max(a.X, b.X) - paddingValue.Z, Math.Max(a.Y, b.Y) - paddingValue.W);
        }
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera, paddingValue);
}
