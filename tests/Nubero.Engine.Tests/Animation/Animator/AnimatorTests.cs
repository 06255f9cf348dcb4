/*
 * Checks the Animator by stepping a headless host 0.1 s per frame and reading the state, its
 * progress and a shared log. MakeCat builds an object with a fresh controller from CatController,
 * whose states, triggers and exit times the tests drive. Clip events reach CatScript by method
 * name and state changes reach Picker; both write to the static log, which the constructor empties
 * before each test. Expected times and event orders follow from the frame length, so changing it
 * or a clip length changes them.
 */
namespace Nubero.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);
    /// <summary>
    /// Static because the engine creates the scripts and behaviours that write to it, and they hold
    /// no reference to the test.
    /// </summary>
    static readonly List<string> log = new();

    public AnimatorTests() => log.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The clip events find these private methods by name, so nothing in the code calls them
    /// directly and renaming one breaks the event.
    /// </summary>
    class CatScript : MonoBehaviour
    {
        void HandleRandomBubble() => log.Add($"bubble@{Time.time:0.0}");
        void Say(string text) => log.Add($"say:{text}");
        void Count(int n) => log.Add($"count:{n}");
    }

    /// <summary>
    /// Counts its own entries and publishes the count as a float parameter. That lets a test tell
    /// whether two animators share an instance or a parameter set.
    /// </summary>
    sealed class Picker : StateMachineBehaviour
    {
        public string valueName = "";
        public int entered;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            entered++;
            animator.SetFloat(valueName, entered);
            log.Add($"enter:{(stateInfo.IsName("blow") ? "blow" : "?")}");
        }
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("exit:blow");
    }

    /// <summary>
    /// A graph of three states: idle goes to blow on a trigger and to full on a bool, and both come
    /// back. The blow clip lasts 0.5 s with an event at 0.25 s, and its exit time of 1 means one
    /// whole play.
    /// </summary>
    static AnimatorController CatController()
    {
        var ac = new AnimatorController("catAnimator").AddTrigger("bubbleCreated").AddTrigger("bubblePopped").AddBool("isFull").AddFloat("pick").AddInt("mood");
        var idle = ac.AddState("idle", 1f, loop: true);
        var blow = ac.AddState("blow", new AnimationClip("cat_blow", 0.5f).AddEvent(0.25f, "HandleRandomBubble"));
        var full = ac.AddState("full", 1f, loop: true);
        full.tag = "prev";
        blow.AddStateMachineBehaviour<Picker>(p => p.valueName = "pick");
        idle.AddTransition("blow").When("bubbleCreated");
        blow.AddTransition("idle").WithExitTime(1f);
        idle.AddTransition("full").When("isFull");
        full.AddTransition("idle").WhenNot("isFull");
        // The condition stays true as long as mood is above 2. Without the ban on transitions to
        // itself, idle would be restarted over and over.
        ac.AddAnyStateTransition("idle").AddCondition(AnimatorConditionMode.Greater, 2f, "mood").canTransitionToSelf = false;
        return ac;
    }

    /// <summary>
    /// Each call builds a new controller, so a test may add states to one cat without touching
    /// another.
    /// </summary>
    static Animator MakeCat(out GameObject go)
    {
        go = new GameObject("cat");
        go.AddComponent<CatScript>();
        var an = go.AddComponent<Animator>();
        an.runtimeAnimatorController = CatController();
        return an;
    }

    static string State(Animator a)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        foreach (var s in new[] { "idle", "blow", "full" }) if (info.IsName(s)) return s;
        return "none";
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_exit_time_returns()
    {
        var cat = MakeCat(out _);
        host.Frame();
        Assert.Equal("idle", State(cat));
        cat.SetTrigger("bubbleCreated");
        // The transition is taken within this frame and the new state starts at 0; its time first
        // advances in the next frame.
        host.Frame();
        Assert.Equal("blow", State(cat));
        Assert.Equal(0f, cat.GetCurrentAnimatorStateInfo(0).normalizedTime);
        host.Frame(5); // 0.5 s: the clip ends, exit time 1 goes back
        Assert.Equal("idle", State(cat));
        host.Frame(3);
        Assert.Equal("idle", State(cat)); // the trigger was used up

        // A trigger set where nothing uses it waits for a transition that does.
        cat.SetBool("isFull", true);
        // Full can only be left when isFull is false, so the trigger stays pending. Once the bool
        // drops, one frame leads to idle and the next uses the trigger to reach blow.
        cat.SetTrigger("bubbleCreated");
        cat.Play("full");
        host.Frame(3);
        Assert.Equal("full", State(cat));
        cat.SetBool("isFull", false);
        host.Frame();
        Assert.Equal("idle", State(cat));
        host.Frame();
        Assert.Equal("blow", State(cat));
        cat.SetTrigger("bubbleCreated");
        cat.ResetTrigger("bubbleCreated");
        // Five frames finish blow and return to idle. A trigger that had survived the reset would
        // start blow again in the sixth, and it would still be playing in the eighth.
        host.Frame(8);
        Assert.Equal("idle", State(cat));
    }

    [Fact]
    public void Bools_ints_and_any_state_transitions()
    {
        var cat = MakeCat(out _);
        cat.SetBool("isFull", true);
        Assert.True(cat.GetBool("isFull"));
        host.Frame();
        Assert.Equal("full", State(cat));
        Assert.True(cat.GetCurrentAnimatorStateInfo(0).IsTag("prev"));
        cat.SetBool("isFull", false);
        host.Frame();
        Assert.Equal("idle", State(cat));

        cat.SetTrigger("bubbleCreated");
        host.Frame();
        // Blow has only just begun, so its exit time cannot be what brings idle back.
        cat.SetInteger("mood", 3);
        host.Frame();
        Assert.Equal("idle", State(cat)); // any state, mood > 2
        float t = cat.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.Frame(2);
        Assert.True(cat.GetCurrentAnimatorStateInfo(0).normalizedTime > t); // not restarted: no transition to itself
    }

    [Fact]
    public void Clip_events_call_methods_by_name_on_the_object()
    {
        var cat = MakeCat(out var go);
        var ac = (AnimatorController)cat.runtimeAnimatorController!;
        // Added after the animator already has its controller, so the state must be found through
        // the live controller and not only through a list made at assignment.
        var talk = ac.AddState("talk", new AnimationClip("talk", 0.4f, isLooping: true));
        talk.motion!.AddEvent(new AnimationEvent { time = 0f, functionName = "Say", stringParameter = "喵" });
        talk.motion.AddEvent(new AnimationEvent { time = 0.2f, functionName = "Count", intParameter = 7 });
        talk.motion.AddEvent(0.3f, "NobodyHasThis");

        cat.SetTrigger("bubbleCreated");
        // The first frame enters blow at 0; three more bring the clip to 0.3 s, past the event at
        // 0.25 s, when the game time is 0.4.
        host.Frame(4);
        Assert.Equal(new[] { "enter:blow", "bubble@0.4" }, log);
        // Lets blow run out, so that its exit entry is in the log before the log is cleared.
        host.Frame(2);
        log.Clear();

        using var logs = new LogCapture();
        cat.Play("talk");
        host.Frame(8); // two plays of the looping clip
        // In 0.8 s the event at 0 fires at 0, 0.4 and 0.8 s, the one at 0.2 s only at 0.2 and 0.6
        // s.
        Assert.Equal(new[] { "say:喵", "count:7", "say:喵", "count:7", "say:喵" }, log);
        // The event without a receiver is passed twice, at 0.3 and 0.7 s, but warns once.
        Assert.Single(logs.Lines, l => l.Type == LogType.Warning && l.Message.Contains("NobodyHasThis"));
    }

    [Fact]
    public void Play_restarts_the_current_state_and_state_info_reports_progress()
    {
        var cat = MakeCat(out _);
        cat.speed = 2f;
        host.Frame(3);
        var info = cat.GetCurrentAnimatorStateInfo(0);
        // Three frames of 0.1 s at double speed cover 0.6 of the 1 s clip. The reported length is
        // halved by the speed as well.
        Assert.Equal(0.6f, info.normalizedTime, 3);
        Assert.Equal(0.5f, info.length, 3);
        Assert.True(info.IsName("Base Layer.idle"));
        cat.Play("idle");
        Assert.Equal(0.6f, cat.GetCurrentAnimatorStateInfo(0).normalizedTime, 3); // no time: plays on
        cat.Play("idle", 0, 0f);
        Assert.Equal(0f, cat.GetCurrentAnimatorStateInfo(0).normalizedTime);

        using var logs = new LogCapture();
        cat.Play("nope");
        cat.SetFloat("missing", 1f);
        cat.SetFloat("missing", 2f);
        cat.SetBool("pick", true); // a float, not a bool
        Assert.Equal("idle", State(cat));
        // Four bad calls give three warnings, as the second write to the same missing name adds
        // none. The current state is left as it was.
        Assert.Equal(3, logs.Lines.Count(l => l.Type == LogType.Warning));
    }

    [Fact]
    public void State_behaviours_are_per_animator_and_see_enter_and_exit()
    {
        var a = MakeCat(out _);
        var b = MakeCat(out _);
        a.SetTrigger("bubbleCreated");
        host.Frame();
        Assert.Equal(1f, a.GetFloat("pick"));
        Assert.Equal(0f, b.GetFloat("pick"));
        Assert.Equal(1, a.GetBehaviour<Picker>()!.entered);
        Assert.Equal(0, b.GetBehaviour<Picker>()!.entered);
        host.Frame(5);
        // Blow is entered at 0.1 s, so its event falls in the frame at 0.4 s and its exit comes
        // last. The second cat, which stays idle, adds nothing.
        Assert.Equal(new[] { "enter:blow", "bubble@0.4", "exit:blow" }, log);
    }

    [Fact]
    public void Disabled_animators_hold_and_start_over_when_enabled_again()
    {
        var cat = MakeCat(out var go);
        Assert.Equal("catAnimator", cat.runtimeAnimatorController!.name);
        // The clips come in the order the states were added. A state made from just a length has a
        // clip named after the state.
        Assert.Equal(new[] { "idle", "cat_blow", "full" }, cat.runtimeAnimatorController.animationClips.Select(c => c.name));
        cat.SetTrigger("bubbleCreated");
        host.Frame(2);
        cat.enabled = false;
        float t = cat.GetCurrentAnimatorStateInfo(0).normalizedTime;
        host.Frame(3);
        Assert.Equal(t, cat.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // Enabling resets to the default state at once, without waiting for a frame.
        cat.enabled = true;
        Assert.Equal("idle", State(cat));
        Assert.Equal(0f, cat.GetCurrentAnimatorStateInfo(0).normalizedTime);

        // With this set, switching the object off and on keeps both the current state and the
        // parameters.
        cat.keepAnimatorStateOnDisable = true;
        cat.SetBool("isFull", true);
        host.Frame();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("full", State(cat));
        Assert.True(cat.GetBool("isFull"));
    }

    [Fact]
    public void An_animator_without_a_controller_warns_once_and_keeps_going()
    {
        // Capturing starts before the component exists, so a warning raised while it is added
        // would be counted too. Three calls and two frames must share a single one.
        using var logs = new LogCapture();
        var an = new GameObject("empty").AddComponent<Animator>();
        an.SetTrigger("Fly");
        an.SetTrigger("Die");
        an.Play("anything");
        host.Frame(2);
        Assert.Equal(default, an.GetCurrentAnimatorStateInfo(0));
        Assert.Single(logs.Lines, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void Unscaled_animators_run_at_time_scale_zero()
    {
        var cat = MakeCat(out _);
        var other = MakeCat(out _);
        cat.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        host.Frame(3);
        // Three frames of 0.1 s of unscaled time are 0.3 of the 1 s clip, while the cat on scaled
        // time does not move.
        Assert.Equal(0.3f, cat.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(0f, other.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }
}
