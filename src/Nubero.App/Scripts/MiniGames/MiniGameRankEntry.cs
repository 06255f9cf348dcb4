/// <summary>The keys of a leaderboard row that every board sends; each game's own row type derives from it.</summary>
[Serializable]
public abstract class MiniGameRankEntry
{
    public int user_id;
    public string? nickname;
    public int score;
}
