using Nubero.Engine.UI;

/// <summary>The home side menu, sliding in from the left with its work list.</summary>
public class SimpleSideMenu : MonoBehaviour
{
    public bool isOpen;
    public RectTransform? menuRect;
    public CanvasGroup? workList;
    public float slideDuration = 0.25f;
    public Vector2 hiddenPosition = new(-600f, 0f);

    public void HideSideMenu()
    {
        if (!isOpen) return;
        isOpen = false;
        if (menuRect != null)
        {
            var rt = menuRect;
            Tween.To(() => rt.anchoredPosition, p => rt.anchoredPosition = p, hiddenPosition, slideDuration, rt).SetEase(Ease.InCubic);
        }
        else gameObject.SetActive(false);
        if (workList != null)
        {
            var cg = workList;
            Tween.To(() => cg.alpha, a => cg.alpha = a, 0f, slideDuration, cg);
        }
    }
}
