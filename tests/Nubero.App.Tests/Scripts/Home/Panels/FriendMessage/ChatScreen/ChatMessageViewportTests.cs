using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Chat;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>
/// Windowing of message rows on a bare content of 40 rows 100 high under a view 800 high: the window's edges, the
/// content order after rows are put above, a change of width, switching the viewport off and on, rows that are gone.
/// </summary>
public class ChatMessageViewportTests : IDisposable
{
    const float RowHeight = 100f, ViewHeight = 800f;
    readonly HeadlessHost host = new(1f / 60f);
    readonly RectTransform view;
    readonly RectTransform content;
    readonly ChatMessageViewport viewport;
    readonly List<FriendGroupChatMessageItemView> rows = new();

    public ChatMessageViewportTests()
    {
        var canvas = UiDriver.CreateCanvas();
        var scrollRt = UiDriver.CreateRect("Scroll", canvas.transform, new Vector2(600f, ViewHeight));
        view = UiDriver.CreateRect("Viewport", scrollRt, new Vector2(600f, ViewHeight));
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

    /// <summary>A row whose height is its one child's ("Part", 100 high unless told), through the row's own column.</summary>
    FriendGroupChatMessageItemView AddRow(string name, float height = RowHeight)
    {
        var rt = UiDriver.CreateRect(name, content, new Vector2(600f, height));
        var column = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childControlWidth = true;
        column.childControlHeight = true;
        column.childForceExpandHeight = false;
        var part = UiDriver.CreateRect("Part", rt, new Vector2(600f, height));
        part.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        var row = rt.gameObject.AddComponent<FriendGroupChatMessageItemView>();
        row.AttachViewport(viewport);
        return row;
    }

    static LayoutElement Part(FriendGroupChatMessageItemView row) => row.transform.Find("Part")!.GetComponent<LayoutElement>()!;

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
        Assert.False(rows[10].transform.Find("Part")!.gameObject.activeSelf);
        Assert.False(rows[20].VisualsSuspended);
        Assert.Equal(26, viewport.VisibleCount);

        // Scrolling alone updates the window from the cached edges.
        Assert.False(viewport.IsDirty);
        ScrollTo(0f);
        Assert.False(viewport.IsDirty);
        Assert.True(viewport.IsInWindow(rows[0]));
        Assert.False(viewport.IsInWindow(rows[20]));
        Assert.True(rows[20].VisualsSuspended);
        Assert.False(rows[0].VisualsSuspended);
        Assert.False(rows[10].VisualsSuspended);
        Assert.True(rows[10].transform.Find("Part")!.gameObject.activeSelf);
        // Suspended rows keep their height: the content is as tall as before.
        Assert.Equal(40 * RowHeight, content.rect.height, 1);
    }

    /// <summary>Each row is in the window exactly when it lies (touching counts) within one view height of the view.</summary>
    void AssertWindowFollowsTheRows()
    {
        var corners = new Vector3[4];
        view.GetWorldCorners(corners);
        float top = corners[1].Y, bottom = corners[0].Y, h = top - bottom;
        foreach (var row in viewport.Rows)
        {
            ((RectTransform)row.transform).GetWorldCorners(corners);
            bool inside = corners[0].Y <= top + h + 0.01f && corners[1].Y >= bottom - h - 0.01f;
            Assert.True(inside == viewport.IsInWindow(row), row.name + (inside ? " lies in the window" : " lies outside"));
            Assert.Equal(!inside, row.VisualsSuspended);
        }
    }

    [Fact]
    public void Rows_added_at_the_end_and_a_row_that_grows_move_the_window_as_the_layout_placed_them()
    {
        ScrollTo(0f);
        AssertWindowFollowsTheRows();
        // Row 5 grows by 400: the rows below it move down, those that leave the window are suspended.
        Part(rows[5]).preferredHeight = 500f;
        rows[5].ForceRefreshLayout();
        ScrollTo(0f);
        Assert.False(viewport.IsInWindow(rows[13]));
        AssertWindowFollowsTheRows();
        // Rows added below, a time row between them; the view at the end, then back near the top.
        AddRow("Newest0");
        UiDriver.CreateRect("TimeRow", content, new Vector2(600f, 50f)).gameObject.AddComponent<LayoutElement>().preferredHeight = 50f;
        var newest = AddRow("Newest1", 300f);
        ScrollTo(content.rect.height - ViewHeight);
        Assert.True(viewport.IsInWindow(newest));
        AssertWindowFollowsTheRows();
        // A suspended row far above changes: shown for the change, suspended again by the next pass.
        rows[2].SetCompanionSignVisible(false);
        Part(rows[38]).preferredHeight = 40f;
        rows[38].ForceRefreshLayout();
        ScrollTo(content.rect.height - ViewHeight);
        AssertWindowFollowsTheRows();
        ScrollTo(300f);
        AssertWindowFollowsTheRows();
        Assert.Equal(content.GetChildren().Select(c => c.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>(), viewport.Rows);
    }

    [Fact]
    public void With_a_view_of_no_height_the_window_is_the_views_line()
    {
        view.sizeDelta = new Vector2(600f, 0f);
        ScrollTo(2000f); // the line at 2000: row 19 ends there, row 20 starts there
        Assert.Equal([rows[19], rows[20]], rows.Where(viewport.IsInWindow));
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
        // Another row above those, and one appended below: the whole list follows the content again.
        var oldest = AddRow("Oldest");
        oldest.transform.SetSiblingIndex(0);
        var newest = AddRow("Newest");
        ScrollTo(0f);
        Assert.Equal(content.GetChildren().Select(c => c.GetComponent<FriendGroupChatMessageItemView>()), viewport.Rows);
        Assert.Same(oldest, viewport.Rows[0]);
        Assert.Same(newest, viewport.Rows[^1]);
    }

    [Fact]
    public void A_change_of_width_restores_every_row_before_measuring_and_then_suspends_those_outside_again()
    {
        ScrollTo(0f);
        Assert.True(rows[30].VisualsSuspended);
        // What row 30 holds grew while it was suspended: its placeholder still holds the old height.
        Part(rows[30]).preferredHeight = 150f;
        ScrollTo(0f);
        Assert.Equal(40 * RowHeight, content.rect.height, 1);

        content.sizeDelta = new Vector2(-100f, 0f); // 500 wide
        ScrollTo(0f);
        // Measured with its real content, then suspended again holding that height.
        Assert.True(rows[30].VisualsSuspended);
        Assert.Equal(40 * RowHeight + 50f, content.rect.height, 1);
        Assert.Equal(150f, ((RectTransform)rows[30].transform).rect.height, 1);
        Assert.All(rows, r => Assert.Equal(500f, ((RectTransform)r.transform).rect.width, 1));
        Assert.All(rows, r => Assert.Equal(!viewport.IsInWindow(r), r.VisualsSuspended));
    }

    [Fact]
    public void Switching_the_viewport_off_suspends_every_row_and_on_again_restores_only_the_window()
    {
        var flat = AddRow("Flat", 0f);
        ScrollTo(0f);
        viewport.enabled = false;
        Assert.All(rows, r => Assert.True(r.VisualsSuspended && !r.MediaInViewport));
        Assert.False(flat.VisualsSuspended); // a row of no height is never suspended
        Assert.False(flat.MediaInViewport);
        Assert.Equal(0, viewport.VisibleCount);
        viewport.enabled = true;
        Assert.True(viewport.IsDirty);
        viewport.UpdateWindow();
        Assert.False(rows[0].VisualsSuspended);
        Assert.True(rows[0].MediaInViewport);
        Assert.True(rows[30].VisualsSuspended);
        Assert.False(rows[30].MediaInViewport);
    }

    [Fact]
    public void A_destroyed_row_is_dropped_and_an_empty_viewport_changes_nothing()
    {
        ScrollTo(0f);
        EngineObject.DestroyImmediate(rows[1].gameObject);
        Assert.Equal(39, viewport.Rows.Count);
        viewport.UpdateWindow();
        Assert.Equal(39, viewport.VisibleCount + rows.Count(r => r != null && r.VisualsSuspended));
        foreach (var r in rows.Where(r => r != null)) EngineObject.DestroyImmediate(r.gameObject);
        viewport.UpdateWindow();
        Assert.Empty(viewport.Rows);
        Assert.Equal(0, viewport.VisibleCount);
    }

    [Fact]
    public void A_content_change_of_a_suspended_row_shows_it_again_and_has_the_viewport_measure_again()
    {
        ScrollTo(0f);
        Assert.False(viewport.IsDirty);
        rows[30].SetCompanionSignVisible(false);
        Assert.False(rows[30].VisualsSuspended);
        Assert.True(viewport.IsDirty);
        viewport.UpdateWindow();
        Assert.True(rows[30].VisualsSuspended);
    }

    [Theory]
    [InlineData(new float[0], 5f, 0, 0)]
    [InlineData(new[] { 1f, 2f, 2f, 3f }, 2f, 1, 3)]
    [InlineData(new[] { 1f, 2f, 3f }, 0f, 0, 0)]
    [InlineData(new[] { 1f, 2f, 3f }, 1f, 0, 1)]
    [InlineData(new[] { 1f, 2f, 3f }, 2.5f, 2, 2)]
    [InlineData(new[] { 1f, 2f, 3f }, 3f, 2, 3)]
    [InlineData(new[] { 1f, 2f, 3f }, 9f, 3, 3)]
    [InlineData(new[] { 4f, 4f, 4f, 4f, 4f }, 4f, 0, 5)]
    public void The_searches_find_the_first_value_at_least_and_the_first_value_above(float[] values, float position, int endingAfter, int startingAfter)
    {
        Assert.Equal(endingAfter, ChatViewportRange.FirstEndingAfter(values, position));
        Assert.Equal(startingAfter, ChatViewportRange.FirstStartingAfter(values, position));
    }
}

/// <summary>
/// The chat screen over a long history: one row per message, the rows far from the view suspended (parts given up,
/// height kept, no picture held), shown again as the view reaches them and on a change of width, an own failed send
/// keeping its mark throughout.
/// </summary>
public class ChatTimelineWindowTests : IClassFixture<BackendFixture>, IDisposable
{
    const int Count = 400;
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;

    public ChatTimelineWindowTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        chat = ChatTestWorld.BuildChatScreen();
    }

    public void Dispose() => world.Dispose();

    static readonly string Sticker = "data:image/gif;base64," + Convert.ToBase64String(StickerCatalog.Gif(StickerCatalog.All[0]));

    /// <summary>Every seventh message a sticker from Marra, the others 小林's text; a gap of an hour before every tenth.</summary>
    static global::Chat.ChatMessage Message(int n)
    {
        string time = new DateTime(2026, 3, 1, 8, 0, 0).AddMinutes(n + n / 10 * 60).ToString("yyyy-MM-dd HH:mm:ss");
        return n % 7 == 0
            ? new() { Id = 5000 + n, SenderType = "ai", CharacterId = 2, SenderName = "Marra", MessageType = "sticker", Images = [Sticker], CreatedAt = time }
            : new() { Id = 5000 + n, SenderType = "user", SenderUserId = 10002, SenderName = "小林", Content = "第 " + n + " 条", CreatedAt = time };
    }

    List<FriendGroupChatMessageItemView> Rows() => chat.MessageViews.Where(v => v != null)
        .Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();

    /// <summary>Frames until the viewport's last pass saw the rows as they are (a picture that loaded resizes its row).</summary>
    void Settle()
    {
        world.Host.Frame(2);
        for (int i = 0; i < 30 && chat.MessageViewport!.IsDirty; i++) world.Host.Frame();
        Assert.False(chat.MessageViewport!.IsDirty);
    }

    /// <summary>Each row is suspended exactly when it lies wholly more than one view height above or below the view.</summary>
    void AssertWindow()
    {
        Settle();
        var corners = new Vector3[4];
        var viewRect = chat.messageScroll!.viewport!;
        viewRect.GetWorldCorners(corners);
        float top = corners[1].Y, bottom = corners[0].Y, h = top - bottom;
        foreach (var row in Rows())
        {
            ((RectTransform)row.transform).GetWorldCorners(corners);
            bool inside = corners[0].Y <= top + h && corners[1].Y >= bottom - h;
            Assert.Equal(!inside, row.VisualsSuspended);
            Assert.Equal(inside, row.MediaInViewport);
            if (!inside && row.mediaImage != null) Assert.Null(row.mediaImage.texture);
        }
    }

    /// <summary>The group opened (its own newest page answered) and the long history shown.</summary>
    void OpenWithHistory()
    {
        chat.Open(7, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => world.Backend.Requests.Any(r => r.Path == "/api/chat/groups/7/messages" && r.Answered));
        world.For(0.1);
        chat.HandleHistoryPageLoaded(new ChatHistoryPage { Messages = Enumerable.Range(1, Count).Select(Message).ToList() });
    }

    [Fact]
    public void Rows_far_from_the_view_are_suspended_and_come_back_as_the_view_reaches_them_and_when_the_width_changes()
    {
        OpenWithHistory();
        var own = chat.AppendMessage("我", "没发出去的这句", true)!;
        own.SetSendFailureVisible(true);
        world.Host.Advance(1f);

        var rows = Rows();
        Assert.Equal(Count + 1, rows.Count); // a row of its own for every message
        Assert.Same(chat.MessageViewport, own.ViewportWindow);
        var oldest = rows.Single(r => r.RawContent == "第 1 条");
        Assert.True(oldest.VisualsSuspended);
        Assert.False(own.VisualsSuspended);
        AssertWindow();
        var content = chat.messageContent!;
        // Stickers in the window are shown; none outside holds a picture.
        world.Until(() => rows.Any(r => r.MessageType == "sticker" && r.MediaInViewport && r.mediaImage!.texture != null));

        var scroll = chat.messageScroll!;
        float Height(FriendGroupChatMessageItemView r) => ((RectTransform)r.transform).rect.height;
        for (float p = 0.1f; p <= 1f; p += 0.15f)
        {
            var held = rows.Where(r => r.VisualsSuspended).ToDictionary(r => r, Height);
            scroll.verticalNormalizedPosition = p;
            AssertWindow();
            // A row stays as tall as it was while it is suspended, its children hidden.
            Assert.All(held.Where(h => h.Key.VisualsSuspended), h => Assert.Equal(h.Value, Height(h.Key), 0.5f));
            Assert.All(held.Keys.Where(r => r.VisualsSuspended), r => Assert.All(r.transform.GetChildren(), c => Assert.False(c.gameObject.activeSelf)));
            Assert.True(own.IsSendFailureVisible);
        }
        scroll.verticalNormalizedPosition = 1f;
        Settle();
        Assert.False(oldest.VisualsSuspended);
        Assert.True(own.VisualsSuspended);
        AssertWindow();

        // The screen narrows: every row is restored and measured at the new width, those outside suspended again.
        var scrollRect = (RectTransform)scroll.transform;
        scrollRect.offsetMax = new Vector2(scrollRect.offsetMax.X - 80f, scrollRect.offsetMax.Y);
        Settle();
        Assert.All(rows, r => Assert.Equal(content.rect.width, ((RectTransform)r.transform).rect.width, 1f));
        AssertWindow();

        chat.ScrollToBottom();
        world.Host.Advance(1f);
        Assert.False(own.VisualsSuspended);
        Assert.True(own.IsSendFailureVisible);
        Assert.Equal("没发出去的这句", own.RawContent);
        Assert.True(oldest.VisualsSuspended);
        AssertWindow();
    }

    /// <summary>What a row shows: every part active in the scene, with its place, size, text, picture and whether it draws.</summary>
    internal static List<string> Shown(FriendGroupChatMessageItemView row)
    {
        var shown = new List<string>();
        void Walk(Transform t, string path)
        {
            foreach (var child in t.GetChildren())
            {
                if (!child.gameObject.activeSelf) continue;
                string at = path + "/" + child.name;
                var rt = (RectTransform)child;
                var line = $"{at} {rt.anchoredPosition.X:0.#},{rt.anchoredPosition.Y:0.#} {rt.rect.width:0.#}x{rt.rect.height:0.#}";
                if (child.GetComponent<RichText>() is { } label) line += $" text '{label.text}' {label.enabled}";
                if (child.GetComponent<Image>() is { } image) line += $" image {image.sprite?.name} {image.enabled} {image.color}";
                if (child.GetComponent<RawImage>() is { } raw) line += $" picture {raw.texture != null} {raw.enabled}";
                shown.Add(line);
                Walk(child, at);
            }
        }
        Walk(row.transform, "");
        return shown;
    }

    [Fact]
    public void A_row_outside_the_window_gives_up_its_parts_and_comes_back_exactly_as_it_was()
    {
        OpenWithHistory();
        chat.sendGiftItemPrefab = GiftTemplates.BuildChatItem().gameObject;
        var gift = chat.AppendMessage("我", "赠送了礼物:", true)!;
        chat.AppendGiftCardToMessage(gift, "花束", "", 2, 10);
        var own = chat.AppendMessage("我", "没发出去的这句", true)!;
        own.SetSendFailureVisible(true, FriendGroupChatCardTemplates.BuildSendFailTips(), new Vector2(0f, -18f), 32f);
        int retried = 0;
        own.SetSendFailureRetryHandler(() => retried++);
        world.Host.Advance(1f);
        var rows = Rows();
        var sticker = rows.Last(r => r.MessageType == "sticker");
        var text = rows.Last(r => r.RawContent.StartsWith("第 ", StringComparison.Ordinal));
        var watched = new[] { text, sticker, gift, own };
        world.Until(() => sticker.mediaImage!.texture != null);
        Settle();
        var before = watched.ToDictionary(r => r, Shown);
        var card = gift.GetComponentInChildren<SendGiftChatItemView>()!;
        Assert.Contains(before[own], l => l.Contains("RetrySendButton", StringComparison.Ordinal));

        chat.messageScroll!.verticalNormalizedPosition = 1f;
        Settle();
        // Outside the window a row keeps its message and its height, and no part of its own: only the gift's card
        // (which the screen keeps and may change) waits, inactive, under its row.
        Assert.All(watched, r => Assert.True(r.VisualsSuspended && r.PartsReleased));
        Assert.All(new[] { text, sticker, own }, r => Assert.Empty(r.transform.GetChildren()));
        Assert.Equal([card.transform], gift.transform.GetChildren());
        Assert.False(card.gameObject.activeSelf);
        Assert.True(own.IsSendFailureVisible);

        chat.ScrollToBottom();
        world.Host.Advance(1f);
        world.Until(() => sticker.mediaImage != null && sticker.mediaImage.texture != null);
        Settle();
        Assert.All(watched, r => Assert.Equal(before[r], Shown(r)));
        Assert.Same(card, gift.GetComponentInChildren<SendGiftChatItemView>());
        own.GetComponentsInChildren<Button>().Single(b => b.name == "RetrySendButton").onClick.Invoke();
        Assert.Equal(1, retried);
    }
}
