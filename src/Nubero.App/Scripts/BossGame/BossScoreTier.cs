/// <summary>The boss's timing for a band of scores; a scoreMax of -1 leaves the last band open.</summary>
public readonly record struct BossScoreTier(string stageName, int scoreMin, int scoreMax, float minInterval, float maxInterval, float warningDuration, float bossStayDuration);
