/*
 * Runs the group chat screen headless and drives its input field through a simulated on-screen
 * keyboard. The constructor opens the demo group and waits until its history has loaded, so a test
 * starts on a settled screen; Focus then activates the field, and Dispose kills running tweens
 * before the world goes. The simulated keyboard height outlives a single call, so both tests set
 * it back to 0 as their last step.
 */
using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat input and its own on-screen keyboard: the pinned selection goes to that keyboard only, and its Done sends.</summary>
public class ChatInputKeyboardTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;
    readonly SocialState social;

    public ChatInputKeyboardTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        social = SocialState.Of(backend.State);
        PlayerPrefs.SetString("uid", backend.State.DemoUser.Uid.ToString());
        chat = ChatTestWorld.BuildChatScreen(withEventSystem: true);
        chat.Open(social.DemoGroupId, "周末小队", world.Backend.BaseUrl, ChatTestWorld.Token, []);
        world.Until(() => !chat.HistoryLoadingOlder);
    }

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    InputField Input => chat.messageInput!;

    void Focus()
    {
        world.Host.Frame(2); // an ended edit's own follow-up runs first
        Input.ActivateInputField();
        world.Host.Frame();
    }

    [Fact]
    public void A_pinned_selection_reaches_the_inputs_own_keyboard_and_never_another_screens()
    {
        // A name entry elsewhere holds the process's keyboard; the chat input has none of its own on the desktop.
        var nameKeyboard = TouchScreenKeyboard.Open("读书");
        Focus();
        Input.text = "hello world";
        world.Host.Frame();
        var gesture = chat.InputDragScroller!;
        gesture.ApplySelection(6, 11, true);
        world.Host.Frame();
        // The selection was applied while the field had no keyboard, so a non-default range here
        // would mean it went to the name entry's keyboard.
        Assert.Equal(default, nameKeyboard.selection);

        // The field is released and focused again because it was activated while the height was 0;
        // only an activation with a height gives it a keyboard.
        TouchScreenKeyboard.SetSimulatedHeight(600f);
        Input.DeactivateInputField();
        Focus();
        var own = Input.touchScreenKeyboard!;
        gesture.ApplySelection(6, 11, true);
        // ApplySelection takes start and end, RangeInt a start and a length: 6 to 11 becomes (6,
        // 5), the word "world".
        Assert.Equal(new RangeInt(6, 5), own.selection);
        own.selection = default; // the keyboard drops it: the next frame gives it back
        world.Host.Frame();
        Assert.Equal(new RangeInt(6, 5), own.selection);
        Assert.Equal(default, nameKeyboard.selection);
        TouchScreenKeyboard.SetSimulatedHeight(0f);
    }

    [Fact]
    public void The_keyboards_Done_sends_the_input_once_and_its_other_endings_send_nothing()
    {
        TouchScreenKeyboard.SetSimulatedHeight(600f);
        string path = $"/api/chat/groups/{social.DemoGroupId}/messages";
        Focus();
        Input.text = "留着";
        Input.touchScreenKeyboard!.Close(TouchScreenKeyboard.Status.LostFocus);
        world.Host.Frame();
        Focus();
        Input.touchScreenKeyboard!.Close(TouchScreenKeyboard.Status.Canceled);
        world.Host.Frame();
        Assert.Equal("留着", Input.text);

        Focus();
        Input.text = "你好";
        Input.touchScreenKeyboard!.Close(TouchScreenKeyboard.Status.Done);
        world.Host.Frame();
        // The count takes in requests from the LostFocus and Canceled endings too, so reaching
        // exactly one shows that neither of them sent.
        world.Until(() => world.Backend.RequestsTo("POST", path).Count == 1);
        Assert.Equal("", Input.text);
        Assert.Contains("你好", world.Backend.RequestsTo("POST", path)[0].BodyText);
        // Leaves time for a second send to arrive before the count is checked again.
        world.For(0.3);
        Assert.Single(world.Backend.RequestsTo("POST", path));
        TouchScreenKeyboard.SetSimulatedHeight(0f);
    }
}
