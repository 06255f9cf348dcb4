/*
 * Drives the home scene through taps and the back key, then checks which layer is left showing. A
 * test either boots to the login page or starts from BootSignedIn; from there it acts through ui
 * and uses Until to wait for a screen state or for a request the backend has recorded. The tests
 * share one backend, where a claimed task stays claimed, so the two claiming tests use different
 * tasks: OPEN_TASK_CENTER and OPEN_GAME_CENTER.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>
/// The login page's messaging button, the back key over panels and popups, and a claim while offline; a backend
/// of their own, so the tasks they claim are still open.
/// </summary>
public class HomeSceneBackKeyTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeSceneBackKeyTests(BackendFixture backend) : base(backend) { }

    [Fact]
    public void Login_page_messaging_button_answers_a_tap()
    {
        // Unlike BootSignedIn, no session is stored before the boot, so the start stops at the
        // login page.
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        ui.Advance(0.5f);
        ui.Tap("WeChatLoginButton");
        Assert.True(TipShown(WeChatLoginManager.NotInstalledTip));
    }

    [Fact]
    public void Back_key_closes_only_the_front_layer_and_leaves_no_blocker_swallowing_the_next_tap()
    {
        BootSignedIn();
        ui.Tap("GameChooseButton");
        Assert.True(ui.IsActive("OutsideBlocker"));
        ui.Advance(0.4f);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        // The transparent blocker stays where it is and takes no taps once nothing it guards is open.
        Assert.False(ui.Get<Image>("OutsideBlocker").raycastTarget);
        ui.Tap("taskPanelEntry"); // the first tap after the back key reaches the home screen
        Assert.True(ui.IsActive("DaylyPlanPanel"));
    }

    [Fact]
    public void Back_key_dismisses_the_reward_popup_as_a_tap_would_and_leaves_the_task_centre_under_it()
    {
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(ui.IsActive("DaylyPlanPanel"));
        // Opening the task centre posts the event that completes its own task. The reply has to be
        // in before Refresh, or the reloaded list could still show the task as not claimable.
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered && r.BodyText.Contains("OPEN_TASK_CENTER"))) && Settled());
        ui.Get<DailyTaskPanelView>("Task").Refresh();
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_TASK_CENTER" && r.task.CanClaim)));
        ui.Advance(0.5f);
        ui.Tap(TaskRow("OPEN_TASK_CENTER").actionButton!.gameObject);
        Assert.True(Until(() => ui.IsActive("GlobalRewardPopup")));
        // Before the gift box has opened the popup cannot be dismissed: the key does nothing.
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.1f);
        Assert.True(ui.IsActive("GlobalRewardPopup"));
        // Three seconds let the gift box finish opening; from then on the same key dismisses the
        // popup.
        ui.Advance(3f);
        ui.PressKey(KeyCode.Escape);
        Assert.True(Until(() => !ui.IsActive("GlobalRewardPopup")));
        var centre = UIPanelManager.Instance.GetPanel("DailyPlan")!;
        // One press took away the popup alone; the task centre needs a second press of its own.
        Assert.True(centre.IsOpen);
        ui.PressKey(KeyCode.Escape);
        ui.Advance(0.5f);
        Assert.False(centre.IsOpen);
    }

    [Fact]
    public void A_claim_that_never_reaches_the_server_says_so_in_words_and_no_reload_tip_replaces_it()
    {
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(ui.IsActive("DaylyPlanPanel"));
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_GAME_CENTER")));
        // Only the claim request loses its connection. Task events and list loads still get
        // replies, so the task can become claimable first.
        backend.On("POST", ShellEndpoints.TaskClaim, BackendReply.ResetConnection());
        UIPanelManager.Instance.ShowPanel("GameChoose");
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.TaskEvents).Any(r => r.Answered && r.BodyText.Contains("OPEN_GAME_CENTER"))) && Settled());
        UIPanelManager.Instance.ShowPanel("DailyPlan");
        Assert.True(Until(() => GameObject.FindObjectsOfType<DailyTaskItemView>().Any(r => r.task?.TaskCode == "OPEN_GAME_CENTER" && r.task.CanClaim)));
        ui.Advance(0.5f);
        // Counted once the list is in and just before the tap, so an equal count afterwards shows
        // that the failed claim started no reload.
        int loads = backend.RequestsTo("GET", ShellEndpoints.DailyTasks).Count;
        ui.Tap(TaskRow("OPEN_GAME_CENTER").actionButton!.gameObject);
        Assert.True(Until(() => TipShown(DailyTaskPanelView.ClaimFailedTip)));
        ui.Advance(0.5f);
        Assert.Equal(loads, backend.RequestsTo("GET", ShellEndpoints.DailyTasks).Count);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<CommonTipItem>(), t => t.isActiveAndEnabled && t.tipText != null && t.tipText.text.Contains("Cannot"));
    }
}
