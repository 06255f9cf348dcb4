/*
 * Covers the emoji cache: a store of at most 16 downloaded bodies keyed by URL, filled directly or
 * by preloading from a local test backend. The cache is a static singleton and the backend is
 * shared by the class, so the constructor resets both before creating the component, and Dispose
 * resets the singleton again after the world is gone.
 */
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Components;

public class EmojiPreloadManagerTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly AppWorld world = new();
    readonly BackendFixture backend;
    readonly EmojiPreloadManager cache;

    public EmojiPreloadManagerTests(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        EmojiPreloadManager.ResetForTests();
        cache = new GameObject("EmojiPreload").AddComponent<EmojiPreloadManager>();
    }

    public void Dispose()
    {
        world.Dispose();
        EmojiPreloadManager.ResetForTests();
    }

    /// <summary>
    /// After u0 to u15 the cache is full. Reading u0 makes it the most recent, so u1 is now the
    /// oldest and is the one dropped when u16 arrives.
    /// </summary>
    [Fact]
    public void The_seventeenth_url_evicts_the_least_recently_used_and_a_hit_protects_its_url()
    {
        Assert.Same(cache, EmojiPreloadManager.Instance);
        for (int i = 0; i < 16; i++) cache.Put("u" + i, [(byte)i]);
        Assert.True(cache.TryGetBytes("u0", out var first));
        Assert.Equal([0], first);
        cache.Put("u16", [16]);
        Assert.Equal(16, cache.Count);
        Assert.True(cache.TryGetBytes("u0", out _));
        Assert.False(cache.TryGetBytes("u1", out _));

        // u2 was still held until here. Putting an empty body makes it read as missing, so a hit
        // never returns zero bytes.
        cache.Put("u2", []);
        Assert.False(cache.TryGetBytes("u2", out _));
        Assert.False(cache.TryGetBytes(" ", out _));

        var second = new GameObject("again").AddComponent<EmojiPreloadManager>();
        // The duplicate is gone after a frame, and a destroyed object converts to false; the first
        // instance stays in charge.
        world.host.Frame();
        Assert.False(second);
        Assert.Same(cache, EmojiPreloadManager.Instance);
    }

    [Fact]
    public void A_local_file_or_script_address_is_never_preloaded()
    {
        string local = Path.Combine(Path.GetTempPath(), "nubero-preload-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(local, [137, 80, 78, 71]);
        try
        {
            // The file really exists, so finding nothing in the cache comes from its address being
            // refused and not from a failed read.
            string fileUrl = new Uri(local).AbsoluteUri;
            cache.Preload(fileUrl);
            cache.Preload("javascript:alert(1)");
            world.host.Frame(5);
            Assert.False(cache.TryGetBytes(fileUrl, out _));
            Assert.Equal(0, cache.Count);
        }
        finally { File.Delete(local); }
    }

    /// <summary>
    /// Waits in real time, because the HTTP replies arrive independently of the simulated frames.
    /// </summary>
    void Until(Func<bool> condition) => Assert.True(world.host.RunUntilReal(condition, TimeSpan.FromSeconds(30)), "timed out");

    [Fact]
    public void The_start_up_list_is_fetched_as_listed_and_a_body_past_the_picture_cap_is_not_kept()
    {
        var release = new TaskCompletionSource();
        // The reply is held back until release is set, so both requests for this address are in
        // flight together.
        backend.On("GET", "/emoji/a.gif", BackendReply.Text("sticker-a", contentType: "image/gif").Until(release.Task));
        backend.On("GET", "/emoji/huge.gif", BackendReply.Custom(async ctx =>
        {
            var block = new byte[1024 * 1024];
            for (long sent = 0; sent <= PictureDownload.MaxBytes; sent += block.Length) await ctx.Response.Body.WriteAsync(block);
        }));
        string a = backend.Url("/emoji/a.gif"), huge = backend.Url("/emoji/huge.gif");
        // Filled before the first frame, when the list is read. The repeated address is fetched
        // twice, since the list is taken as it stands, but the Preload call made during the
        // download adds no third request.
        cache.preloadUrls.AddRange([a, a, huge]);
        world.host.Frame();
        Until(() => backend.RequestsTo("GET", "/emoji/a.gif").Count == 2);
        Assert.True(cache.IsDownloading(a));
        cache.Preload(a);

        release.SetResult();
        Until(() => !cache.IsDownloading(a) && !cache.IsDownloading(huge));
        Assert.Equal(2, backend.RequestsTo("GET", "/emoji/a.gif").Count);
        Assert.True(cache.TryGetBytes(a, out var bytes));
        Assert.Equal("sticker-a"u8.ToArray(), bytes);
        Assert.False(cache.TryGetBytes(huge, out _));
        Assert.Equal(1, cache.Count);
    }
}
