/*
 * Plays the popup for a newly lost heart. Show poses the hearts, activates the panel and pops the
 * card in, then CloseLater waits 3 s of real time and shrinks it away. The callback runs after the
 * panel is hidden, or at once if there is no contentRect.
 */
using System.Collections;
using Nubero.Engine.UI;
using Nubero.Engine.Skelo;

/// <summary>The comb game's broken-heart popup: whole and broken hearts, the newest one breaking, then it closes.</summary>
public class HeartBreakPanel : MonoBehaviour
{
    public SkeletonGraphic?[] bigHearts = Array.Empty<SkeletonGraphic?>();
    public RectTransform? contentRect;
    bool _woken;

    protected override void Awake()
    {
        if (_woken) return;
        // The flag limits the self-hiding to one time, so a later Awake cannot close a popup that
        // is showing.
        _woken = true;
        gameObject.SetActive(false);
    }

    public void Show(int brokenIndex, Action? onComplete)
    {
        // A panel first woken by this call stays shown.
        _woken = true;
        // brokenIndex counts from 1. With 2 of 3, the first heart is already broken, the second
        // plays its break below and the third stays whole; 0 breaks none.
        for (int i = 0; i < bigHearts.Length; i++)
            bigHearts[i]?.AnimationState?.SetAnimation(0, i < brokenIndex ? "hurt still" : "heart_good", false);
        if (brokenIndex >= 1 && brokenIndex <= bigHearts.Length && bigHearts[brokenIndex - 1]?.AnimationState is { } state)
        {
            state.SetAnimation(0, "heart_hurt01", false);
            state.AddAnimation(0, "hurt still", false, 0f);
        }
        gameObject.SetActive(true);
        if (contentRect == null)
        {
            onComplete?.Invoke();
            return;
        }
        contentRect.localScale = Vector3.Zero;
        contentRect.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => StartCoroutine(CloseLater(onComplete)));
    }

    IEnumerator CloseLater(Action? onComplete)
    {
        yield return new WaitForSecondsRealtime(3f);
        contentRect!.TweenScale(0f, 0.2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            gameObject.SetActive(false);
            onComplete?.Invoke();
        });
    }
}
