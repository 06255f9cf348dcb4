/*
 * Tests the loading of zipped animation packages over HTTP, from download and unpacking to later
 * loads from disk. Load is a coroutine that reports through a success or an error callback, so the
 * test starts several on one runner and pumps frames in real time until enough callbacks have
 * come. The backend's request record then shows how often the network was used.
 */
using System.IO.Compression;
using Nubero.App.Tests.Support;
using Nubero.Engine.Skelo;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.UI;

public class SkeloPackageCacheTests : IClassFixture<BackendFixture>, IDisposable
{
    const string Json = """
    { "name": "card", "width": 10, "height": 10, "bones": [ { "name": "root" } ], "slots": [],
      "skins": [ { "name": "default", "attachments": {} } ],
      "animations": { "open": { "duration": 1, "bones": { "root": { "rotate": [ { "time": 0, "value": 0 } ] } } } } }
    """;

    readonly BackendFixture backend;
    readonly AppWorld world;
    readonly CoroutineRunner runner;

    public SkeloPackageCacheTests(BackendFixture backend)
    {
        this.backend = backend;
        // The fixture is shared by the whole class, so it is reset before each test builds its
        // world.
        backend.Reset();
        world = new AppWorld();
        runner = new GameObject("runner").AddComponent<CoroutineRunner>();
    }

    public void Dispose() => world.Dispose();

    static BackendReply Zip(bool broken = false) => BackendReply.Custom(async ctx =>
    {
        using var ms = new MemoryStream();
        // The last argument keeps the stream open after the archive is disposed. The block must
        // end before the bytes are read, because the zip directory is written on dispose.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using var w = new StreamWriter(zip.CreateEntry("card/card.json").Open());
            w.Write(Json);
        }
        // Twenty bytes are less than one zip entry header, so the download succeeds but unpacking
        // must fail.
        var bytes = broken ? ms.ToArray()[..20] : ms.ToArray();
        await ctx.Response.Body.WriteAsync(bytes);
    });

    [Fact]
    public void A_package_is_downloaded_once_unpacked_and_then_served_from_disk()
    {
        // The delay keeps the first download running while the second request for the same address
        // arrives.
        backend.On("GET", "/anim/card.zip", Zip().After(200));
        backend.On("GET", "/anim/broken.zip", Zip(broken: true));
        string url = backend.Url("/anim/card.zip");
        var loaded = new List<SkeletonData>();
        var errors = new List<string>();
        runner.StartCoroutine(SkeloPackageCache.Load(url, loaded.Add, errors.Add));
        // Joins the download in progress: both callers get their data, yet the backend sees a
        // single request.
        runner.StartCoroutine(SkeloPackageCache.Load(url, loaded.Add, errors.Add));
        runner.StartCoroutine(SkeloPackageCache.Load(backend.Url("/anim/broken.zip"), loaded.Add, errors.Add));
        runner.StartCoroutine(SkeloPackageCache.Load("file:///etc/hostname", loaded.Add, errors.Add));
        // Two successes and two errors make four; the 30 seconds are only an upper bound.
        Assert.True(world.host.RunUntilReal(() => loaded.Count + errors.Count == 4, TimeSpan.FromSeconds(30)));
        Assert.Equal(2, loaded.Count);
        Assert.NotNull(loaded[0].FindAnimation("open"));
        // Compared as a set, since the order of the two failures does not matter.
        Assert.Equal(new HashSet<string> { "动画地址无效", "动画包解压失败" }, errors.ToHashSet());
        Assert.Single(backend.RequestsTo("GET", "/anim/card.zip"));
        Assert.True(SkeloPackageCache.IsCached(url));
        // A package that failed to unpack must not count as cached.
        Assert.False(SkeloPackageCache.IsCached(backend.Url("/anim/broken.zip")));

        // With the package on disk, a third load succeeds and the request count stays at one.
        runner.StartCoroutine(SkeloPackageCache.Load(url, loaded.Add, errors.Add));
        Assert.True(world.host.RunUntilReal(() => loaded.Count == 3, TimeSpan.FromSeconds(30)));
        Assert.Single(backend.RequestsTo("GET", "/anim/card.zip"));
    }
}
