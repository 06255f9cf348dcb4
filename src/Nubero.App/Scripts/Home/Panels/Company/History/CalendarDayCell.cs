/*
 * Draws one day of a month grid and reports clicks on it. The owner calls Bind for each date to
 * show; Bind stores the date and the callback and sets the colours, disc and mark. A press reaches
 * HandleClick through the listener added in Awake and hands the stored date to the callback, so a
 * cell can be bound again to another day without touching the listener.
 */
using Nubero.Engine.UI;

/// <summary>One cell of the calendar's own fixed grid: the day number, the selected disc and the record mark.</summary>
public class CalendarDayCell : MonoBehaviour
{
    public Button? button;
    public TextGraphic? dateText;
    public Image? selectedBackground;
    public Image? recordMarker;
    public Color normalColor = new(0.45f, 0.35f, 0.39f, 1f);
    public Color mutedColor = new(0.45f, 0.35f, 0.39f, 0.28f);

    Action<DateTime>? _onClick;

    public DateTime Date { get; private set; }

    protected override void Awake() => button?.onClick.AddListener(HandleClick);

    protected override void OnDestroy() => button?.onClick.RemoveListener(HandleClick);

    public void Configure(Button? cellButton, TextGraphic? label, Image? selection, Image? marker)
    {
        button = cellButton;
        dateText = label;
        selectedBackground = selection;
        recordMarker = marker;
    }

    public void Bind(DateTime date, bool inMonth, bool enabled, bool selected, bool hasRecord, Action<DateTime>? click)
    {
        Date = date.Date;
        _onClick = click;
        if (button != null) button.interactable = inMonth && enabled;
        if (dateText != null)
        {
            dateText.text = date.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Selected wins over the month test: white text goes with the disc, and the record
            // mark below is hidden for a selected day.
            dateText.color = selected ? Color.white : inMonth ? normalColor : mutedColor;
        }
        if (selectedBackground != null)
        {
            selectedBackground.gameObject.SetActive(selected);
            // Returns the disc to full size, so PlaySelectionAnimation has to come after Bind, not
            // before it.
            selectedBackground.transform.localScale = Vector3.One;
        }
        recordMarker?.gameObject.SetActive(hasRecord && !selected);
    }

    public void PlaySelectionAnimation()
    {
        if (selectedBackground == null) return;
        var t = selectedBackground.transform;
        // Ends a pulse still running on this disc, as two tweens would write the same scale. The
        // new one goes 0.88 to 1.08 in 0.12 s, then back to 1 in 0.1 s.
        Tween.Kill(t);
        t.localScale = new Vector3(0.88f, 0.88f, 0.88f);
        Tween.To(() => t.localScale, s => t.localScale = s, new Vector3(1.08f, 1.08f, 1.08f), 0.12f, t).SetEase(Ease.OutQuad).SetUpdate(true)
            .OnComplete(() => Tween.To(() => t.localScale, s => t.localScale = s, Vector3.One, 0.1f, t).SetEase(Ease.InQuad).SetUpdate(true));
    }

    void HandleClick()
    {
        CompanionshipUIAnimator.PlayButtonPress(button);
        _onClick?.Invoke(Date);
    }
}
