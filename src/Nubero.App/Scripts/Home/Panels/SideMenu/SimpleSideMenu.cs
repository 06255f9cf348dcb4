/*
 * Slides a menu between two configurable positions and fades its work list over the same duration.
 * The isOpen flag turns a repeated show or hide into a no-op, and the direction comes solely from
 * the positions: a hidden x of 280 on a right-anchored card brings it in from the right.
 */
using Nubero.Engine.UI;

/// <summary>The home side menu, sliding in from the left with its work list.</summary>
public class SimpleSideMenu : MonoBehaviour
{
    public bool isOpen;
    public RectTransform? menuRect;
    public CanvasGroup? workList;
    public float slideDuration = 0.25f;
    public Vector2 hiddenPosition = new(-600f, 0f);
    public Vector2 shownPosition = Vector2.Zero;

    /// <summary>Slides the menu in and fades its work list in; nothing when already open.</summary>
    public void ShowSideMenu()
    {
        if (isOpen) return;
        isOpen = true;
        if (menuRect != null)
        {
            var rt = menuRect;
            rt.gameObject.SetActive(true);
            // Stopping the running slide first lets a quick reversal start from the current place
            // without two tweens competing.
            Tween.Kill(rt);
            Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, shownPosition, slideDuration, rt).SetEase(Ease.OutCubic);
        }
        else gameObject.SetActive(true);
        if (workList != null)
        {
            var cg = workList;
            Tween.Kill(cg);
            Tween.To(() => cg.alpha, a => cg.alpha = a, 1f, slideDuration, cg);
        }
    }

    public void HideSideMenu()
    {
        if (!isOpen) return;
        isOpen = false;
        if (menuRect != null)
        {
            var rt = menuRect;
            Tween.Kill(rt);
            // After the slide the card stays active at hiddenPosition; only without a menuRect is
            // an object deactivated.
            Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, hiddenPosition, slideDuration, rt).SetEase(Ease.InCubic);
        }
        else gameObject.SetActive(false);
        if (workList != null)
        {
            var cg = workList;
            Tween.Kill(cg);
            Tween.To(() => cg.alpha, a => cg.alpha = a, 0f, slideDuration, cg);
        }
    }
}
