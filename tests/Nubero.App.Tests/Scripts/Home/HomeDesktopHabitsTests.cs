using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home;

/// <summary>
/// The real home scene used as a desktop window: Tab through forms, Enter sends and signs in, a task jump that
/// leaves nothing dimmed behind.
/// </summary>
public class HomeDesktopHabitsTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public HomeDesktopHabitsTests(BackendFixture backend) : base(backend) { }

    GameObject? Selected => ui.eventSystem.currentSelectedGameObject;

    [Fact]
    public void Tab_moves_between_the_login_fields_and_enter_in_the_code_signs_in()
    {
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => ui.IsActive("LoginUI")));
        ui.Tap("PhoneInput");
        ui.Type(DemoPhone);
        ui.PressKey(KeyCode.Tab);
        Assert.Equal("CodeInput", Selected?.name);
        ui.PressKeyWith(KeyCode.LeftShift, KeyCode.Tab);
        Assert.Equal("PhoneInput", Selected?.name);
        Assert.Equal(DemoPhone, ui.TextOf("PhoneInput"));
        // Enter in the phone field goes on to the code.
        ui.PressKey(KeyCode.Return);
        Assert.Equal("CodeInput", Selected?.name);
        Assert.True(Under("LoginUI", "CodeInput").GetComponent<InputField>()!.isFocused);

        ui.Tap("SendCodeButton");
        Assert.True(Until(() => backend.RequestsTo("POST", ShellEndpoints.SmsSend).Count == 1 && ui.IsActive("CountdownText")));
        Assert.Equal("CodeInput", Selected?.name);
        ui.Type("123456");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
        Assert.Single(backend.RequestsTo("POST", ShellEndpoints.SmsVerify));
    }

    [Fact]
    public void The_chat_field_keeps_the_focus_after_enter_and_escape_leaves_it()
    {
        BootSignedIn();
        var field = ui.Get<InputField>("inputField");
        ui.Tap("inputField");
        ui.Type("你好");
        ui.PressKey(KeyCode.Return);
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat").Count == 1));
        Assert.Equal("", field.text);
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, Selected);
        // The next message is typed without a click.
        ui.Type("再见");
        Assert.Equal("再见", field.text);
        ui.PressKey(KeyCode.Escape);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void With_the_phone_keyboard_up_the_chat_takes_typing_and_send_and_the_buttons_beside_it_take_no_tap()
    {
        TouchScreenKeyboard.SetSimulatedHeight(700);
        BootSignedIn();
        var field = ui.Get<InputField>("inputField");
        ui.Tap("inputField");
        ui.Frame(3);
        Assert.True(TouchScreenKeyboard.visible);
        Assert.True(world.Logged("[KeyboardClickBlocker] 键盘弹出，射线拦截开启"));
        Assert.True(field.isFocused);
        ui.Type("你好");
        Assert.Equal("你好", field.text);
        ui.Tap("SendButton");
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat").Count == 1));
        Assert.Contains("你好", backend.RequestsTo("POST", "/api/chat")[0].BodyText);

        // Back in the field with the keyboard up, the voice button beside the bar takes no tap: it is dropped
        // and logged, and the field keeps the caret and what was typed.
        ui.Tap("inputField");
        ui.Type("再见");
        ui.Frame();
        Assert.True(TouchScreenKeyboard.visible);
        ui.Tap("HomeMarraVoiceButton");
        Assert.True(world.Logged("[BlockInputModule] 射线被屏蔽，命中: HomeMarraVoiceButton"));
        Assert.True(field.isFocused);
        Assert.Equal("再见", field.text);
    }

    internal static DailyTaskItemView? Row(string code) => GameObject.FindObjectsOfType<DailyTaskItemView>().FirstOrDefault(r => r.isActiveAndEnabled && r.task?.TaskCode == code);

    [Fact]
    public void A_task_jump_closes_the_task_centre_with_its_dim_and_the_next_tap_lands()
    {
        BootSignedIn();
        ui.Tap("taskPanelEntry");
        Assert.True(Until(() => Row("VIEW_AI_REPLY") != null));
        ui.Advance(0.5f);
        Assert.Equal("去完成", Row("VIEW_AI_REPLY")!.actionText!.text);
        ui.Tap(Row("VIEW_AI_REPLY")!.actionButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(ui.IsActive("DaylyPlanPanel"));
        Assert.False(ui.IsActive("OutsideBlocker"));
        // "Chat" is on the home screen: its field takes the caret.
        Assert.True(ui.Get<InputField>("inputField").isFocused);
        ui.Tap("SwitchCharacterButton");
        Assert.Equal(2, Manager.currentCharacterId);
    }
}
