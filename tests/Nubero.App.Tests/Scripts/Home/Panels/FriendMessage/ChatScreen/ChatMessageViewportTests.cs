using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>Windowing of message rows: the window's edges, content order after a prepend, and switching the viewport off.</summary>
public class ChatMessageViewportTests : IDisposable
{
    const float RowHeight = 100f, ViewHeight = 800f;
    readonly HeadlessHost host = new(1f / 60f);
    readonly RectTransform content;
    readonly ChatMessageViewport viewport;
    readonly List<FriendGroupChatMessageItemView> rows = new();

    public ChatMessageViewportTests()
    {
        var canvas = UiDriver.CreateCanvas();
        var scrollRt = UiDriver.CreateRect("Scroll", canvas.transform, new Vector2(600f, ViewHeight));
        var view = UiDriver.CreateRect("Viewport", scrollRt, new Vector2(600f, ViewHeight));
        content = UiDriver.CreateRect("Content", view, new Vector2(600f, 0f));
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = scrollRt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = content;
        scroll.horizontal = false;
        viewport = content.gameObject.AddComponent<ChatMessageViewport>();
        viewport.Initialize(scroll);
        for (int i = 0; i < 40; i++) rows.Add(AddRow("Row" + i));
    }

    public void Dispose() => host.Dispose();

    FriendGroupChatMessageItemView AddRow(string name)
    {
        var rt = UiDriver.CreateRect(name, content, new Vector2(600f, RowHeight));
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        UiDriver.CreateRect("Part", rt, new Vector2(600f, RowHeight));
        var row = rt.gameObject.AddComponent<FriendGroupChatMessageItemView>();
        row.AttachViewport(viewport);
        return row;
    }

    /// <summary>Shows the content from <paramref name="offset"/> below its top, then runs a pass.</summary>
    void ScrollTo(float offset)
    {
        content.anchoredPosition = new Vector2(0f, offset);
        Canvas.ForceUpdateCanvases();
        viewport.UpdateWindow();
    }

    [Fact]
    public void The_window_reaches_one_view_height_above_and_below_and_touching_an_edge_counts_as_inside()
    {
        ScrollTo(2000f); // visible: 2000..2800, window: 1200..3600
        // Row 10 ends 900 above the view, row 12 700 above, row 11 exactly at the window's start.
        Assert.False(viewport.IsInWindow(rows[10]));
        Assert.True(viewport.IsInWindow(rows[11]));
        Assert.True(viewport.IsInWindow(rows[12]));
        Assert.True(viewport.IsInWindow(rows[36])); // starts exactly at the window's end
        Assert.False(viewport.IsInWindow(rows[37]));
        Assert.True(rows[10].VisualsSuspended);
        Assert.False(rows[20].VisualsSuspended);
        Assert.Equal(26, viewport.VisibleCount);

        // Scrolling alone updates the window from the cached edges.
        ScrollTo(0f);
        Assert.True(viewport.IsInWindow(rows[0]));
        Assert.False(viewport.IsInWindow(rows[20]));
        Assert.True(rows[20].VisualsSuspended);
        Assert.False(rows[0].VisualsSuspended);
        // Suspended rows keep their height: the content is as tall as before.
        Assert.Equal(40 * RowHeight, content.rect.height, 1);
    }

    [Fact]
    public void Rows_put_above_the_others_are_ordered_by_their_place_in_the_content()
    {
        var older = new[] { AddRow("Older0"), AddRow("Older1") };
        older[0].transform.SetSiblingIndex(0);
        older[1].transform.SetSiblingIndex(1);
        ScrollTo(0f);
        Assert.Equal([older[0], older[1], rows[0]], viewport.Rows.Take(3));
        Assert.True(viewport.IsInWindow(older[0]));
        Assert.False(viewport.IsInWindow(rows[20]));
    }

    [Fact]
    public void Switching_the_viewport_off_suspends_every_row_and_on_again_restores_only_the_window()
    {
        ScrollTo(0f);
        viewport.enabled = false;
        Assert.All(rows, r => Assert.True(r.VisualsSuspended && !r.MediaInViewport));
        Assert.Equal(0, viewport.VisibleCount);
        viewport.enabled = true;
        viewport.UpdateWindow();
        Assert.False(rows[0].VisualsSuspended);
        Assert.True(rows[0].MediaInViewport);
        Assert.True(rows[30].VisualsSuspended);
    }

    [Fact]
    public void A_destroyed_row_is_dropped_at_the_next_rebuild_and_an_empty_viewport_changes_nothing()
    {
        ScrollTo(0f);
        EngineObject.DestroyImmediate(rows[1].gameObject);
        viewport.InvalidateLayout();
        viewport.UpdateWindow();
        Assert.Equal(39, viewport.Rows.Count);
        foreach (var r in rows.Where(r => r != null)) EngineObject.DestroyImmediate(r.gameObject);
        viewport.UpdateWindow();
        Assert.Empty(viewport.Rows);
        Assert.Equal(0, viewport.VisibleCount);
    }

    [Theory]
    [InlineData(new float[0], 5f, 0, 0)]
    [InlineData(new[] { 1f, 2f, 2f, 3f }, 2f, 1, 3)]
    [InlineData(new[] { 1f, 2f, 3f }, 0f, 0, 0)]
    [InlineData(new[] { 1f, 2f, 3f }, 9f, 3, 3)]
    public void The_searches_find_the_first_value_at_least_and_the_first_value_above(float[] values, float position, int endingAfter, int startingAfter)
    {
        Assert.Equal(endingAfter, ChatViewportRange.FirstEndingAfter(values, position));
        Assert.Equal(startingAfter, ChatViewportRange.FirstStartingAfter(values, position));
    }
}
