namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in's gift store and affinity levels: two series priced in happy coins, diamonds and star cores,
/// every gift for both mascots (a gift the user bought can always be given); the level thresholds and names that sending gifts climbs through.
/// </summary>
public static class GiftCatalog
{
    public sealed record Gift(long PropId, string Code, string Name, string Description, string Icon, string Currency, int Price,
        int Level, int Points, long[] Characters);

    public sealed record Series(long Id, string Code, string Name, string Description, Gift[] Gifts);

    public static readonly IReadOnlyList<Series> All =
    [
        new(1, "DAILY", "心意小礼", "每天都能送出的小心意",
        [
            new(101, "GIFT_FLOWERS", "小花束", "带着清晨露水的小花束", "gift_flowers.gif", "HAPPY_COIN", 10, 1, 30, [1, 2]),
            new(102, "GIFT_COOKIE", "蜂蜜饼干", "Tuvel 最爱的甜饼干", "gift_cookie.gif", "HAPPY_COIN", 20, 2, 60, [1, 2]),
            new(103, "GIFT_CANDY", "星星糖", "一颗就能甜一整天", "gift_candy.gif", "DIAMOND", 2, 3, 120, [1, 2]),
        ]),
        new(2, "TREASURE", "珍藏礼盒", "值得珍藏的礼物",
        [
            new(201, "GIFT_SCARF", "毛线围巾", "Marra 亲手挑的颜色", "gift_scarf.gif", "DIAMOND", 5, 4, 300, [1, 2]),
            new(202, "GIFT_MUSICBOX", "月光音乐盒", "转一转就会唱歌", "gift_musicbox.gif", "STAR_CORE", 1, 5, 500, [1, 2]),
            new(203, "GIFT_BUBBLES", "泡泡水", "吹出一整片彩虹", "gift_bubbles.gif", "HAPPY_COIN", 15, 2, 40, [1, 2]),
        ]),
    ];

    public static Gift? Find(long propId) => All.SelectMany(s => s.Gifts).FirstOrDefault(g => g.PropId == propId);

    /// <summary>Points needed for each level, level 1 first; past the last one the level is the highest.</summary>
    public static readonly int[] Thresholds = [0, 100, 300, 600, 1000, 1500];

    public static readonly string[] LevelNames = ["初识", "熟悉", "朋友", "好友", "挚友", "知己"];

    /// <summary>Points each character starts with: the first mascot knows the user a little longer.</summary>
    public static int StartingPoints(long characterId) => characterId switch { 1 => 320, 2 => 120, _ => 0 };

    public static int LevelOf(long points)
    {
        int level = 1;
        for (int i = 1; i < Thresholds.Length; i++)
            if (points >= Thresholds[i]) level = i + 1;
        return level;
    }

    public static string LevelName(int level) => LevelNames[Math.Clamp(level, 1, LevelNames.Length) - 1];

    /// <summary>The threshold of the next level, or 0 at the highest.</summary>
    public static int NextThreshold(int level) => level < Thresholds.Length ? Thresholds[level] : 0;

    /// <summary>What a level unlocks, by its stable key.</summary>
    public static (string key, string name)[] Unlocks(int level) => level switch
    {
        2 => [("daily_greeting", "早安问候")],
        3 => [("voice_call", "语音通话"), ("", "专属称呼")],
        4 => [("ai_diary", "AI日记")],
        5 => [("memorial_book", "纪念册")],
        6 => [("secret_story", "秘密故事")],
        _ => [],
    };

    public static string FeedbackText(long characterId, string giftName, int quantity) => characterId == 2
        ? $"{giftName}……谢谢喵，我会好好珍惜的。"
        : quantity > 1 ? $"哇，{quantity} 份{giftName}！本兔要开心得蹦起来啦～" : $"哇，是{giftName}！本兔谢谢你～";
}
