/*
 * Wraps the Animator handed to the constructor so callers fire or clear its two triggers by
 * method; the strings must match the parameter names in the controller exactly.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "BubbleOrg" animator controller.</summary>
public class BubbleOrgParamClass
{
    public readonly Animator animator;

    public BubbleOrgParamClass(Animator animator) => this.animator = animator;

    public void Touched() => animator.SetTrigger("Touched");

    public void ResetTouched() => animator.ResetTrigger("Touched");

    public void requireStart() => animator.SetTrigger("requireStart");

    public void ResetrequireStart() => animator.ResetTrigger("requireStart");
}
