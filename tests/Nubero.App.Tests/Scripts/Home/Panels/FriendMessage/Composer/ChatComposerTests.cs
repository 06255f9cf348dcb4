/*
 * Drives a real chat panel on a headless UI host and checks how its input bar behaves while a test
 * types, taps, drags and raises or lowers a simulated keyboard. The constructor builds a new
 * screen for each test, and the fields hold that screen's panel, input field and canvas. A test
 * acts through the driver or the panel, advances frames or seconds so that layout and tweens run,
 * then compares rects, scroll offsets, text or selection with values derived from the panel's own
 * measurements. Small helpers turn rects into world edges and characters into screen points. Where
 * an assertion follows an action with no frame between them, the effect has to be immediate, and
 * an added frame would hide a late one.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The chat input bar on the headless host: growth, scroll, keyboard following, the sheet and selection.</summary>
public class ChatComposerTests : IDisposable
{
    readonly UiDriver ui = new();
    readonly FriendGroupChatPanel chat;
    readonly InputField input;
    readonly Canvas canvas;

    /// <summary>
    /// Nineteen characters without a space, so 40 repeats make 760 characters and the wrapping
    /// depends on width alone.
    /// </summary>
    const string Line = "这是很长的一句中文消息，用来测试输入框";

    public ChatComposerTests()
    {
        // The order matters: the templates are registered before the screen is built from them,
        // and the screen is parented and hideOnAwake cleared before SetActive(true), so code that
        // runs on activation already sees the canvas and the flag. The two frames at the end let
        // the first layout settle before a test reads its resting values.
        FriendGroupChatTemplates.Register();
        canvas = UiDriver.CreateCanvas();
        var go = FriendGroupChatTemplates.BuildScreen();
        go.transform.SetParent(canvas.transform, false);
        chat = go.GetComponent<FriendGroupChatPanel>()!;
        chat.hideOnAwake = false;
        go.SetActive(true);
        input = chat.messageInput!;
        ui.Frame(2);
    }

    public void Dispose()
    {
        // Tweens are stopped through a static call while the host still exists, so a slide left
        // unfinished by a test does not run on after its screen is gone.
        Tween.KillAll();
        ui.Dispose();
    }

    float BubbleHeight => chat.inputBubbleRect!.rect.height;
    /// <summary>
    /// Both conditions count: a placeholder can be hidden by an inactive object anywhere above it
    /// or by its own component being disabled.
    /// </summary>
    bool PlaceholderShows => input.placeholder!.gameObject.activeInHierarchy && input.placeholder.enabled;
    float CanvasHeight => ((RectTransform)canvas.transform).rect.height;

    static Vector3[] Corners(RectTransform rt)
    {
        // World corners run bottom-left, top-left, top-right, bottom-right. Bottom and Top
        // therefore read entries 0 and 1, and being in world units they can compare rects that
        // have different parents.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }

    static float Bottom(RectTransform rt) => Corners(rt)[0].Y;
    static float Top(RectTransform rt) => Corners(rt)[1].Y;

    void Focus()
    {
        // A second tap would move the caret and could count as part of a double tap, so an input
        // that already has focus is left alone.
        if (input.isFocused) return;
        ui.Tap("MessageInput");
        // The finger lifts: the pointer is no longer over the input.
        Input.InjectMousePosition(new Vector2(5f, Screen.height - 5f));
    }

    void TypeLines(int lines)
    {
        Focus();
        // Types one wide character per frame until the text wraps to the wanted count. The mesh is
        // rebuilt on each check, so the count belongs to the current text and not to the last
        // frame. Text is only added, at the caret, so a call asking for fewer lines than are there
        // changes nothing, and calls with rising counts continue the same text.
        while (input.textComponent!.ForceMeshUpdate().lineCount < lines)
        {
            ui.Type("好");
            ui.Frame();
        }
    }

    /// <summary>The screen point of the laid-out character at a string index.</summary>
    Vector2 ScreenPointOfIndex(int index, float below = 0f)
    {
        // Needs at least one laid-out character, since the search starts from the last one as its
        // fallback. The first character whose source index reaches the wanted index wins, so an
        // index past the end gives the last character. With a positive "below" the height is the
        // descender plus that amount; otherwise it is midway between ascender and descender.
        var label = input.textComponent!;
        var layout = label.ForceMeshUpdate();
        var ch = layout.characters[layout.characterCount - 1];
        for (int i = 0; i < layout.characterCount; i++)
            if (layout.characters[i].sourceIndex >= index) { ch = layout.characters[i]; break; }
        // A little left of the centre: the index lands before the character.
        var local = label.LayoutToLocalPoint(new Vector2(ch.left + ch.width * 0.3f, below > 0f ? ch.descender + below : (ch.ascender + ch.descender) / 2f));
        return RectTransformUtility.WorldToScreenPoint(null, label.transform.TransformPoint(new Vector3(local, 0f)));
    }

    // Two taps a tenth of a second apart (closer ones count as one press reported twice).
    void DoubleTap(Vector2 p)
    {
        ui.Tap(p);
        ui.Advance(0.1f);
        ui.Tap(p);
    }

    // ---- Growth, cap and scroll ----

    // A text area 100 high shows 92 of the text.
    [Theory]
    [InlineData(368f, 0.25f, 276f)]
    [InlineData(1840f, 0.08f, 1748f)]
    [InlineData(300f, 92f / 300f, 208f)]
    public void The_scrollbar_handle_is_the_visible_share_of_the_text_down_to_its_floor(float natural, float handle, float maxScroll)
    {
        // Fourteen lines overflow the bar, so the scrollbar is in use before the heights are
        // replaced.
        TypeLines(14);
        ui.Frame();
        chat.inputTextAreaRect!.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100f);
        // The area height and the natural text height are both set by hand and no frame follows,
        // so no layout pass can measure them again. With 92 visible, 368 gives 92 / 368 = 0.25 and
        // a scroll range of 368 - 92 = 276. For 1840 the share would be 0.05, so the handle stops
        // at its floor of 0.08 while the range is still the full 1748.
        chat.lastInputTextNaturalHeight = natural;
        chat.UpdateInputScrollbar();
        Assert.Equal(handle, chat.InputScrollbar!.size, 4);
        Assert.Equal(maxScroll, chat.GetMaxInputTextScroll(), 3);
    }

    [Fact]
    public void The_bubble_grows_by_the_text_areas_growth_keeping_its_bottom_then_caps_and_scrolls_to_the_caret()
    {
        // Taken before the first keystroke: growth has to move the top edge only, so this same
        // value is expected at each line count and again once the text is emptied.
        float bottom = Bottom(chat.inputBubbleRect!);
        var area = chat.inputTextAreaRect!;
        // The chat's own field hides the platform's text box; other fields keep theirs.
        Assert.Equal((true, false), (chat.messageInput!.shouldHideMobileInput, TouchScreenKeyboard.hideInput));
        Assert.Equal(FriendGroupChatPanel.RestingInputBubbleHeight, BubbleHeight);
        float last = BubbleHeight;
        for (int lines = 1; lines <= 14; lines++)
        {
            TypeLines(lines);
            // What surrounds the text keeps its size: a text area 40 higher than its base makes
            // the bubble exactly 40 higher than its own.
            Assert.Equal(chat.baseBubbleHeight + (area.rect.height - chat.baseTextAreaHeight), BubbleHeight, 3);
            Assert.Equal(bottom, Bottom(chat.inputBubbleRect!), 3);
            Assert.True(BubbleHeight >= last);
            last = BubbleHeight;
            // The toggle shows from the fourth line.
            Assert.Equal(lines > 3, chat.expandToggleButton!.gameObject.activeSelf);
        }
        // By fourteen lines the growth has met the cap, and from there extra text goes into
        // scrolling instead of height.
        Assert.Equal(chat.maxInputBubbleHeight, BubbleHeight, 3);
        Assert.True(chat.inputTextOverflowsViewport);
        var bar = chat.InputScrollbar!;
        Assert.True(bar.gameObject.activeSelf);
        // The bottom padding is taken off the area's height, so the visible part is smaller than
        // the rect. The handle size and the scroll range are both computed from this reduced
        // height.
        float visible = area.rect.height - FriendGroupChatPanel.InputTextBottomScrollPadding;
        Assert.Equal(Math.Clamp(visible / chat.lastInputTextNaturalHeight, 0.08f, 1f), bar.size, 4);
        Assert.Equal(chat.lastInputTextNaturalHeight - visible, chat.GetMaxInputTextScroll(), 3);
        // Typing at the end keeps the last line in view.
        Assert.Equal(chat.GetMaxInputTextScroll(), chat.GetInputTextScroll(), 3);
        Assert.Equal(1f, bar.value, 3);

        // With the caret inside the text the scroll stays where it is.
        chat.SetInputTextScroll(20f);
        // Typing here puts the caret at index 4, far above the end, so the rule that follows the
        // last line must not apply and the offset of 20 has to survive the layout pass.
        input.stringPosition = 3;
        ui.Type("中");
        ui.Frame();
        Assert.Equal(20f, chat.GetInputTextScroll(), 3);

        // Dragging the scrollbar to the end shows the last line; a value the layout writes moves nothing.
        bar.value = 1f;
        // No frame runs in between, so writing the bar's value must itself move the text.
        Assert.Equal(chat.GetMaxInputTextScroll(), chat.GetInputTextScroll(), 3);

        // Deleting lines never leaves the view scrolled past the end.
        input.text = string.Concat(Enumerable.Repeat("好", 60));
        // Sixty characters fit under the cap. The offset left from the longer text is now beyond
        // the range, and the layout pass has to bring it back to 0.
        ui.Frame();
        Assert.InRange(chat.GetInputTextScroll(), -0.01f, chat.GetMaxInputTextScroll() + 0.01f);
        Assert.False(chat.inputTextOverflowsViewport);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Equal(0f, chat.GetInputTextScroll(), 2);

        // Empty: the resting bubble, no scroll, no toggle, no scrollbar.
        input.text = "";
        ui.Frame();
        Assert.Equal(FriendGroupChatPanel.RestingInputBubbleHeight, BubbleHeight, 3);
        Assert.Equal(bottom, Bottom(chat.inputBubbleRect!), 3);
        Assert.Equal(0f, chat.GetInputTextScroll(), 3);
        Assert.False(chat.expandToggleButton!.gameObject.activeSelf);
    }

    /// <summary>The world height of the middle of the text's last character.</summary>
    float LastCharacterY()
    {
        // Gives the middle of the glyph and not an edge, so a caller's range check passes only if
        // at least half of the last line's height is inside the area. The text must not be empty,
        // as the last character is read directly.
        var label = input.textComponent!;
        var layout = label.ForceMeshUpdate();
        var ch = layout.characters[layout.characterCount - 1];
        var local = label.LayoutToLocalPoint(new Vector2(ch.left, (ch.ascender + ch.descender) / 2f));
        return label.transform.TransformPoint(new Vector3(local, 0f)).Y;
    }

    [Fact]
    public void Typing_at_the_end_of_a_text_twice_the_cap_shows_the_last_line_in_the_bar_and_in_the_sheet()
    {
        Focus();
        // The caret is put at the end explicitly and one more character is typed, so that the
        // scroll is driven by a keystroke and not only by assigning the text.
        input.text = string.Concat(Enumerable.Repeat(Line, 40));
        input.stringPosition = input.text.Length;
        ui.Type("好");
        ui.Frame(2);
        var area = chat.inputTextAreaRect!;
        // Guards the check below it: with text over twice the view's height, a view that failed to
        // scroll, or scrolled twice, would leave the last line outside the area.
        Assert.True(chat.lastInputTextNaturalHeight > 2f * area.rect.height);
        // In the bar only the text rect scrolls: the field's own caret-follow would lift the text a second time.
        Assert.InRange(LastCharacterY(), Bottom(area), Top(area));

        // The sheet is larger than the bar, so 1520 more characters are added to overflow it as
        // well. The guard after the slide measures the preferred height against the sheet's
        // content rect, because the bar's area no longer hosts the text.
        input.text += string.Concat(Enumerable.Repeat(Line, 80));
        input.stringPosition = input.text.Length;
        chat.SetInputExpanded(true, true, true);
        ui.Advance(0.4f);
        ui.Type("好");
        ui.Frame(2);
        var content = chat.InputExpandSheet!.ContentRect!;
        Assert.True(input.textComponent!.ForceMeshUpdate().preferredHeight > 2f * content.rect.height);
        // In the sheet the field keeps its caret in view itself.
        Assert.InRange(LastCharacterY(), Bottom(content), Top(content));
    }

    /// <summary>
    /// The toggle shows when the line count is greater than the threshold, with a threshold of 0
    /// acting as 1: two lines show it, one line does not. With a threshold of 3, the third line
    /// leaves it hidden and the fourth shows it.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true)]
    [InlineData(0, 1, false)]
    [InlineData(3, 3, false)]
    [InlineData(3, 4, true)]
    public void The_expand_toggle_shows_past_the_threshold_line_count(int threshold, int lines, bool shown)
    {
        chat.expandToggleMinLineCount = threshold;
        TypeLines(lines);
        Assert.Equal(shown, chat.inputReachedExpandThreshold);
        Assert.Equal(shown, chat.expandToggleButton!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    [InlineData(700f)]
    public void The_cap_shrinks_with_the_keyboard_cover_and_never_falls_below_the_base(float keyboardPixels)
    {
        // The simulated height is set before the focus that brings the keyboard up, and half a
        // second lets the cover settle before it is measured.
        TouchScreenKeyboard.SetSimulatedHeight(keyboardPixels);
        Focus();
        ui.Advance(0.5f);
        float cover = chat.GetKeyboardCoverHeight();
        Assert.Equal(keyboardPixels > 0f, cover > 0.5f);
        float b = chat.baseBubbleHeight;
        // The bubble's cap is the canvas height less the cover and the top margin, kept between
        // the base height and the maximum. Subtracting the base bubble and adding the base text
        // area turns it into a cap for the text area. If the keyboard leaves less room than the
        // base bubble needs, Max picks b, the difference is 0 and the cap is the base text area.
        float expected = chat.baseTextAreaHeight + (Math.Min(chat.maxInputBubbleHeight, Math.Max(b, CanvasHeight - cover - FriendGroupChatPanel.InputBubbleTopSafeMargin)) - b);
        Assert.Equal(expected, chat.GetMaxInputTextAreaHeight(), 2);
        TypeLines(16);
        // Runs the same conversion backwards: sixteen lines push the bubble to the cap, so its
        // real height has to match the predicted one.
        Assert.Equal(expected - chat.baseTextAreaHeight + b, BubbleHeight, 2);
    }

    // ---- Keyboard ----

    [Fact]
    public void The_list_sits_on_the_row_while_the_keyboard_is_up_ignores_short_zero_readings_and_returns_exactly_to_rest()
    {
        var area = chat.MessageAreaRect!;
        var row = chat.InputRowRect!;
        var bar = (RectTransform)row.parent!;
        // Resting values are read before any keyboard appears. They are compared later without a
        // tolerance, and over three cycles, so a small error left by one return would show up or
        // add up.
        Vector2 areaRest = area.offsetMin, rowRest = row.anchoredPosition, barRest = bar.anchoredPosition;
        Vector2 bgMin = chat.inputBackgroundRect!.offsetMin, bgMax = chat.inputBackgroundRect.offsetMax;

        for (int cycle = 0; cycle < 3; cycle++)
        {
            TouchScreenKeyboard.SetSimulatedHeight(600f);
            Focus();
            ui.Advance(0.6f);
            float cover = chat.GetKeyboardCoverHeight();
            Assert.True(cover > 100f, $"cover {cover} focused {input.isFocused} cycle {cycle}");
            // The bottom of the message list meets the top of the input row, so the list gives up
            // exactly the space that the raised row takes.
            Assert.Equal(Top(row), Bottom(area), 2);
            Assert.True(Bottom(row) > Bottom((RectTransform)canvas.transform) + cover - 1f, $"row {Bottom(row)} canvas {Bottom((RectTransform)canvas.transform)} cycle {cycle} cover {cover} bar {bar.anchoredPosition} m {chat.GetComponent<KeyboardAdaptiveManager>()?.IsShifted} {chat.GetComponent<KeyboardAdaptiveManager>()?.CurrentKeyboardHeight} {chat.GetComponent<KeyboardAdaptiveManager>()?.uiObjectsToShift.Count} l {input.GetComponent<KeyboardRtxInputFieldListener>()!.keyboardManager != null}");

            // A reading of 0 shorter than the grace time changes nothing.
            TouchScreenKeyboard.SetSimulatedHeight(0f);
            // Six frames stay inside the grace time, so the last cover must be held and the list
            // must not drop. The height goes back to 600 before the grace time can run out.
            ui.Frame(6);
            Assert.Equal(cover, chat.LastKeyboardCoverHeight, 3);
            Assert.Equal(Top(row), Bottom(area), 2);
            TouchScreenKeyboard.SetSimulatedHeight(600f);
            ui.Frame(3);

            // Gone for good: everything at its resting value exactly.
            TouchScreenKeyboard.SetSimulatedHeight(0f);
            // Long enough for the grace time to pass and for the return movement to finish; the
            // exact comparisons would fail on a value still in motion.
            ui.Advance(1.2f);
            Assert.True(chat.LastKeyboardCoverHeight <= 0f);
            Assert.Equal(areaRest, area.offsetMin);
            Assert.Equal(rowRest, row.anchoredPosition);
            Assert.Equal(barRest, bar.anchoredPosition);
            Assert.Equal(bgMin, chat.inputBackgroundRect.offsetMin);
            Assert.Equal(bgMax, chat.inputBackgroundRect.offsetMax);
        }
    }

    /// <summary>
    /// Counts size notifications on the object it sits on. A pass that changed a rect and then put
    /// it back would leave equal offsets but still raise this count.
    /// </summary>
    sealed class RectChangeCounter : MonoBehaviour
    {
        public int changes;
        protected override void OnRectTransformDimensionsChange() => changes++;
    }

    [Fact]
    public void With_the_keyboard_up_the_background_hugs_the_row_and_a_pass_with_nothing_new_leaves_it_untouched()
    {
        var bg = chat.inputBackgroundRect!;
        Vector2 restMin = bg.offsetMin;
        TouchScreenKeyboard.SetSimulatedHeight(600f);
        Focus();
        ui.Advance(0.6f);
        Assert.True(chat.GetKeyboardCoverHeight() > 0.5f);
        // Whichever of the row and the bubble reaches higher sets the background's top. The 8 is
        // in canvas units, so it is multiplied by the canvas scale before it is added to a world
        // height.
        float top = Math.Max(Top(chat.InputRowRect!), Top(chat.inputBubbleRect!));
        // The background reaches 8 units above the row and bubble, and no longer rests where it did.
        Assert.Equal(top + 8f * canvas.transform.lossyScale.Y, Top(bg), 1);
        Assert.NotEqual(restMin, bg.offsetMin);

        // Attached only after the keyboard has settled, so the movement of the rise is not
        // counted. Both passes then get unchanged input and must write nothing to the rect.
        var counter = bg.gameObject.AddComponent<RectChangeCounter>();
        Vector2 min = bg.offsetMin, max = bg.offsetMax;
        chat.ConfigureInputAreaLayout();
        chat.ConfigureInputAreaLayout();
        Assert.Equal((0, min, max), (counter.changes, bg.offsetMin, bg.offsetMax));
    }

    [Fact]
    public void The_input_row_offset_applies_only_while_the_keyboard_covers()
    {
        chat.androidInputRowKeyboardYOffset = -70f;
        var row = chat.InputRowRect!;
        var rest = row.anchoredPosition;
        TouchScreenKeyboard.SetSimulatedHeight(600f);
        Focus();
        ui.Advance(0.6f);
        // The row's own anchored position differs from rest by the offset alone, so the lift above
        // the keyboard does not appear in this value. Once the cover is gone the offset must be
        // gone too, with exact equality.
        Assert.Equal(rest.Y - 70f, row.anchoredPosition.Y, 3);
        TouchScreenKeyboard.SetSimulatedHeight(0f);
        ui.Advance(1.2f);
        Assert.Equal(rest, row.anchoredPosition);
    }

    [Fact]
    public void Typing_without_a_soft_keyboard_never_moves_the_bar()
    {
        var bar = (RectTransform)chat.InputRowRect!.parent!;
        var rest = bar.anchoredPosition;
        Focus();
        // Checked on each of the 30 frames and not only at the end, so a jump that lasts a single
        // frame and then corrects itself is caught.
        for (int i = 0; i < 30; i++)
        {
            ui.Frame();
            Assert.Equal(rest, bar.anchoredPosition);
        }
    }

    // ---- The sheet ----

    [Fact]
    public void The_sheet_hosts_the_live_input_with_its_selection_and_gives_it_back_exactly()
    {
        TypeLines(14);
        var inputRt = (RectTransform)input.transform;
        // The layouts of the field and its text are recorded while they are still in the bar,
        // because the sheet moves the same live objects under its own content rect and has to
        // restore them afterwards.
        var before = RectLayoutSnapshot.Capture(inputRt);
        var textBefore = RectLayoutSnapshot.Capture(input.textComponent!.rectTransform);
        input.editState.SetSelection(2, 5);

        chat.SetInputExpanded(true, true, true);
        var sheet = chat.InputExpandSheet!;
        Assert.Same(sheet.Dimmer!.transform, sheet.transform.Find("Dimmer"));
        float h = CanvasHeight * ChatInputExpandSheet.SheetHeightRatio;
        Assert.Equal(h, sheet.SheetRect!.rect.height, 2);
        // Read before any frame has passed: the slide starts with the sheet's top 40 units below
        // the bottom edge, and focus and selection must already have survived the move to a new
        // parent. Once the slide ends the position is 0 and both are checked again.
        Assert.Equal(-(h + 40f), sheet.SheetRect.anchoredPosition.Y, 2);
        Assert.Equal(sheet.ContentRect, inputRt.parent);
        Assert.True(input.isFocused);
        Assert.Equal((2, 5), (input.selectionStringAnchorPosition, input.selectionStringFocusPosition));
        ui.Advance(0.4f);
        Assert.Equal(0f, sheet.SheetRect.anchoredPosition.Y, 2);
        Assert.True(input.isFocused);
        Assert.Equal((2, 5), (input.selectionStringAnchorPosition, input.selectionStringFocusPosition));
        // The bubble is made transparent and not deactivated, so the object stays in place for the
        // input's return.
        Assert.Equal(0f, chat.inputBubbleRect!.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(chat.expandToggleButton!.gameObject.activeSelf);
        // In the sheet the bar's scrollbar rests.
        Assert.False(chat.InputScrollbar!.gameObject.activeSelf);
        // Without a keyboard the content leaves 72 at the bottom and the send button sits 16 up.
        Assert.Equal(72f, sheet.ContentRect!.offsetMin.Y, 3);
        Assert.Equal(16f, ((RectTransform)sheet.SendButton!.transform).anchoredPosition.Y, 3);

        // A keyboard lifts the content and the send button above it; the sheet stays on the bottom edge.
        TouchScreenKeyboard.SetSimulatedHeight(600f);
        ui.Frame(3);
        float cover = chat.GetKeyboardCoverHeight();
        Assert.True(cover > 100f);
        // The cover is added to the resting distances of 72 and 16, while the sheet itself keeps
        // position 0. Moving the sheet as well would count the keyboard twice.
        Assert.Equal(cover + 72f, sheet.ContentRect.offsetMin.Y, 2);
        Assert.Equal(cover + 16f, ((RectTransform)sheet.SendButton.transform).anchoredPosition.Y, 2);
        Assert.Equal(0f, sheet.SheetRect.anchoredPosition.Y, 2);
        TouchScreenKeyboard.SetSimulatedHeight(0f);

        ui.Tap(sheet.CollapseButton!.gameObject);
        ui.Advance(0.5f);
        Assert.False(chat.IsExpandSheetShowing());
        Assert.False(sheet.gameObject.activeSelf);
        Assert.Equal(before, RectLayoutSnapshot.Capture(inputRt));
        Assert.Equal(textBefore.AnchorMin, input.textComponent.rectTransform.anchorMin);
        // The text is still there: no placeholder over it.
        Assert.False(PlaceholderShows, $"text '{input.text}'");
        // Collapsing ends the editing: the text stays but the focus is released.
        Assert.False(input.isFocused);
        Assert.Equal(1f, chat.inputBubbleRect.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(chat.expandToggleButton.gameObject.activeSelf);
        // Emptied later in the bar (as a send does): the placeholder comes back.
        input.text = "";
        ui.Frame();
        Assert.True(PlaceholderShows);
    }

    [Fact]
    public void Typing_during_the_slide_in_keeps_the_keystrokes_in_order_when_the_slide_ends()
    {
        TypeLines(5);
        string before = input.text;
        // The caret starts at the end, so the expected result is the old text followed by both
        // characters. If the end of the slide reset the caret or selected the text, the second
        // character would land elsewhere or replace what was typed.
        input.stringPosition = before.Length;
        chat.SetInputExpanded(true, true, true);
        ui.Frame();
        ui.Type("甲");
        ui.Frame();
        ui.Advance(0.4f);
        Assert.Equal(0f, chat.InputExpandSheet!.SheetRect!.anchoredPosition.Y, 2);
        ui.Type("乙");
        ui.Frame();
        Assert.Equal(before + "甲乙", input.text);
        Assert.Equal(input.text.Length, input.stringPosition);
    }

    [Fact]
    public void A_tap_on_the_toggle_before_the_fourth_line_does_nothing()
    {
        TypeLines(3);
        // Called directly because at three lines the toggle button is hidden and cannot be tapped.
        // The call itself has to apply the threshold.
        chat.ToggleInputExpansion();
        ui.Frame();
        Assert.False(chat.isInputExpanded);
        Assert.False(chat.IsExpandSheetShowing());
    }

    [Fact]
    public void Hiding_the_sheet_when_needed_slides_it_away_and_does_nothing_without_one()
    {
        chat.HideFullHeightExpandSheetIfNeeded(); // nothing showing
        Assert.False(chat.IsExpandSheetShowing());
        TypeLines(5);
        // The sheet aligns the text to the top and keeps its side.
        var text = (RichText)input.textComponent!;
        // Starts from a bottom alignment so that both halves can be checked: the vertical part
        // becomes top, the horizontal part stays right.
        text.alignment = TextAlignmentOptions.BottomRight;
        chat.ShowFullHeightExpandSheet();
        Assert.Equal(TextAlignmentOptions.TopRight, text.alignment);
        ui.Advance(0.5f);
        Assert.True(chat.IsExpandSheetShowing());
        chat.HideFullHeightExpandSheetIfNeeded();
        ui.Advance(0.5f);
        Assert.False(chat.IsExpandSheetShowing());
    }

    [Fact]
    public void Deactivating_the_screen_mid_slide_leaves_no_overlay_and_the_input_back_in_the_bar()
    {
        TypeLines(5);
        var inputRt = (RectTransform)input.transform;
        var before = RectLayoutSnapshot.Capture(inputRt);
        ui.Tap("ExpandToggleButton");
        ui.Advance(0.1f);
        Assert.True(chat.IsExpandSheetShowing());
        // Deactivation comes 0.1 s into the slide and the checks follow without a frame. Nothing
        // can rely on the slide finishing later, so the overlay, the field's layout and the
        // bubble's alpha must be restored during the deactivation itself.
        chat.gameObject.SetActive(false);
        Assert.False(chat.InputExpandSheet!.gameObject.activeSelf);
        Assert.False(chat.IsExpandSheetShowing());
        Assert.Equal(before, RectLayoutSnapshot.Capture(inputRt));
        Assert.Equal(1f, chat.inputBubbleRect!.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Deactivating_the_screen_gives_the_field_back_its_own_validator_and_each_activation_chains_the_panels_once()
    {
        chat.gameObject.SetActive(false);
        // A validator with no target, or none at all, also passes: the rule is only that the panel
        // is no longer the one being called.
        Assert.IsNotType<FriendGroupChatPanel>(input.onValidateInput?.Target);
        int ownCalls = 0;
        // Passes the character through unchanged and counts its calls, so the test can tell both
        // that the chain reaches it and how often.
        InputField.OnValidateInput own = (_, _, c) => { ownCalls++; return c; };
        input.onValidateInput = own;
        // Two rounds show that the panel wraps the field's validator on activation and puts back
        // the very same delegate on deactivation. If a wrapper were left behind, the next
        // activation would wrap a wrapper.
        for (int cycle = 0; cycle < 2; cycle++)
        {
            chat.gameObject.SetActive(true);
            Assert.NotSame(own, input.onValidateInput);
            chat.gameObject.SetActive(false);
            Assert.Same(own, input.onValidateInput);
        }
        chat.gameObject.SetActive(true);
        // Invoked directly after a third activation: one call of the panel's validator must lead
        // to exactly one call of the field's own.
        Assert.Equal('a', input.onValidateInput!("", 0, 'a'));
        Assert.Equal(1, ownCalls);
    }

    // ---- Selection ----

    [Fact]
    public void A_double_tap_pins_a_word_with_handles_that_never_cross_and_typing_replaces_it()
    {
        Focus();
        input.text = "hello world again";
        ui.Frame();
        // Index 7 is the "o" of "world", which fills the range 6 to 11 with the end exclusive.
        var p = ScreenPointOfIndex(7);
        DoubleTap(p);
        var gesture = chat.InputDragScroller!;
        Assert.Equal("world", input.editState.selectedText);
        Assert.True(gesture.HasPinnedSelection);
        Assert.True(chat.IsInputEditChromeActive());
        ui.Advance(0.3f);
        var menu = chat.InputEditMenu!;
        Assert.True(menu.IsOverlayActive);
        Assert.True(HandlePart(menu, "StartHandle").gameObject.activeInHierarchy);
        Assert.False(menu.IsShowing); // the clipboard bar stays off

        // The bar's labels, hidden ones included, are set in the typeface of the input's text at each binding.
        var face = Nubero.Engine.Drawing.Typeface.FromFamily("DejaVu Sans") ?? Nubero.Engine.Drawing.Typeface.Primary;
        if (face != null)
        {
            input.textComponent!.font = face;
            menu.Bind(input);
            Assert.All(menu.MenuRoot!.GetComponentsInChildren<TextGraphic>(true), l => Assert.Same(face, l.font));
        }

        // The field drops the selection by itself: the next frame puts the pinned range back.
        input.editState.ReleaseSelection();
        ui.Frame();
        Assert.Equal("world", input.editState.selectedText);

        // The start handle dragged past the end leaves the last character; the end handle past the start the first.
        Assert.True(gesture.MoveHandleTo(true, 16));
        Assert.Equal("d", input.editState.selectedText);
        gesture.ApplySelection(6, 11, true);
        Assert.True(gesture.MoveHandleTo(false, 0));
        Assert.Equal("w", input.editState.selectedText);

        gesture.ApplySelection(6, 11, true);
        gesture.SelectionChanged?.Invoke();
        ui.Type("X");
        ui.Frame();
        // The one typed character replaces the five of "world", so the caret lands at 6 + 1 = 7.
        // The edit also ends the pin; otherwise the next frame would select the old range again in
        // the new text.
        Assert.Equal("hello X again", input.text);
        Assert.Equal(7, input.stringPosition);
        Assert.False(gesture.HasPinnedSelection);
        Assert.False(menu.IsOverlayActive);
    }

    static Vector2 ScreenOf(Vector3 world) => RectTransformUtility.WorldToScreenPoint(null, world);

    /// <summary>Whether a handle at this world point stands above the text: less than 68 screen pixels of viewport below it.</summary>
    bool StandsAbove(Vector3 world)
    {
        // The height is measured in the viewport's own units, so the 68 screen pixels are divided
        // by the scale factor: at a factor of 2 the limit is 34 units.
        var viewport = input.textViewport!;
        return viewport.InverseTransformPoint(world).Y - viewport.rect.yMin < 68f / canvas.scaleFactor;
    }

    [Fact]
    public void Handles_sit_on_the_inputs_last_layer_with_their_anchor_on_the_text_standing_above_near_the_bottom_and_hanging_below_higher_up()
    {
        Focus();
        input.text = "hello world again";
        ui.Frame();
        DoubleTap(ScreenPointOfIndex(7));
        ui.Advance(0.3f);
        var menu = chat.InputEditMenu!;
        var layer = menu.HandleLayerRoot!;
        Assert.Equal((ChatInputEditMenu.HandleLayerName, input.transform, input.transform.childCount - 1),
            (layer.name, layer.transform.parent, layer.transform.GetSiblingIndex()));
        var layerCanvas = layer.GetComponent<Canvas>()!;
        Assert.Equal((true, 32766), (layerCanvas.overrideSorting, layerCanvas.sortingOrder));
        float f = canvas.scaleFactor;
        // Indices 6 and 11 are the two ends of "world". These text points are compared with the
        // handle's position in screen space, where half a pixel of error is allowed.
        var (startPoint, endPoint) = ChatInputDragScroller.GetHandleWorldPositions(input, 6, 11);
        foreach (var (point, name) in new[] { (startPoint, "StartHandle"), (endPoint, "EndHandle") })
        {
            var rt = HandlePart(menu, name);
            var (stem, circle) = (HandlePart(menu, name, "Stem"), HandlePart(menu, name, "Circle"));
            Assert.Equal((name, layer.transform), (rt.name, rt.parent));
            Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (rt.anchorMin, rt.anchorMax));
            Assert.True(Vector2.Distance(ScreenOf(point), ScreenOf(rt.position)) < 0.5f, $"{name} at {ScreenOf(rt.position)}, its text point at {ScreenOf(point)}");
            // Near the bottom of a one-line input the handle stands above its point: stem up from it, the knob on the stem.
            Assert.True(StandsAbove(point));
            Assert.Equal(new Vector2(0.5f, ChatInputEditMenu.HandlePivotUp), rt.pivot);
            Assert.Equal((new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0f), Vector2.Zero), (stem.anchorMin, stem.pivot, stem.anchoredPosition));
            Assert.Equal((new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0f)), (circle.anchorMin, circle.pivot));
            // Sizes given in screen pixels are divided by the scale factor so that they look the
            // same at any scale. The knob's offset equals the stem's height of 18, so it sits on
            // the stem's end. The stem's width has a floor of 6 units: at a factor of 2, 6 / 2 = 3
            // is raised to 6, while at 0.5 it is 12.
            Assert.Equal(18f / f, circle.anchoredPosition.Y, 3);
            Assert.Equal(new Vector2(148f / f, 148f / f), rt.sizeDelta);
            Assert.Equal(new Vector2(42f / f, 42f / f), circle.sizeDelta);
            Assert.Equal(new Vector2(Math.Max(6f / f, 6f), 18f / f), stem.sizeDelta);
        }

        // The end handle pressed on its knob 10 px right of its anchor and dragged: the end follows the anchor, 10 px left of the finger.
        var end = HandlePart(menu, "EndHandle");
        var anchor = ScreenOf(end.position);
        // The vertical 39 is the stem's 18 plus half of the knob's 42, so the press lands at the
        // knob's mid-height. The same offset is added to the drag's target, since the handle must
        // keep the distance between finger and anchor that it had when it was pressed.
        var press = anchor + new Vector2(10f, 39f);
        Assert.Same(end.gameObject, ui.HitAt(press)!.GetComponentInParent<ChatInputSelectionHandle>()!.gameObject);
        var to = ScreenOf(ChatInputDragScroller.GetHandleWorldPositions(input, 6, 15).end) + new Vector2(10f, 39f);
        ui.Drag(press, to);
        ui.Frame();
        Assert.Equal(chat.InputDragScroller!.GetIndexAtScreenPosition(to - new Vector2(10f, 39f)), chat.InputDragScroller.PinnedRange.end);
        // The anchor ends at index 15, so the range 6 to 15 covers "world", the space and the
        // first three letters of "again".
        Assert.Equal("world aga", input.editState.selectedText);

        // Higher up in a tall input the handles hang below the text: stem down from the point, the knob under it.
        input.text = string.Concat(Enumerable.Repeat(Line, 3));
        ui.Frame(2);
        chat.InputDragScroller.ApplySelection(0, 2, true);
        chat.InputDragScroller.SelectionChanged?.Invoke();
        ui.Advance(0.3f);
        var top = ChatInputDragScroller.GetHandleWorldPositions(input, 0, 2).start;
        Assert.False(StandsAbove(top));
        var startCircle = HandlePart(menu, "StartHandle", "Circle");
        Assert.Equal((new Vector2(0.5f, 0.82f), new Vector2(0.5f, 1f)), (HandlePart(menu, "StartHandle").pivot, startCircle.pivot));
        // The mirror image of the raised handle: the pivot moves from near the bottom to near the
        // top, and the knob's offset keeps its size of 18 / f but changes sign.
        Assert.Equal(-18f / f, startCircle.anchoredPosition.Y, 3);
    }

    /// <summary>A handle under the menu's handle layer, or one of its parts ("Stem", "Circle").</summary>
    static RectTransform HandlePart(ChatInputEditMenu menu, string handle, string? part = null)
    {
        var rt = (RectTransform)menu.HandleLayerRoot!.transform.Find(handle)!;
        return part == null ? rt : (RectTransform)rt.Find(part)!;
    }

    [Fact]
    public void The_desktop_select_all_and_backspace_still_clear_the_input()
    {
        Focus();
        ui.Type("你好 hello");
        // This selection is made with the keyboard and not by tapping. Backspace arrives as a key
        // press and must remove the whole range, not only the last character.
        ui.PressKeyWith(KeyCode.LeftControl, KeyCode.A);
        Assert.Equal("你好 hello", input.editState.selectedText);
        ui.PressKey(KeyCode.Backspace);
        Assert.Equal("", input.text);
    }

    [Fact]
    public void A_keyboard_that_appends_at_the_end_or_deletes_the_last_character_is_repaired()
    {
        Focus();
        input.text = "one two three";
        ui.Frame();
        var gesture = chat.InputDragScroller!;
        var p = ScreenPointOfIndex(5);
        DoubleTap(p);
        Assert.Equal("two", input.editState.selectedText);
        // Such a keyboard writes the whole new text back, as the native text box does.
        input.text = "one two threex";
        // The "x" arrived at the end of the text although "two" was selected at 4 to 7. It is
        // moved into the selection's place, and the caret goes to 4 + 1 = 5. No frame runs first,
        // so the repair happens within the assignment.
        Assert.Equal("one x three", input.text);
        Assert.Equal(5, input.stringPosition);

        ui.Frame();
        p = ScreenPointOfIndex(4);
        // Waits until the earlier taps are too old to continue; otherwise the next two would count
        // as a third and fourth tap instead of a new double tap.
        ui.Advance(0.6f);
        DoubleTap(p);
        Assert.Equal("x", input.editState.selectedText);
        input.text = "one x thre";
        // The keyboard removed the final "e", but "x" was selected. The "e" is kept and the "x"
        // removed, which leaves two spaces and the caret at 4, where the selection began.
        Assert.Equal("one  three", input.text);
        Assert.Equal(4, input.stringPosition);
        Assert.False(gesture.HasPinnedSelection);
    }

    [Fact]
    public void A_triple_tap_selects_everything_and_the_next_tap_is_a_single_one()
    {
        Focus();
        input.text = "我们今天去公园玩";
        ui.Frame();
        // Just under the line: a handle standing above a one-line text covers the line itself.
        var p = ScreenPointOfIndex(3, below: 6f);
        DoubleTap(p);
        // The tap at index 3 takes two characters from there, 3 to 5, because Chinese text has no
        // spaces to mark a word.
        Assert.Equal("天去", input.editState.selectedText);
        ui.Advance(0.1f);
        ui.Tap(p);
        Assert.Equal("我们今天去公园玩", input.editState.selectedText);
        // A tenth of a second is short enough to continue the series, so this tap is single only
        // because the count was reset after the triple. As a single tap it drops the selection and
        // the pin.
        ui.Advance(0.1f);
        ui.Tap(p);
        Assert.False(input.editState.hasSelection);
        Assert.False(chat.InputDragScroller!.HasPinnedSelection);
    }

    [Fact]
    public void Two_quick_taps_far_apart_are_two_single_taps_that_select_nothing()
    {
        Focus();
        input.text = "hello world again";
        // Lets the tap that gave focus grow old, so it cannot pair with the first of the two taps
        // below.
        ui.Advance(0.5f);
        var first = ScreenPointOfIndex(1);
        var second = ScreenPointOfIndex(15);
        // Makes sure the distance alone separates the taps: 0.1 s apart, they would otherwise
        // count as a double tap.
        Assert.True(Vector2.Distance(first, second) > ChatInputDragScroller.TapSlopPixels);
        ui.Tap(first);
        ui.Advance(0.1f);
        ui.Tap(second);
        ui.Frame();
        Assert.False(input.editState.hasSelection);
        Assert.False(chat.InputDragScroller!.HasPinnedSelection);
        Assert.Equal(15, input.stringPosition);
    }

    [Fact]
    public void A_handle_held_in_the_bottom_band_scrolls_faster_the_deeper_it_is()
    {
        TypeLines(16);
        // Caret and scroll both start at the top, which leaves the whole range free for the
        // downward movement being measured.
        input.stringPosition = 0;
        chat.SetInputTextScroll(0f);
        var gesture = chat.InputDragScroller!;
        var viewport = input.textViewport!;
        float scale = canvas.scaleFactor;
        var c = Corners(viewport);
        float x = (c[0].X + c[3].X) / 2f;
        // At the very bottom edge: full depth.
        Assert.True(gesture.AutoScrollHandleDrag(new Vector2(x, c[0].Y), 0.05f));
        // The speed is 320 screen pixels per second, turned into canvas units by the scale factor.
        // Over 0.05 s that is 16 / scale at full depth; half way in, the factor 0.25 + 0.75 × 0.5
        // = 0.625 gives 10 / scale.
        Assert.Equal(320f / scale * 1f * 0.05f, chat.GetInputTextScroll(), 2);
        // Half way into the band: (0.25 + 0.75 × 0.5) of the speed.
        chat.SetInputTextScroll(0f);
        Assert.True(gesture.AutoScrollHandleDrag(new Vector2(x, c[0].Y + 40f), 0.05f));
        Assert.Equal(320f / scale * 0.625f * 0.05f, chat.GetInputTextScroll(), 2);
        // Outside the band nothing moves; at the end of the range the text stops.
        Assert.False(gesture.AutoScrollHandleDrag(new Vector2(x, (c[0].Y + c[1].Y) / 2f), 0.05f));
        chat.SetInputTextScroll(chat.GetMaxInputTextScroll());
        // Full depth again, but the text is already at its end. The result says whether the text
        // moved, not whether the finger is in the band.
        Assert.False(gesture.AutoScrollHandleDrag(new Vector2(x, c[0].Y), 0.05f));
    }

    [Fact]
    public void The_three_slice_bubble_keeps_its_caps_as_it_grows()
    {
        var slices = chat.inputBubbleRect!.GetComponent<VerticalThreeSliceImage>()!;
        // The source image is switched off because the three slices draw the bubble in its place.
        Assert.False(chat.inputBubbleRect.GetComponent<Image>()!.enabled);
        Assert.Equal(36f, slices.topCap!.rect.height);
        chat.inputBubbleRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 200f);
        Assert.Equal(36f, slices.bottomCap!.rect.height);
        // The caps keep 36 each, which leaves 200 - 72 = 128 between them. The middle is 2 higher
        // than that, so the pieces overlap instead of just meeting.
        Assert.Equal(130f, slices.middleStretch!.rect.height);
        // Again: the children are reused by name.
        Assert.True(slices.Initialize(72f));
        int slicesFound = 0;
        for (int i = 0; i < chat.inputBubbleRect.childCount; i++)
            if (chat.inputBubbleRect.GetChild(i).name is "TopCap" or "MiddleStretch" or "BottomCap") slicesFound++;
        // A second set of children would make the count 6.
        Assert.Equal(3, slicesFound);
    }

    [Fact]
    public void A_three_slice_that_cannot_be_cut_keeps_its_source_image()
    {
        // The host has height 0 on purpose, so it cannot supply a base height when Initialize is
        // given 0.
        var host = UiDriver.CreateRect("Host", canvas.transform, new Vector2(100f, 0f));
        var image = host.gameObject.AddComponent<Image>();
        var slices = host.gameObject.AddComponent<VerticalThreeSliceImage>();
        Assert.False(slices.Initialize(72f)); // no sprite
        image.sprite = Sprite.Create(new Texture2D(8, 3));
        Assert.False(slices.Initialize(72f)); // 3 rows
        image.sprite = Sprite.Create(new Texture2D(8, 8));
        Assert.False(slices.Initialize(0f)); // no base height on a host of height 0
        // After three refusals the source image must still be drawing, or the host would show
        // nothing.
        Assert.True(image.enabled);
        Assert.True(slices.Initialize(1f));
        // Half of a base height of 1 would be 0.5, and a cap is never less than 1.
        Assert.Equal(1f, slices.topCap!.rect.height);
    }
}
