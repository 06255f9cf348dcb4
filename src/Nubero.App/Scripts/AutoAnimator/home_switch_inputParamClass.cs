/*
 * Sets or clears two independent triggers on the wrapped Animator; firing one leaves the other as
 * it was, so a pending opposite request needs its own Reset call.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "home_switch_input" animator controller.</summary>
public class home_switch_inputParamClass
{
    public readonly Animator animator;

    public home_switch_inputParamClass(Animator animator) => this.animator = animator;

    public void RequireInput() => animator.SetTrigger("RequireInput");

    public void ResetRequireInput() => animator.ResetTrigger("RequireInput");

    public void RequireMic() => animator.SetTrigger("RequireMic");

    public void ResetRequireMic() => animator.ResetTrigger("RequireMic");
}
