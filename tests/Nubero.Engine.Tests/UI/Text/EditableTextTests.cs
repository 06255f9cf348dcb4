/*
 * Exercises a text editing model without any drawing: caret movement, selection, input
 * composition, limits, filters and clipboard. The model keeps positions in two scales, string
 * positions in UTF-16 units and display positions that count a whole emoji or combined letter as
 * one. Tests make an edit and then compare text and positions together, because an edit that gets
 * the text right can still leave the caret inside an element.
 */
using Nubero.Engine.UI;

namespace Nubero.Engine.Tests.UI.Text;

// Fonts and shaping caches are shared engine state.
[Collection("Text engine")]
public class EditableTextTests
{
    /// <summary>
    /// Two UTF-16 units, a letter and a combining accent, that form one display element.
    /// </summary>
    const string EAcute = "e\u0301";

    [Fact]
    public void ChineseInsertsMoveTheCaretByCharacter()
    {
        var t = new EditableText();
        t.Insert("你好");
        Assert.Equal(2, t.caretStringPosition);
        t.MoveLeft(false);
        t.Insert("们");
        Assert.Equal("你们好", t.text);
        // The insert went in at string position 1, between the two characters, and the caret
        // follows it to 2.
        Assert.Equal((2, 2), (t.caretStringPosition, t.caretDisplayPosition));
        // Selects the character to the right, so the next insert replaces it instead of adding to
        // it.
        t.MoveRight(true);
        Assert.Equal("好", t.selectedText);
        t.Insert("😀");
        Assert.Equal("你们😀", t.text);
        // The emoji is a surrogate pair: string position 2 + 2 = 4, but display position 2 + 1 =
        // 3.
        Assert.Equal((4, 3), (t.caretStringPosition, t.caretDisplayPosition));
        // One backspace has to take both halves of the pair; removing one would leave a broken
        // string.
        t.Backspace();
        Assert.Equal(("你们", 2), (t.text, t.caretStringPosition));
    }

    [Theory]
    [InlineData(SampleTexts.Family)]
    [InlineData(SampleTexts.Flag)]
    [InlineData(SampleTexts.ThumbsUpMedium)]
    [InlineData(EAcute)]
    [InlineData("❤️")]
    public void EmojiAndCombiningMarksMoveAndDeleteWhole(string element)
    {
        var t = new EditableText("x" + element + "y");
        t.caretStringPosition = 0;
        // The first step passes "x", the second the whole element, whatever its length in units.
        t.MoveRight(false);
        t.MoveRight(false);
        Assert.Equal(1 + element.Length, t.caretStringPosition);
        Assert.Equal(2, t.caretDisplayPosition);
        t.MoveLeft(true);
        // Extending a selection moves only the focus; the anchor stays where the caret was, behind
        // the element.
        Assert.Equal((1, 1 + element.Length), (t.stringFocus, t.stringAnchor));
        Assert.Equal((1, 2), (t.displayFocus, t.displayAnchor));
        Assert.Equal(element, t.selectedText);

        t.caretStringPosition = 1 + element.Length;
        Assert.True(t.Backspace());
        Assert.Equal(("xy", 1), (t.text, t.caretStringPosition));

        t.SetText("x" + element + "y");
        t.caretStringPosition = 1;
        Assert.True(t.Delete());
        Assert.Equal(("xy", 1), (t.text, t.caretStringPosition));

        // Positions inside an element snap to its start; display indices map back to string indices.
        t.SetText("x" + element + "y");
        // Each element is at least two units long, so string position 2 falls inside it and goes
        // back to 1.
        t.stringFocus = 2;
        Assert.Equal(1, t.stringFocus);
        t.displayFocus = 2;
        Assert.Equal(1 + element.Length, t.stringFocus);
    }

    [Fact]
    public void ShiftSelectionHomeEndAndSelectAll()
    {
        var t = new EditableText("第一行\n第二行") { lineType = EditableTextLineType.MultiLineNewline };
        // Position 5 is in the second line, which starts at 4 after the break at 3. Home therefore
        // stops at 4 and selects one character, not everything back to 0.
        t.caretStringPosition = 5;
        t.MoveHome(true);
        Assert.Equal("第", t.selectedText);
        t.MoveEnd(false);
        Assert.Equal((7, false), (t.caretStringPosition, t.hasSelection));
        t.caretStringPosition = 1;
        t.MoveEnd(false);
        // End stops at 3, in front of the line break rather than behind it.
        Assert.Equal(3, t.caretStringPosition);
        t.MoveLeft(true);
        // The step before selected from 3 back to 2. A plain left move only collapses that
        // selection to its start, 2, and does not go on to 1.
        t.MoveLeft(false);
        Assert.Equal((2, false), (t.caretStringPosition, t.hasSelection));
        t.SelectAll();
        Assert.Equal((0, 7), (t.stringAnchor, t.stringFocus));
        t.Backspace();
        Assert.Equal("", t.text);
    }

    [Fact]
    public void CompositionShowsAtTheCaretAndTheCommitLandsOnce()
    {
        var t = new EditableText("你");
        int changes = 0;
        t.textChanged += _ => changes++;
        t.caretStringPosition = 1;
        t.SetComposition("h");
        // Each call replaces the composition before it, so "h" does not stay in front of "hao".
        t.SetComposition("hao");
        Assert.Equal("你", t.text);
        Assert.Equal("你hao", t.displayText);
        // The caret shows behind the composed letters, 1 + 3 = 4. Display positions within the
        // composition map back to string position 1, where it will land.
        Assert.Equal(4, t.caretDisplayPosition);
        Assert.Equal(1, t.DisplayToString(3));

        t.Insert("好"); // the host's committed text ends the composition
        Assert.False(t.isComposing);
        Assert.False(t.CommitComposition());
        // One change in total: composing raises no notification, and the commit call after the
        // insert has nothing left to add.
        Assert.Equal(("你好", 2, "你好", 1), (t.text, t.caretStringPosition, t.displayText, changes));

        t.SetComposition("世界");
        Assert.True(t.CommitComposition());
        Assert.Equal("你好世界", t.text);

        // Composing over a selection replaces it; cancelling leaves the text without it.
        t.SetSelection(2, 4);
        // The selection covers 世界, which disappears as soon as composing starts.
        t.SetComposition("x");
        Assert.Equal("你好x", t.displayText);
        t.ClearComposition();
        Assert.Equal(("你好", 2), (t.text, t.caretStringPosition));

        // Enter while composing commits, then does what Enter does.
        t.SetComposition("吗");
        Assert.Equal(EnterKeyAction.Submit, t.PressEnter(false));
        Assert.Equal("你好吗", t.text);
    }

    [Fact]
    public void CharacterLimitCountsUnitsAndNeverSplitsAnElement()
    {
        var t = new EditableText("abc") { characterLimit = 5 };
        // "de" fills the limit of 5. The family emoji takes 11 units and is dropped whole.
        t.Insert("de" + SampleTexts.Family);
        Assert.Equal("abcde", t.text);
        Assert.False(t.Insert("f"));

        t = new EditableText("ab") { characterLimit = 4 };
        t.Insert("c" + SampleTexts.Flag);
        Assert.Equal("abc", t.text);
        t.SelectAll();
        // The selected text is replaced, so all 4 units are free: the first flag uses exactly 4
        // and the second is dropped.
        Assert.True(t.Insert(SampleTexts.Flag + SampleTexts.Flag));
        Assert.Equal(SampleTexts.Flag, t.text);

        t = new EditableText { characterLimit = 3 };
        t.SetText("a😀b");
        Assert.Equal("a😀", t.text);
        // Two emoji need 4 units against a limit of 3, so one stays and the last unit is left
        // unused.
        t.SetText("😀😀");
        Assert.Equal("😀", t.text);
    }

    /// <summary>
    /// The last column is the text after inserting "a\r\nb": a single line drops the break, the
    /// other types store it as one "\n".
    /// </summary>
    [Theory]
    [InlineData(EditableTextLineType.SingleLine, false, EnterKeyAction.Submit, "ab")]
    [InlineData(EditableTextLineType.SingleLine, true, EnterKeyAction.Submit, "ab")]
    [InlineData(EditableTextLineType.MultiLineSubmit, false, EnterKeyAction.Submit, "a\nb")]
    [InlineData(EditableTextLineType.MultiLineSubmit, true, EnterKeyAction.Newline, "a\nb")]
    [InlineData(EditableTextLineType.MultiLineNewline, false, EnterKeyAction.Newline, "a\nb")]
    public void EnterSubmitsOrBreaksTheLine(EditableTextLineType type, bool shift, EnterKeyAction action, string pasted)
    {
        var t = new EditableText("x") { lineType = type };
        Assert.Equal(action, t.PressEnter(shift));
        // Submit leaves the text alone; only the newline action changes it.
        Assert.Equal(action == EnterKeyAction.Newline ? "x\n" : "x", t.text);
        t.SetText("");
        t.Insert("a\r\nb");
        Assert.Equal(pasted, t.text);
    }

    [Fact]
    public void ContentTypesValidatorsAndReadOnly()
    {
        var n = new EditableText { contentType = EditableTextContentType.IntegerNumber };
        n.Insert("-12a3-");
        // The letter is filtered out, and so is the second minus because it is not at the start.
        Assert.Equal("-123", n.text);
        n.caretStringPosition = 0;
        // With the caret in front of the minus sign, neither a digit nor another minus may go in.
        Assert.False(n.Insert("5"));
        Assert.False(n.Insert("-"));

        var p = new EditableText("a😀b") { contentType = EditableTextContentType.Password };
        // One mask character per display element: the emoji is two units but shows one bullet.
        Assert.Equal("•••", p.displayText);
        p.maskCharacter = '*';
        Assert.Equal("***", p.displayText);
        p.SelectAll();
        Assert.False(p.Copy());

        // The validator sees each character in turn; returning '\0' drops it, any other return
        // value is what gets inserted.
        var v = new EditableText { validator = (text, pos, c) => char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c) };
        v.Insert("a1b2");
        Assert.Equal("AB", v.text);

        // A validator may edit the field itself (here: it deletes the selection); the insert follows it.
        var self = new EditableText("一二三");
        self.validator = (text, pos, c) =>
        {
            // Removes 二 and puts the caret at 1. The insert has to use this new caret position,
            // which gives "一x三" with the caret at 2.
            if (self.hasSelection) { int s = self.selectionStart; self.SetText(text.Remove(s, self.selectionEnd - s), false); self.caretStringPosition = s; }
            return c;
        };
        self.SetSelection(1, 2);
        self.Insert("x");
        Assert.Equal(("一x三", 2), (self.text, self.caretStringPosition));

        var r = new EditableText("只读") { readOnly = true };
        // The chain goes on only while calls return false, so a false result means all four were
        // refused.
        Assert.False(r.Insert("x") || r.Backspace() || r.Delete() || r.Paste());
        r.SetComposition("x");
        Assert.False(r.isComposing);
        r.SelectAll();
        Assert.True(r.Copy());
        Assert.False(r.Cut());
        Assert.Equal("只读", r.text);
    }

    [Fact]
    public void ClipboardCopyCutPaste()
    {
        var board = new MemoryTextClipboard();
        var t = new EditableText("复制这段😀") { clipboard = board };
        var changes = new List<string>();
        t.textChanged += changes.Add;
        // The end, 6, counts the emoji as two units: 2 + 2 + 2.
        t.SetSelection(2, 6);
        Assert.True(t.Copy());
        Assert.Equal("这段😀", board.GetText());
        Assert.True(t.Cut());
        Assert.Equal(("复制", 2), (t.text, t.caretStringPosition));
        t.caretStringPosition = 0;
        Assert.True(t.Paste());
        Assert.Equal(("这段😀复制", 4), (t.text, t.caretStringPosition));
        // Cut and paste each notify once with the full new text; copy does not notify.
        Assert.Equal(new[] { "复制", "这段😀复制" }, changes);
        t.SetText("静默", notify: false);
        Assert.Equal(2, changes.Count);
    }
}
