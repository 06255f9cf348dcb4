using Nubero.Engine.UI;
using Nubero.Platform.Countdown;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>Companionship sessions on the real home scene against the backend stand-in, driven by taps, on a driven wall clock.</summary>
public class CompanySceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    DateTime now = new(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    public CompanySceneTests(BackendFixture backend) : base(backend, render: true)
    {
        CompanionshipClock.UtcNow = () => now;
        DesktopCountdowns.NowUtcMs = () => new DateTimeOffset(now).ToUnixTimeMilliseconds();
        backend.State.Store.Write(db => db.Exec("DELETE FROM companion_sessions"));
    }

    void Pass(TimeSpan span)
    {
        now += span;
        ui.Advance(0.2f);
    }

    static bool Shown(string text) =>
        GameObject.FindObjectsOfType<RichText>().Any(t => t.isActiveAndEnabled && t.text == text);

    void OpenCompanyFromSidebar()
    {
        ui.Tap("HeadInfo");
        ui.Advance(0.5f);
        ui.Tap("Entry_company");
        ui.Advance(0.5f);
        Assert.True(ui.Get<CompanyPanelController>("CompanyRoot").IsOpen);
    }

    [Fact]
    public void A_work_session_from_the_sidebar_counts_down_on_the_wall_clock_and_is_reported_and_claimed_once()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        Assert.False(ui.IsActive("taskPanelEntry"));
        Shot("company_sheet");

        ui.Tap("StudyBtn");
        ui.Advance(0.5f);
        Assert.True(Shown("设置时长"));
        Shot("company_picker");
        ui.Tap("ConfirmBTN");
        ui.Advance(0.6f);

        Assert.True(ui.IsActive("AccompanyPage"));
        Assert.Equal("00 : 25 : 00", ui.TextOf("WorkTimerText"));
        Assert.Equal("倒计时", ui.TextOf("WorkModuleModeText"));
        ui.Tap("StartBtn");
        ui.Advance(0.2f);
        Assert.Contains("show ", DesktopCountdowns.Calls.Single());
        Pass(TimeSpan.FromMinutes(5));
        Assert.Equal("00 : 20 : 00", ui.TextOf("WorkTimerText"));
        Assert.Equal("Nubero陪伴 · 00:20:00", Application.windowTitle?.Invoke());
        Shot("company_running");

        // An outside close of every panel leaves the running session alone.
        UIPanelManager.Instance.CloseAllPanels();
        ui.Advance(0.2f);
        Assert.True(ui.IsActive("WorkTimerText"));

        Pass(TimeSpan.FromMinutes(21));
        Assert.True(ui.IsActive("SingleConfirmBTN"));
        Assert.Equal("00 : 00 : 00", ui.TextOf("WorkTimerText"));
        Assert.Null(Application.windowTitle?.Invoke());
        Assert.Empty(backend.RequestsTo("POST", "/api/companion/sessions"));
        Shot("company_finished");
        ui.Tap("SingleConfirmBTN");
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/companion/sessions").Count == 1
            && backend.Requests.Count(r => r.Path.EndsWith("/claim", StringComparison.Ordinal) && r.Answered) == 1));
        ui.Advance(0.5f);
        Assert.True(Shown("贴纸 1"));
        Shot("company_reward");
        ui.Tap(new Vector2(375, 300));
        ui.Advance(1f);
        Assert.False(ui.IsActive("AccompanyPage"));

        var report = backend.RequestsTo("POST", "/api/companion/sessions").Single();
        Assert.Contains("\"duration_seconds\":1500", report.BodyText);
        Assert.Contains("\"started_at\":\"2026-03-10 09:30:00\"", report.BodyText);
        Assert.Equal(32, report.Headers["Idempotency-Key"].Length);
        Assert.True(backend.State.Store.Read(db => db.Scalar<long>("SELECT reward_claimed FROM companion_sessions")) == 1);
        Assert.Single(CompanionshipStore.Records());
        Assert.True(ui.IsActive("taskPanelEntry"));
    }

    [Fact]
    public void A_rest_ended_early_through_its_question_is_reported_without_a_sticker_and_one_past_ten_minutes_with_one()
    {
        BootSignedIn();
        OpenCompanyFromSidebar();
        ui.Tap("SleepBtn");
        ui.Advance(0.5f);
        Assert.Equal("正计时", ui.TextOf("RestModuleModeText"));
        ui.Tap("StartBtn");
        Pass(TimeSpan.FromSeconds(599));
        Assert.Equal("00 : 09 : 59", ui.TextOf("RestTimerText"));
        ui.Tap("ExitBtn");
        ui.Advance(0.3f);
        Assert.True(Shown("已经陪伴9分钟\n现在要结束陪伴吗？"));
        Shot("rest_question");
        ui.Tap("ConfiromBTN");
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("AccompanyPage"));
        Assert.False(Shown("贴纸 1"));
        Assert.True(Until(() => backend.Requests.Count(r => r.Path.EndsWith("/claim", StringComparison.Ordinal) && r.Answered) == 1));
        // The stand-in refuses the short rest's reward; the queue settles it.
        Assert.True(Until(() => ui.Get<CompanionshipAckQueue>(CompanionshipAckQueue.ObjectName).Items.Count == 0));

        OpenCompanyFromSidebar();
        ui.Tap("SleepBtn");
        ui.Advance(0.5f);
        ui.Tap("StartBtn");
        Pass(TimeSpan.FromSeconds(600));
        ui.Tap("ExitBtn");
        ui.Advance(0.3f);
        ui.Tap("ConfiromBTN");
        ui.Advance(0.5f);
        Assert.True(Until(() => Shown("贴纸 1")));
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/companion/sessions").Count == 2));
        Assert.Contains("\"companion_type\":\"rest\"", backend.RequestsTo("POST", "/api/companion/sessions")[1].BodyText);
    }
}
