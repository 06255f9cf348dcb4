/*
 * Builds and runs a corner label whose visibility follows the HTTP configuration. BuildTemplate
 * makes the object tree, the view keeps the label in place, and the nested presenter switches it
 * on and off. The view stays open even when the label is hidden, so a later change of base URL can
 * show it again.
 */
using Nubero.Engine.UI;

namespace Nubero.UI;

/// <summary>
/// A small mark in the lower-right corner of the safe area while the app talks to the internal server. A
/// non-blocking system view, so it never counts as a framework view in front.
/// </summary>
public sealed class TestServerWatermarkView : UIView
{
    public const string UIName = "TestServerWatermark";

    public Text? label;
    Rect previousSafeArea;
    Vector2 previousScreenSize;

    protected override UIPresenter CreatePresenter() => new WatermarkPresenter();

    public void SetVisible(bool visible)
    {
        if (label != null) label.gameObject.SetActive(visible);
    }

    protected override void OnOpen()
    {
        if (canvasGroup != null)
        {
            // The mark covers a stretched root, so it must let every tap through to the views
            // below.
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        if (label != null) label.raycastTarget = false;
        PlaceLabel();
    }

    protected override void LateUpdate() => PlaceLabel();

    /// <summary>
    /// Runs each frame but moves the label only when the safe area or screen size changed. The
    /// early return for a missing label or an empty screen stores nothing, so placement is tried
    /// again next frame.
    /// </summary>
    void PlaceLabel()
    {
        if (label == null || Screen.width <= 0 || Screen.height <= 0) return;
        var safe = Screen.safeArea;
        var size = new Vector2(Screen.width, Screen.height);
        if (safe == previousSafeArea && (size - previousScreenSize).LengthSquared() < 1e-10f) return;
        previousSafeArea = safe;
        previousScreenSize = size;
        // Anchors are fractions of the screen: on 1000 x 2000 with a safe area at (0, 60) sized
        // 1000 x 1880, the corner is (1, 0.03).
        var corner = new Vector2((safe.x + safe.width) / size.X, safe.y / size.Y);
        var rt = label.rectTransform;
        rt.anchorMin = corner;
        rt.anchorMax = corner;
        rt.anchoredPosition = new Vector2(-18f, 18f);
    }

    /// <summary>Shows the mark exactly while the internal server is in use.</summary>
    public sealed class WatermarkPresenter : UIPresenter
    {
        TestServerWatermarkView? view;

        public override void OnInitialize() => view = View as TestServerWatermarkView;

        public override void OnOpen(IUIArgs args)
        {
            // Opening an already open view runs this again without a close; removing first keeps a
            // single subscription.
            HttpConfig.BaseUrlChanged -= Refresh;
            HttpConfig.BaseUrlChanged += Refresh;
            Refresh();
        }

        public override void OnClose() => HttpConfig.BaseUrlChanged -= Refresh;

        public override void Dispose() => HttpConfig.BaseUrlChanged -= Refresh;

        void Refresh()
        {
            if (view != null) view.SetVisible(HttpConfig.IsInternalEnvironment);
        }
    }

    internal static GameObject BuildTemplate()
    {
        // The root must carry UIName, since UIService rejects a view whose object name differs
        // from the requested one.
        var root = UIStyle.Stretched(UIName, null);
        root.gameObject.AddComponent<CanvasGroup>();
        var view = root.gameObject.AddComponent<TestServerWatermarkView>();
        view.layer = UILayer.System;
        view.blocksInput = false;
        view.transitionType = UITransitionType.None;
        var rt = UIStyle.Rect("Label", root, new Vector2(260f, 40f));
        // With the pivot at the lower-right, the offset in PlaceLabel is the gap from the safe
        // corner.
        rt.pivot = new Vector2(1f, 0f);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "内网测试服";
        text.fontSize = 24;
        text.alignment = TextAnchor.LowerRight;
        text.color = UIStyle.Hex(0xC7382F, 0.55f);
        text.raycastTarget = false;
        view.label = text;
        return root.gameObject;
    }
}
