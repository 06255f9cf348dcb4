/*
 * Turns an arrow tap into a tween of the scroll view's normalized position by about one item.
 * ScrollLeft and ScrollRight call ScrollBy with -1 or 1; it measures the content, works out the
 * target in pixels and converts it back to the 0 to 1 range. BindReferences, run from Awake or
 * Reset, fills only unset references, and ScrollBy does nothing while the scroll view or content
 * is missing.
 */
using Nubero.Engine.UI;

/// <summary>Moves a horizontal scroll view one item left or right with an eased animation; meant for arrow buttons.</summary>
public class HorizontalScrollPager : MonoBehaviour
{
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public RectTransform? viewport;
    public HorizontalLayoutGroup? layout;
    public float extraOffset;
    public bool includeSpacing = true;
    public float tweenDuration = 0.25f;
    public Ease tweenEase = Ease.OutCubic;

    protected override void Awake()
    {
        if (scrollRect == null) BindReferences();
    }

    /// <summary>Editor add: bind the missing references.</summary>
    public void Reset() => BindReferences();

    void BindReferences()
    {
        if (scrollRect == null) scrollRect = GetComponentInParent<ScrollRect>();
        if (scrollRect == null) return;
        if (content == null) content = scrollRect.content;
        if (viewport == null) viewport = scrollRect.viewport;
        if (layout == null && content != null) layout = content.GetComponent<HorizontalLayoutGroup>();
    }

    public void ScrollLeft() => ScrollBy(-1);

    public void ScrollRight() => ScrollBy(1);

    public void ScrollBy(int direction)
    {
        if (scrollRect == null || content == null) return;
        float viewWidth = viewport != null ? viewport.rect.width : ((RectTransform)scrollRect.transform).rect.width;
        // Pixels the content can travel. It is the divisor further down, so content that fits the
        // view has to return before that.
        float scrollable = Math.Max(0f, content.rect.width - viewWidth);
        if (scrollable <= 0f)
        {
            scrollRect.horizontalNormalizedPosition = 0f;
            return;
        }
        // The first active child's width stands for every item; with no active child, only the
        // spacing and extra offset count.
        float step = 0f;
        for (int i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            step = ((RectTransform)child).rect.width;
            break;
        }
        if (includeSpacing && layout != null) step += layout.spacing;
        if (extraOffset > 0f) step += extraOffset;
        // Stops the tween tagged with this scroll view, so a quick second tap does not leave two
        // tweens writing the same position.
        Tween.Kill(scrollRect);
        // Clamped in pixels, then normalized: with 600 scrollable and a step of 220, 0.5 becomes
        // (300 + 220) / 600, about 0.87, while 0.9 would reach 760 and stops at 1.
        float target = Math.Clamp(scrollRect.horizontalNormalizedPosition * scrollable + step * direction, 0f, scrollable) / scrollable;
        var sr = scrollRect;
        Tween.To(() => sr.horizontalNormalizedPosition, v => sr.horizontalNormalizedPosition = v, target, tweenDuration, sr).SetEase(tweenEase);
    }
}
