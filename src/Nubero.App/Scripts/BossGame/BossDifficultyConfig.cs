/// <summary>One visit's timing: the interval range, the warning and the stay.</summary>
public readonly record struct BossDifficultyConfig(string levelName, float minInterval, float maxInterval, float warningDuration, float bossStayDuration);
