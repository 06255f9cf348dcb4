using System.Collections;

namespace Nubero.Engine;

/// <summary>What one change of a <see cref="BindableList{T}"/> did.</summary>
public enum ListChangeKind
{
    /// <summary><see cref="ListChange{T}.Items"/> were inserted at <see cref="ListChange{T}.Index"/>.</summary>
    Insert,
    /// <summary><see cref="ListChange{T}.OldItems"/> were removed from <see cref="ListChange{T}.Index"/>.</summary>
    Remove,
    /// <summary>The item at <see cref="ListChange{T}.Index"/> became <see cref="ListChange{T}.Items"/>[0].</summary>
    Replace,
    /// <summary>The item at <see cref="ListChange{T}.From"/> moved to <see cref="ListChange{T}.Index"/>.</summary>
    Move,
    /// <summary>The whole list is <see cref="ListChange{T}.Items"/> now (a clear, a new content, or a view's first call).</summary>
    Reset,
}

/// <summary>
/// One change told to the views of a <see cref="BindableList{T}"/>: its kind, where it happened and the items it
/// brought or took. <see cref="From"/> is only set for a move (-1 otherwise).
/// </summary>
public readonly record struct ListChange<T>(ListChangeKind Kind, int Index, IReadOnlyList<T> Items, IReadOnlyList<T> OldItems, int From = -1)
{
    /// <summary>How many items the change concerns (the items it brought, else those it took).</summary>
    public int Count => Kind == ListChangeKind.Remove ? OldItems.Count : Items.Count;
}

/// <summary>
/// A list that several views show. Its one owner changes it; each view calls <see cref="Bind(Action{ListChange{T}}, bool)"/>
/// and is told each change once, with what changed (an insert, a removal, a replacement, a move, or a reset), on
/// the thread that made it. A view bound with <c>runNow</c> first hears a reset carrying the items now. Changes
/// that change nothing (an empty insert, a replacement with an equal item) are not told.
/// </summary>
public sealed class BindableList<T> : IReadOnlyList<T>
{
    static readonly T[] None = [];
    readonly List<T> items = [];
    readonly IEqualityComparer<T> comparer;
    readonly Subscribers<ListChange<T>> subscribers = new();

    public BindableList(IEnumerable<T>? initial = null, IEqualityComparer<T>? comparer = null)
    {
        if (initial != null) items.AddRange(initial);
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public int Count => items.Count;

    /// <summary>Views bound now.</summary>
    public int BoundCount => subscribers.Count;

    /// <summary>Reading gives the item; setting replaces it (told as one replacement, unless it is equal).</summary>
    public T this[int index]
    {
        get => items[index];
        set
        {
            var old = items[index];
            if (comparer.Equals(old, value)) return;
            items[index] = value;
            subscribers.Raise(new(ListChangeKind.Replace, index, [value], [old]));
        }
    }

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public int IndexOf(T item) => items.IndexOf(item);

    public void Add(T item) => Insert(items.Count, item);

    public void AddRange(IEnumerable<T> added) => InsertRange(items.Count, added);

    public void Insert(int index, T item) => InsertRange(index, [item]);

    public void InsertRange(int index, IEnumerable<T> added)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)index, (uint)items.Count, nameof(index));
        var brought = added.ToArray();
        if (brought.Length == 0) return;
        items.InsertRange(index, brought);
        subscribers.Raise(new(ListChangeKind.Insert, index, brought, None));
    }

    public void RemoveAt(int index) => RemoveRange(index, 1);

    /// <summary>Removes the first equal item; false when there is none.</summary>
    public bool Remove(T item)
    {
        int at = items.IndexOf(item);
        if (at < 0) return false;
        RemoveAt(at);
        return true;
    }

    public void RemoveRange(int index, int count)
    {
        if (count == 0) return;
        var taken = items.GetRange(index, count).ToArray();
        items.RemoveRange(index, count);
        subscribers.Raise(new(ListChangeKind.Remove, index, None, taken));
    }

    /// <summary>Moves the item at <paramref name="from"/> so it ends at <paramref name="to"/>.</summary>
    public void Move(int from, int to)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)from, (uint)items.Count, nameof(from));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)to, (uint)items.Count, nameof(to));
        if (from == to) return;
        var item = items[from];
        items.RemoveAt(from);
        items.Insert(to, item);
        subscribers.Raise(new(ListChangeKind.Move, to, [item], [item], from));
    }

    public void Clear()
    {
        if (items.Count == 0) return;
        var taken = items.ToArray();
        items.Clear();
        subscribers.Raise(new(ListChangeKind.Reset, 0, None, taken));
    }

    /// <summary>The list becomes <paramref name="content"/>, told as one reset (nothing when it is the same).</summary>
    public void ResetTo(IEnumerable<T> content)
    {
        var next = content.ToArray();
        if (next.Length == items.Count && next.Select((x, i) => comparer.Equals(x, items[i])).All(same => same)) return;
        var taken = items.ToArray();
        items.Clear();
        items.AddRange(next);
        subscribers.Raise(new(ListChangeKind.Reset, 0, next, taken));
    }

    /// <summary>
    /// Tells <paramref name="onChange"/> every change from now; with <paramref name="runNow"/> it first hears a
    /// reset with the items now. Disposing the result ends it.
    /// </summary>
    public IDisposable Bind(Action<ListChange<T>> onChange, bool runNow = true)
    {
        var subscription = subscribers.Add(onChange);
        if (runNow) onChange(new(ListChangeKind.Reset, 0, items.ToArray(), None));
        return subscription;
    }

    /// <summary>As <see cref="Bind(Action{ListChange{T}}, bool)"/>, ended when <paramref name="owner"/> is next disabled or destroyed.</summary>
    public IDisposable Bind(MonoBehaviour owner, Action<ListChange<T>> onChange, bool runNow = true)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.EndOnDisable(Bind(onChange, runNow));
    }
}
