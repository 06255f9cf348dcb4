/// <summary>
/// The games the game page lists before the owned ones: our seven mini-games (negative ids, the scenes the game
/// chooser uses, our icons and banners, their descriptions and rules), and the texts of the two limited games.
/// </summary>
public static class CollectionGames
{
    public const string ShakeBoomDescName = "限时游戏：和 Tuvel 一起摇出彩色烟花！";
    public const string ShakeBoomRules = "握紧设备用力摇一摇，摇得越快烟花越大；\n30 秒内攒满能量条即可放出大烟花。";
    public const string ZzzTuvelDescName = "限时游戏：Tuvel 困啦，帮它安安静静睡个好觉。";
    public const string ZzzTuvelRules = "轻点赶走吵闹的小虫，别吵醒 Tuvel；\n守护到天亮就算胜利。";

    static readonly (uint sky, uint hill, uint sun)[] Palettes =
    [
        (0xCFE8FF, 0x8CC86A, 0xF08A18), (0xFFD6C2, 0xC7382F, 0xFFE3B0), (0xD8F0F7, 0x7EC8E3, 0xFFFFFF),
        (0xE8F5D6, 0x8CC86A, 0xFF9EB8), (0xFFF0D0, 0xF6D69C, 0xF08A18), (0xEDE3F7, 0xB9A3E0, 0xFFE3B0), (0xFFE2C8, 0xF08A18, 0xFFF6E8),
    ];

    static readonly string[] Rules =
    [
        "点一下屏幕，小鸟就往上飞一点；\n穿过柱子之间的空隙得一分。",
        "左右移动躲开 Boss 的攻击，\n看准时机点击发起反击。",
        "点击三个以上相连的同色泡泡消除它们，\n一次消得越多分数越高。",
        "按住吹气让泡泡变大，\n在破掉之前松手就能得分。",
        "顺着毛的方向轻轻滑动，\n把 Tuvel 的毛梳得顺顺的。",
        "拖动碎片拼回完整的图画，\n用时越短星星越多。",
        "用力摇动设备，\n在时间结束前摇出最高次数。",
    ];

    /// <summary>The default games, ids -1 to -7 in the chooser's order.</summary>
    public static List<GameData> DefaultGames()
    {
        var games = GameChooseTemplate.DefaultGames();
        for (int i = 0; i < games.Count; i++)
        {
            var g = games[i];
            var (sky, hill, sun) = Palettes[i % Palettes.Length];
            g.id = -(i + 1);
            g.icon = HomeArt.GameTile(i);
            g.bannerSprite = CollectionArt.Banner("game_" + i, sky, hill, sun);
            g.gameRules = Rules[i % Rules.Length];
        }
        return games;
    }

    public static Sprite ShakeBoomBanner() => CollectionArt.Banner("shake_boom", 0xFFE3B0, 0xF08A18, 0xC7382F);

    public static Sprite ZzzTuvelBanner() => CollectionArt.Banner("zzz_tuvel", 0x5B6BB5, 0x3E4C8F, 0xFFE3B0);
}
