using System.Text.Json.Nodes;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Personal;

/// <summary>The avatar upload over real HTTP against the stand-in: presign, PUT to storage, confirm.</summary>
public class AvatarUploadClientTests : SignedInClientTest
{
    readonly AvatarUploadClient client;

    public AvatarUploadClientTests(BackendFixture backend) : base(backend)
    {
        client = AvatarUploadClient.Instance;
    }

    (string? url, string? error) Upload(byte[]? bytes, string mime = "image/png")
    {
        string? url = null, error = null;
        // Both callbacks raise the same counter, so the final check for 1 rules out silence, a
        // repeated callback, and success followed by an error.
        int calls = 0;
        client.UploadAvatar(bytes, mime, u => { url = u; calls++; }, e => { error = e; calls++; });
        // The requests are real HTTP, so the wait runs on real time, with 30 seconds as its bound.
        world.host.RunUntilReal(() => calls > 0, TimeSpan.FromSeconds(30));
        // Gives a second callback a few frames to turn up before the count is checked.
        world.host.Frame(3);
        Assert.Equal(1, calls);
        return (url, error);
    }

    /// <summary>
    /// Builds a presign reply whose upload and public addresses are both /uploads/k1. The padding
    /// goes on both sides of the upload address only, and withHeaders: false sends required_headers
    /// as null instead of an empty set.
    /// </summary>
    BackendReply Presign(int maxBytes, bool withHeaders = true, string uploadUrlPadding = "") => BackendReply.Envelope(new Dictionary<string, object?>
    {
        ["upload_url"] = uploadUrlPadding + backend.Url("/uploads/k1") + uploadUrlPadding,
        ["public_url"] = backend.Url("/uploads/k1"),
        ["max_bytes"] = maxBytes,
        ["required_headers"] = withHeaders ? new Dictionary<string, string> { ["x-upload-key"] = "k1" } : null,
    });

    [Fact]
    public void An_upload_is_stored_confirmed_and_becomes_the_users_avatar_without_logging_headers_or_token()
    {
        var (url, error) = Upload(new byte[] { 1, 2, 3, 4 });
        Assert.Null(error);
        Assert.StartsWith(backend.BaseUrl + "/uploads/", url);
        Assert.Equal(url, backend.State.DemoUser.AvatarUrl);
        var put = backend.Requests.Single(r => r.Method == "PUT");
        // The session token goes to the backend only; the PUT to storage has to leave without it.
        Assert.False(put.Headers.ContainsKey("Authorization"));
        Assert.Equal("image/png", put.Headers["Content-Type"]);
        var confirm = (JsonObject)JsonNode.Parse(backend.RequestsTo("POST", AvatarUploadClient.ConfirmPath).Single().BodyText)!;
        // The comparison covers order and number: the body holds these two keys and nothing else.
        Assert.Equal(new[] { "etag", "public_url" }, confirm.Select(p => p.Key));
        Assert.NotEqual("", confirm["etag"]!.GetValue<string>());
        Assert.False(world.Logged("x-upload-key"));
        Assert.False(world.Logged(HttpConfig.Token));
    }

    /// <summary>
    /// Each row pairs a kind of bad reply with the start of its error: an error status, a refusing
    /// code inside the envelope, or broken JSON. "parse" has no case of its own in the switch and
    /// takes the default.
    /// </summary>
    public static TheoryData<string, string> PresignFailures => new()
    {
        { "status", "申请上传URL失败: 网络请求失败: " },
        { "code", "申请上传URL失败: 服务器返回错误: token bad" },
        { "parse", "申请上传URL失败: 解析响应失败: " },
    };

    [Theory]
    [MemberData(nameof(PresignFailures))]
    public void Presign_failures_end_before_any_upload(string kind, string prefix)
    {
        backend.On("POST", AvatarUploadClient.PresignPath, kind switch
        {
            "status" => BackendReply.Status(500),
            "code" => BackendReply.Envelope(null, code: 401, message: "token bad"),
            _ => BackendReply.MalformedJson(),
        });
        var (_, error) = Upload(new byte[] { 1 });
        Assert.StartsWith(prefix, error);
        // A failed presign has to end the upload, so storage sees no request.
        Assert.DoesNotContain(backend.Requests, r => r.Method == "PUT");
    }

    [Fact]
    public void No_bytes_send_nothing()
    {
        // Empty input is refused through the error callback before the presign, so the backend
        // records no request at all.
        Assert.Equal("图片数据为空", Upload(Array.Empty<byte>()).error);
        Assert.Empty(backend.Requests);
    }

    /// <summary>
    /// A size equal to the limit passes: 4 bytes of 4 are sent, 5 of 4 are refused. The message
    /// gives the limit in whole MB, so 4 bytes read as 0MB and 3145728 = 3 * 1024 * 1024 as 3MB.
    /// </summary>
    [Theory]
    [InlineData(4, 4, null)]
    [InlineData(4, 5, "图片过大，请选择小于 0MB 的图片")]
    [InlineData(3145728, 3145729, "图片过大，请选择小于 3MB 的图片")]
    public void The_size_limit_is_inclusive(int maxBytes, int size, string? error)
    {
        // The limit arrives in the presign reply, so an oversized picture still costs that request
        // and is stopped before the PUT.
        backend.On("POST", AvatarUploadClient.PresignPath, Presign(maxBytes));
        backend.On("PUT", "/uploads/k1", BackendReply.Status(200).WithHeader("ETag", "\"e1\""));
        // The scripted storage keeps nothing, so the confirm is scripted too.
        backend.On("POST", AvatarUploadClient.ConfirmPath, BackendReply.Envelope(new { avatar_url = backend.Url("/uploads/k1") }));
        Assert.Equal(error, Upload(new byte[size]).error);
        Assert.Equal(error == null ? 1 : 0, backend.Requests.Count(r => r.Method == "PUT"));
    }

    [Fact]
    public void A_put_without_etag_still_confirms_with_an_empty_etag_and_a_failed_confirm_is_reported()
    {
        // The upload address is used as received, spaces around it included.
        backend.On("POST", AvatarUploadClient.PresignPath, Presign(100, withHeaders: false, uploadUrlPadding: " "));
        // Without an ETag the upload goes on, and the confirm body carries an empty string instead
        // of leaving the key out.
        backend.On("PUT", "/uploads/k1", BackendReply.Status(200));
        backend.On("POST", AvatarUploadClient.ConfirmPath, BackendReply.Text("x", 500));
        // The reported error holds the status and the body of the confirm reply, here 500 and x.
        Assert.Equal("头像应用失败: 确认失败(500): x", Upload(new byte[] { 9 }).error);
        var put = backend.Requests.Single(r => r.Method == "PUT");
        Assert.False(put.Headers.ContainsKey("x-upload-key"));
        Assert.Contains("\"etag\":\"\"", backend.RequestsTo("POST", AvatarUploadClient.ConfirmPath).Single().BodyText);
    }

    /// <summary>
    /// The stored token is not inspected, so one that already starts with Bearer gets the word
    /// again; an empty token sends no Authorization header at all.
    /// </summary>
    [Theory]
    [InlineData("Bearer t1", "Bearer Bearer t1")]
    [InlineData("", null)]
    public void Backend_requests_carry_Bearer_before_the_stored_token_as_it_is(string stored, string? header)
    {
        PlayerPrefs.SetString("token", stored);
        // Refusing the presign ends the upload there, leaving a single request whose header is
        // read.
        backend.On("POST", AvatarUploadClient.PresignPath, BackendReply.Envelope(null, code: 401, message: "no"));
        Upload(new byte[] { 1 });
        Assert.Equal(header, backend.RequestsTo("POST", AvatarUploadClient.PresignPath).Single().Header("Authorization"));
    }

    [Fact]
    public void A_stalled_put_ends_through_the_error_callback()
    {
        // The client is a shared instance, so the finally block has to restore the timeout;
        // otherwise later uploads would also give up after one second.
        client.uploadTimeoutSeconds = 1;
        try
        {
            backend.On("POST", AvatarUploadClient.PresignPath, Presign(100));
            backend.On("PUT", "/uploads/k1", BackendReply.Status(200).After(4000));
            Assert.StartsWith("上传失败: 上传失败: ", Upload(new byte[] { 9 }).error);
            // A PUT that timed out must not be confirmed, or the user's avatar would point at a
            // picture that was never stored.
            Assert.Empty(backend.RequestsTo("POST", AvatarUploadClient.ConfirmPath));
        }
        finally { client.uploadTimeoutSeconds = AvatarUploadClient.UploadTimeoutSeconds; }
    }
}
