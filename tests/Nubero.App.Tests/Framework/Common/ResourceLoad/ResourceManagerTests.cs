/*
 * Checks how ResourceManager maps bundle names to file names and how it creates scene objects from
 * registered resources. The allocation tests build a fresh AppWorld, register what they need, and
 * run frames until an asynchronous call has finished or logged.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Common.ResourceLoad;

public class ResourceManagerTests
{
    /// <summary>
    /// Slashes become dots, letters become lower case, and .ab is added unless present:
    /// Effects/Fire.AB gives effects.fire.ab. AssetBundles, the manifest's name, is exempt and
    /// keeps its capitals.
    /// </summary>
    [Theory]
    [InlineData("Effects/Fire.AB", "effects.fire.ab")]
    [InlineData("ui.main.ab", "ui.main.ab")]
    [InlineData("UI/Main", "ui.main.ab")]
    [InlineData("AssetBundles", "AssetBundles")]
    public void Bundle_names_become_file_names(string name, string file) => Assert.Equal(file, ResourceManager.GetRealAssetPath(name));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_objects_are_made_from_templates_only_and_only_a_missing_asset_is_logged(bool async)
    {
        using var world = new AppWorld();
        Resources.RegisterTemplate("Tests/AllocTip", () => new GameObject("AllocTip"));
        Resources.RegisterAsset("Tests/AllocText", () => new TextAsset("not a scene object"));
        GameObject? Alloc(string path)
        {
            if (!async) return ResourceManager.AllocObjectSync(path);
            GameObject? made = null;
            // Null is a valid result, so completion needs its own flag.
            bool done = false;
            ResourceManager.AllocObjectAsync(path, go => { made = go; done = true; });
            Assert.True(world.host.RunUntil(() => done));
            return made;
        }

        var made = Alloc("Tests/AllocTip");
        Assert.Equal(("AllocTip", false), (made!.name, made.isTemplate));
        Assert.Null(Alloc("Tests/AllocText"));
        // The text asset exists but is no scene object, so null comes back silently. This check
        // must precede the missing path, whose log line would spoil it.
        Assert.False(world.Logged("生成对象为空"));
        Assert.Null(Alloc("Tests/AllocMissing"));
        Assert.True(world.Logged("生成对象为空Tests/AllocMissing AllocMissing"));
    }

    [Fact]
    public void An_asynchronous_load_nobody_waits_for_still_makes_its_object_and_logs_a_missing_asset()
    {
        using var world = new AppWorld();
        Resources.RegisterTemplate("Tests/AllocUnwaited", () => new GameObject("AllocUnwaited"));
        // A null callback is allowed: the object is still created, and a missing asset still
        // logged.
        ResourceManager.AllocObjectAsync("Tests/AllocUnwaited", null);
        ResourceManager.AllocObjectAsync("Tests/AllocGone", null);
        Assert.True(world.host.RunUntil(() => world.Logged("生成对象为空Tests/AllocGone AllocGone")));
        Assert.True(world.host.RunUntil(() => GameObject.Find("AllocUnwaited") != null));
    }
}
