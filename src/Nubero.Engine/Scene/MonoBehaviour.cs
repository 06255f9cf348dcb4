using System.Collections;
using System.Reflection;

namespace Nubero.Engine;

/// <summary>
/// A scripted component. Override the lifecycle methods you need; the frame loop calls only what a type
/// overrides. Order: Awake (on first activation), OnEnable, Start (before the first Update), Update,
/// LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;
    internal long creationSeq;
    internal readonly BehaviourTypeInfo typeInfo;
    internal List<Coroutine>? coroutines;

    protected MonoBehaviour()
    {
        typeInfo = BehaviourTypeInfo.Get(GetType());
    }

    /// <summary>Lower runs earlier; from <see cref="DefaultExecutionOrder"/> on the type.</summary>
    public int executionOrder => typeInfo.executionOrder;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnLowMemory() { }
    protected virtual void OnRectTransformDimensionsChange() { }
    protected virtual void OnTransformChildrenChanged() { }
    protected virtual void OnTransformParentChanged() { }
    protected virtual void OnCanvasGroupChanged() { }


    // The frame loop calls the lifecycle through these, so subclasses override plain protected methods.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnLowMemory() => OnLowMemory();
    internal void InvokeOnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
    internal void InvokeOnTransformChildrenChanged() => OnTransformChildrenChanged();
    internal void InvokeOnTransformParentChanged() => OnTransformParentChanged();
    internal void InvokeOnCanvasGroupChanged() => OnCanvasGroupChanged();
    internal void InvokeOnApplicationPause(bool v) => OnApplicationPause(v);
    internal void InvokeOnApplicationFocus(bool v) => OnApplicationFocus(v);

    internal override void OnEnabledChanged() => EngineRuntime.RefreshBehaviour(this);

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (!active) StopAllCoroutines();
        EngineRuntime.RefreshBehaviour(this);
    }

    // ---- Bindings that end with this behaviour ----

    List<IDisposable>? endOnDisable;

    /// <summary>
    /// Ends <paramref name="binding"/> when this behaviour is next disabled or destroyed (after its own
    /// OnDisable and OnDestroy ran). Returns the binding, which may still be ended earlier by hand.
    /// </summary>
    public IDisposable EndOnDisable(IDisposable binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        if (destroyed)
        {
            binding.Dispose();
            return binding;
        }
        (endOnDisable ??= []).Add(binding);
        return binding;
    }

    /// <summary>Bindings waiting for this behaviour's disable or destroy.</summary>
    public int BindingsHeld => endOnDisable?.Count ?? 0;

    internal void EndBindings()
    {
        if (endOnDisable == null || endOnDisable.Count == 0) return;
        var ending = endOnDisable.ToArray();
        endOnDisable.Clear();
        foreach (var binding in ending)
        {
            try { binding.Dispose(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- Frame-stepped tasks ----

    /// <summary>
    /// Starts a frame-stepped task; its first step runs now. Returns null (with an error line) when this
    /// object is inactive, as such a task could never run.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || ownerOrNull is not { activeInHierarchy: true })
        {
            Debug.LogError($"[MonoBehaviour] 任务无法启动: {name} 未激活");
            return null;
        }
        var co = new Coroutine(this, routine);
        (coroutines ??= new()).Add(co);
        CoroutineScheduler.Start(co);
        return co;
    }

    /// <summary>Starts a task by method name (an IEnumerator method without arguments or with one).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        var m = FindMethod(methodName);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"[MonoBehaviour] 找不到任务方法 {methodName}");
            return null;
        }
        var args = m.GetParameters().Length == 0 ? null : new[] { value };
        return StartCoroutine((IEnumerator)m.Invoke(this, args)!);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine == null || coroutines == null) return;
        foreach (var co in coroutines.ToArray())
            if (co.root == routine) co.Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines == null || coroutines.Count == 0) return;
        foreach (var co in coroutines.ToArray()) co.Stop();
        coroutines.Clear();
    }

    internal void ForgetCoroutine(Coroutine co) => coroutines?.Remove(co);

    // ---- Delayed calls ----

    /// <summary>Calls a method of this behaviour by name after <paramref name="time"/> scaled seconds.</summary>
    public void Invoke(string methodName, float time) => InvokeRepeating(methodName, time, -1f);

    /// <summary>Calls a method by name after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        var m = FindMethod(methodName);
        if (m == null)
        {
            Debug.LogError($"[MonoBehaviour] 找不到方法 {methodName}");
            return;
        }
        DelayedCalls.Add(this, methodName, () => m.Invoke(this, null), time, repeatRate);
    }

    /// <summary>Calls <paramref name="action"/> after a delay; the call dies with this behaviour.</summary>
    public void Invoke(Action action, float time) => DelayedCalls.Add(this, action.Method.Name, action, time, -1f);

    public void CancelInvoke() => DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking() => DelayedCalls.IsPending(this, null);
    public bool IsInvoking(string methodName) => DelayedCalls.IsPending(this, methodName);

    MethodInfo? FindMethod(string methodName)
    {
        for (var t = GetType(); t != null && t != typeof(MonoBehaviour); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetParameters().Length <= 1) return m;
        }
        return null;
    }
}
