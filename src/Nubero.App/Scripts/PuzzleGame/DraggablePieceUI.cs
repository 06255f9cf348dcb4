using Nubero.Engine.UI;

/// <summary>
/// One puzzle piece: pops in at its home when its turn comes, can be dragged and dropped exactly once, and
/// counts how many of its 4 × 4 sample points fell inside its target area.
/// </summary>
public class DraggablePieceUI : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public int pieceIndex;
    public PuzzleGameManager? puzzleGameManager;
    public RectTransform? targetTransform;
    RectTransform? _rect;
    CanvasGroup _group = null!;
    Vector3 _homeScale = Vector3.One;
    Vector3 _homePosition;
    Vector2 _offset;
    Vector2 _finalPosition;
    bool _isDragging;
    bool _canDrag;
    Vector2[] _samples = Array.Empty<Vector2>();

    public bool CanDrag => _canDrag;
    public Vector2 FinalPosition => _finalPosition;

    protected override void Awake()
    {
        _rect = (RectTransform)transform;
        _group = GetComponent<CanvasGroup>()!;
        _homeScale = transform.localScale;
        _homePosition = transform.localPosition;
        var size = _rect.rect.size;
        _samples = new Vector2[16];
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                _samples[4 * i + j] = new Vector2(size.X * (i / 3f - 0.5f), size.Y * (j / 3f - 0.5f));
    }

    void KillPulse() => Tween.Kill(this);

    void SetPointer(bool receives)
    {
        _group.blocksRaycasts = receives;
        _group.interactable = receives;
    }

    public void StartIdleAnimation()
    {
        transform.localPosition = _homePosition;
        _canDrag = true;
        SetPointer(true);
        transform.localScale = Vector3.Zero;
        transform.TweenScale(_homeScale, 0.4f).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (this == null) return;
            transform.TweenScale(_homeScale * 1.05f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetId(this);
        });
        _group.TweenFade(1f, 0.3f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_canDrag) return;
        AudioManager.Instance?.PlaySFX("puzzlePickup");
        KillPulse();
        transform.localScale = _homeScale;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_rect!, eventData.position, eventData.pressEventCamera, out _offset);
        transform.SetAsLastSibling();
        _isDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_isDragging || _rect!.parent is not RectTransform parent) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, eventData.pressEventCamera, out var local)) return;
        var p = local - _offset;
        transform.localPosition = new Vector3(p.X, p.Y, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_isDragging) return;
        _isDragging = false;
        _canDrag = false;
        SetPointer(false);
        AudioManager.Instance?.PlaySFX("puzzleDrop");
        _finalPosition = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        puzzleGameManager?.OnPiecePlaced(this);
    }

    /// <summary>Sample points inside the target: left and bottom edges count, right and top edges do not.</summary>
    public int GetOverlapHitCount()
    {
        var target = targetTransform!;
        var r = target.rect;
        int hits = 0;
        foreach (var s in _samples)
        {
            var world = transform.TransformPoint(new Vector3(s.X, s.Y, 0f));
            var local = target.InverseTransformPoint(world);
            if (local.X >= r.xMin && local.X < r.xMin + r.width && local.Y >= r.yMin && local.Y < r.yMin + r.height) hits++;
        }
        return hits;
    }

    public void OnPuzzleCompleted()
    {
        KillPulse();
        SetPointer(false);
        _group.TweenFade(0f, 2f);
    }

    public void ShowFinalResult()
    {
        KillPulse();
        // The fade of the drop may still run (the last piece is counted right before the result): shown means shown.
        Tween.Kill(_group);
        transform.localPosition = new Vector3(_finalPosition.X, _finalPosition.Y, 0f);
        gameObject.SetActive(true);
        _group.alpha = 1f;
        SetPointer(false);
        _group.TweenFade(0f, 0.5f).SetDelay(7f);
    }

    public void OnReset()
    {
        KillPulse();
        // A result's delayed fade-out must not reach the piece once it is in play again.
        Tween.Kill(_group);
        transform.localPosition = _homePosition;
        transform.localScale = _homeScale;
        _isDragging = _canDrag = false;
        _group.alpha = 0f;
        SetPointer(false);
        gameObject.SetActive(false);
    }
}
