/*
 * Looks up sprites by keys of the form atlas/name and checks what a miss logs. The constructor
 * registers a two-name atlas under Atlases/Icons, the path that the first part of a key leads to,
 * and GetSprite and GetSpriteList then resolve against it.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Framework.Common.ResourceLoad;

public class AtlasManagerTests : IDisposable
{
    readonly AppWorld world = new();
    readonly Sprite star = Sprite.Create(new Texture2D(2, 2));

    public AtlasManagerTests()
    {
        var atlas = new GameObject("Icons").AddComponent<Atlas>();
        atlas.sprites = new() { new SpritePair { name = "star", sprite = star }, new SpritePair { name = "moon", sprite = star } };
        Resources.RegisterAsset("Atlases/Icons", () => atlas.gameObject);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A missing atlas logs at Log level with the whole key, a missing name in a known atlas at
    /// Error with the name alone. A key without a slash has an empty name, hence the bare message
    /// for Icons and the trailing slash for Clouds.
    /// </summary>
    [Theory]
    [InlineData("Icons/star", true, null, null)]
    [InlineData("Icons/sun", false, "未找到图标sun", LogType.Error)]
    [InlineData("Clouds/star", false, "未找到图标Clouds/star", LogType.Log)]
    [InlineData("Icons", false, "未找到图标", LogType.Error)]
    [InlineData("Clouds", false, "未找到图标Clouds/", LogType.Log)]
    public void A_sprite_comes_from_its_atlas_or_one_line_says_what_was_not_found(string key, bool found, string? line, LogType? level)
    {
        var sprite = AtlasManager.Instance.GetSprite(key);
        Assert.Equal(found, ReferenceEquals(sprite, star));
        var said = world.logs.Where(l => l.message.StartsWith("未找到图标", StringComparison.Ordinal)).ToList();
        if (line == null) Assert.Empty(said);
        else Assert.Equal((line, level!.Value), Assert.Single(said));
        Assert.Equal(new[] { "star", "moon" }, AtlasManager.Instance.GetSpriteList("Icons"));
        Assert.Empty(AtlasManager.Instance.GetSpriteList("Clouds"));
    }
}
