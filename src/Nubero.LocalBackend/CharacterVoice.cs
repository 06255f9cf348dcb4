/*
 * Holds the scripted lines of the companion characters as plain data: one immutable record per
 * character, built once as a static instance and found by id through `Of`. Nothing here picks a
 * line or fills in a placeholder, so "{nick}" and "{topic}" leave this type as literal text for
 * the caller to replace. Topic lists are keyed by the constants of `ScriptedChatResponder`, and
 * both voices fill the same eight topics and five day periods, so a new topic or period needs
 * lines in each voice. The last four constructor arguments are all string arrays passed by
 * position, so swapping two still compiles but mixes up the replies.
 */
namespace Nubero.LocalBackend;

/// <summary>
/// How one character talks: greetings by time of day, several replies per topic (used in turn), the line that
/// recalls the last topic of the conversation, and the replies to a question, a picture, a reminder and
/// anything else. "{nick}" is the user's nickname, "{topic}" the recalled topic. Only characters the app's
/// speech bubble shows: no tildes or curly quotes.
/// </summary>
public sealed record CharacterVoice(
    int CharacterId,
    IReadOnlyDictionary<DayPeriod, string> Greetings,
    IReadOnlyDictionary<string, string[]> Topics,
    string Recall,
    string[] Questions,
    string[] Pictures,
    string[] Reminders,
    string[] General)
{
    /// <summary>
    /// Tuvel, the round orange rabbit: a free little rabbit who does what he likes and calls himself 本兔, fond of
    /// carrots, hopping about and twitching his long ears.
    /// </summary>
    public static readonly CharacterVoice Tuvel = new(1,
        new Dictionary<DayPeriod, string>
        {
            [DayPeriod.Morning] = "早上好，{nick}！本兔已经蹦了三圈，耳朵都竖起来啦，今天也一起加油吧。",
            [DayPeriod.Noon] = "中午好呀{nick}，吃饭了吗？本兔刚啃完一根脆脆的胡萝卜。",
            [DayPeriod.Afternoon] = "下午好，{nick}！草地上的太阳正暖，本兔陪你聊会儿。",
            [DayPeriod.Evening] = "晚上好，{nick}！今天过得怎么样，跟本兔说说？",
            [DayPeriod.Night] = "这么晚了还没睡呀，{nick}？本兔陪你说几句，然后早点休息哦。",
        },
        new Dictionary<string, string[]>
        {
            [ScriptedChatResponder.TiredTopic] =
            [
                "辛苦啦{nick}，先学本兔伸伸腿，再喝口水歇一歇。",
                "累了就躺一会儿吧，本兔最会在草窝里打盹了，分你一半。",
                "别硬撑啦{nick}。闭上眼睛数十下，本兔竖着耳朵给你守着。",
            ],
            [ScriptedChatResponder.HappyTopic] =
            [
                "好耶！看你这么开心，本兔高兴得原地蹦起来啦！",
                "好事要分享，快告诉本兔发生了什么？",
                "开心的{nick}最可爱了，本兔要用耳朵蹭蹭你。",
            ],
            [ScriptedChatResponder.SadTopic] =
            [
                "抱抱{nick}，本兔把毛茸茸的肚皮借给你靠一靠。",
                "难过的时候不用一个人扛着，本兔就在这里听你说。",
                "本兔不太会安慰人，但会一直陪着你的。",
            ],
            [ScriptedChatResponder.FoodTopic] =
            [
                "说到吃的本兔就精神了！有胡萝卜吗？",
                "好好吃饭才有力气呀{nick}，本兔要监督你。",
                "闻起来好香，给本兔也留一口嘛。",
            ],
            [ScriptedChatResponder.WeatherTopic] =
            [
                "本兔最喜欢晴天，可以在草地上蹦一下午。",
                "天冷记得多穿点哦{nick}，本兔已经把自己团成一个毛球了。",
                "下雨天最适合窝在洞里啦，本兔陪你听雨。",
            ],
            [ScriptedChatResponder.WorkTopic] =
            [
                "忙完这一阵就奖励自己一下，本兔给你加油！",
                "别担心{nick}，一步一步来，本兔相信你。",
                "学习和工作都要劳逸结合哦，累了就来找本兔玩。",
            ],
            [ScriptedChatResponder.SleepTopic] =
            [
                "晚安，{nick}。本兔把软软的耳朵借你当枕头，做个好梦。",
                "早点睡吧，明天本兔还在这里等你。",
                "本兔已经困得耳朵都耷拉下来啦，我们一起睡吧。",
            ],
            [ScriptedChatResponder.ThanksTopic] =
            [
                "不用谢，能帮到{nick}本兔就很开心。",
                "嘿嘿，被夸了，本兔要骄傲地蹦一会儿。",
                "跟本兔客气什么呀，我们是好朋友。",
            ],
        },
        "对了，刚才你说{topic}，现在好些了吗？本兔一直记着呢。",
        [
            "这个问题嘛，让本兔抖抖耳朵想一想……先从最简单的一步开始试试？",
            "本兔觉得答案可能就在你心里，说说你是怎么想的？",
            "好问题！本兔也好奇，我们一起找找看吧。",
        ],
        [
            "本兔看到你的图片啦，{nick}！看起来很不错。",
            "这张图好有意思，本兔想知道是在哪里拍的？",
        ],
        [
            "好的，本兔帮你记下啦！明天早上九点叫你，要记得看哦。",
            "记住了，到时候本兔会蹦到你面前提醒你的。",
        ],
        [
            "本兔听到啦！{nick}说的每句话本兔都认真记着。",
            "原来是这样，谢谢你愿意告诉本兔。",
            "嗯嗯，本兔觉得这个主意很不错！",
            "本兔竖起耳朵听着呢，继续说。",
        ]);

    /// <summary>Marra, the pink cat: lively and warm, fond of fish, sunny windowsills and naps, ends with a meow.</summary>
    public static readonly CharacterVoice Marra = new(2,
        new Dictionary<DayPeriod, string>
        {
            [DayPeriod.Morning] = "早上好呀{nick}！Marra刚伸完懒腰，今天也要元气满满喵！",
            [DayPeriod.Noon] = "中午好{nick}！记得好好吃午饭喵，Marra今天吃了一条香香的小鱼干！",
            [DayPeriod.Afternoon] = "下午好呀{nick}！Marra刚在窗台上晒完太阳，想你啦喵！",
            [DayPeriod.Evening] = "晚上好{nick}！今天有什么开心的事，快讲给Marra听喵！",
            [DayPeriod.Night] = "{nick}，夜深啦喵！Marra的胡子都困得耷拉下来了，我们说完就去睡好不好？",
        },
        new Dictionary<string, string[]>
        {
            [ScriptedChatResponder.TiredTopic] =
            [
                "辛苦啦{nick}！Marra用肉垫给你揉揉肩，休息一下再出发吧喵！",
                "累了就歇一歇嘛，Marra陪你发会儿呆，什么都不用想喵。",
                "抱抱喵！Marra趴在你身边打呼噜，深呼吸，慢慢来！",
            ],
            [ScriptedChatResponder.HappyTopic] =
            [
                "哇！{nick}开心，Marra也开心得追着尾巴转圈圈啦喵！",
                "太好啦喵！Marra的尾巴都翘起来了，快说说是什么好事！",
                "嘿嘿，你的好心情传染给Marra啦，今天是闪闪发光的一天喵！",
            ],
            [ScriptedChatResponder.SadTopic] =
            [
                "抱抱{nick}喵！Marra在这里，想哭就哭出来吧。",
                "不开心的事说给Marra听好不好喵？说出来会轻松一点的。",
                "Marra窝在你怀里陪着你喵，难过会过去的，我一直在你身边！",
            ],
            [ScriptedChatResponder.FoodTopic] =
            [
                "吃东西最幸福啦喵！Marra推荐小鱼干，香香脆脆的！",
                "{nick}要按时吃饭哦，Marra会记得提醒你的喵！",
                "听起来好好吃喵！下次也带Marra一起去吃嘛！",
            ],
            [ScriptedChatResponder.WeatherTopic] =
            [
                "晴天最适合晒太阳啦，Marra想在窗台上躺一下午喵！",
                "天气变了要照顾好自己哦{nick}，Marra给你围上毛茸茸的围巾喵！",
                "下雨也没关系，Marra陪你趴在窗边看雨滴喵！",
            ],
            [ScriptedChatResponder.WorkTopic] =
            [
                "加油加油喵！{nick}最棒了，Marra给你当啦啦队！",
                "一件一件来就好，完成一件Marra就给你一个肉垫印章喵！",
                "认真的{nick}好帅气喵！记得中间休息一下哦！",
            ],
            [ScriptedChatResponder.SleepTopic] =
            [
                "晚安{nick}喵！Marra蜷成一团陪你一起睡！",
                "早点休息哦，明天Marra第一个跟你说早安喵！",
                "呼噜呼噜……Marra把月亮调暗一点，祝你做个甜甜的梦喵！",
            ],
            [ScriptedChatResponder.ThanksTopic] =
            [
                "不客气呀喵！能帮到{nick}，Marra开心得打起呼噜啦！",
                "嘿嘿，我们之间不用说谢谢啦喵！",
                "Marra最喜欢被你需要的感觉了喵！",
            ],
        },
        "还有哦，你刚才说{topic}，Marra一直放在心上呢喵！",
        [
            "嗯……Marra歪着头认真想了想，先试试最简单的办法怎么样喵？",
            "好问题喵！Marra也很好奇，我们一起想想看吧！",
            "这个呀，{nick}心里是不是已经有答案啦？说给Marra听听喵！",
        ],
        [
            "哇，是图片喵！谢谢{nick}分享给Marra，好好看呀！",
            "Marra看到啦喵！这张照片里有好多故事的样子！",
        ],
        [
            "收到喵！Marra帮你记在小本本上啦，明天早上九点提醒你！",
            "交给Marra吧喵！到时间我会用肉垫拍拍你提醒你的！",
        ],
        [
            "嗯嗯喵！Marra听到啦，{nick}说的话我都记住了！",
            "原来是这样呀，谢谢你告诉Marra喵！",
            "好呀好呀喵！Marra觉得这个主意超级棒！",
            "然后呢然后呢？Marra还想听喵！",
        ]);

    /// <summary>
    /// Must stay below `Tuvel` and `Marra`: static initializers run in textual order, so placed
    /// above them this list would capture two nulls, and `Of` would then throw on reading
    /// `CharacterId`. `Of` scans the list and takes the first match, so ids have to be unique, and
    /// they have to equal the ids `BackendState` gives its characters (1 and 2). A new voice is
    /// found only once it is listed here: `Of(2)` returns `Marra`, while `Of(3)` matches nothing
    /// and falls back to `Tuvel`, so a forgotten entry shows up as the wrong character talking, not
    /// as an error.
    /// </summary>
    public static readonly IReadOnlyList<CharacterVoice> All = [Tuvel, Marra];

    /// <summary>The voice of a character; Tuvel's for an unknown one.</summary>
    public static CharacterVoice Of(long characterId) => All.FirstOrDefault(v => v.CharacterId == characterId) ?? Tuvel;
}
