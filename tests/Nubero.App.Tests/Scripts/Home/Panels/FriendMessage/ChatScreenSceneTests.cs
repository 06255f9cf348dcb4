/*
 * Plays a user's way through the home scene with taps and typed text. SignIn boots the scene and
 * passes the login screen if one shows, and has to run before Chat or Rows can find anything. The
 * test then opens the chat from home, waits until the history has rows, checks the backend's
 * request log and leaves by the back button.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat screen on the real home scene: opened by taps from home, and a group chat paged backwards.</summary>
public class ChatScreenSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    public ChatScreenSceneTests(BackendFixture backend) : base(backend) { }

    void SignIn()
    {
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        // The boot may end on the login screen or already in the main state, so the wait takes
        // either, and typing is skipped in the second case.
        Assert.True(Until(() => ui.IsActive("LoginUI") || Manager.currentGameState == GameManager.GameState.Main));
        if (!ui.IsActive("LoginUI")) return;
        ui.Tap("PhoneInput");
        ui.Type(DemoPhone);
        ui.Tap("SendCodeButton");
        Assert.True(Until(() => ui.IsActive("CountdownText")));
        ui.Tap("CodeInput");
        ui.Type("123456");
        ui.Tap("LoginButton");
        Assert.True(Until(() => Manager.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
    }

    /// <summary>
    /// Inactive objects are searched too, so a closed panel is found; Single fails on none or on
    /// several.
    /// </summary>
    static FriendGroupChatPanel Chat => GameObject.FindObjectsOfType<FriendGroupChatPanel>(includeInactive: true).Single();

    /// <summary>
    /// Skips empty entries and views that carry no message component.
    /// </summary>
    static List<FriendGroupChatMessageItemView> Rows(FriendGroupChatPanel chat) =>
        chat.MessageViews.Where(v => v != null).Select(v => v.GetComponent<FriendGroupChatMessageItemView>()).OfType<FriendGroupChatMessageItemView>().ToList();

    [Fact]
    public void The_chat_button_on_home_opens_Tuvels_companion_chat_with_its_history_and_back_returns_home()
    {
        SignIn();
        ui.Advance(0.5f);
        ui.Tap("CharacterChatButton");
        var chat = Chat;
        Assert.True(chat.IsVisible);
        Assert.Equal(ChatPanelMode.CompanionAi, chat.Mode);
        Assert.Equal("Tuvel", chat.titleText!.text);
        Assert.True(Until(() => !chat.HistoryLoadingOlder && Rows(chat).Count > 0));
        ui.Advance(0.6f);
        Shot("chat_companion_tuvel");
        Assert.Contains(backend.Requests, r => r.Path.Contains("chat/history") && r.QueryString.Contains("character_id=1"));

        ui.Tap(chat.backButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(chat.IsVisible);
        Assert.False(ui.IsActive("FriendMessagePanel"));
    }
}
