using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Nubero.LocalBackend;
using Nubero.LocalBackend.Routes;
using Nubero.Testing;

namespace Nubero.Engine.Tests.LocalBackend;

/// <summary>Plain HTTP calls to a stand-in of its own, as any client of the service would make them.</summary>
public sealed class StandInClient : IDisposable
{
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };

    public StandInClient(LocalBackendOptions? options = null) => Backend = BackendFixture.Create(seededRoutes: true, options);

    public BackendFixture Backend { get; }

    public void Dispose()
    {
        http.Dispose();
        Backend.Dispose();
    }

    /// <summary>One reply: its HTTP status and its envelope (an empty object when the body is no JSON).</summary>
    public sealed record Reply(HttpStatusCode Status, JsonElement Envelope)
    {
        public JsonElement Data => Envelope.GetProperty("data");
        public long Code => Envelope.TryGetProperty("code", out var c) ? c.GetInt64() : 0;
    }

    public Task<Reply> Post(string path, object body, string? token = null) => Send(HttpMethod.Post, path, Json(body), token);

    public Task<Reply> Get(string path, string? token = null) => Send(HttpMethod.Get, path, null, token);

    public static HttpContent Json(object body) => new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    public async Task<Reply> Send(HttpMethod method, string path, HttpContent? content, string? token = null)
    {
        using var request = new HttpRequestMessage(method, Backend.Url(path)) { Content = content };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await http.SendAsync(request);
        string text = await reply.Content.ReadAsStringAsync();
        JsonElement envelope;
        try { envelope = JsonDocument.Parse(text.Length > 0 ? text : "{}").RootElement.Clone(); }
        catch (JsonException) { envelope = JsonDocument.Parse("{}").RootElement.Clone(); }
        return new Reply(reply.StatusCode, envelope);
    }

    /// <summary>The sign-in of the login page: a code for the number, its verify token, then the session.</summary>
    public async Task<(string token, long uid, bool isNew)> SignIn(string phone)
    {
        var verified = await Post("/api/users/sms/verify", new { phone_number = phone, code = AuthRoutes.DemoCode });
        Assert.Equal(HttpStatusCode.OK, verified.Status);
        var session = await Post("/api/users/login/phone", new { phone_number = phone, verify_token = verified.Data.GetProperty("verify_token").GetString() });
        Assert.Equal(HttpStatusCode.OK, session.Status);
        var data = session.Data;
        return (data.GetProperty("token").GetString()!, data.GetProperty("user").GetProperty("uid").GetInt64(), data.GetProperty("is_new_user").GetBoolean());
    }

    /// <summary>The balance of one currency of the wallet.</summary>
    public async Task<long> Balance(string token, string currency = "HAPPY_COIN")
    {
        var wallet = await Get("/api/user/wallet/balances", token);
        return wallet.Data.GetProperty("items").EnumerateArray().First(i => i.GetProperty("currency_code").GetString() == currency).GetProperty("balance").GetInt64();
    }

    /// <summary>Stores an object on the storage route the way the app does: presign, then PUT with the upload key.</summary>
    public async Task<string> Upload(string presignPath, object presignBody, string token, byte[] bytes)
    {
        var presign = await Post(presignPath, presignBody, token);
        Assert.Equal(HttpStatusCode.OK, presign.Status);
        string url = presign.Data.GetProperty("upload_url").GetString()!;
        string key = presign.Data.GetProperty("required_headers").GetProperty("x-upload-key").GetString()!;
        using var put = new HttpRequestMessage(HttpMethod.Put, url) { Content = new ByteArrayContent(bytes) };
        put.Headers.Add("x-upload-key", key);
        using var stored = await http.SendAsync(put);
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        return presign.Data.GetProperty("public_url").GetString()!;
    }
}
