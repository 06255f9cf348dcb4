using System.Globalization;

namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in for the AI companion: each character answers in its own <see cref="CharacterVoice"/>, by the
/// message's topic, the time of day and the last topic of the conversation, cut into small deltas the way a
/// model streams them. Its marked test phrases (moderation, stickers, schedule drafts, faults) are tables.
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
        ["#发不出"] = ChatFault.SendFail,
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
        /// <summary>A group send's stream ends with an "error" event; a direct send answers HTTP 500. Nothing is kept.</summary>
        SendFail,
    }

    public ChatFault Fault(string text)
    {
        foreach (var (phrase, fault) in TestPhrases)
            if (text.Contains(phrase, StringComparison.Ordinal)) return fault;
        return ChatFault.None;
    }

    /// <summary>Marked phrases that ask for a sticker instead of text, with the sticker's tag.</summary>
    public static readonly IReadOnlyDictionary<string, string> StickerPhrases = new Dictionary<string, string>
    {
        ["表情"] = "开心",
        ["贴纸"] = "开心",
        ["sticker"] = "开心",
        ["哈哈哈"] = "笑",
    };

    /// <summary>Marked phrases that make the companion propose a schedule (and say it will remind).</summary>
    public static readonly IReadOnlyList<string> DraftPhrases = ["提醒", "日程"];

    public const string TiredTopic = "tired";
    public const string HappyTopic = "happy";
    public const string SadTopic = "sad";
    public const string FoodTopic = "food";
    public const string WeatherTopic = "weather";
    public const string WorkTopic = "work";
    public const string SleepTopic = "sleep";
    public const string ThanksTopic = "thanks";

    /// <summary>Topics by their words, first match wins; a recalled topic is named by its phrase later in the talk.</summary>
    static readonly (string topic, string? recall, string[] words)[] TopicWords =
    [
        (SleepTopic, null, ["晚安", "睡觉", "睡了", "失眠"]),
        (TiredTopic, "有点累", ["累", "困", "休息", "疲惫", "加班"]),
        (SadTopic, "心情不太好", ["难过", "伤心", "不开心", "哭", "烦"]),
        (HappyTopic, null, ["开心", "高兴", "哈哈", "太好了", "棒"]),
        (FoodTopic, null, ["吃", "饿", "饭", "零食", "好喝"]),
        (WeatherTopic, null, ["天气", "下雨", "晴", "冷", "热", "下雪"]),
        (WorkTopic, "事情很多", ["工作", "上班", "学习", "考试", "作业", "开会"]),
        (ThanksTopic, null, ["谢谢", "多谢", "感谢"]),
    ];

    static readonly string[] GreetingWords = ["你好", "hi", "hello", "嗨", "在吗", "哈喽", "早上好", "早安", "晚上好"];

    int turn;

    /// <summary>What a reply may know beyond the message: the user's time (in their own zone), how many replies came before, the last topic.</summary>
    public sealed record ReplyContext(DateTimeOffset UserNow, int Turn, string? LastTopic);

    /// <summary>The sticker tag a message is answered with instead of text, or null (asks for a sticker, or laughs).</summary>
    public string? StickerTag(string text)
    {
        var t = text.Trim();
        foreach (var (phrase, tag) in StickerPhrases)
            if (t.Contains(phrase, StringComparison.OrdinalIgnoreCase)) return tag;
        return null;
    }

    /// <summary>
    /// A schedule the companion proposes for a message that asks to be reminded, or null: 09:00 of the user's
    /// tomorrow, in the wall clock of the user's own zone (<paramref name="userNow"/>), as schedules are kept.
    /// </summary>
    public ScheduleDraft? Draft(string text, DateTimeOffset userNow)
    {
        var t = text.Trim();
        if (!ContainsAny(t, DraftPhrases)) return null;
        var at = userNow.Date.AddDays(1).AddHours(9);
        string title = t.Contains("喝水") ? "喝水" : t.Contains("运动") ? "运动" : "待办事项";
        return new ScheduleDraft(title, at.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), 10, "none", "明天 09:00");
    }

    public sealed record ScheduleDraft(string Title, string EventAt, int RemindOffsetMin, string RepeatRule, string TimeDisplay);

    public bool IsBlocked(string text) => BlockedWords.Any(w => text.Contains(w, StringComparison.Ordinal));

    /// <summary>The topic of a message (one of the topic constants), or null.</summary>
    public static string? Topic(string text)
    {
        var t = text.Trim();
        foreach (var (topic, _, words) in TopicWords)
            if (ContainsAny(t, words)) return topic;
        return null;
    }

    public static DayPeriod PeriodOf(DateTimeOffset userNow) => userNow.Hour switch
    {
        >= 5 and < 11 => DayPeriod.Morning,
        >= 11 and < 13 => DayPeriod.Noon,
        >= 13 and < 18 => DayPeriod.Afternoon,
        >= 18 and < 23 => DayPeriod.Evening,
        _ => DayPeriod.Night,
    };

    /// <summary>
    /// The character's reply in its own voice: a picture, a reminder, a greeting for the time of day, a topic's
    /// reply (several, in turn), a question's, or a general one; a general reply or a greeting recalls the last
    /// recallable topic of the conversation when the message moved on from it.
    /// </summary>
    public string Reply(BackendCharacter character, string nickname, string text, ReplyContext? context = null)
    {
        var t = text.Trim();
        var voice = CharacterVoice.Of(character.Id);
        int n = context?.Turn ?? Interlocked.Increment(ref turn);
        var now = context?.UserNow ?? BackendClock.UserNow;
        string nick = string.IsNullOrWhiteSpace(nickname) ? "你" : nickname.Trim();
        string topic = Topic(t) ?? "";
        string reply;
        bool mayRecall = false;
        if (t.Length == 0) reply = Pick(voice.Pictures, n);
        else if (ContainsAny(t, DraftPhrases)) reply = Pick(voice.Reminders, n);
        else if (topic.Length > 0 && voice.Topics.TryGetValue(topic, out var lines)) reply = Pick(lines, n);
        else if (ContainsAny(t, GreetingWords))
        {
            reply = voice.Greetings[PeriodOf(now)];
            mayRecall = true;
        }
        else if (t.EndsWith('?') || t.EndsWith('？')) reply = Pick(voice.Questions, n);
        else
        {
            reply = Pick(voice.General, n);
            mayRecall = true;
        }
        if (mayRecall && RecallOf(context?.LastTopic) is { } recalled && context!.LastTopic != topic)
            reply += voice.Recall.Replace("{topic}", recalled, StringComparison.Ordinal);
        return reply.Replace("{nick}", nick, StringComparison.Ordinal);
    }

    static string? RecallOf(string? topic) => TopicWords.FirstOrDefault(w => w.topic == topic).recall;

    static string Pick(string[] lines, int n) => lines[(int)((uint)n % (uint)lines.Length)];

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

    static bool ContainsAny(string text, IEnumerable<string> words)
        => words.Any(w => text.Contains(w, StringComparison.OrdinalIgnoreCase));
}
