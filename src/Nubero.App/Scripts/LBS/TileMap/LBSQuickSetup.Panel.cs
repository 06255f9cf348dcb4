/*
 * Lays out the panel along the top edge of the map and hands its parts to their users: the three
 * labels go to the manager, which updates their text, and three of the four buttons go to the
 * controller. SetupLBSMap calls BuildTopPanel last, when manager and controller both exist. Line
 * and MapButton make the single labels and buttons.
 */
using Nubero.Engine.UI;
using Nubero.UI;

/// <summary>The builder's top panel: status, coordinates and zoom in white on a dark band, and the row of blue map buttons.</summary>
public partial class LBSQuickSetup
{
    void BuildTopPanel(LBSMapManager manager, MapInteractionController controller)
    {
        var panel = transform.Find("UIPanel") as RectTransform ?? UIStyle.Rect("UIPanel", transform, Vector2.Zero);
        var band = panel.GetComponent<Image>() ?? panel.gameObject.AddComponent<Image>();
        band.color = new Color(0f, 0f, 0f, 0.7f);
        // Anchoring to both top corners makes the width follow the parent, so sizeDelta adds 0 to
        // the width and sets a fixed height of 200.
        panel.anchorMin = new Vector2(0f, 1f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.pivot = new Vector2(0.5f, 1f);
        panel.anchoredPosition = Vector2.Zero;
        panel.sizeDelta = new Vector2(0f, 200f);

        // Measured down from the top, the labels take 10 to 40, 50 to 100 and 110 to 140. The
        // button row, 40 high and 10 above the bottom, takes 150 to 190, so a taller label needs
        // the others moved.
        manager.statusText = Line("StatusText", panel, "正在初始化GPS...", -10f, 30f, 14f, TextAlignmentOptions.Center);
        manager.coordinateText = Line("CoordinateText", panel, "纬度: --\n经度: --", -50f, 50f, 12f, TextAlignmentOptions.MidlineLeft);
        manager.zoomLevelText = Line("ZoomLevelText", panel, "缩放级别: " + initialZoomLevel, -110f, 30f, 12f, TextAlignmentOptions.Center);

        var row = UIStyle.Rect("Buttons", panel, Vector2.Zero);
        row.anchorMin = new Vector2(0f, 0f);
        row.anchorMax = new Vector2(1f, 0f);
        row.pivot = new Vector2(0.5f, 0f);
        row.anchoredPosition = new Vector2(0f, 10f);
        // On a stretched width, -20 leaves a margin of 10 on each side.
        row.sizeDelta = new Vector2(-20f, 40f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10f;
        // The layout group sizes its children, so it overrides the 100 by 40 that MapButton asks
        // for.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = layout.childForceExpandHeight = true;

        // The controller's three buttons are bound by the controller (once each); the map-source button belongs to the manager.
        controller.zoomInButton = MapButton("ZoomInButton", row, "+");
        controller.zoomOutButton = MapButton("ZoomOutButton", row, "-");
        controller.recenterButton = MapButton("RecenterButton", row, "定位");
        // Has to follow the three assignments above, since it binds the buttons the controller
        // holds at this moment.
        controller.BindButtons();
        var switchButton = MapButton("SwitchMapButton", row, "切换地图");
        switchButton.onClick.RemoveListener(manager.SwitchMapSource);
        switchButton.onClick.AddListener(manager.SwitchMapSource);
    }

    /// <summary>
    /// The y value is the offset of the label's top edge from the panel's top, negative going down.
    /// </summary>
    static RichText Line(string name, RectTransform panel, string text, float y, float height, float size, TextAlignmentOptions align)
    {
        var label = UIStyle.Label(name, panel, text, size, Color.white, Vector2.Zero, align);
        var rt = label.rectTransform;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, y);
        rt.sizeDelta = new Vector2(-20f, height);
        return label;
    }

    static Button MapButton(string name, RectTransform row, string caption)
    {
        var rt = UIStyle.Rect(name, row, new Vector2(100f, 40f));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0.2f, 0.5f, 1f, 1f);
        var button = rt.gameObject.AddComponent<Button>();
        // Names the image as the graphic on which the button shows its hover and press states.
        button.targetGraphic = image;
        var label = UIStyle.Label("Text", rt, caption, 14f, Color.white, Vector2.Zero);
        UIStyle.Stretch(label.rectTransform);
        return button;
    }
}
