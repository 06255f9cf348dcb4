/*
 * Bridges two text editors that each report their own changes. Selecting the bound field opens the
 * native handle if none is held, shows the native box and sets active, after which LateUpdate
 * resends the field's rectangle each frame. Field edits go out through
 * NativeInputProxy.CallStatic, while the OnNativeInput methods carry native edits back into the
 * field. The syncing flag keeps a native edit from being sent straight back out.
 */
using Nubero.Engine.UI;
using Nubero.Platform.Input;

/// <summary>
/// Lays the native Android text box over a chat input field while it is edited and mirrors text, caret,
/// selection and submit both ways. The native box addresses its messages to this object's name.
/// </summary>
public class AndroidNativeInputProxy : MonoBehaviour
{
    public InputField? inputField;

    /// <summary>
    /// Stays true from the first selection until OnDestroy, so later edits reuse the handle; active
    /// covers a single edit.
    /// </summary>
    bool hasHandle;
    bool active;
    bool syncing;
    string nativeObjectName = "";

    public bool IsActive => active;

    protected override void Start()
    {
        if (inputField == null) inputField = GetComponent<InputField>();
        if (inputField != null) Bind(inputField);
    }

    public void Bind(InputField? field)
    {
        field ??= GetComponent<InputField>();
        inputField = field;
        if (field == null)
        {
            enabled = false;
            return;
        }
        // Removing first keeps a second Bind of the same field from registering the handlers
        // twice, which would send each change twice.
        RemoveListeners(field);
        field.onSelect.AddListener(OnFieldSelected);
        field.onValueChanged.AddListener(OnFieldValueChanged);
        field.onEndEdit.AddListener(OnFieldEndEdit);
    }

    void RemoveListeners(InputField field)
    {
        field.onSelect.RemoveListener(OnFieldSelected);
        field.onValueChanged.RemoveListener(OnFieldValueChanged);
        field.onEndEdit.RemoveListener(OnFieldEndEdit);
    }

    void OnFieldSelected(string _)
    {
        if (inputField == null) return;
        if (!hasHandle)
        {
            NativeInputProxy.OpenHandle();
            hasHandle = true;
        }
        active = true;
        nativeObjectName = gameObject.name;
        SendFrame();
        NativeInputProxy.CallStatic("Show", nativeObjectName, inputField.text ?? "", inputField.stringPosition, inputField.selectionAnchorPosition);
    }

    void OnFieldValueChanged(string text)
    {
        if (!active || syncing || inputField == null) return;
        NativeInputProxy.CallStatic("SetText", text ?? "", inputField.stringPosition, inputField.selectionFocusPosition);
    }

    void OnFieldEndEdit(string _)
    {
        if (hasHandle) NativeInputProxy.CallStatic("Hide");
        active = false;
    }

    /// <summary>The field's screen rectangle, origin at the top-left, in whole pixels (at least 1 by 1).</summary>
    void SendFrame()
    {
        if (!hasHandle || inputField == null || inputField.transform is not RectTransform rect) return;
        var canvas = inputField.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        // An overlay canvas is drawn without a camera, so null is passed and its corners are taken
        // as screen positions.
        var cam = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var topLeft = RectTransformUtility.WorldToScreenPoint(cam, corners[1]);
        var bottomRight = RectTransformUtility.WorldToScreenPoint(cam, corners[3]);
        float x = Math.Min(topLeft.X, bottomRight.X);
        // Screen points count up from the bottom edge, the native frame down from the top. With a
        // height of 1920 and a top edge at 1800, y is 120.
        float y = Screen.height - Math.Max(topLeft.Y, bottomRight.Y);
        float w = Math.Abs(bottomRight.X - topLeft.X);
        float h = Math.Abs(bottomRight.Y - topLeft.Y);
        NativeInputProxy.CallStatic("UpdateFrame", (int)Math.Round(x), (int)Math.Round(y), Math.Max(1, (int)Math.Round(w)), Math.Max(1, (int)Math.Round(h)));
    }

    protected override void LateUpdate()
    {
        if (active) SendFrame();
    }

    public void OnNativeInputTextChanged(string? text)
    {
        if (inputField == null || syncing) return;
        // The Invoke below also reaches OnFieldValueChanged, which returns while this is set. The
        // finally lowers it even when a listener throws; left up, it would block both directions.
        syncing = true;
        try
        {
            // The text is set silently and the event raised by hand, so listeners run once and
            // find the label already updated.
            inputField.SetTextWithoutNotify(text ?? "");
            inputField.ForceLabelUpdate();
            inputField.onValueChanged.Invoke(text ?? "");
        }
        finally
        {
            syncing = false;
        }
    }

    public void OnNativeInputSubmit(string? _)
    {
        if (inputField != null) inputField.onSubmit.Invoke(inputField.text);
    }

    public void OnNativeInputFocusChanged(string? focus)
    {
        if (focus == "0") active = false;
    }

    /// <summary>
    /// Takes "anchor:focus" and ignores anything but two integers. Positions are clamped to the
    /// text: with four characters, "2:9" selects from 2 to 4.
    /// </summary>
    public void OnNativeInputSelectionChanged(string? value)
    {
        if (inputField == null || string.IsNullOrEmpty(value)) return;
        var parts = value.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int anchor) || !int.TryParse(parts[1], out int focus)) return;
        int length = inputField.text?.Length ?? 0;
        anchor = Math.Clamp(anchor, 0, length);
        focus = Math.Clamp(focus, 0, length);
        // The caret moves first: placing it collapses the selection, which is then laid over it.
        inputField.caretPosition = focus;
        inputField.stringPosition = focus;
        inputField.selectionStringAnchorPosition = anchor;
        inputField.selectionStringFocusPosition = focus;
        inputField.ForceLabelUpdate();
    }

    protected override void OnDestroy()
    {
        if (inputField != null) RemoveListeners(inputField);
        if (!hasHandle) return;
        // Both calls go out while the handle is still held; the release comes last.
        NativeInputProxy.CallStatic("Hide");
        NativeInputProxy.CallStatic("Destroy");
        NativeInputProxy.ReleaseHandle();
        hasHandle = false;
    }
}
