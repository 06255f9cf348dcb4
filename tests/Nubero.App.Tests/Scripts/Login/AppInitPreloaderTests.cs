using System.IO.Compression;
using Nubero.App.Tests.Support;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Login;

public class AppInitPreloaderTests : BackendWorldTest
{
    readonly CoroutineRunner runner;

    public AppInitPreloaderTests(BackendFixture backend) : base(backend)
    {
        HttpConfig.ApplySavedEnvironment();
        ShellState.Reset();
        runner = new GameObject("runner").AddComponent<CoroutineRunner>();
    }

    public override void Dispose()
    {
        ShellState.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The archive must be closed before the bytes are taken, because closing it writes the zip's
    /// central directory; without that the result is unreadable. The true argument leaves the
    /// memory stream open for ToArray.
    /// </summary>
    static byte[] Zip(string entry, string text)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using var w = new StreamWriter(zip.CreateEntry(entry).Open());
            w.Write(text);
        }
        return ms.ToArray();
    }

    static BackendReply Bytes(byte[] bytes) => BackendReply.Custom(async ctx =>
    {
        ctx.Response.ContentType = "application/octet-stream";
        await ctx.Response.Body.WriteAsync(bytes);
    });

    [Fact]
    public void Props_and_bundles_are_cached_by_id_once_and_only_web_addresses_are_fetched()
    {
        // The upper-case extension and the query string are both there on purpose: the cached name
        // must come out as prop_3.png, from the path alone and in lower case.
        backend.On("GET", "/assets/star.PNG", Bytes([1, 2, 3]));
        backend.On("GET", "/assets/hat.zip", Bytes(Zip("hat/hat.json", "{}")));
        backend.On("GET", "/assets/tuvel.zip", Bytes(Zip("tuvel.json", "{}")));
        backend.On("GET", "/assets/broken.zip", Bytes([9, 9, 9]));
        backend.On("GET", ShellEndpoints.AppInit, BackendReply.Envelope(new
        {
            props = new object[]
            {
                new { prop_id = 3, asset_url = backend.Url("/assets/star.PNG?v=2") },
                new { prop_id = 4, asset_url = backend.Url("/assets/hat.zip") },
                new { prop_id = 5, asset_url = "file:///etc/hostname" },
                new { prop_id = 6, asset_url = backend.Url("/assets/broken.zip") },
            },
            skelo_bundles = new[] { new { character_id = 1, bundle_url = backend.Url("/assets/tuvel.zip") } },
        }));
        AppInitData? done = null;
        AppInitPreloader.Completed += d => done = d;
        runner.StartCoroutine(AppInitPreloader.FetchAndPreload());
        Assert.True(world.host.RunUntilReal(() => done != null, TimeSpan.FromSeconds(30)));

        string cache = Path.Combine(Application.persistentDataPath, "preload_cache");
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.Combine(cache, "prop_3.png")));
        Assert.True(File.Exists(Path.Combine(cache, "prop_4", "hat", "hat.json")));
        Assert.True(File.Exists(Path.Combine(cache, "skelo_1", "tuvel.json")));
        Assert.False(Directory.Exists(Path.Combine(cache, "prop_6")));
        // The exact listing also proves that prop 5, whose address is a file URL, and the broken
        // zip of prop 6 leave nothing behind, not even a partial folder.
        Assert.Equal(["prop_3.png", "prop_4", "skelo_1"], Directory.EnumerateFileSystemEntries(cache).Select(Path.GetFileName).Order());
        Assert.Same(done, GlobalStore.getInstance().appInitData);

        int downloads = backend.Requests.Count(r => r.Path.StartsWith("/assets/"));
        // Clearing the variable arms the wait again. The handler added above is still subscribed,
        // so the second pass sets it once more.
        done = null;
        runner.StartCoroutine(AppInitPreloader.FetchAndPreload());
        Assert.True(world.host.RunUntilReal(() => done != null, TimeSpan.FromSeconds(30)));
        // Only the broken zip is asked for again: it never made it into the cache.
        Assert.Equal(downloads + 1, backend.Requests.Count(r => r.Path.StartsWith("/assets/")));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_fetches_nothing_and_ends_without_an_exception()
    {
        // Pointing the data path at an ordinary file makes creating a cache folder beneath it
        // impossible. Completed must still fire, or callers waiting for it would hang.
        string file = Path.Combine(Application.persistentDataPath, "a-file");
        File.WriteAllText(file, "");
        backend.On("GET", ShellEndpoints.AppInit, BackendReply.Envelope(new { props = new[] { new { prop_id = 3, asset_url = backend.Url("/assets/star.png") } } }));
        Application.ConfigurePaths(file, null);
        AppInitData? done = null;
        AppInitPreloader.Completed += d => done = d;
        runner.StartCoroutine(AppInitPreloader.FetchAndPreload());
        Assert.True(world.host.RunUntilReal(() => done != null, TimeSpan.FromSeconds(30)));
        Assert.DoesNotContain(world.logs, l => l.type == LogType.Exception);
        Assert.DoesNotContain(backend.Requests, r => r.Path.StartsWith("/assets/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Missing parts count as zero and a leading v is ignored, so v1.2.0 equals 1.2. 1.9 sorts
    /// before 1.10 because 9 is less than 10. An empty version compares as equal.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", 0)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("2.0", "1.99.9", 1)]
    [InlineData("1.0", "1.0.1", -1)]
    [InlineData("v1.2.0", "1.2", 0)]
    [InlineData("1.2.0-beta", "1.2.1", -1)]
    [InlineData("", "1.0", 0)]
    public void Versions_compare_part_by_part_as_numbers(string a, string b, int expected) =>
        Assert.Equal(expected, VersionCheckClient.Compare(a, b));

    /// <summary>
    /// 1798281214 is 10:33:34 UTC, so the first two rows sit one second either side of it, in
    /// seconds and in milliseconds. A time without a zone is read as UTC+8: 18:00 there is 10:00
    /// UTC. Empty or unreadable text never counts as expired.
    /// </summary>
    [Theory]
    [InlineData("1798281214", "2026-12-26 10:33:35", true)]
    [InlineData("1798281214000", "2026-12-26 10:33:33", false)]
    [InlineData("2026-12-26 18:00:00", "2026-12-26 10:00:01", true)]
    [InlineData("2026-12-26 18:00:00", "2026-12-26 09:59:59", false)]
    [InlineData("2026-12-26T10:00:00Z", "2026-12-26 09:59:59", false)]
    [InlineData("", "2099-01-01 00:00:00", false)]
    [InlineData("soon", "2099-01-01 00:00:00", false)]
    public void Token_expiry_is_read_as_unix_time_or_server_wall_clock_and_compared_in_utc(string expiry, string nowUtc, bool expired) =>
        Assert.Equal(expired, TokenExpiry.HasExpired(expiry, DateTimeOffset.Parse(nowUtc + "Z", System.Globalization.CultureInfo.InvariantCulture)));
}
