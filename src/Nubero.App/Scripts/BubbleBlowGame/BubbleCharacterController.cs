/*
 * Moves Tuvel by one of two rules, picked by State: accelerating down to a resting height, or
 * rising at constant speed and hovering until the flight time is used up. The manager starts a
 * flight with CatchByBubble; Update ends it through StartFalling and reports the top and the end
 * by events.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>Tuvel falling down the screen, or carried up in a bubble for the press's time.</summary>
public class BubbleCharacterController : MonoBehaviour
{
    public enum CharState { Falling = 0, Caught = 1 }

    public const string ANIM_FALL = "Game_Bubble_fall_tuvel";
    public const string ANIM_WRAP = "Game_Bubble_wrap_tuvel";
    public const string ANIM_WRAP_IDLE = "Game_Bubble_wrap idle_tuvel";
    public const string ANIM_AFRAID = "Game_Bubble_afraid_tuvel";

    public float fallAcceleration = 1200f;
    public float maxFallSpeed = 1800f;
    public float bottomAnchoredY = -900f;
    public float maxAnchoredY = 900f;
    public float characterRadius = 80f;
    public SkeletonGraphic? skeletonAnim;
    public CharState State { get; private set; }
    // Never raised: the mascot rests at the bottom.
#pragma warning disable CS0067
    public event Action? OnTouchBottom;
#pragma warning restore CS0067
    public event Action? OnFlightEnd;
    public event Action? OnReachMaxHeight;
    public float UIRadius { get; private set; } = 80f;
    float _fallSpeed, _riseSpeed, _flyTimeRemaining;
    bool _fallAfterBubble, _atMaxHeight;
    /// <summary>
    /// When false, Update stops altogether, so the flight time stands still as well as the
    /// position.
    /// </summary>
    bool _movementEnabled = true;

    public RectTransform Rect => (RectTransform)transform;
    public Vector2 UICenter => Rect.anchoredPosition;

    protected override void Start() => UIRadius = characterRadius;

    protected override void Update()
    {
        if (!_movementEnabled) return;
        float dt = Time.deltaTime;
        var p = Rect.anchoredPosition;
        if (State == CharState.Falling)
        {
            // Speed builds up to the cap: at 1200 per second, the default 1800 is reached after
            // 1.5 s.
            _fallSpeed = MathF.Min(_fallSpeed + fallAcceleration * dt, maxFallSpeed);
            p.Y -= _fallSpeed * dt;
            if (p.Y <= bottomAnchoredY)
            {
                // At the bottom the state stays Falling; the speed is cleared each frame so it
                // can't build up while he rests.
                p.Y = bottomAnchoredY;
                _fallSpeed = 0f;
            }
            Rect.anchoredPosition = p;
            return;
        }
        if (!_atMaxHeight)
        {
            p.Y += _riseSpeed * dt;
            if (p.Y >= maxAnchoredY)
            {
                p.Y = maxAnchoredY;
                _atMaxHeight = true;
                // Stored before the event, so that a handler reads the final position.
                // _atMaxHeight limits the event to once per flight.
                Rect.anchoredPosition = p;
                OnReachMaxHeight?.Invoke();
            }
            else Rect.anchoredPosition = p;
        }
        // Rising and hovering both use up the time, so a 2 s press gives 2 s in the air however
        // soon he reaches the top.
        _flyTimeRemaining -= dt;
        if (_flyTimeRemaining <= 0f)
        {
            _atMaxHeight = false;
            // Comes before the event, so handlers already see the Falling state.
            StartFalling();
            OnFlightEnd?.Invoke();
        }
    }

    /// <summary>
    /// Clears what the last flight left behind, including the flag that would pick the frightened
    /// fall.
    /// </summary>
    public void ResetToIdle(float x, float y)
    {
        Rect.anchoredPosition = new Vector2(x, y);
        _fallSpeed = _riseSpeed = _flyTimeRemaining = 0f;
        _fallAfterBubble = _atMaxHeight = false;
        State = CharState.Falling;
        PlayAnim(ANIM_FALL, true);
    }

    public void CatchByBubble(float riseSpeed, float flyDuration)
    {
        _riseSpeed = riseSpeed;
        _flyTimeRemaining = flyDuration;
        _fallSpeed = 0f;
        // Makes the next StartFalling play the frightened animation before the normal fall loop.
        _fallAfterBubble = true;
        _atMaxHeight = false;
        State = CharState.Caught;
        PlayAnim(ANIM_WRAP, false);
        // Queued behind the wrap animation, which plays once; the idle loop then lasts until the
        // fall begins.
        skeletonAnim?.AnimationState?.AddAnimation(0, ANIM_WRAP_IDLE, true, 0f);
    }

    public void StartFalling()
    {
        _fallSpeed = 0f;
        State = CharState.Falling;
        if (_fallAfterBubble)
        {
            PlayAnim(ANIM_AFRAID, false);
            skeletonAnim?.AnimationState?.AddAnimation(0, ANIM_FALL, true, 0f);
        }
        else PlayAnim(ANIM_FALL, true);
    }

    public void PlayAnim(string name, bool loop) => skeletonAnim?.AnimationState?.SetAnimation(0, name, loop);

    public void SetFallParams(float acceleration, float maxSpeed)
    {
        fallAcceleration = acceleration;
        maxFallSpeed = maxSpeed;
    }

    public void SetBottomY(float y) => bottomAnchoredY = y;

    public void SetMaxY(float y) => maxAnchoredY = y;

    public void SetMovementEnabled(bool enabled) => _movementEnabled = enabled;
}
