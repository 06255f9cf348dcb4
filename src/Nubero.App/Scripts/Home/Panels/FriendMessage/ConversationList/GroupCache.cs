using System.Collections;

/// <summary>
/// The conversation list's groups in display order, each found by id at once.
/// </summary>
public sealed class GroupCache : IReadOnlyList<GroupInfo>
{
    readonly List<GroupInfo> groups = new();
    readonly Dictionary<long, GroupInfo> byId = new();

    public int Count => groups.Count;

    public GroupInfo this[int index] => groups[index];

    public IEnumerator<GroupInfo> GetEnumerator() => groups.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The listed group with that id (the first, should one be listed twice), or null.</summary>
    public GroupInfo? Find(long id) => byId.GetValueOrDefault(id);

    /// <summary>The groups become <paramref name="listed"/>, in that order.</summary>
    public void ReplaceAll(IEnumerable<GroupInfo> listed)
    {
        groups.Clear();
        groups.AddRange(listed.Where(g => g != null));
        Changed();
    }

    public void Clear()
    {
        if (groups.Count == 0) return;
        groups.Clear();
        Changed();
    }

    /// <summary>Puts <paramref name="group"/> at the top.</summary>
    public void InsertFirst(GroupInfo group)
    {
        groups.Insert(0, group);
        Changed();
    }

    /// <summary>Removes every group with that id; whether there was one.</summary>
    public bool Remove(long id)
    {
        if (groups.RemoveAll(g => g.Id == id) == 0) return false;
        Changed();
        return true;
    }

    /// <summary>
    /// <paramref name="group"/> takes the place of the listed group with its id (the order stays); false when none
    /// is listed.
    /// </summary>
    public bool Replace(GroupInfo group)
    {
        if (!byId.TryGetValue(group.Id, out var old)) return false;
        groups[groups.IndexOf(old)] = group;
        byId[group.Id] = group;
        return true;
    }

    void Changed()
    {
        byId.Clear();
        foreach (var g in groups) byId.TryAdd(g.Id, g);
    }
}
