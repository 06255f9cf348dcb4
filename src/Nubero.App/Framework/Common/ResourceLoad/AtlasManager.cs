/// <summary>Sprites from atlas templates under "Atlases/", by "atlas/sprite".</summary>
public class AtlasManager : Manager<AtlasManager>
{
    public const string ATLAS_PATH = "Atlases/";
    readonly Dictionary<string, Atlas> m_atlasDict = new(StringComparer.Ordinal);

    /// <summary>The sprite named after the first "/" in the atlas named before it; without a "/" the sprite name is empty.</summary>
    public Sprite? GetSprite(string atlasAndSprite)
    {
        string text = atlasAndSprite ?? "";
        int slash = text.IndexOf('/');
        string atlasName = slash < 0 ? text : text[..slash], spriteName = slash < 0 ? "" : text[(slash + 1)..];
        var atlas = GetAtlas(atlasName);
        if (atlas == null)
        {
            Debug.Log("未找到图标" + atlasName + "/" + spriteName);
            return null;
        }
        return atlas.GetSpriteByName(spriteName);
    }

    public List<string> GetSpriteList(string atlasName)
    {
        var atlas = GetAtlas(atlasName);
        return atlas == null ? new List<string>() : atlas.sprites.Select(p => p.name).ToList();
    }

    Atlas? GetAtlas(string atlasName)
    {
        if (m_atlasDict.TryGetValue(atlasName, out var cached)) return cached;
        var atlas = (ResourceManager.LoadPrefabSync(ATLAS_PATH + atlasName) as GameObject)?.GetComponent<Atlas>();
        if (atlas == null) return null;
        atlas.Init();
        m_atlasDict[atlasName] = atlas;
        return atlas;
    }
}
