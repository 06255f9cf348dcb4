using System.Globalization;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in for the AI companion: a friendly Chinese reply chosen from the message by a few keyword rules,
/// cut into small deltas the way a model streams them.
/// </summary>
public sealed class ScriptedChatResponder
{
    /// <summary>Words the stand-in rejects as moderated content (the app then drops the held message).</summary>
    public static readonly IReadOnlyList<string> BlockedWords = ["敏感词"];

    public const string RejectionText = "敏感内容，请重新输入";

    /// <summary>
    /// Marked test phrases: a message containing one makes the stand-in misbehave on purpose, so the app's
    /// recovery can be tried by hand and by the tests. Kept as a table so the voices can change around it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ChatFault> TestPhrases = new Dictionary<string, ChatFault>
    {
        ["#卡住"] = ChatFault.Stall,
        ["#断开"] = ChatFault.Cut,
        ["#失败"] = ChatFault.Fail,
        ["#掉线"] = ChatFault.DropGroupStream,
    };

    /// <summary>What a marked test phrase does to the reply.</summary>
    public enum ChatFault
    {
        None,
        /// <summary>One delta, then the stream stays open and silent.</summary>
        Stall,
        /// <summary>Two deltas, then the connection drops mid-event.</summary>
        Cut,
        /// <summary>An HTTP 503 before any reply.</summary>
        Fail,
        /// <summary>In a group: after the reply, the group's event streams drop and the next two connects are refused.</summary>
        DropGroupStream,
    }

    public ChatFault Fault(string text)
    {
        foreach (var (phrase, fault) in TestPhrases)
            if (text.Contains(phrase, StringComparison.Ordinal)) return fault;
        return ChatFault.None;
    }

    int turn;

    /// <summary>The sticker tag a message is answered with instead of text, or null (asks for a sticker, or laughs).</summary>
    public string? StickerTag(string text)
    {
        var t = text.Trim();
        if (ContainsAny(t, "表情", "贴纸", "sticker")) return "开心";
        if (ContainsAny(t, "哈哈哈")) return "笑";
        return null;
    }

    /// <summary>A schedule the companion proposes for a message that asks to be reminded, or null.</summary>
    public ScheduleDraft? Draft(string text, DateTimeOffset nowChina)
    {
        var t = text.Trim();
        if (!ContainsAny(t, "提醒", "日程")) return null;
        var day = nowChina.Date.AddDays(1);
        var at = new DateTimeOffset(day.Year, day.Month, day.Day, 9, 0, 0, nowChina.Offset);
        string title = t.Contains("喝水") ? "喝水" : t.Contains("运动") ? "运动" : "待办事项";
        return new ScheduleDraft(title, at.ToString("yyyy-MM-dd HH:mm:ss"), 10, "none", "明天 09:00");
    }

    public sealed record ScheduleDraft(string Title, string EventAt, int RemindOffsetMin, string RepeatRule, string TimeDisplay);

    public bool IsBlocked(string text) => BlockedWords.Any(w => text.Contains(w, StringComparison.Ordinal));

    public string Reply(BackendCharacter character, string nickname, string text)
    {
        var t = text.Trim();
        string name = character.Name;
        if (t.Length == 0) return $"我收到你的图片啦，{nickname}！看起来很不错哦～";
        if (ContainsAny(t, "提醒", "日程")) return $"好的，{name}帮你记下啦！明天早上九点提醒你，要记得看哦～";
        if (ContainsAny(t, "你好", "hi", "hello", "嗨", "在吗"))
            return $"{character.Greeting}{nickname}，今天过得怎么样？有什么想和我聊的吗？";
        if (ContainsAny(t, "累", "困", "休息"))
            return $"辛苦啦，{nickname}！先喝口水，闭上眼睛休息一会儿吧，{name}会一直陪着你的。";
        if (ContainsAny(t, "开心", "高兴", "哈哈"))
            return $"看到你这么开心，{name}也跟着开心起来啦！快和我说说发生了什么好事～";
        if (ContainsAny(t, "难过", "伤心", "不开心"))
            return $"抱抱你，{nickname}。难过的时候不用一个人扛着，{name}在这里听你说。";
        if (t.EndsWith('?') || t.EndsWith('？'))
            return $"这个问题问得好！让{name}想一想……我觉得可以先从最简单的一步开始，我们一起试试看？";
        string[] general =
        [
            $"嗯嗯，我听到啦！{nickname}说的每句话{name}都会认真记住的。",
            $"原来是这样呀～谢谢你愿意告诉我，{nickname}。",
            $"好呀好呀，{name}觉得这个主意很棒！",
        ];
        return general[Interlocked.Increment(ref turn) % general.Length];
    }

    /// <summary>Cuts a reply into deltas of one to three text elements (never inside an emoji or a surrogate pair).</summary>
    public static IEnumerable<string> Deltas(string reply)
    {
        var e = StringInfo.GetTextElementEnumerator(reply);
        var piece = new System.Text.StringBuilder();
        int count = 0, size = 1;
        while (e.MoveNext())
        {
            piece.Append(e.GetTextElement());
            if (++count >= size)
            {
                yield return piece.ToString();
                piece.Clear();
                count = 0;
                size = size % 3 + 1;
            }
        }
        if (piece.Length > 0) yield return piece.ToString();
    }

    static bool ContainsAny(string text, params string[] words)
        => words.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));
}
