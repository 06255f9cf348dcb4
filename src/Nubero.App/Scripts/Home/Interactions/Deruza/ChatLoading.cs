/*
 * Animates typing dots as one endlessly looping sequence each, kept in `bubbleTweens` so that
 * StartLoading and CompleteLoading can stop the earlier round before starting new tweens. Awake
 * has to run first, because it fills the dot list that both methods go through.
 */
using Nubero.Engine.UI;

/// <summary>A typing indicator: three dots pulsing one after another, and a bubble that fades in when loading completes.</summary>
public class ChatLoading : MonoBehaviour
{
    public Image? bubble1;
    public Image? bubble2;
    public Image? bubble3;
    public CanvasGroup? finalBubble;

    public readonly List<Image> bubbles = new();
    public readonly List<Tween> bubbleTweens = new();
    public bool isLoading;

    protected override void Awake()
    {
        bubbles.AddRange([bubble1!, bubble2!, bubble3!]);
        if (finalBubble != null) finalBubble.alpha = 0f;
    }

    public void StartLoading()
    {
        isLoading = true;
        // Without this, a second call would leave two sequences pulling at the same dot.
        KillTweens();
        for (int i = 0; i < bubbles.Count; i++)
        {
            var dot = bubbles[i];
            dot.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            dot.color = new Color(1f, 1f, 1f, 0.3f);
            var seq = Tween.Sequence();
            seq.Append(dot.transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutQuad));
            seq.Join(dot.TweenFade(1f, 0.5f));
            seq.Append(dot.transform.TweenScale(new Vector3(0.5f, 0.5f, 0.5f), 0.5f).SetEase(Ease.InQuad));
            seq.Join(dot.TweenFade(0.3f, 0.5f));
            // The dots start 0, 0.2 and 0.4 s in, and a pulse takes 1 s: 0.5 s up, 0.5 s down.
            seq.SetDelay(i * 0.2f).SetLoops(-1);
            bubbleTweens.Add(seq);
        }
    }

    public void CompleteLoading()
    {
        // A call with no loading in progress does nothing, so a repeated completion doesn't blank
        // the final bubble and fade it in again.
        if (!isLoading) return;
        isLoading = false;
        KillTweens();
        foreach (var dot in bubbles)
        {
            dot.transform.TweenScale(Vector3.One, 0.1f);
            dot.TweenFade(1f, 0.1f);
        }
        if (finalBubble != null)
        {
            finalBubble.alpha = 0f;
            finalBubble.TweenFade(1f, 0.35f).SetEase(Ease.OutQuad);
        }
    }

    void KillTweens()
    {
        foreach (var t in bubbleTweens)
            if (t.IsActive()) t.Kill(false);
        bubbleTweens.Clear();
    }
}
