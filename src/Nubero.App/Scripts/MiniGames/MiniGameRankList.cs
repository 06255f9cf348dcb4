/// <summary>
/// Fills a result screen's rank list from a reply's rows: either old rows removed and one new row per entry
/// with its place (and the crown for first), or rows kept in a pool, all hidden first, then one shown per entry.
/// </summary>
public static class MiniGameRankList
{
    /// <summary>Removes every row under the container and makes one per entry; false when a part is missing.</summary>
    public static bool Replace(Transform? container, RankItem? template, IReadOnlyList<MiniGameRankEntry>? rows)
    {
        if (container != null)
            for (int i = container.childCount - 1; i >= 0; i--)
                EngineObject.DestroyImmediate(container.GetChild(i).gameObject);
        if (container == null || template == null || rows == null) return false;
        for (int i = 0; i < rows.Count; i++) Row(container, template, rows[i], i + 1);
        return true;
    }

    /// <summary>One new row under the container for the entry at its place (1 for first).</summary>
    public static RankItem Row(Transform container, RankItem template, MiniGameRankEntry entry, int place)
    {
        var item = EngineObject.Instantiate(template, container);
        item.gameObject.SetActive(true);
        item.SetData(LeaderboardDisplayHelper.ResolveNickname(entry.nickname, entry.user_id), entry.score);
        item.SetRanking(place);
        return item;
    }

    /// <summary>
    /// Reuses pooled rows (growing the pool from the template), hides those beyond the list. A score divisor
    /// above 1 shows the list score as a decimal (the boss board keeps tenths).
    /// </summary>
    public static void Pooled(Transform? container, RankItem? template, List<RankItem> pool, IReadOnlyList<MiniGameRankEntry>? rows, float scoreDivisor = 1f)
    {
        foreach (var row in pool) if (row != null) row.gameObject.SetActive(false);
        if (template == null || rows == null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            if (i >= pool.Count) pool.Add(EngineObject.Instantiate(template, container));
            var item = pool[i];
            item.gameObject.SetActive(true);
            string name = LeaderboardDisplayHelper.ResolveNickname(rows[i].nickname, rows[i].user_id);
            if (scoreDivisor > 1f) item.SetData(name, rows[i].score / scoreDivisor);
            else item.SetData(name, rows[i].score);
        }
    }
}
