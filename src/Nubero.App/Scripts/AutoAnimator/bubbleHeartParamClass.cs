/*
 * Gives typed access to two triggers of one Animator; each string occurs in both a set and a reset
 * method, and the two have to stay the same.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "bubbleHeart" animator controller.</summary>
public class bubbleHeartParamClass
{
    public readonly Animator animator;

    public bubbleHeartParamClass(Animator animator) => this.animator = animator;

    public void Touched() => animator.SetTrigger("Touched");

    public void ResetTouched() => animator.ResetTrigger("Touched");

    public void requireStart() => animator.SetTrigger("requireStart");

    public void ResetrequireStart() => animator.ResetTrigger("requireStart");
}
