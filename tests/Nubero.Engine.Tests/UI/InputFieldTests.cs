/*
 * Drives an InputField through simulated frames of taps, keys, typed text and IME composition,
 * then checks the text, caret, selection, focus and events that come out. A test gets its field
 * from Field, which assembles the box, clipped text area, label and placeholder and runs a frame
 * before returning it. From there ui feeds the input and moves time on, while state is read from
 * the field or from objects looked up by name. xUnit creates a new instance of the class for each
 * test, so the UiDriver is not shared between tests, and Dispose ends it. Input injected directly
 * through Input needs a ui.Frame() after it before its effect is checked.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another. LabelTests carries the same name, so
/// the two classes do not lay out text side by side.
/// </summary>
[Collection("Text engine")]
public class InputFieldTests : IDisposable
{
    readonly UiDriver ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Builds the whole object tree by hand, with name as the handle for later ui.Tap(name) calls.
    /// Without a parent each call makes a new canvas, so two such fields do not share one; pass a
    /// common parent to put fields in the same form.
    /// </summary>
    InputField Field(string name = "Input", InputField.LineType lineType = InputField.LineType.SingleLine, Vector2? size = null, Transform? parent = null, Vector2 position = default)
    {
        parent ??= UiDriver.CreateCanvas().transform;
        var box = UiDriver.CreateRect(name, parent, size ?? new Vector2(500, 80), position);
        box.gameObject.AddComponent<Image>().cornerRadius = 20;
        var area = UiDriver.CreateRect("Text Area", box, Vector2.Zero);
        // With the anchors on the parent's corners, sizeDelta is added to the parent's size: the
        // default 500 x 80 box leaves a 460 x 60 area, 20 in from each side and 10 from top and
        // bottom.
        area.anchorMin = Vector2.Zero; area.anchorMax = Vector2.One; area.sizeDelta = new Vector2(-40, -20);
        area.gameObject.AddComponent<RectMask2D>();
        var label = UiDriver.CreateRect("Text", area, Vector2.Zero);
        label.anchorMin = Vector2.Zero; label.anchorMax = Vector2.One; label.sizeDelta = Vector2.Zero;
        var text = label.gameObject.AddComponent<RichText>();
        text.color = Color.FromHex(0x402E29);
        text.alignment = TextAlignmentOptions.Left;
        var hint = UiDriver.CreateRect("Placeholder", area, Vector2.Zero);
        hint.anchorMin = Vector2.Zero; hint.anchorMax = Vector2.One; hint.sizeDelta = Vector2.Zero;
        var hintText = hint.gameObject.AddComponent<RichText>();
        hintText.text = "说点什么...";
        // The hint covers the same area as the label and comes after it, so it is kept out of
        // raycasts and a tap does not land on it.
        hintText.raycastTarget = false;
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hintText;
        field.textViewport = area;
        field.lineType = lineType;
        // Runs one frame with the references in place, so a caller can tap the field straight
        // away.
        ui.Frame();
        return field;
    }

    /// <summary>
    /// Caret moves and deletions go by what a reader sees as one character, although the string
    /// stores some of them in several units.
    /// </summary>
    [Fact]
    public void Tap_type_and_delete_cjk_and_emoji_by_text_element()
    {
        var field = Field();
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        ui.Tap("Input");
        Assert.True(field.isFocused);
        Assert.True(Input.textInputRequested);
        ui.Type("你好👍🏽");
        Assert.Equal("你好👍🏽", field.text);
        // The two positions count differently: caretPosition counts text elements, here 3, while
        // stringPosition counts UTF-16 units, here 1 + 1 + 4 = 6, as the emoji and its skin tone
        // take two units each.
        Assert.Equal(3, field.caretPosition);
        Assert.Equal("你好👍🏽".Length, field.stringPosition);
        Assert.False(ui.Find("Placeholder").GetComponent<RichText>()!.enabled);

        ui.PressKey(KeyCode.Backspace); // the emoji with its skin tone goes as one
        Assert.Equal("你好", field.text);
        // The caret steps from 2 to 1, so the next character lands between the two; Delete then
        // removes the one after the caret at 2, not the one just typed.
        ui.PressKey(KeyCode.LeftArrow);
        ui.Type("们");
        Assert.Equal("你们好", field.text);
        Assert.Equal(2, field.caretPosition);
        ui.PressKey(KeyCode.Delete);
        Assert.Equal("你们", field.text);
        // Four edits give four events: the string typed in one go counts as one change, and the
        // arrow key raises none.
        Assert.Equal(new[] { "你好👍🏽", "你好", "你们好", "你们" }, changes);
    }

    [Fact]
    public void Selection_set_directly_is_replaced_by_typing_and_shift_arrows_extend_it()
    {
        var field = Field();
        ui.Tap("Input");
        ui.Type("一二三四五");
        // String positions 1 to 3 cover the second and third characters, which the typed X
        // replaces, leaving the caret at 2.
        field.selectionStringAnchorPosition = 1;
        field.selectionStringFocusPosition = 3;
        Assert.Equal(1, field.selectionAnchorPosition);
        Assert.Equal(3, field.selectionFocusPosition);
        ui.Type("X");
        Assert.Equal("一X四五", field.text);
        // Shift is injected by hand and stays down over both arrow presses, so the focus end walks
        // from 2 to 0 while the anchor stays at 2.
        Input.InjectKey(KeyCode.LeftShift, true);
        ui.Frame();
        ui.PressKey(KeyCode.LeftArrow);
        ui.PressKey(KeyCode.LeftArrow);
        Input.InjectKey(KeyCode.LeftShift, false);
        ui.Frame();
        Assert.Equal(2, field.selectionAnchorPosition);
        Assert.Equal(0, field.selectionFocusPosition);
        // Cuts the two selected characters to the clipboard. The caret is then at the start, so it
        // has to go to the end before the paste, or the text would come back in its old place.
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.X);
        Assert.Equal("四五", field.text);
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.End);
        ui.PressKey(KeyCode.End);
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.V);
        Assert.Equal("四五一X", field.text);
    }

    /// <summary>
    /// While composing, the label shows the committed text plus the composition, but field.text
    /// holds just the committed part, so code that reads the text does not see half-typed pinyin.
    /// </summary>
    [Fact]
    public void Ime_composition_shows_without_changing_the_text_until_committed()
    {
        var field = Field();
        ui.Tap("Input");
        ui.Type("我");
        ui.Compose("ni'hao");
        Assert.Equal("我", field.text);
        Assert.Equal("ni'hao", field.compositionString);
        Assert.Equal("我ni'hao", ui.Find("Text").GetComponent<RichText>()!.text);
        // The IME commits: composition ends and the result arrives as typed text.
        Input.InjectComposition("");
        // Injected before the same frame as the empty composition, so the field handles the end of
        // composing and the committed text together.
        Input.InjectText("你好");
        ui.Frame();
        Assert.Equal("我你好", field.text);
        Assert.Equal("", field.compositionString);
        Assert.Equal(3, field.caretPosition);
    }

    [Fact]
    public void Character_limit_and_integer_content_drop_what_does_not_fit()
    {
        var field = Field();
        field.characterLimit = 4;
        field.contentType = InputField.ContentType.IntegerNumber;
        ui.Tap("Input");
        // The letter is refused without using up the limit: '-', '1', '2' and '3' fill the four
        // places, and the rest is dropped.
        ui.Type("-12a3456");
        Assert.Equal("-123", field.text);
        field.contentType = InputField.ContentType.Standard;
        field.text = "";
        ui.Type("ab😀c");
        Assert.Equal("ab😀", field.text); // the emoji takes two units of the limit, never split
        // A validator returning '\0' drops the character and any other result is inserted in its
        // place: 'a' becomes 'A', 'x' vanishes, 'b' becomes 'B'.
        field.onValidateInput = (t, i, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        field.text = "";
        ui.Type("axb");
        Assert.Equal("AB", field.text);
    }

    [Fact]
    public void Enter_submits_a_single_line_field_and_breaks_lines_in_a_newline_field()
    {
        var single = Field("Single");
        string? submitted = null, ended = null;
        single.onSubmit.AddListener(s => submitted = s);
        single.onEndEdit.AddListener(s => ended = s);
        ui.Tap("Single");
        ui.Type("发送");
        // Return in a single line field raises onSubmit and onEndEdit with the same text, then
        // gives up both the focus and the selection.
        ui.PressKey(KeyCode.Return);
        Assert.Equal("发送", submitted);
        Assert.Equal("发送", ended);
        Assert.False(single.isFocused);
        Assert.Null(ui.eventSystem.currentSelectedGameObject);

        // Both fields are placed at the same default position, so the first is hidden to keep it
        // out of the way of the tap on the second.
        single.gameObject.SetActive(false);
        var multi = Field("Multi", InputField.LineType.MultiLineNewline, new Vector2(500, 300));
        int submits = 0;
        multi.onSubmit.AddListener(_ => submits++);
        ui.Tap("Multi");
        ui.Type("第一行");
        ui.PressKey(KeyCode.Return);
        ui.Type("第二行");
        Assert.Equal("第一行\n第二行", multi.text);
        Assert.Equal(0, submits);
        Assert.True(multi.isFocused);
        ui.PressKey(KeyCode.UpArrow);
        // The first line is three units long with the line break at index 3, so positions 0 to 3
        // lie on it. The caret was at 7 before the key.
        Assert.True(multi.stringPosition <= 3, $"caret after up arrow: {multi.stringPosition}");
    }

    [Fact]
    public void A_field_that_keeps_focus_on_submit_stays_in_edit_for_the_next_line()
    {
        var chat = Field("Chat");
        chat.keepFocusOnSubmit = true;
        var sent = new List<string>();
        int ended = 0;
        // Clearing the text inside the submit handler is what makes the second message "二" alone;
        // the field has to accept a change of its text in the middle of its own event.
        chat.onSubmit.AddListener(t => { sent.Add(t); chat.text = ""; });
        chat.onEndEdit.AddListener(_ => ended++);
        ui.Tap("Chat");
        ui.Type("一");
        ui.PressKey(KeyCode.Return);
        ui.Type("二");
        ui.PressKey(KeyCode.KeypadEnter);
        Assert.Equal(new[] { "一", "二" }, sent);
        Assert.True(chat.isFocused);
        Assert.Same(chat.gameObject, ui.eventSystem.currentSelectedGameObject);
        // Submitting did not end the edit, so onEndEdit has not fired yet; the Escape below raises
        // it for the first time.
        Assert.Equal(0, ended);
        // Escape still ends the edit.
        ui.PressKey(KeyCode.Escape);
        Assert.False(chat.isFocused);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Tab goes from Name to Phone, then Code, then round to Name, passing over the read-only and
    /// the inactive field; Shift+Tab from Name wraps the other way to Code.
    /// </summary>
    [Fact]
    public void Tab_and_shift_tab_walk_the_fields_of_one_form_and_wrap()
    {
        var canvas = UiDriver.CreateCanvas();
        var form = UiDriver.CreateRect("Form", canvas.transform, new Vector2(600, 600));
        var name = Field("Name", parent: form, position: new Vector2(0, 200));
        var locked = Field("Locked", parent: form, position: new Vector2(0, 100));
        locked.readOnly = true;
        var hidden = Field("Hidden", parent: form, position: new Vector2(0, 0));
        hidden.gameObject.SetActive(false);
        var phone = Field("Phone", parent: form, position: new Vector2(0, -100));
        var code = Field("Code", parent: form, position: new Vector2(0, -200));
        // Made without a parent, so it gets a canvas of its own and stands outside the form.
        var other = Field("Other");
        // Gives null both when nothing is selected and when the selected object has no InputField.
        InputField? Focused() => ui.eventSystem.currentSelectedGameObject?.GetComponent<InputField>();

        ui.Tap("Name");
        ui.PressKey(KeyCode.Tab);
        Assert.Same(phone, Focused());
        Assert.True(phone.isFocused);
        Assert.False(name.isFocused);
        ui.PressKey(KeyCode.Tab);
        Assert.Same(code, Focused());
        ui.PressKey(KeyCode.Tab);
        Assert.Same(name, Focused());
        ui.PressKeyWith(KeyCode.LeftShift, KeyCode.Tab);
        Assert.Same(code, Focused());
        // The Tab presses moved the focus without leaving a tab character in the text.
        Assert.Equal("", code.text);
        // A field alone on its canvas keeps the focus.
        ui.Tap("Other");
        ui.PressKey(KeyCode.Tab);
        Assert.Same(other, Focused());
        Assert.Null(other.FindFieldInForm(1));
    }

    /// <summary>
    /// Escape brings back the text the field held when the edit began, dropping what was typed
    /// since, and sets wasCanceled.
    /// </summary>
    [Fact]
    public void Escape_restores_the_text_and_read_only_refuses_edits()
    {
        var field = Field();
        field.text = "原文";
        ui.Tap("Input");
        ui.Type("改");
        ui.PressKey(KeyCode.Escape);
        Assert.Equal("原文", field.text);
        Assert.True(field.wasCanceled);
        Assert.False(field.isFocused);

        field.readOnly = true;
        ui.Tap("Input");
        ui.Type("不行");
        Assert.Equal("原文", field.text);
        // Read-only blocks edits but not selecting: Ctrl+A still spans the whole text, from 0 to
        // 2.
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.A);
        Assert.Equal(0, field.selectionStringAnchorPosition);
        Assert.Equal(2, field.selectionStringFocusPosition);
    }

    /// <summary>
    /// Notes, for each frame in which Escape goes down, whether the flag is set at the time scripts
    /// run their Update. One press adds one entry.
    /// </summary>
    sealed class EscapeProbe : MonoBehaviour
    {
        public readonly List<bool> seen = new();
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) seen.Add(InputField.EscapeEndedEditingThisFrame);
        }
    }

    /// <summary>
    /// Keeps the number of the last frame in which the flag was seen set; -1 means it was not seen.
    /// </summary>
    sealed class EscapeFrameProbe : MonoBehaviour
    {
        public int marked = -1;
        protected override void Update()
        {
            if (InputField.EscapeEndedEditingThisFrame) marked = Time.frameCount;
        }
    }

    [Fact]
    public void An_escape_that_ended_typing_in_an_earlier_world_marks_no_frame_of_the_next()
    {
        Field();
        var probe = new GameObject("Probe").AddComponent<EscapeFrameProbe>();
        ui.Tap("Input");
        ui.Type("字");
        ui.PressKey(KeyCode.Escape);
        int marked = probe.marked;
        Assert.True(marked > 0);
        // After the reset the new world is run up to the very frame number marked in the old one.
        // A mark that outlived the reset as a bare frame number would match here and report an
        // Escape nobody pressed.
        EngineRuntime.ResetWorld();
        while (Time.frameCount < marked) ui.Frame();
        Assert.Equal(marked, Time.frameCount);
        Assert.False(InputField.EscapeEndedEditingThisFrame);
    }

    /// <summary>
    /// Lets a screen tell an Escape that ended typing from one meant as "back": the first press
    /// reads true, the second, with no field focused, reads false.
    /// </summary>
    [Fact]
    public void An_escape_that_ends_typing_is_marked_for_that_frame_only()
    {
        Field();
        var probe = new GameObject("Probe").AddComponent<EscapeProbe>();
        ui.Tap("Input");
        ui.Type("字");
        ui.PressKey(KeyCode.Escape);   // ends the typing
        ui.PressKey(KeyCode.Escape);   // nothing focused: an ordinary back press
        Assert.Equal([true, false], probe.seen);
        Assert.False(InputField.EscapeEndedEditingThisFrame);
    }

    [Fact]
    public void A_copied_field_edits_on_its_own_with_its_own_caret()
    {
        var field = Field();
        field.text = "模板";
        // Puts the field through one edit before it is copied, so the copy is taken from a field
        // that has been in use, not a fresh one.
        ui.Tap("Input");
        ui.PressKey(KeyCode.Escape);
        var copy = EngineObject.Instantiate(field.gameObject, field.transform.parent);
        copy.name = "Copy";
        // Moved clear of the source field so the tap reaches the copy.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -300);
        ui.Frame();
        var copied = copy.GetComponent<InputField>()!;
        Assert.Equal("模板", copied.text);
        ui.Tap("Copy");
        ui.Type("新");
        Assert.Equal("模板新", copied.text);
        Assert.Equal("模板", field.text);
        // Searches inactive children too, so a caret brought along by the copying and left next to
        // a new one would be counted.
        Assert.Single(copy.GetComponentsInChildren<InputFieldCaret>(true));
        copied.onValueChanged.AddListener(_ => { });
        // A listener added to the copy must not appear on the source, which would happen if the
        // two shared one event object.
        Assert.Equal(0, field.onValueChanged.listenerCount);
    }

    [Fact]
    public void Long_single_line_text_scrolls_so_the_caret_stays_in_view()
    {
        var field = Field();
        ui.Tap("Input");
        // Sixty characters, too many for the field's width, so the label has to scroll to show the
        // caret at the end.
        ui.Type(string.Concat(Enumerable.Repeat("很长的一句话", 10)));
        var label = ui.Find("Text").GetComponent<RichText>()!;
        Assert.True(label.scrollOffset.X > 0f);
        // The caret rectangle is in layout coordinates; taking off the scroll offset gives its
        // place inside the visible label, which must lie between 0 and the label's width.
        var caretX = label.layout.GetCaretRect(field.caretPosition).x - label.scrollOffset.X;
        Assert.InRange(caretX, 0f, label.rectTransform.rect.width);
        ui.PressKey(KeyCode.Home);
        Assert.Equal(0f, label.scrollOffset.X, 2);
    }

    [Fact]
    public void A_field_told_not_to_scroll_leaves_its_label_unshifted_for_its_owner_to_move()
    {
        var field = Field(lineType: InputField.LineType.MultiLineNewline);
        field.scrollTextToCaret = false;
        ui.Tap("Input");
        ui.Type(string.Concat(Enumerable.Repeat("很长的一句话", 30)));
        var label = ui.Find("Text").GetComponent<RichText>()!;
        // Makes sure the text really wraps onto more than two lines; otherwise a zero offset would
        // prove nothing.
        Assert.True(label.ForceMeshUpdate().lineCount > 2);
        Assert.Equal(Vector2.Zero, label.scrollOffset);
    }
    /// <summary>
    /// Goes through the ways an edit with an on-screen keyboard can end and collects the status
    /// reported for each, after first checking that without such a keyboard none is opened or
    /// reported.
    /// </summary>
    [Fact]
    public void The_field_opens_its_own_keyboard_only_where_there_is_one_and_reports_how_it_ends()
    {
        var field = Field();
        var statuses = new List<TouchScreenKeyboard.Status>();
        field.onTouchScreenKeyboardStatusChanged.AddListener(statuses.Add);
        ui.Tap("Input");
        Assert.True(field.isFocused);
        Assert.Null(field.touchScreenKeyboard); // a plain desktop has no on-screen keyboard
        EventSystem.current!.SetSelectedGameObject(null);
        Assert.Empty(statuses);

        // From here on there is an on-screen keyboard, so the next tap on the field opens one.
        TouchScreenKeyboard.SetSimulatedHeight(600);
        ui.Tap("Input");
        var keyboard = field.touchScreenKeyboard!;
        Assert.Same(keyboard, TouchScreenKeyboard.activeKeyboard);
        ui.Type("好"); // the field still edits the text itself
        Assert.Equal("好", field.text);
        // The keyboard's own text stays empty because typed characters go to the field; it is not
        // a second copy to keep in step.
        Assert.Equal("", keyboard.text);

        keyboard.Close(TouchScreenKeyboard.Status.Done); // the keyboard's own Done key
        ui.Frame();
        Assert.False(field.isFocused);
        Assert.Null(field.touchScreenKeyboard);

        ui.Tap("Input");
        ui.PressKey(KeyCode.Escape);
        ui.Tap("Input");
        TouchScreenKeyboard.Open("别处"); // another screen takes the keyboard
        ui.Frame();
        Assert.False(field.isFocused);
        ui.Tap("Input");
        EventSystem.current!.SetSelectedGameObject(null);
        Assert.Null(TouchScreenKeyboard.activeKeyboard);
        // In order: the Done key, Escape, another caller opening the keyboard, and the selection
        // being cleared.
        Assert.Equal(new[] { TouchScreenKeyboard.Status.Done, TouchScreenKeyboard.Status.Canceled, TouchScreenKeyboard.Status.LostFocus, TouchScreenKeyboard.Status.LostFocus }, statuses);
    }
}
