/// <summary>What a place's action says, from its type and state; the backend's own text wins when it gives one.</summary>
public static class SpotActionLabel
{
    public static string For(CheckinPoint p)
    {
        if (!string.IsNullOrWhiteSpace(p.ActionText)) return p.ActionText!;
        return (p.IsStory, p.Status) switch
        {
            (true, "locked") => "靠近解锁故事",
            (true, "completed") => "重温故事",
            (true, _) => "开启故事",
            (false, "done") => "已打卡",
            (false, "closed") => "暂未开放",
            _ => "拍照打卡",
        };
    }

    /// <summary>Cuts a title to at most <paramref name="max"/> characters with an ellipsis.</summary>
    public static string CutTitle(string? title, int max = 12)
    {
        title ??= "";
        return title.Length <= max ? title : title[..(max - 1)] + "…";
    }
}
