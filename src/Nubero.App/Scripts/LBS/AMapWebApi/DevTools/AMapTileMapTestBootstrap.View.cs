/*
 * Builds the static map view's objects in code and keeps its markers, popup and status line
 * current. BuildMap needs the canvas to be set first; it fills the picture, marker layer and
 * status fields, then has BuildCheckInPopup make the hidden popup. Once a picture has loaded,
 * RebuildCheckInMarkers replaces the markers using the centre and points held by the class, and
 * tapping a marker opens ShowCheckInPopup for its point. The static helpers for the canvas,
 * rectangles, layouts, text and buttons also serve AMapWebApiTestPanel, so a change to their
 * defaults alters that panel too.
 */
using Nubero.Engine.UI;

/// <summary>The static map view's UI, built in code: the picture, its markers, the status line and the check-in popup.</summary>
public partial class AMapTileMapTestBootstrap
{
    static readonly Color PopupButtonColor = new(0.13f, 0.44f, 0.86f, 1f);

    public RawImage? mapImage;
    public RectTransform? mapImageRect, markerContainer;
    public RichText? statusText;
    public GameObject? checkInPopup;
    public RichText? popupTitle, popupDescription;
    /// <summary>
    /// Awake sets this before it calls BuildMap, which uses it without a null check.
    /// </summary>
    Canvas? canvas;

    /// <summary>The scene's canvas with a pointer raycaster, made (1280 × 720, scaling with the screen) when missing.</summary>
    public static Canvas EnsureCanvas()
    {
        // A canvas already in the scene keeps its own render mode and scaling; it gains a
        // raycaster only if it has none, since taps and drags need one.
        var found = FindObjectOfType<Canvas>();
        if (found == null)
        {
            var go = new GameObject("Canvas", typeof(RectTransform));
            found = go.AddComponent<Canvas>();
            found.renderMode = RenderMode.ScreenSpaceOverlay;
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1280f, 720f);
        }
        if (found.GetComponent<GraphicRaycaster>() == null) found.gameObject.AddComponent<GraphicRaycaster>();
        return found;
    }

    /// <summary>The scene's event system with a standalone input module, made when missing.</summary>
    public static void EnsureEventSystem()
    {
        var es = FindObjectOfType<EventSystem>();
        if (es == null) es = new GameObject("EventSystem").AddComponent<EventSystem>();
        if (es.GetComponent<StandaloneInputModule>() == null) es.gameObject.AddComponent<StandaloneInputModule>();
    }

    void BuildMap()
    {
        var root = CreateRect("AMapOfficialStaticMap", canvas!.transform);
        root.gameObject.AddComponent<Image>().color = new Color(0.16f, 0.17f, 0.18f, 1f);
        mapImageRect = CreateRect("StaticMapImage", root);
        mapImage = mapImageRect.gameObject.AddComponent<RawImage>();
        mapImage.color = Color.white;
        var fitter = mapImageRect.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        // The cast avoids integer division: 1024 × 720 gives about 1.42, where whole numbers would
        // give 1. The lower bound of 1 keeps a zero height from dividing by zero.
        fitter.aspectRatio = imageSize.x / (float)Math.Max(1, imageSize.y);
        mapImageRect.gameObject.AddComponent<AMapStaticMapDragSurface>().owner = this;
        // The markers hang under the picture's own rectangle, so their layer takes the size the
        // fitter gives the picture and not that of the whole background.
        markerContainer = CreateRect("CheckInMarkers", mapImageRect);

        var status = CreateRect("StatusText", root);
        status.offsetMin = new Vector2(24f, 24f);
        // The right inset leaves room for the developer panel, which is 416 wide with a margin of
        // 24: its left edge lies 440 from the right, so 464 keeps a gap of 24.
        status.offsetMax = new Vector2(-464f, -24f);
        statusText = CreateText(status, "Fill AMap Web Service Key, then click Load Map.", 20f, TextAlignmentOptions.Center);
        BuildCheckInPopup(root);
    }

    void BuildCheckInPopup(RectTransform parent)
    {
        var popup = new GameObject("CheckInPopup", typeof(RectTransform));
        var rt = (RectTransform)popup.transform;
        rt.SetParent(parent, false);
        // The rows need 36 + 78 + 44 = 158, two gaps add 24 and the padding 36, so 218 of the 220
        // are used. Raise this height when adding a row.
        rt.sizeDelta = new Vector2(360f, 220f);
        popup.AddComponent<Image>().color = new Color(0.06f, 0.07f, 0.08f, 0.96f);
        AddLayout(popup, new RectOffset(20, 20, 18, 18), 12f);
        popupTitle = CreateText(Child("Title", rt, 36f), "打卡点", 24f, TextAlignmentOptions.Left, bold: true);
        popupDescription = CreateText(Child("Description", rt, 78f), "", 16f, TextAlignmentOptions.TopLeft);
        var buttons = Child("Buttons", rt, 44f);
        // The horizontal group added next expands its children in height and would pass that wish
        // on to the popup's layout; zero here holds the row at its 44.
        buttons.GetComponent<LayoutElement>()!.flexibleHeight = 0f;
        var row = buttons.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 12f;
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = true;
        CreatePopupButton(buttons, "开始打卡", () => Debug.Log("[AMapCheckIn] Start check-in: " + popupTitle?.text));
        CreatePopupButton(buttons, "关闭", HideCheckInPopup);
        popup.SetActive(false);
        checkInPopup = popup;
    }

    /// <summary>A child of a layout with its preferred height.</summary>
    public static RectTransform Child(string name, RectTransform parent, float height)
    {
        var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        // With false the rectangle keeps its local values under the new parent, so it is laid out
        // in the parent's space and scale.
        rt.SetParent(parent, false);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return rt;
    }

    /// <summary>A child stretched over its parent.</summary>
    public static RectTransform CreateRect(string name, Transform parent)
    {
        var rt = new GameObject(name, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With the anchors on the parent's corners, the offsets are the distances from its edges;
        // callers set them afterwards to inset the child.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>White text on the given rectangle; taps go through it.</summary>
    public static RichText CreateText(RectTransform rt, string text, float size, TextAlignmentOptions align, bool bold = false)
    {
        var label = rt.gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = align;
        label.fontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Controls the children's height but does not force them to expand, so each row gets its
    /// LayoutElement's preferred height, and spare height goes to rows with a flexible height.
    /// </summary>
    public static VerticalLayoutGroup AddLayout(GameObject go, RectOffset padding, float spacing)
    {
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.padding = padding;
        layout.spacing = spacing;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        return layout;
    }

    /// <summary>A blue button named after its label, with the label stretched over it.</summary>
    public static Button CreatePopupButton(RectTransform parent, string label, Action onClick)
    {
        var rt = new GameObject(label, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(parent, false);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = PopupButtonColor;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => onClick());
        CreateText(CreateRect("Label", rt), label, 16f, TextAlignmentOptions.Center, bold: true);
        return button;
    }

    void RebuildCheckInMarkers()
    {
        if (markerContainer == null) return;
        // Counting down keeps the remaining indexes right whether or not a destroyed child leaves
        // the list at once. The old markers go even when the centre below can't be parsed.
        for (int i = markerContainer.childCount - 1; i >= 0; i--) Destroy(markerContainer.GetChild(i).gameObject);
        if (!TryParseLocation(currentCenterLocation, out double clng, out double clat)) return;
        // The fitter sets the picture's size during layout, so layout is forced before the size is
        // read; otherwise the markers could be placed for a stale size.
        Canvas.ForceUpdateCanvases();
        var displayed = DisplayedSize();
        foreach (var point in currentPoints)
            if (TryParseLocation(point.location, out double lng, out double lat))
                CreateCheckInMarker(point, LatLonToStaticMapPosition(lat, lng, clat, clng, displayed));
    }

    void CreateCheckInMarker(CheckInPoint point, Vector2 position)
    {
        var rt = new GameObject("CheckInMarker_" + point.title, typeof(RectTransform)).GetComponent<RectTransform>()!;
        rt.SetParent(markerContainer, false);
        // Anchors and pivot sit in the middle because the position passed in is measured from the
        // picture's centre.
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(44f, 44f);
        rt.anchoredPosition = position;
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0.95f, 0.18f, 0.12f, 0.95f);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The handler captures this call's own point, so each marker opens its own text even after
        // currentPoints has been refilled.
        button.onClick.AddListener(() => ShowCheckInPopup(point));
        CreateText(CreateRect("Label", rt), "!", 24f, TextAlignmentOptions.Center);
    }

    public void ShowCheckInPopup(CheckInPoint point)
    {
        if (checkInPopup == null) return;
        if (popupTitle != null) popupTitle.text = point.title;
        if (popupDescription != null) popupDescription.text = point.description + "\n" + point.location;
        checkInPopup.SetActive(true);
        // Later siblings are drawn on top, so this lifts the popup over the picture and the status
        // text.
        checkInPopup.transform.SetAsLastSibling();
    }

    public void HideCheckInPopup()
    {
        if (checkInPopup != null) checkInPopup.SetActive(false);
    }

    /// <summary>
    /// An empty message hides the label altogether, which is how a finished load uncovers the
    /// picture.
    /// </summary>
    void SetStatus(string message)
    {
        if (statusText == null) return;
        statusText.text = message;
        statusText.gameObject.SetActive(!string.IsNullOrEmpty(message));
    }
}
