/*
 * Checks ScrollPickerPanel_ScheduleStyle, which fills scroll views supplied from outside with
 * copies of a row template and snaps them to whole rows. The constructor builds that scene by
 * hand, sets the panel's fields, calls Initialize and then subscribes, turning events into strings
 * in one list so that tests can check their order and their absence. Rows are 80 high in a
 * 400-high viewport, and a spacer comes first, so option i is child i + 1 and rests at y = 80(i +
 * 1) − 160. Rows are laid out a few frames after a show or refill, which is why tests advance
 * frames before dragging or reading positions.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

public sealed class ScrollPickerPanel_ScheduleStyleTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly ScrollPickerPanel_ScheduleStyle panel;
    readonly List<string> events = new();

    public ScrollPickerPanel_ScheduleStyleTests()
    {
        var canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        var root = UiDriver.CreateRect("ScheduleStylePicker", canvas.transform, new Vector2(750, 600), new Vector2(0, -500));
        root.gameObject.AddComponent<CanvasGroup>();
        // The row template, active (rows are plain copies of it), clear of the columns and the buttons.
        var row = UiDriver.CreateRect("Row", root, new Vector2(200, 80), new Vector2(0, -260));
        row.gameObject.AddComponent<Text>().text = "template";
        row.gameObject.AddComponent<Button>();
        panel = root.gameObject.AddComponent<ScrollPickerPanel_ScheduleStyle>();
        panel.panelRoot = root.gameObject;
        // With no animation, a test can check IsOpen straight after a tap, without advancing time.
        panel.animationType = PanelAnimationType.None;
        panel.optionItemPrefab = row.gameObject;
        panel.scrollViews = Enumerable.Range(0, 3).Select(i => Column(root, i)).ToArray();
        panel.confirmButton = MakeButton("Confirm", root, 200);
        panel.cancelButton = MakeButton("Cancel", root, -200);
        // Called only after the views, buttons and template are in place; a test that later swaps
        // the scroll views and drags the new one calls it again.
        panel.Initialize(null);
        panel.OnConfirmed += v => events.Add("confirmed " + string.Join(",", v));
        panel.OnCancelled += () => events.Add("cancelled");
        panel.OnColumnChanged += (k, v) => events.Add($"column {k} {v}");
    }

    static Button MakeButton(string name, Transform parent, float x)
    {
        var rt = UiDriver.CreateRect(name, parent, new Vector2(200, 80), new Vector2(x, 250));
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Columns are 200 wide and 220 apart, centred at x = −220, 0 and 220 for i = 0 to 2, which
    /// leaves a gap of 20.
    /// </summary>
    static ScrollRect Column(Transform parent, int i)
    {
        var rt = UiDriver.CreateRect("Column" + i, parent, new Vector2(200, 400), new Vector2(-220 + 220 * i, 0));
        // Nearly transparent, but still a graphic the pointer can hit, so drags on the column
        // reach its ScrollRect.
        rt.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.01f);
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Unrestricted movement and no inertia keep the ScrollRect from moving the content after
        // release; whatever glide follows comes from the panel.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        var viewport = UiDriver.CreateRect("Viewport", rt, Vector2.Zero);
        // Anchors from corner to corner with zero sizeDelta make the viewport fill the column,
        // which gives the height of 400 used in the position sums.
        viewport.anchorMin = Vector2.Zero;
        viewport.anchorMax = Vector2.One;
        viewport.sizeDelta = Vector2.Zero;
        var content = UiDriver.CreateVerticalList("Content", viewport);
        // The group must leave heights alone, so that rows keep the template's 80.
        content.GetComponent<VerticalLayoutGroup>()!.childControlHeight = false;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }

    public void Dispose() => ui.Dispose();

    static readonly string[] Years = { "2024", "2025", "2026", "2027" };
    static readonly string[] Months = { "1", "2", "3", "4", "5", "6" };

    [Theory]
    // Rows 80 high in a 400 viewport: y(i) = 80 i − 160. Halfway values go to the even row.
    [InlineData(-40f, 2)]  // between rows 1 and 2
    [InlineData(40f, 2)]   // between rows 2 and 3
    [InlineData(120f, 4)]  // between rows 3 and 4
    [InlineData(-80f, 1)]
    [InlineData(-39f, 2)]
    public void The_centre_row_comes_from_one_row_height_with_halves_to_even(float y, int expected)
    {
        Assert.Equal(expected, ScrollPickerPanel_ScheduleStyle.CenterIndexAt(y, 80f, 0f, 0f, 400f));
        Assert.Equal(-160f + 80f * 2, ScrollPickerPanel_ScheduleStyle.PositionFor(2, 80f, 0f, 0f, 400f));
        // Extra space shifts the result: a start offset of 10, then rows 80 + 10 apart, so row 3
        // rests at 10 + 270 − 160 = 120.
        Assert.Equal(10f + 90f * 3 - 160f, ScrollPickerPanel_ScheduleStyle.PositionFor(3, 80f, 10f, 10f, 400f));
    }

    [Fact]
    public void A_one_column_show_hides_the_others_and_confirm_reports_one_value()
    {
        panel.ShowPicker(new[] { "男", "女" }, "女");
        Assert.True(panel.scrollViews[0]!.gameObject.activeSelf);
        Assert.False(panel.scrollViews[1]!.gameObject.activeSelf);
        Assert.False(panel.scrollViews[2]!.gameObject.activeSelf);
        Assert.Equal("滚动选择器", panel.PanelName);
        // Rows are copies of the template with its button removed; the spacers carry empty text.
        var content = panel.scrollViews[0]!.content!;
        var rows = Enumerable.Range(0, content.childCount).Select(content.GetChild).ToArray();
        // The spacers let the first and last options reach the middle of the viewport, and they
        // shift the options' child indexes by one.
        Assert.Equal(new[] { "Spacer_Top", "Item_0_男", "Item_1_女", "Spacer_Bottom" }, rows.Select(r => r.name));
        Assert.Equal(new[] { "", "男", "女", "" }, rows.Select(r => r.GetComponent<Text>()!.text));
        // No frame has passed since the show, so the buttons must be gone from the copies by the
        // time ShowPicker returns.
        Assert.All(rows, r => Assert.True(r.gameObject.activeInHierarchy && r.GetComponent<Button>() == null));
        ui.Tap("Confirm");
        Assert.Equal(new[] { "confirmed 女" }, events);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Missing_defaults_and_unknown_defaults_select_the_first_option_silently()
    {
        // Three cases in one show: "2026" is found, "zz" is not in its list, and the third column
        // has no default at all.
        panel.ShowPicker(new[] { Years, Months, new[] { "a", "b" } }, new[] { "2026", "zz" });
        ui.Frame(3);
        Assert.Equal("2026", panel.GetSelectedValue(0));
        Assert.Equal("1", panel.GetSelectedValue(1));
        Assert.Equal("a", panel.GetSelectedValue(2));
        // An index past the columns on show gives an empty string instead of throwing.
        Assert.Equal("", panel.GetSelectedValue(3));
        ui.Tap("Confirm");
        Assert.Equal(new[] { "confirmed 2026,1,a" }, events);
    }

    [Fact]
    public void A_column_without_content_still_takes_its_default_as_the_selection()
    {
        var logs = new List<(string message, LogType type)>();
        Debug.logMessageReceived += (m, _, t) => logs.Add((m, t));
        // With no content there is nowhere to put rows, so the selection has to be kept apart from
        // them.
        panel.scrollViews[1]!.content = null;
        panel.ShowPicker(new[] { Years, Months, new[] { "a", "b" } }, new[] { "2025", "zz", "b" });
        Assert.Equal("1", panel.GetSelectedValue(1));
        // The default "8" wins over the current "1" and is logged with index 1, its place in the
        // new list.
        panel.UpdateColumn(1, new[] { "7", "8" }, "8");
        ui.Frame(3);
        Assert.Equal("8", panel.GetSelectedValue(1));
        Assert.Contains(("[ScrollPicker] 列1 初始化完成: 选中=8, 索引=1", LogType.Log), logs);
        // A drag's end on it settles nothing and leaves no snap behind.
        panel.OnBeginDrag(1);
        panel.OnEndDrag(1);
        ui.Advance(0.1f);
        Assert.False(panel.IsSnapping(1));
        ui.Tap("Confirm");
        Assert.Equal(new[] { "confirmed 2025,8,b" }, events);
        Assert.DoesNotContain(logs, l => l.type == LogType.Exception);
    }

    [Fact]
    public void UpdateColumn_keeps_a_selection_the_new_list_still_holds_and_ignores_columns_not_shown()
    {
        panel.ShowPicker(new[] { Years, Months }, new[] { "2025", "3" });
        // A blank default leaves the choice to the current selection: "3" is in the new list and
        // stays. Below, "3" is absent and the first option, "7", takes over.
        panel.UpdateColumn(1, new[] { "1", "2", "3", "4" }, "");
        Assert.Equal("3", panel.GetSelectedValue(1));
        panel.UpdateColumn(1, new[] { "7", "8" }, null);
        Assert.Equal("7", panel.GetSelectedValue(1));
        // Only two lists were shown, so column 2 is not in use and the update must leave no
        // selection behind.
        panel.UpdateColumn(2, new[] { "x" }, "x");
        Assert.Equal("", panel.GetSelectedValue(2));
        ui.Frame(3);
        // Child 2 is option 1, because the top spacer is child 0.
        Assert.Equal("Item_1_8", panel.scrollViews[1]!.content!.GetChild(2).name);
        Assert.DoesNotContain(events, e => e.StartsWith("column"));
    }

    [Theory]
    // Frames waited before the refill: the old list's watcher wakes every other frame, so one of the two phases
    // has it wake before the new rows are laid out.
    [InlineData(2)]
    [InlineData(3)]
    public void A_refill_shorter_than_the_row_in_view_reports_no_change_and_never_an_option_of_the_old_list(int framesBefore)
    {
        var cities = new[] { "c1", "c2", "c3", "c4", "c5", "c6", "c7", "c8" };
        // "c7" is child 7 of the old content, while the refill has only five children, spacers
        // included, so the old scroll position points past the new list.
        panel.ShowPicker(new[] { Years, cities }, new[] { "2024", "c7" });
        ui.Frame(framesBefore);
        panel.UpdateColumn(1, new[] { "a", "b", "c" }, "b");
        // The selection is read before every one of the six frames, so even a wrong value lasting
        // a single frame between refill and layout is caught.
        for (int f = 0; f < 6; f++)
        {
            Assert.Equal("b", panel.GetSelectedValue(1));
            ui.Frame();
        }
        Assert.DoesNotContain(events, e => e.StartsWith("column"));
        // Laid out two frames after the refill: row "b" (child 2) in the middle, y(2) = 80 × 2 − 160.
        Assert.Equal(0f, panel.scrollViews[1]!.content!.anchoredPosition.Y, 0.01f);
        ui.Tap("Confirm");
        Assert.Equal("confirmed 2024,b", events.Single());
    }

    [Fact]
    public void A_show_with_nothing_pending_shows_the_columns_as_they_were_left()
    {
        panel.ShowPicker(new[] { Years, Months }, new[] { "2025", "4" });
        ui.Tap("Cancel");
        // With no lists given, the default "2027" is ignored too: the columns keep their rows and
        // the selections from before the cancel.
        panel.ShowPicker(null, new[] { "2027" });
        Assert.True(panel.IsOpen);
        Assert.True(panel.scrollViews[1]!.gameObject.activeSelf);
        Assert.Equal("Item_3_4", panel.scrollViews[1]!.content!.GetChild(4).name);
        ui.Tap("Confirm");
        Assert.Equal(new[] { "cancelled", "confirmed 2025,4" }, events);
    }

    [Fact]
    public void A_drag_settles_on_a_row_and_reports_the_column_change()
    {
        panel.ShowPicker(new[] { Years, Months }, new[] { "2024", "1" });
        ui.Frame(2);
        // Option "1" rests at y = −80, so a drag of 170 brings the content to about 90; (90 + 160)
        // / 80 is about 3.1, which is child 3, option "3".
        ui.Drag("Column1", new Vector2(0, 80 * 2 + 10), 10);
        ui.Advance(0.4f);
        Assert.Equal("3", panel.GetSelectedValue(1));
        // One event for the whole gesture: rows passed on the way are not reported.
        Assert.Equal(new[] { "column 1 3" }, events);
    }

    [Fact]
    public void Confirm_during_a_glide_reports_the_selection_from_before_the_glide()
    {
        panel.ShowPicker(new[] { Years, Months }, new[] { "2024", "1" });
        ui.Frame(2);
        // More than two rows up, off a row's centre: the column glides on after the finger lifts.
        ui.Drag("Column1", new Vector2(0, 80 * 2 + 50), 10);
        ui.Advance(0.1f);
        Assert.True(panel.IsSnapping(1));
        float y = panel.scrollViews[1]!.content!.anchoredPosition.Y;
        // The 1 taken off turns a child index into an option index. The check shows that another
        // option is already in the middle, so the confirmed "1" cannot come from the scroll
        // position.
        Assert.NotEqual("1", Months[ScrollPickerPanel_ScheduleStyle.CenterIndexAt(y, 80f, 0f, 0f, 400f) - 1]);
        ui.Tap("Confirm");
        Assert.Equal("confirmed 2024,1", events.Last());
        ui.Advance(0.5f);
        // The wait outlasts the glide, whose end must not bring a second confirm.
        Assert.Single(events, e => e.StartsWith("confirmed"));
    }

    [Fact]
    public void A_second_drag_during_a_glide_stops_it_at_once_and_the_column_settles_after_that_drag()
    {
        panel.ShowPicker(new[] { Years, Months }, new[] { "2024", "1" });
        ui.Frame(2);
        var content = panel.scrollViews[1]!.content!;
        // The content now stands at y = 30, and (30 + 160) / 80 = 2.375 makes child 2 the target,
        // at y = 0.
        content.anchoredPosition = new Vector2(0, -160 + 80 * 2 + 30);   // 30 past row 2's centre
        // The handlers are called directly, so no pointer movement alters the position set above.
        panel.OnBeginDrag(1);
        panel.OnEndDrag(1);
        ui.Advance(0.1f);
        Assert.True(panel.IsSnapping(1));
        panel.OnBeginDrag(1);
        float held = content.anchoredPosition.Y;
        ui.Advance(0.3f);
        // Exact equality, after a wait long enough for the glide to have gone on visibly: the
        // second drag must leave nothing moving the content.
        Assert.Equal(held, content.anchoredPosition.Y);
        Assert.False(panel.IsSnapping(1));
        panel.OnEndDrag(1);
        ui.Advance(0.4f);
        Assert.Equal(-160f + 80 * 2, content.anchoredPosition.Y, 0.01f);
        // Child 2 is option "2". A single event means that the interrupted glide reported nothing.
        Assert.Equal(new[] { "column 1 2" }, events);
    }

    [Fact]
    public void Back_outside_tap_and_swipe_close_the_panel_without_either_event()
    {
        panel.ShowPicker(new[] { "A", "B" }, "A");
        panel.NavigateBack();
        Assert.False(panel.IsOpen);

        panel.ShowPicker(new[] { "A", "B" }, "A");
        Assert.True(panel.HandleOutsideClick());
        Assert.False(panel.IsOpen);
        panel.ShowPicker(new[] { "A", "B" }, "A");
        // A completed swipe closes the panel like the other two ways out, so a caller waiting for
        // OnCancelled hears of none of them.
        panel.CompleteDragNavigateBack(300f);
        Assert.False(panel.IsOpen);
        Assert.Empty(events);

        panel.ShowPicker(new[] { "A", "B" }, "A");
        // The Cancel button is the contrast: it closes the panel and does raise the event.
        ui.Tap("Cancel");
        Assert.Equal(new[] { "cancelled" }, events);
    }

    [Fact]
    public void Dragging_a_scroll_view_past_the_three_column_positions_breaks_nothing()
    {
        var logs = new List<(string message, LogType type)>();
        Debug.logMessageReceived += (m, _, t) => logs.Add((m, t));
        // The fourth view has index 3, one beyond the columns a show can fill, so its drag events
        // arrive for a column with no options or selection.
        var extra = Column(panel.transform, 3);
        extra.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -250);
        panel.scrollViews = panel.scrollViews.Append(extra).ToArray();
        // Run again because the array was replaced after the constructor's call, and the new view
        // has to be known to the panel before it is dragged.
        panel.Initialize(null);
        panel.ShowPicker(new[] { "A", "B" }, "A");
        ui.Drag("Column3", new Vector2(0, 100));
        Assert.DoesNotContain(logs, l => l.type == LogType.Exception);
    }

    [Fact]
    public void Fewer_than_three_scroll_views_refuse_the_show()
    {
        var logs = new List<string>();
        Debug.logMessageReceived += (m, _, _) => logs.Add(m);
        panel.scrollViews = panel.scrollViews.Take(2).ToArray();
        // One list would need only one view, yet three are required whatever is shown; the refusal
        // is logged, not thrown, and the panel stays closed.
        panel.ShowPicker(new[] { "A" }, "A");
        Assert.Contains("[ScrollPicker] scrollViews 未配置！", logs);
        Assert.False(panel.IsOpen);
    }
}
