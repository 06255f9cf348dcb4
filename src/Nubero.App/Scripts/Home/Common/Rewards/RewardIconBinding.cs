/// <summary>A built-in icon for one reward code.</summary>
[Serializable]
public class RewardIconBinding
{
    public string rewardCode = "";
    public Sprite? icon;

    public Sprite? Icon => icon;

    public bool Matches(string? code) => string.Equals(code, rewardCode, StringComparison.OrdinalIgnoreCase);
}
