/// <summary>A finished run: its score and how it was made up.</summary>
public readonly record struct BossGameResult(float totalScore, float baseScore, float speedBonus, float comboBonus, float dodgeBonus, int dodgeCount, int maxBarsPerInterval);
