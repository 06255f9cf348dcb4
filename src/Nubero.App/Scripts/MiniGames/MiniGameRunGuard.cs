/// <summary>
/// Lets a score reply reach only the run that sent it: a reply after its screen was destroyed, or after a
/// restart began a new run, is dropped.
/// </summary>
public sealed class MiniGameRunGuard
{
    int run;

    /// <summary>Starts a new run; replies of earlier runs are dropped from now on.</summary>
    public int NewRun() => ++run;

    public int Current => run;

    public Action<T> Wrap<T>(EngineObject? owner, Action<T> handler)
    {
        int sent = run;
        return value => { if (Live(owner, sent)) handler(value); else Debug.Log("[MiniGame] 丢弃过期的成绩回复"); };
    }

    public Action<int, string> Wrap(EngineObject? owner, Action<int, string> handler)
    {
        int sent = run;
        return (code, message) => { if (Live(owner, sent)) handler(code, message); else Debug.Log("[MiniGame] 丢弃过期的成绩回复"); };
    }

    bool Live(EngineObject? owner, int sent) => owner != null && sent == run;
}
