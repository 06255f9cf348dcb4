using System.Text.Json;

/// <summary>The score request of every game; the flappy board reads the count under pass_count.</summary>
[Serializable]
public class MiniGameSubmitRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int score;
}

[Serializable]
public class FlappySubmitScoreRequest
{
    public long start_timestamp;
    public long end_timestamp;
    public int pass_count;
}

/// <summary>One leaderboard row; duration (ms) is sent by the timed games only.</summary>
[Serializable]
public class MiniGameRankEntry
{
    public int user_id;
    public string nickname = "";
    public int score;
    public long duration;

    public float DurationInSeconds => duration / 1000f;
}

/// <summary>The player's own standing in a reply.</summary>
[Serializable]
public class MiniGameRightData
{
    public int this_run_score;
    public int best_score;
    public bool is_best;
    public long this_run_duration;
    public long best_duration;

    public float ThisRunTime => this_run_duration / 1000f;
    public float BestTime => best_duration / 1000f;
}

/// <summary>The reply's data: rows in rank order, the player's own result.</summary>
[Serializable]
public class MiniGameSubmitData
{
    public List<MiniGameRankEntry> left = new();
    public string mode = "";
    /// <summary>Text on most boards, a number on some; never shown.</summary>
    public JsonElement rank;
    public MiniGameRightData? right;
    public string scope = "";

    public string RankText => rank.ValueKind switch
    {
        JsonValueKind.String => rank.GetString() ?? "",
        JsonValueKind.Number => rank.GetRawText(),
        _ => "",
    };
}

[Serializable]
public class MiniGameApiResponse
{
    public int code;
    public string? message;
    public MiniGameSubmitData? data;
    public string requestId = "";
    public long timestamp;
}
