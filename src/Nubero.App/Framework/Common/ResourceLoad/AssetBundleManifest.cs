using System.Text.Json;

/// <summary>
/// Which bundles exist and which bundles each one needs, read from the manifest bundle's
/// "AssetBundleManifest.json": {"bundles": {"ui.main.ab": ["common.ab"], "common.ab": []}}.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    readonly Dictionary<string, string[]> direct = new(StringComparer.Ordinal);

    public AssetBundleManifest(IReadOnlyDictionary<string, string[]> bundles)
    {
        name = AssetBundle.ManifestAssetName;
        foreach (var (bundle, deps) in bundles)
            direct[bundle] = deps.Where(d => !string.IsNullOrWhiteSpace(d) && d != bundle).Distinct().ToArray();
    }

    /// <summary>The manifest in the text; throws <see cref="JsonException"/> when it is not one.</summary>
    public static AssetBundleManifest Parse(string json)
    {
        var record = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string[]>>>(json)
                     ?? throw new JsonException("清单为空");
        if (!record.TryGetValue("bundles", out var bundles) || bundles == null) throw new JsonException("清单缺少 bundles");
        return new AssetBundleManifest(bundles);
    }

    public string[] GetAllAssetBundles() => direct.Keys.ToArray();

    public string[] GetDirectDependencies(string bundle) => direct.TryGetValue(bundle, out var d) ? d.ToArray() : Array.Empty<string>();

    /// <summary>Every bundle the bundle needs, directly or through others, nearest first; a cycle ends where it closes.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var queue = new Queue<string>(GetDirectDependencies(bundle));
        while (queue.Count > 0)
        {
            string next = queue.Dequeue();
            if (!seen.Add(next)) continue;
            result.Add(next);
            foreach (var d in GetDirectDependencies(next)) queue.Enqueue(d);
        }
        return result.ToArray();
    }
}
