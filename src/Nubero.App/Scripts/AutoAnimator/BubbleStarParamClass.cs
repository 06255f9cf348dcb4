/*
 * Sets and clears two triggers on the Animator it is given; a set trigger stays pending until a
 * transition uses it or its Reset method clears it.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "BubbleStar" animator controller.</summary>
public class BubbleStarParamClass
{
    public readonly Animator animator;

    public BubbleStarParamClass(Animator animator) => this.animator = animator;

    public void Touched() => animator.SetTrigger("Touched");

    public void ResetTouched() => animator.ResetTrigger("Touched");

    public void requireStart() => animator.SetTrigger("requireStart");

    public void ResetrequireStart() => animator.ResetTrigger("requireStart");
}
