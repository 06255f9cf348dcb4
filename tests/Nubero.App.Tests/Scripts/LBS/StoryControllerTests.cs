/*
 * Drives the check-in story from the server's replies to the panel the player reads, then checks
 * the text helpers and the panel on their own. The controller tests script the backend first and
 * then call Open, which signs in, builds a panel and starts the controller. From there they
 * alternate between moving the clock with ui.Advance and waiting with Until for requests and their
 * effects. The title, character and log dump tests call static methods with values made in place,
 * and the last test wires a panel from a bare template and records its events.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The story controller against scripted story replies: polling, the retry prompt and the choice errors.</summary>
public class StoryControllerTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    /// <summary>
    /// xUnit makes one BackendFixture for the class and passes it to the new test object it creates
    /// for each test.
    /// </summary>
    public StoryControllerTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Builds one chapter as the server sends it. A gen of 0 means it is still being written, and 1
    /// that its text can be read and its options chosen; without options the field is null, not an
    /// empty list.
    /// </summary>
    static object Chapter(int no, int gen, bool options = true) => new
    {
        chapter_no = no, title = "第" + no + "章", content = "正文" + no, gen_status = gen, is_ending = false, chosen_option_id = "",
        options = options ? new[] { new { id = "a", text = "向左" }, new { id = "b", text = "向右" } } : null,
    };

    /// <summary>
    /// The spot id matches the spot made in Open and the spot_id=5 in the scripted progress path;
    /// the three have to change together.
    /// </summary>
    static object State(params object[] chapters) => new { instance_id = 7L, spot_id = 5, spot_name = "钟声的秘密", status = 1, target_chapters = 3, chapters };

    (CheckinStoryController controller, MapInteractionPanel panel) Open(int storyStatus = 1)
    {
        // Signing in boots the scene, and the canvas looked up next comes from it. Replies must be
        // scripted before this helper is called, because opening the controller sends its first
        // request.
        BootSignedIn();
        var root = UIStyle.Stretched("StoryHost", GameObject.FindObjectOfType<Canvas>()!.transform);
        var panel = CheckinTemplates.BuildStoryPanel(root);
        var controller = new CheckinStoryController(panel);
        // The story status picks the first request: with 1 the controller posts a start, with 3 it
        // only reads the progress.
        var spot = new CheckinPoint { id = 5, name = "钟声的秘密", spot_type = 2, story_status = storyStatus, radius_m = 500 };
        controller.Open(panel, spot, 116.4, 39.91, 10);
        return (controller, panel);
    }

    [Fact]
    public void A_chapter_in_writing_is_polled_every_3_s_and_offers_the_retry_after_60_s()
    {
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Envelope(new { success = true, state = State(Chapter(1, 0, options: false)) }));
        // This one reply answers all the polls below, so the chapter never gets finished.
        backend.On("GET", CheckinApiClient.StoryProgressPath + "?spot_id=5", BackendReply.Envelope(State(Chapter(1, 0, options: false))));
        var (_, panel) = Open();
        Assert.True(Until(() => backend.RequestsTo("POST", CheckinApiClient.StoryStartPath).Count == 1));
        // At 2.5 s nothing may have been asked yet; one more second makes 3.5 s, past the 3 s
        // interval, and brings the first poll.
        ui.Advance(2.5f);
        Assert.Empty(backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath));
        ui.Advance(1f);
        Assert.True(Until(() => backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath).Count == 1));
        Assert.Equal(CheckinStoryController.WritingMessage, panel.CurrentPage);
        // Each poll is answered and handled before the clock moves on, so a loaded machine makes as many as an idle one.
        const string Retry = "生成有点慢，点重试再来一次";
        // Only answered requests count, so the loop cannot run ahead of a poll that is still on
        // its way.
        int Polls() => backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath).Count(r => r.Answered);
        // 25 steps of 3 s make 75 s, enough to pass the 60 s limit while still ending if the
        // prompt never comes.
        for (int i = 0; i < 25 && panel.CurrentPage != Retry; i++)
        {
            int asked = Polls();
            ui.Advance(3f);
            // The step that reaches the limit may show the prompt without another poll, so either
            // outcome ends the wait.
            Assert.True(Until(() => panel.CurrentPage == Retry || Polls() > asked));
            Settled();
        }
        Assert.True(Until(() => panel.CurrentPage == Retry));
        // 60 s at one poll per 3 s gives 20 at most; the lower bound leaves slack for the time
        // spent between polls.
        Assert.InRange(backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath).Count, 15, 20);
        // The retry is offered through the first option button, not through a control of its own.
        Assert.Equal(MapInteractionPanel.RetryLabel, panel.interactionPanel!.GetText(0)!.text);
    }

    [Fact]
    public void Choices_answered_1409_1429_and_1404_refresh_poll_and_close()
    {
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Envelope(new { success = true, state = State(Chapter(1, 1)) }));
        backend.On("GET", CheckinApiClient.StoryProgressPath + "?spot_id=5", BackendReply.Envelope(State(Chapter(1, 1))));
        // The three replies are used up in order, one for each choice posted.
        backend.On("POST", CheckinApiClient.StoryChoosePath,
            BackendReply.Envelope(null, 1409, "chosen"), BackendReply.Envelope(null, 1429, "writing"), BackendReply.Envelope(null, 1404, "gone"));
        var (controller, panel) = Open();
        Assert.True(Until(() => panel.ContinueUsable));

        // Reads to the chapter's last page, where one more continue brings up the options, and
        // then picks the first. It needs a readable chapter, so callers wait for ContinueUsable
        // before using it.
        void Choose()
        {
            while (panel.PageIndex < panel.Pages.Count - 1) ui.Tap("StoryContinueButton");
            ui.Tap("StoryContinueButton");
            Assert.True(ui.IsActive("Option1"));
            Assert.True(panel.ContinueUsable); // showing the choices leaves continue as it was
            ui.Tap("Option1");
        }

        Choose();
        // 1409 means another choice already stands, so the controller reads the progress again and
        // the chapter becomes readable.
        Assert.True(Until(() => backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath).Count == 1 && panel.ContinueUsable));
        Assert.True(TipShown("本章已有其它选择，正在刷新进度"));
        Choose();
        // The request is counted before its reply is handled; waiting for IsBusy to clear makes
        // sure the 1429 has taken effect.
        Assert.True(Until(() => backend.RequestsTo("POST", CheckinApiClient.StoryChoosePath).Count == 2 && !controller.IsBusy));
        Assert.Equal(CheckinStoryController.WritingMessage, panel.CurrentPage);
        // After 1429 the panel shows the writing message and the normal polling takes over, so the
        // next progress read comes once 3 s have passed.
        ui.Advance(3.5f);
        Assert.True(Until(() => backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath).Count == 2 && panel.ContinueUsable));
        Choose();
        // 1404 ends the story on the panel. The count below shows that no choice was sent again
        // after an error.
        Assert.True(Until(() => !panel.InStory));
        Assert.Equal(3, backend.RequestsTo("POST", CheckinApiClient.StoryChoosePath).Count);
    }

    [Fact]
    public void A_controller_needs_a_host_and_is_open_only_while_its_panel_reads_a_story()
    {
        // The name given is the parameter's, so the exception must point at host and not at
        // something used later.
        Assert.Throws<ArgumentNullException>("host", () => new CheckinStoryController(null!));
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Envelope(new { success = true, state = State(Chapter(1, 2)) }));
        var (controller, panel) = Open();
        Assert.True(controller.IsOpen);
        // Closing the controller also takes the panel out of story mode.
        controller.Close();
        Assert.False(controller.IsOpen);
        Assert.False(panel.IsStoryMode);
    }

    [Fact]
    public void A_finished_story_rereads_from_its_first_chapter_and_closes_without_rewards()
    {
        // Both chapters arrive in one reply, so the cursor could start at either; rereading has to
        // start at index 0.
        var finished = new { instance_id = 7L, spot_id = 5, status = 2, target_chapters = 2, chapters = new[] { Chapter(1, 1), Chapter(2, 1, options: false) } };
        backend.On("GET", CheckinApiClient.StoryProgressPath + "?spot_id=5", BackendReply.Envelope(finished));
        var (controller, panel) = Open(storyStatus: 3);
        Assert.True(Until(() => panel.ContinueUsable));
        Assert.Equal(0, controller.ChapterCursor);
        // The number comes from the chapter and the target count, and the part after the dot is
        // the chapter's own title, which here also reads as a number.
        Assert.Equal("第1/2章 · 第1章", panel.titleText!.text);
        // A finished story is only read: posting a start would begin it again.
        Assert.Empty(backend.RequestsTo("POST", CheckinApiClient.StoryStartPath));
    }

    /// <summary>
    /// A positive target adds the total and a target of 0 leaves it out. A blank title gives way to
    /// the spot name, and a chapter number of 0 or below drops the numbering.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "钟楼", "第2/3章 · 钟楼")]
    [InlineData(2, 0, "钟楼", "第2章 · 钟楼")]
    [InlineData(1, 3, " ", "第1/3章 · 钟声的秘密")]
    [InlineData(0, 3, "钟楼", "钟楼")]
    [InlineData(-1, 3, "", "钟声的秘密")]
    public void Chapter_titles_number_the_chapter_and_fall_back_to_the_spot_name(int no, int target, string title, string shown)
    {
        Assert.Equal(shown, MapInteractionPanel.ChapterTitle(new StoryChapter { chapter_no = no, title = title }, target, "钟声的秘密"));
        // With title and spot name both blank, the number stands alone, without a separator.
        Assert.Equal("第4章", MapInteractionPanel.ChapterTitle(new StoryChapter { chapter_no = 4, title = "" }, 0, " "));
    }
    [Theory]
    [InlineData(0x7E, true)]
    [InlineData(0x7F, false)]
    [InlineData(0xA0, true)]
    [InlineData(0xA9, false)]
    [InlineData(0x2026, true)]
    [InlineData(0x3001, true)]
    [InlineData(0x4E2D, true)]
    [InlineData(0xFF01, true)]
    [InlineData(0x1F600, false)]
    public void Common_story_characters(int codepoint, bool common) => Assert.Equal(common, StoryTextDebugLog.IsCommonStoryChar(codepoint));

    [Fact]
    public void The_story_dump_lists_each_chapter_with_its_unusual_characters_and_survives_a_lone_surrogate()
    {
        var sb = new System.Text.StringBuilder();
        // The emoji takes two chars in a C# string but is one code point, so the count is 2 and
        // not 3.
        StoryTextDebugLog.AppendUnusualCodepoints(sb, "content", "猫😀©好");
        Assert.Equal("[StoryText] unusual[content] count=2 '😀' U+1F600, '©' U+00A9\n", sb.ToString());
        sb.Clear();
        // Empty text adds nothing, and neither does the glyph check without a font, so the builder
        // stays empty.
        StoryTextDebugLog.AppendUnusualCodepoints(sb, "x", "");
        StoryTextDebugLog.AppendMissingGlyphs(sb, null, "x", "猫");
        Assert.Equal("", sb.ToString());

        world.logs.Clear();
        // Holds the two awkward cases together: half of a surrogate pair inside the content and a
        // null entry in the chapter list.
        var state = new StoryState
        {
            instance_id = 7, spot_id = 5, spot_name = "钟声的秘密", status = 1, current_chapter = 1, target_chapters = 3, goal = "找到钟",
            chapters = new List<StoryChapter>
            {
                new() { chapter_no = 1, title = "钟楼", content = "半个\uD83D字", gen_status = 1, options = new List<StoryOption> { new() { id = "a", text = "向左" } } },
                null!,
            },
        };
        StoryTextDebugLog.DumpAll(state, null);
        // The whole dump is one log message, so its lines are split out of that message and not
        // searched for across the log.
        var lines = Assert.Single(world.logs, l => l.message.StartsWith("[StoryText] ===== dump begin", StringComparison.Ordinal)).message.Split('\n');
        Assert.Equal("[StoryText] ===== dump end =====", lines[^1]);
        Assert.Contains("[StoryText] instance=7 spotId=5 spotName=钟声的秘密 status=1 current=1 target=3", lines);
        Assert.Contains("[StoryText] --- chapter 1 gen=1 ending=False chosen=", lines);
        Assert.Contains("[StoryText] option id=a text=向左", lines);
        // A null chapter has no number of its own, so it is named by its index in the list,
        // counted from 0.
        Assert.Contains("[StoryText] --- chapter[1]=(null)", lines);
        // A lone surrogate is listed by its own value instead of making the dump fail.
        Assert.Contains("[StoryText] unusual[content] count=1 '\uD83D' U+D83D", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[StoryText] characters=", StringComparison.Ordinal));
        Assert.Contains("[StoryText] fontAsset=(null)", lines);

        // A shown text is logged whole, its own closing line breaks included.
        world.logs.Clear();
        StoryTextDebugLog.DumpVisible("chapter", "钟楼\n\n", null);
        Assert.Equal("[StoryText] visible chapter=\n钟楼\n\n", world.logs.Single().message);

        // The font named is the content text's own; with it the missing glyphs are listed.
        var face = Nubero.Engine.Drawing.Typeface.FirstInstalled("DejaVu Sans Mono", "DejaVu Sans") ?? Nubero.Engine.Drawing.Typeface.Primary;
        world.logs.Clear();
        // DejaVu has no Chinese glyphs, so where it is installed the story's text is sure to leave
        // some missing.
        StoryTextDebugLog.DumpAll(state, face);
        var withFont = world.logs.Single().message.Split('\n');
        Assert.Contains("[StoryText] fontAsset=" + face.FamilyName, withFont);
        Assert.Contains(withFont, l => l.StartsWith("[StoryText] missing[", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a named child with one component. A Button gets an Image on the same object first, so
    /// that it has a graphic.
    /// </summary>
    static T Part<T>(string name, Transform parent) where T : Component
    {
        var rt = UiDriver.CreateRect(name, parent, new Vector2(400, 300));
        if (typeof(T) == typeof(Button)) rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<T>();
    }

    [Fact]
    public void A_panel_template_without_references_finds_its_parts_by_name_and_turns_taps_into_the_story_events()
    {
        BootSignedIn();
        var root = UiDriver.CreateRect("StoryTemplate", GameObject.FindObjectOfType<Canvas>()!.transform, new Vector2(700, 1000));
        var header = UiDriver.CreateRect("Header", root, new Vector2(700, 80));
        var title = Part<RichText>("Title", header);
        var back = Part<Button>("BackButton", header);
        var text = Part<RichText>("Text", root);
        var next = Part<Button>("ContinueButton", root);
        var background = Part<Image>("Background", root);
        var optionsRoot = UiDriver.CreateRect("Options", root, new Vector2(400, 300));
        for (int i = 1; i <= 3; i++) Part<RichText>("Label", Part<Button>("Option" + i, optionsRoot).transform);
        var options = optionsRoot.gameObject.AddComponent<InteractionPanel>();
        // Switched off before the panel is added, so the check below proves that BeginStory turns
        // it on.
        root.gameObject.SetActive(false);
        var panel = root.gameObject.AddComponent<MapInteractionPanel>();
        // All three events go into one list, so the test can check their order and how often each
        // was raised.
        var events = new List<string>();
        panel.StoryOptionSelected += id => events.Add("option:" + id);
        panel.StoryContinueRequested += () => events.Add("continue");
        panel.StoryClosed += () => events.Add("closed");

        panel.BeginStory("钟声的秘密");
        Assert.True(root.gameObject.activeSelf);
        Assert.Equal((title, text, back, next), (panel.titleText, panel.contentText, panel.BackButton, panel.ContinueButton));
        Assert.Same(options, panel.InteractionPanel);
        Assert.Equal("钟声的秘密", title.text);
        // Until a chapter arrives the text shows the writing message.
        Assert.Equal(CheckinStoryController.WritingMessage, text.text);
        panel.SetBackground(null);
        Assert.False(background.enabled);

        // A blank option is dropped; each button then selects its own option's id, and a fourth is not offered.
        panel.ShowStoryOptions(new[]
        {
            new StoryOption { id = "a", text = "向左" }, new StoryOption { id = "x", text = " " },
            new StoryOption { id = "b", text = "向右" }, new StoryOption { id = "c", text = "停下" }, new StoryOption { id = "d", text = "回头" },
        });
        Assert.All(new[] { 0, 1, 2 }, i => Assert.True(options.GetButton(i)!.gameObject.activeSelf));
        // The blank "x" was second in the list. With it dropped, "b" moves up to the second
        // button, and that is the id the press must report.
        options.GetButton(1)!.onClick.Invoke();
        // Enabling again binds nothing twice.
        root.gameObject.SetActive(false);
        root.gameObject.SetActive(true);
        panel.ShowStoryOptions(new[] { new StoryOption { id = "a", text = "向左" }, new StoryOption { id = "b", text = "向右" } });
        // One press before and one after enabling again give exactly two entries; a listener bound
        // twice would add a third.
        options.GetButton(1)!.onClick.Invoke();
        Assert.Equal(new[] { "option:b", "option:b" }, events);

        // Back twice quickly: one confirmation.
        back.onClick.Invoke();
        back.onClick.Invoke();
        // Gives the confirmation two frames to appear before it is counted.
        ui.Frame(2);
        Assert.Single(GameObject.FindObjectsOfType<PopupWindowView>(), v => v.gameObject.activeInHierarchy);

        panel.EndStory();
        // Ending a story that has already ended raises no second closed event.
        panel.EndStory();
        Assert.Equal("closed", events[^1]);
        Assert.Single(events, "closed");
        Assert.False(root.gameObject.activeSelf);
        // Outside a story, continue brings up the choices.
        root.gameObject.SetActive(true);
        next.onClick.Invoke();
        Assert.True(optionsRoot.gameObject.activeSelf);
        Assert.False(text.gameObject.activeSelf);
    }
}
