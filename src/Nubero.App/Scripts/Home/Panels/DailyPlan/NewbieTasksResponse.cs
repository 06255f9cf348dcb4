using System.Text.Json.Serialization;

/// <summary>The newbie period: its day, its end, its tasks and stage rewards; inactive once it is over.</summary>
public class NewbieTasksResponse
{
    [JsonPropertyName("active")] public bool Active;
    [JsonPropertyName("day_index")] public int DayIndex;
    [JsonPropertyName("total_days")] public int TotalDays;
    [JsonPropertyName("ends_at")] public string? EndsAt;
    [JsonPropertyName("completed_tasks")] public int CompletedTasks;
    [JsonPropertyName("tasks")] public List<TaskItem>? Tasks;
    [JsonPropertyName("stages")] public List<NewbieStage>? Stages;
}
