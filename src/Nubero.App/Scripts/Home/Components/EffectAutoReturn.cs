/// <summary>Returns a click effect to its pool when its animation has played (1 s without an animator).</summary>
public class EffectAutoReturn : MonoBehaviour
{
    ClickEffectManager.Pool? _myPool;
    Animator? _animator;
    float _animationLength = 1f;

    public void Init(ClickEffectManager.Pool pool)
    {
        _myPool = pool;
        _animator = GetComponent<Animator>();
        var clips = _animator != null && _animator.runtimeAnimatorController != null ? _animator.runtimeAnimatorController.animationClips : null;
        // Uses 1 s without an animator, the first clip's length when there is one, and otherwise
        // keeps the current value.
        _animationLength = _animator == null ? 1f : clips is { Length: > 0 } ? clips[0].length : _animationLength;
    }

    protected override void OnEnable()
    {
        if (_animator != null)
        {
            var state = _animator.GetCurrentAnimatorStateInfo(0);
            // Rewinds the current state to its start, since a reused instance may have stopped
            // partway through.
            _animator.Play(state.fullPathHash, 0, 0f);
        }
        // Cancels first so that only one return is ever scheduled.
        CancelInvoke(nameof(ReturnToPool));
        Invoke(nameof(ReturnToPool), _animationLength);
    }

    protected override void OnDisable() => CancelInvoke(nameof(ReturnToPool));

    public void ReturnToPool()
    {
        // Releasing deactivates the object, so this test stops a second call from pushing the same
        // instance onto the pool twice.
        if (gameObject.activeSelf) _myPool?.Release(gameObject);
    }
}
