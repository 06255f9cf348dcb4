/*
 * Checks ScrollPickerPanel, a sheet that builds its own content on a plain host rectangle and
 * offers either one to three scrolling columns or a multi-select list. The constructor records
 * confirmed values, counts cancels and gathers log messages, since bad input here is logged rather
 * than thrown. Tests show the sheet, let 0.5 s pass for it to slide in, act through UiDriver or by
 * direct calls, then read those records. Closing also takes time, so the overlay is checked only
 * after a further wait.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

public sealed class ScrollPickerPanelTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly ScrollPickerPanel sheet;
    readonly List<string> logs = new();
    /// <summary>
    /// Stays null until the first confirm; a later confirm replaces the value.
    /// </summary>
    IReadOnlyList<string>? confirmed;
    int cancelled;

    public ScrollPickerPanelTests()
    {
        var canvas = UiDriver.CreateCanvas();
        _ = ui.eventSystem;
        sheet = UiDriver.CreateRect("PickerHost", canvas.transform, new Vector2(750, 1624)).gameObject.AddComponent<ScrollPickerPanel>();
        sheet.OnConfirmed += v => confirmed = v;
        sheet.OnCancelled += () => cancelled++;
        Debug.logMessageReceived += (m, _, _) => logs.Add(m);
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Three_columns_share_the_width_in_thirds_inset_eight_units()
    {
        // The third column has no default, so it confirms its first option, "1日".
        sheet.ShowColumns(new IReadOnlyList<string>?[] { new[] { "2026年" }, new[] { "1月", "2月" }, new[] { "1日", "2日", "3日" } }, new[] { "2026年", "2月" });
        ui.Advance(0.5f);
        Assert.Equal(3, sheet.Columns.Count);
        var col = (RectTransform)sheet.Columns[1].transform;
        // The middle column spans the second third, less 8 units on either side: in a parent 600
        // wide it would run from 208 to 392.
        Assert.Equal(1f / 3f, col.anchorMin.X, 4);
        Assert.Equal(2f / 3f, col.anchorMax.X, 4);
        Assert.Equal(8f, col.offsetMin.X);
        Assert.Equal(-8f, col.offsetMax.X);
        Assert.Equal(0f, sheet.Sheet!.anchoredPosition.Y, 2);
        Assert.Equal("请选择", sheet.Sheet.Find("Title")!.GetComponent<Text>()!.text);
        ui.CapturePng("/tmp/pickers/sheet.png");
        ui.Tap("Confirm");
        Assert.Equal(new[] { "2026年", "2月", "1日" }, confirmed);
        ui.Advance(0.3f);
        Assert.False(sheet.Overlay!.activeSelf);
    }

    [Fact]
    public void Multi_select_toggles_rows_keeps_unknown_defaults_and_rebuilds_on_a_new_show()
    {
        // "外语" is not among the options, yet it stays selected and is confirmed along with the
        // others.
        sheet.ShowMultiSelect(new[] { "阅读", "运动", "音乐" }, new[] { "音乐", "外语" });
        ui.Advance(0.5f);
        // One tap turns 运动 on; two taps leave 音乐 on and 阅读 off, as they began.
        ui.Tap("Option_运动");
        ui.Tap("Option_音乐");
        ui.Tap("Option_音乐");
        ui.Tap("Option_阅读");
        ui.Tap("Option_阅读");
        ui.Tap("Confirm");
        // Sorted before comparing, so the test does not depend on the order in which the selection
        // is reported.
        Assert.Equal(new[] { "外语", "运动", "音乐" }, confirmed!.OrderBy(s => s, StringComparer.Ordinal));

        sheet.ShowMultiSelect(new[] { "甲", "乙" }, null);
        // Two children rather than five: the rows of the first show are gone, and its layout group
        // was not added a second time.
        Assert.Equal(2, sheet.ContentRoot!.childCount);
        Assert.Single(sheet.ContentRoot.GetComponents<VerticalLayoutGroup>());
    }

    [Fact]
    public void The_developer_cases_come_in_turn_and_start_again_after_the_fourth()
    {
        var seen = new List<string>();
        // Five calls, one more than there are cases, so the last shows the wrap-around and that
        // the layout group of the multi-select case is removed for columns.
        for (int i = 0; i < 5; i++)
        {
            sheet.ShowDebugCase();
            seen.Add(sheet.ContentRoot!.GetComponent<VerticalLayoutGroup>() != null ? "multi" : sheet.Columns.Count + " columns");
        }
        Assert.Equal(new[] { "1 columns", "2 columns", "3 columns", "multi", "1 columns" }, seen);
    }

    [Fact]
    public void Bad_shows_log_their_errors_and_hide_on_a_hidden_sheet_is_silent()
    {
        // Four null lists: the number of columns is refused, whatever the entries hold.
        sheet.ShowColumns(new IReadOnlyList<string>?[4], null);
        Assert.Contains("[ScrollPickerPanel] 滚轮模式仅支持 1 到 3 列。", logs);
        sheet.ShowColumns(new IReadOnlyList<string>?[] { new[] { "a" }, Array.Empty<string>() }, null);
        Assert.Contains("[ScrollPickerPanel] 第 2 列没有选项。", logs);
        Assert.False(sheet.Overlay!.activeSelf);
        sheet.ShowMultiSelect(null, null);
        Assert.Contains("[ScrollPickerPanel] 多选模式没有选项。", logs);
        sheet.Hide();
        Assert.Equal(0, cancelled);
        Assert.Equal(-704f, sheet.GetHiddenSheetY(), 1);
    }

    [Fact]
    public void A_wheel_turn_on_a_column_filled_while_hidden_settles_and_confirm_reports_the_row_shown()
    {
        var hours = Enumerable.Range(0, 24).Select(h => h.ToString("00")).ToArray();
        sheet.ShowSingle(hours, "05");
        ui.Advance(0.5f);
        ui.Scroll("Column_0", -3f);
        ui.Advance(0.5f);
        var column = sheet.Columns[0];
        var content = column.scrollView!.content!;
        // The expected value is read from the row in the middle, so the test does not rely on how
        // far a wheel step travels.
        string shown = content.GetChild(column.FindCenterItem()).GetComponentInChildren<Text>()!.text;
        Assert.NotEqual("05", shown);
        sheet.Confirm();
        Assert.Equal(new[] { shown }, confirmed);
    }

    [Fact]
    public void The_overlay_cancels_and_confirm_during_a_glide_reports_the_value_settled_before_it()
    {
        var hours = Enumerable.Range(0, 24).Select(h => h.ToString("00")).ToArray();
        sheet.ShowSingle(hours, "00");
        ui.Advance(0.5f);
        ui.Tap(new Vector2(375, 1500));
        Assert.Equal(1, cancelled);
        // Lets the cancelled sheet finish closing before it is shown again.
        ui.Advance(0.3f);

        sheet.ShowSingle(hours, "00");
        ui.Advance(0.5f);
        // Row 23 is the far end of the list, so four frames later the glide is still running and
        // "00" is the last settled value.
        sheet.Columns[0].SmoothScrollToIndex(23);
        ui.Frame(4);
        Assert.True(sheet.Columns[0].IsSnapping);
        sheet.Confirm();
        Assert.Equal(new[] { "00" }, confirmed);
    }
}
