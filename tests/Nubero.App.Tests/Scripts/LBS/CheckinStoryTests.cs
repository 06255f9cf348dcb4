/*
 * Plays a place's story through CheckinStoryController and MapInteractionPanel against scripted
 * backend replies. `OpenAt` signs in, builds the panel and opens spot 5, so the replies must be
 * scripted before it is called; the status it passes decides whether progress or a start is asked
 * for first. `Written` and `Story` shape the replies, and `ReadToTheEndOfTheChapter` taps through
 * a chapter and past its last page. Replies are handled over later frames, so results are awaited
 * with `Until` before the panel, the controller and the recorded requests are compared.
 */
using Nubero.App.Tests.Scripts.Home;
using Nubero.Engine.UI;
using Nubero.Testing;
using Nubero.UI;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>A place's story: how it starts, one request at a time, and the rewards its ending shows.</summary>
public class CheckinStoryTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public CheckinStoryTests(BackendFixture backend) : base(backend) { }

    /// <summary>
    /// Replies are scripted for the path with its query, while `RequestsTo` counts by the path
    /// alone.
    /// </summary>
    const string ProgressOfSpot = CheckinApiClient.StoryProgressPath + "?spot_id=5";

    /// <summary>
    /// The chapter carries no options, so continuing past its last page leads to the next chapter,
    /// a progress request or the finish, with no choice in between.
    /// </summary>
    static object Written(int no, bool ending = false) =>
        new { chapter_no = no, title = "第" + no + "章", content = "钟声" + no, gen_status = 1, is_ending = ending };

    /// <summary>
    /// Without rewards the field goes out as null, which is what sends the ending to the spot's own
    /// rewards.
    /// </summary>
    static object Story(object[] chapters, object[]? rewards = null) =>
        new { instance_id = 7L, spot_id = 5, spot_name = "钟楼", status = 1, target_chapters = 2, chapters, rewards };

    (CheckinStoryController controller, MapInteractionPanel panel) OpenAt(double accuracy, int storyStatus = 1, List<CheckinReward>? spotRewards = null)
    {
        BootSignedIn();
        // The panel hangs under the canvas of the booted home scene, so the sign-in has to come
        // first.
        var panel = CheckinTemplates.BuildStoryPanel(UIStyle.Stretched("StoryHost", GameObject.FindObjectOfType<Canvas>()!.transform));
        var controller = new CheckinStoryController(panel);
        // Longitude comes before latitude: the start request sends 116.4 as `lng` and 39.91 as
        // `lat`.
        controller.Open(panel, new CheckinPoint { id = 5, name = "钟楼", spot_type = 2, story_status = storyStatus, rewards = spotRewards }, 116.4, 39.91, accuracy);
        return (controller, panel);
    }

    void ReadToTheEndOfTheChapter(MapInteractionPanel panel)
    {
        // The pages come with a reply, so continue has to be usable before they are counted. With
        // three pages the loop taps twice, from index 0 to 2, and the tap after it leaves the
        // chapter.
        Assert.True(Until(() => panel.ContinueUsable));
        while (panel.PageIndex < panel.Pages.Count - 1) ui.Tap("StoryContinueButton");
        ui.Tap("StoryContinueButton");
    }

    [Fact]
    public void A_story_in_progress_that_the_server_does_not_know_is_started_at_the_same_position_and_read()
    {
        // Code 1404 without data is the answer that makes the controller turn from the progress
        // request to a start.
        backend.On("GET", ProgressOfSpot, BackendReply.Envelope(null, 1404, "no story"));
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Envelope(new { success = true, state = Story([Written(1)]) }));
        var (controller, panel) = OpenAt(10, storyStatus: 2);
        // The start is asked for from inside the progress request it replaces, and runs to its end.
        Assert.True(Until(() => panel.ContinueUsable));
        // One progress request in total: the start's own reply brings the state, so progress is
        // not asked for again afterwards.
        Assert.Single(backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath));
        var start = System.Text.Json.JsonDocument.Parse(Assert.Single(backend.RequestsTo("POST", CheckinApiClient.StoryStartPath)).BodyText).RootElement;
        Assert.Equal((5, 116.4, 39.91, 10.0),
            (start.GetProperty("spot_id").GetInt32(), start.GetProperty("lng").GetDouble(), start.GetProperty("lat").GetDouble(), start.GetProperty("accuracy_m").GetDouble()));
        // Busy must be false again although the start ran inside another request; a flag left set
        // would block the next continue.
        Assert.Equal((false, true, 7L), (controller.IsBusy, controller.IsOpen, controller.State?.instance_id));
        // The title joins the chapter's number, the story's `target_chapters` of 2 and the
        // chapter's own title.
        Assert.Equal("第1/2章 · 第1章", panel.titleText!.text);
    }

    [Theory]
    // an untrusted position asks for nothing; a refusal shows the server's reason, or the default for a blank one or none
    [InlineData(150.0, true, "活动已结束", "定位精度不可信，请到开阔处重试", 0)]
    [InlineData(10.0, true, " ", "暂时无法开启互动故事", 1)]
    [InlineData(10.0, true, "活动已结束", "活动已结束", 1)]
    [InlineData(0.0, false, null, "暂时无法开启互动故事", 1)]
    public void A_start_that_cannot_go_ahead_says_why_and_closes(double accuracy, bool payload, string? reason, string tip, int startsSent)
    {
        // With `payload` false the envelope reports success but has no data, which has to end like
        // a refusal without a reason.
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Envelope(payload ? new { success = false, reason } : null));
        var (controller, panel) = OpenAt(accuracy);
        Assert.True(Until(() => TipShown(tip)));
        Assert.Equal((false, false), (panel.InStory, controller.IsBusy));
        // The count tells the two kinds of failure apart: accuracy 150 stops before a request is
        // sent, while 10 and even 0 reach the server.
        Assert.Equal(startsSent, backend.RequestsTo("POST", CheckinApiClient.StoryStartPath).Count);
    }

    [Fact]
    public void Continue_pressed_again_while_the_refresh_runs_sends_no_second_request()
    {
        // The refresh's reply is held until this is completed, which keeps the controller busy for
        // as long as the test needs.
        var release = new TaskCompletionSource();
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Envelope(new { success = true, state = Story([Written(1)]) }));
        backend.On("GET", ProgressOfSpot, BackendReply.Envelope(Story([Written(1), Written(2)])).Until(release.Task));
        var (controller, panel) = OpenAt(10);
        // Chapter 1 is written and offers no choice: continue past it asks for the progress.
        ReadToTheEndOfTheChapter(panel);
        // Waits for the request to reach the backend, so that the busy check falls between its
        // sending and its reply.
        Assert.True(Until(() => backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath).Count == 1));
        Assert.True(controller.IsBusy);
        // The panel greys continue meanwhile; a press that reaches the controller all the same is dropped.
        ui.Frame(3);
        // `onClick.Invoke` runs the listeners even on a greyed button, where a tap would not get
        // through, so the controller's own guard is tested.
        panel.ContinueButton!.onClick.Invoke();
        // A second request would need some frames to go out; they pass before the held reply is
        // released.
        ui.Frame(3);
        release.SetResult();
        Assert.True(Until(() => panel.ContinueUsable && !controller.IsBusy));
        Assert.Single(backend.RequestsTo("GET", CheckinApiClient.StoryProgressPath));
        // The cursor counts from 0, so 1 is the second chapter, which arrived with the released
        // reply.
        Assert.Equal(1, controller.ChapterCursor);
    }

    [Theory]
    // the story's rewards, else the spot's (a blank one without amount dropped, one with an amount kept), else the panel's closing card
    [InlineData(true, true, "护身符×1")]
    [InlineData(false, true, "×2 幸福币×5")]
    [InlineData(false, false, null)]
    public void The_ending_shows_the_storys_rewards_else_the_spots_else_the_closing_card(bool storyRewards, bool spotRewards, string? shown)
    {
        backend.On("POST", CheckinApiClient.StoryStartPath, BackendReply.Envelope(new
        {
            success = true,
            state = Story([Written(1, ending: true)], storyRewards ? [new { type = "charm", name = "护身符", quantity = 1 }] : null),
        }));
        // Traced for the spot's case: the null entry and the blank one with quantity 0 drop out,
        // the nameless one with quantity 2 stays as "×2", and the coins give "幸福币×5".
        var fromSpot = spotRewards
            ? new List<CheckinReward> { null!, new() { type = "", name = " ", quantity = 0 }, new() { quantity = 2 }, new() { type = "coin", name = "幸福币", quantity = 5 } }
            : null;
        var (_, panel) = OpenAt(10, spotRewards: fromSpot);
        ReadToTheEndOfTheChapter(panel);
        Assert.Equal(MapInteractionPanel.StoryPrompt.Finish, panel.storyPrompt);
        ui.Tap("Option1");
        // Inactive popups are searched too and may hold no request, so the first with a request is
        // taken; null means that nothing is shown.
        RewardPopupRequest? Shown() => GameObject.FindObjectsOfType<GlobalRewardPopupView>(true).Select(v => v.CurrentRequest).FirstOrDefault(r => r != null);
        if (shown == null)
        {
            // There is no event to wait for when no popup is due, so a few frames pass before its
            // absence counts.
            ui.Frame(3);
            Assert.Null(Shown());
            Assert.True(panel.InStory && panel.RewardToolTip!.gameObject.activeInHierarchy);
            return;
        }
        Assert.True(Until(() => Shown() != null));
        var request = Shown()!;
        Assert.Equal("互动奖励", request.Title);
        Assert.Equal(shown, string.Join(" ", request.Rewards.Select(r => r.DisplayName + "×" + r.Amount)));
        // The popup ends the story, whereas the closing card above is part of the panel and keeps
        // it in the story.
        Assert.False(panel.InStory);
    }

    [Fact]
    public void A_finished_story_is_reread_from_its_first_chapter_and_its_finish_only_closes()
    {
        var finished = new { instance_id = 7L, spot_id = 5, status = 2, target_chapters = 3, chapters = new[] { Written(1), Written(2), Written(3, ending: true) } };
        backend.On("GET", ProgressOfSpot, BackendReply.Envelope(finished));
        // The spot has rewards on purpose: they would appear in a popup if finishing a reread
        // counted as an ending.
        var (controller, panel) = OpenAt(10, storyStatus: 3, spotRewards: [new() { type = "coin", name = "幸福币", quantity = 5 }]);
        var statuses = new List<int>();
        // Subscribing after the opening is early enough, as the progress reply is handled in the
        // frames that `Until` runs.
        controller.StoryStatusChanged += (_, status) => statuses.Add(status);
        Assert.True(Until(() => panel.ContinueUsable));
        // The reply holds three written chapters, yet reading begins at index 0 and not at the
        // last one.
        Assert.Equal(0, controller.ChapterCursor);
        Assert.Equal([CheckinStoryStatus.Finished], statuses);
        for (int chapter = 1; chapter <= 3; chapter++) ReadToTheEndOfTheChapter(panel);
        Assert.Equal(MapInteractionPanel.StoryPrompt.Finish, panel.storyPrompt);
        ui.Tap("Option1");
        ui.Frame(3);
        // No rewards, no closing card, nothing counted: the panel closes.
        Assert.False(panel.InStory);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<GlobalRewardPopupView>(true), v => v.CurrentRequest != null);
        Assert.DoesNotContain(world.analytics.Events, e => e.Category == "progression" || e.EventId == "story:settlement_show");
        // Rereading lives off the progress reply; a start here would open the story anew.
        Assert.Empty(backend.RequestsTo("POST", CheckinApiClient.StoryStartPath));
    }

    /// <summary>
    /// The footer comes from the chapter alone: the chosen id is looked up among the options and
    /// the text of the match is appended, so "b" gives 向右. Without a match the result is null, not
    /// a footer with an empty choice.
    /// </summary>
    [Theory]
    [InlineData("b", "你当时的选择：向右")]
    [InlineData("B", null)] // ids are compared exactly
    [InlineData("", null)]
    public void A_chapter_read_again_names_the_choice_made_there_when_its_option_is_still_there(string chosen, string? footer) =>
        Assert.Equal(footer, CheckinStoryController.BuildChosenFooter(new StoryChapter
        {
            chosen_option_id = chosen, options = [new StoryOption { id = "a", text = "向左" }, new StoryOption { id = "b", text = "向右" }],
        }));
}
