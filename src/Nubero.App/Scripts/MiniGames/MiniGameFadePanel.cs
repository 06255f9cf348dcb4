using System.Collections;
using Nubero.Engine.UI;

/// <summary>A game's help panel: fades in when shown, fades out and hides from its close button (the first button inside when unset).</summary>
public class MiniGameFadePanel : MonoBehaviour
{
    public Button? closeBtn;
    public float fadeDuration = 0.3f;
    CanvasGroup? _canvasGroup;
    /// <summary>The close button's listener, bound while the panel is shown.</summary>
    Action? _closeAction;
    Coroutine? _fadeRoutine;

    protected override void Start() => Bind();

    /// <summary>
    /// The canvas group, and the first button inside as the close button when none is set. The first show comes
    /// before the object starts, so showing looks them up too when they are still unknown.
    /// </summary>
    void Bind()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>();
        closeBtn ??= GetComponentInChildren<Button>(true);
    }

    protected override void OnEnable()
    {
        Bind();
        _closeAction ??= OnCloseBtnClick;
        closeBtn?.onClick.AddListener(_closeAction);
        PlayFade(true, null);
    }

    protected override void OnDisable()
    {
        if (_closeAction != null) closeBtn?.onClick.RemoveListener(_closeAction);
        CancelFade();
    }

    public void OnCloseBtnClick() => PlayFade(false, () => gameObject.SetActive(false));

    public void PlayFade(bool fadeIn, Action? onComplete)
    {
        CancelFade();
        _fadeRoutine = StartCoroutine(FadeInternal(fadeIn ? 1f : 0f, onComplete));
    }

    void CancelFade()
    {
        if (_fadeRoutine != null) StopCoroutine(_fadeRoutine);
        _fadeRoutine = null;
    }

    IEnumerator FadeInternal(float targetAlpha, Action? onComplete)
    {
        var group = _canvasGroup!;
        float start = group.alpha, t = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        while (t < fadeDuration)
        {
            t += Time.unscaledDeltaTime;
            group.alpha = start + Mathf.Clamp01(t / fadeDuration) * (targetAlpha - start);
            yield return null;
        }
        group.alpha = targetAlpha;
        if (targetAlpha > 0f)
        {
            group.interactable = true;
            group.blocksRaycasts = true;
        }
        // Forgotten before onComplete runs, so a fade that onComplete starts stays the one a later fade cancels.
        _fadeRoutine = null;
        onComplete?.Invoke();
    }
}
