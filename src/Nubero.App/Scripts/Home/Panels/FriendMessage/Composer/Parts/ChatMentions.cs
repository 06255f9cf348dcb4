/// <summary>
/// The composer's "@" mentions as data: the members picked (by member key, with the text put in for each), the ids
/// they add to the next message (characters as mentions, people as user ids) and the "@" word being typed, which a
/// pick replaces. Pure text work; the screen applies the text to its input. A test builds it alone.
/// </summary>
public sealed class ChatMentions
{
    readonly HashSet<string> keys = new();
    readonly Dictionary<string, string> texts = new();
    readonly HashSet<long> aiCharacterIds = new();
    readonly HashSet<long> userIds = new();

    /// <summary>The "@" word being typed (start and end in the text), -1 when none.</summary>
    public int PendingStart { get; private set; } = -1;
    public int PendingEnd { get; private set; } = -1;

    public IReadOnlyCollection<string> Keys => keys;
    public IReadOnlyDictionary<string, string> Texts => texts;
    public IReadOnlyCollection<long> AiCharacterIds => aiCharacterIds;
    public IReadOnlyCollection<long> UserIds => userIds;

    public bool IsPicked(string key) => keys.Contains(key);

    public void SetPending(int start, int end)
    {
        PendingStart = start;
        PendingEnd = end;
    }

    public void ClearPending() => SetPending(-1, -1);

    /// <summary>Picks a member under its key with its mention text; false when it already was.</summary>
    public bool Pick(string key, string mention, GroupMemberInfo member)
    {
        if (!keys.Add(key)) return false;
        texts[key] = mention;
        Track(member, true);
        return true;
    }

    /// <summary>Takes a pick back; the text it had put in (else <paramref name="fallback"/>), or null when it was not picked.</summary>
    public string? Unpick(string key, string fallback, GroupMemberInfo member)
    {
        if (!keys.Remove(key)) return null;
        string stored = texts.TryGetValue(key, out var t) ? t : fallback;
        texts.Remove(key);
        Track(member, false);
        return stored;
    }

    /// <summary>A character's id (type "ai", id above 0) or a person's (type "user", id from 1) goes in or out with the pick.</summary>
    public void TrackMentionMemberId(GroupMemberInfo member, bool picked) => Track(member, picked);

    void Track(GroupMemberInfo member, bool picked)
    {
        string type = member.MemberType ?? "";
        HashSet<long>? set = null;
        long id = 0;
        if (type.Equals("ai", StringComparison.OrdinalIgnoreCase) && member.CharacterId > 0) { set = aiCharacterIds; id = member.CharacterId; }
        else if (type.Equals("user", StringComparison.OrdinalIgnoreCase) && member.UserId >= 1) { set = userIds; id = member.UserId; }
        if (set == null) return;
        if (picked) set.Add(id);
        else set.Remove(id);
    }

    /// <summary>
    /// The text with a mention put in: in place of the "@" word being typed (which is then done), else at the caret;
    /// with the spaces it needs. The new text and the caret after the mention.
    /// </summary>
    public (string text, int caret) Insert(string text, int caret, string mention)
    {
        int index;
        if (PendingStart >= 0)
        {
            index = Math.Min(PendingStart, text.Length);
            int end = Math.Min(PendingEnd, text.Length);
            if (end > index) text = text.Remove(index, end - index);
            ClearPending();
        }
        else index = Math.Clamp(caret, 0, text.Length);
        string insertion = FriendGroupChatPanel.BuildMentionInsertion(text, index, mention);
        return (text.Insert(index, insertion), index + insertion.Length);
    }

    /// <summary>The picks go (the next message mentions no one).</summary>
    public void ClearPicks()
    {
        keys.Clear();
        texts.Clear();
        aiCharacterIds.Clear();
        userIds.Clear();
    }
}
