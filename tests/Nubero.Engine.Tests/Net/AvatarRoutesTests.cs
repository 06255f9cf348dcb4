using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.Engine.Tests.Net;

/// <summary>The stand-in's avatar confirmation answers with its envelope, not an empty success.</summary>
public sealed class AvatarRoutesTests : IDisposable
{
    readonly BackendFixture backend = BackendFixture.Create(seededRoutes: true);
    readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        backend.Dispose();
    }

    [Theory]
    [InlineData("/api/users/confirm-avatar")]
    [InlineData("/api/users/avatar/confirm")]
    public async Task A_confirmation_of_a_foreign_address_is_refused_with_a_reason(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, backend.Url(path))
        {
            Content = new StringContent(JsonSerializer.Serialize(new { public_url = "http://elsewhere.example/a.png" }), Encoding.UTF8, "application/json"),
        };
        // The token is issued straight from the state, without a login; with a valid user the
        // refusal can be put down to the address.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", backend.State.IssueToken(BackendState.DemoUid));
        using var reply = await http.SendAsync(request);
        string body = await reply.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        // Checks the body too, since a bare 400 would not tell the caller what was wrong.
        Assert.Contains("头像地址无效", body);
    }
}
