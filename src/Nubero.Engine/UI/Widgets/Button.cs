/*
 * Turns left clicks and submit events into onClick calls, both through Press, which drops them
 * while the button is inactive or not interactable. Submitting also shows the Pressed state, and
 * FinishSubmit later returns to the current one.
 */
namespace Nubero.Engine.UI;

/// <summary>Raises <see cref="onClick"/> on a click (or Return while selected) when interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The click callbacks of a button.</summary>
    public class ButtonClickedEvent : UIEvent { }

    ButtonClickedEvent clicked = new();

    /// <summary>
    /// Assigning null installs an empty event, so Press can invoke without a null check.
    /// </summary>
    public ButtonClickedEvent onClick { get => clicked; set => clicked = value ?? new(); }

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        clicked.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        // Checked again because a callback run by Press may have just disabled this button.
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, false);
        StartCoroutine(FinishSubmit());
    }

    System.Collections.IEnumerator FinishSubmit()
    {
        float duration = colors.fadeDuration, elapsed = 0f;
        // Counts unscaled time, so the flash still ends when time scale is 0; a zero duration
        // skips the wait.
        while (elapsed < duration)
        {
            elapsed += Time.unscaledDeltaTime;
            yield return null;
        }
        DoStateTransition(currentSelectionState, false);
    }
}
