namespace Nubero.Engine.UI;

/// <summary>
/// Clips the children to the shape of the graphic on this object (its alpha where it has a sprite,
/// its rounded rect otherwise). With <see cref="showMaskGraphic"/> off the graphic itself is not drawn.
/// </summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public class Mask : MonoBehaviour, ICanvasRaycastFilter
{
    [SerializeField] bool showGraphic = true;
    Graphic? graphicCache;

    public bool showMaskGraphic { get => showGraphic; set => showGraphic = value; }

    public RectTransform rectTransform => (RectTransform)transform;

    public Graphic? graphic => graphicCache != null && !graphicCache.destroyed ? graphicCache : graphicCache = GetComponent<Graphic>();

    public virtual bool MaskEnabled() => isActiveAndEnabled && graphic != null;

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
