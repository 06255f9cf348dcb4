/*
 * Drives one Animator through two one-shot triggers and a lasting bool. The bool is read from and
 * written to the Animator itself, so no copy here can go stale, and it holds until set again.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "catAnimator" animator controller.</summary>
public class catAnimatorParamClass
{
    public readonly Animator animator;

    public catAnimatorParamClass(Animator animator) => this.animator = animator;

    public void bubbleCreated() => animator.SetTrigger("bubbleCreated");

    public void ResetbubbleCreated() => animator.ResetTrigger("bubbleCreated");

    public void bubblePopped() => animator.SetTrigger("bubblePopped");

    public void ResetbubblePopped() => animator.ResetTrigger("bubblePopped");

    public bool isFull
    {
        get => animator.GetBool("isFull");
        set => animator.SetBool("isFull", value);
    }
}
