/// <summary>A quality level and its card background.</summary>
public struct FleaMarketQualityBackgroundEntry
{
    public int level;
    public Sprite? background;

    public FleaMarketQualityBackgroundEntry(int level, Sprite? background)
    {
        this.level = level;
        this.background = background;
    }
}
