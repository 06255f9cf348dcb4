/*
 * Checks the length picker when the page has to fill and scroll its hour and minute columns
 * itself. Page assembles it from two template columns, keeping their scroll views and one item
 * template but removing the column components. The test then shows the page, taps a minute, leaves
 * the column between two rows and confirms, comparing the scroll offset each time with the one
 * CentredY works out from the item's own layout.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The older length picker's own columns, on a page that has no wheel-column components.</summary>
public class WorkTimeSelectBuiltInColumnsTests : IDisposable
{
    readonly UiDriver ui = new(render: false, step: 0.02f);

    public void Dispose() => ui.Dispose();

    WorkTimeSelectPanel Page()
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("WorkTimeSelectPanel", canvas.transform, new Vector2(750f, 1624f));
        // The root stays inactive while the page is wired, so its fields are set before the object
        // becomes active and Initialize runs.
        root.gameObject.SetActive(false);
        var hours = ScrollPickerTemplates.BuildColumn("HourColumn", root, new Vector2(260f, 390f), new Vector2(-150f, 0f));
        var minutes = ScrollPickerTemplates.BuildColumn("MinuteColumn", root, new Vector2(260f, 390f), new Vector2(150f, 0f));
        var page = root.gameObject.AddComponent<WorkTimeSelectPanel>();
        page.mainPanel = root.gameObject;
        page.panelRoot = root.gameObject;
        page.animationType = PanelAnimationType.None;
        (page.hourScrollView, page.hourContent) = (hours.scrollView, hours.scrollView!.content);
        (page.minuteScrollView, page.minuteContent) = (minutes.scrollView, minutes.scrollView!.content);
        // The item template is kept active inside a hidden holder, so its copies show as made.
        var templates = UiDriver.CreateRect("Templates", root, Vector2.Zero);
        templates.gameObject.SetActive(false);
        // The template leaves the hour column before that component is destroyed, because the page
        // goes on copying it.
        hours.optionItemPrefab!.transform.SetParent(templates, false);
        hours.optionItemPrefab.SetActive(true);
        page.scrollItemPrefab = hours.optionItemPrefab;
        // Room above the first and below the last row, so every row can reach the middle.
        foreach (var content in new[] { page.hourContent!, page.minuteContent! })
        {
            var layout = content.GetComponent<VerticalLayoutGroup>()!;
            // In a column 390 high, 156 above and below leave 78 for the row in the middle.
            layout.padding = new RectOffset(0, 0, 156, 156);
        }
        // Just the column components go; the scroll views and contents they built remain in use by
        // the page.
        EngineObject.DestroyImmediate(hours);
        EngineObject.DestroyImmediate(minutes);
        page.confirmButton = UiDriver.CreateRect("ConfirmButton", root, new Vector2(200f, 80f)).gameObject.AddComponent<Button>();
        root.gameObject.SetActive(true);
        page.Initialize(null);
        return page;
    }

    /// <summary>
    /// Gives the content offset that puts an item in the middle of its view. The item's top edge,
    /// less half the height the item leaves free in the viewport, is held between 0 and the
    /// furthest scroll. For example, an item 78 high with a centred pivot at Y -351 has its top at
    /// 312; in a viewport of 390 the offset is 312 - 156 = 156.
    /// </summary>
    static float CentredY(WorkTimeSelectPanel page, ScrollRect view, int index)
    {
        var item = (RectTransform)(view == page.hourScrollView ? page.HourItems : page.MinuteItems)[index].transform;
        float v = view.viewport!.rect.height;
        float top = Math.Abs(item.anchoredPosition.Y) - item.rect.height * (1f - item.pivot.Y);
        return Math.Clamp(top - (v - item.rect.height) * 0.5f, 0f, Math.Max(0f, view.content!.rect.height - v));
    }

    [Fact]
    public void Show_makes_both_columns_centred_on_the_defaults_then_taps_and_a_quiet_column_pick_the_value()
    {
        var page = Page();
        (int h, int m)? confirmed = null;
        // The defaults and the callback are given before Show, which builds the rows and scrolls
        // to these values.
        page.SetInitialTime(1, 25);
        page.SetConfirmCallback((h, m) => confirmed = (h, m));
        page.Show();
        ui.Frame();
        // One row per hour and per minute, starting at zero, so a row's index is also its value;
        // the last minute row reading 59 confirms this.
        Assert.Equal(24, page.HourItems.Count);
        Assert.Equal(60, page.MinuteItems.Count);
        Assert.Equal("59", page.MinuteItems[^1].GetComponentInChildren<TextGraphic>(true)!.text);
        Assert.Equal(CentredY(page, page.minuteScrollView!, 25), page.minuteContent!.anchoredPosition.Y, 1);
        // Rules out a match where both offsets are merely zero, as they would be if the content
        // had no room to scroll.
        Assert.True(page.minuteContent.anchoredPosition.Y > 0f);

        // A tap on an item picks it and centres it.
        page.MinuteItems[40].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(40, page.GetSelectedMinute());
        Assert.Equal(CentredY(page, page.minuteScrollView!, 40), page.minuteContent.anchoredPosition.Y, 1);

        // The column left between items: once quiet, the monitor snaps to the nearest and reports it.
        page.minuteContent.anchoredPosition = new Vector2(0f, CentredY(page, page.minuteScrollView!, 10) + 20f);
        ui.Advance(1f);
        Assert.Equal(10, page.GetSelectedMinute());
        Assert.Equal(CentredY(page, page.minuteScrollView!, 10), page.minuteContent.anchoredPosition.Y, 1);

        page.confirmButton!.onClick.Invoke();
        // The hour was not touched after the default of 1, and the minute is the one the monitor
        // snapped to, not the tapped 40.
        Assert.Equal((1, 10), confirmed);
    }
}
