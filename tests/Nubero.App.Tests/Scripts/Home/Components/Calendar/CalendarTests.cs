/*
 * Checks the calendar date picker and its month view through simulated taps and frames. The
 * constructor builds a picker on a canvas and writes its four events into one list, so tests can
 * compare both content and order. The test class is created anew for each case, which gives every
 * test its own driver, picker and list. A typical test calls picker.Show, clears the events raised
 * so far, then taps or sets a date and checks cells, selection and events. Some tests build a view
 * or picker of their own to check how titles and buttons are found.
 */
using Nubero.Engine.UI;
using Nubero.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components.Calendar;

public sealed class CalendarTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly CalendarDatePicker picker;
    /// <summary>
    /// Shared by the month, date, confirmed and canceled handlers, so the order across different
    /// events can be checked, such as month before date.
    /// </summary>
    readonly List<string> events = new();

    public CalendarTests()
    {
        CalendarTemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        picker = CalendarTemplates.BuildDatePicker("CalendarDatePicker", canvas.transform);
        View.DateChanged += d => events.Add("date " + d.ToString("yyyy-MM-dd"));
        View.VisibleMonthChanged += d => events.Add("month " + d.ToString("yyyy-MM"));
        picker.Confirmed += d => events.Add("confirmed " + d.ToString("yyyy-MM-dd"));
        picker.Canceled += () => events.Add("canceled");
    }

    public void Dispose() => ui.Dispose();

    CalendarMonthView View => picker.CalendarView!;

    static DateTime D(int y, int m, int d) => new(y, m, d);

    /// <summary>
    /// A day number of 0 marks the blank cells before the first of the month.
    /// </summary>
    int Placeholders => View.Cells.Count(c => c.DayNumber == 0);

    /// <summary>
    /// Looks the cell up on each call because a redraw replaces the cells, and a reference kept
    /// from before it would be stale. Single also fails if a day is missing or drawn twice.
    /// </summary>
    CalendarDateItem Cell(int day) => View.Cells.Single(c => c.DayNumber == day);

    /// <summary>
    /// Weeks start on Sunday. 1 August 2026 is a Saturday, so six placeholders come first and the
    /// view holds 6 + 31 = 37 cells; 1 February and 1 March 2026 are Sundays and need none. Nothing
    /// is added after the last day.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 28)]
    [InlineData(8, 6, 31)]
    [InlineData(3, 0, 31)]
    public void Months_start_on_their_weekday_with_placeholders_and_end_on_their_last_day(int month, int placeholders, int days)
    {
        picker.Show(D(2026, month, 10));
        Assert.Equal(placeholders, Placeholders);
        Assert.Equal(days, View.Cells.Count - placeholders);
        Assert.Equal($"2026年{month}月", ui.TextOf("CurrentYearMonthText"));
        Assert.All(View.Cells.Take(placeholders), c => Assert.Equal("CalendarDateItem_Placeholder", c.name));
        // Placeholders take the indexes from 0, so the first real day sits at the index equal to
        // their count.
        Assert.Equal("CalendarDateItem_1", View.Cells[placeholders].name);
        Assert.True(Cell(10).IsSelected);
        Assert.Equal("2026-" + month.ToString("00") + "-10", Cell(10).DateValue);
    }

    /// <summary>
    /// Two limits act on the day while paging. From 31 January the next month has no day 31, so 28
    /// February is chosen; from there 28 March would pass the maximum, so 15 March is chosen.
    /// </summary>
    [Fact]
    public void Paging_keeps_the_day_within_the_month_and_the_maximum_and_raises_month_then_date()
    {
        View.SetDateBounds(null, D(2026, 3, 15));
        picker.Show(D(2026, 1, 31));
        events.Clear();
        ui.Tap("RightAddButton");
        Assert.Equal(D(2026, 2, 28), picker.SelectedDate);
        Assert.Equal(new[] { "month 2026-02", "date 2026-02-28" }, events);
        ui.Tap("RightAddButton");
        Assert.Equal(D(2026, 3, 15), picker.SelectedDate);
        // The maximum lies in the month shown, so there is no later month to page to, while
        // earlier ones stay open because no minimum was set.
        Assert.False(ui.Get<Button>("RightAddButton").interactable);
        Assert.True(ui.Get<Button>("LeftSubtractButton").interactable);
        Assert.False(Cell(16).Selectable);

        // A month the bounds clamp back to the one shown raises nothing.
        events.Clear();
        // May is clamped to March, the month already on screen, so there is no change to report.
        View.SetVisibleMonth(D(2026, 5, 1));
        Assert.Empty(events);
    }

    /// <summary>
    /// A date set by code does not raise DateChanged, unlike a tap or paging, so a caller can set a
    /// date without hearing it back. A change of visible month is still raised.
    /// </summary>
    [Fact]
    public void SetDate_raises_only_a_month_change_and_swapped_bounds_are_put_right()
    {
        picker.Show(D(2026, 8, 3));
        events.Clear();
        View.SetDate(D(2026, 8, 20));
        Assert.Empty(events);
        View.SetDate(D(2026, 9, 2));
        Assert.Equal(new[] { "month 2026-09" }, events);

        // The bounds arrive in reverse order and are exchanged to run from 5 to 20 September. The
        // selected 2 September then lies below the minimum and is moved up to the 5th.
        View.SetDateBounds(D(2026, 9, 20), D(2026, 9, 5));
        Assert.Equal(D(2026, 9, 5), View.MinimumDate);
        Assert.Equal(D(2026, 9, 20), View.MaximumDate);
        Assert.Equal(D(2026, 9, 5), View.SelectedDate);
    }

    [Fact]
    public void A_view_set_before_it_was_ever_enabled_raises_no_month_change_and_finds_each_empty_title_on_its_own()
    {
        var page = new GameObject("Page", typeof(RectTransform));
        // The page is switched off before the card is built, so the view is not enabled until the
        // test turns the page on.
        page.SetActive(false);
        CalendarTemplates.BuildCalendarCard(page.transform);
        var view = page.GetComponentInChildren<CalendarMonthView>(true)!;
        // The rich title is set by the scene; the plain one beside it on the title object is still to be found.
        var title = view.transform.Find("CurrentYearMonthText")!;
        var plain = title.gameObject.AddComponent<Text>();
        // Only the rich title is assigned. The view has to look for the plain one by itself, even
        // though its other title is already filled in.
        view.titleText = UIStyle.Label("SceneTitle", view.transform, "", 36f, UIStyle.Ink, new Vector2(360, 60));
        var raised = new List<DateTime>();
        view.VisibleMonthChanged += raised.Add;
        view.DateChanged += raised.Add;

        // Two months ahead is a different month from today's on any day the test runs, so a month
        // change really takes place and its silence means something.
        var day = DeviceClock.Today.AddMonths(2);
        view.SetDate(day);
        Assert.Empty(raised);
        Assert.Equal(new DateTime(day.Year, day.Month, 1), view.VisibleMonth);
        // Enabling the page must write the date set earlier into both titles, and not fall back to
        // the current month.
        page.SetActive(true);
        Assert.Equal($"{day.Year}年{day.Month}月", view.titleText.text);
        Assert.Equal($"{day.Year}年{day.Month}月", plain.text);
    }

    /// <summary>
    /// The predicate limits what can be tapped, not what can be set. The 12th stays the picker's
    /// date although its cell looks empty and no cell is selected.
    /// </summary>
    [Fact]
    public void A_refused_day_shows_empty_and_cannot_be_tapped_but_a_date_set_to_it_is_confirmed()
    {
        View.SetDateSelectablePredicate(d => d.Day != 12);
        picker.Show(D(2026, 8, 12));
        var refused = Cell(12);
        Assert.False(refused.Selectable);
        Assert.False(refused.transform.GetChild(0).gameObject.activeSelf);
        Assert.DoesNotContain(View.Cells, c => c.IsSelected);
        Assert.Equal(D(2026, 8, 12), picker.SelectedDate);

        // The cells of the earlier drawing leave the grid at the end of the frame.
        ui.Frame();
        ui.Tap(refused.gameObject);
        Assert.DoesNotContain(View.Cells, c => c.IsSelected);
        // Confirm reports the picker's SelectedDate and does not ask whether a selected cell is
        // visible, so the refused day goes through.
        ui.Tap("ConfirmButton");
        Assert.Equal("confirmed 2026-08-12", events.Last());
        Assert.False(picker.IsOpen);

        picker.Show(D(2026, 8, 12));
        ui.Frame();
        ui.Tap(Cell(13).gameObject);
        ui.Tap("ConfirmButton");
        Assert.Contains("confirmed 2026-08-13", events);
        Assert.False(picker.IsOpen);
    }

    [Fact]
    public void A_tapped_day_is_confirmed_and_the_close_button_cancels()
    {
        picker.Show(D(2026, 2, 3));
        events.Clear();
        // The 3rd is already selected, so tapping it raises nothing; only the tap on the 18th
        // appears in the events below.
        ui.Tap(Cell(3).gameObject);
        Assert.True(Cell(3).IsSelected);
        ui.Tap(Cell(18).gameObject);
        Assert.Equal(new[] { "date 2026-02-18" }, events);
        Assert.False(Cell(3).IsSelected);
        ui.Tap("ConfirmButton");
        Assert.Equal("confirmed 2026-02-18", events.Last());
        Assert.False(picker.gameObject.activeSelf);

        picker.Show(D(2026, 2, 3));
        ui.Tap("CancelButton");
        Assert.Equal("canceled", events.Last());
        picker.Show(D(2026, 2, 3));
        events.Clear();
        // With false the picker closes silently, raising neither canceled nor confirmed.
        picker.Close(false);
        Assert.Empty(events);
    }

    /// <summary>
    /// The page, when present, is the only place searched. Without one the search covers the pop-up
    /// root, and a single CancelButton then serves as both the close and the cancel button.
    /// </summary>
    [Fact]
    public void Buttons_are_looked_for_below_the_calendar_page_only_when_there_is_one()
    {
        Button NewButton(string name, Transform parent) =>
            UiDriver.CreateRect(name, parent, new Vector2(10, 10)).gameObject.AddComponent<Button>()!;
        var root = UiDriver.CreateRect("Popup", picker.transform.parent!, new Vector2(100, 100)).gameObject;
        var page = UiDriver.CreateRect("DayForMonthChoosePage", root.transform, new Vector2(100, 100));
        var inner = NewButton("ConfirmButton", page);
        NewButton("CloseButton", root.transform);
        // The buttons have to exist before the component is added, because its references are read
        // straight afterwards.
        var withPage = root.AddComponent<CalendarDatePicker>()!;
        Assert.Same(inner, withPage.confirmButton);
        Assert.Null(withPage.closeButton);              // a button beside the page is not the page's
        Assert.Null(withPage.cancelButton);

        var bare = UiDriver.CreateRect("BarePopup", picker.transform.parent!, new Vector2(100, 100)).gameObject;
        var close = NewButton("CancelButton", bare.transform);
        var withoutPage = bare.AddComponent<CalendarDatePicker>()!;
        Assert.Same(close, withoutPage.closeButton);    // no page: the pop-up root is searched
        Assert.Same(close, withoutPage.cancelButton);
    }

    [Fact]
    public void An_open_sibling_page_keeps_the_popup_root_visible()
    {
        var sibling = UiDriver.CreateRect("OtherPage", picker.transform, new Vector2(100, 100));
        picker.Show(D(2026, 2, 3));
        // Closing normally switches the whole pop-up root off. With another page active below it,
        // that would hide this page too, so the root stays on while the picker itself counts as
        // closed.
        sibling.gameObject.SetActive(true);
        picker.Close(true);
        Assert.False(picker.IsOpen);
        Assert.True(picker.gameObject.activeSelf);
    }

    /// <summary>
    /// The three marked days take different routes: day 5 has text, which replaces the point; day 6
    /// has a sprite, shown as a mood with the point; day 7 has neither and shows the point alone.
    /// Day 8 is not marked.
    /// </summary>
    [Fact]
    public void Markers_show_text_point_mood_or_tick_for_marked_days_only()
    {
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        View.SetDateMarkerPredicate(d => d.Day is 5 or 6 or 7);
        View.SetDateMarkerTextProvider(d => d.Day == 5 ? "3" : null);
        View.SetDateMarkerSpriteProvider(d => d.Day == 6 ? sprite : null);
        picker.Show(D(2026, 8, 1));
        // Tests activeInHierarchy, so a part also counts as off when one of its parents is hidden.
        bool On(int day, string part) => Cell(day).transform.FindDeep(part)!.gameObject.activeInHierarchy;

        Assert.True(On(5, "MarkerText"));
        Assert.False(On(5, "Point"));
        Assert.True(On(6, "Point"));
        Assert.True(On(6, "Mood"));
        Assert.True(On(7, "Point"));
        Assert.False(On(7, "Mood"));
        Assert.False(On(8, "Points"));
        Assert.False(On(8, "MarkerText"));

        // The tick takes the place of the point on day 7, but text still wins on day 5. The change
        // shows without another call to Show.
        View.SetDateMarkerCompletionVisible(true);
        Assert.True(On(7, "Duigou"));
        Assert.False(On(7, "Point"));
        Assert.True(On(5, "MarkerText"));
    }

    [Fact]
    public void Selection_pops_in_from_0_9_and_the_old_day_shrinks_to_0_92_before_hiding()
    {
        picker.Show(D(2026, 8, 3));
        // Lets the pop-in of day 3 run out, so that its scale is exactly 1 before the shrinking is
        // measured.
        ui.Advance(0.2f);
        // These references may be kept, because selecting another day in the same month animates
        // the existing cells instead of drawing new ones.
        var oldBg = Cell(3).transform.FindDeep("SelectedBackground")!;
        var newBg = Cell(4).transform.FindDeep("SelectedBackground")!;
        Assert.True(oldBg.gameObject.activeSelf);
        Assert.Equal(1f, oldBg.localScale.X);

        // Press and release are injected with one frame each to catch the animation midway, when
        // both backgrounds are still visible.
        Input.InjectMouseButton(0, true, ui.ScreenPointOf(Cell(4).gameObject));
        ui.Frame();
        Input.InjectMouseButton(0, false, ui.ScreenPointOf(Cell(4).gameObject));
        ui.Frame();
        Assert.True(newBg.gameObject.activeSelf);
        Assert.InRange(newBg.localScale.X, 0.9f, 1.1f);
        Assert.True(oldBg.gameObject.activeSelf);
        Assert.InRange(oldBg.localScale.X, 0.92f, 1f);
        ui.Advance(0.2f);
        Assert.False(oldBg.gameObject.activeSelf);
        // The old background is hidden and its scale put back to 1, so it does not stay at the
        // shrunken 0.92.
        Assert.Equal(1f, oldBg.localScale.X);
        Assert.Equal(1f, newBg.localScale.X, 3);
    }

    /// <summary>
    /// Produces a picture for a person to look at. It compares no pixels, so it fails only if
    /// drawing or saving throws.
    /// </summary>
    [Fact]
    public void Render_the_date_picker()
    {
        View.SetDateMarkerPredicate(d => d.Day is 2 or 9 or 21);
        View.SetDateMarkerTextProvider(d => d.Day == 21 ? "😊" : null);
        picker.Show(D(2026, 8, 14));
        ui.Advance(0.3f);
        ui.CapturePng("/tmp/pickers/calendar.png");
    }
}
