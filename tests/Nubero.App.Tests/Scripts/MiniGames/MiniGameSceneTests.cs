/*
 * Walks into the mini-games from the home scene and measures what is on screen: which buttons
 * leave a game, whether open rules cover what lies beneath, and whether titles, cards and counters
 * keep apart. OpenGame brings each test to a start screen, and the static tables feed the theories
 * with scene and object names. Layout checks compare UiRects rectangles in window pixels with y
 * growing upwards, so a larger yMin is higher up. Where a test needs a result or in-game panel, it
 * switches the panel on by hand instead of playing a run.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.MiniGames;

/// <summary>Every mini-game opened from the game centre: only its own buttons leave it, and its top row is tidy.</summary>
public class MiniGameSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public MiniGameSceneTests(BackendFixture backend) : base(backend) { }

    /// <summary>The seven games by their game-centre id and scene.</summary>
    public static readonly TheoryData<int, string> Games = new()
    {
        { 1, "FlappyBird" }, { 2, "BossGame" }, { 3, "BubblePopGame" }, { 4, "BubbleGame" }, { 5, "CombGame" }, { 6, "PuzzleGame" }, { 7, "SodasGame" },
    };

    /// <summary>The games that show a title: all but the bubble-pop game, which has no text of its own.</summary>
    public static readonly TheoryData<int, string> TitledGames = new()
    {
        { 1, "FlappyBird" }, { 2, "BossGame" }, { 4, "BubbleGame" }, { 5, "CombGame" }, { 6, "PuzzleGame" }, { 7, "SodasGame" },
    };

    /// <summary>The seven games with the start screen's leave button.</summary>
    public static readonly TheoryData<int, string, string> GamesAndBackButtons = new()
    {
        { 1, "FlappyBird", "ExitButton" }, { 2, "BossGame", "BackButton" }, { 3, "BubblePopGame", "BackButton" }, { 4, "BubbleGame", "BubbleExitButton" },
        { 5, "CombGame", "CombExitButton" }, { 6, "PuzzleGame", "BackButton" }, { 7, "SodasGame", "ExitButton" },
    };

    /// <summary>
    /// The scene name alone is not enough: the manager has to exist and be in its Main state too.
    /// The null test comes first because the condition is asked again and again while scenes
    /// change, when a missing instance would throw.
    /// </summary>
    bool BackHome() => Until(() => SceneManager.GetActiveScene().name == HomeSceneBuilder.SceneName && GameManager.Instance != null
        && GameManager.Instance.currentGameState == GameManager.GameState.Main);

    /// <summary>
    /// The window size is set before the boot, so the home scene and the game are both laid out at
    /// that size. The waits between taps give each screen time to come up, and the scene change is
    /// awaited by name because its length is not fixed.
    /// </summary>
    void OpenGame(int id, string scene, int width = 450, int height = 975)
    {
        Screen.SetSize(width, height);
        BootSignedIn();
        ui.Advance(0.5f);
        ui.Tap("GameChooseButton");
        ui.Advance(0.4f);
        ui.Tap("Game_" + id);
        Assert.True(Until(() => SceneManager.GetActiveScene().name == scene));
        ui.Advance(0.5f);
    }

    [Theory]
    [MemberData(nameof(GamesAndBackButtons))]
    public void The_back_key_in_a_game_changes_nothing_and_its_back_button_goes_home(int id, string scene, string back)
    {
        OpenGame(id, scene);
        // Two seconds pass before the scene is checked, so a delayed leave would show as well. The
        // tap that follows proves that the ignored key press has not blocked the game's own way
        // out.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(2f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.True(ui.IsActive(back));

        ui.Tap(back);
        Assert.True(BackHome());
    }

    [Fact]
    public void The_nap_game_back_button_sits_in_line_with_help_and_clear_of_the_title()
    {
        OpenGame(2, "BossGame");
        var game = EngineObject.FindObjectOfType<BossGameUI>()!;
        var back = UiRects.WorldRect(game.backGameBtn!);
        var help = UiRects.WorldRect(game.bossBtn!);
        // Only the middles are compared, to one decimal place, so the two buttons may differ in
        // height but not in the line they sit on.
        Assert.Equal(help.center.Y, back.center.Y, 1);
        foreach (var label in game.gameTitleObj!.GetComponentsInChildren<RichText>())
            Assert.False(back.Overlaps(UiRects.WorldRect(label)), "返回 covers " + label.name);
    }

    /// <summary>Game, scene, the button that opens its rules, the rules panel, its close button, the start screen
    /// buttons around it (the first one leaves).</summary>
    public static readonly TheoryData<int, string, string, string, string, string> RulesPanels = new()
    {
        { 1, "FlappyBird", "HelpButton", "HelpUI", "CloseButton", "ExitButton,HelpButton,TitleStartButton" },
        { 2, "BossGame", "HelpButton", "BossHelp", "CloseButton", "BackButton,HelpButton,StartGameButton" },
        { 4, "BubbleGame", "BubbleTutorialButton", "BubbleTutorialPanel", "BubbleTutorialClose", "BubbleExitButton,BubbleStartButton,BubbleTutorialButton" },
        { 5, "CombGame", "CombTutorialButton", "CombTutorialPanel", "CombTutorialClose", "CombExitButton,CombStartButton,CombTutorialButton" },
        { 6, "PuzzleGame", "GuideButton", "GuidePanel", "GuideCloseButton", "BackButton,StartGameButton,GuideButton" },
        { 7, "SodasGame", "HelpButton", "SodasHelpUI", "CloseHelpButton", "ExitButton,HelpButton,StartGameButton" },
    };

    /// <summary>
    /// Both theories fed by RulesPanels must take all six columns, so the one a test does not use
    /// is named with an underscore. A new column means a new parameter in both.
    /// </summary>
    [Theory]
    [MemberData(nameof(RulesPanels))]
    public void A_help_panel_shown_for_the_first_time_closes_by_its_own_button_and_the_back_key_leaves_it_open(int id, string scene, string open, string panel, string close, string _)
    {
        OpenGame(id, scene);
        ui.Tap(open);
        ui.Frame();
        Assert.True(ui.IsActive(panel));
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.True(ui.IsActive(panel));
        Assert.Equal(scene, SceneManager.GetActiveScene().name);

        ui.Tap(close);
        ui.Advance(0.5f);
        Assert.False(ui.IsActive(panel));
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [MemberData(nameof(TitledGames))]
    public void A_start_screen_title_keeps_clear_of_the_top_row_and_no_line_of_it_is_an_orphan(int id, string scene)
    {
        OpenGame(id, scene);
        // Brings pending layout up to date, so that the rectangles read below are the final ones.
        Canvas.ForceUpdateCanvases();
        // The top row: buttons wholly in the top fifth of the window.
        var row = EngineObject.FindObjectsOfType<Button>().Where(b => b.gameObject.activeInHierarchy)
            .Select(b => (b.name, r: UiRects.WorldRect(b))).Where(b => b.r.yMin > Screen.height * 0.8f).ToList();
        // Without this check and the one on the titles, an empty list would let the loops below
        // pass without comparing anything. It also means that a game without a title cannot be
        // added to TitledGames.
        Assert.NotEmpty(row);
        var titles = EngineObject.FindObjectsOfType<RichText>()
            .Where(l => l.gameObject.activeInHierarchy && l.name is "Title" or "Subtitle" && l.GetComponentInParent<Button>() == null).ToList();
        Assert.NotEmpty(titles);
        const float gap = 8f;
        foreach (var label in titles)
        {
            var r = UiRects.WorldRect(label);
            // The gap is put on the title instead of the buttons: a title from x 100 to 300 is
            // tested as 92 to 308, and likewise in height.
            var grown = Rect.MinMaxRect(r.xMin - gap, r.yMin - gap, r.xMax + gap, r.yMax + gap);
            foreach (var (name, b) in row)
                Assert.False(grown.Overlaps(b), $"{scene}: {label.name} {r} comes within {gap} px of {name} {b}");
            // A wrapped text whose last line holds one or two characters ("啦！") reads as a slip.
            var info = label.textInfo;
            // A text on one line is exempt however short it is. With more lines, three characters
            // on the last one pass and two fail.
            if (info.lineCount > 1)
                Assert.True(info.lineInfo[info.lineCount - 1].characterCount > 2, $"{scene}: {label.name} \"{label.text}\" wraps a short last line");
        }
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(1280, 800)]
    public void The_nap_game_office_window_and_clock_stay_clear_of_its_title_and_subtitle(int width, int height)
    {
        OpenGame(2, "BossGame", width, height);
        Canvas.ForceUpdateCanvases();
        Shot($"nap_{width}x{height}");
        var bg = UiRects.WorldRect(EngineObject.FindObjectOfType<BossGameUI>()!.transform.Find("Background")!);
        var art = ui.Get<Image>("Background").sprite!.rect;
        // Maps a box from the artwork's pixels, counted down from its top edge, to the window,
        // where y grows upwards. Top therefore gives yMax and Bottom gives yMin. With art 100 high
        // drawn 200 high and its top at y 900, a box from Top 10 to Bottom 30 lands between y 880
        // and y 840.
        Rect OnScreen(Nubero.Engine.Drawing.Box a) => Rect.MinMaxRect(
            bg.xMin + a.Left / art.width * bg.width, bg.yMax - a.Bottom / art.height * bg.height,
            bg.xMin + a.Right / art.width * bg.width, bg.yMax - a.Top / art.height * bg.height);
        foreach (var (what, area) in new[] { ("clock", BossArt.ClockArea), ("window", BossArt.WindowArea) })
            foreach (var label in ui.Find("GameTitle").GetComponentsInChildren<RichText>())
                Assert.False(OnScreen(area).Overlaps(UiRects.WorldRect(label)), $"the {what} {OnScreen(area)} lies under {label.name} {UiRects.WorldRect(label)}");
        // In a wide window too, the top row, the title and the start button stay whole in view.
        var shown = new[] { "BackButton", "HelpButton", "StartGameButton" }.Select(n => (n, r: UiRects.WorldRect(ui.Get<Button>(n))))
            .Concat(ui.Find("GameTitle").GetComponentsInChildren<RichText>().Select(l => (n: l.name, r: UiRects.WorldRect(l)))).ToList();
        // Touching the window's edge still counts as inside, since the comparisons include 0,
        // width and height.
        foreach (var (n, r) in shown)
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= width && r.yMax <= height, $"{n} {r} leaves the {width}x{height} window");
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].r.Overlaps(shown[j].r), $"{shown[i].n} {shown[i].r} overlaps {shown[j].n} {shown[j].r}");
    }

    [Theory]
    [MemberData(nameof(WindowSizes.PhoneAndLaptop), MemberType = typeof(WindowSizes))]
    public void The_flappy_world_shows_no_edge_of_its_sky_and_columns_come_in_from_beyond_its_view(int width, int height)
    {
        OpenGame(1, "FlappyBird", width, height);
        Shot($"flappy_{width}x{height}");
        var cam = Camera.main!;
        // The orthographic size is half the view's height, so times the aspect it gives half the
        // width: a size of 5 in a 1280 by 800 window, aspect 1.6, makes 8 units to each side of
        // the camera.
        float halfView = cam.orthographicSize * cam.aspect;
        // Two panels side by side, the one behind moved on when it leaves: a view no wider than one panel never
        // sees past their ends, whatever the scroll.
        var sky = EngineObject.FindObjectOfType<InfiniteBackground>()!;
        Assert.True(halfView <= sky.panelWidth / 2f, $"the view {2 * halfView} units wide sees past two sky panels of {sky.panelWidth}");
        var spawn = GameObject.Find("SpawnPoint")!.transform.position.X;
        // The spawn point has to lie at least 0.6 units past the right edge of the view, which is
        // counted from the camera's own x.
        Assert.True(spawn - 0.6f >= cam.transform.position.X + halfView, $"columns spawn at x {spawn}, inside the view's right edge {halfView}");
        // The view is as tall as the window, so the ground and the score keep their places.
        Assert.Equal(height, cam.pixelRect.height, 1);
    }

    [Theory]
    [InlineData(5, "CombGame")]
    [InlineData(7, "SodasGame")]
    public void In_a_laptop_window_the_game_backdrop_covers_it_at_its_own_aspect(int id, string scene)
    {
        // Replaces the portrait default, an aspect of about 0.46, with 1.6. The size given to the
        // assertion below has to stay the same as this one.
        OpenGame(id, scene, 1280, 800);
        Canvas.ForceUpdateCanvases();
        UiRects.AssertCoversUnstretched(ui.Get<Image>("Background"), 1280, 800);
    }

    [Fact]
    public void The_nap_game_result_leaves_the_top_row_in_view_and_its_two_cards_apart()
    {
        OpenGame(2, "BossGame");
        var game = EngineObject.FindObjectOfType<BossGameUI>()!;
        // The in-game panel is switched on first so that its score line is really there beneath
        // the result, which is what the loop below looks for.
        game.gameUI!.SetActive(true);
        game.bossOverUI!.ShowGameOverUI(null, 1.2f);
        ui.Advance(1f);
        var score = UiRects.WorldRect(ui.Get<Image>("ScoreCard"));
        var rank = UiRects.WorldRect(ui.Get<Image>("RankCard"));
        // The run's own score line stays under the card rather than peeking out above it.
        foreach (var label in game.gameUI.GetComponentsInChildren<RichText>().Where(l => l.name is "ScoreText" or "ScoreCaption"))
            Assert.True(UiRects.WorldRect(label).yMin < score.yMax - 0.5f, $"{label.name} {UiRects.WorldRect(label)} shows above the score card {score}");
        // The card hangs below the top row, so its upper edge is held against the buttons' lower
        // edges: a button that starts at y 900 allows the card to reach 892 at most.
        foreach (var button in new[] { game.backGameBtn!, game.bossBtn! })
            Assert.True(score.yMax <= UiRects.WorldRect(button).yMin - 8f, $"the score card {score} reaches {button.name} {UiRects.WorldRect(button)}");
        Assert.True(score.yMin >= rank.yMax + 8f, $"the score card {score} reaches the rank card {rank}");
    }

    [Theory]
    [MemberData(nameof(RulesPanels))]
    public void The_open_rules_card_covers_the_start_screen_buttons(int id, string scene, string open, string panel, string _, string around)
    {
        OpenGame(id, scene);
        ui.Tap(open);
        ui.Advance(0.4f);
        // The order of the names matters: the tap after the loop goes to the first one, by
        // position rather than by name, so whatever lies on top at that point receives it.
        var names = around.Split(',');
        foreach (var name in names)
        {
            var r = UiRects.WorldRect(ui.Get<Button>(name));
            var hit = ui.HitAt(r.center);
            Assert.True(hit == null || hit.GetComponentInParent<Button>()?.name != name, $"{name} still takes taps beside the open rules");
        }
        // A tap where the leave button shows lands on the dim: the panel stays open and the game stays.
        ui.Tap(UiRects.WorldRect(ui.Get<Button>(names[0])).center);
        // Gives a closing panel or a scene change time to take effect before both are ruled out.
        ui.Advance(0.5f);
        Assert.True(ui.IsActive(panel));
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(4, "BubbleGame", "Bubble")]
    [InlineData(5, "CombGame", "Comb")]
    public void The_start_screen_back_and_rules_pills_stand_out_from_the_veil(int id, string scene, string prefix)
    {
        OpenGame(id, scene);
        ui.CapturePng(Path.Combine(Path.GetTempPath(), $"nubero-{scene}-start.png"));
        foreach (var name in new[] { prefix + "ExitButton", prefix + "TutorialButton" })
        {
            var r = UiRects.WorldRect(ui.Get<Button>(name));
            // Inside the pill beside its word, against the veil just above it.
            var inside = ui.renderer!.GetPixel((int)(r.xMin + r.width * 0.12f), (int)r.center.Y);
            var outside = ui.renderer.GetPixel((int)r.center.X, (int)(r.yMax + 12f));
            // The largest difference in a single channel decides. For (200, 200, 200) against
            // (190, 205, 186) the differences are 10, 5 and 14, so the result is 14 and passes.
            int diff = Math.Max(Math.Abs(inside.r - outside.r), Math.Max(Math.Abs(inside.g - outside.g), Math.Abs(inside.b - outside.b)));
            Assert.True(diff >= 12, $"{name} {inside} hardly differs from the veil around it {outside}");
        }
    }

    [Fact]
    public void The_soda_result_new_best_badge_keeps_a_gap_to_the_times_and_the_rank_caption()
    {
        OpenGame(7, "SodasGame");
        var result = EngineObject.FindObjectOfType<ShakeChallengeUI>()!.sodasGameOverUI!;
        result.gameObject.SetActive(true);
        result.isBestBadge!.SetActive(true);
        Canvas.ForceUpdateCanvases();
        // From top to bottom the expected order is the two times, the badge, the caption and the
        // rank rows. Each check takes the lower edge of the upper part against the upper edge of
        // the one below.
        var badge = UiRects.WorldRect(result.isBestBadge.transform);
        var caption = UiRects.WorldRect(result.transform.Find("RankCaption")!);
        // At 450 px wide one canvas unit is 0.6 px: 10 px is about 16 units.
        foreach (var time in new[] { result.currentScoreTimeText!, result.maxScoreTimeText! })
            Assert.True(UiRects.WorldRect(time).yMin - badge.yMax >= 10f, $"the badge {badge} crowds {time.name} {UiRects.WorldRect(time)}");
        Assert.True(badge.yMin - caption.yMax >= 10f, $"the badge {badge} crowds 排行榜 {caption}");
        Assert.True(caption.yMin >= UiRects.WorldRect(result.rankContainer!).yMax, "排行榜 runs into its rows");
    }

    [Fact]
    public void The_bubble_game_counters_and_the_supply_bar_keep_apart()
    {
        OpenGame(4, "BubbleGame");
        var hud = ui.Find("GameUI");
        hud.SetActive(true);
        Canvas.ForceUpdateCanvases();
        var parts = new[] { "ScoreText", "FlightTimeText", "WaterCaption", "BubbleWaterText", "SupplyBar", "SupplyBar/Caption" }
            .Select(n => (n, r: UiRects.WorldRect(hud.transform.Find(n)!))).ToList();
        // Visits each pair once. A caption lies inside its own bar, so a pair is skipped when the
        // second path starts with the first plus a slash. Only the later entry is tested for that,
        // so a parent must stand before its child in the list above.
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                if (!parts[j].n.StartsWith(parts[i].n + "/"))
                    Assert.False(parts[i].r.Overlaps(parts[j].r), $"{parts[i].n} {parts[i].r} overlaps {parts[j].n} {parts[j].r}");
    }
}
