/*
 * Collects the outside-click handlers once in Awake, then compares the mouse position with a list
 * of rectangles in every Update. Inside any rectangle the handlers are switched off, and on
 * leaving they are switched on once, with _holdsOff carrying that state between frames. Handlers
 * created after Awake are not in the list.
 */
using Nubero.Engine.UI;

/// <summary>Switches the home screen's outside-click handlers off while the pointer is over the speech bubble.</summary>
public class OutsideClickAutoDisabler : MonoBehaviour
{
    const string Tag = "[OutsideDisabler] ";
    static readonly string[] DefaultAreaPaths = ["Canvas/root/content/deruza/speechBubble", "Canvas/root/content/deruza/speechBubble/Scroll View/Viewport"];

    public List<RectTransform> ignoreAreas = new();
    public bool verbose;

    Type? _handlerType;
    List<Component> _handlers = new();
    Canvas? _canvas;
    // The handlers go back on only when this guard switched them off, so that it never undoes the typing guard.
    bool _holdsOff;

    protected override void Awake()
    {
        _canvas = GetComponentInParent<Canvas>();
        _handlerType = TypingGuardLookup.FindType(TypingGuardLookup.OutsideClickHandlerName);
        _handlers = TypingGuardLookup.CollectHandlers(_handlerType);
        if (verbose) Debug.Log(Tag + string.Format("Found handlers: {0}", _handlers.Count));
        // Areas assigned beforehand replace the default paths rather than add to them.
        if (ignoreAreas.Count > 0) return;
        foreach (var path in DefaultAreaPaths)
        {
            var go = GameObject.Find(path);
            if (go != null && go.activeInHierarchy && go.transform is RectTransform rt && !ignoreAreas.Contains(rt)) ignoreAreas.Add(rt);
        }
    }

    protected override void Update()
    {
        if (_handlerType == null || _handlers.Count == 0 || ignoreAreas.Count == 0) return;
        var point = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var cam = _canvas != null ? _canvas.worldCamera : null;
        bool over = ignoreAreas.Any(a => a != null && RectTransformUtility.RectangleContainsScreenPoint(a, point, cam));
        // Outside with nothing held, the handlers are left alone, since
        // TypingAwareOutsideClickBlocker may have them off.
        if (!over && !_holdsOff) return;
        // Runs on each frame inside an area, so a handler enabled elsewhere meanwhile is switched
        // off again.
        TypingGuardLookup.SetHandlersEnabled(_handlers, !over, verbose, Tag);
        _holdsOff = over;
    }

    protected override void OnDestroy() => TypingGuardLookup.SetHandlersEnabled(_handlers, true, verbose, Tag);
}
