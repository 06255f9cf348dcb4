using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>Flies a small popup along a sideways-bulging curve from the mood icon to the score when a round is won.</summary>
public class ScorePopupAnimator : MonoBehaviour
{
    /// <summary>From the mood icon's anchored space to the popup's, as the comb scene lays them out.</summary>
    public static readonly Vector2 StartOffset = new(273.8f, -761.9f);

    public float flyDuration = 0.55f;
    public float peakOffset = 120f;
    public Ease flyEase = Ease.InQuad;
    public SkeletonGraphic? skeletonGraphic;
    public string animationName = "animation";

    public static Vector2 BezierQuad(Vector2 p0, Vector2 p1, Vector2 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public void Play(Vector2 startAnchoredPos, Vector2 targetAnchoredPos)
    {
        var rt = (RectTransform)transform;
        Tween.Kill(rt);
        var s = startAnchoredPos + StartOffset;
        rt.anchoredPosition = s;
        gameObject.SetActive(true);
        skeletonGraphic?.AnimationState?.SetAnimation(0, animationName, false);
        var m = s + (targetAnchoredPos - s) * 0.45f;
        m.X += peakOffset;
        Tween.Value(0f, 1f, flyDuration, t => rt.anchoredPosition = BezierQuad(s, m, targetAnchoredPos, t))
            .SetEase(flyEase)
            .OnComplete(() => gameObject.SetActive(false));
    }
}
