/// <summary>
/// Plain mutable record of a name and three numbers.
/// </summary>
public class RewardList
{
    public string name = "";
    public int diff;
    public int level;
    public int num;
}
