/*
 * Takes the voice button through a hold, with pointer events made by hand and samples pushed into
 * the audio backend, and reads the result from the requests the backend recorded. The constructor
 * wires the button to a chat controller and its client and notes the pivot, from which drags and
 * releases are measured. PressAndSpeak leaves the button recording, so a test that calls it goes
 * on with a drag or a release.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Interactions.HomeInput;

/// <summary>The home voice button over loopback: hold, drag, release, transcription and the send to the character.</summary>
public class HomeVoiceButtonTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly NullAudioBackend audio;
    readonly HomeMarraVoiceButton button;
    readonly DeruzaAIChatController controller;
    readonly Vector2 pivot;

    public HomeVoiceButtonTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        audio = (NullAudioBackend)AudioSettings.backend;
        var canvas = UiDriver.CreateCanvas();
        var rect = UiDriver.CreateRect("HomeMarraVoiceButton", canvas.transform, new Vector2(100, 100));
        rect.gameObject.AddComponent<Image>();
        button = rect.gameObject.AddComponent<HomeMarraVoiceButton>();
        var chat = new GameObject("DeruzaAIChatController");
        // Kept inactive until its client is set, so that the controller does not wake without one.
        chat.SetActive(false);
        controller = chat.AddComponent<DeruzaAIChatController>();
        controller.aiChatClient = chat.AddComponent<AIChatClient>();
        chat.SetActive(true);
        button.chatController = controller;
        world.Host.Frame(2);
        pivot = RectTransformUtility.WorldToScreenPoint(null, rect.position);
    }

    public void Dispose() => world.Dispose();

    static PointerEventData At(Vector2 p) => new(null) { position = p };

    void PressAndSpeak()
    {
        button.OnPointerDown(At(pivot));
        // The two frames let the recording start before samples are pushed.
        world.Host.Frame(2);
        Assert.True(button.IsRecording);
        audio.PushMicrophoneSamples(Enumerable.Range(0, 8000).Select(i => MathF.Sin(i * 0.07f) * 0.6f).ToArray());
    }

    /// <summary>
    /// The button is 100 wide, so its edge is 50 from the pivot. An offset of 90 is off the button
    /// and still sends, while 97 passes the limit of 96 and cancels: distance decides, not the
    /// button's outline.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]    // on the pivot
    [InlineData(49f, false)]   // inside the button
    [InlineData(90f, false)]   // outside the button, within 96 px of the pivot
    [InlineData(97f, true)]
    [InlineData(-150f, true)]  // any direction counts
    public void A_release_cancels_only_beyond_96_pixels_from_the_pivot(float dx, bool cancels)
    {
        Assert.Equal(cancels, button.ShouldCancel(pivot + new Vector2(dx, 0)));
    }

    [Fact]
    public void A_release_near_the_button_transcribes_and_sends_the_words_to_the_character_of_the_press()
    {
        PressAndSpeak();
        button.OnDrag(At(pivot + new Vector2(0, 80)));
        Assert.False(button.CancelSend);
        Assert.Equal(button.pressedColor, button.GetComponent<Image>()!.color);
        button.OnPointerUp(At(pivot + new Vector2(0, 80)));
        Assert.True(button.IsUploading);
        // The chat request comes after the transcription's answer, so waiting for it covers both
        // steps.
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count > 0);
        Assert.Single(world.Backend.RequestsTo("POST", "/api/asr/transcribe"));
        var body = world.Backend.RequestsTo("POST", "/api/chat")[0].BodyText;
        Assert.Contains("\"text\":\"你好\"", body);
        Assert.Contains("\"character_id\":1", body);
        Assert.Equal(VoiceUploadClient.TranscribeEndpoint, button.voiceUploadClient!.textEndpoint);
    }

    [Fact]
    public void A_drag_beyond_the_cancel_distance_tints_the_button_and_the_release_sends_nothing()
    {
        PressAndSpeak();
        button.OnDrag(At(pivot + new Vector2(0, 200)));
        Assert.True(button.CancelSend);
        Assert.Equal(button.cancelColor, button.GetComponent<Image>()!.color);
        // The release is back on the pivot, where a release alone would send. Nothing goes out, so
        // the cancel set by the last drag holds.
        button.OnPointerUp(At(pivot));
        Assert.False(button.IsRecording);
        Assert.False(button.IsUploading);
        world.For(0.3);
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/asr/transcribe"));
        Assert.Equal(button.normalColor, button.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Switching_the_home_character_during_the_upload_drops_the_voice_and_later_presses_work()
    {
        var managerGo = new GameObject("GameManager");
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<GameManager>();
        manager.enterAppOnStart = false;
        managerGo.SetActive(true);
        manager.currentCharacterId = 1;
        // The answer is held back 600 ms to leave time for changing the character while the upload
        // is under way.
        world.Backend.On("POST", "/api/asr/transcribe", BackendReply.Envelope(new { text = "你好" }).After(600));
        PressAndSpeak();
        button.OnPointerUp(At(pivot));
        world.Host.Frame();
        Assert.True(button.IsUploading);
        manager.currentCharacterId = 2;
        world.Host.Frame();
        Assert.False(button.IsUploading);
        // One second outlasts the 600 ms delay, so a late answer would have led to a chat request
        // by now.
        world.For(1.0);
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/chat"));

        // The dropped upload must not leave the button stuck in its busy state.
        PressAndSpeak();
        Assert.True(button.IsRecording);
    }

    /// <summary>
    /// The first press is used up by the permission request, even though the permission is granted
    /// at once; the user has to press again to record.
    /// </summary>
    [Fact]
    public void Without_the_microphone_permission_the_first_press_asks_and_records_nothing()
    {
        MicrophonePermission.granted = false;
        button.OnPointerDown(At(pivot));
        Assert.False(button.IsRecording);
        Assert.True(MicrophonePermission.granted);
        button.OnPointerDown(At(pivot));
        Assert.True(button.IsRecording);
    }
}
