/// <summary>Sprites from atlas templates under "Atlases/", by "atlas/sprite".</summary>
public class AtlasManager : Manager<AtlasManager>
{
    public const string ATLAS_PATH = "Atlases/";
    readonly Dictionary<string, Atlas> m_atlasDict = new(StringComparer.Ordinal);

    public Sprite? GetSprite(string atlasAndSprite)
    {
        int slash = (atlasAndSprite ?? "").IndexOf('/');
        if (slash < 0)
        {
            Debug.LogError("未找到图标" + atlasAndSprite);
            return null;
        }
        string atlasName = atlasAndSprite![..slash], spriteName = atlasAndSprite[(slash + 1)..];
        var atlas = GetAtlas(atlasName);
        if (atlas == null)
        {
            Debug.LogError("未找到图标" + atlasName + "/" + spriteName);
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
        if (m_atlasDict.TryGetValue(atlasName, out var cached) && cached != null) return cached;
        var atlas = (ResourceManager.LoadPrefabSync(ATLAS_PATH + atlasName) as GameObject)?.GetComponent<Atlas>();
        if (atlas == null) return null;
        atlas.Init();
        m_atlasDict[atlasName] = atlas;
        return atlas;
    }
}
