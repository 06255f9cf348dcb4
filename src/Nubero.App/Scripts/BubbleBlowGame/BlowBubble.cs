/*
 * Runs one bubble through charging and flying. StartCharging stops the track's own clock, and
 * Update then moves _animTime to and fro while RefreshRadius derives the size from it. Launch
 * freezes that time, and from then on Update only raises the bubble and counts its flight. Expiry
 * and capture are merely reported here: the caller reads the properties and calls
 * ContainsCharacter, OnCaught and Burst.
 */
using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

namespace Assets.Scripts.BubbleBlowGame;

/// <summary>
/// One blown bubble: while charging its grow animation is scrubbed back and forth with the press, its radius
/// following; launched, it keeps that size and rises until its lifetime is over.
/// </summary>
public class BlowBubble : MonoBehaviour
{
    public enum BubbleState { Charging = 0, Flying = 1 }

    public string growAnimationName = "Game_Bubble_big_tuvel";
    public float minRadius = 50f;
    public float maxRadius = 300f;
    public float flySpeed;
    public float lifetime;
    public bool HasCaught { get; private set; }
    public float UIRadius { get; private set; }
    float _captureDelay = 0.15f;
    float _aliveTime;
    BubbleState _state;
    SkeletonGraphic? _graphic;
    TrackEntry? _track;
    bool _isReversing;
    float _animTime;
    float _animDuration = 1f;
    float _elapsed;
    float _frozenAnimTime;
    float _maxPressDuration = 3f;

    RectTransform Rect => (RectTransform)transform;
    public bool IsFlying => _state == BubbleState.Flying;
    /// <summary>
    /// Has meaning only after Launch: on a fresh bubble lifetime is 0, so this is already true
    /// while charging.
    /// </summary>
    public bool IsExpired => _elapsed >= lifetime;
    public float RemainingTime => MathF.Max(lifetime - _elapsed, 0f);
    public Vector2 UICenter => Rect.anchoredPosition;
    /// <summary>
    /// Counted from StartCharging, so time spent charging is included.
    /// </summary>
    public bool CanCapture => _aliveTime >= _captureDelay;

    public void StartCharging(float maxPressDuration)
    {
        _graphic ??= GetComponentInChildren<SkeletonGraphic>(true);
        HasCaught = false;
        _elapsed = _aliveTime = 0f;
        _state = BubbleState.Charging;
        _isReversing = false;
        _animTime = 0f;
        _maxPressDuration = maxPressDuration;
        _track = _graphic?.AnimationState?.SetAnimation(0, growAnimationName, false);
        // With the track's own clock stopped, ShowFrame alone decides which frame is seen.
        if (_track != null) _track.TimeScale = 0f;
        _animDuration = _track != null ? _track.Animation.Duration : 1f;
        ShowFrame(0f);
        RefreshRadius();
    }

    void ShowFrame(float t)
    {
        if (_track != null) _track.TrackTime = t;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _aliveTime += dt;
        if (_state == BubbleState.Charging)
        {
            // Animation seconds per real second: a 2 s animation with a 3 s press runs at 0.67, so
            // it is full after 3 s and back at the start after 6 s.
            float rate = _maxPressDuration > 0f ? _animDuration / _maxPressDuration : 1f;
            // An animation of no length has no frames to scrub: its time stays at 0.
            if (_animDuration > 0f) _animTime += (_isReversing ? -rate : rate) * dt;
            // Reflects the time at either end: with a duration of 1, 1.2 becomes 0.8 and
            // shrinking, -0.2 becomes 0.2 and growing. It loops because a long frame can pass both
            // ends, as 2.3 goes to -0.3 and then 0.3.
            while (_animTime > _animDuration || _animTime < 0f)
            {
                if (_animTime > _animDuration) { _animTime = 2f * _animDuration - _animTime; _isReversing = true; }
                else { _animTime = -_animTime; _isReversing = false; }
            }
            ShowFrame(_animTime);
        }
        else
        {
            Rect.anchoredPosition += new Vector2(0f, flySpeed * dt);
            _elapsed += dt;
            ShowFrame(_frozenAnimTime);
        }
        RefreshRadius();
    }

    public void Launch(float lifetime, float speed)
    {
        flySpeed = speed;
        this.lifetime = lifetime;
        _elapsed = 0f;
        // Must be set before RefreshRadius below, which reads the frozen time once the state is
        // Flying.
        _frozenAnimTime = _animTime;
        _state = BubbleState.Flying;
        RefreshRadius();
        Debug.Log("[BlowBubble] 发射 半径=" + UIRadius + " 动画时间=" + _animTime);
    }

    public void RefreshRadius()
    {
        // Avoids dividing by zero; such a bubble has its full size from the start.
        if (_animDuration <= 0f)
        {
            UIRadius = maxRadius;
            return;
        }
        float t = _state == BubbleState.Charging ? _animTime : _frozenAnimTime;
        // Halfway through the animation, radii of 50 and 300 give 175.
        UIRadius = minRadius + Mathf.Clamp01(t / _animDuration) * (maxRadius - minRadius);
    }

    public bool ContainsCharacter(RectTransform character, float characterRadius)
    {
        RefreshRadius();
        if (UIRadius < characterRadius) return false;
        var a = transform.position;
        var b = character.position;
        float d = MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
        // Distance is measured in world units, so the UI radius is scaled to match. Only the
        // character's centre has to lie within it; the size check above is separate.
        float world = UIRadius * transform.lossyScale.X;
        bool inside = d <= world;
        Debug.Log("[BlowBubble] 包含检测 泡泡=" + UIRadius + " 角色=" + characterRadius + " 距离=" + d + " 世界半径=" + world + " 结果=" + inside);
        return inside;
    }

    public void OnCaught() => HasCaught = true;

    /// <summary>
    /// Stops the drawing only; the object stays active and goes on moving.
    /// </summary>
    public void HideVisual()
    {
        if (_graphic != null) _graphic.enabled = false;
    }

    public void Burst()
    {
        _state = BubbleState.Flying;
        gameObject.SetActive(false);
    }
}
