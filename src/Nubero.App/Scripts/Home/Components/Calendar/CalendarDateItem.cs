/*
 * Keeps the state of a single day cell and turns it into visible parts. Configure resets the cell
 * for a date and hooks either the toggle or, when there is none, the button. A tap reports the
 * date through the callback, and the owner answers with SetSelected, which never calls back. Both
 * routes end in ApplyTextColor, ApplySelectionVisual and UpdateMarkers, which read the shared
 * fields, so the fields must be set first. One tween at a time animates the background, and its
 * resting scale is remembered so that an interrupted animation can be undone.
 */
using Nubero.Engine.UI;

/// <summary>
/// One day cell of the month calendar: the day number in a normal or selected colour, a selection background
/// that pops in and shrinks away, and the day's markers (text, sprite, point or completion tick). Parts are found
/// by name in whatever cell template the scene gives; every part is optional.
/// </summary>
public class CalendarDateItem : MonoBehaviour
{
    public RichText? dayText;
    public Text? legacyDayText;
    public Toggle? toggle;
    public Button? button;
    public Image? selectedBackground;
    public Image? recordMarker;
    public RichText? markerText;
    public Text? legacyMarkerText;
    public GameObject? pointsRoot;
    public Image? pointMarker;
    public Image? moodIconMarker;
    public Image? completionMarker;
    public float selectionAnimationDuration = 0.16f;
    public float selectionStartScale = 0.9f;
    public float deselectionEndScale = 0.92f;
    public Ease selectionEase = Ease.OutBack;
    public Ease deselectionEase = Ease.OutCubic;
    public Color normalTextColor = new(0f, 0f, 0f, 1f);
    public Color selectedTextColor = Color.white;

    int dayNumber;
    bool selectable;
    string dateValue = "";
    DateTime date;
    Action<DateTime>? selectedCallback;
    /// <summary>
    /// The cell's own record of its state. Comparing it with the incoming value decides whether a
    /// change is animated, and without a toggle it is the only record.
    /// </summary>
    bool selected;
    bool marked;
    string markerValue = "";
    Sprite? markerSprite;
    bool pointMarkerVisible = true;
    bool completionMarkerVisible;
    /// <summary>
    /// Raised around changes made by code, so that OnToggleChanged would neither animate nor report
    /// them if it ran.
    /// </summary>
    bool suppressToggleCallback;
    RectTransform? selectionAnimationRoot;
    Vector3 selectionOriginalScale = Vector3.One;
    bool selectionOriginalScaleCaptured;
    Tween? selectionTween;

    public DateTime Date => date;
    public string DateValue => dateValue;
    public int DayNumber => dayNumber;
    public bool Selectable => selectable;

    public bool IsSelected
    {
        // The toggle's state wins when there is one; the field answers only for button cells.
        get
        {
            FindParts();
            return toggle != null ? toggle.isOn : selected;
        }
    }

    /// <summary>
    /// Fills only the parts that are still null, so assigned references win and repeated calls are
    /// harmless. Public entry points call it first because they may run before anything else has
    /// looked the parts up.
    /// </summary>
    void FindParts()
    {
        var root = transform;
        // Each label of a pair is looked for while it is still empty, whether or not the other one is set.
        if (dayText == null || legacyDayText == null)
        {
            var t = CalendarLookup.Find(root, "DayText");
            if (t != null)
            {
                if (dayText == null) dayText = t.GetComponent<RichText>();
                if (legacyDayText == null) legacyDayText = t.GetComponent<Text>();
            }
            else
            {
                // Without an object named DayText, the first label of each kind anywhere in the
                // cell is taken as the day number, inactive ones included.
                if (dayText == null) dayText = GetComponentInChildren<RichText>(true);
                if (legacyDayText == null) legacyDayText = GetComponentInChildren<Text>(true);
            }
        }
        if (toggle == null) toggle = CalendarLookup.Find<Toggle>(root, "Toggle") ?? GetComponentInChildren<Toggle>(true);
        if (button == null) button = GetComponent<Button>() ?? CalendarLookup.Find<Button>(root, "Button") ?? GetComponentInChildren<Button>(true);
        if (selectedBackground == null) selectedBackground = CalendarLookup.Find<Image>(root, "SelectedBackground", "Selection");
        if (recordMarker == null) recordMarker = CalendarLookup.Find<Image>(root, "RecordMarker", "Marker");
        if (markerText == null || legacyMarkerText == null)
        {
            var t = CalendarLookup.Find(root, "MarkerText", "MoodText", "MoodFaceText");
            if (t != null)
            {
                if (markerText == null) markerText = t.GetComponent<RichText>();
                if (legacyMarkerText == null) legacyMarkerText = t.GetComponent<Text>();
            }
        }
        if (pointsRoot == null) pointsRoot = CalendarLookup.Find(root, "Points")?.gameObject;
        // The point and mood markers are searched for only inside the points object, so a template
        // without one has neither unless they were assigned.
        if (pointsRoot != null)
        {
            if (pointMarker == null) pointMarker = CalendarLookup.Find<Image>(pointsRoot.transform, "Point");
            if (moodIconMarker == null) moodIconMarker = CalendarLookup.Find<Image>(pointsRoot.transform, "Mood", "MoodIcon");
        }
        if (completionMarker == null) completionMarker = CalendarLookup.Find<Image>(root, "Duigou", "CompletionMarker");
        if (selectedBackground != null)
        {
            selectionAnimationRoot = selectedBackground.rectTransform;
            // Captured once only: a later call can come in the middle of an animation and would
            // store a shrunken scale as the resting one.
            if (!selectionOriginalScaleCaptured)
            {
                selectionOriginalScale = selectionAnimationRoot.localScale;
                selectionOriginalScaleCaptured = true;
            }
        }
    }

    /// <summary>
    /// Resets the cell completely, so it can be called again on the same cell. The cell always ends
    /// up unselected; the owner selects it afterwards. An unselectable cell gets an empty
    /// DateValue, no marker text or sprite and no listener, but Date still holds what was passed
    /// in.
    /// </summary>
    public void Configure(int day, DateTime date, bool selectable, ToggleGroup? toggleGroup, Action<DateTime>? callback, bool marked,
        string? markerText, Color normalColor, Color selectedColor, Sprite? markerSprite, bool pointMarkersOn, bool completionMarkerOn)
    {
        FindParts();
        // Old listeners go first, otherwise a second Configure would report each tap twice.
        Unhook();
        StopSelectionTween();

        dayNumber = day;
        this.date = date.Date;
        dateValue = selectable ? this.date.ToString("yyyy-MM-dd") : "";
        this.selectable = selectable;
        selected = false;
        this.marked = marked;
        normalTextColor = normalColor;
        selectedTextColor = selectedColor;
        selectedCallback = callback;

        // Cells that cannot be chosen keep their place in the grid but show nothing.
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(selectable);

        SetDayText(selectable ? day.ToString() : "");
        markerValue = selectable ? markerText ?? "" : "";
        this.markerSprite = selectable ? markerSprite : null;
        if (this.markerText != null) this.markerText.text = markerValue;
        if (legacyMarkerText != null) legacyMarkerText.text = markerValue;
        if (moodIconMarker != null)
        {
            moodIconMarker.sprite = this.markerSprite;
            // An image without a sprite would draw as a plain block, so its alpha drops to 0.
            moodIconMarker.color = new Color(1f, 1f, 1f, this.markerSprite != null ? 1f : 0f);
            moodIconMarker.preserveAspect = true;
        }
        if (recordMarker != null && this.markerSprite != null)
        {
            recordMarker.sprite = this.markerSprite;
            recordMarker.color = Color.white;
            recordMarker.preserveAspect = true;
        }
        pointMarkerVisible = pointMarkersOn;
        completionMarkerVisible = completionMarkerOn;

        if (toggle != null)
        {
            toggle.interactable = selectable;
            // An unselectable cell leaves the group, so it takes no part in the group's
            // one-at-a-time rule.
            toggle.group = selectable ? toggleGroup : null;
            suppressToggleCallback = true;
            toggle.SetIsOnWithoutNotify(false);
            suppressToggleCallback = false;
            if (selectable) toggle.onValueChanged.AddListener(OnToggleChanged);
        }
        else if (button != null)
        {
            // Reached only when no toggle was found. A cell with both is driven by its toggle
            // alone, as two hooks would report one tap twice.
            button.interactable = selectable;
            if (selectable) button.onClick.AddListener(OnButtonClicked);
        }
        ApplyTextColor();
        // These last steps must follow the loop above that switched on all direct children, the
        // selection background and unused markers included. They hide again whatever this day does
        // not need.
        ApplySelectionVisual(false, false);
        UpdateMarkers();
    }

    void SetDayText(string text)
    {
        if (dayText != null) dayText.text = text;
        if (legacyDayText != null) legacyDayText.text = text;
    }

    /// <summary>
    /// Sets the state from code without invoking the callback, so the owner can call it while
    /// handling a tap. Only a real change on a selectable cell is animated.
    /// </summary>
    public void SetSelected(bool value)
    {
        FindParts();
        if (toggle != null && toggle.gameObject.activeSelf)
        {
            suppressToggleCallback = true;
            toggle.SetIsOnWithoutNotify(value);
            suppressToggleCallback = false;
        }
        bool changed = selected != value;
        selected = value;
        ApplyTextColor();
        // An unchanged state keeps a running selection animation (the tap that started it lands here too).
        if (changed || selectionTween == null) ApplySelectionVisual(value, changed && selectable);
        UpdateMarkers();
    }

    void OnToggleChanged(bool isOn)
    {
        // Applies when this was the group's only lit toggle. When another day was tapped, that
        // day's toggle is already on, so this cell goes on to deselect normally.
        if (!isOn && !suppressToggleCallback && selected && toggle != null && toggle.group != null && !toggle.group.AnyTogglesOn())
        {
            // Never all days off: a tap on the selected day keeps it selected.
            toggle.SetIsOnWithoutNotify(true);
            return;
        }
        bool changed = selected != isOn;
        selected = isOn;
        ApplyTextColor();
        // Must start the animation before the callback below: the owner then calls SetSelected
        // with the same value, which finds the tween and leaves it running.
        ApplySelectionVisual(isOn, changed && !suppressToggleCallback && selectable);
        UpdateMarkers();
        if (isOn && !suppressToggleCallback) selectedCallback?.Invoke(date);
    }

    /// <summary>
    /// Changes nothing itself; the highlight appears when the owner calls SetSelected in reply.
    /// </summary>
    void OnButtonClicked()
    {
        if (selectable) selectedCallback?.Invoke(date);
    }

    void ApplyTextColor()
    {
        var c = selected ? selectedTextColor : normalTextColor;
        if (dayText != null) dayText.color = c;
        if (legacyDayText != null) legacyDayText.color = c;
    }

    /// <summary>
    /// Shows or hides the background, at once or with a tween. It happens at once when no animation
    /// is asked for, the cell is inactive in the hierarchy or the duration is zero or less.
    /// </summary>
    void ApplySelectionVisual(bool isSelected, bool animated)
    {
        if (selectedBackground == null || selectionAnimationRoot == null) return;
        var rt = selectionAnimationRoot;
        var home = selectionOriginalScale;
        if (!animated || !gameObject.activeInHierarchy || selectionAnimationDuration <= 0f)
        {
            StopSelectionTween();
            selectedBackground.gameObject.SetActive(isSelected);
            rt.localScale = home;
            return;
        }
        StopSelectionTween();
        selectedBackground.gameObject.SetActive(true);
        if (isSelected)
        {
            // The clamp keeps the factor from 0.01 to 1. With a resting scale of 1 and the default
            // 0.9 the background grows from 0.9 to 1; a setting of 0 would start at 0.01.
            rt.localScale = home * Math.Clamp(selectionStartScale, 0.01f, 1f);
            selectionTween = Tween.To(() => rt.localScale, s => rt.localScale = s, home, selectionAnimationDuration, rt)
                .SetEase(selectionEase).SetUpdate(true);
        }
        else
        {
            // The background has to stay active until the shrink ends, so hiding it is left to the
            // completion step, which also restores the resting scale: with the defaults 1 goes to
            // 0.92, then back to 1 once hidden.
            var bg = selectedBackground;
            selectionTween = Tween.To(() => rt.localScale, s => rt.localScale = s, home * Math.Clamp(deselectionEndScale, 0.01f, 1f), selectionAnimationDuration, rt)
                .SetEase(deselectionEase).SetUpdate(true)
                .OnComplete(() =>
                {
                    if (bg != null) bg.gameObject.SetActive(false);
                    rt.localScale = home;
                    selectionTween = null;
                });
        }
    }

    /// <summary>
    /// Leaves the background at whatever scale it had reached, which is why ApplySelectionVisual
    /// and OnDisable set the scale themselves afterwards.
    /// </summary>
    void StopSelectionTween()
    {
        if (selectionTween != null && selectionTween.IsActive()) selectionTween.Kill(false);
        selectionTween = null;
    }

    /// <summary>
    /// Chooses one kind of marker. Text wins and needs no mark: a day with text shows only that. A
    /// marked day without text shows the completion tick if ticks are on, otherwise the point,
    /// joined by the mood icon when there is a sprite. An unmarked day without text shows nothing.
    /// </summary>
    void UpdateMarkers()
    {
        bool textBlank = string.IsNullOrWhiteSpace(markerValue);
        bool showText = selectable && !textBlank;
        if (markerText != null) markerText.gameObject.SetActive(showText);
        if (legacyMarkerText != null) legacyMarkerText.gameObject.SetActive(showText);

        bool completion = selectable && marked && textBlank && completionMarkerVisible;
        bool point = selectable && marked && textBlank && !completionMarkerVisible;
        SetActive(pointsRoot, completion || point);
        SetActive(completionMarker, completion);
        SetActive(pointMarker, point && pointMarkerVisible);
        SetActive(moodIconMarker, point && markerSprite != null);
        // The record marker stands in for the points only in templates that have no points object.
        SetActive(recordMarker, point && pointsRoot == null);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    static void SetActive(Component? c, bool on)
    {
        if (c != null) c.gameObject.SetActive(on);
    }

    void Unhook()
    {
        if (toggle != null) toggle.onValueChanged.RemoveListener(OnToggleChanged);
        if (button != null) button.onClick.RemoveListener(OnButtonClicked);
    }

    /// <summary>
    /// A tween stopped halfway would otherwise leave the background at an odd size the next time
    /// the cell is shown.
    /// </summary>
    protected override void OnDisable()
    {
        StopSelectionTween();
        if (selectionAnimationRoot != null) selectionAnimationRoot.localScale = selectionOriginalScale;
    }

    protected override void OnDestroy()
    {
        StopSelectionTween();
        Unhook();
    }
}
