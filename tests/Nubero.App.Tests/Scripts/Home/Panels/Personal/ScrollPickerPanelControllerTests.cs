/*
 * Drives ScrollPickerPanelController the way a user would, through a UiDriver that advances time,
 * taps, drags and looks objects up by name. xUnit builds a new instance of the class for each
 * test, so the constructor is the setup and Dispose the teardown, and no test inherits a picker
 * from another. A typical test shows the picker with one to three lists of strings, advances past
 * the slide-in, acts on it, then checks the values, the events raised and which layout objects are
 * active. Handlers are attached before the show, so an event raised by the show itself would be
 * caught too.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

public sealed class ScrollPickerPanelControllerTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly Canvas canvas;
    readonly ScrollPickerPanelController picker;

    public ScrollPickerPanelControllerTests()
    {
        // Registration comes before the load below, whose result is used with no null check.
        ScrollPickerTemplates.Register();
        canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        var template = Resources.Load<GameObject>(ScrollPickerPanelController.PrefabPath)!;
        // Passing false keeps the template's own local layout under the canvas instead of
        // preserving its world position.
        picker = EngineObject.Instantiate(template, canvas.transform, false).GetComponent<ScrollPickerPanelController>()!;
        picker.name = "Picker";
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The second argument of Range is a count, so the years run from 1990年 to 2019年.
    /// </summary>
    static string[] Years => Enumerable.Range(1990, 30).Select(y => y + "年").ToArray();
    static string[] Months => Enumerable.Range(1, 12).Select(m => m + "月").ToArray();
    static string[] Days => Enumerable.Range(1, 31).Select(d => d + "日").ToArray();

    [Fact]
    public void Misuse_fails_with_the_dialog_texts_before_anything_changes()
    {
        // StartsWith is used because .NET appends the parameter name to the message of an
        // ArgumentException that carries one.
        var e = Assert.Throws<ArgumentException>(() => picker.Show(null, null, ""));
        Assert.StartsWith("ScrollPickerPanel 仅支持 1～3 列。", e.Message);
        Assert.Equal("optionsByColumn", e.ParamName);
        e = Assert.Throws<ArgumentException>(() => picker.Show(new IReadOnlyList<string>?[] { Months, Months, Months, Months }, null, ""));
        Assert.StartsWith("ScrollPickerPanel 仅支持 1～3 列。", e.Message);
        e = Assert.Throws<ArgumentException>(() => picker.Show(new IReadOnlyList<string>?[] { Months, Array.Empty<string>() }, null, ""));
        // Column numbers in the message count from 1: the empty list at index 1 is reported as
        // column 2.
        Assert.StartsWith("第 2 列没有可用选项。", e.Message);
        Assert.Equal("optionsByColumn", e.ParamName);
        e = Assert.Throws<ArgumentException>(() => picker.ShowSingle(null, "", ""));
        Assert.StartsWith("单列没有可用选项。", e.Message);
        Assert.Equal("options", e.ParamName);
        e = Assert.Throws<ArgumentException>(() => picker.ShowDouble(Months, null, "", "", "", ":"));
        Assert.StartsWith("双列没有可用选项。", e.Message);
        // Five refused shows have gone by, and none may have activated the panel on its way to the
        // exception.
        Assert.False(picker.gameObject.activeSelf);

        picker.ShowSingle(Months, "3月", "");
        // The switch folds two checks into one: it yields "3月" only when the exception names
        // columnIndex, and any other name yields "" and fails the comparison.
        Assert.Equal("3月", Assert.Throws<ArgumentOutOfRangeException>(() => picker.GetValue(1)).ParamName switch { "columnIndex" => "3月", _ => "" });
        Assert.Equal("3月", picker.GetValue(0));
    }

    [Fact]
    public void Templates_without_three_columns_or_the_single_and_double_layouts_are_refused()
    {
        // The object has no children, so the controller has no columns to work with and even a
        // valid one-list show must throw.
        var bare = new GameObject("Bare", typeof(RectTransform));
        bare.SetActive(false);
        var c = bare.AddComponent<ScrollPickerPanelController>();
        var e = Assert.Throws<InvalidOperationException>(() => c.Show(new IReadOnlyList<string>?[] { Months }, null, ""));
        Assert.Equal("ScrollPickerPanel 预制体必须包含三个 ScrollSnapColumnController。", e.Message);

        // Both the layout objects and the fields that refer to them are removed, so neither a kept
        // reference nor a search by name can supply a layout.
        DestroyNamed("SingleColumnLayout");
        DestroyNamed("DoubleColumnLayout");
        picker.singleColumn = null;
        picker.doubleLayout = null;
        picker.doubleColumns = Array.Empty<ScrollSnapColumnController>();
        Assert.Equal("请先在预制体中配置 SingleColumnLayout。", Assert.Throws<InvalidOperationException>(() => picker.ShowSingle(Months, "", "")).Message);
        Assert.Equal("请先在预制体中配置 DoubleColumnLayout。", Assert.Throws<InvalidOperationException>(() => picker.ShowDouble(Months, Months, "", "", "", "")).Message);
    }

    /// <summary>
    /// DestroyImmediate takes effect within the call, so the object is already gone for a show made
    /// in the same frame.
    /// </summary>
    void DestroyNamed(string name) => EngineObject.DestroyImmediate(ui.Find(name));

    [Fact]
    public void Three_columns_fill_the_slots_in_order_and_report_logical_columns()
    {
        var changed = new List<(int, string)>();
        picker.OnColumnValueChanged += (i, v) => changed.Add((i, v));
        // Two defaults for three lists: the third column has none and falls back to its first
        // option, "1日".
        picker.Show(new IReadOnlyList<string>?[] { Years, Months, Days }, new[] { "2000年", "6月" }, "");
        Assert.Equal(new[] { 0, 1, 2 }, picker.SlotMap);
        Assert.Equal(new[] { "2000年", "6月", "1日" }, picker.GetValues());
        Assert.False(ui.IsActive("SingleColumnLayout"));
        Assert.False(ui.IsActive("DoubleColumnLayout"));
        ui.Advance(0.5f);
        // Rows are taken as 78 high, so 244 units is about 3.1 rows; the column settles three rows
        // on, from "1日" to "4日".
        ui.Drag("ColumnRight", new Vector2(0, 78 * 3 + 10), 10);
        ui.Advance(0.4f);
        // The exact list also proves that the show raised no change event, though its defaults
        // moved two columns off their first rows.
        Assert.Equal(new[] { (2, "4日") }, changed);
    }

    [Fact]
    public void Two_lists_through_the_general_form_hide_the_separator_and_the_two_column_form_shows_it_on_top()
    {
        picker.Show(new IReadOnlyList<string>?[] { Months, Days }, null, "");
        Assert.True(ui.IsActive("DoubleColumnLayout"));
        Assert.False(ui.IsActive("DoubleColumnSeparator"));
        // Called while the two-list show above is still open, so the layout must switch its
        // separator on in place.
        picker.ShowDouble(Months, Days, "2月", "9日", "设置时长", ":");
        var sep = ui.Find("DoubleColumnSeparator");
        Assert.True(sep.activeInHierarchy);
        Assert.Equal(":", ui.TextOf("DoubleColumnSeparator"));
        // Siblings are drawn in order, so the last index puts the separator above both columns.
        Assert.Equal(sep.transform.parent!.childCount - 1, sep.transform.GetSiblingIndex());
        Assert.Equal("设置时长", ui.TextOf("TitleText"));
        Assert.Equal(new[] { "2月", "9日" }, picker.GetValues());
    }

    [Fact]
    public void A_blank_title_with_a_blank_default_hides_the_title_and_its_bar()
    {
        picker.defaultTitle = "";
        // A title of spaces counts as blank and gives way to defaultTitle; only when that is blank
        // too does the title disappear.
        picker.ShowSingle(Months, "1月", "  ");
        Assert.False(ui.IsActive("Title"));
        picker.defaultTitle = "请选择月份";
        picker.ShowSingle(Months, "1月", "");
        Assert.True(ui.IsActive("TitleText"));
        Assert.Equal("请选择月份", ui.TextOf("TitleText"));
    }

    [Fact]
    public void Back_is_ignored_while_sliding_and_cancels_once_shown_and_the_backdrop_cancels_too()
    {
        int cancelled = 0;
        picker.OnCancelled += () => cancelled++;
        picker.ShowSingle(Months, "1月", "");
        // After 0.1 s the slide-in is still running and back is refused; at 0.5 s in total it has
        // ended.
        ui.Advance(0.1f);
        Assert.False(picker.CanNavigateBack);
        ui.Advance(0.4f);
        Assert.True(picker.CanNavigateBack);
        Assert.Equal(NavigationBackPriority.Modal, picker.BackPriority);
        picker.NavigateBack();
        // No time has passed since NavigateBack: the event comes at once, and the picker stops
        // accepting back before its closing motion has run.
        Assert.Equal(1, cancelled);
        Assert.False(picker.CanNavigateBack);
        ui.Advance(0.3f);
        Assert.False(picker.gameObject.activeSelf);
        // The dialog must be back at its shown position once closed, or the offset of the
        // slide-out would carry over into the next show.
        Assert.Equal(picker.ShownDialogPosition, picker.dialogMotionRoot!.anchoredPosition);

        picker.ShowSingle(Months, "1月", "");
        ui.Advance(0.5f);
        // The point has to lie on the backdrop, clear of the dialog. The count of 2 includes the
        // earlier back.
        ui.Tap(new Vector2(375, 1500));
        Assert.Equal(2, cancelled);
    }

    [Fact]
    public void A_swipe_released_early_springs_back_and_a_committed_one_cancels()
    {
        int cancelled = 0;
        picker.OnCancelled += () => cancelled++;
        picker.ShowSingle(Months, "1月", "");
        ui.Advance(0.5f);
        picker.OnBackDragBegin();
        picker.OnBackDragUpdate(120f);
        // The last argument decides the outcome: false returns the dialog and keeps the picker
        // open, true below closes it and raises OnCancelled.
        picker.OnBackDragEnd(120f, 0f, false);
        ui.Advance(0.25f);
        Assert.Equal(0, cancelled);
        Assert.True(picker.gameObject.activeSelf);
        picker.OnBackDragBegin();
        picker.OnBackDragUpdate(500f);
        picker.OnBackDragEnd(500f, 2000f, true);
        Assert.Equal(1, cancelled);
        ui.Advance(0.3f);
        Assert.False(picker.gameObject.activeSelf);
    }

    [Fact]
    public void Confirm_while_a_column_glides_reports_its_previous_settled_value_and_hide_is_silent()
    {
        string[]? confirmed = null;
        picker.OnConfirmed += v => confirmed = v;
        picker.ShowDouble(Months, Days, "1月", "1日", "", "");
        ui.Advance(0.5f);
        // A drag lets go five and a half rows down: the column glides on to the nearest row.
        var days = picker.doubleColumns[1];
        days.OnBeginDrag();
        var content = days.scrollView!.content!;
        float row = ((RectTransform)content.GetChild(1)).rect.height;
        // The half row matters: a whole number of rows would leave the column at rest on a row,
        // with no glide for the IsSnapping check to see.
        content.anchoredPosition += new Vector2(0f, 5.5f * row);
        days.OnEndDrag();
        // Few enough frames that the glide is still under way when Confirm is tapped.
        ui.Frame(4);
        Assert.True(days.IsSnapping);
        ui.Tap("ConfirmBTN");
        Assert.Equal(new[] { "1月", "1日" }, confirmed);
        ui.Advance(0.5f);
        // Confirming does not freeze the column: the glide runs on and the selection moves off
        // "1日" afterwards.
        Assert.NotEqual("1日", days.GetSelectedValue());

        // Cleared because the confirm above filled it; the null check below then speaks for Hide
        // alone.
        confirmed = null;
        int cancelled = 0;
        picker.OnCancelled += () => cancelled++;
        picker.ShowSingle(Months, "1月", "");
        picker.Hide();
        ui.Advance(0.5f);
        Assert.Null(confirmed);
        Assert.Equal(0, cancelled);
    }

    [Fact]
    public void Render_three_columns()
    {
        picker.ShowTriple(Years, Months, Days, "2000年", "6月", "15日", "选择生日");
        ui.Advance(0.6f);
        // The picture is written for a person to look at and is not compared; the test passes or
        // fails on the values alone.
        ui.CapturePng("/tmp/pickers/picker3.png");
        Assert.Equal(new[] { "2000年", "6月", "15日" }, picker.GetValues());
    }
}
