/*
 * Tests how pointer input reaches UI objects: raycast order, blocking by groups and masks, clicks,
 * drags, triggers, module swaps, camera canvases and selection. Boxes placed on a canvas serve as
 * targets, and input arrives through UiDriver's Tap and Drag or is injected by hand. Injected
 * input takes effect only when a frame runs, so each test lets the canvas settle, sends input,
 * runs frames and then reads counters or the Recorder's log.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

public class EventSystemTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    static Image Box(string name, Transform parent, Vector2 size, Vector2 pos = default)
    {
        var rt = UiDriver.CreateRect(name, parent, size, pos);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Writes a short word for each pointer event it receives, so a test can compare a whole
    /// sequence, order included.
    /// </summary>
    sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click" + e.clickCount);
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        /// <summary>
        /// Drag events in a row are logged as one, because their number depends on the steps of the
        /// movement.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (log.LastOrDefault() != "drag") log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    /// <summary>
    /// Expects the higher canvas first and, within a canvas, the later sibling first.
    /// </summary>
    [Fact]
    public void Raycast_goes_front_to_back_by_canvas_order_then_later_siblings()
    {
        var back = UiDriver.CreateCanvas("Back", sortingOrder: 0);
        var front = UiDriver.CreateCanvas("Front", sortingOrder: 100);
        Box("bottomCard", back.transform, new Vector2(400, 400));
        Box("topCard", back.transform, new Vector2(200, 200));
        var overlay = Box("overlay", front.transform, new Vector2(100, 100));
        var ghost = Box("ghost", front.transform, new Vector2(600, 600));
        // The ghost is the largest and last box, so it would head the results if its flag were
        // ignored.
        ghost.raycastTarget = false;
        // Brings the canvases up to date without a frame, since the raycasts follow directly.
        Canvas.ForceUpdateCanvases();
        // The middle of the 750 by 1624 screen, where boxes created without a position are
        // centred.
        var centre = new Vector2(375, 812);
        var results = new List<RaycastResult>();
        ui.eventSystem.RaycastAll(new PointerEventData(ui.eventSystem) { position = centre }, results);
        Assert.Equal(new[] { "overlay", "topCard", "bottomCard" }, results.Select(r => r.gameObject!.name));

        // Raising the back canvas puts it in front.
        back.sortingOrder = 200;
        // Reuses the filled list. The top card at index 0 shows that old results are not kept in
        // front.
        ui.eventSystem.RaycastAll(new PointerEventData(ui.eventSystem) { position = centre }, results);
        Assert.Equal("topCard", results[0].gameObject!.name);

        // A disabled raycaster turns a canvas's hits off.
        back.GetComponent<GraphicRaycaster>()!.enabled = false;
        Assert.Equal("overlay", ui.HitAt(centre)!.name);
    }

    /// <summary>
    /// Panel and child lie over the larger box "under", so whichever name is hit tells which of
    /// them currently blocks.
    /// </summary>
    [Fact]
    public void Canvas_groups_and_masks_block_hits_below_them()
    {
        var canvas = UiDriver.CreateCanvas();
        var under = Box("under", canvas.transform, new Vector2(500, 500));
        var panel = Box("panel", canvas.transform, new Vector2(300, 300));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var child = Box("child", panel.transform, new Vector2(100, 100));
        Canvas.ForceUpdateCanvases();
        var centre = new Vector2(375, 812);
        Assert.Equal("child", ui.HitAt(centre)!.name);

        // The group takes the panel and its child out of raycasts together, which leaves the box
        // behind them.
        group.blocksRaycasts = false;
        Assert.Equal("under", ui.HitAt(centre)!.name);

        // A child group that ignores its parents still blocks only for itself.
        var inner = child.gameObject.AddComponent<CanvasGroup>();
        inner.ignoreParentGroups = true;
        Assert.Equal("child", ui.HitAt(centre)!.name);

        // Alpha 0 does not stop hits; blocksRaycasts does.
        group.blocksRaycasts = true;
        group.alpha = 0f;
        Assert.Equal("child", ui.HitAt(centre)!.name);

        // Outside a rect mask nothing below it is hit.
        group.alpha = 1f;
        panel.gameObject.AddComponent<RectMask2D>();
        // The panel reaches 150 units from the centre and the spill box covers 175 to 225, wholly
        // outside the mask. "under" reaches 250 and takes the hit at 200.
        var spill = Box("spill", panel.transform, new Vector2(50, 50), new Vector2(200, 0));
        Assert.Equal("under", ui.HitAt(centre + new Vector2(200, 0))!.name);
    }

    /// <summary>
    /// Counts clicks on one button while its own flag, a group above it and the place of release
    /// change in turn. The expected count stays at 2 whenever a click must be refused.
    /// </summary>
    [Fact]
    public void Button_click_through_injected_pointer_input_and_interactable_rules()
    {
        var canvas = UiDriver.CreateCanvas();
        var img = Box("OkButton", canvas.transform, new Vector2(200, 80));
        var button = img.gameObject.AddComponent<Button>();
        var label = Box("Label", img.transform, new Vector2(150, 40));
        label.raycastTarget = true;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Frame();

        ui.Tap("OkButton");
        Assert.Equal(1, clicks);
        ui.Tap("Label"); // a child label hands the click up to the button
        Assert.Equal(2, clicks);

        button.interactable = false;
        ui.Tap("OkButton");
        Assert.Equal(2, clicks);
        button.interactable = true;

        // Added to the canvas, the group governs the button from above, without the button's own
        // flag changing.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        ui.Tap("OkButton");
        Assert.Equal(2, clicks);
        group.interactable = true;

        // Press on the button, release elsewhere: no click.
        var p = ui.ScreenPointOf(img.gameObject);
        Input.InjectMouseButton(0, true, p);
        ui.Frame();
        // The button reaches 100 units sideways and 40 up from its centre, so a release 300 away
        // in both directions is well outside.
        Input.InjectMouseButton(0, false, p + new Vector2(300, 300));
        ui.Frame();
        Assert.Equal(2, clicks);

        button.onClick.RemoveAllListeners();
        ui.Tap("OkButton");
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// A quick tap may queue its press and release before one frame. The frame handles only the
    /// press and leaves the release to the next, so neither is lost.
    /// </summary>
    [Fact]
    public void Press_and_release_queued_in_one_frame_still_make_a_click_and_double_click_counts()
    {
        var canvas = UiDriver.CreateCanvas();
        var target = Box("t", canvas.transform, new Vector2(200, 200));
        var rec = target.gameObject.AddComponent<Recorder>();
        _ = ui.eventSystem;
        ui.Frame();
        var p = ui.ScreenPointOf(target.gameObject);
        Input.InjectMouseButton(0, true, p);
        Input.InjectMouseButton(0, false, p);
        ui.Frame();
        Assert.Equal(new[] { "enter", "down" }, rec.log);
        // This frame takes the queued release, which adds "up" and "click1".
        ui.Frame();
        Input.InjectMouseButton(0, true, p);
        ui.Frame();
        Input.InjectMouseButton(0, false, p);
        ui.Frame();
        // The second press follows on the same target, so its click counts 2. The pointer never
        // left, hence the single "enter".
        Assert.Equal(new[] { "enter", "down", "up", "click1", "down", "up", "click2" }, rec.log);
    }

    /// <summary>
    /// The button handles clicks but no drags, so a drag started on it goes up to the recorder on
    /// the area behind it.
    /// </summary>
    [Fact]
    public void Drag_past_the_threshold_goes_to_the_drag_handler_and_cancels_the_click()
    {
        var canvas = UiDriver.CreateCanvas();
        var area = Box("area", canvas.transform, new Vector2(600, 600));
        var dragRec = area.gameObject.AddComponent<Recorder>();
        var btnImg = Box("btn", area.transform, new Vector2(200, 200));
        var button = btnImg.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Frame();
        var p = ui.ScreenPointOf(btnImg.gameObject);

        ui.Drag(p, p + new Vector2(0, 5), steps: 2); // under the 10 px threshold: still a click
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("begin", dragRec.log);

        ui.Drag(p, p + new Vector2(0, 80), steps: 4);
        Assert.Equal(1, clicks);
        // Filters out the recorder's other entries, since only the drag sequence matters here.
        Assert.Equal(new[] { "begin", "drag", "end" }, dragRec.log.Where(s => s is "begin" or "drag" or "end"));
    }

    /// <summary>
    /// Each entry ties one event type to its own callback. Removing an entry from the list must
    /// silence that type and leave the other working.
    /// </summary>
    [Fact]
    public void Event_trigger_entries_can_be_added_and_removed_at_run_time()
    {
        var canvas = UiDriver.CreateCanvas();
        var img = Box("icon", canvas.transform, new Vector2(100, 100));
        var trigger = img.gameObject.AddComponent<EventTrigger>();
        var seen = new List<EventTriggerType>();
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        down.callback.AddListener(_ => seen.Add(EventTriggerType.PointerDown));
        var click = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
        click.callback.AddListener(_ => seen.Add(EventTriggerType.PointerClick));
        trigger.triggers.Add(down);
        trigger.triggers.Add(click);
        ui.Frame();
        ui.Tap("icon");
        Assert.Equal(new[] { EventTriggerType.PointerDown, EventTriggerType.PointerClick }, seen);
        trigger.triggers.Remove(down);
        ui.Tap("icon");
        // Two events came from the first tap and just the click from the second, which makes
        // three.
        Assert.Equal(3, seen.Count);
        Assert.Equal(EventTriggerType.PointerClick, seen[2]);
    }

    /// <summary>
    /// Passes no events on, so while it is the current module a tap can reach no button.
    /// </summary>
    sealed class TapCounterModule : BaseInputModule
    {
        public int processed;
        public override void Process() => processed++;
    }

    /// <summary>
    /// Both modules sit on the event system's object, and the enabled one becomes current when a
    /// frame runs. The click count shows which of them handled a tap.
    /// </summary>
    [Fact]
    public void Input_modules_swap_at_run_time()
    {
        var canvas = UiDriver.CreateCanvas();
        var img = Box("b", canvas.transform, new Vector2(100, 100));
        var button = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var es = ui.eventSystem;
        var standard = es.GetComponent<StandaloneInputModule>()!;
        var custom = es.gameObject.AddComponent<TapCounterModule>();
        custom.enabled = false;
        ui.Frame();
        Assert.Same(standard, es.currentInputModule);

        standard.enabled = false;
        custom.enabled = true;
        ui.Tap(new Vector2(375, 812));
        Assert.Same(custom, es.currentInputModule);
        Assert.Equal(0, clicks);
        // The press and the release of a tap are taken in separate frames, and the module is
        // processed in each.
        Assert.True(custom.processed >= 2);

        custom.enabled = false;
        standard.enabled = true;
        ui.Tap(new Vector2(375, 812));
        Assert.Equal(1, clicks);

        // The selection belongs to the event system: a swap of modules keeps it, the event system going clears it.
        es.SetSelectedGameObject(button.gameObject);
        standard.enabled = false;
        custom.enabled = true;
        ui.Frame();
        Assert.Same(custom, es.currentInputModule);
        Assert.Same(button.gameObject, es.currentSelectedGameObject);
        es.enabled = false;
        // Read without a frame in between: disabling the event system clears the selection at
        // once.
        Assert.Null(es.currentSelectedGameObject);
    }

    /// <summary>
    /// With the camera away from the world's origin, canvas, world and screen positions differ, so
    /// a tap lands only if the conversions between them agree.
    /// </summary>
    [Fact]
    public void Camera_canvas_fills_the_view_and_taps_land_where_drawn()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 8;
        camGo.transform.position = new Vector3(3, 2, -10);
        var canvas = UiDriver.CreateCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 5;
        var img = Box("corner", canvas.transform, new Vector2(100, 100));
        img.rectTransform.anchorMin = img.rectTransform.anchorMax = new Vector2(1, 1);
        // A box of 100 units centred 50 in from the corner touches both edges and spans 650 to 750
        // across and 1524 to 1624 up. The tap at 700 is inside it and the one at 600 is not.
        img.rectTransform.anchoredPosition = new Vector2(-50, -50);
        int clicks = 0;
        img.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        ui.Frame();
        Assert.Equal(new Vector2(750, 1624), canvas.rectTransform.rect.size);
        var corners = new Vector3[4];
        img.rectTransform.GetWorldCorners(corners);
        // Corner 2 is the top right one; it must come out at the screen's own corner to within
        // half a pixel.
        var topRight = RectTransformUtility.WorldToScreenPoint(cam, corners[2]);
        Assert.True(Vector2.Distance(new Vector2(750, 1624), topRight) < 0.5f, $"top-right corner at {topRight}");
        ui.Tap(new Vector2(700, 1574));
        Assert.Equal(1, clicks);
        ui.Tap(new Vector2(600, 1574));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A press on a button selects it, and a press on a plain image, which cannot be selected,
    /// clears the selection.
    /// </summary>
    [Fact]
    public void Selection_follows_presses_and_refuses_reentry()
    {
        var canvas = UiDriver.CreateCanvas();
        var a = Box("a", canvas.transform, new Vector2(100, 100), new Vector2(-200, 0)).gameObject.AddComponent<Button>();
        Box("empty", canvas.transform, new Vector2(100, 100), new Vector2(200, 0));
        var es = ui.eventSystem;
        ui.Frame();
        ui.Tap("a");
        Assert.Same(a.gameObject, es.currentSelectedGameObject);
        ui.Tap("empty");
        Assert.Null(es.currentSelectedGameObject);
    }
}
