namespace Nubero.LocalBackend;

/// <summary>
/// What every user's warehouse holds in the stand-in: owned badges (with their icons and our badge clips) and
/// badges still being collected, owned mini-games (an ordinary one and the two limited ones) and skins. Ids are
/// warehouse record ids; a pending badge's prop id deliberately equals an owned badge's record id, as real
/// catalogues allow.
/// </summary>
public static class WarehouseCatalog
{
    public const string VideosPath = "/api/warehouse/videos/";

    public sealed record Owned(int Id, long PropId, string Type, string Code, string Name, string Icon, string Asset, string Video,
        int Quantity, string Source, string ObtainedAt, string? Rules);

    public sealed record Pending(int CollectionId, int PropId, string Code, string Name, string Icon, string Video, int Collected, int Required);

    public static readonly IReadOnlyList<Owned> Items =
    [
        new(101, 9001, "BADGE", "Ublomar1", "初来乍到", "badge_ublomar.gif", "badge_ublomar.gif", "badge_marra.mp4", 1, "新手礼包", "2026-12-01 09:30:00", null),
        new(102, 9002, "BADGE", "yixiangruci", "一向如此", "badge_free.gif", "badge_free.gif", "badge_tuvel.mp4", 1, "Tuvel 的礼物", "2026-12-08 20:12:00", null),
        new(103, 9003, "BADGE", "gift_master", "礼物达人", "badge_gift.gif", "badge_gift.gif", "badge_gift.mp4", 1, "送礼成就", "2026-12-15 18:40:00", null),
        new(104, 9004, "BADGE", "chatterbox", "话匣子", "badge_chat.gif", "badge_chat.gif", "", 2, "聊天成就", "2026-12-20 11:05:00", null),
        new(201, 8001, "MINIGAME", "BubbleCatch", "接泡泡", "game_bubble.gif", "banner_bubble.gif", "", 1, "游戏中心", "2026-12-02 10:00:00",
            "左右移动小篮子，接住落下的泡泡；\n漏接三个泡泡游戏结束。"),
        new(202, 8002, "MINIGAME", "ShakeBoom", "摇摇乐", "game_shake.gif", "", "", 1, "限时活动", "2026-12-10 19:00:00", null),
        new(203, 8003, "MINIGAME", "ZzzTuvel", "Tuvel 睡觉大作战", "game_zzz.gif", "", "", 1, "限时活动", "2026-12-18 22:30:00", null),
        new(301, 7001, "SKIN", "default", "Tuvel 原装", "skin_tuvel.gif", "skin_tuvel.gif", "", 1, "初始", "2026-12-01 09:30:00", null),
        new(302, 7002, "SKIN", "scarf", "Tuvel 暖暖围巾", "skin_scarf.gif", "skin_scarf.gif", "", 1, "商店", "2026-12-12 16:20:00", null),
        new(303, 7003, "SKIN", "marra_default", "Marra 原装", "skin_marra.gif", "skin_marra.gif", "", 1, "初始", "2026-12-01 09:30:00", null),
    ];

    public static readonly IReadOnlyList<Pending> PendingBadges =
    [
        new(1, 101, "good_night", "晚安使者", "badge_night.gif", "badge_tuvel.mp4", 3, 5),
        new(2, 9006, "city_walker", "城市探险家", "badge_city.gif", "", 1, 4),
        new(3, 9007, "shake_champion", "摇摇冠军", "badge_shake.gif", "", 0, 3),
    ];

    /// <summary>The folder of our badge clips: the program's own assets, else the repository's.</summary>
    public static string? VideoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Video", "Badges");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
