/*
 * Fires or withdraws two triggers on the Animator passed in; withdrawing only matters while the
 * trigger is still waiting for a transition to use it.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "bubble" animator controller.</summary>
public class bubbleParamClass
{
    public readonly Animator animator;

    public bubbleParamClass(Animator animator) => this.animator = animator;

    public void Touched() => animator.SetTrigger("Touched");

    public void ResetTouched() => animator.ResetTrigger("Touched");

    public void requireStart() => animator.SetTrigger("requireStart");

    public void ResetrequireStart() => animator.ResetTrigger("requireStart");
}
