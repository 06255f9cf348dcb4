/*
 * Carries one task from the JSON reply to the row and panel, which choose label, colour and click
 * action from the two flags derived from Status.
 */
using System.Text.Json.Serialization;

/// <summary>One daily or newbie task with its progress, its rewards and the screen that completes it.</summary>
public class TaskItem
{
    public const string StatusInProgress = "in_progress";
    public const string StatusCompleted = "completed";
    public const string StatusClaimed = "claimed";

    [JsonPropertyName("task_code")] public string? TaskCode;
    [JsonPropertyName("title")] public string? Title;
    [JsonPropertyName("description")] public string? Description;
    [JsonPropertyName("progress")] public int Progress;
    [JsonPropertyName("target")] public int Target;
    [JsonPropertyName("points")] public int Points;
    [JsonPropertyName("status")] public string? Status;
    /// <summary>
    /// TaskJumpRouter trims this and ignores case; a blank target opens nothing and raises a tip.
    /// </summary>
    [JsonPropertyName("jump_target")] public string? JumpTarget;
    [JsonPropertyName("rewards")] public List<Reward>? Rewards;

    /// <summary>
    /// The match is exact, so a null or unknown status makes both flags false and the row offers
    /// "去完成".
    /// </summary>
    [JsonIgnore] public bool CanClaim => Status == StatusCompleted;
    [JsonIgnore] public bool IsClaimed => Status == StatusClaimed;
}
