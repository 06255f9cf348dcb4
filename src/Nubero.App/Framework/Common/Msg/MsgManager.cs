/*
 * Delivers named notifications synchronously, on the caller's thread. Observers are kept in one
 * list per name, and the convenience overloads fill a pooled MsgData and hand it to the main
 * SendMessage, which calls each handler in turn and then releases the record. Adding and removing
 * both go through Writable, which checks the set of lists being dispatched to decide whether to
 * edit or replace. Init empties the table, so observers have to register after it has run. Nothing
 * here locks, so calls belong on one thread.
 */
using System.Collections;

/// <summary>
/// The message bus: named notifications to ordered observer lists. Changing a list while it is being dispatched
/// changes a copy, so the dispatch in progress runs over the list as it was.
/// </summary>
public class MsgManager : Manager<MsgManager>
{
    /// <summary>
    /// Ordinal keys make message names case-sensitive.
    /// </summary>
    readonly Dictionary<string, List<MsgHandler>> m_table = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the list instances now being dispatched, matched by identity, so a copy with the same
    /// handlers does not count.
    /// </summary>
    readonly HashSet<List<MsgHandler>> m_invoking = new(ReferenceEqualityComparer.Instance);

    public void AddObserver(string msgType, MsgHandler handler)
    {
        if (!m_table.TryGetValue(msgType, out var list))
        {
            m_table[msgType] = new List<MsgHandler> { handler };
            return;
        }
        // A handler is registered once per name; adding an equal one again changes nothing.
        if (list.Contains(handler)) return;
        Writable(msgType, list).Add(handler);
    }

    public void RemoveObserver(string msgType, MsgHandler handler)
    {
        if (!m_table.TryGetValue(msgType, out var list)) return;
        int i = list.IndexOf(handler);
        if (i < 0) return;
        list = Writable(msgType, list);
        // Filling the gap with the last handler avoids shifting but changes the call order:
        // removing A from A, B, C leaves C, B. The index found earlier still fits, because a copy
        // keeps the order.
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    public void SendMessage(string msgType, MsgData? msg)
    {
        if (string.IsNullOrEmpty(msgType))
        {
            Debug.LogError("A notification name is required");
            return;
        }
        if (!m_table.TryGetValue(msgType, out var list)) return;
        // Marked before the loop, because editing a List during foreach throws. A handler added
        // meanwhile is first called on the next send, and one removed meanwhile still gets this
        // message.
        m_invoking.Add(list);
        foreach (var handler in list) handler(msg!);
        m_invoking.Remove(list);
        // Comes last because it clears fields the handlers read; the sender must not use the
        // record afterwards.
        msg?.Release();
    }

    public override IEnumerator Init(MonoBehaviour owner)
    {
        // Runs when the coroutine is first stepped, not when Init is called.
        m_table.Clear();
        yield return null;
    }

    List<MsgHandler> Writable(string msgType, List<MsgHandler> list)
    {
        if (!m_invoking.Contains(list)) return list;
        var copy = new List<MsgHandler>(list);
        // The table now points to the copy, which is not marked, so further changes in the same
        // dispatch edit it directly.
        m_table[msgType] = copy;
        return copy;
    }

    public void SendMessage(string msgType) => SendMessage(msgType, MsgData.Obtain());

    public void SendMessage(string msgType, bool boolArg, int arg1)
    {
        var m = MsgData.Obtain(); m.boolArg = boolArg; m.arg1 = arg1; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, int arg1, eInfoType type)
    {
        var m = MsgData.Obtain(); m.arg1 = arg1; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, int arg1, object? data, eInfoType type)
    {
        var m = MsgData.Obtain(); m.arg1 = arg1; m.data = data; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, int arg1, int arg2, eInfoType type)
    {
        var m = MsgData.Obtain(); m.arg1 = arg1; m.arg2 = arg2; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, int arg1, int arg2, string? msg1, eInfoType type)
    {
        var m = MsgData.Obtain(); m.arg1 = arg1; m.arg2 = arg2; m.msg1 = msg1; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, int arg1, int arg2, int arg3, eInfoType type)
    {
        var m = MsgData.Obtain(); m.arg1 = arg1; m.arg2 = arg2; m.arg3 = arg3; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, bool boolArg, float x, float y, float z, eInfoType type)
    {
        var m = MsgData.Obtain(); m.boolArg = boolArg; m.vec3 = new Vector3(x, y, z); m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, bool boolArg, eInfoType type)
    {
        var m = MsgData.Obtain(); m.boolArg = boolArg; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, string? msg1, eInfoType type)
    {
        var m = MsgData.Obtain(); m.msg1 = msg1; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, string? msg1, object? data, eInfoType type)
    {
        var m = MsgData.Obtain(); m.msg1 = msg1; m.data = data; m.type = type; SendMessage(msgType, m);
    }

    /// <summary>
    /// A string argument, or a bare null, binds to the msg1 overload instead; cast it to object to
    /// send it as data.
    /// </summary>
    public void SendMessage(string msgType, object? data, eInfoType type)
    {
        var m = MsgData.Obtain(); m.data = data; m.type = type; SendMessage(msgType, m);
    }

    /// <summary>
    /// An int argument picks the arg1 overload: 2 lands in arg1, 2f in float1.
    /// </summary>
    public void SendMessage(string msgType, float float1, eInfoType type)
    {
        var m = MsgData.Obtain(); m.float1 = float1; m.type = type; SendMessage(msgType, m);
    }

    public void SendMessage(string msgType, int arg1, float float1, eInfoType type)
    {
        var m = MsgData.Obtain(); m.arg1 = arg1; m.float1 = float1; m.type = type; SendMessage(msgType, m);
    }
}
