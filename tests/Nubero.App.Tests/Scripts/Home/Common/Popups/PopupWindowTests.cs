/*
 * Follows popup requests from the call, through taps, to the callback, on two routes. With no
 * framework view open, PopupWindowService shows a PopupWindowView placed on a scene canvas; with
 * one open, a confirm goes to CommonConfirmPopupUI through the UI service. On both, an answer is
 * reported after the popup has closed, and a request that is replaced or closed first reports
 * nothing. Each test builds its own UIWorld and moves time by hand, so an animation progresses
 * only when the test advances the frames.
 */
using Nubero.App.Tests.UIFramework;
using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.Home.Common.Popups;

public class PopupWindowTests
{
    /// <summary>
    /// Searches the button's children for its text; a button without one makes the test throw.
    /// </summary>
    static string Label(UIWorld w, string button) => w.ui.Find(button).GetComponentInChildren<RichText>(true)!.text;

    [Fact]
    public void Confirm_calls_back_only_after_the_hide_animation_and_once_on_a_double_tap()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        int confirmed = 0, cancelled = 0;
        PopupWindowService.ShowConfirm("退出专注", "确定要结束本次专注吗？", () => confirmed++, () => cancelled++);
        w.ui.Advance(0.3f);
        Assert.True(PopupWindowView.IsAnyVisible);

        // The point is taken before the first tap, so the second tap hits the same spot even if
        // the hide animation has begun to move or scale the button.
        var at = w.ui.ScreenPointOf(w.ui.Find("ConfiromBTN"));
        w.ui.Tap("ConfiromBTN");
        w.ui.Tap(at); // ignored: the popup is closing
        // Still zero right after the taps: the callback waits for the hide, which the next 0.2 s
        // completes.
        Assert.Equal(0, confirmed);
        w.ui.Advance(0.2f);
        Assert.Equal((1, 0), (confirmed, cancelled));
        Assert.False(PopupWindowView.IsAnyVisible);
        Assert.Null(PopupWindowView.VisibleRoot);
    }

    [Fact]
    public void Show_while_closing_stops_the_hide_and_a_replaced_or_vanished_request_runs_no_callback()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var log = new List<string>();
        PopupWindowService.ShowConfirm("一", "第一个", () => log.Add("confirm1"), () => log.Add("cancel1"));
        w.ui.Advance(0.3f);
        w.ui.Tap("CancelBTN");
        var view = PopupWindowService.GetOrCreateView()!;
        Assert.True(view.IsClosing);
        // Sent in the middle of the hide that the cancel tap started. The same view is taken over,
        // so cancel1 must be dropped although the user did tap cancel.
        PopupWindowService.ShowConfirm("二", "第二个", () => log.Add("confirm2"), () => log.Add("cancel2"));
        Assert.False(view.IsClosing);
        Assert.Equal("第二个", w.ui.Get<RichText>("Content_Rtx").text);
        w.ui.Advance(0.5f);
        Assert.Empty(log); // the hide was stopped: the earlier callback never runs
        Assert.True(PopupWindowView.IsAnyVisible);
        // Full alpha shows that the new show ran to its end and was not left half faded by the
        // stopped hide.
        Assert.Equal(1f, view.canvasGroup!.alpha);

        // Replaces a popup that is fully open, not closing, and changes the layout from two
        // buttons to one.
        PopupWindowService.ShowSingle("三", "第三个", () => log.Add("ok3"));
        Assert.Empty(log); // replaced before any answer: nothing runs
        Assert.True(w.ui.IsActive("SingleConfirmBTN"));
        Assert.False(w.ui.IsActive("ConfiromBTN"));

        // Goes back to two buttons, which must reappear with their default labels; a null cancel
        // callback is accepted.
        PopupWindowService.ShowConfirm("四", "第四个", () => log.Add("confirm4"), null);
        Assert.True(w.ui.IsActive("ConfiromBTN") && w.ui.IsActive("CancelBTN"));
        Assert.False(w.ui.IsActive("SingleConfirmBTN"));
        Assert.Equal(("确定", "取消"), (Label(w, "ConfiromBTN"), Label(w, "CancelBTN")));

        // Deactivated by anything during the hide: the hide stops and its callback never runs.
        w.ui.Advance(0.3f);
        w.ui.Tap("ConfiromBTN");
        // Confirm has been tapped but its hide hasn't finished, so confirm4 is still pending and
        // must be lost with it.
        view.gameObject.SetActive(false);
        Assert.False(view.IsClosing);
        Assert.False(PopupWindowView.IsAnyVisible);
        w.ui.Advance(0.5f);
        Assert.Empty(log);
    }

    [Fact]
    public void The_back_key_passes_the_popup_by_and_reaches_the_panel_under_it()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var back = new GameObject("BackController").AddComponent<EdgeSwipeBackController>();
        var panel = new HomeBackProbe();
        // The probe counts the back presses that reach it, standing in for a panel opened below
        // the popup.
        back.Register(panel);
        var log = new List<string>();
        PopupWindowService.ShowConfirm("退出专注", "确定要结束本次专注吗？", () => log.Add("confirm"), () => log.Add("cancel"));
        w.ui.Advance(0.3f);
        w.ui.PressKey(KeyCode.Escape);
        w.ui.Advance(0.3f);
        Assert.Empty(log);
        // One press gives exactly one back on the panel, while the popup stays open and
        // unanswered.
        Assert.Equal(1, panel.backs);
        Assert.True(PopupWindowView.IsAnyVisible);
    }

    [Fact]
    public void Custom_labels_apply_to_one_request_and_the_defaults_come_back()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        // Labels have to be set again on every show: the custom "好的" below must give way to "我知道了"
        // when the next request names no label.
        PopupWindowService.ShowConfirm("删除", "删除后无法恢复", null, null, "删除", "再想想");
        Assert.Equal(("删除", "再想想"), (Label(w, "ConfiromBTN"), Label(w, "CancelBTN")));
        PopupWindowService.ShowSingle("提示", "已保存", null, "好的");
        Assert.Equal("好的", Label(w, "SingleConfirmBTN"));
        PopupWindowService.ShowSingle("提示", "已保存");
        Assert.Equal("我知道了", Label(w, "SingleConfirmBTN"));
    }

    [Fact]
    public void Only_the_content_scales_and_zero_settings_are_honoured()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var view = PopupWindowService.GetOrCreateView()!;
        view.popupContentRoot = null; // fall back to every direct child but masks
        // Adds a second mask beside DimMask. Both are direct children, so the fallback would scale
        // them too if it didn't leave masks out.
        var extra = UIStyle.Rect("LayerMask", view.transform, new Vector2(10, 10));
        view.startScale = 0f;
        view.ShowSingle("标题", "内容", null);
        // Read before any time passes. A start scale of 0 becomes 0.01, not the full size or an
        // unset default.
        Assert.Equal(0.01f, w.ui.Find("PopupContentRoot").transform.localScale.X, 4);
        Assert.Equal(1f, w.ui.Find("DimMask").transform.localScale.X);
        Assert.Equal(1f, extra.localScale.X);

        // With no duration the end state must be there when the call returns, as no frame is
        // advanced before the checks.
        view.showDuration = 0f;
        view.ShowSingle("标题", "内容", null);
        Assert.Equal(1f, view.canvasGroup!.alpha);
        Assert.Equal(1f, w.ui.Find("PopupContentRoot").transform.localScale.X);
    }

    [Fact]
    public void Without_a_popup_template_the_request_is_logged_and_dropped_without_a_callback()
    {
        using var w = new UIWorld();
        // No canvas in the scene: nowhere to put the popup.
        CommonUITemplates.Register();
        bool cancelled = false, acknowledged = false;
        PopupWindowService.ShowConfirm("标题", "内容", null, () => cancelled = true);
        PopupWindowService.ShowSingle("标题", "内容", () => acknowledged = true);
        // The two-button and one-button requests log different messages, so both are checked.
        Assert.True(w.Logged("[PopupWindow] 未找到 PopupWindow 预制体，无法显示双按钮弹窗。", LogType.Error));
        Assert.True(w.Logged("[PopupWindow] 未找到 PopupWindow 预制体，无法显示单按钮弹窗。", LogType.Error));
        Assert.False(cancelled || acknowledged);
    }

    [Fact]
    public void Without_a_scene_canvas_the_popup_is_made_under_the_first_root_canvas_there_is()
    {
        using var w = new UIWorld();
        CommonUITemplates.Register();
        // Reading the service here gives the scene the framework's root, the canvas the popup then
        // has to be parented to. The test above doesn't touch it and finds no canvas.
        var root = w.Service.Root;
        PopupWindowService.ShowSingle("提示", "内容");
        var view = Assert.Single(EngineObject.FindObjectsOfType<PopupWindowView>(true));
        Assert.Same(root.transform, view.transform.parent);
        Assert.True(PopupWindowView.IsAnyVisible);
    }

    [Fact]
    public void With_a_framework_view_open_confirms_use_the_common_view_which_closes_before_calling_back()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        // Any open framework view is enough to change the route, so a bare probe page serves.
        ProbeView.Register("AnyPage", UILayer.Page);
        var svc = w.Service;
        w.Wait(svc.OpenAsync("AnyPage"));
        bool? openAtCallback = null;
        int confirmed = 0;
        // openAtCallback stays null if the callback never runs, and Assert.False rejects null, so
        // the later check proves both that it ran and that the view was closed by then.
        PopupWindowService.ShowConfirm("换装", "确定换上这套衣服吗？", () => { confirmed++; openAtCallback = svc.IsOpen(CommonConfirmPopupUI.UIName); });
        Assert.True(w.ui.RunUntil(() => svc.IsOpen(CommonConfirmPopupUI.UIName), 10));
        // No old-style popup may appear on the home canvas as well, or the user would see two.
        Assert.Null(EngineObject.FindObjectsOfType<PopupWindowView>(true).FirstOrDefault(v => v.transform.parent?.name == "HomeCanvas"));
        Assert.True(svc.Root.IsInputBlocked);
        w.ui.Advance(0.3f);

        var button = w.ui.Find("ConfiromBTN");
        w.ui.Tap(button);
        w.ui.Tap(w.ui.ScreenPointOf(button)); // lands on the closing popup: nothing
        Assert.Equal(0, confirmed);
        w.ui.Advance(0.3f);
        Assert.Equal(1, confirmed);
        Assert.False(openAtCallback);
        // Input was blocked while the confirm was open; it has to be released with it, or the page
        // below would stay dead.
        Assert.False(svc.Root.IsInputBlocked);
    }

    [Fact]
    public void The_confirm_view_closed_or_given_a_new_request_before_an_answer_calls_nothing()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        ProbeView.Register("AnyPage", UILayer.Page);
        var svc = w.Service;
        w.Wait(svc.OpenAsync("AnyPage"));
        var log = new List<string>();
        PopupWindowService.ShowConfirm("一", "第一个", () => log.Add("confirm1"), () => log.Add("cancel1"));
        Assert.True(w.ui.RunUntil(() => svc.IsOpen(CommonConfirmPopupUI.UIName), 10));
        // The confirm view is already open, so this request replaces the content in place and the
        // first one ends without an answer.
        PopupWindowService.ShowConfirm("二", "第二个", () => log.Add("confirm2"), () => log.Add("cancel2"));
        w.ui.Advance(0.3f);
        Assert.Empty(log);
        Assert.Equal("第二个", w.ui.Get<RichText>("Content_Rtx").text);

        // Closing through the service is not an answer, so neither confirm2 nor cancel2 may run.
        svc.Close(CommonConfirmPopupUI.UIName);
        w.ui.Advance(0.5f);
        Assert.Empty(log);

        // A fresh request after that close must work normally and report its own cancel, with
        // nothing left over from the earlier two.
        PopupWindowService.ShowConfirm("三", "第三个", () => log.Add("confirm3"), () => log.Add("cancel3"));
        Assert.True(w.ui.RunUntil(() => svc.IsOpen(CommonConfirmPopupUI.UIName), 10));
        w.ui.Advance(0.3f);
        w.ui.Tap("CancelBTN");
        w.ui.Advance(0.3f);
        Assert.Equal(new[] { "cancel3" }, log);
    }

    [Fact]
    public void A_confirm_whose_framework_view_cannot_open_is_logged_once_and_calls_nothing()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        // This template lacks the view component the service needs, so the opening fails.
        Resources.RegisterTemplate("UI/" + CommonConfirmPopupUI.UIName, () => new GameObject("Wrong", typeof(RectTransform)));
        var exceptions = 0;
        Debug.logMessageReceived += (m, s, t) => { if (t == LogType.Exception) exceptions++; };
        bool cancelled = false, confirmed = false;
        // Calls the common service directly, because no framework view is open to make
        // PopupWindowService choose it.
        CommonUIService.ShowConfirm("标题", "内容", () => confirmed = true, () => cancelled = true);
        w.ui.Frame(3);
        // One failed opening gives one logged exception; it must not be swallowed or reported
        // twice.
        Assert.Equal(1, exceptions);
        Assert.False(cancelled || confirmed);

        // A template whose view was given no popup window (one lying among its children is not looked for):
        // the view logs and closes itself; no callback runs.
        Resources.RegisterTemplate("UI/" + CommonConfirmPopupUI.UIName, () =>
        {
            var go = new GameObject(CommonConfirmPopupUI.UIName, typeof(RectTransform), typeof(CanvasGroup));
            go.AddComponent<CommonConfirmPopupUI>().layer = UILayer.Popup;
            PopupWindowTemplate.Build("PopupWindow", (RectTransform)go.transform, false);
            return go;
        });
        cancelled = false;
        CommonUIService.ShowConfirm("标题", "内容", () => confirmed = true, () => cancelled = true);
        w.ui.Advance(0.5f);
        Assert.True(w.Logged("[CommonConfirmPopupUI] PopupWindowView reference is not configured.", LogType.Error));
        Assert.False(w.Service.IsOpen(CommonConfirmPopupUI.UIName));
        Assert.False(cancelled || confirmed);
        // Template registration is static, so the normal templates are put back over the broken
        // one.
        CommonUITemplates.Register();
    }
}
