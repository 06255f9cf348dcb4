using System.Text.Json.Serialization;

/// <summary>The day's tasks, the points earned today and the chest tiers of the points bar.</summary>
public class DailyTasksResponse
{
    [JsonPropertyName("date")] public string? Date;
    [JsonPropertyName("points")] public int Points;
    [JsonPropertyName("tasks")] public List<TaskItem>? Tasks;
    [JsonPropertyName("chests")] public List<ChestTier>? Chests;
}
