/*
 * Turns method calls into SetTrigger and ResetTrigger on the wrapped Animator, keeping no state of
 * its own; a renamed controller parameter needs its strings changed here too.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "bubbleCat" animator controller.</summary>
public class bubbleCatParamClass
{
    public readonly Animator animator;

    public bubbleCatParamClass(Animator animator) => this.animator = animator;

    public void Touched() => animator.SetTrigger("Touched");

    public void ResetTouched() => animator.ResetTrigger("Touched");

    public void requireStart() => animator.SetTrigger("requireStart");

    public void ResetrequireStart() => animator.ResetTrigger("requireStart");
}
