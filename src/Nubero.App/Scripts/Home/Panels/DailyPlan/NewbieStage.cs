using System.Text.Json.Serialization;

/// <summary>A stage reward of the newbie period, claimable once its number of tasks is done.</summary>
public class NewbieStage
{
    [JsonPropertyName("stage")] public int Stage;
    [JsonPropertyName("required_tasks")] public int RequiredTasks;
    [JsonPropertyName("claimed")] public bool Claimed;
    [JsonPropertyName("rewards")] public List<Reward>? Rewards;
}
