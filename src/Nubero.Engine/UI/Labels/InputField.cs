namespace Nubero.Engine.UI;

/// <summary>
/// An editable text field over a label (<see cref="textComponent"/>, plain or rich): single or multi-line,
/// character limit, content types and validation, read-only, placeholder, viewport scrolling, caret and
/// selection as string and display indices, IME composition and the clipboard. Editing starts when it is
/// selected (tap) and ends when it is deselected, on submit (unless <see cref="keepFocusOnSubmit"/>) or on
/// Escape. Tab and Shift+Tab move to the next or previous field of the same form.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin, Custom }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    /// <summary>Checks a typed character: the character to insert, or '\0' to drop it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>Text events of a field (value changed, end edit, submit, select, deselect).</summary>
    public class TextEvent : UIEvent<string> { }

    /// <summary>The status of the field's own on-screen keyboard (Done, Canceled or LostFocus when it goes).</summary>
    public class KeyboardStatusEvent : UIEvent<TouchScreenKeyboard.Status> { }

    [SerializeField] TextGraphic? label;
    [SerializeField] Graphic? placeholderGraphic;
    [SerializeField] RectTransform? viewport;
    [SerializeField] string initialText = "";
    [SerializeField] int limit;
    [SerializeField] ContentType content = ContentType.Standard;
    [SerializeField] LineType lines = LineType.SingleLine;
    [SerializeField] bool readOnlyValue;
    [SerializeField] char mask = '•';
    [SerializeField] float blinkRate = 0.85f;
    [SerializeField] int caretWidthValue = 2;
    [SerializeField] Color caretColorValue = Color.FromHex(0x402E29);
    [SerializeField] Color selectionColorValue = new(0.659f, 0.808f, 1f, 0.75f);
    [SerializeField] bool selectAllOnFocus;
    [SerializeField] bool restoreOnEscape = true;
    [SerializeField] bool keepFocusAfterSubmit;

    readonly EditableText edit = new();
    OnValidateInput? validateHook;
    [SerializeField] InputFieldCaret? caret; // copied with the field, so a copy reuses its own caret object
    string originalText = "";
    bool focused;
    float blinkStart;
    bool dragSelecting;
    bool labelDirty = true;

    TextEvent valueChanged = new(), endEdit = new(), submit = new(), selectEvent = new(), deselectEvent = new();

    public TextEvent onValueChanged { get => valueChanged; set => valueChanged = value ?? new(); }
    public TextEvent onEndEdit { get => endEdit; set => endEdit = value ?? new(); }
    public TextEvent onSubmit { get => submit; set => submit = value ?? new(); }
    public TextEvent onSelect { get => selectEvent; set => selectEvent = value ?? new(); }
    public TextEvent onDeselect { get => deselectEvent; set => deselectEvent = value ?? new(); }

    KeyboardStatusEvent keyboardStatusChanged = new();

    /// <summary>Raised when the field's own on-screen keyboard ends: Done, Canceled (the back key) or LostFocus.</summary>
    public KeyboardStatusEvent onTouchScreenKeyboardStatusChanged { get => keyboardStatusChanged; set => keyboardStatusChanged = value ?? new(); }

    /// <summary>
    /// The on-screen keyboard this field opened for its editing, null when it has none (not editing, or the
    /// device has no on-screen keyboard). The field edits the text itself; the keyboard shows and holds its selection.
    /// </summary>
    public TouchScreenKeyboard? touchScreenKeyboard { get; private set; }

    /// <summary>The label showing the text.</summary>
    public TextGraphic? textComponent { get => label; set { label = value; labelDirty = true; } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get => placeholderGraphic; set { placeholderGraphic = value; labelDirty = true; } }

    /// <summary>The area the text scrolls within (the label's rect when not set).</summary>
    public RectTransform? textViewport { get => viewport; set => viewport = value; }

    /// <summary>The editing model (text, caret, selection, composition); reachable for code that sets the selection directly.</summary>
    public EditableText editState => edit;

    public string text
    {
        get => edit.text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (value == edit.text) return;
        edit.SetText(value, false);
        initialText = edit.text;
        labelDirty = true;
        if (notify) valueChanged.Invoke(edit.text);
    }

    public int characterLimit { get => limit; set { limit = Math.Max(0, value); edit.characterLimit = limit; labelDirty = true; } }

    public ContentType contentType { get => content; set { content = value; ApplyContentType(); labelDirty = true; } }

    /// <summary>The soft keyboard layout the field asks for where there is one; a hardware keyboard ignores it.</summary>
    public TouchScreenKeyboardType keyboardType { get; set; }

    public LineType lineType { get => lines; set { lines = value; edit.lineType = (EditableTextLineType)(int)value; labelDirty = true; } }

    public bool multiLine => lines != LineType.SingleLine;

    public bool readOnly { get => readOnlyValue; set { readOnlyValue = value; edit.readOnly = value; } }

    public char asteriskChar { get => mask; set { mask = value; edit.maskCharacter = value; labelDirty = true; } }

    /// <summary>Called for each typed character; return '\0' to drop it.</summary>
    public OnValidateInput? onValidateInput { get => validateHook; set { validateHook = value; ApplyContentType(); } }

    public float caretBlinkRate { get => blinkRate; set => blinkRate = Math.Max(0f, value); }
    public int caretWidth { get => caretWidthValue; set => caretWidthValue = Math.Clamp(value, 1, 5); }
    public Color caretColor { get => caretColorValue; set => caretColorValue = value; }
    public Color selectionColor { get => selectionColorValue; set => selectionColorValue = value; }
    public bool onFocusSelectAll { get => selectAllOnFocus; set => selectAllOnFocus = value; }
    public bool restoreOriginalTextOnEscape { get => restoreOnEscape; set => restoreOnEscape = value; }

    /// <summary>Enter raises submit and editing goes on, as a desktop chat field does: the next line is typed at once.</summary>
    public bool keepFocusOnSubmit { get => keepFocusAfterSubmit; set => keepFocusAfterSubmit = value; }

    /// <summary>
    /// When false the field never shifts its label to keep the caret in view; a screen that scrolls the text
    /// rect itself (a growing chat bubble) turns it off. True by default.
    /// </summary>
    public bool scrollTextToCaret { get; set; } = true;

    /// <summary>
    /// Whether a phone's on-screen keyboard hides its own input line above the keys; stored for the screens that
    /// set it (a desktop window shows no on-screen keyboard).
    /// </summary>
    public bool shouldHideMobileInput { get; set; }

    /// <summary>True after editing ended with Escape (until editing starts again).</summary>
    public bool wasCanceled { get; private set; }

    public bool isFocused => focused;

    static int escapeEndedEditingFrame = -1;

    // The frame counter starts again with a new world: a mark of the old one must not fall on a new frame.
    static InputField() => EngineRuntime.OnReset(() => escapeEndedEditingFrame = -1);

    /// <summary>
    /// A field ended its editing with Escape in this frame. Escape is also the device back key: a screen's back
    /// handling skips such a press, as a phone's back key first only puts the keyboard away.
    /// </summary>
    public static bool EscapeEndedEditingThisFrame => escapeEndedEditingFrame == Time.frameCount;

    // ---- Caret and selection ----

    /// <summary>The caret as a display index (text elements of the shown text); setting it drops the selection.</summary>
    public int caretPosition { get => edit.caretDisplayPosition; set { edit.caretDisplayPosition = value; Touched(); } }

    /// <summary>The caret as a string index; setting it drops the selection.</summary>
    public int stringPosition { get => edit.caretStringPosition; set { edit.caretStringPosition = value; Touched(); } }

    public int selectionAnchorPosition { get => edit.displayAnchor; set { edit.displayAnchor = value; Touched(); } }
    public int selectionFocusPosition { get => edit.displayFocus; set { edit.displayFocus = value; Touched(); } }
    public int selectionStringAnchorPosition { get => edit.stringAnchor; set { edit.stringAnchor = value; Touched(); } }
    public int selectionStringFocusPosition { get => edit.stringFocus; set { edit.stringFocus = value; Touched(); } }

    public void SelectAll() { edit.SelectAll(); Touched(); }
    public void ReleaseSelection() { edit.ReleaseSelection(); Touched(); }
    public void MoveTextStart(bool shift) { edit.MoveTo(0, shift); Touched(); }
    public void MoveTextEnd(bool shift) { edit.MoveTo(edit.text.Length, shift); Touched(); }

    void Touched()
    {
        blinkStart = Time.unscaledTime;
        labelDirty = true;
    }

    /// <summary>The IME text being composed (shown, not yet part of <see cref="text"/>).</summary>
    public string compositionString => edit.compositionText;

    // ---- Life ----

    protected override void Awake()
    {
        base.Awake();
        edit.SetText(initialText, false);
        edit.characterLimit = limit;
        edit.lineType = (EditableTextLineType)(int)lines;
        edit.readOnly = readOnlyValue;
        edit.maskCharacter = mask;
        ApplyContentType();
        edit.textChanged += _ => labelDirty = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        labelDirty = true;
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (caret != null && caret) Destroy(caret.gameObject);
    }

    void ApplyContentType()
    {
        edit.contentType = content switch
        {
            ContentType.IntegerNumber => EditableTextContentType.IntegerNumber,
            ContentType.Password or ContentType.Pin => EditableTextContentType.Password,
            _ => EditableTextContentType.Standard,
        };
        CharacterValidator? typeRule = content switch
        {
            ContentType.DecimalNumber => static (t, i, c) => char.IsAsciiDigit(c) || (c == '-' && i == 0 && !t.StartsWith('-')) || (c == '.' && !t.Contains('.')) ? c : '\0',
            ContentType.Alphanumeric => static (t, i, c) => char.IsAsciiLetterOrDigit(c) ? c : '\0',
            ContentType.Pin => static (t, i, c) => char.IsAsciiDigit(c) ? c : '\0',
            ContentType.EmailAddress => static (t, i, c) => char.IsAsciiLetterOrDigit(c) || "@.-_+!#$%&'*/=?^`{|}~".Contains(c) ? c : '\0',
            _ => null,
        };
        var hook = validateHook;
        edit.validator = (typeRule, hook) switch
        {
            (null, null) => null,
            (not null, null) => typeRule,
            (null, not null) => (t, i, c) => hook(t, i, c),
            _ => (t, i, c) => { var r = typeRule!(t, i, c); return r == '\0' ? '\0' : hook!(t, i, r); },
        };
    }

    // ---- Focus ----

    /// <summary>Starts editing: the caret shows, typing goes here, the host starts text input.</summary>
    public void ActivateInputField()
    {
        if (label == null || !IsActive() || !IsInteractable()) return;
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject != gameObject && !es.alreadySelecting) { es.SetSelectedGameObject(gameObject); return; }
        if (focused) return;
        focused = true;
        wasCanceled = false;
        originalText = edit.text;
        if (selectAllOnFocus) edit.SelectAll();
        Input.imeCompositionMode = IMECompositionMode.On;
        Input.textInputRequested = true;
        OpenKeyboard();
        Touched();
        UpdateLabel();
        selectEvent.Invoke(edit.text);
    }

    /// <summary>Ends editing (commits an IME composition first) and raises end-edit.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        if (edit.CommitComposition()) valueChanged.Invoke(edit.text);
        focused = false;
        dragSelecting = false;
        CloseKeyboard(wasCanceled ? TouchScreenKeyboard.Status.Canceled : TouchScreenKeyboard.Status.LostFocus);
        edit.ReleaseSelection();
        Input.imeCompositionMode = IMECompositionMode.Auto;
        Input.textInputRequested = false;
        labelDirty = true;
        UpdateLabel();
        endEdit.Invoke(edit.text);
        deselectEvent.Invoke(edit.text);
    }

    void OpenKeyboard()
    {
        if (!TouchScreenKeyboard.isSupported) return;
        var k = TouchScreenKeyboard.Open(edit.text, keyboardType, false, multiLine);
        k.receivesTypedText = false;
        touchScreenKeyboard = k;
    }

    void CloseKeyboard(TouchScreenKeyboard.Status status)
    {
        var k = touchScreenKeyboard;
        if (k == null) return;
        touchScreenKeyboard = null;
        k.Close(status);
        keyboardStatusChanged.Invoke(k.status);
    }

    // The keyboard went by itself (its Done key, or another keyboard took its place): editing ends with it.
    void PollKeyboard()
    {
        var k = touchScreenKeyboard;
        if (k == null || k.status == TouchScreenKeyboard.Status.Visible) return;
        touchScreenKeyboard = null;
        keyboardStatusChanged.Invoke(k.status);
        if (focused) DeactivateInput();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    // ---- Pointer ----

    int IndexAt(Vector2 screenPoint, Camera? cam)
    {
        if (label == null) return edit.caretStringPosition;
        var l = label.ForceMeshUpdate();
        if (!label.ScreenToLayoutPoint(screenPoint, cam, out var p)) return edit.caretStringPosition;
        int c = l.HitTest(p, out var side);
        if (c < 0) return 0;
        int display = side == TextCharacterSide.Right ? c + 1 : c;
        return edit.DisplayToString(display);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        bool wasFocused = focused;
        base.OnPointerDown(eventData);
        if (!focused) return;
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // The first tap of a select-all field keeps the selection.
        if (!wasFocused && selectAllOnFocus) return;
        if (edit.isComposing && edit.CommitComposition()) valueChanged.Invoke(edit.text);
        edit.MoveTo(IndexAt(eventData.position, eventData.pressEventCamera), shift);
        Touched();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!focused) ActivateInputField();
        if (eventData.clickCount == 2 && focused) { edit.SelectAll(); Touched(); }
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => dragSelecting = focused && eventData.button == PointerEventData.InputButton.Left;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragSelecting || !focused) return;
        edit.MoveTo(IndexAt(eventData.position, eventData.pressEventCamera), true);
        Touched();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragSelecting = false;

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (!focused) ActivateInputField();
    }

    // ---- Keys and text ----

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        string before = edit.text;
        bool consumed = ProcessFrameInput();
        if (edit.text != before) valueChanged.Invoke(edit.text);
        if (consumed && focused) Touched();
        eventData.Use();
    }

    /// <summary>Applies this frame's composition, keys and typed text; true when anything happened.</summary>
    bool ProcessFrameInput()
    {
        bool any = false;
        var comp = Input.compositionString;
        if (comp != edit.compositionText)
        {
            if (comp.Length == 0) edit.ClearComposition();
            else edit.SetComposition(comp);
            any = true;
        }
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            wasCanceled = true;
            escapeEndedEditingFrame = Time.frameCount;
            edit.ClearComposition();
            if (restoreOnEscape && edit.text != originalText) edit.SetText(originalText, false);
            DeactivateInput();
            return true;
        }
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.A)) { edit.SelectAll(); any = true; }
            if (Input.GetKeyDown(KeyCode.C)) { edit.Copy(); any = true; }
            if (Input.GetKeyDown(KeyCode.X)) { edit.Cut(); any = true; }
            if (Input.GetKeyDown(KeyCode.V)) { edit.Paste(); any = true; }
        }
        if (!edit.isComposing)
        {
            if (!ctrl && Input.GetKeyDown(KeyCode.Tab) && FocusNeighbour(shift ? -1 : 1)) return true;
            if (Input.GetKeyDown(KeyCode.Backspace)) { edit.Backspace(); any = true; }
            if (Input.GetKeyDown(KeyCode.Delete)) { edit.Delete(); any = true; }
            if (Input.GetKeyDown(KeyCode.LeftArrow)) { edit.MoveLeft(shift); any = true; }
            if (Input.GetKeyDown(KeyCode.RightArrow)) { edit.MoveRight(shift); any = true; }
            if (Input.GetKeyDown(KeyCode.Home)) { edit.MoveHome(shift); any = true; }
            if (Input.GetKeyDown(KeyCode.End)) { edit.MoveEnd(shift); any = true; }
            if (multiLine && Input.GetKeyDown(KeyCode.UpArrow)) { MoveLine(-1, shift); any = true; }
            if (multiLine && Input.GetKeyDown(KeyCode.DownArrow)) { MoveLine(1, shift); any = true; }
        }
        var typed = Input.inputString;
        if (typed.Length > 0 && !ctrl)
        {
            var sb = new System.Text.StringBuilder();
            foreach (char ch in typed)
            {
                if (ch is '\n' or '\r' || char.IsControl(ch)) continue;
                sb.Append(ch);
            }
            if (sb.Length > 0) { edit.Insert(sb.ToString()); any = true; }
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            any = true;
            if (edit.PressEnter(shift) == EnterKeyAction.Submit)
            {
                submit.Invoke(edit.text);
                if (!keepFocusAfterSubmit) DeactivateInput();
            }
        }
        return any;
    }

    /// <summary>Ends editing from inside the field (Enter, Escape): deselects it so end-edit runs once.</summary>
    void DeactivateInput()
    {
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == gameObject && !es.alreadySelecting) es.SetSelectedGameObject(null);
        else DeactivateInputField();
    }

    /// <summary>
    /// The field <paramref name="direction"/> steps away (wrapping) among the fields of this one's form: the
    /// nearest parent that holds another field that can take focus, its fields in hierarchy order.
    /// </summary>
    public InputField? FindFieldInForm(int direction)
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var fields = t.GetComponentsInChildren<InputField>().Where(f => f == this || (f.IsActive() && f.IsInteractable() && !f.readOnly)).ToList();
            if (fields.Count < 2) continue;
            int i = fields.IndexOf(this);
            return fields[((i + direction) % fields.Count + fields.Count) % fields.Count];
        }
        return null;
    }

    bool FocusNeighbour(int direction)
    {
        var next = FindFieldInForm(direction);
        var es = EventSystem.current;
        if (next == null || es == null || es.alreadySelecting) return false;
        es.SetSelectedGameObject(next.gameObject);
        return true;
    }

    void MoveLine(int direction, bool shift)
    {
        if (label == null) return;
        var l = label.ForceMeshUpdate();
        int display = edit.displayFocus;
        var caretRect = l.GetCaretRect(display);
        float lineHeight = Math.Max(1f, caretRect.height);
        var target = new Vector2(caretRect.x, direction < 0 ? caretRect.yMin - lineHeight * 0.5f : caretRect.yMax + lineHeight * 0.5f);
        if (target.Y < 0f) { edit.MoveTo(0, shift); return; }
        int c = l.HitTest(target, out var side);
        if (c < 0) return;
        var hitLine = l.characters[c].lineIndex;
        var caretLine = display < l.characterCount ? l.characters[display].lineIndex : l.lineCount - 1;
        if (direction > 0 && hitLine <= caretLine && display >= l.characterCount - 1) { edit.MoveTo(edit.text.Length, shift); return; }
        edit.MoveTo(edit.DisplayToString(side == TextCharacterSide.Right ? c + 1 : c), shift);
    }

    // ---- Display ----

    protected override void LateUpdate()
    {
        PollKeyboard();
        UpdateLabel();
    }

    /// <summary>Pushes the shown text to the label, scrolls the viewport to the caret and places caret and selection.</summary>
    public void ForceLabelUpdate()
    {
        labelDirty = true;
        UpdateLabel();
    }

    void UpdateLabel()
    {
        if (label == null) return;
        string shown = edit.displayText;
        if (labelDirty || label.text != shown)
        {
            // The field shows raw text: one line scrolls sideways, several wrap.
            if (label is RichText rt) { rt.richText = false; rt.enableWordWrapping = multiLine; }
            if (label is Text tx) { tx.supportRichText = false; tx.horizontalOverflow = multiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; }
            label.text = shown;
            labelDirty = false;
        }
        if (placeholderGraphic != null)
        {
            bool show = shown.Length == 0;
            if (placeholderGraphic.enabled != show) placeholderGraphic.enabled = show;
        }
        EnsureCaret();
        ScrollToCaret();
        // The caret marks itself changed when what it shows changes (its own late update runs after this one).
        if (caret != null) caret.field = this;
        if (focused)
        {
            var r = CaretScreenRect();
            Input.textInputArea = r;
            Input.compositionCursorPos = new Vector2(r.x, r.y);
        }
    }

    void EnsureCaret()
    {
        if (label == null || (caret != null && caret)) return;
        var go = new GameObject(name + " Input Caret", typeof(RectTransform));
        go.hideFlags = HideFlags.DontSave;
        var rt = (RectTransform)go.transform;
        rt.SetParent(label.transform.parent, false);
        rt.SetSiblingIndex(label.transform.GetSiblingIndex());
        go.AddComponent<LayoutElement>().ignoreLayout = true;
        caret = go.AddComponent<InputFieldCaret>();
        caret.raycastTarget = false;
        caret.field = this;
    }

    void ScrollToCaret()
    {
        if (label == null) return;
        var l = label.ForceMeshUpdate();
        var r = label.rectTransform.rect;
        var off = label.scrollOffset;
        if (!scrollTextToCaret || (!focused && edit.text.Length == 0)) { label.scrollOffset = Vector2.Zero; return; }
        var c = l.GetCaretRect(edit.displayFocus);
        if (!multiLine)
        {
            if (c.x - off.X > r.width) off.X = c.x - r.width + caretWidthValue;
            if (c.x - off.X < 0f) off.X = c.x;
            float textRight = l.preferredWidth;
            if (off.X > 0f && textRight - off.X < r.width) off.X = Math.Max(0f, textRight - r.width + caretWidthValue);
            off.Y = 0f;
        }
        else
        {
            if (c.yMax - off.Y > r.height) off.Y = c.yMax - r.height;
            if (c.yMin - off.Y < 0f) off.Y = Math.Max(0f, c.yMin);
            off.X = 0f;
        }
        label.scrollOffset = off;
    }

    /// <summary>The caret's rect in screen pixels (for the IME window).</summary>
    Rect CaretScreenRect()
    {
        if (label == null) return default;
        var l = label.ForceMeshUpdate();
        var c = l.GetCaretRect(edit.displayFocus);
        var a = label.LayoutToLocalPoint(new Vector2(c.x, c.yMax));
        var b = label.LayoutToLocalPoint(new Vector2(c.x + caretWidthValue, c.yMin));
        var canvas = GetComponentInParent<Canvas>();
        var cam = canvas?.eventCamera;
        var sa = RectTransformUtility.WorldToScreenPoint(cam, label.transform.TransformPoint(new Vector3(a, 0f)));
        var sb = RectTransformUtility.WorldToScreenPoint(cam, label.transform.TransformPoint(new Vector3(b, 0f)));
        return Rect.MinMaxRect(Math.Min(sa.X, sb.X), Math.Min(sa.Y, sb.Y), Math.Max(sa.X, sb.X), Math.Max(sa.Y, sb.Y));
    }

    internal bool caretVisible => focused && (blinkRate <= 0f || ((Time.unscaledTime - blinkStart) * blinkRate % 1f) < 0.5f) && !edit.isComposing;

    internal TextGraphic? labelGraphic => label;
}
