/*
 * Builds an input bar on a bare canvas and plays a finger and a voice against it, with the
 * fixture's backend answering the uploads. Bar() makes the object tree, the tests press and
 * release through the bar's test entry points or a button's events, and Speak() pushes samples
 * into the audio backend between the two. Frames have to be stepped by hand through world.Host,
 * because the recorder starts, and the cancel zone is worked out, on a frame after the call that
 * asks for it. The outcome is read from the requests the backend has recorded or from the fake
 * chat screen's lists.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Interactions.HomeInput;

/// <summary>The home input bar: its faces, the hold-to-talk feedback and where recognised speech goes.</summary>
public class HandleMicAndInputTests : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>A chat screen as the bar sees it.</summary>
    sealed class FakeChatScreen : MonoBehaviour, IChatScreenVoiceTarget
    {
        /// <summary>
        /// Starts false, and the face test leaves it so: an active chat screen is told of a face
        /// change even when it does not report itself visible. The speech test sets it to have the
        /// words routed here.
        /// </summary>
        public bool visible;
        public readonly List<string> sent = new();
        public readonly List<bool> modes = new();
        public bool IsVisible => visible;
        public void NotifyInputTypeChanged(bool isVoiceInput) => modes.Add(isVoiceInput);
        public void SendRecognizedVoiceTextToChat(string text) => sent.Add(text);
    }

    readonly ChatTestWorld world;
    readonly NullAudioBackend audio;
    readonly Canvas canvas;

    public HandleMicAndInputTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        // The cast throws, and fails the test in its constructor, if another audio backend is in
        // place at this point.
        audio = (NullAudioBackend)AudioSettings.backend;
        canvas = UiDriver.CreateCanvas();
    }

    public void Dispose() => world.Dispose();

    (handleMicAndInput bar, GameObject keyboard, GameObject mic, GameObject send, MicTouched hold) Bar(string keyboardName = "keyboardContent", string micName = "micContent", bool pressButton = false)
    {
        var barRect = UiDriver.CreateRect("InputBar", canvas.transform, new Vector2(700, 120));
        // The root stays inactive while its children are added, so that the bar wakes with its
        // faces, send button and hold area already there to be found.
        barRect.gameObject.SetActive(false);
        var keyboard = UiDriver.CreateRect(keyboardName, barRect, new Vector2(600, 100)).gameObject;
        var mic = UiDriver.CreateRect(micName, barRect, new Vector2(600, 100)).gameObject;
        mic.SetActive(false);
        var send = UiDriver.CreateRect("SendButton", barRect, new Vector2(80, 80)).gameObject;
        var holdRect = UiDriver.CreateRect("micHold", mic.transform, new Vector2(600, 100));
        holdRect.gameObject.AddComponent<Image>();
        var label = UiDriver.CreateRect("label", holdRect, new Vector2(600, 100)).gameObject.AddComponent<RichText>();
        label.text = "按住说话";
        var hold = holdRect.gameObject.AddComponent<MicTouched>();
        hold.label = label;
        // Has to be on the hold area before the bar wakes, as its presence changes which part
        // drives the press.
        if (pressButton) holdRect.gameObject.AddComponent<ExButton>();
        var bar = barRect.gameObject.AddComponent<handleMicAndInput>();
        barRect.gameObject.SetActive(true);
        world.Host.Frame(2);
        return (bar, keyboard, mic, send, hold);
    }

    /// <summary>
    /// Half the samples' story is their level: a sine of amplitude 0.6, about 90 samples to a
    /// cycle, is plainly not silence. The words the tests expect come from the backend's answer,
    /// not from this sound.
    /// </summary>
    void Speak() => audio.PushMicrophoneSamples(Enumerable.Range(0, 8000).Select(i => MathF.Sin(i * 0.07f) * 0.6f).ToArray());

    /// <summary>
    /// With a null camera the world position is taken as the screen position, as on an overlay
    /// canvas. It is the pivot that is converted, so this is the centre for a rect whose pivot lies
    /// in its middle.
    /// </summary>
    Vector2 Centre(Component c) => RectTransformUtility.WorldToScreenPoint(null, c.transform.position);

    [Fact]
    public void Faces_are_found_by_name_and_switching_tells_the_controller_and_the_chat_screen()
    {
        var chat = world.Add<FakeChatScreen>("chat");
        // A chat screen put away hears nothing of the bar's faces.
        var hidden = world.Add<FakeChatScreen>("hidden chat");
        hidden.gameObject.SetActive(false);
        // The mic face goes by "voiceInput" here, not by the helper's default name, so the lookup
        // has to accept more than one name.
        var (bar, keyboard, mic, send, _) = Bar(micName: "voiceInput");
        Assert.Equal(FieldType.Input, bar.GetCurrentType());
        bar.SwitchType(FieldType.Mic);
        Assert.False(keyboard.activeSelf);
        Assert.True(mic.activeSelf);
        Assert.False(send.activeSelf);
        Assert.Equal([true], chat.modes);
        // With the chat put away, Mic is set once more. The list checked at the end holds one true
        // and one false, so this call left no entry in it.
        chat.gameObject.SetActive(false);
        bar.SwitchType(FieldType.Mic);
        Assert.Empty(hidden.modes);
        chat.gameObject.SetActive(true);
        world.Host.Frame(3);
        Assert.True(bar.IsMicPrepared);
        bar.ToggleType();
        Assert.True(keyboard.activeSelf && send.activeSelf);
        Assert.Equal([true, false], chat.modes);
    }

    /// <summary>
    /// Two children have names that pass for a microphone, micFace and voiceInput. The first
    /// becomes the mic face; the second is left over and must still be passed over for the keyboard
    /// face, which goes to the child that holds the InputField.
    /// </summary>
    [Fact]
    public void A_child_the_microphone_test_names_is_never_the_keyboard_face()
    {
        var barRect = UiDriver.CreateRect("InputBar", canvas.transform, new Vector2(700, 120));
        barRect.gameObject.SetActive(false);
        var micFace = UiDriver.CreateRect("micFace", barRect, new Vector2(600, 100)).gameObject;
        UiDriver.CreateRect("voiceInput", barRect, new Vector2(600, 100));
        var typing = UiDriver.CreateRect("typing", barRect, new Vector2(600, 100));
        UiDriver.CreateRect("field", typing, new Vector2(600, 100)).gameObject.AddComponent<InputField>();
        var bar = barRect.gameObject.AddComponent<handleMicAndInput>();
        barRect.gameObject.SetActive(true);
        world.Host.Frame();
        Assert.Same(micFace, bar.micContent);
        Assert.Same(typing.gameObject, bar.keyboardContent);
    }

    [Fact]
    public void With_a_chat_screen_visible_the_words_go_into_that_chat_and_the_shared_client_keeps_the_transcription_path()
    {
        var chat = world.Add<FakeChatScreen>("chat");
        chat.visible = true;
        var (bar, _, _, _, hold) = Bar();
        bar.SwitchType(FieldType.Mic);
        bar.PressForTests();
        // The press only asks for a recording. The recorder starts on a later frame, so the
        // samples are pushed after that.
        world.Host.Frame(2);
        Speak();
        bar.ReleaseForTests(Centre(hold));
        world.Until(() => chat.sent.Count > 0);
        Assert.Equal(["你好"], chat.sent);
        Assert.Single(world.Backend.RequestsTo("POST", "/api/asr/transcribe"));
        // Later text uploads through the same client also go to "/api/asr/transcribe".
        Assert.Equal(VoiceUploadClient.TranscribeEndpoint, bar.voiceUploadClient!.textEndpoint);
        // The fake screen just stores the words, so a chat request here would mean that the bar
        // had also sent them by the home route.
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/chat"));
    }

    [Fact]
    public void The_home_route_sends_the_words_to_character_one_when_none_is_current_and_a_release_outside_sends_nothing()
    {
        var (bar, _, _, _, hold) = Bar();
        var client = world.Add<AIChatClient>("AIChat");
        bar.aiChatClient = client;
        bar.SwitchType(FieldType.Mic);

        bar.PressForTests();
        world.Host.Frame(2);
        Speak();
        // The hold area is 100 high, so its edge is 50 from the centre and a release 400 above it
        // is far outside.
        bar.ReleaseForTests(Centre(hold) + new Vector2(0, 400));
        // The cancelled recording is still written to disk; it is the upload that is left out.
        Assert.True(File.Exists(world.DataPath("last_recording.wav")));
        // Nothing signals that a request was not made, so the test gives an unwanted upload 0.3 s
        // to show itself.
        world.For(0.3);
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/asr/text"));

        bar.PressForTests();
        world.Host.Frame(2);
        Speak();
        bar.ReleaseForTests(Centre(hold));
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count > 0);
        // Two presses and one upload: the cancelled one was not sent late together with this one.
        // The home route uses "/api/asr/text", where the chat screen's words came from
        // "/api/asr/transcribe".
        Assert.Single(world.Backend.RequestsTo("POST", "/api/asr/text"));
        Assert.Contains("\"character_id\":1", world.Backend.RequestsTo("POST", "/api/chat")[0].BodyText);
    }

    /// <summary>
    /// Press and release fall between the same two frames. As the recorder starts later than the
    /// press, a start that ignored the release would leave the microphone on with no release to
    /// come; the three frames give it time to show.
    /// </summary>
    [Fact]
    public void A_release_before_the_recording_starts_leaves_the_microphone_off()
    {
        var (bar, _, _, _, hold) = Bar();
        bar.SwitchType(FieldType.Mic);
        bar.PressForTests();
        bar.ReleaseForTests(Centre(hold));
        world.Host.Frame(3);
        Assert.False(bar.audioRecorder!.isRecording);
        Assert.False(bar.IsRecording);
    }

    [Fact]
    public void A_press_event_button_drives_the_recording_and_its_feedback_hears_the_press_itself()
    {
        var (bar, _, _, _, hold) = Bar(pressButton: true);
        bar.SwitchType(FieldType.Mic);
        var button = hold.GetComponent<ExButton>()!;
        button.onPressDown.Invoke();
        // The bar counts as recording from the press on, before a frame has run;
        // audioRecorder.isRecording is a separate state that follows later.
        Assert.True(bar.IsRecording);
        // The bar leaves the feedback to the button's own pointer events.
        Assert.False(hold.IsPressing);
        world.Host.Frame(2);
        button.onPressUp.Invoke();
        Assert.False(bar.IsRecording);
    }

    [Fact]
    public void The_press_feedback_shows_the_prompts_and_the_cancel_zone_is_anywhere_off_the_button()
    {
        var (bar, _, _, _, hold) = Bar();
        bar.SwitchType(FieldType.Mic);
        // The switch is a tap of its own: the shown button has started before the finger comes down on it.
        world.Host.Frame();
        var label = hold.GetComponentInChildren<RichText>()!;
        var background = hold.GetComponent<Image>()!;
        hold.HandlePressDown();
        Assert.Equal(MicTouched.PressedText, label.text);
        Assert.Equal(hold.pressedBackgroundColor, background.color);
        // The hold area is 600 wide, so 400 sideways from the centre is 100 past its edge. Leaving
        // to the side has to cancel just as leaving upwards does.
        Input.InjectMousePosition(Centre(hold) + new Vector2(400, 0));
        // The injected position is looked at when a frame runs, so the zone and its colours change
        // here and not at the injection.
        world.Host.Frame();
        Assert.True(hold.InCancelZone);
        Assert.Equal(MicTouched.CancelText, label.text);
        Assert.Equal(hold.cancelBackgroundColor, background.color);
        hold.HandlePressUp();
        // The label goes back to the text it had before the press, even when the press ends in the
        // cancel zone.
        Assert.Equal("按住说话", label.text);
    }

    [Fact]
    public void With_an_overlay_a_press_hides_the_bar_and_the_release_restores_every_object()
    {
        var wrapperParent = UiDriver.CreateRect("Bottom", canvas.transform, new Vector2(750, 300));
        var wrapper = UiDriver.CreateRect("InputWrapper", wrapperParent, new Vector2(750, 200));
        var background = UiDriver.CreateRect("InputBackground", wrapper, new Vector2(750, 200)).gameObject;
        var leftIcon = UiDriver.CreateRect("leftIcon", wrapper, new Vector2(60, 60)).gameObject;
        var content = UiDriver.CreateRect("content", wrapper, new Vector2(600, 100));
        content.gameObject.AddComponent<Image>();
        var hidden = UiDriver.CreateRect("hiddenBefore", content, new Vector2(10, 10)).gameObject;
        // Inactive before the press, so that the release can be seen to restore earlier states and
        // not simply switch all objects on.
        hidden.SetActive(false);
        var micArea = UiDriver.CreateRect("mic", content, new Vector2(600, 100));
        var sibling = UiDriver.CreateRect("sibling", micArea, new Vector2(10, 10)).gameObject;
        var button = UiDriver.CreateRect("hold", micArea, new Vector2(600, 100));
        button.gameObject.AddComponent<Image>();
        var overlay = UiDriver.CreateRect("VoiceRecordingOverlay", wrapperParent, new Vector2(750, 300)).gameObject;
        var normal = UiDriver.CreateRect("RecordingNormal", overlay.transform, new Vector2(10, 10)).gameObject;
        var cancel = UiDriver.CreateRect("RecordingCancel", overlay.transform, new Vector2(10, 10)).gameObject;
        overlay.SetActive(false);
        var hold = button.gameObject.AddComponent<MicTouched>();
        world.Host.Frame();

        hold.HandlePressDown();
        // A second press without a release must not record the states again: by now the bar is
        // hidden, and a release that restored those states would leave it hidden.
        hold.HandlePressDown();
        Assert.True(hold.UsesRecordingOverlay);
        Assert.True(overlay.activeSelf && normal.activeSelf && !cancel.activeSelf);
        Assert.False(background.activeSelf || leftIcon.activeSelf || sibling.activeSelf);
        // The button's image is made transparent while its neighbours are deactivated; its alpha
        // comes back to 1 on release.
        Assert.Equal(0f, button.GetComponent<Image>()!.color.a);
        Input.InjectMousePosition(Centre(button) + new Vector2(0, 300));
        world.Host.Frame();
        Assert.True(cancel.activeSelf && !normal.activeSelf);

        hold.HandlePressUp();
        Assert.False(overlay.activeSelf);
        Assert.True(background.activeSelf && leftIcon.activeSelf && sibling.activeSelf);
        Assert.False(hidden.activeSelf);
        Assert.Equal(1f, button.GetComponent<Image>()!.color.a);
    }
}
