/*
 * Wraps UI properties as tweens: each extension method passes a getter, a setter, the end value,
 * the duration and the component itself to Tween.To, or to Tween.ToAlpha for a graphic's fade. The
 * class keeps no state; the lambdas read and write the live component, and the returned Tweener is
 * the caller's handle on the animation. Writes go through the public properties, so their setters
 * run on each write. Nothing here stops two tweens from driving the same property, so callers must
 * avoid overlapping ones.
 */
namespace Nubero.Engine.UI;

/// <summary>
/// Tweens of UI state. Each is targeted at the component it animates (a rect transform, group, graphic,
/// scroll view or layout element), so it dies with it and <see cref="Tween.Kill"/> on that component stops it.
/// </summary>
public static class UITweens
{
    /// <summary>
    /// Drives both axes at once, so it overlaps with a running TweenAnchorPosX or TweenAnchorPosY
    /// on the same rect.
    /// </summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, endValue, duration, rt);

    /// <summary>
    /// Y is read again at each write rather than captured at the start: with the position at (10,
    /// 5), a step to 30 writes (30, 5). A Y tween can therefore run alongside without being undone.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y), endValue, duration, rt);

    /// <summary>
    /// Mirror of the X version: X is re-read at each write, so only Y is driven.
    /// </summary>
    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), endValue, duration, rt);

    public static Tweener<Vector3> TweenAnchorPos3D(this RectTransform rt, Vector3 endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition3D, v => rt.anchoredPosition3D = v, endValue, duration, rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        Tween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, endValue, duration, rt);

    /// <summary>Fades a canvas group's alpha.</summary>
    public static Tweener<float> TweenFade(this CanvasGroup group, float endValue, float duration) =>
        Tween.To(() => group.alpha, v => group.alpha = v, endValue, duration, group);

    /// <summary>
    /// Interpolates the whole colour, alpha included, so a TweenFade on the same graphic would
    /// compete with it for alpha.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.color, v => graphic.color = v, endValue, duration, graphic);

    /// <summary>Fades a graphic's colour alpha (the other channels stay as they are at each step).</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endValue, float duration) =>
        Tween.ToAlpha(() => graphic.color, v => graphic.color = v, endValue, duration, graphic);

    public static Tweener<float> TweenFillAmount(this Image image, float endValue, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration, image);

    /// <summary>
    /// Moves both scroll axes together; use the single-axis versions below to leave the other axis
    /// to something else.
    /// </summary>
    public static Tweener<Vector2> TweenNormalizedPos(this ScrollRect scroll, Vector2 endValue, float duration) =>
        Tween.To(() => scroll.normalizedPosition, v => scroll.normalizedPosition = v, endValue, duration, scroll);

    public static Tweener<float> TweenVerticalNormalizedPos(this ScrollRect scroll, float endValue, float duration) =>
        Tween.To(() => scroll.verticalNormalizedPosition, v => scroll.verticalNormalizedPosition = v, endValue, duration, scroll);

    public static Tweener<float> TweenHorizontalNormalizedPos(this ScrollRect scroll, float endValue, float duration) =>
        Tween.To(() => scroll.horizontalNormalizedPosition, v => scroll.horizontalNormalizedPosition = v, endValue, duration, scroll);

    public static Tweener<float> TweenPreferredHeight(this LayoutElement element, float endValue, float duration) =>
        Tween.To(() => element.preferredHeight, v => element.preferredHeight = v, endValue, duration, element);

    public static Tweener<float> TweenMinHeight(this LayoutElement element, float endValue, float duration) =>
        Tween.To(() => element.minHeight, v => element.minHeight = v, endValue, duration, element);

    /// <summary>
    /// The value is written as given, with no clamping or check of endValue here.
    /// </summary>
    public static Tweener<float> TweenFlexibleHeight(this LayoutElement element, float endValue, float duration) =>
        Tween.To(() => element.flexibleHeight, v => element.flexibleHeight = v, endValue, duration, element);

    public static Tweener<float> TweenPreferredWidth(this LayoutElement element, float endValue, float duration) =>
        Tween.To(() => element.preferredWidth, v => element.preferredWidth = v, endValue, duration, element);

    /// <summary>
    /// Assigns through the value property, so whatever its setter does happens at each step, not
    /// just at the end.
    /// </summary>
    public static Tweener<float> TweenValue(this Slider slider, float endValue, float duration) =>
        Tween.To(() => slider.value, v => slider.value = v, endValue, duration, slider);
}
