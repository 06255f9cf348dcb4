using Nubero.Engine.UI;

/// <summary>
/// The task centre as a home panel (key "DailyPlan"): its card rises from the bottom over the home screen and
/// refreshes the tasks and the wallet each time it opens; a tap on the background closes it, except the tap
/// that opened it.
/// </summary>
public class DailyPlanPanel : UIPanel
{
    public DailyTaskPanelView? view;
    public RectTransform? taskCard;
    /// <summary>Seconds after a show during which background taps are ignored.</summary>
    public float backgroundGuardSeconds = 0.3f;
    public float cardOffset = 1400f;
    public Vector2 cardShownPosition = new(0f, -48f);

    float lastShowTime = float.NegativeInfinity;

    public override void Show()
    {
        bool wasOpen = isOpen;
        base.Show();
        if (wasOpen || !isOpen) return;
        lastShowTime = Time.unscaledTime;
        if (taskCard != null)
        {
            var card = taskCard;
            Tween.Kill(card);
            var shown = cardShownPosition;
            card.anchoredPosition = shown - new Vector2(0f, cardOffset);
            Tween.To(() => card.anchoredPosition, p => card.anchoredPosition = p, shown, tweenDuration, card).SetEase(Ease.OutCubic);
        }
        if (view != null) view.Opened();
    }

    public override void Hide()
    {
        if (!isOpen) return;
        base.Hide();
        if (taskCard != null)
        {
            var card = taskCard;
            Tween.Kill(card);
            Tween.To(() => card.anchoredPosition, p => card.anchoredPosition = p, cardShownPosition - new Vector2(0f, cardOffset), tweenDuration, card).SetEase(Ease.InCubic);
        }
    }

    /// <summary>The background's tap: hides the panel unless it opened less than the guard time ago.</summary>
    public void OnBackgroundClicked()
    {
        if (!isOpen || Time.unscaledTime - lastShowTime < backgroundGuardSeconds) return;
        Close();
    }

    /// <summary>Closes through the panel manager, so the outside blocker goes with it.</summary>
    public void Close()
    {
        if (manager != null) manager.HidePanel("DailyPlan");
        else Hide();
    }

    public override bool HandleOutsideClick()
    {
        if (!isOpen || Time.unscaledTime - lastShowTime < backgroundGuardSeconds) return false;
        return base.HandleOutsideClick();
    }
}
