/*
 * Writes zip bundles and a JSON manifest under the test world's data folder and loads them through
 * ResourceManager's static methods. The manager keeps its loaded bundles, pending requests and
 * dependencies in dictionaries, which the tests read directly to check reference counts. Tests
 * that expect dependencies call LoadManifest first, because ui.main.ab learns of common.ab only
 * from there. Asynchronous loads finish only while frames run, so those tests wait through
 * FramesUntil.
 */
using System.IO.Compression;
using System.Text;
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Common.ResourceLoad;

public class AssetBundleTests : IDisposable
{
    readonly AppWorld world = new();
    readonly string assets;
    readonly string bundles;

    public AssetBundleTests()
    {
        assets = Path.Combine(world.dataDir, "assets");
        bundles = Path.Combine(assets, "AssetBundles");
        Directory.CreateDirectory(bundles);
        Application.ConfigurePaths(world.dataDir, assets);
        // Tip.prefab below contains nothing but the text UI/BundleTip. The prefab is resolved
        // through the template registered under that same path, so the two strings must stay
        // equal.
        Resources.RegisterTemplate("UI/BundleTip", () => new GameObject("BundleTip"));

        var png = new Texture2D(4, 2).EncodeToPNG();
        var wav = WavFile.Encode(new float[800], 1, 8000);
        WriteZip("ui.main.ab", ("hello.txt", Encoding.UTF8.GetBytes("你好")), ("icons/star.png", png),
            ("sounds/beep.wav", wav), ("Tip.prefab", Encoding.UTF8.GetBytes("UI/BundleTip")));
        WriteZip("common.ab", ("shared.json", Encoding.UTF8.GetBytes("{}")));
        // The manifest bundle is a plain folder, not a zip. Once loaded it occupies an entry of
        // its own, keyed AssetBundles, which is why later counts include one bundle more than the
        // zips.
        Directory.CreateDirectory(Path.Combine(bundles, "AssetBundles"));
        File.WriteAllText(Path.Combine(bundles, "AssetBundles", "AssetBundleManifest.json"),
            """{"bundles": {"ui.main.ab": ["common.ab"], "common.ab": []}}""");
    }

    public void Dispose()
    {
        // The configured paths are static, so the assets folder is cleared here to keep it from
        // reaching later tests.
        Application.ConfigurePaths(world.dataDir, null);
        world.Dispose();
    }

    void WriteZip(string file, params (string name, byte[] data)[] entries)
    {
        // Create mode throws if the archive already exists, so a bundle name can be written only
        // once per world.
        using var zip = ZipFile.Open(Path.Combine(bundles, file), ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            // A zip being created allows one open entry at a time, so the stream has to close at
            // the end of each pass. Entry names are written as given, which lets a test store
            // paths that climb out of the bundle.
            using var s = zip.CreateEntry(name).Open();
            s.Write(data);
        }
    }

    static ResourceManager Manager => ResourceManager.Instance;

    /// <summary>Nothing in the program loads the manifest: a user of bundles loads it first, as here.</summary>
    static void LoadManifest() =>
        Manager.m_AssetBundleManifest = ResourceManager.LoadAssetSync<AssetBundleManifest>(ResConst.manifastName, AssetBundle.ManifestAssetName);

    /// <summary>Runs frames until the condition holds; bundle files are read on a worker thread, so this waits in real time.</summary>
    bool FramesUntil(Func<bool> condition) => world.host.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    [Fact]
    public void Sync_load_brings_dependencies_and_serves_every_kind_of_asset_by_name()
    {
        LoadManifest();
        // UI/Main and ui.main.ab name the same bundle, and an asset is found by its bare name,
        // without folder or extension.
        Assert.Equal("你好", ResourceManager.LoadAssetSync<TextAsset>("UI/Main", "hello")!.text);
        var sprite = ResourceManager.LoadAssetSync<Sprite>("UI/Main", "star")!;
        Assert.Equal(4, sprite.texture.width);
        // The full inner path reaches the same texture object the sprite holds, so the image is
        // decoded once and shared between asset types.
        Assert.Same(ResourceManager.LoadAssetSync<Texture2D>("ui.main.ab", "icons/star"), sprite.texture);
        Assert.Equal(800, ResourceManager.LoadAssetSync<AudioClip>("UI/Main", "beep")!.samples);
        Assert.Equal("BundleTip", ResourceManager.LoadAssetSync<GameObject>("UI/Main", "Tip")!.name);
        // Candidate names are tried in order: the first is absent, so the second supplies the
        // prefab.
        Assert.Equal("BundleTip", ResourceManager.LoadPrefabSync("UI/Main", "missing", "Tip")!.name);
        // The asset exists but is text, and a type mismatch yields null just as a missing name
        // does.
        Assert.Null(ResourceManager.LoadPrefabSync("UI/Main", "hello"));
        Assert.Null(ResourceManager.LoadAssetSync<AudioClip>("UI/Main", "hello"));
        Assert.Null(ResourceManager.LoadAssetSync<TextAsset>("UI/Main", "missing"));

        // Nothing here asked for common.ab by name. Its one reference comes from the first load of
        // ui.main.ab; the later loads of that bundle add none.
        Assert.Equal(1, Manager.m_LoadedAssetBundles["common.ab"].m_ReferencedCount);
        Assert.NotNull(ResourceManager.GetLoadedAssetBundle("ui.main.ab"));
        var first = Manager.m_LoadedAssetBundles["ui.main.ab"];
        // Three differs from the count of a new record, so the 1 asserted below proves that the
        // record was replaced, not incremented.
        first.m_ReferencedCount = 3;
        Manager.m_LoadedAssetBundles.Remove("common.ab");
        // The record of ui.main.ab is still in the dictionary, but a bundle counts as loaded only
        // while its dependencies are loaded too.
        Assert.Null(ResourceManager.GetLoadedAssetBundle("ui.main.ab"));
        // A bundle whose dependency is gone is loaded again from its file and recorded afresh, with its dependency.
        int opened = AssetBundle.filesOpened;
        var again = ResourceManager.LoadAssetBundleSync("UI/Main");
        Assert.NotNull(again);
        Assert.NotSame(first.m_AssetBundle, again);
        // One file for ui.main.ab and one for common.ab.
        Assert.Equal(opened + 2, AssetBundle.filesOpened);
        Assert.Equal(1, Manager.m_LoadedAssetBundles["ui.main.ab"].m_ReferencedCount);
        Assert.NotNull(ResourceManager.GetLoadedAssetBundle("ui.main.ab"));
    }

    [Fact]
    public void Two_async_loads_share_one_file_load_and_both_callbacks_get_the_bundle()
    {
        LoadManifest();
        int opened = AssetBundle.filesOpened;
        var got = new List<AssetBundle?>();
        // A callback that throws is logged and keeps the bundle from none of the others.
        ResourceManager.LoadAssetBundleAsync("UI/Main", b =>
        {
            got.Add(b);
            throw new InvalidOperationException("callback failed");
        });
        // Both spellings resolve to the same file name, so this call joins the pending request
        // instead of opening the file again.
        ResourceManager.LoadAssetBundleAsync("ui.main.ab", got.Add);
        // Taken now because the entry leaves m_LoadRequests on completion, while the progress is
        // read afterwards.
        var request = Manager.m_LoadRequests["ui.main.ab"].request;
        Assert.True(FramesUntil(() => got.Count == 2));
        Assert.True(world.Logged("callback failed"));
        Assert.Equal(opened + 2, AssetBundle.filesOpened);
        Assert.Same(got[0], got[1]);
        Assert.NotNull(got[0]);
        Assert.Equal(1f, request.progress);
        Assert.Empty(Manager.m_LoadRequests);
        Assert.NotNull(ResourceManager.GetLoadedAssetBundle("common.ab"));

        Sprite? sprite = null;
        ResourceManager.LoadAssetAsync<Sprite>("UI/Main", "star", s => sprite = s);
        Assert.True(FramesUntil(() => sprite != null));
        EngineObject? template = null;
        ResourceManager.LoadPrefabAsync("UI/Main", new[] { "Tip" }, t => template = t);
        Assert.True(FramesUntil(() => template != null));
        bool called = false;
        // A bundle that cannot be found still calls back, with null. The flag turns true only for
        // null, so any other outcome runs into the time limit and fails.
        ResourceManager.LoadAssetAsync<TextAsset>("UI/Nothing", "x", t => called = t == null);
        Assert.True(FramesUntil(() => called));
    }

    [Fact]
    public void Without_a_manifest_dependencies_are_refused_but_the_bundle_loads()
    {
        Assert.NotNull(ResourceManager.LoadAssetBundleSync("UI/Main"));
        Assert.True(world.Logged("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()"));
        Assert.False(Manager.m_LoadedAssetBundles.ContainsKey("common.ab"));
        bool? result = null;
        ResourceManager.LoadDependenciesAsync("ui.main.ab", ok => result = ok);
        // No frame has run since the call, so the refusal must arrive before LoadDependenciesAsync
        // returns. A result still null would fail here as well.
        Assert.False(result);
    }

    [Fact]
    public void References_are_counted_and_only_the_release_or_unloading_all_lets_a_bundle_go()
    {
        LoadManifest();
        ResourceManager.LoadAssetBundleSync("common");
        var texture = ResourceManager.LoadAssetSync<Texture2D>("UI/Main", "star")!;
        // One reference from the explicit load and one as a dependency of ui.main.ab.
        Assert.Equal(2, Manager.m_LoadedAssetBundles["common.ab"].m_ReferencedCount);

        ResourceManager.UnloadAllAssetBundles(false);
        Assert.True(world.Logged("common.ab引用数2"));
        // With false the call drops no referenced bundle and logs the counts. The three are the
        // manifest, ui.main.ab and common.ab.
        Assert.Equal(3, Manager.m_LoadedAssetBundles.Count);

        // Unloading a single bundle does nothing: it stays loaded with its count, its assets alive.
        ResourceManager.UnloadAssetBundle("UI/Main", true);
        world.host.Frame();
        Assert.Equal(1, Manager.m_LoadedAssetBundles["ui.main.ab"].m_ReferencedCount);
        Assert.True(texture != null);

        // Together the two calls take ui.main.ab from one reference to none and common.ab from two
        // to one. The explicit load made at the start still holds common.ab.
        ResourceManager.ReleaseAssetBundle("ui.main.ab", true);
        ResourceManager.ReleaseDependencies("ui.main.ab", true);
        world.host.Frame();
        Assert.False(Manager.m_LoadedAssetBundles.ContainsKey("ui.main.ab"));
        // The variable was never reassigned: engine objects compare equal to null once destroyed,
        // which passing true on release brings about after a frame.
        Assert.True(texture == null);
        Assert.Equal(1, Manager.m_LoadedAssetBundles["common.ab"].m_ReferencedCount);
        Assert.False(Manager.m_Dependencies.ContainsKey("ui.main.ab"));
        ResourceManager.ReleaseAssetBundle("common.ab", false);
        Assert.Equal(new[] { "AssetBundles" }, Manager.m_LoadedAssetBundles.Keys);

        // A bundle loaded while its async load is in flight is kept at no references; the load then gets it.
        AssetBundle? late = null;
        ResourceManager.LoadAssetBundleAsync("common", b => late = b);
        var now = ResourceManager.LoadAssetBundleSync("common");
        ResourceManager.ReleaseAssetBundle("common.ab", false);
        // The synchronous load took one reference and the release gave it back, yet the record
        // stays because the pending request still needs it.
        Assert.Equal(0, Manager.m_LoadedAssetBundles["common.ab"].m_ReferencedCount);
        Assert.True(FramesUntil(() => late != null));
        Assert.Same(now, late);
        Assert.True(world.Logged("异步加载被同步加载打断,直接获取读取同步加载的资源 common.ab"));

        ResourceManager.UnloadAllAssetBundles(true);
        Assert.True(world.Logged("卸载了common.ab"));
        // Even a forced unload leaves the manifest loaded, so dependencies can still be resolved
        // afterwards.
        Assert.Equal(new[] { "AssetBundles" }, Manager.m_LoadedAssetBundles.Keys);
    }

    /// <summary>
    /// The third path looks local but climbs: it enters a, returns to the bundle root, then goes
    /// one level above it. A test on the leading characters alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/etc/escape.txt")]
    [InlineData("a/../../escape.txt")]
    public void An_archive_with_an_entry_outside_the_bundle_is_refused_whole(string entry)
    {
        // The valid entry comes first, so a loader that checked entries while serving them would
        // already have accepted part of the bundle.
        WriteZip("bad.ab", ("ok.txt", new byte[] { 1 }), (entry, new byte[] { 2 }));
        Assert.Null(ResourceManager.LoadAssetBundleSync("bad"));
        Assert.True(world.Logged("[AssetBundle] 资源包无法读取: bad.ab"));
        Assert.Null(ResourceManager.LoadAssetBundleSync("absent"));
        Assert.Empty(Manager.m_LoadedAssetBundles);
    }

    [Fact]
    public void Bundles_are_read_from_the_shipped_folder_alone_never_the_start_folder_or_a_copy_in_the_data_folder()
    {
        Assert.True(Path.IsPathFullyQualified(ResConst.DataPath));
        Assert.NotEqual(Path.GetFullPath(Environment.CurrentDirectory), Path.GetFullPath(ResConst.DataPath));
        // This copy is a folder, a form the loader accepts for the manifest, and its content
        // differs from the zip's. Reading {} below therefore proves which of the two was used.
        string copy = Path.Combine(Application.persistentDataPath, "Data", "AssetBundles", "common.ab");
        Directory.CreateDirectory(Path.Combine(copy, "cfg"));
        File.WriteAllText(Path.Combine(copy, "cfg", "shared.json"), "[1]");
        Assert.Equal("{}", ResourceManager.LoadAssetSync<TextAsset>("common", "shared")!.text);
        // The file name is appended with no separator, so DataPath has to end with one.
        Assert.Equal(ResConst.DataPath + "common.ab", Path.Combine(bundles, "common.ab"));
    }
}
