/// <summary>One queued reward announcement; <see cref="OnClosed"/> runs when it has ended.</summary>
public class RewardPopupRequest
{
    public RewardPopupRequest(IEnumerable<RewardDisplayData>? rewards = null, Action? onClosed = null)
    {
        Rewards = (rewards ?? Enumerable.Empty<RewardDisplayData>()).ToList();
        OnClosed = onClosed;
    }

    /// <summary>Not shown by the popup; callers may set their own.</summary>
    public string Title { get; set; } = "获得奖励";

    public IReadOnlyList<RewardDisplayData> Rewards { get; }

    public Action? OnClosed { get; set; }
}
