/// <summary>
/// Draws an animator's state on its sprite: a bubble grows in while appearing, wobbles while drifting and
/// swells and fades as it pops; the cat puffs while blowing and hops when it reacts.
/// </summary>
public class BubblePopLook : MonoBehaviour
{
    public Animator? animator;
    public SpriteRenderer? sprite;
    public float baseScale = 1f;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        sprite ??= GetComponentInChildren<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        if (animator == null || sprite == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        float t = info.normalizedTime, scale = 1f, alpha = 1f, lift = 0f;
        if (info.IsTag("prev")) scale = 0.3f + 0.7f * Mathf.Clamp01(t);
        else if (info.IsTag("pop")) { scale = 1f + 0.5f * Mathf.Clamp01(t); alpha = 1f - Mathf.Clamp01(t); }
        else if (info.IsTag("hidden")) scale = 0f;
        else if (info.IsTag("blow")) scale = 1f + 0.06f * MathF.Sin(Mathf.Clamp01(t) * MathF.PI);
        else if (info.IsTag("react")) lift = 40f * MathF.Sin(Mathf.Clamp01(t) * MathF.PI);
        else scale = 1f + 0.03f * MathF.Sin(Time.time * 3f + GetInstanceID());
        sprite.transform.localScale = new Vector3(scale * baseScale, scale * baseScale, 1f);
        sprite.transform.localPosition = new Vector3(0f, lift, 0f);
        var c = sprite.color;
        sprite.color = new Color(c.r, c.g, c.b, alpha);
    }
}
