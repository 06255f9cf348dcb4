/*
 * Boots the home scene in a window of a chosen size and checks where its controls land on screen.
 * The tests set the size before BootSignedIn, then change the state by Resize, by taps or by a
 * sent message, let frames and canvas layout catch up, and only then read positions. ScreenRect
 * turns a named object into a pixel rectangle, and these rectangles are compared with the window,
 * with one another and with the backdrop's picture. Measuring before the layout has settled would
 * compare positions of the previous state.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>The home screen in a desktop window resized live: the canvas refits, the backdrop keeps its aspect, nothing overlaps.</summary>
public class HomeWindowLayoutTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeWindowLayoutTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// The resize test compares these in pairs, so a name belongs here only if it may overlap none
    /// of the others at any tested size. The speech bubble is among them, which is why that test
    /// has to get a reply before it measures.
    /// </summary>
    static readonly string[] Controls =
    [
        "HeadInfo", "WalletChip", "taskPanelEntry", "GameChooseButton", "SwitchCharacterButton", "CharacterChatButton",
        "ShowSideMenuBtn", "InputWrapper", "CharacterNameTag", "speechBubble", "AvatarFrame", "BookButton", "FavoriteButton",
        "HomeGroupChatEntry", // the older chat screen's button
        "HomeMarraVoiceButton", // hold to talk to the home character
        "ChatHistoryButton",
    ];

    /// <summary>What the speech bubble must leave uncovered: the affinity card over it and the buttons on either side.</summary>
    static readonly string[] AroundTheBubble =
        ["AvatarFrame", "BookButton", "FavoriteButton", "HomeGamePanel", "taskPanelEntry", "GameChooseButton", "SwitchCharacterButton", "CityMapButton"];

    /// <summary>
    /// Takes the smallest and largest x and y of the corners, so their order does not matter and a
    /// tilted element yields its upright bounding box. Sizes are window pixels with y growing
    /// upwards.
    /// </summary>
    Rect ScreenRect(string name)
    {
        var c = ui.ScreenCorners(name);
        return Rect.MinMaxRect(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>
    /// The frames let the scene's scripts react to the new size, and the forced canvas update then
    /// lays out what they changed, so a ScreenRect read straight afterwards belongs to this size.
    /// </summary>
    void Resize(int width, int height)
    {
        Screen.SetSize(width, height);
        ui.Frame(3);
        Canvas.ForceUpdateCanvases();
    }

    [Fact]
    public void A_live_resize_refits_the_canvas_keeps_the_backdrop_aspect_and_overlaps_nothing()
    {
        Screen.SetSize(450, 975);
        PlayerPrefs.SetInt(DeveloperMode.SettingKey, 1);
        BootSignedIn();
        // A reply in the bubble, so that it is measured too.
        ui.Tap("inputField");
        ui.Type("你好");
        ui.PressKey(KeyCode.Return);
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        Assert.Same(controller, ui.Get<HomeMarraVoiceButton>("HomeMarraVoiceButton").chatController);
        // The bubble's final size is known only when the stream has ended and the typewriter has
        // stopped; measured earlier, it could still be growing.
        Assert.True(Until(() => ui.IsActive("speechBubble") && controller.StreamFinished && !controller.IsTypewriterRunning));

        var scaler = ui.Get<CanvasScaler>("UIRoot");
        var backdrop = ui.Get<HomeBackdrop>("Background");
        // The third value is the expected canvas match: 0 fits by width, 1 by height. The tall
        // windows (450/975 = 0.46, 360/640 = 0.56) expect 0 and the wide ones (800/700 = 1.14,
        // 1280/800 = 1.6) expect 1. The scene is not booted again between sizes, so each layout is
        // reached from the one before it, shrinking as well as growing.
        foreach (var (w, h, match) in new[] { (450, 975, 0f), (800, 700, 1f), (360, 640, 0f), (1280, 800, 1f) })
        {
            Resize(w, h);
            Shot($"home_{w}x{h}");
            Assert.Equal(match, scaler.matchWidthOrHeight);
            var screen = new Rect(0, 0, w, h);
            var rects = Controls.Select(n => (n, r: ScreenRect(n))).ToList();
            // The side menu's tab is meant to stand out over the right edge; its visible part counts.
            foreach (var (n, r) in rects)
                if (n != "ShowSideMenuBtn")
                    Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{n} {r} leaves the {w}x{h} window");
            // Starting j at i + 1 checks each pair once and never a rectangle against itself; 16
            // names give 120 pairs. The side menu's tab is excused from the window check above but
            // not from this one.
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                    Assert.False(rects[i].r.Overlaps(rects[j].r), $"{rects[i].n} {rects[i].r} overlaps {rects[j].n} {rects[j].r} at {w}x{h}");
            // The book and collection pair stays at the left edge, as the affinity card does.
            foreach (var n in new[] { "BookButton", "FavoriteButton", "HomeGroupChatEntry" })
                Assert.True(ScreenRect(n).xMin < ScreenRect("AvatarFrame").xMin + 40f, $"{n} {ScreenRect(n)} left the left edge at {w}x{h}");

            // The backdrop covers the window and is as wide, for its height, as the picture it shows.
            var bg = ScreenRect("Background");
            // The backdrop may reach beyond the window, since keeping the picture's aspect means
            // one direction can be larger than needed; it only must not leave an edge bare by more
            // than half a pixel.
            Assert.True(bg.xMin <= 0.5f && bg.yMin <= 0.5f && bg.xMax >= w - 0.5f && bg.yMax >= h - 0.5f, $"backdrop {bg} at {w}x{h}");
            var sprite = ui.Get<Image>("Background").sprite!;
            // Both ratios are rounded to two decimals, which absorbs the canvas scaling's rounding
            // but still catches a stretched picture.
            Assert.Equal(sprite.rect.width / sprite.rect.height, bg.width / bg.height, 2);
            Assert.Equal(backdrop.backdropWidth, (int)sprite.rect.width);
        }
    }

    [Fact]
    public void The_open_side_menu_covers_none_of_the_right_columns_buttons_and_none_of_its_labels_are_under_them()
    {
        Screen.SetSize(450, 975);
        BootSignedIn();
        // Each pass taps the button to open the menu, so it relies on the previous pass having
        // closed it.
        foreach (var (w, h) in new[] { (450, 975), (1280, 800), (1920, 1080) })
        {
            Resize(w, h);
            ui.Tap("ShowSideMenuBtn");
            ui.Advance(0.5f);
            Canvas.ForceUpdateCanvases();
            Shot($"home_side_menu_{w}x{h}");
            var menu = ScreenRect("SideMenu");
            Assert.True(menu.xMax <= w + 0.5f && menu.xMin >= -0.5f, $"the menu {menu} leaves the {w}x{h} window");
            foreach (var n in new[] { "taskPanelEntry", "GameChooseButton", "SwitchCharacterButton", "CityMapButton", "HomeFriendMessageButton", "ChatHistoryButton", "CharacterChatButton", "HomeGamePanel" })
                Assert.False(menu.Overlaps(ScreenRect(n)), $"the open menu {menu} covers {n} {ScreenRect(n)} at {w}x{h}");
            // The tap lands a tenth of the way in from the left at half height, for example at
            // (45, 487.5) in the 450x975 window.
            ui.Tap(new Vector2(w * 0.1f, h * 0.5f)); // beside the menu: it closes
            ui.Advance(0.5f);
        }
    }

    [Fact]
    public void The_bubble_sits_clear_of_the_head_ears_included_where_the_affinity_card_leaves_room()
    {
        Screen.SetSize(450, 975);
        BootSignedIn();
        var aboveHead = ui.Get<SpeechBubbleAboveHead>("ChatBubbleAnchor");
        var heads = new List<float>();
        foreach (int character in new[] { 1, 2 })
        {
            // Taps only when the other character is on screen, so the loop works whichever one the
            // session starts with.
            if (Manager.currentCharacterId != character) ui.Tap("SwitchCharacterButton");
            ui.Frame(2);
            var bubble = (RectTransform)ui.Find("speechBubble").transform;
            var tail = (RectTransform)bubble.Find("Tail")!;
            var corners = new Vector3[4];
            tail.GetWorldCorners(corners);
            // Corner 0 is the bottom left one, taken as the height of the tail's tip. It is
            // converted into the space of the anchor's parent so that it can be compared with
            // headTop.
            float tailTip = ((RectTransform)aboveHead.transform.parent!).InverseTransformPoint(corners[0]).Y;
            // Marra has room under the affinity card; Tuvel's long ears leave none, so his bubble hangs from the card over them.
            Assert.Equal(character == 1, aboveHead.hanging);
            if (!aboveHead.hanging)
                Assert.True(tailTip > aboveHead.headTop, $"character {character}: the tail's tip {tailTip} is not above the head {aboveHead.headTop}");
            heads.Add(aboveHead.headTop);
        }
        Assert.True(heads[0] > heads[1] + 20f, "Tuvel's ears stand higher than Marra's");

        // The character's own effects (notes, sleep marks) are part of its drawing, which goes under every label.
        ui.CapturePng(Path.Combine(world.dataDir, "frame.png"));
        // Depths are read after the capture, once the canvas has been drawn. The check that
        // follows matters: a character that was not drawn would have a negative depth, and each
        // label would then pass as being above it.
        int characterDepth = ui.Get<SkeletonGraphic>("Character").canvasRenderer.absoluteDepth;
        Assert.True(characterDepth >= 0);
        foreach (var label in ui.Find("Home").GetComponentsInChildren<RichText>())
            if (label.canvasRenderer.absoluteDepth >= 0)
                Assert.True(label.canvasRenderer.absoluteDepth > characterDepth, $"{label.name} is drawn under the character");
    }

    /// <summary>
    /// The reply is streamed rather than placed directly, so the bubble grows through the same
    /// steps as in use. The lengths run from one line to a text of many lines.
    /// </summary>
    [Theory]
    // character, the reply's length in characters
    [InlineData(1, 12)]
    [InlineData(1, 40)]
    [InlineData(1, 160)]
    [InlineData(2, 12)]
    [InlineData(2, 40)]
    public void A_reply_bubble_stays_under_the_affinity_card_and_clear_of_the_buttons_beside_it(int character, int length)
    {
        Screen.SetSize(450, 975);
        BootSignedIn();
        if (Manager.currentCharacterId != character) ui.Tap("SwitchCharacterButton");
        ui.Advance(0.5f);
        // The sentence has 14 characters, so 20 repeats give 280, enough for the longest slice of
        // 160.
        string reply = string.Concat(Enumerable.Repeat("今天阳光很好，一起晒太阳吧！", 20))[..length];
        // Eight characters go into each event: a reply of 12 becomes deltas of 8 and 4 and then
        // [DONE]. The JSON is built by hand, which works because the sentence holds no quotes or
        // backslashes.
        var steps = reply.Chunk(8).Select(c => SseStep.Event("{\"delta\":\"" + new string(c) + "\"}")).Append(SseStep.Event("[DONE]")).ToArray();
        backend.On("POST", "/api/chat", BackendReply.Sse(steps));
        ui.Tap("inputField");
        ui.Type("你好");
        ui.PressKey(KeyCode.Return);
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        Assert.True(Until(() => ui.IsActive("speechBubble") && controller.StreamFinished && !controller.IsTypewriterRunning));
        ui.Frame(3);
        Canvas.ForceUpdateCanvases();
        Shot($"home_bubble_{character}_{length}");

        var bubble = ScreenRect("speechBubble");
        // Buttons that are not active at the moment are skipped, as their rectangles cover nothing
        // on screen.
        foreach (var name in AroundTheBubble)
            if (ui.IsActive(name))
                Assert.False(bubble.Overlaps(ScreenRect(name)), $"character {character}, {length} characters: the bubble {bubble} covers {name} {ScreenRect(name)}");
        // A short reply to Marra sits on the head with its tail pointing down at it.
        var aboveHead = ui.Get<SpeechBubbleAboveHead>("ChatBubbleAnchor");
        if (character == 2 && length <= 12) Assert.False(aboveHead.hanging, $"character {character}: a one-line reply hangs from the card");
        // && binds before ||, so the wait and Settled run only if some request is still unanswered
        // at this point.
        Assert.True(backend.Requests.All(r => r.Answered) || Until(() => backend.Requests.All(r => r.Answered)) && Settled());
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(360, 640)]
    public void The_side_bar_keeps_its_entries_whole_and_the_mascot_faces_apart_from_them(int width, int height)
    {
        Screen.SetSize(width, height);
        BootSignedIn();
        ui.Tap("HeadInfo");
        ui.Advance(0.6f);
        Canvas.ForceUpdateCanvases();
        var settings = ScreenRect("Entry_settings");
        var footer = ScreenRect("Footer");
        // The entry stands above the footer, so its lower edge is compared with the footer's upper
        // edge, with a gap of at least 8 pixels.
        Assert.True(settings.yMin >= footer.yMax + 8f, $"设置 {settings} reaches the footer {footer} at {width}x{height}");
        Assert.True(settings.yMin >= 0f && settings.yMax <= height, $"设置 {settings} leaves the {width}x{height} window");
        var faces = ui.Find("FooterMascots");
        // On a short window the faces step aside rather than crowd the entries.
        Assert.Equal(height >= 975, faces.activeInHierarchy);
        if (faces.activeInHierarchy)
            foreach (var face in faces.GetComponentsInChildren<Image>())
            {
                // The faces must fit into the strip between footer and entry with 8 pixels to
                // spare at both ends. At 360x640 they are hidden and this loop is skipped.
                var r = UiRects.WorldRect(face);
                Assert.True(r.yMax <= settings.yMin - 8f && r.yMin >= footer.yMax + 8f, $"{face.name} {r} is within 8 px of 设置 {settings} or the footer {footer}");
            }
        Shot($"sidebar_{width}x{height}");
    }
}
