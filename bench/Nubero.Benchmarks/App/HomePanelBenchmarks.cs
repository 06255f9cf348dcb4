using BenchmarkDotNet.Attributes;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Benchmarks.App;

/// <summary>
/// The per-call cost of a cached avatar shown in a long list (the loader walks its image records on every load),
/// and of dispatching one outside tap over the nineteen home panels.
/// </summary>
[MemoryDiagnoser]
public class HomePanelBenchmarks
{
    HeadlessHost host = null!;
    BackendFixture backend = null!;
    Image[] images = null!;
    string[] urls = null!;
    UnifiedPanelClickManager clicks = null!;
    int next;

    [Params(300)]
    public int listImages;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.01f);
        backend = BackendFixture.Create(seededRoutes: false);
        var tex = new Texture2D(96, 96);
        tex.Apply();
        var png = tex.EncodeToPNG();
        urls = new string[64];
        for (int i = 0; i < urls.Length; i++)
        {
            string path = $"/avatar/{i}.png";
            backend.On("GET", path, BackendReply.Custom(async ctx => await ctx.Response.Body.WriteAsync(png)));
            urls[i] = backend.Url(path);
        }
        images = Enumerable.Range(0, listImages).Select(i => new GameObject("Avatar" + i).AddComponent<Image>()).ToArray();
        for (int i = 0; i < images.Length; i++) AvatarLoader.LoadToImage(images[i], urls[i % urls.Length]);
        host.RunUntilReal(() => images.All(i => i.sprite != null), TimeSpan.FromSeconds(30));

        var canvas = UiDriver.CreateCanvas();
        clicks = new GameObject("Clicks").AddComponent<UnifiedPanelClickManager>();
        for (int i = 0; i < 19; i++)
        {
            var root = UiDriver.CreateRect("Panel" + i, canvas.transform, new Vector2(400, 400), new Vector2(0, i * 10));
            var panel = new GameObject("Ctl" + i).AddComponent<UIPanel>();
            panel.panelRoot = root.gameObject;
            panel.animationType = PanelAnimationType.None;
            panel.closeOnOutsideClick = false;
            panel.clickPriority = i % 4 * 10;
            panel.Initialize(null);
            panel.Show();
            clicks.RegisterClickHandler(panel);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AvatarLoader.ResetForTests();
        host.Dispose();
        // The server's stop awaits; off the main thread its continuations do not wait for a frame that never comes.
        Task.Run(backend.Dispose).Wait();
    }

    [Benchmark]
    public void CachedAvatarIntoListImage()
    {
        next = (next + 1) % images.Length;
        AvatarLoader.LoadToImage(images[next], urls[(next + 1) % urls.Length]);
    }

    [Benchmark]
    public void OutsideTapOverNineteenOpenPanels() => clicks.HandleOutsideClick(new Vector2(10, 10));
}
