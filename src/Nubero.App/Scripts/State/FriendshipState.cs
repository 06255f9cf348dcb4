/// <summary>
/// The owner of the signed-in user's relation to each other user ("friend", "request_sent", "pending", "none",
/// "self"; null while unknown). Every reply that says it lands here: a search result, a sent request, an accepted
/// request, a fresh friend list. Each change is one change of that user's <see cref="For"/> value, which the
/// add-friend page and every other view bind to. A change of account forgets every value.
/// </summary>
public static class FriendshipState
{
    public const string Friend = "friend";
    public const string RequestSent = "request_sent";
    public const string None = "none";

    static readonly KeyedState<long, string> values = new();

    public static Bindable<string?> For(long uid) => values.For(uid);

    /// <summary>A status as a reply spelled it; blank or a uid below 1 changes nothing.</summary>
    public static void Set(long uid, string? status)
    {
        if (uid < 1 || string.IsNullOrWhiteSpace(status)) return;
        For(uid).Value = status.Trim().ToLowerInvariant();
    }

    /// <summary>
    /// A whole friend list: everyone on it is a friend, and someone known as a friend who is missing from it is not
    /// one any more.
    /// </summary>
    public static void ApplyFriendList(IEnumerable<long> friendUids)
    {
        var listed = friendUids.Where(uid => uid >= 1).ToHashSet();
        foreach (var uid in listed) Set(uid, Friend);
        foreach (var (uid, status) in values.Known().ToArray())
            if (status == Friend && !listed.Contains(uid)) Set(uid, None);
    }
}
