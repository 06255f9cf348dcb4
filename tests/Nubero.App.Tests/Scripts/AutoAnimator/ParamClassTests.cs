/*
 * Checks the typed wrappers that Tools.GetParamClass picks by the name of an animator's
 * controller. Each test animator is built in code with the parameters the wrapper needs, and the
 * host is stepped so that transitions take effect.
 */
using Assets.AutoAnimator;

namespace Nubero.App.Tests.Scripts.AutoAnimator;

public class ParamClassTests
{
    static Animator AnimatorFor(AnimatorController controller)
    {
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void Wrappers_are_found_by_controller_name_and_drive_their_parameters()
    {
        using var host = new HeadlessHost();
        var panel = AnimatorFor(new AnimatorController("home_gamePanel").AddBool("isDisable"));
        var wrapper = Tools.GetParamClass<home_gamePanelParamClass>(panel)!;
        Assert.Same(panel, wrapper.animator);
        // A bool parameter starts as false, so negating it goes through both the getter and the
        // setter and must end as true.
        wrapper.isDisable = !wrapper.isDisable;
        Assert.True(panel.GetBool("isDisable"));

        var controller = new AnimatorController("home_cat").AddTrigger("requireTalk");
        controller.AddState("idle", 1f, loop: true);
        controller.AddState("talk", 1f, loop: true);
        controller.AddAnyStateTransition("talk").When("requireTalk");
        var cat = AnimatorFor(controller);
        var talk = Tools.GetParamClass<home_catParamClass>(cat)!;
        host.Frame();
        talk.requireTalk();
        // Resetting before a frame has run withdraws the trigger, so the cat stays idle; only the
        // second, unreset trigger leads to talk.
        talk.ResetrequireTalk();
        host.Frame(2);
        Assert.True(cat.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        talk.requireTalk();
        host.Frame(2);
        Assert.True(cat.GetCurrentAnimatorStateInfo(0).IsName("talk"));
        // A known controller asked for as another wrapper type gives null, while an unknown
        // controller name throws.
        Assert.Null(Tools.GetParamClass<catAnimatorParamClass>(cat));

        var unknown = AnimatorFor(new AnimatorController("no_such"));
        var e = Assert.Throws<NullReferenceException>(() => Tools.GetParamClass<object>(unknown));
        Assert.Equal("Cannot find target type class", e.Message);
    }
}
