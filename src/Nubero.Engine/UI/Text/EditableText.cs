using System.Text;

namespace Nubero.Engine.UI;

/// <summary>
/// The editing model of an input field: text, caret and selection (anchor and focus) as string indices and as
/// display indices (text elements of <see cref="displayText"/>), edits by whole text element so emoji
/// sequences and combining marks move and delete as one, limits, validation, masking, IME composition and
/// clipboard. String positions always lie on text element boundaries.
/// </summary>
public sealed class EditableText
{
    string _text = "";
    int[] bounds = { 0 };
    int anchor, focus;
    string composition = "";
    int[] compositionBounds = { 0 };
    string? display;
    int _characterLimit;
    EditableTextContentType _contentType;
    char _maskCharacter = '•';

    /// <summary>The clipboard used when <see cref="clipboard"/> is not set; the desktop host replaces it.</summary>
    public static ITextClipboard defaultClipboard { get; set; } = new MemoryTextClipboard();

    /// <summary>Starts with <paramref name="text"/> and the caret at its end.</summary>
    public EditableText(string? text = null)
    {
        SetText(text, false);
        MoveTo(_text.Length, false);
    }

    /// <summary>Raised with the new text after every change made by editing or by <see cref="SetText"/> with notify.</summary>
    public event Action<string>? textChanged;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>At most this many UTF-16 units; 0 for no limit. Never splits a text element.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, true);
        }
    }

    public EditableTextContentType contentType { get => _contentType; set { _contentType = value; display = null; } }

    public EditableTextLineType lineType { get; set; }

    /// <summary>Shown for each text element of a password.</summary>
    public char maskCharacter { get => _maskCharacter; set { _maskCharacter = value == '\0' ? '•' : value; display = null; } }

    public CharacterValidator? validator { get; set; }

    /// <summary>Refuses every change of the text; caret moves, selection and copy still work.</summary>
    public bool readOnly { get; set; }

    /// <summary>This field's clipboard; <see cref="defaultClipboard"/> when null.</summary>
    public ITextClipboard? clipboard { get; set; }

    public bool isMultiLine => lineType != EditableTextLineType.SingleLine;

    /// <summary>Sets the text (cut to the character limit), keeping caret and selection within it.</summary>
    public void SetText(string? value, bool notify = true)
    {
        value ??= "";
        value = CutToLimit(value);
        bool changed = value != _text;
        Replace(value, Math.Min(anchor, value.Length), Math.Min(focus, value.Length));
        if (changed && notify) textChanged?.Invoke(_text);
    }

    // ---- selection ----

    /// <summary>Where the selection started (string index). Setting it keeps the focus.</summary>
    public int stringAnchor { get => anchor; set { anchor = Snap(value); display = null; } }

    /// <summary>The moving end of the selection, where the caret is drawn (string index).</summary>
    public int stringFocus { get => focus; set { focus = Snap(value); display = null; } }

    /// <summary>The caret as a string index; setting it collapses the selection there.</summary>
    public int caretStringPosition { get => focus; set => MoveTo(value, false); }

    public int displayAnchor { get => StringToDisplay(anchor); set => stringAnchor = DisplayToString(value); }

    public int displayFocus { get => StringToDisplay(focus); set => stringFocus = DisplayToString(value); }

    /// <summary>The caret as a display index; setting it collapses the selection there.</summary>
    public int caretDisplayPosition { get => displayFocus; set => MoveTo(DisplayToString(value), false); }

    public bool hasSelection => anchor != focus;
    public int selectionStart => Math.Min(anchor, focus);
    public int selectionEnd => Math.Max(anchor, focus);
    public string selectedText => _text.Substring(selectionStart, selectionEnd - selectionStart);

    /// <summary>Sets anchor and focus (string indices, snapped to text elements).</summary>
    public void SetSelection(int anchorIndex, int focusIndex)
    {
        anchor = Snap(anchorIndex);
        focus = Snap(focusIndex);
        display = null;
    }

    public void SelectAll() => SetSelection(0, _text.Length);

    /// <summary>Drops the selection, keeping the caret where the focus is.</summary>
    public void ReleaseSelection() => anchor = focus;

    /// <summary>Puts the caret at <paramref name="stringIndex"/>; with <paramref name="extend"/> the anchor stays.</summary>
    public void MoveTo(int stringIndex, bool extend)
    {
        focus = Snap(stringIndex);
        if (!extend) anchor = focus;
        display = null;
    }

    public void MoveLeft(bool extend)
    {
        if (hasSelection && !extend) { MoveTo(selectionStart, false); return; }
        MoveTo(PreviousBoundary(focus), extend);
    }

    public void MoveRight(bool extend)
    {
        if (hasSelection && !extend) { MoveTo(selectionEnd, false); return; }
        MoveTo(NextBoundary(focus), extend);
    }

    /// <summary>To the start of the line (multi-line) or of the text.</summary>
    public void MoveHome(bool extend)
    {
        int p = isMultiLine && focus > 0 ? _text.LastIndexOf('\n', focus - 1) + 1 : 0;
        MoveTo(p, extend);
    }

    /// <summary>To the end of the line (multi-line) or of the text.</summary>
    public void MoveEnd(bool extend)
    {
        int p = isMultiLine ? _text.IndexOf('\n', focus) : -1;
        MoveTo(p < 0 ? _text.Length : p, extend);
    }

    // ---- display ----

    /// <summary>What the field shows: the text (masked for passwords) with the composition at the caret.</summary>
    public string displayText => display ??= BuildDisplay();

    /// <summary>Number of text elements shown.</summary>
    public int displayLength => bounds.Length - 1 + (isComposing ? compositionBounds.Length - 1 : 0);

    /// <summary>The display index of string index <paramref name="stringIndex"/>; positions at or after an open composition move past it.</summary>
    public int StringToDisplay(int stringIndex)
    {
        stringIndex = Math.Clamp(stringIndex, 0, _text.Length);
        int k = Array.BinarySearch(bounds, stringIndex);
        if (k < 0) k = ~k - 1;
        if (isComposing && stringIndex >= focus) k += compositionBounds.Length - 1;
        return k;
    }

    /// <summary>The string index of display index <paramref name="displayIndex"/>; inside a composition, where it will land.</summary>
    public int DisplayToString(int displayIndex)
    {
        displayIndex = Math.Max(0, displayIndex);
        if (isComposing)
        {
            int start = ElementIndexOf(focus);
            int count = compositionBounds.Length - 1;
            if (displayIndex > start && displayIndex <= start + count) return focus;
            if (displayIndex > start + count) displayIndex -= count;
        }
        return bounds[Math.Min(displayIndex, bounds.Length - 1)];
    }

    // ---- composition ----

    public bool isComposing => composition.Length > 0;

    /// <summary>The IME text being composed (not yet part of the text).</summary>
    public string compositionText => composition;

    /// <summary>Where the composition sits, as a string index (the caret).</summary>
    public int compositionStringPosition => focus;

    /// <summary>Shows <paramref name="text"/> as the text being composed at the caret; a selection is replaced by it.</summary>
    public void SetComposition(string? text)
    {
        if (readOnly || string.IsNullOrEmpty(text)) { ClearComposition(); return; }
        if (!isComposing && hasSelection) DeleteSelection();
        composition = text;
        compositionBounds = TextElements.Boundaries(text);
        display = null;
    }

    public void ClearComposition()
    {
        if (!isComposing) return;
        composition = "";
        compositionBounds = new[] { 0 };
        display = null;
    }

    /// <summary>Inserts the composition as typed text (focus lost, Enter) and ends it.</summary>
    public bool CommitComposition()
    {
        if (!isComposing) return false;
        string s = composition;
        return Insert(s);
    }

    // ---- editing ----

    /// <summary>
    /// Typed, committed or pasted text: ends any composition, replaces the selection, and inserts each text
    /// element that passes the content type and the validator and still fits the character limit.
    /// </summary>
    public bool Insert(string? input)
    {
        ClearComposition();
        if (readOnly || string.IsNullOrEmpty(input)) return false;
        input = input.Replace("\r\n", "\n").Replace('\r', '\n');
        if (!isMultiLine) input = input.Replace("\n", "");
        string before = _text;
        int i = 0;
        while (i < input.Length)
        {
            int len = Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(input.AsSpan(i)));
            string element = input.Substring(i, len);
            i += len;
            if (!InsertElement(element, out bool full) && full) break;
        }
        if (_text == before) return false;
        textChanged?.Invoke(_text);
        return true;
    }

    /// <summary>Deletes the selection, or the text element before the caret.</summary>
    public bool Backspace()
    {
        ClearComposition();
        if (readOnly) return false;
        if (hasSelection) return DeleteSelectionNotify();
        if (focus == 0) return false;
        return RemoveRange(PreviousBoundary(focus), focus);
    }

    /// <summary>Deletes the selection, or the text element after the caret.</summary>
    public bool Delete()
    {
        ClearComposition();
        if (readOnly) return false;
        if (hasSelection) return DeleteSelectionNotify();
        if (focus >= _text.Length) return false;
        return RemoveRange(focus, NextBoundary(focus));
    }

    /// <summary>What Enter does here: submit, or break the line (Shift+Enter breaks it in multi-line submit fields).</summary>
    public EnterKeyAction GetEnterAction(bool shift) => lineType switch
    {
        EditableTextLineType.MultiLineNewline => EnterKeyAction.Newline,
        EditableTextLineType.MultiLineSubmit when shift => EnterKeyAction.Newline,
        _ => EnterKeyAction.Submit,
    };

    /// <summary>Handles Enter: commits a composition first, inserts a line break when that is what Enter does.</summary>
    public EnterKeyAction PressEnter(bool shift)
    {
        if (isComposing) CommitComposition();
        var action = GetEnterAction(shift);
        if (action == EnterKeyAction.Newline) Insert("\n");
        return action;
    }

    public bool Copy()
    {
        if (!hasSelection || contentType == EditableTextContentType.Password) return false;
        (clipboard ?? defaultClipboard).SetText(selectedText);
        return true;
    }

    public bool Cut()
    {
        if (readOnly || !Copy()) return false;
        return DeleteSelectionNotify();
    }

    public bool Paste()
    {
        if (readOnly) return false;
        string s = (clipboard ?? defaultClipboard).GetText();
        return Insert(s);
    }

    bool DeleteSelectionNotify()
    {
        if (!DeleteSelection()) return false;
        textChanged?.Invoke(_text);
        return true;
    }

    bool DeleteSelection()
    {
        if (!hasSelection) return false;
        int s = selectionStart, e = selectionEnd;
        Replace(_text.Remove(s, e - s), s, s);
        return true;
    }

    bool RemoveRange(int start, int end)
    {
        if (end <= start) return false;
        Replace(_text.Remove(start, end - start), start, start);
        textChanged?.Invoke(_text);
        return true;
    }

    /// <summary>Inserts one text element at the caret; false when dropped (<paramref name="full"/> when for lack of room).</summary>
    bool InsertElement(string element, out bool full)
    {
        full = false;
        var accepted = new StringBuilder(element.Length);
        foreach (char c0 in element)
        {
            char c = c0;
            if (!AllowedByContentType(c)) return false;
            if (validator != null)
            {
                c = validator(_text, focus, c);
                if (c == '\0') return false;
            }
            accepted.Append(c);
        }
        // A validator that swapped one half of a surrogate pair would leave a broken character.
        string add = accepted.ToString();
        if (add != element && add.Length > 1 && !IsWellFormed(add)) return false;
        if (!isMultiLine && add.Contains('\n')) return false;

        int s = selectionStart, e = selectionEnd;
        int newLength = _text.Length - (e - s) + add.Length;
        if (_characterLimit > 0 && newLength > _characterLimit) { full = true; return false; }
        string next = _text.Substring(0, s) + add + _text.Substring(e);
        Replace(next, s + add.Length, s + add.Length, snapUp: true);
        return true;
    }

    bool AllowedByContentType(char c)
    {
        if (_contentType != EditableTextContentType.IntegerNumber) return true;
        int s = selectionStart, e = selectionEnd;
        bool minusFollows = e < _text.Length && _text[e] == '-';
        if (c is >= '0' and <= '9') return !(s == 0 && minusFollows);
        return c == '-' && s == 0 && !minusFollows;
    }

    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i])) { if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false; i++; }
            else if (char.IsLowSurrogate(s[i])) return false;
        }
        return true;
    }

    string CutToLimit(string value)
    {
        if (_characterLimit <= 0 || value.Length <= _characterLimit) return value;
        int[] b = TextElements.Boundaries(value);
        int cut = TextElements.FloorBoundary(b, _characterLimit);
        return value.Substring(0, cut);
    }

    void Replace(string value, int newAnchor, int newFocus, bool snapUp = false)
    {
        if (!ReferenceEquals(value, _text))
        {
            _text = value;
            bounds = TextElements.Boundaries(value);
        }
        anchor = snapUp ? SnapUp(newAnchor) : Snap(newAnchor);
        focus = snapUp ? SnapUp(newFocus) : Snap(newFocus);
        display = null;
    }

    int Snap(int index) => TextElements.FloorBoundary(bounds, Math.Clamp(index, 0, _text.Length));

    int SnapUp(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        int k = Array.BinarySearch(bounds, index);
        return k >= 0 ? bounds[k] : bounds[Math.Min(~k, bounds.Length - 1)];
    }

    int ElementIndexOf(int stringIndex)
    {
        int k = Array.BinarySearch(bounds, stringIndex);
        return k >= 0 ? k : ~k - 1;
    }

    int PreviousBoundary(int index)
    {
        int k = ElementIndexOf(index);
        return bounds[Math.Max(0, bounds[k] == index ? k - 1 : k)];
    }

    int NextBoundary(int index)
    {
        int k = ElementIndexOf(index);
        return bounds[Math.Min(bounds.Length - 1, k + 1)];
    }

    string BuildDisplay()
    {
        string shown = _contentType == EditableTextContentType.Password ? new string(_maskCharacter, bounds.Length - 1) : _text;
        if (!isComposing) return shown;
        int at = _contentType == EditableTextContentType.Password ? ElementIndexOf(focus) : focus;
        return shown.Insert(at, composition);
    }
}
