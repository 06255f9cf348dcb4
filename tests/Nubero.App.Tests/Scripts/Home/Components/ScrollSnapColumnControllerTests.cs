/*
 * Drives a snapping picker column through drags, wheel turns, programmatic glides and direct moves
 * of its content, then checks which option ends up selected and which change events were raised.
 * The constructor builds one column with rows 78 pixels high and records its events in a shared
 * list, while each test calls Setup with its own options. Row children sit between two spacers, so
 * option i is child i + 1 of the content. Selection generally follows a glide, so tests advance
 * time before reading it.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components;

public sealed class ScrollSnapColumnControllerTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly ScrollSnapColumnController column;
    /// <summary>
    /// Collects events across repeated Setup calls within a test, so an empty list also proves that
    /// Setup itself raised none.
    /// </summary>
    readonly List<(int index, string value)> changes = new();
    static readonly string[] Hours = Enumerable.Range(0, 24).Select(h => h.ToString("00")).ToArray();

    public ScrollSnapColumnControllerTests()
    {
        var canvas = UiDriver.CreateCanvas();
        // The getter is read only for its side effect; input needs an event system in place.
        _ = ui.eventSystem;
        // Five rows of 78 in view; one canvas unit is one screen pixel.
        column = ScrollPickerTemplates.BuildColumn("Hours", canvas.transform, new Vector2(300, 390), Vector2.Zero);
        column.OnValueChanged += (i, v) => changes.Add((i, v));
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Looked up on each use through the scroll view, so the tests see the content currently
    /// assigned.
    /// </summary>
    RectTransform Content => column.scrollView!.content!;

    /// <summary>
    /// Positive pixels move the content up, towards later options; negative ones go back towards
    /// the first.
    /// </summary>
    void Drag(float pixels) => ui.Drag("Hours", new Vector2(0, pixels), 12);

    [Fact]
    public void Setup_fills_named_rows_selects_the_default_and_stays_silent()
    {
        column.Setup(Hours, "08");
        ui.Frame(5);
        Assert.Equal("08", column.GetSelectedValue());
        Assert.Equal(8, column.GetSelectedIndex());
        // 24 options plus the two spacers.
        Assert.Equal(26, Content.childCount);
        Assert.Equal("Spacer_Top", Content.GetChild(0).name);
        Assert.Equal("Item_8_08", Content.GetChild(9).name);
        Assert.Equal("Spacer_Bottom", Content.GetChild(25).name);
        Assert.Equal(9, column.FindCenterItem());
        Assert.Empty(changes);

        // A default that is not among the options falls back to the first one. The child count is
        // right without a frame in between, so old rows must leave the content at once.
        column.Setup(new[] { "a", "b" }, "zzz");
        Assert.Equal("a", column.GetSelectedValue());
        Assert.Equal(4, Content.childCount);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_drag_glides_to_the_nearest_row_and_raises_once_at_the_end()
    {
        column.Setup(Hours, "08");
        ui.Frame(2);
        // 176 pixels is about 2.26 rows, which rounds to two: from option 8 to option 10.
        Drag(2 * 78 + 20);
        // Rows passed during the drag raise nothing; the event waits for the glide to end.
        Assert.Empty(changes);
        Assert.True(ui.RunUntil(() => !column.NeedsSnap, 120));
        Assert.Equal(new[] { (10, "10") }, changes);
        Assert.Equal("10", column.GetSelectedValue());
        // Extra time would expose a second event from a snap that started again.
        ui.Advance(0.3f);
        Assert.Single(changes);
    }

    [Theory]
    [InlineData(-1f, false)]   // one notch
    [InlineData(-3f, false)]   // a quick turn of three
    [InlineData(2f, false)]    // back up
    [InlineData(-3f, true)]    // filled while hidden: no monitor runs once shown
    [InlineData(2f, true)]
    public void A_mouse_wheel_turn_settles_the_band_on_a_row_and_selects_it_as_a_release_does(float notches, bool filledHidden)
    {
        // Setup then runs on an inactive column, so anything it starts that needs an active object
        // is missing when the wheel turns.
        if (filledHidden) column.gameObject.SetActive(false);
        column.Setup(Hours, "08");
        column.gameObject.SetActive(true);
        ui.Frame(2);
        float before = Content.anchoredPosition.Y;
        ui.Scroll("Hours", notches);
        Assert.True(column.NeedsSnap);
        ui.Advance(0.5f);
        Assert.False(column.NeedsSnap);
        Assert.NotEqual(before, Content.anchoredPosition.Y);
        // This is a child index that counts the top spacer, hence centre − 1 for the option below.
        int centre = column.FindCenterItem();
        var row = (RectTransform)Content.GetChild(centre);
        Assert.Equal(column.GetSelectionLocalCenterY(), column.GetLocalCenterY(row), 1);
        Assert.NotEqual("08", column.GetSelectedValue());
        Assert.Equal(Hours[centre - 1], column.GetSelectedValue());
        Assert.Equal(new[] { (centre - 1, Hours[centre - 1]) }, changes);
    }

    [Fact]
    public void An_exact_tie_goes_to_the_upper_row()
    {
        column.Setup(Hours, "05");
        ui.Frame(2);
        var p = Content.anchoredPosition;
        // 39 is half a row, so options 5 and 6 are equally far from the band. Half a pixel more
        // makes option 6 the nearer one.
        Content.anchoredPosition = new Vector2(p.X, p.Y + 39f);
        Assert.Equal(6, column.FindCenterItem());
        Assert.Equal("05", column.CaptureCenteredValue());
        Content.anchoredPosition = new Vector2(p.X, p.Y + 39.5f);
        Assert.Equal("06", column.CaptureCenteredValue());
    }

    [Fact]
    public void Drags_past_either_end_stop_at_the_first_or_last_option()
    {
        column.Setup(Hours, "02");
        ui.Frame(2);
        // 600 pixels is more than seven rows, with only two above option 2. Likewise 900 pixels is
        // over eleven rows, with two below option 21.
        Drag(-600);
        ui.Advance(0.4f);
        Assert.Equal("00", column.GetSelectedValue());
        column.Setup(Hours, "21");
        ui.Frame(2);
        Drag(900);
        ui.Advance(0.4f);
        Assert.Equal("23", column.GetSelectedValue());
    }

    [Fact]
    public void Capturing_during_a_glide_takes_the_row_in_the_band_and_ends_the_glide()
    {
        column.Setup(Hours, "00");
        ui.Frame(2);
        // Index 99 is clamped to the last option, 23. Three frames leave the glide under way,
        // which is why the captured value must differ from "23".
        column.SmoothScrollToIndex(99);
        ui.Frame(3);
        Assert.True(column.IsSnapping);
        string captured = column.CaptureCenteredValue();
        Assert.False(column.IsSnapping);
        Assert.NotEqual("23", captured);
        Assert.Equal(captured, column.GetSelectedValue());
        // A glide that was not really cancelled would change the selection during this time.
        ui.Advance(0.3f);
        Assert.Equal(captured, column.GetSelectedValue());

        column.SmoothScrollToIndex(-4);
        ui.Advance(0.3f);
        Assert.Equal("00", column.GetSelectedValue());
    }

    [Fact]
    public void After_a_disable_only_the_next_setup_watches_the_scroll_and_glides_run_on_frame_time()
    {
        column.Setup(Hours, "08");
        ui.Frame(2);
        void MoveThreeRowsUp()
        {
            // Moves the content without any pointer input, so only a running scroll monitor can
            // notice it. The wait gives that monitor time to settle and select.
            var p = Content.anchoredPosition;
            Content.anchoredPosition = new Vector2(p.X, p.Y + 3 * 78f);
            ui.Advance(0.2f);
        }
        column.gameObject.SetActive(false);
        // Asked to glide while hidden: the glide task cannot start, so nothing moves and nothing is selected.
        column.SmoothScrollToIndex(20);
        Assert.Equal("08", column.GetSelectedValue());
        column.gameObject.SetActive(true);
        ui.Frame(2);
        // Showing the column again does not restart the monitor, so the moved content leaves the
        // selection alone.
        MoveThreeRowsUp();
        Assert.Equal("08", column.GetSelectedValue());
        // Setup returns to option 8 and starts watching again, so the same three-row move now ends
        // at 8 + 3 = 11.
        column.Setup(Hours, "08");
        ui.Frame(2);
        MoveThreeRowsUp();
        Assert.Equal("11", column.GetSelectedValue());

        // Glides use scaled time: at scale zero this one stays pending without selecting, then
        // finishes once the scale returns. The finally block matters because Time is static and a
        // frozen clock would leak into other tests.
        Time.timeScale = 0f;
        try
        {
            column.SmoothScrollToIndex(2);
            ui.Advance(0.5f);
            Assert.True(column.IsSnapping);
            Assert.Equal("11", column.GetSelectedValue());
        }
        finally { Time.timeScale = 1f; }
        ui.Advance(0.5f);
        Assert.Equal("02", column.GetSelectedValue());
    }

    [Fact]
    public void A_zero_glide_arrives_in_its_first_frame_and_selects_in_the_next()
    {
        column.snapDuration = 0f;
        column.Setup(Hours, "00");
        ui.Frame(2);
        column.SmoothScrollToIndex(3);
        // Even with no duration, the call itself does not select; a frame has to run first.
        Assert.Equal("00", column.GetSelectedValue());
        ui.Frame();
        Assert.Equal("03", column.GetSelectedValue());
        Assert.Single(changes);
    }

    [Fact]
    public void Equal_texts_raise_no_event_and_a_single_option_cannot_move()
    {
        column.Setup(new[] { "同", "同", "异" }, "同");
        ui.Frame(2);
        // The target row has the same text as the current one. Neither the event nor the index
        // follows, so a change is judged by text and not by position.
        column.SmoothScrollToIndex(1);
        ui.Advance(0.3f);
        Assert.Empty(changes);
        Assert.Equal(0, column.GetSelectedIndex());

        column.Setup(new[] { "唯一" }, "");
        ui.Frame(2);
        float y = Content.anchoredPosition.Y;
        Drag(200);
        ui.Advance(0.3f);
        Assert.Equal(y, Content.anchoredPosition.Y, 2);
        Assert.Equal("唯一", column.GetSelectedValue());
        Assert.Empty(changes);
    }

    [Fact]
    public void Rows_fade_with_distance_and_the_centre_row_is_bold_in_the_selected_colour()
    {
        column.Setup(Hours, "10");
        ui.Frame(2);
        // Takes a child index, so the selected option 10 is Label(11).
        RichText Label(int child) => Content.GetChild(child).GetComponentInChildren<RichText>()!;
        Assert.Equal(column.selectedColor, Label(11).color);
        Assert.Equal(FontStyles.Bold, Label(11).fontStyle);
        Assert.Equal(0.5f, Label(12).color.a, 3);                    // 78 from the band
        // A linear fade from 1 to 0.28 over 160 units gives about 0.298 here. The same formula
        // would give about 0.65 at 78 units, so the 0.5 of the adjacent row is a value of its own.
        Assert.Equal(1f + (0.28f - 1f) * (156f / 160f), Label(13).color.a, 3);
        Assert.Equal(0.28f, Label(14).color.a, 3);                   // beyond the fade distance
        Assert.Equal(FontStyles.Normal, Label(12).fontStyle);
    }

    [Fact]
    public void Without_a_viewport_the_band_is_at_zero_the_spacers_keep_the_row_height_and_options_stay_as_given()
    {
        column.scrollView!.viewport = null;
        column.Setup(new[] { "a", null!, "b" }, "b");
        // Without a viewport there is no height to derive a centre or spacer size from, so fixed
        // fallbacks apply.
        Assert.Equal(0f, column.GetSelectionLocalCenterY());
        var spacer = (RectTransform)Content.GetChild(0);
        Assert.Equal(ScrollPickerTemplates.RowHeight, spacer.rect.height, 1);
        Assert.Equal("b", column.GetSelectedValue());
        Assert.Null(column.Options[1]);
        // The null option stays null in Options and only its row name treats it as empty text.
        Assert.Equal("Item_1_", Content.GetChild(2).name);
    }

    [Fact]
    public void Setup_without_a_template_logs_and_keeps_the_column()
    {
        var logs = new List<string>();
        Debug.logMessageReceived += (m, _, _) => logs.Add(m);
        column.Setup(Hours, "01");
        // The second Setup has to give up before it touches the existing options, or "01" would be
        // lost.
        column.optionItemPrefab = null;
        column.Setup(new[] { "x" }, "x");
        Assert.Contains("[ScrollSnapColumn] Missing scrollView or optionItemPrefab.", logs);
        Assert.Equal("01", column.GetSelectedValue());
    }
}
