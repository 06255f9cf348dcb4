/// <summary>Picks a card's quality background: the entry of the level, else the highest level below it.</summary>
public static class FleaMarketQualityBackgroundUtility
{
    public static Sprite? Resolve(IReadOnlyList<FleaMarketQualityBackgroundEntry>? entries, int level)
    {
        if (entries == null || entries.Count == 0) return null;
        if (level < 2) level = 1;
        FleaMarketQualityBackgroundEntry? best = null;
        foreach (var entry in entries)
        {
            if (entry.background == null) continue;
            if (entry.level == level) return entry.background;
            if (entry.level < level && (best == null || entry.level > best.Value.level)) best = entry;
        }
        return best?.background;
    }
}
