/*
 * Lays a story out in a 200 by 120 content area and checks the pages that MapInteractionPanel
 * makes of it. Joined together, the pages must give back the trimmed story, and none may hold half
 * a surrogate pair. Each page but the last must also hold as many text elements as the label shows
 * when it is given all the text still left.
 */
using System.Globalization;
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.LBS;

/// <summary>The story panel's paging over a small content area: pages are whole characters and hold what fits.</summary>
public class StoryPagingTests : IDisposable
{
    readonly UiDriver ui = new(step: 1f / 30f);

    public void Dispose() => ui.Dispose();

    static int Elements(string s) => new StringInfo(s).LengthInTextElements;

    static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            // A high surrogate followed by a low one is a whole pair, so the extra i++ steps over
            // both halves. A surrogate that gets past this line has no partner.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    [Theory]
    [InlineData("🌟🐱🌈🍀🎈🚀🌙🍉🎵🦊🌻🐳🍩🎁🌟🐱🌈🍀🎈🚀🌙🍉🎵🦊🌻🐳🍩🎁🌟🐱🌈🍀🎈🚀🌙🍉🎵🦊🌻🐳🍩🎁")]
    [InlineData("小狐狸🦊看见了彩虹🌈又看见了月亮🌙还有一颗西瓜🍉和一个礼物🎁它一路走一路唱🎵直到天黑才回家去看星星🌟和小猫🐱一起睡觉")]
    [InlineData("🌟🐱🌈🍀🎈🚀🌙🍉🎵🦊🌻🐳🍩🎁🌟🐱🌈🍀🎈🚀\n  ")]
    public void An_emoji_rich_story_is_cut_between_whole_characters_and_each_page_holds_what_the_area_shows(string story)
    {
        var canvas = UiDriver.CreateCanvas();
        var root = UiDriver.CreateRect("StoryPanel", canvas.transform, new Vector2(200f, 120f));
        var content = UiDriver.CreateRect("Content", root, new Vector2(200f, 120f));
        var label = UiDriver.CreateRect("Text", content, new Vector2(200f, 120f)).gameObject.AddComponent<RichText>();
        label.fontSize = 24f;
        var panel = root.gameObject.AddComponent<MapInteractionPanel>();

        panel.SetContent(story);
        ui.Frame(2);

        Assert.Equal(story.Trim(), string.Concat(panel.Pages));
        Assert.All(panel.Pages, page => Assert.False(HasLoneSurrogate(page), page));
        string rest = story.Trim();
        foreach (var page in panel.Pages.SkipLast(1))
        {
            // The page is everything the area showed of the rest: no cut back, the text has no break or comma.
            label.text = rest;
            int shown = label.textInfo.characterInfo.Count(c => c.isVisible);
            Assert.Equal(shown, Elements(page));
            rest = rest[page.Length..];
        }
    }
}
