using Nubero.Engine.UI;

/// <summary>
/// A puzzle piece of sprites in world space: pressed on its collider it follows the pointer through the main
/// camera, and released it fades out and hides; it can be dragged once until reset. The puzzle's manager neither
/// drives it nor hears from it. The engine has no pointer callbacks on colliders, so the piece asks the physics
/// point query itself each frame, as the bubble-pop bubbles do.
/// </summary>
public class DraggablePiece : MonoBehaviour
{
    public const float FadeSeconds = 0.5f;

    public Vector3 offset;
    public bool isDragging;
    public PuzzleGameManager? puzzleGameManager;
    public SpriteRenderer[] spriteRenderers = Array.Empty<SpriteRenderer>();
    public Tween? idleTween;
    public bool canDrag = true;
    Vector3 _originalScale;
    Collider2D? _collider;

    protected override void Awake()
    {
        if (spriteRenderers.Length == 0) spriteRenderers = GetComponentsInChildren<SpriteRenderer>(true);
        _originalScale = transform.localScale;
    }

    protected override void Start() => _collider = GetComponent<Collider2D>();

    protected override void OnDisable() => StopIdleAnimation();

    protected override void Update()
    {
        var cam = Camera.main;
        if (cam == null) return;
        if (Input.GetMouseButtonDown(0))
        {
            var world = cam.ScreenToWorldPoint(Input.mousePosition);
            if (_collider != null && _collider.enabled && Physics2D.OverlapPoint(new Vector2(world.X, world.Y)) == _collider) OnMouseDown();
        }
        else if (Input.GetMouseButtonUp(0)) OnMouseUp();
        else if (Input.GetMouseButton(0)) OnMouseDrag();
    }

    /// <summary>A slow breathing scale and every sprite faded in.</summary>
    public void StartIdleAnimation()
    {
        idleTween = transform.TweenScale(_originalScale * 1.1f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        FadeSprites(1f);
    }

    public void StopIdleAnimation()
    {
        if (idleTween == null || !idleTween.IsActive()) return;
        idleTween.Kill();
        idleTween = null;
        transform.localScale = _originalScale;
    }

    public void OnMouseDown()
    {
        if (!gameObject.activeInHierarchy || !canDrag) return;
        StopIdleAnimation();
        offset = transform.position - PointerWorld();
        isDragging = true;
    }

    public void OnMouseDrag()
    {
        if (!isDragging || !canDrag) return;
        var p = PointerWorld() + offset;
        transform.position = new Vector3(p.X, p.Y, transform.position.Z);
    }

    public void OnMouseUp()
    {
        if (!isDragging || !canDrag) return;
        isDragging = false;
        canDrag = false;
        var piece = gameObject;
        var fades = FadeSprites(0f);
        if (fades == null) piece.SetActive(false);
        else fades.OnComplete(() => { if (piece != null) piece.SetActive(false); });
    }

    public void OnPizzleCompleted()
    {
        StopIdleAnimation();
        FadeSprites(1f);
    }

    public void OnReset() => canDrag = true;

    /// <summary>Fades every sprite together; the returned sequence ends when they all have.</summary>
    Sequence? FadeSprites(float alpha)
    {
        Sequence? seq = null;
        foreach (var r in spriteRenderers)
        {
            if (r == null) continue;
            var sprite = r;
            var fade = Tween.ToAlpha(() => sprite.color, c => sprite.color = c, alpha, FadeSeconds, sprite);
            if (seq == null) (seq = Tween.Sequence(this)).Append(fade);
            else seq.Join(fade);
        }
        return seq;
    }

    static Vector3 PointerWorld()
    {
        var cam = Camera.main;
        if (cam == null) return Vector3.Zero;
        var w = cam.ScreenToWorldPoint(Input.mousePosition);
        return new Vector3(w.X, w.Y, 0f);
    }
}
