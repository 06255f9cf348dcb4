/*
 * Fires paired require and end triggers for three behaviours on the wrapped Animator. Setting one
 * trigger does not clear its partner: an endTalk that no transition has used stays pending and can
 * cut short a later requireTalk, unless ResetendTalk is called first. The order of calls is left
 * to the caller.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "home_cat" animator controller.</summary>
public class home_catParamClass
{
    public readonly Animator animator;

    public home_catParamClass(Animator animator) => this.animator = animator;

    public void requireTalk() => animator.SetTrigger("requireTalk");

    public void ResetrequireTalk() => animator.ResetTrigger("requireTalk");

    public void endTalk() => animator.SetTrigger("endTalk");

    public void ResetendTalk() => animator.ResetTrigger("endTalk");

    public void requireHappy() => animator.SetTrigger("requireHappy");

    public void ResetrequireHappy() => animator.ResetTrigger("requireHappy");

    public void endHappy() => animator.SetTrigger("endHappy");

    public void ResetendHappy() => animator.ResetTrigger("endHappy");

    public void requireBelly() => animator.SetTrigger("requireBelly");

    public void ResetrequireBelly() => animator.ResetTrigger("requireBelly");

    public void endBelly() => animator.SetTrigger("endBelly");

    public void ResetendBelly() => animator.ResetTrigger("endBelly");
}
