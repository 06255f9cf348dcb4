/*
 * Checks the common UI facade at its two ends: the argument records, which turn null texts into
 * empty strings and cut times down to whole dates, and the picker calls, which log an exception
 * when their template is missing. The picker test runs in a UIWorld, removes two shared templates
 * first and registers the picker templates again at the end.
 */
using Nubero.App.Tests.UIFramework;
using Nubero.CommonUI;
using Nubero.Engine.UI;

namespace Nubero.App.Tests.UIFramework.CommonUI;

public class CommonUIServiceTests
{
    [Fact]
    public void Facade_records_carry_what_the_caller_gave()
    {
        var single = new ConfirmArgs("标题", null, null, null, false);
        Assert.Equal(("标题", "", false, "", ""), (single.Title, single.Content, single.ShowCancel, single.ConfirmText, single.CancelText));
        Assert.Equal("", new TipsArgs(null).Message);
        // The time of day is dropped from both dates: 18:30 on 26 December becomes midnight of
        // that day.
        var today = new CalendarDatePickerArgs(new DateTime(2026, 12, 26, 18, 30, 0), null, maximumDate: new DateTime(2027, 1, 1, 9, 0, 0));
        Assert.Equal(new DateTime(2026, 12, 26), today.InitialDate);
        Assert.Equal(new DateTime(2027, 1, 1), today.MaximumDate);
        var pair = PickerArgs.Double(new[] { "1" }, new[] { "2" }, "1", "2", null, null, null);
        Assert.Equal(("", 2), (pair.Separator, pair.Options.Length));
    }

    [Fact]
    public void Pickers_whose_views_cannot_open_are_logged_once_each_and_call_nothing()
    {
        using var w = new UIWorld();
        // Templates outlive a world: make sure these two are missing, whatever ran before.
        Resources.UnregisterTemplate("UI/CommonScrollPickerUI");
        Resources.UnregisterTemplate("UI/CommonCalendarDatePickerUI");
        int exceptions = 0;
        Debug.logMessageReceived += (m, s, t) => { if (t == LogType.Exception) exceptions++; };
        var log = new List<string>();
        CommonUIService.ShowSinglePicker(new[] { "一", "二" }, "一", v => log.Add("picked"), () => log.Add("picker cancelled"));
        CommonUIService.ShowDatePicker(null);
        CommonUIService.ShowDatePicker(DeviceClock.Today, d => log.Add("date"), () => log.Add("date cancelled"));
        // A template load takes a frame, so the failures can be counted only after some frames
        // have run.
        w.ui.Frame(3);
        Assert.Equal(3, exceptions);
        Assert.Empty(log);
        Assert.True(w.Logged("无法加载 UI：CommonCalendarDatePickerUI，资源键：UI/CommonCalendarDatePickerUI。", LogType.Exception));
        CommonPickerTemplates.Register();
    }
}
