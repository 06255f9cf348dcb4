/// <summary>Named materials set on a scene object, looked up by name.</summary>
public class Materials : MonoBehaviour
{
    public MaterialPair[] materials = Array.Empty<MaterialPair>();
    readonly Dictionary<string, Material?> m_materialDict = new(StringComparer.Ordinal);

    /// <summary>Fills the look-up from <see cref="materials"/>; the first of a repeated name stays.</summary>
    public void Setup()
    {
        m_materialDict.Clear();
        foreach (var pair in materials) m_materialDict.TryAdd(pair.name, pair.material);
    }

    public Material? GetMaterial(string name) => m_materialDict.TryGetValue(name, out var m) ? m : null;
}
