/// <summary>
/// The composer's reply suggestions as data: the conversation turns they are asked from (trimmed, a repeat of the
/// last turn dropped, the last eight kept), the suggestions shown, and the wait for a group send: while its
/// requests are out no suggestion is asked; the last one to finish asks. A test builds it alone.
/// </summary>
public sealed class ChatSuggestions
{
    public const int ContextTurns = 8;

    readonly List<ReplySuggestionMessage> context = new();

    public List<ReplySuggestionMessage> Context => context;

    /// <summary>The texts of the suggestions, by their slot.</summary>
    public readonly List<string> Values = new();

    /// <summary>A group send is out: suggestions wait for it (a failed one keeps them waiting until a later send finishes).</summary>
    public bool AwaitingSend;

    /// <summary>Requests of the group send still to finish before suggestions are asked.</summary>
    public int SendsToFinish;

    public void AddTurn(string? role, string? content)
    {
        if (string.IsNullOrWhiteSpace(content)) return;
        string r = string.IsNullOrWhiteSpace(role) ? "user" : role.Trim();
        string c = content.Trim();
        if (context.Count > 0 && context[^1].Role == r && string.Equals(context[^1].Content, c, StringComparison.Ordinal)) return;
        context.Add(new ReplySuggestionMessage { Role = r, Content = c });
        while (context.Count > ContextTurns) context.RemoveAt(0);
    }

    /// <summary>A group send of <paramref name="requests"/> requests went out.</summary>
    public void ExpectSend(int requests)
    {
        AwaitingSend = true;
        SendsToFinish = requests;
    }

    /// <summary>One of its requests finished; true when it was the last (suggestions may be asked now).</summary>
    public bool SendFinished()
    {
        if (!AwaitingSend || --SendsToFinish > 0) return false;
        AwaitingSend = false;
        return true;
    }

    /// <summary>The chat was left or cleared: no send is waited for.</summary>
    public void ForgetSend()
    {
        AwaitingSend = false;
        SendsToFinish = 0;
    }

    public void ClearContext() => context.Clear();
}
