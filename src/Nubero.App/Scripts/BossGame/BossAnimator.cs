using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>
/// Walks the boss along x with a little bob: in to his post, out past the back button's container, back to
/// his spawn point. All x values are anchored x in the boss's parent rectangle.
/// </summary>
public class BossAnimator : MonoBehaviour
{
    public const float RestY = 236f;

    public RectTransform? rectTransform;
    public float spawnX = 480f;
    public float activeX = 80f;
    public float exitX = -380f;
    public RectTransform? exitReference;
    public RectTransform? bodyTrailingPoint;
    public float exitBodyExtent = 200f;
    public float exitOffsetX;
    public float maxExtraTravelBeyondBtn = 280f;
    public float moveSpeed = 200f;
    public float jumpPower = 15f;
    public float jumpDuration = 0.3f;
    public string idleAnim = "idle";
    public string walkAnim = "walk";

    Tween? _moveTween;
    Tween? _bobTween;
    Action? _onComplete;

    RectTransform Rect => rectTransform ??= (RectTransform)transform;

    protected override void Start()
    {
        rectTransform ??= (RectTransform)transform;
        TryAutoBindExitReference();
    }

    void TryAutoBindExitReference()
    {
        if (exitReference != null) return;
        var game = GetComponentInParent<BossGameUI>();
        if (game?.backGameBtn != null && game.backGameBtn.transform.parent is RectTransform holder) exitReference = holder;
    }

    public void MoveTo(float targetX) => MoveTo(targetX, MathF.Abs(targetX - Rect.anchoredPosition.X) / moveSpeed, null);

    public void MoveToActive(float duration) => MoveTo(activeX, duration, null);

    public void MoveToExit(float duration, Action? onComplete) => MoveTo(ResolveExitX(), duration, onComplete);

    public void MoveTo(float targetX, float duration, Action? onComplete)
    {
        var rt = Rect;
        if (MathF.Abs(rt.anchoredPosition.X - targetX) <= 0.1f)
        {
            onComplete?.Invoke();
            return;
        }
        KillMoveAndBob();
        _onComplete = onComplete;
        _moveTween = rt.TweenAnchorPosX(targetX, MathF.Max(duration, 0.01f)).SetEase(Ease.Linear).OnComplete(OnWalkEnded);
        _bobTween = rt.TweenAnchorPosY(jumpPower, jumpDuration).SetRelative().SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
    }

    void OnWalkEnded()
    {
        _moveTween = null;
        _bobTween?.Kill();
        _bobTween = null;
        Rect.TweenAnchorPosY(RestY, 0.2f);
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    public void StopMoving()
    {
        KillTweens();
        Rect.TweenAnchorPosY(RestY, 0.2f);
    }

    public void Recycle()
    {
        var rt = Rect;
        rt.anchoredPosition = new Vector2(spawnX, rt.anchoredPosition.Y);
    }

    public void KillTweens()
    {
        KillMoveAndBob();
        _onComplete = null;
    }

    void KillMoveAndBob()
    {
        _moveTween?.Kill();
        _bobTween?.Kill();
        _moveTween = null;
        _bobTween = null;
    }

    protected override void OnDestroy() => KillTweens();

    /// <summary>How far the drawn skeleton reaches right of the boss's own x, or -1 outside 40..450 or when none draws.</summary>
    public float MeshExtent(RectTransform parent, float self)
    {
        var graphic = GetComponent<SkeletonGraphic>();
        if (graphic == null || !graphic.IsValid || !graphic.TryGetDrawnRect(out var drawn)) return -1f;
        float right = parent.InverseTransformPoint(Rect.TransformPoint(new Vector3(drawn.xMax, 0f, 0f))).X - self;
        return right is >= 40f and <= 450f ? right : -1f;
    }

    /// <summary>
    /// Where the boss leaves to: his trailing edge meets the left edge of the back button's container, but no
    /// further than the allowed travel beyond that container's pivot.
    /// </summary>
    public float ResolveExitX()
    {
        var rt = Rect;
        if (exitReference == null || rt.parent is not RectTransform parent) return exitX;
        var corners = new Vector3[4];
        exitReference.GetWorldCorners(corners);
        float left = parent.InverseTransformPoint(corners[0]).X;
        float pivot = parent.InverseTransformPoint(exitReference.position).X;
        float self = parent.InverseTransformPoint(rt.position).X;
        // The trailing marker, else how far the drawn pose reaches, else the set body extent.
        float extent = -1f;
        if (bodyTrailingPoint != null)
        {
            float trailing = parent.InverseTransformPoint(bodyTrailingPoint.position).X - self;
            if (trailing > 1f) extent = trailing;
        }
        if (extent <= 0f) extent = MeshExtent(parent, self);
        if (extent <= 0f) extent = exitBodyExtent;
        return MathF.Max(left - extent + exitOffsetX, pivot - maxExtraTravelBeyondBtn);
    }
}
