using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home.Components;

public class EmojiPreloadManagerTests : IDisposable
{
    readonly AppWorld world = new();
    readonly EmojiPreloadManager cache;

    public EmojiPreloadManagerTests()
    {
        EmojiPreloadManager.ResetForTests();
        cache = new GameObject("EmojiPreload").AddComponent<EmojiPreloadManager>();
    }

    public void Dispose()
    {
        world.Dispose();
        EmojiPreloadManager.ResetForTests();
    }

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

        cache.Put("u2", []);
        Assert.False(cache.TryGetBytes("u2", out _));
        Assert.False(cache.TryGetBytes(" ", out _));

        var second = new GameObject("again").AddComponent<EmojiPreloadManager>();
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
            string fileUrl = new Uri(local).AbsoluteUri;
            cache.Preload(fileUrl);
            cache.Preload("javascript:alert(1)");
            world.host.Frame(5);
            Assert.False(cache.TryGetBytes(fileUrl, out _));
            Assert.Equal(0, cache.Count);
            Assert.True(world.Logged("[EmojiPreloadManager] 预载已拒绝: " + NetworkAddress.RefusedText));
        }
        finally { File.Delete(local); }
    }
}
