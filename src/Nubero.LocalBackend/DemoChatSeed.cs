using System.Globalization;

namespace Nubero.LocalBackend;

/// <summary>
/// The demo conversations' past: several hundred messages over several days, from the people and both
/// mascots, with quotes, stickers, photos and multi-photo messages, in time order ending a little before now.
/// Deterministic, so tests and runs see the same history. Media paths are relative; routes make them absolute.
/// </summary>
public static class DemoChatSeed
{
    /// <summary>One past message of a group or direct chat; <see cref="ReplyTo"/> is an index into the list, or -1.</summary>
    public sealed record Entry(string SenderType, long SenderUserId, long CharacterId, string SenderName, string Content, string Type,
        IReadOnlyList<string> Images, int ReplyTo, string CreatedAt);

    public sealed record Speaker(string Type, long UserId, long CharacterId, string Name);

    static readonly string[] Lines =
    [
        "早上好呀", "今天天气真好", "周末去哪里玩？", "我想去公园野餐", "好主意！", "要带什么吃的？", "我来带水果", "我带三明治",
        "几点集合？", "十点在门口见", "收到～", "哈哈哈", "路上小心", "刚下班，好累", "晚饭吃什么？", "想吃火锅",
        "明天见", "晚安", "这张照片拍得真好", "下次一起去", "我迟到五分钟", "没关系，等你", "买到票了！", "太棒了",
        "今天学会了一道新菜", "分享一下做法吧", "先放葱姜，再放肉", "记下来了", "你们看这朵云像不像猫", "真的好像",
    ];

    /// <summary>Each mascot's own lines, in its own voice (see <see cref="CharacterVoice"/>): Tuvel the rabbit, Marra the cat.</summary>
    static readonly Dictionary<long, string[]> MascotLines = new()
    {
        [1] = ["本兔觉得这个主意超棒！", "要记得带防晒哦", "本兔也想一起蹦过去！", "今天也要开心呀", "听起来好好玩", "出发前记得看天气预报"],
        [2] = ["Marra觉得这个主意超棒喵！", "要记得带防晒哦～", "我也想一起去晒太阳喵！", "今天也要开开心心呀", "听起来好好玩喵", "出发前记得看天气预报"],
    };

    static string[] LinesOf(long characterId) => MascotLines.TryGetValue(characterId, out var lines) ? lines : MascotLines[1];

    /// <summary>About <paramref name="count"/> messages spread over <paramref name="days"/> days, ending 20 minutes before <paramref name="now"/>.</summary>
    public static List<Entry> Conversation(IReadOnlyList<Speaker> speakers, int count, int days, DateTimeOffset now, int seed)
    {
        var rng = new Random(seed);
        var list = new List<Entry>(count);
        var start = now - TimeSpan.FromDays(days);
        double span = (now - TimeSpan.FromMinutes(20) - start).TotalSeconds;
        var times = Enumerable.Range(0, count).Select(_ => rng.NextDouble()).OrderBy(t => t).ToList();
        var last = start;
        for (int i = 0; i < count; i++)
        {
            var at = start + TimeSpan.FromSeconds(times[i] * span);
            // Runs of chat: most neighbours are a minute apart, some an hour or a day.
            if (i > 0 && rng.Next(3) > 0) at = last + TimeSpan.FromSeconds(20 + rng.Next(100));
            if (at < last) at = last + TimeSpan.FromSeconds(5);
            if (at > now - TimeSpan.FromMinutes(1)) at = now - TimeSpan.FromMinutes(1);
            last = at;
            string time = at.ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            var s = speakers[rng.Next(speakers.Count)];
            bool mascot = s.Type == "ai";
            int roll = rng.Next(100);
            string content, type = "text";
            IReadOnlyList<string> images = [];
            int reply = -1;
            if (roll < 10)
            {
                var sticker = StickerCatalog.All[rng.Next(StickerCatalog.All.Count)];
                type = "sticker";
                content = "";
                images = [StickerCatalog.RelPath(sticker)];
            }
            else if (roll < 17 && !mascot)
            {
                type = "image";
                content = "";
                images = [PhotoCatalog.RelPath(PhotoCatalog.All[rng.Next(PhotoCatalog.All.Count)])];
            }
            else if (roll < 20 && !mascot)
            {
                type = "image";
                content = "分享几张照片";
                images = PhotoCatalog.All.Take(2 + rng.Next(PhotoCatalog.All.Count - 1)).Select(PhotoCatalog.RelPath).ToList();
            }
            else
            {
                content = mascot ? LinesOf(s.CharacterId)[rng.Next(LinesOf(s.CharacterId).Length)] : Lines[rng.Next(Lines.Length)];
                if (roll < 30 && list.Count > 0) reply = list.Count - 1 - rng.Next(Math.Min(5, list.Count));
            }
            list.Add(new Entry(s.Type, s.UserId, s.CharacterId, s.Name, content, type, images, reply, time));
        }
        return list;
    }

    /// <summary>A few days of a companion chat: the user and the character taking turns, a sticker now and then.</summary>
    public static List<(string Role, string Content, string Type, string CreatedAt)> Companion(string characterName, int days, DateTimeOffset now, int seed)
    {
        var rng = new Random(seed);
        var list = new List<(string, string, string, string)>();
        string[] mine = ["在吗？", "今天好累呀", "陪我聊聊天吧", "晚饭吃了面条", "明天要早起", "你在做什么呢", "我回来啦", "给你讲个笑话"];
        string[] theirs = ["我一直都在哦～", "辛苦啦，先喝口水休息一下", "好呀，想聊什么都可以", "听起来很好吃！", "那今晚早点睡",
            "我在想你呀", "欢迎回来！今天过得怎么样？", "哈哈，快讲快讲"];
        for (int d = days; d >= 1; d--)
        {
            var at = now - TimeSpan.FromDays(d) + TimeSpan.FromHours(rng.Next(6));
            int turns = 6 + rng.Next(6);
            for (int t = 0; t < turns; t++)
            {
                at += TimeSpan.FromMinutes(1 + rng.Next(3));
                string time = at.ToOffset(BackendState.ServerOffset).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
                if (t % 2 == 0) list.Add(("user", mine[rng.Next(mine.Length)], "text", time));
                else if (rng.Next(6) == 0)
                {
                    var sticker = StickerCatalog.All[rng.Next(StickerCatalog.All.Count)];
                    list.Add(("assistant", "[表情:" + sticker.Tags[0] + "](" + StickerCatalog.RelPath(sticker) + ")", "emoji", time));
                }
                else list.Add(("assistant", theirs[rng.Next(theirs.Length)], "text", time));
            }
        }
        return list;
    }

    /// <summary>A relative media path under the request's own origin; anything else unchanged.</summary>
    public static string Absolute(string origin, string path) => path.StartsWith('/') ? origin + path : path;
}
