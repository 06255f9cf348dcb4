/// <summary>
/// Pairs a diff with a level, both stored without range checks.
/// </summary>
public class GamerLeve
{
    public int diff;
    public int leve;

    public GamerLeve(int diff, int level)
    {
        this.diff = diff;
        leve = level;
    }
}
