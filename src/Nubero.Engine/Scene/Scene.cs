/*
 * Wraps a SceneData reference, so each copy of a handle sees the live state, two handles are equal
 * only for the same load rather than the same name, and a default handle answers with fallback
 * values instead of throwing.
 */
namespace Nubero.Engine;

/// <summary>A handle to a loaded (or once loaded) scene.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    readonly SceneData? data;

    internal Scene(SceneData? data) => this.data = data;

    internal SceneData? Data => data;

    public string name => data?.name ?? "";
    public int buildIndex => data?.buildIndex ?? -1;
    public bool isLoaded => data?.isLoaded ?? false;
    /// <summary>
    /// Stays true after an unload, which clears isLoaded but leaves the data in place.
    /// </summary>
    public bool IsValid() => data != null;
    public int rootCount => data?.roots.Count ?? 0;
    public int handle => data?.handle ?? 0;

    public GameObject[] GetRootGameObjects() => data == null ? Array.Empty<GameObject>() : data.roots.Where(g => !g.destroyed).ToArray();

    public bool Equals(Scene other) => ReferenceEquals(data, other.data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => data?.handle ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => name;
}
