/*
 * Gives two-card panels their entrance and exit in place of the base panel's own animation. A
 * subclass names its text card, binds its buttons in BindButtons and starts PlayLayeredEntrance;
 * Hide plays the exit and closes the panel through the base class once the cards are down. Both
 * directions share the rest positions saved at the first entrance.
 */
using Nubero.Engine.UI;

/// <summary>
/// The older exit and completion pages: two cards that rise from below the screen (the background card
/// linear in 0.25 s, the text card out-back in 0.4 s after 0.1 s) and sink back on the way out.
/// </summary>
public abstract class CompanionshipLayeredPanel : UIPanel
{
    public RectTransform? bkBackground;
    public Animator? deruzaAnimator;

    Vector2 backgroundRest, textRest;
    bool positionsSaved;

    protected abstract RectTransform? TextCard { get; }

    public override void Initialize(UIPanelManager? panelManager)
    {
        // Set before the base initialises, so that it does not animate the panel as well.
        animationType = PanelAnimationType.None;
        base.Initialize(panelManager);
        BindButtons();
    }

    protected abstract void BindButtons();

    /// <summary>
    /// Clears all code-added listeners first, so repeated initialising does not make one click act
    /// twice.
    /// </summary>
    protected static void Rebind(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    protected void Fire(string? trigger)
    {
        if (deruzaAnimator != null && !string.IsNullOrEmpty(trigger)) deruzaAnimator.SetTrigger(trigger!);
    }

    static float Below() => -Screen.height;

    protected void PlayLayeredEntrance()
    {
        base.Show();
        if (GetComponent<CanvasGroup>() is { } g)
        {
            g.alpha = 1f;
            g.blocksRaycasts = true;
            g.interactable = true;
        }
        // Saved once: on later entrances the cards may still be below the screen, and that would
        // become their rest position.
        if (!positionsSaved)
        {
            if (bkBackground != null) backgroundRest = bkBackground.anchoredPosition;
            if (TextCard != null) textRest = TextCard.anchoredPosition;
            positionsSaved = true;
        }
        Enter(bkBackground, backgroundRest, 0.25f, Ease.Linear, 0f);
        Enter(TextCard, textRest, 0.4f, Ease.OutBack, 0.1f);
    }

    static void Enter(RectTransform? card, Vector2 rest, float duration, Ease ease, float delay)
    {
        if (card == null) return;
        card.gameObject.SetActive(true);
        if (card.GetComponent<CanvasGroup>() is { } g) g.alpha = 1f;
        // Keeps the resting x, so the card moves straight up.
        card.anchoredPosition = new Vector2(rest.X, Below());
        Tween.To(() => card.anchoredPosition, p => card.anchoredPosition = p, rest, duration, card).SetEase(ease).SetDelay(delay).SetUpdate(true);
    }

    protected void PlayLayeredExit()
    {
        Exit(bkBackground, backgroundRest, Ease.InQuad);
        Exit(TextCard, textRest, Ease.InBack);
        // The cards take 0.25 s, so the base hide waits 0.3 s to let them finish. The panel may be
        // destroyed meanwhile, hence the check.
        Tween.DelayedCall(0.3f, () => { if (this != null) base.Hide(); }, unscaled: true);
    }

    static void Exit(RectTransform? card, Vector2 rest, Ease ease)
    {
        if (card == null) return;
        Tween.To(() => card.anchoredPosition, p => card.anchoredPosition = p, new Vector2(rest.X, Below()), 0.25f, card).SetEase(ease).SetUpdate(true);
    }

    public override void Hide() => PlayLayeredExit();
}
