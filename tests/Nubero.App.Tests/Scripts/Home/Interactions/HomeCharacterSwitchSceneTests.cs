/*
 * Plays the character switch on the booted home scene against a local backend and compares three
 * places: the character on screen, the id stored locally and the backend's current character.
 * SignIn restores a session, boots the scene and waits until the switch button is there; the tests
 * then tap, type and look at the recorded requests. The local switch happens at once while the
 * request travels on its own, so backend effects are awaited with Until. The backend fixture is
 * shared by the class, and the constructor sets the character back for each test.
 */
using Nubero.App.Tests.Support;
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Interactions;

/// <summary>换角色 on the home screen tells the backend, so the next typed send is answered by the character on screen.</summary>
public class HomeCharacterSwitchSceneTests : HomeSceneTestBase, IClassFixture<BackendFixture>
{
    const string SwitchPath = "/api/user/characters/switch";

    public HomeCharacterSwitchSceneTests(BackendFixture backend) : base(backend, render: true)
    {
        // An earlier test may have left character 2 on the shared backend or a switch in the
        // static sync state; both would change what the next sign-in does.
        backend.State.SetCurrentCharacter(BackendState.DemoUid, 1);
        CharacterSwitchSync.ResetForTests();
    }

    void SignIn()
    {
        // The session must be stored before the boot, because the scene signs in from it;
        // otherwise the wait for LoginUI to go away would not end.
        StoredSession.Restore(backend, BackendState.DemoUid);
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        Assert.True(Until(() => GameManager.Instance!.currentGameState == GameManager.GameState.Main && !ui.IsActive("LoginUI")));
        Assert.True(Until(() => ui.IsActive("SwitchCharacterButton")));
    }

    int Shown => GameManager.Instance!.currentCharacterId;

    string TypeAndWaitForReply(string text)
    {
        var controller = ui.Get<DeruzaAIChatController>("DeruzaAIChatController");
        // The count before sending tells this request from earlier ones. StreamFinished may still
        // be true from the previous reply, so it cannot serve alone as the sign that this one is
        // done.
        int sends = backend.RequestsTo("POST", "/api/chat").Count;
        ui.Tap("inputField");
        ui.Type(text);
        ui.PressKey(KeyCode.Return);
        // Waiting for the typewriter as well makes sure the bubble holds the whole reply and not a
        // part of it.
        Assert.True(Until(() => backend.RequestsTo("POST", "/api/chat").Count > sends && controller.StreamFinished && !controller.IsTypewriterRunning, 20));
        return ui.Get<RichText>("bubbleText").text;
    }

    [Fact]
    public void Switching_to_Marra_is_sent_once_and_the_next_typed_send_is_answered_in_her_voice()
    {
        SignIn();
        Assert.Equal(CharacterDatabase.TuvelId, Shown);
        ui.Tap("SwitchCharacterButton");
        Assert.Equal(CharacterDatabase.MarraId, Shown);

        Assert.True(Until(() => backend.RequestsTo("POST", SwitchPath).Count == 1));
        Assert.Equal("{\"character_id\":2}", backend.RequestsTo("POST", SwitchPath)[0].BodyText);
        // Typing has to wait for this: the chat request names no character, so the reply's voice
        // depends on what the backend holds as current.
        Assert.True(Until(() => backend.State.DemoUser.CurrentCharacterId == 2));

        string reply = TypeAndWaitForReply("今天好累啊");
        Assert.Contains("Marra", reply);
        Assert.Contains("喵", reply);
        Assert.DoesNotContain("本兔", reply);
        // Without an id in the body, Marra's voice in the reply can only come from the switch
        // request having reached the backend.
        Assert.DoesNotContain("character_id", backend.RequestsTo("POST", "/api/chat")[^1].BodyText);

        // Back to Tuvel: one more request, and Tuvel answers.
        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => backend.RequestsTo("POST", SwitchPath).Count == 2));
        Assert.True(Until(() => backend.State.DemoUser.CurrentCharacterId == 1));
        Assert.Contains("本兔", TypeAndWaitForReply("今天好累啊"));
        // The count is still two after the chat, so sending a message does not repeat the switch.
        Assert.Equal(2, backend.RequestsTo("POST", SwitchPath).Count);
        ui.Advance(2f); // the history's batched save runs before the scene goes
    }

    [Theory]
    [InlineData(0f)]     // typed in the frame after the tap, while the new character hops in
    [InlineData(0.2f)]   // while the switch request is out
    [InlineData(1f)]     // after it was answered
    public void Text_typed_right_after_a_switch_stays_in_the_input(float after)
    {
        SignIn();
        ui.Advance(0.5f);
        ui.Tap("SwitchCharacterButton");
        if (after > 0f) ui.Advance(after);
        ui.Tap("inputField");
        ui.Type("你好呀");
        // Waits until the switch and all other recorded requests are answered, so that a late
        // answer which cleared the field would show up in the check below.
        Assert.True(Until(() => backend.RequestsTo("POST", SwitchPath).Count == 1 && backend.Requests.All(r => r.Answered)));
        ui.Advance(1.5f);
        Assert.Equal("你好呀", ui.Get<InputField>("inputField").text);
    }

    [Fact]
    public void A_failed_switch_request_keeps_the_local_switch_and_is_sent_again_at_the_next_sign_in()
    {
        // The scripted 503 takes the place of the backend's own handling, so its current character
        // stays at 1 while the screen and the stored id move on to Marra.
        backend.On("POST", SwitchPath, BackendReply.Status(503));
        SignIn();
        ui.Tap("SwitchCharacterButton");
        Assert.True(Until(() => backend.RequestsTo("POST", SwitchPath).Count == 1));
        ui.Advance(0.5f);
        Assert.Equal(CharacterDatabase.MarraId, Shown);
        Assert.Equal(CharacterDatabase.MarraId, HomeCharacterAppearanceController.StoredCharacterId);
        // The default of 0 makes a missing key fail the check; the key must hold the id that is
        // still to be sent.
        Assert.Equal(CharacterDatabase.MarraId, PlayerPrefs.GetInt(CharacterSwitchSync.AccountPendingKey, 0));
        Assert.Equal(1, backend.State.DemoUser.CurrentCharacterId);

        // The backend answers again; the next start with the stored session sends the pending switch.
        backend.Reset();
        ui.host.Boot("Home", typeof(GameManager).Assembly);
        // The count is one again because Reset also empties the record of requests, so this is the
        // resent switch and not the failed one.
        Assert.True(Until(() => backend.RequestsTo("POST", SwitchPath).Count == 1 && backend.State.DemoUser.CurrentCharacterId == 2));
        // The pending mark goes once the backend has accepted the switch; if it stayed, a later
        // sign-in would send it again.
        Assert.True(Until(() => !PlayerPrefs.HasKey(CharacterSwitchSync.AccountPendingKey)));
        Assert.True(Until(() => ui.IsActive("SwitchCharacterButton")));
        Assert.Equal(CharacterDatabase.MarraId, Shown);
    }

    [Fact]
    public void A_sign_in_adopts_the_character_the_backend_has_as_current()
    {
        // This has to come before SignIn, since the character is taken over during sign-in, and it
        // overrides the 1 set by the constructor.
        backend.State.SetCurrentCharacter(BackendState.DemoUid, 2);
        SignIn();
        Assert.Equal(CharacterDatabase.MarraId, Shown);
        Assert.Equal(CharacterDatabase.MarraId, HomeCharacterAppearanceController.StoredCharacterId);
        // Taking over the backend's own choice must not be sent back to it as a switch.
        Assert.Empty(backend.RequestsTo("POST", SwitchPath));
    }
}
