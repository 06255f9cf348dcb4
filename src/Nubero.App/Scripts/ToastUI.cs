/*
 * Runs one message at a time through a coroutine and tweens. ShowToast clears both before starting
 * Run, which raises the text, waits, then starts the exit tweens; the fade-out's completion
 * deactivates the object.
 */
using System.Collections;
using Nubero.Engine.UI;

/// <summary>A toast that rises into view, stays and floats away; a new toast replaces a running one.</summary>
public sealed class ToastUI : MonoBehaviour
{
    public RichText? toastText;
    public float displayTime = 2f;
    /// <summary>
    /// Y position the exit ends at, measured from the resting position of 0.
    /// </summary>
    public float moveUpDistance = 100f;
    public float fadeDuration = 0.5f;
    /// <summary>
    /// Duration of the rise in seconds, so a larger value makes it slower.
    /// </summary>
    public float moveUpSpeed = 1f;
    public RectTransform? rectTransform;
    public CanvasGroup? canvasGroup;

    Coroutine? running;

    protected override void Awake() => rectTransform = transform as RectTransform;

    public void ShowToast(string message)
    {
        if (running != null) StopCoroutine(running);
        running = null;
        // Stopping the coroutine leaves its tweens alive; an old exit would go on to hide the new
        // toast.
        Tween.Kill(this);
        // The toast hides its own object when it leaves; it must be active again to run.
        gameObject.SetActive(true);
        running = StartCoroutine(Run(message));
    }

    IEnumerator Run(string message)
    {
        var text = toastText!;
        text.text = message ?? "";
        text.gameObject.SetActive(true);
        var rt = rectTransform!;
        var group = canvasGroup!;
        rt.anchoredPosition = new Vector2(0f, -100f);
        Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), 0f, moveUpSpeed, this)
            .SetEase(Ease.OutQuad)
            .OnStart(() => Tween.To(() => group.alpha, a => group.alpha = a, 1f, fadeDuration, this));
        // Counts from the start of the rise: by default 1 s rising, 1 s at rest, then 0.5 s
        // leaving.
        yield return new WaitForSeconds(displayTime);
        Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), moveUpDistance, 0.5f, this).SetEase(Ease.InQuad);
        Tween.To(() => group.alpha, a => group.alpha = a, 0f, 0.5f, this).OnComplete(() =>
        {
            running = null;
            if (this != null) gameObject.SetActive(false);
        });
    }
}
