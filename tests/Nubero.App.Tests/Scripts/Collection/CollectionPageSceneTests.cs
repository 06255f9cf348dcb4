/*
 * Boots the home scene against a fake backend and works the collection page, its tabs, and the
 * badge picker with its slots through taps, drags, keys and direct calls. Tests that need their
 * own replies register them with backend.On before BootSignedIn, so that no request can go out
 * ahead of them. After that, Until polls for what a reply brings about, while ui.Advance lets
 * slides and fades run out. Tab 0 is the badge page, tab 1 the character page and tab 2 the game
 * page. The badge slots keep their state in PlayerPrefs, under badge_slot_ and badge_slot_url_
 * followed by the slot's index.
 */
using Nubero.Engine.UI;
using Nubero.App.Tests.Scripts.Home;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Collection;

/// <summary>The collection page of the real home scene, opened by taps from the side bar, against the backend stand-in.</summary>
public class CollectionPageSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CollectionPageSceneTests(BackendFixture backend) : base(backend, render: true) { }

    /// <summary>
    /// Looked up anew on each use, and found even while the page is closed: one test sets
    /// pendingTabIndex before the page was ever opened.
    /// </summary>
    FavoritesUI Favorites => ui.Get<FavoritesUI>(CollectionTemplate.FavoritesName);

    BadgeTab Badges => ui.Get<BadgeTab>("BadgeTab");

    /// <summary>
    /// Takes the user's way to the page. The first wait lets the side bar come in before its entry
    /// is tapped, the second lets the page finish opening, so callers can tap its tabs straight
    /// away.
    /// </summary>
    void OpenFromSidebar()
    {
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_favorites");
        ui.Advance(0.6f);
        Assert.True(ui.IsActive(CollectionTemplate.FavoritesName));
    }

    [Fact]
    public void The_side_bar_opens_the_collection_page_on_the_character_page_and_the_badge_tab_lists_owned_then_pending_badges()
    {
        OpenFromSidebar();
        Assert.Equal(1, Favorites.currentIndex);
        Assert.True(ui.IsActive("CharacterTab"));
        Shot("collection-characters");

        ui.Tap("Tab0");
        // Four owned and three pending badges. With six places to a page they make two pages, the
        // second holding a single badge.
        Assert.True(Until(() => Badges.badgeDatas.Count == 7));
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("CharacterTab"));
        Assert.Equal(new[] { false, false, false, false, true, true, true }, Badges.badgeDatas.Select(b => b.isPending));
        Assert.Equal("1 / 2", Badges.pageNumText!.text);
        Assert.Equal("初来乍到", Badges.badgeNameText!.text);
        // The name shows once, under the picture, not again in the card's corner.
        Assert.Single(ui.Find("BadgeTab").GetComponentsInChildren<RichText>(), t => t.text == "初来乍到");
        Assert.StartsWith("初次来到Ublomar的记录。", Badges.badgeDescText!.text);
        // The picture at its own size (larger than its place in the card) pushes the name down, never covers it.
        Canvas.ForceUpdateCanvases();
        // World corners of a graphic. The y axis points up, so one graphic lies above another when
        // its lowest corner is not below the other's highest. The layout has to be up to date
        // first, hence the forced canvas update.
        static Vector3[] Corners(Graphic g)
        {
            var c = new Vector3[4];
            g.rectTransform.GetWorldCorners(c);
            return c;
        }
        var (picture, title, text) = (Corners(Badges.headImage!), Corners(Badges.badgeNameText!), Corners(Badges.badgeDescText!));
        // Makes sure the picture is really a large one. With a small picture the order checks
        // below could pass without the name being pushed down at all.
        Assert.True(Badges.headImage!.rectTransform.sizeDelta.Y > 320f, "the picture is shown at its own size");
        Assert.True(picture.Min(c => c.Y) >= title.Max(c => c.Y) - 0.5f, $"the picture reaches down to {picture.Min(c => c.Y)}, over the name's top {title.Max(c => c.Y)}");
        Assert.True(title.Min(c => c.Y) >= text.Max(c => c.Y) - 0.5f);
        Assert.True(text.Min(c => c.Y) >= Corners(ui.Get<Image>("VoiedBtn")).Max(c => c.Y), "the text stays above the buttons");
        Shot("collection-badges");

        // The pending badge whose prop id equals the first owned badge's record id: the first record of that id,
        // the owned badge, is the one shown.
        ui.Tap("BadgeItem4");
        Assert.Equal("初来乍到", Badges.badgeNameText!.text);
        Assert.True(ui.IsActive("InfoBtn")); // the details of an owned badge
        var pending = ui.Get<BadgeScrollToggleItem>("BadgeItem4");
        Assert.Equal("3/5", pending.progressText!.text);
        // The fill is the collected share of the pieces: 3 of 5 gives 0.6.
        Assert.Equal(0.6f, pending.progressImage!.fillAmount, 3);
        Shot("collection-badges-pending");

        // The second page: its one badge selected, five empty slots without icon or progress.
        ui.Tap(Badges.btnNext!.gameObject);
        Assert.Equal("2 / 2", Badges.pageNumText!.text);
        Assert.Equal("摇摇冠军", Badges.badgeNameText!.text);
        // The six item objects are reused from page to page. BadgeItem4 showed 3/5 on the first
        // page, so its progress text must be switched off when the place becomes empty.
        Assert.False(ui.Get<BadgeScrollToggleItem>("BadgeItem4").progressText!.gameObject.activeSelf);
        Assert.Null(ui.Get<BadgeScrollToggleItem>("BadgeItem1").badgeData);
    }

    [Fact]
    public void The_placeholder_tabs_only_tip_and_a_second_close_during_the_slide_out_is_ignored()
    {
        OpenFromSidebar();
        ui.Tap("Tab3");
        ui.Frame(2);
        Assert.True(TipShown(FavoritesUI.DevelopingTip));
        Shot("collection-album-tab");
        // Tab3 has no page behind it, so the character page stays the current one.
        Assert.Equal(1, Favorites.currentIndex);

        ui.Tap("CloseBtn");
        Assert.True(Favorites.isClosing);
        // Called directly while the page slides out. The second call must neither restart the
        // slide nor keep the page open.
        Favorites.OnCloseBtnClicked();
        ui.Advance(0.6f);
        Assert.False(ui.IsActive(CollectionTemplate.FavoritesName));
        Manager.OpenFavoritesUI();
        ui.Frame();
        // Opening has to reset the flag, because a page that still counts as closing ignores its
        // close button.
        Assert.False(Favorites.isClosing);
    }

    [Fact]
    public void A_page_tapped_again_while_it_still_fades_out_stays_shown()
    {
        OpenFromSidebar();
        ui.Tap("Tab0");
        // Shorter than the fade, so the character page is still on its way out when its tab is
        // tapped again.
        ui.Advance(0.1f);
        ui.Tap("Tab1");
        ui.Advance(0.6f);
        Assert.Equal(1, Favorites.currentIndex);
        Assert.True(ui.IsActive("CharacterTab"));
        // The wait outlasts the first fade. Had that fade gone on, it would have ended with the
        // page hidden or left partly transparent.
        Assert.Equal(1f, ui.Find("CharacterTab").GetComponent<CanvasGroup>()!.alpha);
        Assert.False(ui.IsActive("BadgeTab"));
    }

    [Fact]
    public void The_warehouse_jump_before_the_first_start_opens_the_badge_page_and_again_on_another_tab_switches_to_it()
    {
        BootSignedIn();
        // The jump comes before the page's first start, which would otherwise settle on the
        // character page. The requested tab has to win over that default.
        Manager.OpenOwnedPropsUI();
        ui.Frame(2);
        Assert.Equal(0, Favorites.currentIndex);
        Assert.True(ui.IsActive("BadgeTab"));
        Assert.True(Until(() => Badges.badgeDatas.Count == 7));

        ui.Tap("Tab2");
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("BadgeTab"));
        // Counted only after the game tab has had time to open, because its list is fetched from
        // the same path. From here each of the two jumps adds one request: the switch back to the
        // badge page, then the reload on it.
        int lists = backend.RequestsTo("GET", "/api/warehouse/by-type").Count;
        Manager.OpenOwnedPropsUI();
        ui.Advance(0.5f);
        Assert.Equal(0, Favorites.currentIndex);
        Assert.True(ui.IsActive("BadgeTab"));
        // On its own tab it shows again and reloads.
        Manager.OpenOwnedPropsUI();
        Assert.True(Until(() => backend.RequestsTo("GET", "/api/warehouse/by-type").Count == lists + 2));
    }

    [Fact]
    public void A_start_tab_past_the_last_page_opens_the_last_page()
    {
        BootSignedIn();
        // The index is brought down to the last page, here the game page, instead of failing. Once
        // used it goes back to -1, so it doesn't decide the tab of a later opening.
        Favorites.pendingTabIndex = 9;
        Manager.OpenFavoritesUI();
        ui.Frame(2);
        Assert.Equal(Favorites.pages.Length - 1, Favorites.currentIndex);
        Assert.True(ui.IsActive("GameTab"));
        Assert.False(ui.IsActive("CharacterTab"));
        Assert.Equal(-1, Favorites.pendingTabIndex);
    }

    [Fact]
    public void The_game_page_lists_the_default_games_then_the_owned_ones_and_a_limited_game_shows_its_own_banner_and_reports_both_events()
    {
        OpenFromSidebar();
        ui.Tap("Tab2");
        var games = ui.Get<GameTab>("GameTab");
        // Read without waiting for the backend: the default games are there before the owned ones
        // arrive.
        Assert.Equal("飞飞小鸟", games.gameNameText!.text);
        // Seven default games, then three owned ones.
        Assert.True(Until(() => games.gameDatas.Count == 10));
        Assert.Equal("1 / 2", games.pageNumText!.text);
        ui.Tap(games.btnNext!.gameObject);
        ui.Tap("GameItem2");
        Assert.True(Until(() => games.gameDescText!.text == CollectionGames.ShakeBoomDescName));
        // The limited game takes its picture from the page's own banner field and not from the
        // list reply.
        Assert.Same(games.shakeBoomBanner, games.headImage!.sprite);
        // Both events go to the same endpoint, so only the text of the request body tells them
        // apart.
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.BodyText.Contains("VIEW_LIMITED_GAME"))));
        Assert.Contains(backend.RequestsTo("POST", ShellEndpoints.TaskEvents), r => r.BodyText.Contains("OPEN_WAREHOUSE"));
        Shot("collection-games-limited");

        // An ordinary owned game shows its rules from its details.
        ui.Tap("GameItem1");
        Assert.True(Until(() => games.gameRulesText!.text.StartsWith("左右移动小篮子")));
    }

    [Fact]
    public void A_badge_put_into_a_second_slot_leaves_the_first_and_logout_clears_every_slot()
    {
        BootSignedIn();
        ui.Tap("MedalShowItem0");
        var picker = ui.Get<MedalUI>("MedalUI");
        // The item can be active before its picture has arrived, so both are waited for.
        Assert.True(Until(() => picker.Items[0].gameObject.activeSelf && picker.Items[0].GetIcon() != null));
        ui.Advance(0.5f);
        // Confirming with nothing chosen leaves the picker open.
        ui.Tap("YesBtn");
        Assert.True(ui.IsActive("MedalUI"));
        ui.Tap("MedalItem0");
        ui.Tap("YesBtn");
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("MedalUI"));
        // The default of -1 stands for an empty slot, so 101 shows that the badge's id was really
        // stored.
        Assert.Equal(101, PlayerPrefs.GetInt("badge_slot_0", -1));
        // The picture's address is stored beside the id, since a slot loads its picture from this
        // key after a start.
        Assert.Equal(backend.Url("/api/warehouse/files/badge_ublomar.gif"), PlayerPrefs.GetString("badge_slot_url_0", ""));
        Shot("collection-badge-slot");

        ui.Tap("MedalShowItem1");
        Assert.True(Until(() => picker.Items[0].GetIcon() != null && ui.IsActive("MedalItem0")));
        ui.Advance(0.5f);
        ui.Tap("MedalItem0");
        ui.Tap("YesBtn");
        // Badge 101 can sit in one slot only. Putting it into slot 1 removes both keys of slot 0
        // and gives that slot its default picture back.
        Assert.Equal(-1, PlayerPrefs.GetInt("badge_slot_0", -1));
        Assert.False(PlayerPrefs.HasKey("badge_slot_url_0"));
        Assert.Equal(101, PlayerPrefs.GetInt("badge_slot_1", -1));
        var first = ui.Get<MedalShowItem>("MedalShowItem0");
        Assert.Same(first.defaultSprite, first.badgeImage!.sprite);

        // The home manager closes the picker without confirming a badge chosen in it: no slot changes.
        ui.Advance(0.5f);
        ui.Tap("MedalShowItem2");
        Assert.True(Until(() => ui.IsActive("MedalItem0")));
        ui.Advance(0.5f);
        ui.Tap("MedalItem0");
        GameManager.Instance!.CloseMedalUI();
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("MedalUI"));
        Assert.Equal((101, -1), (PlayerPrefs.GetInt("badge_slot_1", -1), PlayerPrefs.GetInt("badge_slot_2", -1)));

        // Choosing again the badge the slot holds removes nothing and writes its keys again.
        ui.Advance(0.5f);
        ui.Get<MedalShowItem>("MedalShowItem1").OnBadgeConfirmed(1, 101, null);
        Assert.Equal((101, -1), (PlayerPrefs.GetInt("badge_slot_1", -1), PlayerPrefs.GetInt("badge_slot_0", -1)));
        Assert.Equal(backend.Url("/api/warehouse/files/badge_ublomar.gif"), PlayerPrefs.GetString("badge_slot_url_1", ""));

        MedalShowItem.ClearAllSlots(10);
        // The keys must be gone, not merely hold -1: GetInt with a default of -1 could not tell
        // the two apart.
        Assert.DoesNotContain(Enumerable.Range(0, 10), i => PlayerPrefs.HasKey("badge_slot_" + i) || PlayerPrefs.HasKey("badge_slot_url_" + i));
    }

    [Fact]
    public void Escape_closes_the_page_an_edge_drag_that_is_let_go_early_springs_back_and_a_long_one_closes_it()
    {
        OpenFromSidebar();
        var page = (RectTransform)Favorites.transform;
        // The resting position, taken once the page has finished opening; the sprung-back page is
        // compared with it.
        var shown = page.anchoredPosition;
        // A short, slow drag from the left edge: the page follows, then glides back and stays open.
        ui.Drag(new Vector2(4f, 500f), new Vector2(64f, 500f), steps: 30);
        ui.Advance(0.4f);
        Assert.True(ui.IsActive(CollectionTemplate.FavoritesName));
        Assert.Equal(shown.X, page.anchoredPosition.X, 1);

        ui.Drag(new Vector2(4f, 500f), new Vector2(320f, 500f), steps: 8);
        ui.Advance(0.6f);
        Assert.False(ui.IsActive(CollectionTemplate.FavoritesName));

        // Opening again also shows that a page closed by a drag comes back in working order. The
        // wait lets it arrive before Escape is pressed.
        Manager.OpenFavoritesUI();
        ui.Advance(0.6f);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.6f);
        Assert.False(ui.IsActive(CollectionTemplate.FavoritesName));
    }

    /// <summary>
    /// One owned entry in the shape of the list reply. The code is made from the id, so id 5 gives
    /// c5.
    /// </summary>
    static object Badge(int id, string name) => new { id, propCode = "c" + id, propName = name, icon = "", video = "" };

    [Fact]
    public void Only_the_newest_badge_request_fills_the_page_and_a_pending_badge_of_zero_pieces_keeps_its_fill()
    {
        // The replies are handed out in order: the first request gets the old badge after a delay,
        // the second gets the new list at once. The older answer therefore arrives last, when the
        // page is already filled.
        backend.On("GET", "/api/warehouse/by-type?type=BADGE",
            BackendReply.Envelope(new { items = new[] { Badge(1, "旧的") } }).After(700),
            BackendReply.Envelope(new
            {
                items = new[] { Badge(5, "新的") },
                pendingRewards = new[] { new { propId = 5, propName = "零件", propCode = "z", icon = "", collectedCount = 2, requiredCount = 0 } },
            }));
        BootSignedIn();
        Manager.OpenOwnedPropsUI();
        ui.Frame(2);
        // Sends the second request while the first is still waiting for its reply.
        Badges.Show();
        Assert.True(Until(() => Badges.badgeDatas.Count == 2));
        // Waits for the late first reply too. If it were not dropped, it would replace the two
        // badges with the single old one.
        Assert.True(Settled());
        Assert.Equal(new[] { "新的", "零件" }, Badges.badgeDatas.Select(b => b.badgeName));
        var zero = ui.Get<BadgeScrollToggleItem>("BadgeItem1");
        Assert.Equal("2/0", zero.progressText!.text);
        // With zero pieces required there is no share to work out, so the fill stays at 1 while
        // the text still reads 2/0.
        Assert.Equal(1f, zero.progressImage!.fillAmount);

        // The pending badge shares its prop id with the owned badge's record id: the first record of that id, the
        // owned one, is shown and its viewing reported. The automatic selection has reported one viewing by now.
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.BodyText.Contains("VIEW_OWNED_PROP"))));
        Assert.True(Settled());
        // The count is taken after everything has settled, so the one extra report expected below
        // can only come from the tap.
        int views = backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Count(r => r.BodyText.Contains("VIEW_OWNED_PROP"));
        ui.Advance(0.6f);
        ui.Tap("BadgeItem1");
        ui.Advance(0.6f);
        Assert.True(Settled());
        Assert.Equal("新的", Badges.badgeNameText!.text);
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Count(r => r.BodyText.Contains("VIEW_OWNED_PROP")) == views + 1));
    }

    [Fact]
    public void An_empty_badge_list_shows_nothing_selected_and_the_picker_says_so_and_cancel_keeps_the_slot()
    {
        backend.On("GET", "/api/warehouse/by-type?type=BADGE", BackendReply.Envelope(new { items = Array.Empty<object>() }));
        BootSignedIn();
        Manager.OpenOwnedPropsUI();
        // An empty list still counts as one page. The text alone might stand there before any
        // reply, so a request must have been made as well.
        Assert.True(Until(() => Badges.pageNumText!.text == "1 / 1" && backend.RequestsTo("GET", "/api/warehouse/by-type").Count > 0));
        ui.Frame(3);
        Assert.False(Badges.headImage!.gameObject.activeSelf);
        Assert.False(Badges.btnPrev!.interactable || Badges.btnNext!.interactable);
        Assert.Equal("", Badges.badgeNameText!.text);
        Favorites.OnCloseBtnClicked();
        ui.Advance(0.6f);

        // The slot is filled by hand with an id that the empty list cannot offer, so only an
        // untouched slot still holds 42 after the cancel.
        PlayerPrefs.SetInt("badge_slot_2", 42);
        ui.Tap("MedalShowItem2");
        Assert.True(Until(() => ui.IsActive("NobadgeText")));
        ui.Advance(0.5f);
        ui.Tap("CancelBtn");
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("MedalUI"));
        Assert.Equal(42, PlayerPrefs.GetInt("badge_slot_2", -1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_badge_icon_at_an_address_not_on_the_web_or_past_20_mb_leaves_its_badge_without_an_image_on_the_badge_page(bool oversized)
    {
        var png = new Texture2D(8, 8).EncodeToPNG();
        string? file = null;
        string url;
        if (oversized)
        {
            // A whole picture with padding after it: only the size of the body is wrong.
            var body = new byte[PictureDownload.MaxBytes + 1024];
            png.CopyTo(body, 0);
            backend.On("GET", "/pictures/badge-tab-big.png", BackendReply.Custom(ctx =>
            {
                ctx.Response.ContentType = "image/png";
                return ctx.Response.Body.WriteAsync(body).AsTask();
            }));
            url = backend.Url("/pictures/badge-tab-big.png");
        }
        else
        {
            // A real picture at a file address: it exists and could be decoded, so only the kind
            // of address can keep it from being shown.
            file = Path.Combine(Path.GetTempPath(), "nubero-badge-tab-" + Guid.NewGuid().ToString("N") + ".png");
            File.WriteAllBytes(file, png);
            url = new Uri(file).AbsoluteUri;
        }
        try
        {
            // The counterpart: a small picture from the same backend must load, which shows that a
            // missing picture is due to its address or size and not to loading as a whole.
            backend.On("GET", "/pictures/badge-tab-ok.png", BackendReply.Custom(ctx =>
            {
                ctx.Response.ContentType = "image/png";
                return ctx.Response.Body.WriteAsync(png).AsTask();
            }));
            backend.On("GET", "/api/warehouse/by-type?type=BADGE", BackendReply.Envelope(new
            {
                items = new[]
                {
                    new { id = 7, propCode = "c7", propName = "远方", icon = url, video = "" },
                    new { id = 8, propCode = "c8", propName = "近处", icon = backend.Url("/pictures/badge-tab-ok.png"), video = "" },
                },
            }));
            BootSignedIn();
            Manager.OpenOwnedPropsUI();
            Assert.True(Until(() => Badges.badgeDatas.Count == 2));
            // Every request has to be answered and the scene settled first. Otherwise the missing
            // icon might only be late.
            Assert.True(Until(() => backend.Requests.All(r => r.Answered)) && Settled());
            ui.Frame(3);
            Assert.Equal(8, Badges.badgeDatas[1].icon?.texture?.width);
            Assert.Null(Badges.badgeDatas[0].icon);
            // The badge without a picture is still listed, selected first and shown by name.
            Assert.Equal("远方", Badges.badgeNameText!.text);
            Assert.Null(Badges.headImage!.sprite);
        }
        finally { if (file != null) File.Delete(file); }
    }

    /// <summary>
    /// Three bad replies for each page: a code other than 200 with a usable item, code 200 without
    /// items, and text that is no JSON. The item in the first would show up if the code were
    /// ignored. The second badge reply has a pending reward, which must not be listed when the
    /// items are missing.
    /// </summary>
    [Theory]
    [InlineData("BADGE", """{"code":0,"message":"ok","data":{"items":[{"id":1,"propName":"甲","icon":""}]}}""", "[BadgeTab] 服务器返回非200: code=0, message=ok")]
    [InlineData("BADGE", """{"code":200,"data":{"pendingRewards":[{"propId":1,"propName":"甲","icon":""}]}}""", "[BadgeTab] data 或 items 为 null，后端可能未返回数据")]
    [InlineData("BADGE", "not json", "[BadgeTab] JSON 解析失败，res 为 null")]
    [InlineData("MINIGAME", """{"code":0,"message":"ok","data":{"items":[{"id":31,"propName":"甲","icon":""}]}}""", "[GameTab] 服务器返回非200: code=0, message=ok")]
    [InlineData("MINIGAME", """{"code":200,"data":{}}""", "[GameTab] data 或 items 为 null，后端可能未返回数据")]
    [InlineData("MINIGAME", "not json", "[GameTab] JSON 解析失败，res 为 null")]
    public void A_list_reply_without_code_200_or_its_items_is_logged_under_the_page_and_leaves_the_page_as_it_was(string type, string reply, string logged)
    {
        backend.On("GET", "/api/warehouse/by-type?type=" + type, BackendReply.Json(reply));
        BootSignedIn();
        Manager.OpenFavoritesUI();
        ui.Frame(2);
        // The page opens on the character tab, so either index is a real switch and makes that
        // page load its list.
        Favorites.SelectTab(type == "BADGE" ? 0 : 2);
        Assert.True(Until(() => world.Logged(logged)), string.Join(" | ", world.logs.TakeLast(6).Select(l => l.message)));
        Assert.True(Settled());
        // Exactly one request of this type: a bad reply is not followed by another try.
        Assert.Single(backend.RequestsTo("GET", "/api/warehouse/by-type"), r => r.QueryString == "?type=" + type + "&page=1&pageSize=100");
        if (type == "BADGE") Assert.Empty(Badges.badgeDatas);
        else Assert.Equal(7, ui.Get<GameTab>("GameTab").gameDatas.Count); // the default games alone
    }

    [Fact]
    public void Null_entries_among_the_owned_and_pending_badges_are_left_out_and_the_rest_are_shown()
    {
        backend.On("GET", "/api/warehouse/by-type?type=BADGE", BackendReply.Json(
            "{\"code\":200,\"message\":\"success\",\"data\":{\"items\":[{\"id\":1,\"propName\":\"甲\",\"icon\":\"\"},null,{\"id\":3,\"propName\":\"丙\",\"icon\":\"\"}],"
            + "\"pendingRewards\":[null,{\"propId\":4,\"propName\":\"丁\",\"icon\":\"\",\"collectedCount\":1,\"requiredCount\":2}]}}"));
        BootSignedIn();
        Manager.OpenOwnedPropsUI();
        Assert.True(Until(() => Badges.badgeDatas.Count == 3), string.Join(" | ", world.logs.TakeLast(6).Select(l => l.message)));
        // The gaps are closed and the order kept, owned badges first, then the pending one.
        Assert.Equal(new[] { "甲", "丙", "丁" }, Badges.badgeDatas.Select(b => b.badgeName));
        Assert.Equal("甲", Badges.badgeNameText!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_badge_picture_at_an_address_not_on_the_web_or_past_20_mb_shows_in_neither_the_picker_nor_the_slot(bool oversized)
    {
        var png = new Texture2D(8, 8).EncodeToPNG();
        string url;
        if (oversized)
        {
            // A whole picture with padding after it: a reader that keeps the whole body would show it.
            var body = new byte[PictureDownload.MaxBytes + 1024];
            png.CopyTo(body, 0);
            backend.On("GET", "/pictures/badge-big.png", BackendReply.Custom(async ctx =>
            {
                ctx.Response.ContentType = "image/png";
                await ctx.Response.Body.WriteAsync(body);
            }));
            url = backend.Url("/pictures/badge-big.png");
        }
        else
        {
            var file = Path.Combine(Path.GetTempPath(), "nubero-badge-" + Guid.NewGuid().ToString("N") + ".png");
            File.WriteAllBytes(file, png);
            url = new Uri(file).AbsoluteUri;
        }
        backend.On("GET", "/api/warehouse/by-type?type=BADGE", BackendReply.Envelope(new { items = new[] { new { id = 7, propCode = "c7", propName = "远方", icon = url, video = "" } } }));
        // Stored before the boot, so the slot finds the address at its start and loads it on its
        // own, apart from the picker.
        PlayerPrefs.SetString("badge_slot_url_0", url);
        BootSignedIn();
        var slot = ui.Get<MedalShowItem>("MedalShowItem0");
        ui.Tap("MedalShowItem0");
        var picker = ui.Get<MedalUI>("MedalUI");
        Assert.True(Until(() => ui.IsActive("MedalItem0")));
        // The badge keeps its entry in the picker, only without a picture.
        Assert.Null(picker.Items[0].GetIcon());
        Assert.Null(picker.GetCachedSprite(7));
        // One request comes from the slot and one from the picker. Both must be answered before
        // the slot is checked, because it shows the default sprite while it waits too. A file
        // address sends nothing to the backend, so there is nothing to wait for.
        if (oversized) Assert.True(Until(() => backend.RequestsTo("GET", "/pictures/badge-big.png").Count(r => r.Answered) == 2));
        ui.Frame(3);
        Assert.Same(slot.defaultSprite, slot.badgeImage!.sprite);
    }

    [Fact]
    public void A_null_entry_in_the_badge_list_leaves_its_grid_entry_out_and_the_picker_builds_the_rest()
    {
        backend.On("GET", "/api/warehouse/by-type?type=BADGE", BackendReply.Json(
            "{\"code\":200,\"message\":\"success\",\"data\":{\"items\":[{\"id\":1,\"propName\":\"甲\",\"icon\":\"\"},null,{\"id\":3,\"propName\":\"丙\",\"icon\":\"\"}]}}"));
        BootSignedIn();
        ui.Tap("MedalShowItem0");
        var picker = ui.Get<MedalUI>("MedalUI");
        Assert.True(Until(() => ui.IsActive("MedalItem2")));
        // Entries keep their place in the list: the null at index 1 leaves a gap and id 3 stays at
        // MedalItem2. The badge page, by contrast, closes such gaps. Index 3 lies past the end of
        // the list.
        Assert.Equal([true, false, true, false], Enumerable.Range(0, 4).Select(i => ui.IsActive("MedalItem" + i)));
        Assert.True(picker.Items[2].IsId(3));
        ui.Advance(0.5f);
        ui.Tap("MedalItem2");
        ui.Tap("YesBtn");
        // The id stored is that of the badge itself, 3, and not its place in the grid, 2.
        Assert.Equal(3, PlayerPrefs.GetInt("badge_slot_0", -1));
    }
}
