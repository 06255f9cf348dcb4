using System.Reflection;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Login;

public class ShellEndpointsTests : IClassFixture<BackendFixture>
{
    readonly BackendFixture backend;

    public ShellEndpointsTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
    }

    [Fact]
    public async Task Every_shell_endpoint_is_served_by_the_backend_stand_in()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var paths = typeof(ShellEndpoints).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToList();
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            // Each path answers one of the two methods with its own reply (mostly a refusal without a
            // session), never the stand-in's "no such route" to both.
            using var post = await http.PostAsync(backend.Url(path), new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
            // Headers only: an event-stream route may keep its body open.
            using var get = await http.GetAsync(backend.Url(path), HttpCompletionOption.ResponseHeadersRead);
            bool postUnknown = (await post.Content.ReadAsStringAsync()).Contains("接口不存在");
            bool getUnknown = get.Content.Headers.ContentType?.MediaType != "text/event-stream"
                              && (await get.Content.ReadAsStringAsync()).Contains("接口不存在");
            Assert.False(postUnknown && getUnknown, path + " is not served");
        }
    }
}
