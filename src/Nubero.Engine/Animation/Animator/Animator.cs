/*
 * Each animator runs its own copy of a shared controller: the parameter values, the current state,
 * the time in it and the state behaviours live here, while states and transitions are read from
 * the controller. Rebind builds that copy, and methods that need it call Rebind first when nothing
 * is bound yet. Step then does one frame in a fixed order: the delayed enter callbacks, the time
 * advance, clip events, update callbacks, transitions. Play and transitions both end in SwitchTo,
 * which runs exit and enter callbacks at once. Callbacks and event receivers may switch the state
 * or destroy the animator, so Step checks for that after each stage.
 */
using System.Reflection;
using System.Text;

namespace Nubero.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: one layer, named parameters (triggers, bools,
/// floats, ints), transitions on conditions and exit times, state behaviours, and clip events that call
/// methods by name on the object's behaviours. It advances in the frame after Update and before the tweens.
/// States switch at once; there is no blending, so <see cref="IsInTransition"/> is always false.
/// </summary>
public class Animator : MonoBehaviour
{
    /// <summary>
    /// Also accepted as a prefix of state names and hashes: "Base Layer.Run" finds the state "Run".
    /// </summary>
    public const string baseLayerName = "Base Layer";

    sealed class Param
    {
        /// <summary>
        /// The type decides which field counts: number for Float and Int, flag for Bool and
        /// Trigger. Find keeps callers from mixing them.
        /// </summary>
        public required AnimatorControllerParameterType type;
        public float number;
        public bool flag;
    }

    [SerializeField] RuntimeAnimatorController? controller;
    [SerializeField] float speedValue = 1f;

    /// <summary>Time scale, or unscaled time.</summary>
    public AnimatorUpdateMode updateMode;

    /// <summary>With false (the default) a disabled animator starts over from its default state and parameters.</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>
    /// Filled by Rebind only, so a parameter added to the controller later is unknown here until
    /// the next Rebind.
    /// </summary>
    readonly Dictionary<string, Param> values = new();
    /// <summary>
    /// Behaviour instances belong to this animator, not to the shared controller. BehavioursOf
    /// creates them on first need, and Rebind drops them.
    /// </summary>
    readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new();
    /// <summary>
    /// Rebind does not clear this, so a message key is logged once in the life of the animator.
    /// </summary>
    readonly HashSet<string> warned = new();
    AnimatorState? current;
    /// <summary>
    /// Plays since the state began, not wrapped at 1: 2.25 in a looping state is a quarter into the
    /// third play.
    /// </summary>
    float normalized;
    bool fresh;          // the state was just entered: events at time 0 still fire
    bool pendingEnter;   // the default state's enter callbacks run on the first step
    /// <summary>
    /// Set by the first Rebind, which may come from a call made before OnEnable.
    /// </summary>
    bool bound;

    /// <summary>The controller; setting it starts over from its default state with default parameters.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            // Rebind leaves the old state without running its exit callbacks.
            controller = value;
            Rebind();
        }
    }

    /// <summary>Playback speed multiplier of every state.</summary>
    public float speed
    {
        get => speedValue;
        // Negative and NaN speeds become 0, so a bad value pauses playback.
        set => speedValue = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    public int layerCount => 1;

    public string GetLayerName(int layerIndex) => layerIndex == 0 ? baseLayerName : "";

    /// <summary>
    /// False also after binding when the controller is missing or has no default state.
    /// </summary>
    public bool isInitialized => bound && current != null;

    public AnimatorControllerParameter[] parameters => (controller as AnimatorController)?.parameters ?? Array.Empty<AnimatorControllerParameter>();

    public int parameterCount => (controller as AnimatorController)?.parameterItems.Count ?? 0;

    /// <summary>A stable hash of a state, tag or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // This is 32-bit FNV-1a over the UTF-8 bytes. The multiplication has to wrap, and the
        // result may be negative, hence unchecked. Unlike string.GetHashCode it gives the same
        // value in every run, so hashes can be stored. A null name hashes like an empty one.
        unchecked
        {
            uint h = 2166136261;
            foreach (byte b in Encoding.UTF8.GetBytes(name ?? "")) h = (h ^ b) * 16777619;
            return (int)h;
        }
    }

    // ---- Lifecycle ----

    protected sealed override void OnEnable()
    {
        // Without keepAnimatorStateOnDisable this also discards parameters and states set before
        // the object was enabled. With it, an animator that is already bound resumes where it
        // stopped.
        if (!bound || !keepAnimatorStateOnDisable) Rebind();
        AnimatorSystem.Register(this);
    }

    protected sealed override void OnDisable() => AnimatorSystem.Unregister(this);

    protected sealed override void OnDestroy() => AnimatorSystem.Unregister(this);

    /// <summary>Starts over: the default state from its beginning and every parameter at its default.</summary>
    public void Rebind()
    {
        values.Clear();
        behaviours.Clear();
        current = null;
        normalized = 0f;
        // Set before the early return, so that an animator without a controller does not rebind on
        // every call.
        bound = true;
        if (controller is not AnimatorController ac) return;
        // A trigger starts unset even if its defaultBool is true.
        foreach (var p in ac.parameterItems)
            values[p.name] = new Param
            {
                type = p.type,
                number = p.type == AnimatorControllerParameterType.Int ? p.defaultInt : p.defaultFloat,
                flag = p.type == AnimatorControllerParameterType.Bool && p.defaultBool,
            };
        current = ac.defaultState;
        fresh = true;
        // The enter callbacks wait for the first Step. If Play switches away before that, SwitchTo
        // sees this flag and runs no exit for a state that was never entered.
        pendingEnter = current != null;
    }

    // ---- Parameters ----

    public void SetTrigger(string name) => SetFlag(name, true, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => SetFlag(name, false, AnimatorControllerParameterType.Trigger);
    public void SetBool(string name, bool value) => SetFlag(name, value, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool)?.flag ?? false;

    public void SetFloat(string name, float value)
    {
        var p = Find(name, AnimatorControllerParameterType.Float);
        if (p != null) p.number = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float)?.number ?? 0f;

    /// <summary>
    /// The value is stored as a float, which holds whole numbers exactly up to 16,777,216.
    /// </summary>
    public void SetInteger(string name, int value)
    {
        var p = Find(name, AnimatorControllerParameterType.Int);
        if (p != null) p.number = value;
    }

    public int GetInteger(string name) => (int)(Find(name, AnimatorControllerParameterType.Int)?.number ?? 0f);

    /// <summary>True when the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => controller is AnimatorController && values.ContainsKey(name ?? "");

    void SetFlag(string name, bool value, AnimatorControllerParameterType type)
    {
        var p = Find(name, type);
        if (p != null) p.flag = value;
    }

    /// <summary>
    /// Gives the parameter only if both name and type match. Otherwise it warns once and returns
    /// null, so setters do nothing and getters return false or 0. SetFloat on an Int parameter is
    /// ignored, for example, not converted.
    /// </summary>
    Param? Find(string name, AnimatorControllerParameterType type)
    {
        if (!bound) Rebind();
        if (controller is not AnimatorController)
        {
            WarnOnce("no-controller", $"[Animator] {this.name} 没有动画控制器, 参数 \"{name}\" 被忽略");
            return null;
        }
        if (name == null || !values.TryGetValue(name, out var p))
        {
            // The prefixes keep the kinds of warning apart. Holds uses "p:" too, so a missing
            // parameter is reported once between them.
            WarnOnce("p:" + name, $"[Animator] 参数 \"{name}\" 不存在 ({controller.name})");
            return null;
        }
        if (p.type != type)
        {
            WarnOnce("t:" + name, $"[Animator] 参数 \"{name}\" 的类型是 {p.type}, 不是 {type}");
            return null;
        }
        return p;
    }

    void WarnOnce(string key, string message)
    {
        if (warned.Add(key)) Debug.LogWarning(message);
    }

    // ---- States ----

    /// <summary>The state playing now (layer 0 only; other layers report an empty state).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!bound) Rebind();
        if (layerIndex != 0 || current == null) return default;
        return Info(current);
    }

    /// <summary>There is never a next state: switches happen at once.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => default;

    public bool IsInTransition(int layerIndex) => false;

    public bool HasState(int layerIndex, int stateId) =>
        layerIndex == 0 && controller is AnimatorController ac && ResolveState(ac, stateId) != null;

    AnimatorStateInfo Info(AnimatorState s)
    {
        // The reported length is in seconds at the current speed: a 3 s state at speed 1.5 with a
        // state speed of 2 reports 1 s. At speed 0 the plain length is given, which avoids
        // dividing by zero.
        float sp = speedValue * s.speed;
        float len = sp > 0f ? s.length / sp : s.length;
        return new AnimatorStateInfo(s.name, s.tag, normalized, len, s.speed, s.loop);
    }

    /// <summary>
    /// Switches to <paramref name="stateName"/> now. With a <paramref name="normalizedTime"/> the state (also
    /// the current one) starts there; without, a new state starts at 0 and the current one plays on.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!bound) Rebind();
        if (controller is not AnimatorController ac)
        {
            WarnOnce("no-controller", $"[Animator] {name} 没有动画控制器, 无法播放 \"{stateName}\"");
            return;
        }
        var s = ResolveState(ac, stateName);
        if (s == null)
        {
            Debug.LogWarning($"[Animator] 找不到状态 \"{stateName}\" ({ac.name})");
            return;
        }
        // The layer argument is not used. A switch runs the exit and enter callbacks before Play
        // returns.
        PlayState(s, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!bound) Rebind();
        if (controller is not AnimatorController ac) return;
        var s = ResolveState(ac, stateNameHash);
        if (s == null)
        {
            Debug.LogWarning($"[Animator] 找不到状态 {stateNameHash} ({ac.name})");
            return;
        }
        PlayState(s, normalizedTime);
    }

    /// <summary>Without blending this is <see cref="Play(string, int, float)"/> at the given offset.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Play(stateName, layer, normalizedTimeOffset);

    void PlayState(AnimatorState s, float normalizedTime)
    {
        // Negative infinity is the "not given" default, and NaN counts as not given too. A given
        // time below 0 becomes 0, while one above 1 is kept: 2.5 starts in the middle of the third
        // play.
        bool timeGiven = !float.IsNegativeInfinity(normalizedTime) && !float.IsNaN(normalizedTime);
        if (s == current && !timeGiven) return;
        SwitchTo(s, timeGiven ? Math.Max(0f, normalizedTime) : 0f);
    }

    static AnimatorState? ResolveState(AnimatorController ac, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Ordinal and case-sensitive; the extra 1 removes the dot.
        if (name.StartsWith(baseLayerName + ".", StringComparison.Ordinal)) name = name[(baseLayerName.Length + 1)..];
        return ac.FindState(name);
    }

    /// <summary>
    /// Matches the hash of the plain name or of the name with the layer prefix. If two states share
    /// a hash, the one added first wins.
    /// </summary>
    static AnimatorState? ResolveState(AnimatorController ac, int hash)
    {
        foreach (var s in ac.stateItems)
            if (s.nameHash == hash || StringToHash(baseLayerName + "." + s.name) == hash) return s;
        return null;
    }

    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        // Searches the behaviours of every state, not only the current one, in the order the
        // states were added. Instances are created as the search reaches them, so this works
        // before a state has been entered.
        foreach (var b in AllBehaviours()) if (b is T t) return t;
        return null;
    }

    public T[] GetBehaviours<T>() where T : StateMachineBehaviour => AllBehaviours().OfType<T>().ToArray();

    IEnumerable<StateMachineBehaviour> AllBehaviours()
    {
        if (controller is not AnimatorController ac) yield break;
        foreach (var s in ac.stateItems)
            foreach (var b in BehavioursOf(s)) yield return b;
    }

    StateMachineBehaviour[] BehavioursOf(AnimatorState s)
    {
        if (s.behaviourFactories.Count == 0) return Array.Empty<StateMachineBehaviour>();
        // The same instances are used for each entry of the state, so fields of a behaviour keep
        // their values between entries until Rebind.
        if (!behaviours.TryGetValue(s, out var list))
        {
            list = new StateMachineBehaviour[s.behaviourFactories.Count];
            for (int i = 0; i < list.Length; i++) list[i] = s.behaviourFactories[i]();
            behaviours[s] = list;
        }
        return list;
    }

    // ---- Stepping ----

    /// <summary>Advances the animator now by <paramref name="deltaTime"/> seconds (0: just applies what changed).</summary>
    public void Update(float deltaTime)
    {
        if (!bound) Rebind();
        // With 0 the time stands still, but pending enter callbacks, events at the start, update
        // callbacks and transitions still run.
        Step(float.IsNaN(deltaTime) || deltaTime < 0f ? 0f : deltaTime);
    }

    internal void Step(float dt)
    {
        if (current == null || controller is not AnimatorController ac) return;
        if (pendingEnter)
        {
            // Cleared before the callbacks run, so that a Play inside OnStateEnter runs the exit
            // callbacks of this state as usual.
            pendingEnter = false;
            RunEnter(current);
            if (current == null || destroyed) return;
        }
        var state = current;
        // The time before the step is kept because events and exit times are found by what lies
        // between the two times.
        float before = normalized;
        float step = dt * speedValue * state.speed;
        // A 2 s state at speed 1 gains 0.25 from a step of 0.5 s. A state without length counts
        // one whole play per step, so an exit time of 1 is reached after a single step.
        if (step > 0f) normalized += state.length > 0f ? step / state.length : 1f;
        FireEvents(state, before, normalized, fresh);
        fresh = false;
        if (current != state || destroyed) return; // an event switched the state
        // Taken once, so every behaviour gets the same snapshot in this step.
        var info = Info(state);
        foreach (var b in BehavioursOf(state)) Guard(() => b.OnStateUpdate(this, info, 0));
        if (current != state || destroyed) return;
        CheckTransitions(ac, state, before, normalized);
    }

    void CheckTransitions(AnimatorController ac, AnimatorState state, float before, float now)
    {
        // Transitions from any state go first, then those of the state itself, each in list order.
        // The first one that holds ends the search, so a chain of transitions needs one step per
        // link.
        foreach (var t in ac.anyStateItems)
            if (TryTake(ac, t, state, before, now, anyState: true)) return;
        foreach (var t in state.transitionList)
            if (TryTake(ac, t, state, before, now, anyState: false)) return;
    }

    bool TryTake(AnimatorController ac, AnimatorStateTransition t, AnimatorState state, float before, float now, bool anyState)
    {
        // A transition with neither an exit time nor a condition is never taken.
        if (!t.hasExitTime && t.conditionList.Count == 0) return false;
        var dest = ac.FindState(t.destinationState);
        if (dest == null)
        {
            WarnOnce("s:" + t.destinationState, $"[Animator] 过渡的目标状态 \"{t.destinationState}\" 不存在 ({ac.name})");
            return false;
        }
        // Without this, a bool that stays true would restart its target state on every step.
        if (anyState && dest == state && !t.canTransitionToSelf) return false;
        if (t.hasExitTime && !ExitReached(state, t.exitTime, before, now)) return false;
        // All conditions are tested before any trigger is cleared, so a transition that fails
        // leaves its triggers set for others.
        foreach (var c in t.conditionList)
            if (!Holds(c)) return false;
        // Triggers are cleared before the switch, so one that an enter callback sets again stays
        // set.
        foreach (var c in t.conditionList)
            if (values.TryGetValue(c.parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger) p.flag = false;
        SwitchTo(dest, Math.Max(0f, t.offset));
        return true;
    }

    static bool ExitReached(AnimatorState state, float exitTime, float before, float now)
    {
        // From an exit time of 1 on, or without looping, the test stays true once reached. In a
        // loop with exit time 0.75, a step from 1.7 to 1.8 passes because the floors of 0.95 and
        // 1.05 differ. If a condition fails on that step, the transition waits for the next play.
        // Exit time 0 also counts on a step that starts at exactly 0.
        if (!state.loop || exitTime >= 1f) return now >= exitTime;
        // A looping state leaves at that point of every play.
        return MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime) || (before == 0f && exitTime == 0f);
    }

    bool Holds(AnimatorCondition c)
    {
        // A missing parameter fails every test, IfNot included.
        if (!values.TryGetValue(c.parameter ?? "", out var p))
        {
            WarnOnce("p:" + c.parameter, $"[Animator] 过渡条件的参数 \"{c.parameter}\" 不存在");
            return false;
        }
        bool isFlag = p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        // If and IfNot on a number test for nonzero and zero. Equals and NotEqual compare floats
        // exactly, with no tolerance.
        return c.mode switch
        {
            AnimatorConditionMode.If => isFlag ? p.flag : p.number != 0f,
            AnimatorConditionMode.IfNot => isFlag ? !p.flag : p.number == 0f,
            AnimatorConditionMode.Greater => p.number > c.threshold,
            AnimatorConditionMode.Less => p.number < c.threshold,
            AnimatorConditionMode.Equals => p.number == c.threshold,
            AnimatorConditionMode.NotEqual => p.number != c.threshold,
            _ => false,
        };
    }

    void SwitchTo(AnimatorState next, float normalizedStart)
    {
        var old = current;
        // Exit callbacks run while current is still the old state, so they can read it from the
        // animator.
        if (old != null && !pendingEnter)
        {
            var info = Info(old);
            foreach (var b in BehavioursOf(old)) Guard(() => b.OnStateExit(this, info, 0));
        }
        // Everything is set before the enter callbacks, so they see the new state and its start
        // time.
        current = next;
        normalized = normalizedStart;
        fresh = true;
        pendingEnter = false;
        RunEnter(next);
    }

    void RunEnter(AnimatorState s)
    {
        var info = Info(s);
        foreach (var b in BehavioursOf(s))
        {
            Guard(() => b.OnStateEnter(this, info, 0));
            // Once a callback has switched the state, the remaining behaviours are not told of an
            // entry that is already over.
            if (current != s || destroyed) return;
        }
    }

    static void Guard(Action a)
    {
        // An exception is logged and goes no further, so the other behaviours and the rest of the
        // step still run.
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- Clip events ----

    void FireEvents(AnimatorState state, float before, float now, bool includeStart)
    {
        var clip = state.motion;
        if (clip == null || clip.eventsInOrder.Count == 0 || now <= before && !includeStart) return;
        float len = clip.length;
        var evs = clip.eventsInOrder;
        if (len <= 0f)
        {
            // A clip without length has no times to cross, so its events fire together on entry or
            // when the first play completes.
            if (includeStart || before < 1f && now >= 1f) foreach (var e in evs) Send(e, state);
            return;
        }
        // The window in clip seconds leaves out its start and includes its end, so an event on the
        // border of two steps fires once. In a looping 2 s clip, a step from 0.9 to 1.1 covers 1.8
        // to 2.2: an event at 1.9 fires in cycle 0 and one at 0.1 in cycle 1.
        float from = before * len, to = now * len;
        int firstCycle = state.loop ? (int)MathF.Floor(from / len) : 0;
        // Caps the work when a huge step meets a very short clip: at most 65 cycles are looked at.
        // Without looping only cycle 0 counts.
        int lastCycle = state.loop ? Math.Min((int)MathF.Floor(to / len), firstCycle + 64) : 0;
        for (int k = firstCycle; k <= lastCycle; k++)
        {
            foreach (var e in evs)
            {
                // Event times outside the clip are moved to its start or end.
                float at = k * len + Math.Clamp(e.time, 0f, len);
                bool crossed = at > from && at <= to || includeStart && k == firstCycle && at == from;
                if (!crossed) continue;
                Send(e, state);
                if (current != state || destroyed) return;
            }
        }
    }

    /// <summary>
    /// Shared by all animators. Failed lookups are stored as null, so they are not searched again.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    void Send(AnimationEvent e, AnimatorState state)
    {
        if (string.IsNullOrEmpty(e.functionName)) return;
        // The event belongs to the clip and is reused, so a receiver that keeps it will see the
        // state info of a later send.
        e.animatorStateInfo = Info(state);
        bool received = false;
        foreach (var c in gameObject.GetComponents<MonoBehaviour>())
        {
            if (c is Animator || c.destroyed) continue;
            var m = FindReceiver(c.GetType(), e.functionName);
            if (m == null) continue;
            received = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new[] { Argument(ps[0].ParameterType, e) };
            // Invoke wraps what the receiver throws; the inner exception is logged and the next
            // behaviour still gets its call.
            try { m.Invoke(c, args); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            catch (ArgumentException ex) { Debug.LogException(ex); }
        }
        if (!received)
            WarnOnce("e:" + e.functionName, $"[Animator] 动画事件 \"{e.functionName}\" 没有接收方法 ({gameObject.name})");
    }

    static object? Argument(Type t, AnimationEvent e)
    {
        if (t == typeof(string)) return e.stringParameter;
        if (t == typeof(float)) return e.floatParameter;
        if (t == typeof(int)) return e.intParameter;
        if (t == typeof(AnimationEvent)) return e;
        // Reached for other parameter types, including object. If the reference is missing or does
        // not fit, the receiver gets null, or the zero value of a value type.
        if (e.objectReferenceParameter != null && t.IsInstanceOfType(e.objectReferenceParameter)) return e.objectReferenceParameter;
        return t.IsValueType ? Activator.CreateInstance(t) : null;
    }

    static MethodInfo? FindReceiver(Type type, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            // Walks up class by class because reflection does not return private methods of base
            // classes otherwise. The most derived match wins, and MonoBehaviour's own methods are
            // left out.
            for (var t = type; t != null && t != typeof(MonoBehaviour) && found == null; t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters) { found = m; break; }
            return methodCache[(type, name)] = found;
        }
    }
}
