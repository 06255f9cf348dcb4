using Nubero.Engine.UI;

/// <summary>Moves a page right with the finger during a back swipe and puts it back when the swipe is cancelled.</summary>
public sealed class SlideDragBackSession
{
    RectTransform? _target;
    Vector2 _shownPosition;
    float _maxDragDistance = 1f;
    CanvasGroup? _canvasGroup;
    float _baseAlpha = 1f;

    public bool IsActive => _target != null;

    public void Begin(RectTransform? target, float offscreenDistance)
    {
        if (target == null)
        {
            Clear();
            return;
        }
        _target = target;
        _shownPosition = target.anchoredPosition;
        float full = offscreenDistance > 0f ? offscreenDistance : SlideDragBackUtility.ResolveOffscreenDistance(target);
        _maxDragDistance = Math.Max(full, 1f);
        _canvasGroup = target.GetComponent<CanvasGroup>();
        _baseAlpha = _canvasGroup != null ? _canvasGroup.alpha : 1f;
        Tween.Kill(target);
        if (_canvasGroup != null) Tween.Kill(_canvasGroup);
    }

    public void Update(float horizontalPixels)
    {
        if (_target == null) return;
        float px = Mathf.Clamp(horizontalPixels, 0f, _maxDragDistance);
        _target.anchoredPosition = _shownPosition + new Vector2(px, 0f);
        // The page dims a little as it leaves: 85 % of its alpha at the full distance.
        if (_canvasGroup != null) _canvasGroup.alpha = _baseAlpha * (1f - 0.15f * px / _maxDragDistance);
    }

    /// <summary>Glides the page back into place; the session lets go at once while the tweens run on.</summary>
    public void Cancel(float duration)
    {
        if (_target == null) return;
        var target = _target;
        Tween.To(() => target.anchoredPosition, v => target.anchoredPosition = v, _shownPosition, duration, target)
            .SetEase(Ease.OutCubic);
        if (_canvasGroup != null)
        {
            var group = _canvasGroup;
            Tween.To(() => group.alpha, a => group.alpha = a, _baseAlpha, duration * 0.75f, group);
        }
        Release();
    }

    /// <summary>Lets go without animation (the handler closes the page itself).</summary>
    public void Clear() => Release();

    void Release()
    {
        _target = null;
        _canvasGroup = null;
    }
}
