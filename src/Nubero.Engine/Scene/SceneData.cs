/*
 * Keeps the ordered root list that SceneManager and Transform edit and Scene handles read, under a
 * handle number that counts up from 1 for each instance.
 */
namespace Nubero.Engine;

/// <summary>The live state of one loaded scene: its root objects in order.</summary>
internal sealed class SceneData
{
    static int nextHandle;

    public readonly int handle = Interlocked.Increment(ref nextHandle);
    public readonly string name;
    public readonly int buildIndex;
    public readonly List<GameObject> roots = new();
    public bool isLoaded = true;

    public SceneData(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    public void RemoveRoot(GameObject go) => roots.Remove(go);

    public int RootIndexOf(GameObject go) => roots.IndexOf(go);

    public void MoveRoot(GameObject go, int index)
    {
        int cur = roots.IndexOf(go);
        if (cur < 0) return;
        roots.RemoveAt(cur);
        // Clamped against the count after removal: moving A in [A, B, C] to int.MaxValue inserts
        // at 2 and gives [B, C, A].
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }
}
