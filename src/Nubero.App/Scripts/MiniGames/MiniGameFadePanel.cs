using System.Collections;
using Nubero.Engine.UI;

/// <summary>A game's help panel: fades in when shown, fades out and hides from its close button (the first button inside when unset).</summary>
public class MiniGameFadePanel : MonoBehaviour
{
    public Button? closeBtn;
    public float fadeDuration = 0.3f;
    CanvasGroup? _canvasGroup;
    Coroutine? _fade;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    void Bind()
    {
        _canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        closeBtn ??= GetComponentInChildren<Button>(true);
    }

    protected override void OnEnable()
    {
        Bind();
        closeBtn?.onClick.AddListener(OnCloseBtnClick);
        PlayFade(true, null);
    }

    protected override void OnDisable()
    {
        closeBtn?.onClick.RemoveListener(OnCloseBtnClick);
        CancelFade();
    }

    public void OnCloseBtnClick() => PlayFade(false, () => gameObject.SetActive(false));

    public void PlayFade(bool fadeIn, Action? onComplete)
    {
        CancelFade();
        if (!gameObject.activeInHierarchy) return;
        _fade = StartCoroutine(FadeInternal(fadeIn ? 1f : 0f, onComplete));
    }

    void CancelFade()
    {
        if (_fade != null) StopCoroutine(_fade);
        _fade = null;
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
        _fade = null;
        onComplete?.Invoke();
    }
}
