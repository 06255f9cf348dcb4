/*
 * Runs ScriptedChatResponder directly, without a scene or a server, and checks the wording of its
 * replies. Reply depends on the character, the user's name, the message and a ReplyContext holding
 * the time, the turn and the last topic; the tests vary these and compare the texts.
 * BubbleTextSanitizer serves as the measure of what the bubble can show.
 */
using Nubero.LocalBackend;

namespace Nubero.App.Tests.Scripts.Home.Interactions.Deruza;

/// <summary>The stand-in's characters speak in their own voices, with nothing the speech bubble would drop.</summary>
public sealed class CharacterVoiceTests
{
    static readonly BackendCharacter Tuvel = new(1, "Tuvel", "");
    static readonly BackendCharacter Marra = new(2, "Marra", "");
    static readonly DateTimeOffset Morning = new(2026, 12, 27, 8, 0, 0, TimeSpan.FromHours(8));

    static readonly string[] Messages =
        ["你好", "", "提醒我喝水", "好累啊", "今天好开心", "有点难过", "午饭吃什么", "今天下雨了", "明天考试", "晚安", "谢谢你", "为什么天是蓝的？", "随便说说"];

    [Fact]
    public void Every_reply_of_both_characters_survives_the_bubble_filter_whole()
    {
        var responder = new ScriptedChatResponder();
        foreach (var c in new[] { Tuvel, Marra })
        foreach (var text in Messages)
        for (int hour = 0; hour < 24; hour += 3)
        for (int turn = 0; turn < 4; turn++)
        {
            // Morning is 08:00, so subtracting 8 makes hour the real hour of the day, from 00:00
            // to 21:00. With 2 characters, 13 messages, 8 hours and 4 turns, 832 replies are
            // checked.
            var context = new ScriptedChatResponder.ReplyContext(Morning.AddHours(hour - 8), turn, ScriptedChatResponder.TiredTopic);
            string reply = responder.Reply(c, "小云", text, context);
            Assert.Equal(reply, BubbleTextSanitizer.Sanitize(reply));
            Assert.DoesNotContain("{", reply);
        }
    }

    [Fact]
    public void The_rabbit_and_the_cat_answer_differently_and_a_topic_answers_in_turn()
    {
        var responder = new ScriptedChatResponder();
        // Fixes the clock at 08:00 and the user's name, so a difference between two calls comes
        // from the character, text, turn or last topic alone.
        string Say(BackendCharacter c, string text, int turn, string? last = null)
            => responder.Reply(c, "小云", text, new ScriptedChatResponder.ReplyContext(Morning, turn, last));

        foreach (var text in Messages)
            Assert.NotEqual(Say(Tuvel, text, 0), Say(Marra, text, 0));
        Assert.Contains("本兔", Say(Tuvel, "好累啊", 0));
        Assert.DoesNotContain("喵", Say(Tuvel, "好累啊", 0));
        Assert.Contains("Marra", Say(Marra, "好累啊", 0));
        Assert.Contains("喵", Say(Marra, "好累啊", 0));
        Assert.Equal(3, Enumerable.Range(0, 3).Select(t => Say(Marra, "好累啊", t)).Distinct().Count());

        // The greeting follows the clock and names the user; a later plain message recalls the last topic.
        Assert.Contains("早上好", Say(Tuvel, "你好", 0));
        Assert.Contains("小云", Say(Tuvel, "你好", 0));
        Assert.Contains("晚上好", responder.Reply(Marra, "小云", "你好", new(Morning.AddHours(12), 0, null)));
        Assert.Contains("你刚才说有点累", Say(Marra, "随便说说", 1, ScriptedChatResponder.TiredTopic));
        Assert.DoesNotContain("刚才", Say(Marra, "随便说说", 1, null));
    }
}
