/// <summary>A named set of sprites on an atlas template.</summary>
public class Atlas : MonoBehaviour
{
    public List<SpritePair> sprites = new();
    readonly Dictionary<string, Sprite> m_spriteDict = new(StringComparer.Ordinal);

    public void Init()
    {
        m_spriteDict.Clear();
        // The first of a repeated name stays.
        foreach (var pair in sprites) m_spriteDict.TryAdd(pair.name, pair.sprite);
    }

    /// <summary>
    /// Searches only the dictionary, so Init must run first, and again after the list changes;
    /// AtlasManager runs it before caching an atlas.
    /// </summary>
    public Sprite? GetSpriteByName(string name)
    {
        if (m_spriteDict.TryGetValue(name, out var s)) return s;
        Debug.LogError("未找到图标" + name);
        return null;
    }
}
