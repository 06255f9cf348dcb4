/*
 * Drives one day cell of a month grid and lets the same cell be reused for another day or as a
 * blank slot. Configure has to run first, since it supplies the date, colours, toggle group and
 * callback; with selectable false it switches the cell's children off. A tap then travels from the
 * toggle to HandleToggleChanged, which recolours the number and reports the date. SetSelected
 * drives the same toggle from code. CacheReferences finds the text and toggle on first need, so
 * they need no wiring beforehand.
 */
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>One cell of the schedule sheet's month grid: its day number, its toggle in the grid's group, its colours.</summary>
public class SchedulePanelDayItem : MonoBehaviour
{
    RichText? dayText;
    Text? legacyDayText;
    Toggle? toggle;
    int dayNumber;
    bool selectable;
    string dateValue = "";
    DateTime date;
    Color normalTextColor = new(0f, 0f, 0f, 1f);
    Color selectedTextColor = new(1f, 1f, 1f, 1f);
    Action<DateTime>? selectedCallback;

    public DateTime Date => date;
    public string DateValue => dateValue;
    public int DayNumber => dayNumber;
    public bool Selectable => selectable;
    public bool IsSelected { get { CacheReferences(); return toggle != null && toggle.isOn; } }
    internal Toggle? Toggle { get { CacheReferences(); return toggle; } }

    void CacheReferences()
    {
        if (dayText == null && legacyDayText == null)
        {
            var node = ScheduleItem.FindDeep(transform, "daytext", "DayText");
            if (node != null)
            {
                dayText = node.GetComponent<RichText>();
                legacyDayText = node.GetComponent<Text>();
            }
            if (dayText == null && legacyDayText == null)
            {
                // Reached when no node has the expected name or that node holds neither kind of
                // text; inactive children are searched too.
                dayText = GetComponentInChildren<RichText>(true);
                legacyDayText = GetComponentInChildren<Text>(true);
            }
        }
        if (toggle == null)
        {
            var node = ScheduleItem.FindDeep(transform, "toggle", "Toggle");
            toggle = node != null ? node.GetComponent<Toggle>() : GetComponentInChildren<Toggle>(true);
        }
    }

    public void Configure(int day, DateTime itemDate, bool selectable, ToggleGroup? group, Color normalColor, Color selectedColor, Action<DateTime>? onSelected)
    {
        CacheReferences();
        dayNumber = day;
        date = itemDate.Date;
        dateValue = selectable ? date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        this.selectable = selectable;
        normalTextColor = normalColor;
        selectedTextColor = selectedColor;
        selectedCallback = onSelected;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(selectable);
        string text = selectable ? day.ToString(CultureInfo.InvariantCulture) : "";
        if (dayText != null) dayText.text = text;
        if (legacyDayText != null) legacyDayText.text = text;
        if (toggle != null)
        {
            // Removing before adding keeps a single subscription however often the cell is
            // reconfigured. The toggle is also reset to off while unsubscribed, so clearing the
            // previous day's selection reports nothing.
            toggle.onValueChanged.RemoveListener(HandleToggleChanged);
            toggle.interactable = selectable;
            toggle.group = selectable ? group : null;
            toggle.SetIsOnWithoutNotify(false);
            if (selectable) toggle.onValueChanged.AddListener(HandleToggleChanged);
        }
        ApplyColor(false);
    }

    void HandleToggleChanged(bool isOn)
    {
        ApplyColor(isOn);
        if (isOn) selectedCallback?.Invoke(date);
    }

    public void SetSelected(bool selected)
    {
        CacheReferences();
        // Changing isOn raises HandleToggleChanged, so selecting from code also invokes the date
        // callback. The ApplyColor call after it covers a toggle that is missing, inactive or
        // already in that state.
        if (toggle != null && toggle.gameObject.activeSelf) toggle.isOn = selected;
        ApplyColor(selected);
    }

    void ApplyColor(bool selected)
    {
        var c = selected ? selectedTextColor : normalTextColor;
        if (dayText != null) dayText.color = c;
        if (legacyDayText != null) legacyDayText.color = c;
    }

    public void PlaySelectPulse(float scale, float duration, Ease ease)
    {
        if (!selectable || transform is not RectTransform rt) return;
        // A pulse cut off midway would leave the cell enlarged, so the old tween is killed and the
        // scale reset before a new one starts.
        Tween.Kill(rt);
        rt.localScale = Vector3.One;
        // Each half lasts at least 0.01, and a peak scale such as 0.8 is raised to 1 below, so the
        // cell never shrinks.
        float d = Math.Max(duration, 0.01f);
        var seq = Tween.Sequence(rt).SetUpdate(true);
        seq.Append(rt.TweenScale(Math.Max(scale, 1f), d).SetEase(ease));
        seq.Append(rt.TweenScale(1f, d).SetEase(Ease.OutCubic));
        seq.OnComplete(() => { if (rt != null) rt.localScale = Vector3.One; });
    }

    protected override void OnDestroy()
    {
        if (toggle != null) toggle.onValueChanged.RemoveListener(HandleToggleChanged);
    }
}
