/*
 * Drives the calendar and wheel pickers from the CommonUIService call to the caller's callback,
 * through rendered views and simulated taps and drags. Each test starts a request, runs frames
 * until the UI service reports the view open, and advances a little further before touching it.
 * After a confirm or cancel it advances again before reading the callback's result and the closed
 * state. The refused single-column request is the exception: it has no open view to wait for.
 */
using Nubero.CommonUI;
using Nubero.Engine.UI;
using Nubero.UI;

namespace Nubero.App.Tests.UIFramework.CommonUI;

public sealed class CommonPickerViewsTests : IDisposable
{
    readonly UIWorld w = new(render: true);

    public CommonPickerViewsTests()
    {
        // The field initialiser has already made the world by now, so these registrations go into
        // the running world.
        CommonPickerTemplates.Register();
        CalendarTemplates.Register();
    }

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_date_picker_opens_through_the_facade_and_confirms_the_tapped_day()
    {
        DateTime? confirmed = null;
        bool cancelled = false;
        var changed = new List<DateTime>();
        // The range starts in the month before the opening one, so a single step back from August
        // reaches its lower edge.
        CommonUIService.ShowDatePicker(new CalendarDatePickerArgs(new DateTime(2026, 8, 14, 15, 30, 0), d => confirmed = d, () => cancelled = true,
            minimumDate: new DateTime(2026, 7, 1), maximumDate: new DateTime(2026, 9, 30), weekendColor: Color.red,
            dateChanged: changed.Add));
        Assert.True(w.ui.RunUntil(() => w.Service.IsOpen(CommonCalendarDatePickerUI.UIName), 30));
        w.ui.Advance(0.4f);
        Assert.Equal("2026年8月", w.ui.TextOf("CurrentYearMonthText"));

        w.ui.Tap("LeftSubtractButton");
        Assert.Equal("2026年7月", w.ui.TextOf("CurrentYearMonthText"));
        // July holds the minimum date, so there is no earlier month to step to.
        Assert.False(w.ui.Get<Button>("LeftSubtractButton").interactable);
        w.ui.Tap("CalendarDateItem_20");
        // Only the latest report is checked, so a change reported by the month step would not
        // matter.
        Assert.Equal(new DateTime(2026, 7, 20), changed.Last());
        w.ui.Advance(0.3f);
        w.ui.CapturePng("/tmp/pickers/common-calendar.png");
        w.ui.Tap("ConfirmButton");
        w.ui.Advance(0.4f);
        // The confirmed value is midnight of the tapped day; the 15:30 passed in at opening is not
        // carried over.
        Assert.Equal(new DateTime(2026, 7, 20), confirmed);
        Assert.False(cancelled);
        Assert.False(w.Service.IsOpen(CommonCalendarDatePickerUI.UIName));
    }

    [Fact]
    public void A_tap_on_the_dimmed_background_cancels_the_date_picker()
    {
        DateTime? confirmed = null;
        // A count rather than a flag, so a cancel reported twice for one tap fails the test.
        int cancelled = 0;
        CommonUIService.ShowDatePicker(new DateTime(2026, 2, 3), d => confirmed = d, () => cancelled++);
        Assert.True(w.ui.RunUntil(() => w.Service.IsOpen(CommonCalendarDatePickerUI.UIName), 30));
        w.ui.Advance(0.4f);
        w.ui.Tap(new Vector2(375, 1560));
        w.ui.Advance(0.4f);
        Assert.Equal(1, cancelled);
        Assert.Null(confirmed);
        Assert.False(w.Service.IsOpen(CommonCalendarDatePickerUI.UIName));
    }

    [Fact]
    public void A_calendar_template_that_does_not_bind_its_picker_logs_it_and_the_blocker_leaves_the_view_open()
    {
        // The picker is in the template but not bound to the view: it is not looked for.
        Resources.RegisterTemplate("UI/" + CommonCalendarDatePickerUI.UIName, () =>
        {
            var root = UIViewRoots.Root(CommonCalendarDatePickerUI.UIName);
            UIViewRoots.Attach<CommonCalendarDatePickerUI>(root, UILayer.Popup, true, UITransitionType.None);
            CalendarTemplates.BuildDatePicker("CalendarDatePicker", root);
            return root.gameObject;
        });
        int cancelled = 0;
        CommonUIService.ShowDatePicker(new DateTime(2026, 2, 3), _ => { }, () => cancelled++);
        Assert.True(w.ui.RunUntil(() => w.Service.IsOpen(CommonCalendarDatePickerUI.UIName), 30));
        Assert.True(w.Logged("[CommonCalendarDatePickerUI] CalendarDatePicker reference is not configured.", LogType.Error));
        // The same point that cancels in the previous test; without a bound picker the tap neither
        // cancels nor closes.
        w.ui.Tap(new Vector2(375, 1560));
        w.ui.Advance(0.4f);
        Assert.Equal(0, cancelled);
        Assert.True(w.Service.IsOpen(CommonCalendarDatePickerUI.UIName));
    }

    [Fact]
    public void A_three_column_wheel_picker_opens_through_the_facade_and_confirms_the_wheeled_values()
    {
        string[]? values = null;
        var years = Enumerable.Range(1990, 30).Select(y => y + "年").ToArray();
        var months = Enumerable.Range(1, 12).Select(m => m + "月").ToArray();
        var days = Enumerable.Range(1, 31).Select(d => d + "日").ToArray();
        CommonUIService.ShowTriplePicker(years, months, days, "2000年", "6月", "15日", v => values = v);
        Assert.True(w.ui.RunUntil(() => w.Service.IsOpen("CommonScrollPickerUI"), 30));
        w.ui.Advance(0.5f);

        // With 78 taken as one row, 168 down is 2.15 rows and 88 up is 1.13. The surplus stays
        // below half a row, so the wheels rest two and one rows away: 2000 to 1998, June to July.
        w.ui.Drag("ColumnLeft", new Vector2(0, -78 * 2 - 12), 12);   // two years back
        w.ui.Drag("ColumnMiddle", new Vector2(0, 78 + 10), 12);      // one month on
        w.ui.Advance(0.4f);
        w.ui.CapturePng("/tmp/pickers/common-picker.png");
        w.ui.Tap("ConfirmBTN");
        w.ui.Advance(0.4f);
        // The day wheel was not dragged, so it returns its initial value. Values come back as the
        // full option texts, suffix included.
        Assert.Equal(new[] { "1998年", "7月", "15日" }, values);
        Assert.False(w.Service.IsOpen("CommonScrollPickerUI"));
    }

    [Fact]
    public void A_two_column_picker_with_a_separator_uses_the_two_column_form_and_a_refused_request_closes_the_view()
    {
        string[]? values = null;
        CommonUIService.ShowDoublePicker(new[] { "00", "01", "02" }, new[] { "00", "30" }, "01", "30", v => values = v, separator: ":");
        Assert.True(w.ui.RunUntil(() => w.Service.IsOpen("CommonScrollPickerUI"), 30));
        w.ui.Advance(0.5f);
        Assert.True(w.ui.IsActive("DoubleColumnSeparator"));
        w.ui.Tap("ConfirmBTN");
        w.ui.Advance(0.4f);
        // Nothing was dragged, so confirming returns the two initial selections.
        Assert.Equal(new[] { "01", "30" }, values);

        bool cancelled = false;
        // An empty column refuses the request: it is logged and the view ends closed, but the
        // cancel callback stays silent because the user cancelled nothing.
        CommonUIService.ShowSinglePicker(Array.Empty<string>(), "", _ => { }, () => cancelled = true);
        w.ui.Advance(0.5f);
        Assert.False(cancelled);
        Assert.True(w.Logged("[CommonScrollPickerUI] 第 1 列没有可用选项。"));
        Assert.False(w.Service.IsOpen("CommonScrollPickerUI"));
        // The blocker has to go along with the refused view, or the screen beneath would stay
        // blocked to input.
        Assert.False(w.Service.Root.IsInputBlocked);
    }
}
