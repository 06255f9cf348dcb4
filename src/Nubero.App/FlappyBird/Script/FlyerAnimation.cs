/// <summary>The flyer's animator: idle, a short flap squash on "Fly" and a grey fall on "Die".</summary>
public static class FlyerAnimation
{
    public static AnimatorController Controller()
    {
        var ac = new AnimatorController("Flyer").AddTrigger("Fly").AddTrigger("Die");
        ac.AddState("Idle", 1f, loop: true).AddStateMachineBehaviour<FlyerLook>();
        var fly = ac.AddState("Fly", 0.2f).AddStateMachineBehaviour<FlyerLook>(l => l.scale = new Vector3(1.15f, 0.85f, 1f));
        fly.AddTransition("Idle").WithExitTime(1f);
        ac.AddState("Die", 1f, loop: true).AddStateMachineBehaviour<FlyerLook>(l => l.color = new Color(0.6f, 0.6f, 0.65f, 1f));
        ac.AddAnyStateTransition("Fly").When("Fly");
        ac.AddAnyStateTransition("Die").When("Die");
        return ac;
    }
}
