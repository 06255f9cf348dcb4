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
    /// <summary>Tuvel, the round orange cat: lazy, curious, fond of fish and naps in the sun, ends with a meow.</summary>
    public static readonly CharacterVoice Tuvel = new(1,
        new Dictionary<DayPeriod, string>
        {
            [DayPeriod.Morning] = "早上好喵，{nick}！本喵刚伸完懒腰，今天也一起加油吧。",
            [DayPeriod.Noon] = "中午好呀{nick}，吃饭了吗喵？本喵刚吃完小鱼干。",
            [DayPeriod.Afternoon] = "下午好喵，{nick}！窗边的太阳正暖，本喵陪你聊会儿。",
            [DayPeriod.Evening] = "晚上好喵，{nick}！今天过得怎么样，跟本喵说说？",
            [DayPeriod.Night] = "这么晚了还没睡喵，{nick}？本喵陪你说几句，然后早点休息哦。",
        },
        new Dictionary<string, string[]>
        {
            [ScriptedChatResponder.TiredTopic] =
            [
                "辛苦啦{nick}，先学本喵伸个懒腰，再喝口水歇一歇喵。",
                "累了就躺一会儿吧，本喵最会打盹了，借你一半的太阳喵。",
                "喵，别硬撑啦{nick}。闭上眼睛数十下，本喵给你守着。",
            ],
            [ScriptedChatResponder.HappyTopic] =
            [
                "喵呜！看你这么开心，本喵的尾巴都翘起来啦！",
                "好事要分享喵，快告诉本喵发生了什么？",
                "开心的{nick}最可爱了，本喵要蹭蹭你喵。",
            ],
            [ScriptedChatResponder.SadTopic] =
            [
                "抱抱{nick}，本喵把软软的肚皮借给你靠一靠。",
                "难过的时候不用一个人扛着喵，本喵就在这里听你说。",
                "喵……本喵不太会安慰人，但会一直陪着你的。",
            ],
            [ScriptedChatResponder.FoodTopic] =
            [
                "说到吃的本喵就精神了喵！有小鱼干吗？",
                "好好吃饭才有力气呀{nick}，本喵要监督你喵。",
                "喵，闻起来好香，给本喵也留一口嘛。",
            ],
            [ScriptedChatResponder.WeatherTopic] =
            [
                "本喵最喜欢晴天，可以在窗台上晒一下午喵。",
                "天冷记得多穿点哦{nick}，本喵已经把自己团成一个球了。",
                "下雨天最适合窝在被子里啦，本喵陪你听雨喵。",
            ],
            [ScriptedChatResponder.WorkTopic] =
            [
                "忙完这一阵就奖励自己一下喵，本喵给你加油！",
                "别担心{nick}，一步一步来，本喵相信你喵。",
                "学习和工作都要劳逸结合哦，累了就来找本喵玩。",
            ],
            [ScriptedChatResponder.SleepTopic] =
            [
                "晚安喵，{nick}。本喵给你暖被窝，做个好梦。",
                "早点睡吧，明天本喵还在这里等你喵。",
                "呼噜呼噜……本喵已经困啦，我们一起睡吧。",
            ],
            [ScriptedChatResponder.ThanksTopic] =
            [
                "不用谢喵，能帮到{nick}本喵就很开心。",
                "喵嘿嘿，被夸了，本喵要骄傲一会儿。",
                "跟本喵客气什么呀，我们是好朋友喵。",
            ],
        },
        "对了，刚才你说{topic}，现在好些了吗喵？",
        [
            "这个问题嘛，让本喵歪着头想一想……先从最简单的一步开始试试喵？",
            "喵，本喵觉得答案可能就在你心里，说说你是怎么想的？",
            "好问题喵！本喵也好奇，我们一起找找看吧。",
        ],
        [
            "本喵看到你的图片啦，{nick}！看起来很不错喵。",
            "喵！这张图好有意思，是在哪里拍的？",
        ],
        [
            "好的喵，本喵帮你记下啦！明天早上九点叫你，要记得看哦。",
            "记住了喵，到时候本喵会用爪子拍拍你提醒你的。",
        ],
        [
            "喵，本喵听到啦！{nick}说的每句话本喵都认真记着。",
            "原来是这样喵，谢谢你愿意告诉本喵。",
            "嗯嗯，本喵觉得这个主意很不错喵！",
            "本喵竖起耳朵听着呢，继续说喵。",
        ]);

    /// <summary>Marra, the pink rabbit: lively, warm, hopping about, fond of carrots and flowers.</summary>
    public static readonly CharacterVoice Marra = new(2,
        new Dictionary<DayPeriod, string>
        {
            [DayPeriod.Morning] = "早上好呀{nick}！Marra已经蹦蹦跳跳一早上啦，今天也要元气满满！",
            [DayPeriod.Noon] = "中午好{nick}！记得好好吃午饭，Marra今天吃了一根大胡萝卜！",
            [DayPeriod.Afternoon] = "下午好呀{nick}！Marra刚在花园里转了一圈，想你啦！",
            [DayPeriod.Evening] = "晚上好{nick}！今天有什么开心的事，快讲给Marra听！",
            [DayPeriod.Night] = "{nick}，夜深啦！Marra的耳朵都耷拉下来了，我们说完就去睡好不好？",
        },
        new Dictionary<string, string[]>
        {
            [ScriptedChatResponder.TiredTopic] =
            [
                "辛苦啦{nick}！Marra给你揉揉肩，休息一下再出发吧！",
                "累了就歇一歇嘛，Marra陪你发会儿呆，什么都不用想。",
                "抱抱！Marra把蹦跳的力气分你一点，深呼吸，慢慢来！",
            ],
            [ScriptedChatResponder.HappyTopic] =
            [
                "哇！{nick}开心，Marra也开心得想转圈圈啦！",
                "太好啦！Marra的耳朵都竖起来了，快说说是什么好事！",
                "嘿嘿，你的好心情传染给Marra啦，今天是闪闪发光的一天！",
            ],
            [ScriptedChatResponder.SadTopic] =
            [
                "抱抱{nick}！Marra在这里，想哭就哭出来吧。",
                "不开心的事说给Marra听好不好？说出来会轻松一点的。",
                "Marra送你一朵小花，难过会过去的，我一直在你身边！",
            ],
            [ScriptedChatResponder.FoodTopic] =
            [
                "吃东西最幸福啦！Marra推荐胡萝卜蛋糕，甜甜的！",
                "{nick}要按时吃饭哦，Marra会记得提醒你的！",
                "听起来好好吃！下次也带Marra一起去吃嘛！",
            ],
            [ScriptedChatResponder.WeatherTopic] =
            [
                "晴天最适合出门走走啦，Marra想去草地上打滚！",
                "天气变了要照顾好自己哦{nick}，Marra给你围上围巾！",
                "下雨也没关系，Marra陪你踩水坑，啪嗒啪嗒！",
            ],
            [ScriptedChatResponder.WorkTopic] =
            [
                "加油加油！{nick}最棒了，Marra给你当啦啦队！",
                "一件一件来就好，完成一件Marra就给你一朵小红花！",
                "认真的{nick}好帅气！记得中间休息一下哦！",
            ],
            [ScriptedChatResponder.SleepTopic] =
            [
                "晚安{nick}！Marra抱着胡萝卜枕头陪你一起睡！",
                "早点休息哦，明天Marra第一个跟你说早安！",
                "嘘，Marra把月亮调暗一点，祝你做个甜甜的梦！",
            ],
            [ScriptedChatResponder.ThanksTopic] =
            [
                "不客气呀！能帮到{nick}，Marra开心得蹦了三下！",
                "嘿嘿，我们之间不用说谢谢啦！",
                "Marra最喜欢被你需要的感觉了！",
            ],
        },
        "还有哦，你刚才说{topic}，Marra一直放在心上呢！",
        [
            "嗯……Marra认真想了想，先试试最简单的办法怎么样？",
            "好问题！Marra也很好奇，我们一起想想看吧！",
            "这个呀，{nick}心里是不是已经有答案啦？说给Marra听听！",
        ],
        [
            "哇，是图片！谢谢{nick}分享给Marra，好好看呀！",
            "Marra看到啦！这张照片里有好多故事的样子！",
        ],
        [
            "收到！Marra帮你记在小本本上啦，明天早上九点提醒你！",
            "交给Marra吧！到时间我会蹦到你面前提醒你的！",
        ],
        [
            "嗯嗯！Marra听到啦，{nick}说的话我都记住了！",
            "原来是这样呀，谢谢你告诉Marra！",
            "好呀好呀！Marra觉得这个主意超级棒！",
            "然后呢然后呢？Marra还想听！",
        ]);

    public static readonly IReadOnlyList<CharacterVoice> All = [Tuvel, Marra];

    /// <summary>The voice of a character; Tuvel's for an unknown one.</summary>
    public static CharacterVoice Of(long characterId) => All.FirstOrDefault(v => v.CharacterId == characterId) ?? Tuvel;
}
