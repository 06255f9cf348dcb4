using System.Reflection;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>
/// Which timer text and mode label the work and rest pages write: the ones a scene supplies, of either text kind,
/// for the current mode only; and, where the scene left them unset, the ones found by what the page's texts show.
/// </summary>
public class CompanionshipTimerTextsTests : IDisposable
{
    const string Untouched = "--";
    readonly AppWorld world = new();

    public CompanionshipTimerTextsTests() => CompanionshipClock.UtcNow = () => new DateTime(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    public void Dispose() => world.Dispose();

    static T Label<T>(GameObject parent, string content, float size = 28f, bool active = true) where T : TextGraphic
    {
        var go = new GameObject(content, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        var label = go.AddComponent<T>();
        label.text = content;
        switch (label)
        {
            case Text t: t.fontSize = (int)size; break;
            case RichText r: r.fontSize = size; break;
        }
        return label;
    }

    /// <summary>A page on an object of its own, configured while asleep and then woken.</summary>
    internal static T Page<T>(Action<T, GameObject> configure) where T : CompanionshipSessionPanel
    {
        var root = new GameObject("Page", typeof(RectTransform));
        root.SetActive(false);
        var page = root.AddComponent<T>();
        page.panelRoot = root;
        configure(page, root);
        root.SetActive(true);
        return page;
    }

    [Theory]
    [InlineData("workTimerText", false, "00 : 25 : 00")]
    [InlineData("workTimerRtxText", false, "00 : 25 : 00")]
    [InlineData("restTimerText", true, "00 : 00 : 00")]
    [InlineData("restTimerRtxText", true, "00 : 00 : 00")]
    [InlineData("workTimerModeText", false, "倒计时")]
    [InlineData("workTimerModeRtxText", false, "倒计时")]
    [InlineData("restTimerModeText", true, "正计时")]
    [InlineData("restTimerModeRtxText", true, "正计时")]
    [InlineData("timerModeText", false, "倒计时")]
    [InlineData("timerModeRtxText", true, "正计时")]
    // The other mode's texts are left alone.
    [InlineData("workTimerRtxText", true, Untouched)]
    [InlineData("restTimerText", false, Untouched)]
    [InlineData("workTimerModeText", true, Untouched)]
    [InlineData("restTimerModeRtxText", false, Untouched)]
    public void The_work_page_writes_the_text_the_scene_supplies_for_the_current_mode(string field, bool rest, string expected)
    {
        var info = typeof(WorkModePanel).GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        TextGraphic? supplied = null;
        var page = Page<WorkModePanel>((p, root) =>
        {
            supplied = info.FieldType == typeof(Text) ? Label<Text>(root, Untouched) : Label<RichText>(root, Untouched);
            info.SetValue(p, supplied);
        });

        if (rest) page.StartRestMode();
        else page.PrepareWorkModeForDisplay(0, 25);

        Assert.Equal(expected, supplied!.text);
    }

    [Fact]
    public void The_work_page_finds_unset_texts_of_each_kind_under_the_modes_container()
    {
        RichText rtxLargest = null!, rtxFirst = null!, sharedRtxLabel = null!;
        Text plainTimer = null!, plainLabel = null!;
        var page = Page<WorkModePanel>((p, root) =>
        {
            var work = new GameObject("WorkTimers", typeof(RectTransform));
            work.transform.SetParent(root.transform, false);
            // Plain texts: the colon marks the timer, "计时" the label, an inactive one is still found.
            Label<Text>(work, "专注", 90f);
            plainTimer = Label<Text>(work, "12：00", active: false);
            plainLabel = Label<Text>(work, "倒计时中");
            // Rich texts: no colon, so the largest (the first of equal sizes) is the timer, the first other the label.
            rtxFirst = Label<RichText>(work, "标题", 30f);
            rtxLargest = Label<RichText>(work, "--", 72f);
            Label<RichText>(work, "==", 72f);
            p.workTimerContainer = work;
            // A mode-specific label found here beats the shared fallback.
            sharedRtxLabel = p.timerModeRtxText = Label<RichText>(root, Untouched);
        });

        Assert.Same(plainTimer, page.workTimerText);
        Assert.Same(plainLabel, page.workTimerModeText);
        Assert.Same(rtxLargest, page.workTimerRtxText);
        Assert.Same(rtxFirst, page.workTimerModeRtxText);
        Assert.Null(page.restTimerRtxText); // no rest container and no shared one: nothing to search

        page.PrepareWorkModeForDisplay(0, 25);
        Assert.Equal(new[] { "00 : 25 : 00", "00 : 25 : 00", "倒计时", "倒计时", Untouched },
            new TextGraphic[] { plainTimer, rtxLargest, plainLabel, rtxFirst, sharedRtxLabel }.Select(t => t.text));
    }

    [Fact]
    public void Without_a_rest_container_both_modes_search_the_shared_timer_container()
    {
        var page = Page<WorkModePanel>((p, root) =>
        {
            var shared = new GameObject("Timers", typeof(RectTransform));
            shared.transform.SetParent(root.transform, false);
            Label<RichText>(shared, "00 : 00 : 00");
            Label<RichText>(shared, "计时");
            p.timerContainer = shared;
        });

        page.StartRestMode();

        Assert.Same(page.workTimerRtxText, page.restTimerRtxText);
        Assert.Equal("00 : 00 : 00", page.restTimerRtxText!.text);
        Assert.Equal("正计时", page.restTimerModeRtxText!.text);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_rest_page_writes_every_timer_kind_the_scene_supplies(bool plain, bool rich)
    {
        Text? plainTimer = null;
        RichText? richTimer = null;
        RichText? decoy = null;
        var page = Page<RestModeController>((p, root) =>
        {
            // Supplied texts show no colon, and a colon text is there: nothing may be looked up in their place.
            decoy = Label<RichText>(root, "12:00");
            if (plain) p.timerText = plainTimer = Label<Text>(root, Untouched);
            if (rich) p.timerRtxText = richTimer = Label<RichText>(root, Untouched);
        });

        page.PrepareForDisplay();

        Assert.Equal(plain ? "00 : 00 : 00" : null, plainTimer?.text);
        Assert.Equal(rich ? "00 : 00 : 00" : null, richTimer?.text);
        Assert.Equal("12:00", decoy!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rest_page_without_timers_finds_one_text_of_either_kind_under_its_page_root(bool colon)
    {
        Text plainTimer = null!;
        RichText richTimer = null!;
        var page = Page<RestModeController>((p, root) =>
        {
            var module = new GameObject("RestModule", typeof(RectTransform));
            module.transform.SetParent(root.transform, false);
            Label<Text>(module, "休息", 20f);
            plainTimer = Label<Text>(module, "--", 60f, active: false);
            Label<RichText>(module, "正计时");
            richTimer = Label<RichText>(module, colon ? "00：00" : "--", 40f);
            Label<RichText>(root, "99:99"); // outside the page root: not searched
            p.restModePanel = module;
            p.panelRoot = null;
        });

        page.PrepareForDisplay();

        Assert.Same(page.restModePanel, page.panelRoot);
        // The first text with a colon, of whichever kind; else the largest text over both kinds.
        TextGraphic timer = colon ? richTimer : plainTimer;
        Assert.Equal((colon ? null : plainTimer, colon ? richTimer : null), (page.timerText, page.timerRtxText));
        Assert.Equal("00 : 00 : 00", timer.text);
        Assert.Equal("--", (colon ? (TextGraphic)plainTimer : richTimer).text); // the other is left alone
    }

    [Fact]
    public void The_rest_page_looks_for_its_timer_again_when_it_writes_the_time_and_has_none()
    {
        var page = Page<RestModeController>((_, _) => { });
        Assert.Null(page.timerText); // nothing to find when the page was created
        var late = Label<Text>(page.panelRoot!, "--:--");

        page.PrepareForDisplay();

        Assert.Same(late, page.timerText);
        Assert.Equal("00 : 00 : 00", late.text);
    }
}
