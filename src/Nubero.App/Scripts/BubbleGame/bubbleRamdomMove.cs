/*
 * Each turn is drawn at random, corrected near an edge, then applied to the body's velocity. Start
 * measures the bubble, derives the bounds from the canvas and begins the movement; that order
 * matters because each step reads the previous one's result. The first velocity is set at once,
 * and later ones are eased in by a coroutine at a fixed interval. Independently, each physics step
 * pulls back a body that has crossed a bound. The isMoving flag gates the coroutine, the clamping
 * and requests for an extra turn.
 */
using Nubero.Engine.UI;

using System.Collections;

/// <summary>Drifts one bubble about the upper half of the play area, turning inward at its bounds.</summary>
public class bubbleRamdomMove : MonoBehaviour
{
    public Rigidbody2D? bubble;
    public bool autoStart = true;
    public float minSpeed = 90f;
    public float maxSpeed = 95f;
    public float directionChangeInterval = 3f;
    public float directionChangeSmooth = 1f;
    public RectTransform? canvasRect;
    public float boundaryPadding = 1f;
    /// <summary>
    /// World-space cap on the upper bound; exactly 0 means no cap.
    /// </summary>
    public float maxHeightWorld;
    public bool isMoving;
    /// <summary>
    /// Limits for the body's centre, already inset by radius and padding. While both are zero they
    /// count as not calculated, and the edge checks are skipped.
    /// </summary>
    public Vector2 minBounds;
    public Vector2 maxBounds;
    public float bubbleRadius;
    /// <summary>
    /// The velocity a turn ends at; during the easing the body's own velocity still differs from
    /// it.
    /// </summary>
    public Vector2 targetVelocity;
    public float currentSpeed;

    protected override void Start()
    {
        bubble ??= GetComponent<Rigidbody2D>();
        bubbleRadius = CalculateBubbleRadius();
        CalculateCanvasBounds();
        if (autoStart) StartRandomMovement();
    }

    /// <summary>
    /// The first component found decides: circle, box, then sprite. Collider sizes are local and
    /// need the scale, while sprite bounds are already in world units. A 2 by 1 box at scale 1.5
    /// gives 2 * 0.5 * 1.5 = 1.5, and the fixed 0.5 margin makes it 2.
    /// </summary>
    public float CalculateBubbleRadius()
    {
        var s = transform.localScale;
        float scale = MathF.Max(s.X, s.Y);
        float r;
        if (GetComponent<CircleCollider2D>() is { } circle) r = circle.radius * scale;
        else if (GetComponent<BoxCollider2D>() is { } box) r = MathF.Max(box.size.X, box.size.Y) * 0.5f * scale;
        else if (GetComponent<SpriteRenderer>() is { } sprite) r = MathF.Max(sprite.bounds.extents.X, sprite.bounds.extents.Y);
        else r = 1f;
        return r + 0.5f;
    }

    /// <summary>
    /// Returns false and leaves the bounds as they were when no canvas rectangle is found.
    /// bubbleRadius must be set first, since it is part of the inset.
    /// </summary>
    public bool CalculateCanvasBounds()
    {
        var rect = canvasRect ?? FindObjectOfType<Canvas>()?.transform as RectTransform;
        if (rect == null) return false;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        float l = corners[0].X, b = corners[0].Y, r = corners[2].X, t = corners[2].Y;
        float m = bubbleRadius + boundaryPadding;
        maxBounds = new Vector2(r - m, t - m);
        // The lower limit is the middle of the inset height: with bottom 0, top 20 and inset 2, y
        // runs from 10 to 18.
        minBounds = new Vector2(l + m, ((b + m) + (t - m)) * 0.5f);
        if (maxHeightWorld != 0f) maxBounds = new Vector2(maxBounds.X, MathF.Min(maxBounds.Y, maxHeightWorld));
        return true;
    }

    public void StartRandomMovement()
    {
        if (isMoving) return;
        isMoving = true;
        SetRandomVelocity();
        StartCoroutine(ChangeDirectionEvery());
    }

    public void StopRandomMovement()
    {
        isMoving = false;
        StopAllCoroutines();
        // The smooth turn under way belongs to the direction-change task and stops with it.
        Tween.Kill(this);
        if (bubble != null) bubble.velocity = Vector2.Zero;
    }

    (float speed, Vector2 direction) Draw()
    {
        // A draw too short to normalise becomes a zero direction, so the bubble rests until the
        // next turn.
        float speed = Random.Range(minSpeed, maxSpeed);
        var d = Random.insideUnitCircle;
        d = d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(d);
        if (bubble != null && IsNearBoundary(bubble.position, d) is (true, var safe)) d = safe;
        return (speed, d);
    }

    public void SetRandomVelocity()
    {
        var (speed, d) = Draw();
        currentSpeed = speed;
        targetVelocity = d * speed;
        if (bubble != null) bubble.velocity = targetVelocity;
    }

    IEnumerator ChangeDirectionEvery()
    {
        while (isMoving)
        {
            yield return new WaitForSeconds(directionChangeInterval);
            // The flag is read again because it may have been cleared during the wait.
            if (isMoving) ChangeDirectionSmoothly();
        }
    }

    public void ChangeDirectionSmoothly()
    {
        var (speed, d) = Draw();
        currentSpeed = speed;
        targetVelocity = d * speed;
        if (bubble == null) return;
        var body = bubble;
        // The easing starts from the body's current velocity. Passing this as the owner is what
        // lets StopRandomMovement kill it, and the null check covers a body destroyed midway.
        Tween.To(() => body.velocity, v => { if (body != null) body.velocity = v; }, targetVelocity, directionChangeSmooth, this).SetEase(Ease.InOutQuad);
    }

    public void RandomMove()
    {
        if (isMoving) ChangeDirectionSmoothly();
    }

    public void EmptyEventNode() { }

    /// <summary>Turns a direction inward on each axis where the position is within a unit of a bound.</summary>
    public (bool near, Vector2 safe) IsNearBoundary(Vector2 p, Vector2 d)
    {
        if (minBounds == Vector2.Zero && maxBounds == Vector2.Zero) return (false, d);
        bool near = false;
        // Only an outward direction is flipped: at x 9.5 with a bound of 10, 0.6 becomes -0.6,
        // while -0.6 stays.
        if (d.X > 0f && p.X >= maxBounds.X - 1f) { d.X = -MathF.Abs(d.X); near = true; }
        else if (d.X < 0f && p.X <= minBounds.X + 1f) { d.X = MathF.Abs(d.X); near = true; }
        if (d.Y > 0f && p.Y >= maxBounds.Y - 1f) { d.Y = -MathF.Abs(d.Y); near = true; }
        else if (d.Y < 0f && p.Y <= minBounds.Y + 1f) { d.Y = MathF.Abs(d.Y); near = true; }
        return (near, d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(d));
    }

    protected override void FixedUpdate()
    {
        // Clamping to bounds still at zero would pin the bubble to the origin.
        if (!isMoving || bubble == null || minBounds == Vector2.Zero && maxBounds == Vector2.Zero) return;
        ClampToBounds();
    }

    /// <summary>A body beyond a bound goes back to it with its speed on that axis turned inward.</summary>
    public void ClampToBounds()
    {
        if (bubble == null) return;
        var p = bubble.position;
        var v = bubble.velocity;
        bool beyond = false;
        // Taking the absolute value first, rather than negating, keeps a body that already heads
        // inward from being sent out again.
        if (p.X > maxBounds.X) { p.X = maxBounds.X; v.X = -MathF.Abs(v.X); beyond = true; }
        else if (p.X < minBounds.X) { p.X = minBounds.X; v.X = MathF.Abs(v.X); beyond = true; }
        if (p.Y > maxBounds.Y) { p.Y = maxBounds.Y; v.Y = -MathF.Abs(v.Y); beyond = true; }
        else if (p.Y < minBounds.Y) { p.Y = minBounds.Y; v.Y = MathF.Abs(v.Y); beyond = true; }
        if (!beyond) return;
        bubble.position = p;
        bubble.velocity = v;
        targetVelocity = v;
    }

    protected override void OnDestroy() => StopRandomMovement();
}
