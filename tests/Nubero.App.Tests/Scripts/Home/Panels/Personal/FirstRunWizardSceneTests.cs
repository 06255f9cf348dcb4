using Nubero.Engine.UI;
using Nubero.App.Tests.Support;
using Nubero.LocalBackend.Routes;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The first-run wizard of a new account as drawn: whole wheels, no error on the way.</summary>
public class FirstRunWizardSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public FirstRunWizardSceneTests(BackendFixture backend) : base(backend, render: true) => backend.State.SetNickname(backend.State.DemoUser.Uid, "小云");

    /// <summary>The chosen option's row sits in the middle of the column, over its band.</summary>
    void AssertChoiceInBand(ScrollSnapColumnController wheel, string value)
    {
        Canvas.ForceUpdateCanvases();
        var band = ui.Find(wheel.gameObject.name + "Band");
        Assert.True(band.activeInHierarchy, wheel.gameObject.name + " has no band");
        var row = wheel.GetComponentsInChildren<RectTransform>().First(r => r.gameObject.name.StartsWith("Item_") && r.gameObject.name.EndsWith("_" + value));
        Assert.InRange(ui.ScreenPointOf(row.gameObject).Y - ui.ScreenPointOf(band).Y, -3f, 3f);
    }

    /// <summary>
    /// A number never seen signs up on the login page (the reward number also brings its gift), walks the pages by
    /// their buttons, turns the MBTI wheel one row and leaves its page by 完成 or 跳过: the home view follows and the
    /// posted profile holds the type the wheel shows.
    /// </summary>
    [Theory]
    [InlineData(GiftRoutes.RewardPhone, "FirstNextButton", "完成")]
    [InlineData("13800000002", "FirstSkipButton", "跳过")]
    public void The_MBTI_page_goes_on_to_the_home_view_by_either_button(string phone, string button, string label)
    {
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        SignInOnTheLoginPage(phone);
        Assert.True(Until(() => ui.IsActive("FirstNamePage")));
        ui.Tap("FirstNameInput");
        ui.Type("小满");
        foreach (var page in new[] { "FirstSexPage", "FirstBirthPage", "FirstMBTIPage" })
        {
            ui.Tap("FirstNextButton");
            ui.Advance(0.5f);
            Assert.True(ui.IsActive(page), page + " did not follow");
        }
        ui.Drag("MBTIPicker", new Vector2(0f, 62f), 12);
        ui.Advance(1f);
        Assert.Equal(label, ui.Find(button).GetComponentInChildren<RichText>()!.text);
        int posts = backend.RequestsTo("POST", "/api/users/profile").Count;

        ui.Tap(button);
        ui.Advance(0.5f);
        Assert.False(Manager.personalUI!.activeInHierarchy, "the wizard stayed after " + label);
        Assert.False(ui.IsActive("LoginUI"));
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/users/profile").Count == posts + 1));
        var body = backend.RequestsTo("POST", "/api/users/profile")[^1].BodyText;
        Assert.Contains("\"nickname\":\"小满\"", body);
        Assert.Contains("\"mbti_type\":\"INTJ\"", body);
    }

    [Fact]
    public void A_new_account_walks_the_wizard_with_its_wheels_set_up_and_no_error_logged()
    {
        SignInAsNewUser();
        ui.Advance(0.5f);
        Shot("wizard_name");
        var wizard = Manager.personalUI!.GetComponent<PersonalEditPanel>()!;
        wizard.nameInputField!.text = "小满";
        ui.Tap("FirstNextButton");
        ui.Advance(0.5f);
        Shot("wizard_sex");
        AssertChoiceInBand(wizard.firstSexPicker!, "男");
        // Every choice is shown whole, the last one below the first too.
        var sexWheel = (RectTransform)ui.Find("SexPicker").transform;
        foreach (var choice in sexWheel.GetComponentsInChildren<RichText>().Where(t => PersonalEditPanel.firstSexOptions.Contains(t.text)))
        {
            var (outer, inner) = (new Vector3[4], new Vector3[4]);
            sexWheel.GetWorldCorners(outer);
            choice.rectTransform.GetWorldCorners(inner);
            Assert.True(inner[0].Y >= outer[0].Y - 0.5f && inner[1].Y <= outer[1].Y + 0.5f, choice.text + " is cut by the wheel's edge");
        }
        // One label under the wheel would repeat the choice the band already shows.
        Assert.False(wizard.sexText!.gameObject.activeInHierarchy);
        // A drag's end settles the wheel, although it was filled while its page was hidden.
        ui.Drag("SexPicker", new Vector2(0f, 62f), 12);
        ui.Advance(1f);
        Assert.Equal("女", wizard.firstSexPicker!.GetSelectedValue());
        AssertChoiceInBand(wizard.firstSexPicker, "女");
        Assert.Equal("女", wizard.currentData!.gender);

        ui.Tap("FirstNextButton");
        ui.Advance(0.5f);
        Shot("wizard_birth");
        foreach (var wheel in wizard.firstBirthPickers) AssertChoiceInBand(wheel, wheel.GetSelectedValue());
        ui.Tap("FirstNextButton");
        ui.Advance(0.5f);
        Shot("wizard_mbti");
        AssertChoiceInBand(wizard.firstMbtiPicker!, "未设置");
        Assert.False(wizard.mbtiText!.gameObject.activeInHierarchy);
        // The start-up's keep-alive line is the desktop's missing phone service, logged before any screen; the
        // companion history is asked for at start, before the sign-in gives a token, and is refused; a wheel filled
        // while its page is hidden cannot start watching its scroll and says so.
        var errors = world.logs.Where(l => l.type is LogType.Error or LogType.Exception
            && !l.message.StartsWith("[AndroidKeepAlive]") && !l.message.StartsWith("[ChatHistoryManager] 获取历史失败: HTTP 401")
            && !l.message.StartsWith("[MonoBehaviour] 任务无法启动: "))
            .Select(l => l.message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        // Done: the home shell hides the wizard at once. The post is not cut off with the page: the backend holds its
        // answer until the wizard is gone, and the client still waits for it; the answer is then dropped.
        var release = new TaskCompletionSource();
        bool cutOff = false, answered = false;
        backend.On("POST", "/api/users/profile", BackendReply.Custom(async ctx =>
        {
            try { await release.Task.WaitAsync(ctx.RequestAborted); }
            catch (OperationCanceledException) { cutOff = true; }
            if (!cutOff) await ctx.Response.Body.WriteAsync("{\"code\":200,\"message\":\"success\"}"u8.ToArray());
            answered = true;
        }));
        int posts = backend.RequestsTo("POST", "/api/users/profile").Count;
        ui.Tap("FirstNextButton");
        Assert.False(wizard.isActiveAndEnabled);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/users/profile").Count == posts + 1));
        Assert.Contains("\"nickname\":\"小满\"", backend.RequestsTo("POST", "/api/users/profile")[^1].BodyText);
        ui.Advance(0.5f);
        release.SetResult();
        Assert.True(Until(() => answered));
        Assert.False(cutOff, "the post was aborted when the wizard's page went");
        ui.Advance(0.5f);
        Assert.DoesNotContain(world.logs, l => l.message.Contains("首次资料"));
    }
}
