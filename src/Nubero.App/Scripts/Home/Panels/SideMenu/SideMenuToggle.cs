/*
 * Closes an open side menu by fading both groups out while each slides left by its own width, then
 * turns off the outside blocker and restores the left arrow. Clearing isOpen first makes a
 * repeated close do nothing.
 */
using Nubero.Engine.UI;

/// <summary>The arrow-toggled side menu of the older home screen.</summary>
public class SideMenuToggle : MonoBehaviour
{
    public bool isOpen;
    public CanvasGroup? sideMenu;
    public CanvasGroup? taskPanel;
    public GameObject? outsideBlocker;
    public Image? arrowImage;
    public Sprite? leftArrowSprite;
    public float fadeDuration = 0.25f;

    public void CloseSideMenu()
    {
        if (!isOpen) return;
        isOpen = false;
        Fade(sideMenu);
        Fade(taskPanel);
        if (outsideBlocker != null) outsideBlocker.SetActive(false);
        if (arrowImage != null && leftArrowSprite != null) arrowImage.sprite = leftArrowSprite;
    }

    void Fade(CanvasGroup? cg)
    {
        if (cg == null) return;
        Tween.To(() => cg.alpha, a => cg.alpha = a, 0f, fadeDuration, cg);
        if (cg.transform is RectTransform rt)
        {
            // Relative to the current place: a 300 wide group at x 0 ends at -300.
            var end = rt.anchoredPosition - new Vector2(rt.rect.width, 0f);
            Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, end, fadeDuration, rt);
        }
    }
}
