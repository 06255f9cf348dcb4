/*
 * Drives hold-to-talk on the chat screen by sending pointer events to the voice button, with
 * NullAudioBackend as the microphone and scripted replies as the recogniser. The constructor opens
 * a companion chat and waits for its history, so each test starts from a loaded screen. A test
 * that needs a particular recognition reply scripts it first, then calls Hold, whose release point
 * decides whether anything is uploaded. Results are read from the panel's flags, the requests the
 * backend recorded and the world's logs.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>Hold-to-talk in the chat screen: a hold released on the button is recognised and sent; off it, nothing.</summary>
public class ChatVoiceTests : IClassFixture<BackendFixture>, IDisposable
{
    const string Asr = "/api/asr/transcribe";
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;
    readonly NullAudioBackend audio;

    public ChatVoiceTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        // The cast throws if another audio backend is in place. One device is listed so that a
        // press has a microphone to record from.
        audio = (NullAudioBackend)AudioSettings.backend;
        audio.microphoneDevices = ["Null Microphone"];
        chat = ChatTestWorld.BuildChatScreen();
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder);
    }

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    /// <summary>
    /// A sine at half amplitude, stepping 0.05 rad a sample: one period is about 126 samples, so
    /// the 16000 that Hold pushes carry about 127 periods.
    /// </summary>
    static float[] Tone(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.05f) * 0.5f).ToArray();

    EventTrigger Trigger => chat.voiceButton!.GetComponent<EventTrigger>()!;

    PointerEventData At(Vector2 screen) => new(EventSystem.current ?? new GameObject("es").AddComponent<EventSystem>()) { position = screen };

    /// <summary>
    /// The centre is taken in the rect's own space, so the point is right whatever the pivot; the
    /// null camera treats world positions as screen positions.
    /// </summary>
    Vector2 OnButton()
    {
        var rt = (RectTransform)chat.voiceButton!.transform;
        return RectTransformUtility.WorldToScreenPoint(null, rt.TransformPoint(new Vector3(rt.rect.center, 0f)));
    }

    /// <summary>
    /// The samples have to arrive between press and release, while the recorder runs. The asserts
    /// before them make a press that never started recording fail here, not later as a missing
    /// upload.
    /// </summary>
    void Hold(Vector2 releaseAt, bool withSound = true)
    {
        Trigger.OnPointerDown(At(OnButton()));
        Assert.True(chat.IsVoiceRecording);
        Assert.True(chat.SendButtonHiddenByVoice);
        if (withSound) audio.PushMicrophoneSamples(Tone(16000));
        Trigger.OnPointerUp(At(releaseAt));
    }

    [Fact]
    public void A_hold_released_on_the_button_is_uploaded_once_and_the_trimmed_words_are_sent()
    {
        world.Backend.On("POST", Asr, BackendReply.Envelope(new { text = "  你好  " }));
        Hold(OnButton());
        Assert.True(chat.IsVoiceUploading);
        Assert.False(chat.voiceButton!.interactable);
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == 1);
        Assert.Single(world.Backend.RequestsTo("POST", Asr));
        Assert.Contains("multipart/form-data", world.Backend.RequestsTo("POST", Asr)[0].Headers["Content-Type"]);
        Assert.Contains("\"你好\"", world.Backend.RequestsTo("POST", "/api/chat")[0].BodyText);
        Assert.False(chat.IsVoiceUploading);
        Assert.True(chat.voiceButton.interactable);
        Assert.False(chat.SendButtonHiddenByVoice);
        Assert.Contains(world.Logs, l => l.Contains("CHAT ASR TEXT SUCCESS") && l.Contains("你好"));
    }

    [Fact]
    public void Recognised_words_are_sent_and_what_the_user_was_writing_meanwhile_stays_in_the_input()
    {
        // The delayed reply keeps the recognition pending while the input is filled in below, so
        // the send happens with a draft already there.
        world.Backend.On("POST", Asr, BackendReply.Envelope(new { text = "你好" }).After(300));
        Hold(OnButton());
        // Pasted into the input while the recognition is on its way.
        chat.messageInput!.text = "写了一半的话";
        world.Until(() => world.Backend.RequestsTo("POST", "/api/chat").Count == 1);
        Assert.Contains("\"你好\"", world.Backend.RequestsTo("POST", "/api/chat")[0].BodyText);
        Assert.Equal("写了一半的话", chat.messageInput.text);
    }

    [Fact]
    public void Sliding_off_the_button_uploads_nothing_and_brings_the_send_button_back()
    {
        Hold(new Vector2(5f, Screen.height - 5f));
        // Time has to pass before the empty check, or an upload that starts late would go
        // unnoticed.
        world.For(0.3);
        Assert.Empty(world.Backend.RequestsTo("POST", Asr));
        Assert.False(chat.SendButtonHiddenByVoice);
        Assert.True(chat.voiceHiddenSendRightIcon!.activeSelf);
    }

    [Theory]
    [InlineData("envelope", "语音识别失败，请重试")]
    [InlineData("empty", "没有识别到语音内容")]
    [InlineData("transport", "语音识别失败，请重试")]
    public void A_failed_or_empty_recognition_sends_nothing(string outcome, string tip)
    {
        world.Backend.On("POST", Asr, outcome switch
        {
            "envelope" => BackendReply.Envelope(null, code: 500, message: "识别服务异常"),
            "empty" => BackendReply.Envelope(new { text = "  " }),
            _ => BackendReply.ResetConnection(),
        });
        Hold(OnButton());
        world.Until(() => !chat.IsVoiceUploading);
        world.For(0.2);
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/chat"));
        Assert.Contains(world.Logs, l => l.Contains(tip) || l.Contains(outcome == "empty" ? "ASR result is empty" : "ASR failed"));
    }

    [Fact]
    public void A_press_while_recognising_records_nothing_and_leaving_the_screen_drops_the_result()
    {
        world.Backend.On("POST", Asr, BackendReply.Envelope(new { text = "你好" }).After(TimeSpan.FromSeconds(1)));
        Hold(OnButton());
        Trigger.OnPointerDown(At(OnButton()));
        Assert.False(chat.IsVoiceRecording);
        // Deactivating the screen must clear the uploading state at once. The 1.5 s wait then
        // outlasts the reply's 1 s delay, so a result that was not dropped would show up as a chat
        // request.
        chat.gameObject.SetActive(false);
        Assert.False(chat.IsVoiceUploading);
        Assert.True(chat.voiceButton!.interactable);
        world.For(1.5);
        Assert.Empty(world.Backend.RequestsTo("POST", "/api/chat"));
    }

    [Theory]
    [InlineData(30, 60)]
    [InlineData(120, 120)]
    public void The_longest_recording_is_at_least_a_minute(int configured, int used)
    {
        // Set before the press, because the press applies the floor: 30 is raised to 60, while 120
        // is above it and stays.
        chat.audioRecorder!.maxRecordSeconds = configured;
        Trigger.OnPointerDown(At(OnButton()));
        Assert.Equal(used, chat.audioRecorder.maxRecordSeconds);
    }
}
