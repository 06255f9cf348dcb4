namespace Nubero.Engine.UI;

/// <summary>
/// Pointer hits for the canvas on its object. Canvases receive hits even without one; adding one and
/// disabling it (or <see cref="blockingObjects"/> set to block all) turns hits off for that canvas.
/// </summary>
[RequireComponent(typeof(Canvas))]
[DisallowMultipleComponent]
public class GraphicRaycaster : BaseRaycaster
{
    public enum BlockingObjects { None, TwoD, ThreeD, All }

    [SerializeField] bool ignoreReversed = true;
    [SerializeField] BlockingObjects blocking = BlockingObjects.None;

    public bool ignoreReversedGraphics { get => ignoreReversed; set { ignoreReversed = value; HitTestState.Changed(); } }
    public BlockingObjects blockingObjects { get => blocking; set { blocking = value; HitTestState.Changed(); } }

    public Canvas? canvas => GetComponent<Canvas>();

    public override Camera? eventCamera => canvas?.eventCamera;

    public override int sortOrderPriority => canvas is { renderMode: RenderMode.ScreenSpaceOverlay } c ? c.sortingOrder : int.MinValue;
    public override int renderOrderPriority => canvas is { renderMode: RenderMode.ScreenSpaceOverlay } c ? c.renderOrder : int.MinValue;

    /// <summary>Hits on this canvas alone, front first.</summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c == null || !isActiveAndEnabled) return;
        GraphicRaycast.RaycastCanvas(c, eventData.position, resultAppendList);
    }
}
