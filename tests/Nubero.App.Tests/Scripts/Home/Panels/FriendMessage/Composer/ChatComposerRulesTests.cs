using Nubero.Engine.UI;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The composer's pure rules: three-slice rows, tap counting, double-tap ranges, selection edit repair, icon names.</summary>
public class ChatComposerRulesTests : IDisposable
{
    // A fresh host: the tap state of earlier tests is reset.
    readonly Nubero.Testing.UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(72f, 72, 36f, 0f, 36f)]   // caps show rows 36-71 and 0-35, the strip row 36
    [InlineData(73f, 73, 37f, 0f, 36f)]   // odd: the centre row 36 stretches
    [InlineData(72.5f, 72, 36f, 0f, 36f)] // halves to even
    [InlineData(73.5f, 74, 37f, 0f, 37f)]
    [InlineData(4f, 4, 2f, 0f, 2f)]
    public void The_three_slice_cuts_each_half_of_the_sprite_and_one_middle_row(float spriteHeight, int rows, float topRow, float bottomRow, float middleRow)
    {
        Assert.Equal(rows, VerticalThreeSliceImage.SpriteRows(spriteHeight));
        int texH = 100;
        var (top, bottom, middle) = VerticalThreeSliceImage.TextureRects(new Rect(0, 0, 96, spriteHeight), 96, texH, rows);
        int c = Math.Min(rows - 2, rows / 2);
        Assert.Equal(topRow / texH, top.y, 5);
        Assert.Equal(c / (float)texH, top.height, 5);
        Assert.Equal(bottomRow / texH, bottom.y, 5);
        Assert.Equal(c / (float)texH, bottom.height, 5);
        Assert.Equal(middleRow / texH, middle.y, 5);
        Assert.Equal(1f / texH, middle.height, 5);
        Assert.Equal(1f, top.width, 5);
    }

    [Theory]
    [InlineData(72f, 36f)]
    [InlineData(1f, 1f)]
    [InlineData(0.4f, 1f)]
    public void A_cap_is_half_the_base_height_and_never_below_one(float baseHeight, float cap) =>
        Assert.Equal(cap, VerticalThreeSliceImage.CapHeight(baseHeight));

    // One story of presses: each row is (seconds since the first press, x, platform click count, expected count).
    [Fact]
    public void Taps_count_by_time_and_distance_a_duplicate_report_changes_nothing_and_a_triple_resets()
    {
        (float t, float x, int click, int expected)[] presses =
        [
            (0.00f, 100, 1, 1),
            (0.40f, 160, 1, 2),  // 0.4 s and 60 px later: a double tap
            (0.42f, 160, 2, 2),  // a second report of the same press within 0.05 s
            (1.50f, 100, 1, 1),  // long after: fresh
            (2.00f, 100, 1, 1),  // 0.5 s apart: two single taps
            (3.00f, 100, 1, 1),
            (3.20f, 190, 1, 1),  // 90 px away: fresh
            (5.00f, 100, 1, 1),
            (5.20f, 100, 1, 2),
            (5.40f, 100, 1, 3),  // triple (the caller resets the count after it)
        ];
        float origin = 10f;
        foreach (var (t, x, click, expected) in presses)
            Assert.Equal(expected, ChatInputDragScroller.NextTapCount(new Vector2(x, 50), click, origin + t));
    }

    [Fact]
    public void After_a_triple_tap_a_fourth_is_single_whatever_the_platform_click_count()
    {
        Assert.Equal(1, ChatInputDragScroller.NextTapCount(new Vector2(0, 0), 1, 40f));
        Assert.Equal(2, ChatInputDragScroller.NextTapCount(new Vector2(0, 0), 2, 40.2f));
        Assert.Equal(3, ChatInputDragScroller.NextTapCount(new Vector2(0, 0), 3, 40.4f));
        ChatInputDragScroller.ForgetTapCount();
        // Counting on from the reset count would make this press (platform count 4) a triple again.
        Assert.Equal(1, ChatInputDragScroller.NextTapCount(new Vector2(0, 0), 4, 40.6f));
    }

    [Fact]
    public void The_platform_click_count_raises_a_continued_tap_but_never_a_fresh_one()
    {
        Assert.Equal(1, ChatInputDragScroller.NextTapCount(new Vector2(0, 0), 3, 20f));
        Assert.Equal(3, ChatInputDragScroller.NextTapCount(new Vector2(0, 0), 3, 20.2f));
    }

    [Theory]
    [InlineData("hello world", 2, "hello")]                 // a short word whole
    [InlineData("hello world", 5, "hello")]                 // on the space after a word: that word
    [InlineData("internationalization", 3, "er")]           // too long: two characters from the tap
    [InlineData("我们今天去公园", 2, "今天")]                  // Chinese in the middle: two characters
    [InlineData("我们今天去公园", 6, "公园")]                  // on the last character: the last two
    [InlineData("我们今天去公园", 7, "公园")]                  // at the end of the text
    [InlineData("你好 world", 2, "好 ")]                     // the space after Chinese: the character before and the space
    [InlineData("ok 😀 go", 3, "😀")]                       // an emoji's two code units are word characters
    [InlineData("好😀", 1, "😀")]                            // after Chinese, a word character: the word rule
    [InlineData("好😀", 0, "好😀")]                          // two code units from "好" would end inside the emoji: widened to it whole
    [InlineData("éé", 0, "éé")]                     // combining marks are word characters
    [InlineData("", 0, "")]
    public void A_double_tap_selects_a_word_or_two_characters(string text, int index, string expected)
    {
        var (s, e) = ChatInputDragScroller.GetDoubleTapRange(text, index);
        Assert.Equal(expected, text[s..e]);
    }

    [Theory]
    // snapshot, selected, incoming → kind, expected text, caret
    [InlineData("one two three", "two", "one two threex", 'R', "one x three", 5)]   // typed letter appended at the end
    [InlineData("one two three", "two", "one two thre", 'R', "one  three", 4)]      // backspace took the last character
    [InlineData("one two three", "two", "one x three", 'A', "one x three", -1)]     // the keyboard replaced it itself
    [InlineData("one two three", "two", "one  three", 'A', "one  three", -1)]       // the keyboard deleted it itself
    [InlineData("one two three", "two", "zzz", 'S', "zzz", -1)]                     // something else: the text stands
    [InlineData("好😀好", "😀", "好😀好!", 'R', "好!好", 2)]                        // an emoji replaced whole
    public void A_keyboard_edit_that_ignored_the_selection_is_rewritten(string snapshot, string selected, string incoming, char kind, string expected, int caret)
    {
        int start = snapshot.IndexOf(selected, StringComparison.Ordinal);
        var result = FriendGroupChatPanel.ClassifySelectionEdit(snapshot, start, start + selected.Length, incoming);
        var expectedKind = kind switch
        {
            'R' => FriendGroupChatPanel.SelectionEditKind.Rewritten,
            'A' => FriendGroupChatPanel.SelectionEditKind.AlreadyApplied,
            _ => FriendGroupChatPanel.SelectionEditKind.Stands,
        };
        Assert.Equal((expectedKind, expected, caret), result);
    }

    [Fact]
    public void A_selection_ending_inside_a_surrogate_pair_is_edited_with_the_pair_whole()
    {
        // The recorded range holds "好" and the first half of the emoji; the typed "!" must not leave the other half.
        var result = FriendGroupChatPanel.ClassifySelectionEdit("好😀好", 0, 2, "好😀好!");
        Assert.Equal((FriendGroupChatPanel.SelectionEditKind.Rewritten, "!好", 1), result);
    }

    [Theory]
    [InlineData("icon_expand", "icon_collapse", "icon_expand", "icon_collapse")]
    [InlineData("icon_collapse", "icon_expand", "icon_expand", "icon_collapse")]   // assigned the other way round
    [InlineData("展开", "收起", "展开", "收起")]
    [InlineData("arrow_unfold", "plain", "arrow_unfold", "arrow_unfold")]           // "unfold" contains "fold": it also counts as collapse
    public void The_sprites_names_decide_which_icon_expands(string expanded, string collapsed, string expandIcon, string collapseIcon)
    {
        var a = Named(expanded);
        var b = Named(collapsed);
        var panel = new GameObject("p").AddComponent<FriendGroupChatPanel>();
        panel.expandButtonExpandedSprite = a;
        panel.expandButtonCollapsedSprite = b;
        Assert.Equal(expandIcon, panel.ResolvePreferredExpandActionSprite()!.name);
        Assert.Equal(collapseIcon, panel.ResolvePreferredCollapseActionSprite()!.name);
    }

    static Sprite Named(string name)
    {
        var s = Sprite.Create(new Texture2D(4, 4));
        s.name = name;
        return s;
    }
}
