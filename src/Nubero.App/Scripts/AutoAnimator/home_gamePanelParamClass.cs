/*
 * Exposes one bool of the wrapped Animator as a property; reads and writes go straight to the
 * Animator, with nothing cached.
 */
namespace Assets.AutoAnimator;

/// <summary>The parameters of the "home_gamePanel" animator controller.</summary>
public class home_gamePanelParamClass
{
    public readonly Animator animator;

    public home_gamePanelParamClass(Animator animator) => this.animator = animator;

    public bool isDisable
    {
        get => animator.GetBool("isDisable");
        set => animator.SetBool("isDisable", value);
    }
}
