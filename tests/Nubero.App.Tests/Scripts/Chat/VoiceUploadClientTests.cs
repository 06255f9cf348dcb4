/*
 * Tests the voice upload client from two sides. The static parsers are given raw bodies directly,
 * while the uploads run as coroutines against the backend fixture and are judged by their
 * callbacks and by the request the backend recorded. The fixture is shared by the tests of the
 * class, but the world and the client are made anew for each one.
 */
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Chat;

public class VoiceUploadClientTests : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>
    /// Names under which a loosely read reply may hold its text. "message" is one of them, yet the
    /// row with code 500 still fails, so an error code wins over a text found by name.
    /// </summary>
    static readonly string[] Keys = { "text", "transcript", "result", "message" };
    readonly ChatTestWorld world;
    readonly VoiceUploadClient client;

    public VoiceUploadClientTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        client = world.Add<VoiceUploadClient>("voice");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A tenth of a second of sound: 1600 samples at 16000 a second, a sine of about 255 Hz at
    /// amplitude 0.4. It must not be silent, because the backend hears silence as an empty text.
    /// </summary>
    static byte[] Speech() => WavUtility.FromFloatArray(Enumerable.Range(0, 1600).Select(i => MathF.Sin(i * 0.1f) * 0.4f).ToArray(), 1, 16000);

    /// <summary>
    /// With code 200 the text counts only inside data, so a top-level one fails, while the code "x"
    /// is no integer and the body is searched by Keys instead. An empty text under code 0 is still
    /// a success. Stream chunks are joined with a space, "a" and "b" giving "a b", and a chunk with
    /// none of the keys, such as {"other":1}, adds nothing.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"data\":{\"text\":\"你好\"}}", null, true, "你好")]
    [InlineData("{\"code\":0,\"data\":{\"text\":\"\"}}", null, true, "")]
    [InlineData("{\"data\":{\"text\":\"无码也算成功\"}}", null, true, "无码也算成功")]
    [InlineData("{\"code\":500,\"message\":\"识别失败\"}", null, false, "500: 识别失败")]
    [InlineData("{\"code\":200,\"text\":\"顶层文字\"}", null, false, "Parse text failed")]
    [InlineData("{\"code\":\"x\",\"data\":{\"transcript\":\"宽松读取\"}}", null, true, "宽松读取")]
    [InlineData("data: {\"text\":\"a\"}\n\ndata: {\"text\":\"b\"}\n\ndata: [DONE]\n\n", "text/event-stream", true, "a b")]
    [InlineData("event: message\ndata: 纯文本\r\n\r\ndata: {\"other\":1}\n\n", null, true, "纯文本")]
    [InlineData("data: 一句话\ndata: [DONE]\n\n", "text/event-stream", true, "一句话")]
    [InlineData("just words", "text/plain", false, "Parse text failed")]
    public void Text_replies_are_read_from_the_envelope_loose_json_or_a_stream(string body, string? type, bool ok, string expected)
        => Assert.Equal((ok, expected), VoiceUploadClient.ParseTextReply(body, type, Keys));

    /// <summary>
    /// Deltas are joined as they are, with no space put in: "Hi" and " there" give "Hi there". In
    /// the second row the emoji chunk replaces the text gathered before it, type and content both,
    /// and the text sent after the done event is not read.
    /// </summary>
    [Theory]
    [InlineData("event: message\ndata: {\"delta\":\"Hi\"}\n\nevent: message\ndata: {\"delta\":\" there\"}\n\n", "text", "Hi there")]
    [InlineData("event: message\ndata: {\"delta\":\"Hi\"}\n\nevent: emoji\ndata: {\"type\":\"emoji\",\"tag\":\"笑\",\"content\":\"\"}\n\nevent: done\ndata: x\n\nevent: text\ndata: {\"type\":\"text\",\"content\":\"after done\"}\n\n", "emoji", "")]
    [InlineData("{\"code\":200,\"data\":{\"type\":\"text\",\"content\":\"整段回复\"}}", "text", "整段回复")]
    public void Voice_chat_replies_come_from_the_envelope_or_the_stream(string body, string type, string content)
    {
        var (reply, error) = VoiceUploadClient.ParseChatReply(body, null, log: false);
        Assert.Equal("", error);
        Assert.Equal((type, content), (reply!.type, reply.content));
    }

    /// <summary>
    /// An envelope's own code and message come first, then the lack of data. [DONE] only ends a
    /// stream and is no content, so a stream with nothing else in it has failed.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":401,\"message\":\"未登录\"}", "401: 未登录")]
    [InlineData("{\"code\":200}", "No chat data in response")]
    [InlineData("event: message\ndata: [DONE]\n\n", "Parse SSE failed: no data")]
    // A code given as text is no integer: the body is no envelope, and no stream either.
    [InlineData("{\"code\":\"200\",\"data\":{\"type\":\"text\",\"content\":\"整段回复\"}}", "No chat data in response")]
    public void Voice_chat_failures_name_their_cause(string body, string expected)
        => Assert.Equal((null, expected), VoiceUploadClient.ParseChatReply(body, null, log: false));

    /// <summary>
    /// Folds both callbacks into one string, so a single comparison tells which of them ran and
    /// with what. The prefix also makes an empty transcription a result, "ok:", that ends the wait.
    /// </summary>
    string? RunText(Func<Action<string>, Action<string>, System.Collections.IEnumerator> upload)
    {
        string? result = null;
        client.StartCoroutine(upload(t => result = "ok:" + t, e => result = "error:" + e));
        world.Until(() => result != null);
        return result;
    }

    [Fact]
    public void Uploads_post_the_wav_as_a_form_file_to_the_clients_endpoint()
    {
        Assert.Equal("ok:你好", RunText((ok, err) => client.UploadWavCoroutine(Speech(), ok, err)));
        var request = world.Backend.Requests[^1];
        Assert.Equal(("POST", "/api/asr/text"), (request.Method, request.Path));
        Assert.StartsWith("multipart/form-data", request.Header("Content-Type"));
        Assert.Contains("name=\"file\"; filename=\"voice.wav\"", request.BodyText);
        Assert.Equal("Bearer " + ChatTestWorld.Token, request.Header("Authorization"));

        // An owner that needs the transcription sets it into the client, which keeps it for later uploads.
        client.textEndpoint = VoiceUploadClient.TranscribeEndpoint;
        Assert.Equal("ok:你好", RunText((ok, err) => client.UploadTextWavCoroutine(Speech(), ok, err)));
        Assert.Equal("/api/asr/transcribe", world.Backend.Requests[^1].Path);
        Assert.Equal("ok:你好", RunText((ok, err) => client.UploadWavCoroutine(Speech(), ok, err)));
        Assert.Equal("/api/asr/transcribe", world.Backend.Requests[^1].Path);

        // A silent recording is heard as nothing; an empty endpoint means the text endpoint.
        client.textEndpoint = "";
        Assert.Equal("ok:", RunText((ok, err) => client.UploadWavCoroutine(WavUtility.FromFloatArray(new float[1600], 1, 16000), ok, err)));
        Assert.Equal("/api/asr/text", world.Backend.Requests[^1].Path);
        // Empty input ends in the error callback, not in an exception out of the coroutine.
        Assert.Equal("error:Empty wav data", RunText((ok, err) => client.UploadWavCoroutine(Array.Empty<byte>(), ok, err)));
        // The request and the reply are logged (the reply as it came, cut at 300 characters), only with debug logs.
        Assert.Contains(world.Logs, l => l == "[VoiceUpload] POST " + world.Backend.BaseUrl + "/api/asr/text");
        Assert.Contains(world.Logs, l => l.StartsWith("[VoiceUpload] 200 ") && l.Contains("你好"));
        client.enableDebugLog = false;
        // Lines from the uploads above are still in the log, so silence is shown by a count that
        // does not grow.
        int logged = world.Logs.Count(l => l.StartsWith("[VoiceUpload] "));
        Assert.Equal("ok:你好", RunText((ok, err) => client.UploadWavCoroutine(Speech(), ok, err)));
        Assert.Equal(logged, world.Logs.Count(l => l.StartsWith("[VoiceUpload] ")));
    }

    [Theory]
    [MemberData(nameof(StoredTokenCases.Rows), MemberType = typeof(StoredTokenCases))]
    public void The_token_is_the_stored_preference_else_the_configured_one(string stored, string apiToken, string? expected)
    {
        StoredTokenCases.Store(stored);
        client.apiToken = apiToken;
        // The outcome is left unchecked, since only the header that was sent matters here. Single
        // below also requires that this was the one upload the backend has on record.
        RunText((ok, err) => client.UploadWavCoroutine(Speech(), ok, err));
        Assert.Equal(expected, Assert.Single(world.Backend.RequestsTo("POST", "/api/asr/text")).Header("Authorization"));
    }

    [Fact]
    public void The_voice_chat_upload_returns_the_companions_reply()
    {
        // Given without its leading slash, to show that joining it to the base address still asks
        // for /api/asr/short.
        client.shortEndpoint = "api/asr/short";
        ChatResponse? reply = null;
        client.StartCoroutine(client.UploadShortWavForChatResponse(Speech(), r => reply = r, e => Assert.Fail(e)));
        world.Until(() => reply != null);
        Assert.Equal("/api/asr/short", world.Backend.Requests[^1].Path);
        Assert.Equal("text", reply!.type);
        Assert.Contains("本兔", reply.content);
        Assert.True(reply.assistant_msg_id > 0);
    }

    [Fact]
    public void A_missing_endpoint_says_so_in_the_error()
    {
        client.textEndpoint = "/api/asr/nowhere";
        var result = RunText((ok, err) => client.UploadWavCoroutine(Speech(), ok, err));
        // Compared from both ends, which leaves the HTTP layer's own wording after "404, " open.
        Assert.StartsWith("error:HTTP Error: 404, ", result);
        Assert.EndsWith("\n❌ API端点不存在: " + world.Backend.BaseUrl + "/api/asr/nowhere\n💡 请检查后端服务器是否正确配置了ASR接口", result);
    }
}
