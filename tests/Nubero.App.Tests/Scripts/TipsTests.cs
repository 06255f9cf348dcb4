/*
 * Checks how short messages reach the screen and leave it again, driving a simulated clock through
 * UIWorld. TipsManager.Show uses the tip item in the home canvas until a blocking framework view
 * is in front, then the message goes to CommonTipsUI, which opens asynchronously and closes on a
 * timer. Most tests build HomeStage first, because the home canvas holds that tip item. The toast
 * is a separate component with its own rise and fade, built by hand in the last test.
 */
using Nubero.App.Tests.UIFramework;
using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts;

public class TipsTests
{
    /// <summary>
    /// Looked up by its full path, since CommonTipsUI holds a CommonTipItem of its own.
    /// </summary>
    static CanvasGroup LegacyTip(UIWorld w) => w.ui.Find("HomeCanvas/TipsManager/CommonTipItem").GetComponent<CanvasGroup>()!;

    [Fact]
    public void A_second_legacy_tip_replaces_the_text_and_restarts_the_full_fade()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        var tip = LegacyTip(w);
        Assert.False(tip.gameObject.activeSelf); // hidden at scene start

        TipsManager.Show("第一条");
        w.ui.Advance(1.2f);
        TipsManager.Show("第二条", 300f);
        Assert.Equal("第二条", w.ui.Get<RichText>("Tip_Rtx").text);
        // A replaced tip starts again from fully transparent, even though the first one was
        // already showing.
        Assert.Equal(0f, tip.alpha);
        // The second tip is now 1.45 s old and the first would be 2.65 s. The next step takes the
        // second to 1.75 s, so a tip must end between 1.45 and 1.75 s after its own Show.
        w.ui.Advance(1.45f);
        Assert.True(tip.gameObject.activeSelf); // the earlier sequence would have ended by now
        w.ui.Advance(0.3f);
        Assert.False(tip.gameObject.activeSelf);

        TipsManager.Show("第三条");
        Assert.Equal(300f, ((RectTransform)tip.transform).anchoredPosition.Y); // the position stays
    }

    [Fact]
    public void A_tip_item_fades_the_group_of_its_own_object_whatever_was_set_before_it_woke()
    {
        using var w = new UIWorld();
        var other = new GameObject("Other").AddComponent<CanvasGroup>();
        var go = new GameObject("Tip");
        // The object is inactive while components are added, so Awake waits for SetActive(true)
        // and runs after canvasGroup was pointed at the other object.
        go.SetActive(false);
        var own = go.AddComponent<CanvasGroup>();
        var item = go.AddComponent<CommonTipItem>();
        item.canvasGroup = other;
        go.SetActive(true);
        Assert.Same(own, item.canvasGroup);
    }

    [Fact]
    public void A_page_long_message_shows_as_a_tip_of_bounded_length_on_either_path()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        string huge = string.Concat(Enumerable.Repeat("服务器错误👍", 20_000));
        TipsManager.Show(huge);
        string shown = w.ui.Get<RichText>("Tip_Rtx").text;
        // Length is counted in text elements, not chars, because 👍 takes two chars and must not be
        // cut in half. The extra one is the ellipsis that marks the cut.
        Assert.Equal(TipsManager.MaxMessageLength + 1, new System.Globalization.StringInfo(shown).LengthInTextElements);
        Assert.EndsWith("…", shown);
        // Layout needs frames to run before the rect sizes below mean anything.
        w.ui.Frame(2);
        // The pill's layout wraps the text and grows with it, and stays on the screen.
        var pill = (RectTransform)LegacyTip(w).transform;
        Assert.InRange(pill.rect.height, 200f, 1624f);
        // The pill is 48 units taller than its text, give or take half a unit for float rounding.
        Assert.InRange(w.ui.Get<RichText>("Tip_Rtx").rectTransform.rect.height, pill.rect.height - 48.5f, pill.rect.height - 47.5f);

        // An open popup sends the next tip to the framework view, which must cut the same message
        // to the same text.
        ProbeView.Register("AnyPopup", UILayer.Popup);
        w.Wait(w.Service.OpenAsync("AnyPopup"));
        TipsManager.Show(huge);
        Assert.True(w.ui.RunUntil(() => w.Service.IsOpen("CommonTipsUI"), 10));
        Assert.Equal(shown, w.ui.Find("CommonTipsUI").transform.FindDeep("Tip_Rtx")!.GetComponent<RichText>()!.text);
        // A message within the limit comes back unchanged, without an ellipsis.
        Assert.Equal("短句", TipsManager.Bounded("短句"));
    }

    [Fact]
    public void A_server_message_with_markup_shows_as_written()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        const string message = "日程加载失败：<size=300><color=red>坏</color></size>";
        TipsManager.Show(message);
        var label = w.ui.Get<RichText>("Tip_Rtx");
        // Had the tags been read as markup, they would be missing from the parsed text and the
        // character count would be smaller than the message length.
        Assert.Equal(message, label.layout.parsedText.text);
        Assert.Equal(message.Length, label.characterCount);
    }

    [Fact]
    public void Tips_go_to_the_framework_view_while_a_framework_view_is_in_front_and_it_closes_itself()
    {
        using var w = new UIWorld();
        HomeStage.Build();
        ProbeView.Register("AnyPopup", UILayer.Popup);
        var svc = w.Service;
        w.Wait(svc.OpenAsync(TestServerWatermarkView.UIName));

        TipsManager.Show("只有水印");
        w.ui.Frame(2);
        Assert.True(LegacyTip(w).gameObject.activeSelf); // the non-blocking mark does not count
        Assert.False(svc.IsOpen("CommonTipsUI"));

        w.Wait(svc.OpenAsync("AnyPopup"));
        TipsManager.Show("框架提示", -200f);
        // The view opens asynchronously, so its text and position can be read only once the
        // service reports it open.
        Assert.True(w.ui.RunUntil(() => svc.IsOpen("CommonTipsUI"), 10));
        var view = w.ui.Find("CommonTipsUI");
        Assert.Equal("框架提示", view.transform.FindDeep("Tip_Rtx")!.GetComponent<RichText>()!.text);
        Assert.Equal(-200f, ((RectTransform)view.transform.FindDeep("CommonTipItem")!).anchoredPosition.Y);

        w.ui.Advance(1.7f);
        Assert.True(svc.IsOpen("CommonTipsUI"));
        TipsManager.Show("再来一条"); // the same view, timer restarted
        // This is 3.4 s after the first tip but 1.7 s after the second. The view is still open
        // here and gone 0.3 s later, so the second Show must have restarted the countdown.
        w.ui.Advance(1.7f);
        Assert.True(svc.IsOpen("CommonTipsUI"));
        w.ui.Advance(0.3f);
        Assert.False(svc.IsOpen("CommonTipsUI"));
    }

    [Fact]
    public void A_tips_template_without_its_tip_item_logs_and_stays_open()
    {
        using var w = new UIWorld();
        // Registers a CommonTipsUI that has the view component but no CommonTipItem child and no
        // reference to one.
        Resources.RegisterTemplate("UI/CommonTipsUI", () =>
        {
            var go = new GameObject("CommonTipsUI", typeof(RectTransform), typeof(CanvasGroup));
            var v = go.AddComponent<CommonTipsUI>();
            v.layer = UILayer.System;
            v.blocksInput = false;
            return go;
        });
        CommonUIService.ShowTips("没有内容");
        Assert.True(w.ui.RunUntil(() => w.Service.IsOpen("CommonTipsUI"), 10));
        Assert.True(w.Logged("[CommonTipsUI] CommonTipItem 引用未配置。", LogType.Error));
        // Well past the 2 s or so after which a complete view closes, so staying open shows that
        // no countdown began.
        w.ui.Advance(3f);
        Assert.True(w.Service.IsOpen("CommonTipsUI"));
        // Registers the common templates again, so that the incomplete one does not stay in use
        // for later tests.
        CommonUITemplates.Register();
    }

    [Fact]
    public void A_second_toast_restarts_from_below()
    {
        using var w = new UIWorld();
        var canvas = HomeStage.Build(withTips: false);
        var rt = UIStyle.Rect("Toast", canvas.transform, new Vector2(400, 80));
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var toast = rt.gameObject.AddComponent<ToastUI>();
        toast.toastText = UIStyle.Label("Text", rt, "", 28, UIStyle.Ink, new Vector2(400, 80));
        toast.canvasGroup = group;

        toast.ShowToast("一");
        w.ui.Advance(1.5f);
        // At 1.5 s the toast has finished rising and rests at 0; the next ShowToast must put it
        // back at its start, 100 below.
        Assert.Equal(0f, rt.anchoredPosition.Y, 2);
        toast.ShowToast("二");
        Assert.Equal(-100f, rt.anchoredPosition.Y);
        w.ui.Advance(3.2f);
        Assert.False(rt.gameObject.activeSelf);
        toast.ShowToast("三"); // comes back although it hid itself
        Assert.True(rt.gameObject.activeSelf);
        Assert.Equal("三", toast.toastText.text);

        // A toast asked for while the last one floats away stays: the old one's leaving does not carry it off.
        w.ui.Advance(2.2f);
        // The third toast is 2.2 s old here and would be 3.4 s old at the check below, past the
        // 3.2 s by which the second had hidden itself. The fourth is then only 1.2 s old and must
        // be at rest and fully opaque.
        toast.ShowToast("四");
        w.ui.Advance(1.2f);
        Assert.True(rt.gameObject.activeSelf);
        Assert.Equal((0f, 1f), (MathF.Round(rt.anchoredPosition.Y, 2), MathF.Round(group.alpha, 2)));
    }
}
