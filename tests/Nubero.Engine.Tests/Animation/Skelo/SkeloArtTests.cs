using Nubero.Engine.Skelo;
using Nubero.Engine.Tests.Animation.Skelo.Art;

namespace Nubero.Engine.Tests.Animation.Skelo;

public class SkeloArtTests
{
    static string RepoAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nubero.slnx"))) return Path.Combine(dir.FullName, "assets", "skelo");
        }
        throw new DirectoryNotFoundException("repository root not found");
    }

    /// <summary>
    /// The shipped JSON is generated from the art code; set SKELO_WRITE_ART=1 to rewrite it after changing the art.
    /// </summary>
    [Fact]
    public void Shipped_art_matches_its_generator()
    {
        bool write = Environment.GetEnvironmentVariable("SKELO_WRITE_ART") == "1";
        foreach (var (name, build) in MascotArt.All)
        {
            var path = Path.Combine(RepoAssets(), name, name + ".json");
            var json = build();
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, json);
            }
            Assert.True(File.Exists(path), $"{path} missing: run with SKELO_WRITE_ART=1");
            Assert.True(File.ReadAllText(path) == json, $"{path} is stale: run with SKELO_WRITE_ART=1");
            Assert.NotNull(SkeloLoader.LoadJson(json, name: name));
        }
    }

    [Fact]
    public void Renders_the_mascots_idle_talking_and_thinking_to_png()
    {
        var outDir = Path.Combine(AppContext.BaseDirectory, "skelo-renders");
        foreach (var (mascot, s) in new[] { ("tuvel", "tuvel"), ("marra", "marra") })
        {
            var data = SkeloLoader.LoadJson(MascotArt.All[mascot](), name: mascot)!;
            foreach (var (anim, times) in new[]
            {
                ($"Idle_Normal_{s}", new[] { 0f, 0.8f, 1.07f, 1.6f }),
                ($"Talk_Normal_{s}", new[] { 0f, 0.3f, 0.45f, 0.9f }),
                ($"Talk_Tinking_{s}_01", new[] { 0f, 0.3f, 0.6f }),
                ($"Talk_Tinking_{s}_02", new[] { 0f, 0.4f, 0.8f, 1.2f }),
            })
            {
                var path = Path.Combine(outDir, $"{anim}.png");
                Assert.True(SkeloSnapshot.WritePng(path, data, anim, times, 300, 386));
                Assert.True(new FileInfo(path).Length > 5000);
            }
        }
    }

    /// <summary>A strip of every animation of every shipped skeleton, for review (test output folder "skelo-renders/all").</summary>
    [Fact]
    public void Every_shipped_animation_renders()
    {
        var outDir = Path.Combine(AppContext.BaseDirectory, "skelo-renders", "all");
        foreach (var (name, build) in MascotArt.All)
        {
            var data = SkeloLoader.LoadJson(build(), name: name)!;
            Assert.True(SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__setup.png"), data, null, [0], 300, 300));
            foreach (var skin in data.Skins.Skip(1))
                Assert.True(SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__skin_{skin.Name}.png"), data, null, [0], 300, 386, skin.Name));
            foreach (var anim in data.Animations)
            {
                float d = anim.Duration;
                Assert.True(d > 0, $"{name}/{anim.Name} has no length");
                Assert.True(SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__{anim.Name}.png"), data, anim.Name, [0, d * 0.25f, d * 0.5f, d * 0.75f, d], 200, 257));
            }
        }
    }
}
