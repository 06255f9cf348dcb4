/*
 * Drives behaviours through their lifecycle from static lists and queues. RefreshBehaviour is the
 * way in: it inserts a behaviour into the sorted call lists when it becomes enabled, and on
 * disable only clears enabledState and marks those lists dirty, leaving RunList to drop the entry
 * before its next pass. Destroy requests gather in destroyQueue until FlushDestroys hands them to
 * DestroyNow, which takes an object tree or a single component apart. Exceptions from behaviour
 * callbacks and phase handlers are logged where they are called, so the rest of the frame still
 * runs. Nothing here is locked, so calls belong on the thread that runs the frames.
 */
namespace Nubero.Engine;

/// <summary>
/// The engine's world and frame loop. One frame: input, main-thread queue, Start of new behaviours,
/// fixed steps, Update, frame-stepped tasks and delayed calls, tweens, LateUpdate, scene loads and
/// destroys, layout and drawing, end-of-frame tasks, present.
/// </summary>
public static class EngineRuntime
{
    static readonly List<MonoBehaviour> updateList = new();
    static readonly List<MonoBehaviour> lateList = new();
    static readonly List<MonoBehaviour> fixedList = new();
    /// <summary>
    /// Shared by the fixed, Update and LateUpdate passes, which run one after another; it only ever
    /// grows.
    /// </summary>
    static MonoBehaviour[] iterBuffer = new MonoBehaviour[256];
    /// <summary>
    /// Set when a listed behaviour is switched off or destroyed; its entry stays in the list until
    /// RunList next prunes that list.
    /// </summary>
    static bool updateDirty, lateDirty, fixedDirty;
    static readonly List<MonoBehaviour> startQueue = new();
    static readonly List<EngineObject> destroyQueue = new();
    static readonly List<(EngineObject obj, float due)> delayedDestroys = new();
    static readonly SortedDictionary<FramePhase, List<(int order, Action action)>> phases = new();
    static readonly List<Action> resetCallbacks = new();
    /// <summary>
    /// Breaks ties between equal execution orders, older first. ResetWorld leaves it running on.
    /// </summary>
    static long creationCounter;
    /// <summary>
    /// Frame time not yet used up by fixed steps, carried into the next frame.
    /// </summary>
    static float fixedAccumulator;

    /// <summary>True while a frame is running (loads and destroys are then deferred to their place in the frame).</summary>
    public static bool inFrame { get; private set; }

    /// <summary>
    /// Stays true after the end-of-frame tasks were stepped, also between frames, until the next
    /// RunFrame clears it.
    /// </summary>
    internal static bool pastEndOfFrame { get; private set; }

    /// <summary>Number of behaviours that get Update calls.</summary>
    public static int updateCount => updateList.Count;

    /// <summary>Adds a system step to a phase of every frame; lower order runs first. Registrations survive resets.</summary>
    public static void AddPhaseHandler(FramePhase phase, Action handler, int order = 0)
    {
        if (!phases.TryGetValue(phase, out var list)) phases[phase] = list = new();
        list.Add((order, handler));
        // List.Sort is not stable, so handlers with equal order have no promised sequence; give
        // them different orders where it matters.
        list.Sort((a, b) => a.order.CompareTo(b.order));
    }

    public static void RemovePhaseHandler(FramePhase phase, Action handler)
    {
        // Delegates compare by method and target, so passing the same method again matches, and
        // all its registrations in this phase go.
        if (phases.TryGetValue(phase, out var list)) list.RemoveAll(x => x.action == handler);
    }

    /// <summary>Called when the world is reset (tests): systems clear their static state here.</summary>
    public static void OnReset(Action callback)
    {
        if (!resetCallbacks.Contains(callback)) resetCallbacks.Add(callback);
    }

    /// <summary>Runs one frame that lasts <paramref name="unscaledDelta"/> seconds.</summary>
    public static void RunFrame(float unscaledDelta)
    {
        // Thrown before the try block, so a nested call does not reach the finally and clear
        // inFrame under the outer frame.
        if (inFrame) throw new InvalidOperationException("A frame is already running.");
        inFrame = true;
        pastEndOfFrame = false;
        try
        {
            Time.BeginFrame(unscaledDelta);
            RunPhase(FramePhase.Input);
            MainThread.Drain();
            RunPhase(FramePhase.EarlyUpdate);
            // Runs before the fixed steps and updates because RunList skips behaviours that have
            // not started. One enabled later in the frame gets its Start, and so its first Update,
            // in the next frame.
            RunStarts();
            RunFixedSteps();
            RunList(updateList, ref updateDirty, static b => b.InvokeUpdate(), static b => b.typeInfo.hasUpdate);
            CoroutineScheduler.StepFrame();
            DelayedCalls.RunDue();
            // Only moves due objects into destroyQueue; they still take part in LateUpdate and go
            // at the flush after the scene loads.
            RunDelayedDestroys();
            RunPhase(FramePhase.Tweens);
            RunList(lateList, ref lateDirty, static b => b.InvokeLateUpdate(), static b => b.typeInfo.hasLateUpdate);
            SceneManager.ProcessLoads();
            // Flushed before layout and drawing, so objects destroyed during the updates are no
            // longer in the tree when it is laid out and drawn.
            FlushDestroys();
            RunPhase(FramePhase.Layout);
            RunPhase(FramePhase.Render);
            CoroutineScheduler.StepEndOfFrame();
            pastEndOfFrame = true;
            // Takes what layout, drawing and end-of-frame tasks queued, instead of leaving it for
            // the next frame.
            FlushDestroys();
            RunPhase(FramePhase.Present);
        }
        finally
        {
            inFrame = false;
        }
    }

    static void RunPhase(FramePhase phase)
    {
        if (!phases.TryGetValue(phase, out var list) || list.Count == 0) return;
        // The copy lets a handler add or remove handlers while the phase runs; the change counts
        // from the next run of the phase.
        foreach (var (_, action) in list.ToArray())
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void RunFixedSteps()
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0f) return;
        fixedAccumulator += Time.deltaTime;
        int guard = 0;
        // With a step of 0.02 and 0.05 seconds gathered, two steps run and about 0.01 is carried
        // over.
        while (fixedAccumulator >= step && guard++ < 8)
        {
            fixedAccumulator -= step;
            RunList(fixedList, ref fixedDirty, static b => b.InvokeFixedUpdate(), static b => b.typeInfo.hasFixedUpdate);
            RunPhase(FramePhase.FixedUpdate);
        }
        // Eight steps is the limit for a frame, and reaching it drops whatever time is left. With
        // a step of 0.02 and a frame of 0.5 seconds, eight steps use 0.16 and the other 0.34 is
        // forgotten, so a long stall is not caught up over later frames.
        if (guard >= 8) fixedAccumulator = 0f;
    }

    static void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Behaviours enabled by a Start in this batch land in the emptied queue and wait for the
        // next frame.
        var batch = startQueue.ToArray();
        startQueue.Clear();
        foreach (var b in batch)
        {
            // Cleared even when the behaviour is skipped below, so that RefreshBehaviour can queue
            // it again once it is enabled.
            b.startQueued = false;
            if (b.destroyed || b.started) continue;
            if (!b.isActiveAndEnabled) continue; // Start waits until it is enabled again
            // Set before the call, so a Start that throws is not tried again.
            b.started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void RunList(List<MonoBehaviour> list, ref bool dirty, Action<MonoBehaviour> call, Func<MonoBehaviour, bool> has)
    {
        if (dirty)
        {
            // A behaviour switched off and on again before this point has enabledState true and
            // keeps its entry.
            list.RemoveAll(b => !b.enabledState || b.destroyed);
            dirty = false;
        }
        int n = list.Count;
        if (n == 0) return;
        if (iterBuffer.Length < n) iterBuffer = new MonoBehaviour[Math.Max(n, iterBuffer.Length * 2)];
        var buf = iterBuffer;
        // Callbacks may enable or disable behaviours, which changes the list, so the pass walks a
        // copy. Behaviours enabled during the pass are not in it.
        list.CopyTo(buf);
        for (int i = 0; i < n; i++)
        {
            var b = buf[i];
            // Checked again for each entry, since an earlier callback in the same pass may have
            // disabled or destroyed this one.
            if (!b.enabledState || !b.started || b.destroyed) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Drops the references so the buffer does not keep destroyed behaviours in memory.
        Array.Clear(buf, 0, n);
    }

    static readonly Comparison<MonoBehaviour> orderComparison = (a, b) =>
    {
        int c = a.executionOrder.CompareTo(b.executionOrder);
        return c != 0 ? c : a.creationSeq.CompareTo(b.creationSeq);
    };

    /// <summary>
    /// Binary search for the place after all entries that sort before or equal to b. With (order,
    /// creation) entries (0,1), (0,5), (10,2), a new (0,7) goes to index 2. It relies on the list
    /// being sorted, so neither key may change while a behaviour is listed.
    /// </summary>
    static void InsertSorted(List<MonoBehaviour> list, MonoBehaviour b)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (orderComparison(list[mid], b) <= 0) lo = mid + 1; else hi = mid;
        }
        // Order and creation number place every behaviour once: one already listed (still there after it was
        // switched off) is the entry right before its place. A look through the whole list would cost every new
        // row of a long list as much as all rows made before it.
        if (lo > 0 && ReferenceEquals(list[lo - 1], b)) return;
        list.Insert(lo, b);
    }

    // ---- Lifecycle ----

    internal static void AssignCreationOrder(Component c)
    {
        if (c is MonoBehaviour mb) mb.creationSeq = ++creationCounter;
    }

    internal static void OnComponentAdded(Component c)
    {
        if (c is MonoBehaviour mb)
        {
            // Numbered before the refresh, because InsertSorted compares this number.
            mb.creationSeq = ++creationCounter;
            RefreshBehaviour(mb);
        }
    }

    /// <summary>Brings a behaviour's callbacks in line with its enabled flag and its object's active state.</summary>
    internal static void RefreshBehaviour(MonoBehaviour mb)
    {
        if (mb.destroyed) return;
        var go = mb.ownerOrNull;
        if (go == null) return;
        bool activeH = go.activeInHierarchy;
        // Awake needs only an active object: a disabled behaviour gets it too, but not OnEnable or
        // Start.
        if (!mb.awoken && activeH)
        {
            // Set before the call, so a refresh triggered from inside Awake does not run Awake
            // again.
            mb.awoken = true;
            try { mb.InvokeAwake(); }
            catch (Exception e) { Debug.LogException(e); }
            // Awake may have led to a nested refresh that already enabled the behaviour, or to its
            // destruction; otherwise the active state is read afresh, since Awake can change it.
            if (mb.destroyed || mb.enabledState) return;
            activeH = go.activeInHierarchy;
        }
        bool want = activeH && mb.enabled && !mb.destroyed;
        if (want && !mb.enabledState)
        {
            // Flag and lists are updated before OnEnable runs, so a nested refresh from that
            // callback sees a finished change and does not repeat it.
            mb.enabledState = true;
            if (mb.typeInfo.hasUpdate) InsertSorted(updateList, mb);
            if (mb.typeInfo.hasLateUpdate) InsertSorted(lateList, mb);
            if (mb.typeInfo.hasFixedUpdate) InsertSorted(fixedList, mb);
            if (mb.typeInfo.onGUI != null) GUIRuntime.Enlist(mb);
            if (!mb.started && !mb.startQueued)
            {
                mb.startQueued = true;
                startQueue.Add(mb);
            }
            try { mb.InvokeOnEnable(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        else if (!want && mb.enabledState)
        {
            mb.enabledState = false;
            updateDirty |= mb.typeInfo.hasUpdate;
            lateDirty |= mb.typeInfo.hasLateUpdate;
            fixedDirty |= mb.typeInfo.hasFixedUpdate;
            if (mb.typeInfo.onGUI != null) GUIRuntime.Delist(mb);
            try { mb.InvokeOnDisable(); }
            catch (Exception e) { Debug.LogException(e); }
            mb.EndBindings();
        }
    }

    internal static void RefreshHierarchyActive(GameObject go) => go.UpdateActiveInHierarchy();

    internal static void NotifyChildrenChanged(Transform parent)
    {
        UI.LayoutRebuilder.Touch(parent);
        foreach (var c in parent.gameObject.components.ToArray())
        {
            if (c is MonoBehaviour mb && mb.enabledState)
            {
                try { mb.InvokeOnTransformChildrenChanged(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    internal static void NotifyParentChanged(Transform t)
    {
        foreach (var c in t.gameObject.components.ToArray())
        {
            if (c is MonoBehaviour mb && mb.enabledState)
            {
                try { mb.InvokeOnTransformParentChanged(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }

    /// <summary>Sends a notice to every enabled behaviour of the loaded scenes.</summary>
    internal static void Broadcast(Action<MonoBehaviour> notice)
    {
        foreach (var go in SceneManager.AllLiveObjects().ToArray())
            foreach (var c in go.components.ToArray())
                if (c is MonoBehaviour mb && mb.enabledState && !mb.destroyed)
                {
                    try { notice(mb); }
                    catch (Exception e) { Debug.LogException(e); }
                }
    }

    // ---- Destruction ----

    internal static void QueueDestroy(EngineObject obj)
    {
        if (obj.destroyQueued) return;
        // Makes repeated requests for one object harmless: only the first enters the queue.
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
        if (!inFrame) { /* destroyed when the next frame flushes */ }
    }

    internal static void DestroyLater(EngineObject obj, float delay) => delayedDestroys.Add((obj, Time.time + delay));

    static void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        float now = Time.time;
        // Walks backwards so that RemoveAt does not shift entries still to be visited; objects due
        // in the same frame are therefore queued last-added first.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due <= now)
            {
                var o = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                QueueDestroy(o);
            }
        }
    }

    /// <summary>Destroys everything queued with Destroy; objects queued while flushing go too.</summary>
    public static void FlushDestroys()
    {
        int guard = 0;
        // Each round takes the queue as it stands, and callbacks may fill it again for the next
        // round. After 16 rounds the remainder waits for a later flush, so objects that keep
        // queueing others cannot hang the frame.
        while (destroyQueue.Count > 0 && guard++ < 16)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) if (!o.destroyed) DestroyNow(o);
        }
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                Debug.LogError("[EngineRuntime] 不能单独销毁 Transform, 请销毁其对象");
                // The Transform survives, so the flag is cleared; a later request is then queued
                // and reported again rather than ignored.
                obj.destroyQueued = false;
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
            default:
                obj.destroyed = true;
                if (obj is IDisposable d) d.Dispose();
                break;
        }
    }

    static void DestroyGameObject(GameObject go)
    {
        // Disable callbacks first, for the whole tree, while it is still intact.
        if (go.activeInHierarchy)
        {
            go.SetActiveInHierarchyFlagOnly(true);
            DeactivateTree(go);
        }
        // The tree is unlinked from its parent only after this, so OnDisable and OnDestroy
        // callbacks still find it in place.
        DestroyTree(go);
        var parent = go.transform.parent;
        if (parent != null && !parent.destroyed)
        {
            // Rows are most often taken off the end of a long list: look from there.
            int at = parent.children.LastIndexOf(go.transform);
            FrameDirty.Children(parent, Math.Max(at, 0));
            if (at >= 0)
            {
                parent.children.RemoveAt(at);
                parent.KidLeft(go.transform);
            }
            NotifyChildrenChanged(parent);
        }
        else
        {
            // For a root object parent is null: no ancestor is stamped, but the whole frame is
            // still marked for drawing.
            FrameDirty.Subtree(parent);
            go.sceneData?.RemoveRoot(go);
        }
    }

    static void DeactivateTree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) if (child.gameObject.activeInHierarchy) DeactivateTree(child.gameObject);
        // Must come before the refreshes below: RefreshBehaviour reads this flag and only then
        // takes its disable branch. Children were handled first, so OnDisable runs from the leaves
        // up.
        go.SetActiveInHierarchyFlagOnly(false);
        foreach (var c in go.components.ToArray())
        {
            if (c is MonoBehaviour mb)
            {
                mb.StopAllCoroutines();
                RefreshBehaviour(mb);
            }
            else c.OnActiveInHierarchyChanged(false);
        }
    }

    static void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray()) DestroyTree(child.gameObject);
        // No detaching one by one, as the whole object goes.
        foreach (var c in go.components.ToArray()) DestroyComponent(c, detach: false);
        go.destroyed = true;
    }

    static void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c is MonoBehaviour mb)
        {
            // Reached with the flag set mainly when a component is destroyed alone; DeactivateTree
            // has already disabled those of an active tree, so OnDisable is not sent twice.
            if (mb.enabledState)
            {
                mb.enabledState = false;
                updateDirty = lateDirty = fixedDirty = true;
                if (mb.typeInfo.onGUI != null) GUIRuntime.Delist(mb);
                try { mb.InvokeOnDisable(); } catch (Exception e) { Debug.LogException(e); }
            }
            mb.StopAllCoroutines();
            DelayedCalls.Cancel(mb, null);
            // A behaviour whose object was never active had no Awake and gets no OnDestroy either.
            if (mb.awoken)
            {
                try { mb.InvokeOnDestroy(); } catch (Exception e) { Debug.LogException(e); }
            }
            mb.EndBindings();
        }
        c.destroyed = true;
        try { c.OnComponentDestroyed(); } catch (Exception e) { Debug.LogException(e); }
        if (detach) c.ownerOrNull?.RemoveComponent(c);
    }

    // ---- Application notices ----

    internal static void SendPause(bool paused) => Broadcast(b => b.InvokeOnApplicationPause(paused));
    internal static void SendFocus(bool focused) => Broadcast(b => b.InvokeOnApplicationFocus(focused));
    internal static void SendQuit() => Broadcast(b => b.InvokeOnApplicationQuit());
    internal static void SendLowMemory() => Broadcast(b => b.InvokeOnLowMemory());

    /// <summary>Destroys every object and clears all engine state (tests start from here).</summary>
    public static void ResetWorld()
    {
        inFrame = false;
        CoroutineScheduler.Reset();
        DelayedCalls.Reset();
        SceneManager.Reset();
        // Carries out destroys still queued, with their callbacks, before the lists are emptied;
        // the clears below then drop whatever those callbacks left behind.
        FlushDestroys();
        updateList.Clear();
        lateList.Clear();
        fixedList.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        fixedAccumulator = 0f;
        MainThread.Clear();
        Time.Reset();
        FrameDirty.Reset();
        // Runs last, so systems clear their own state against an already empty engine. Phase
        // handlers and these callbacks stay registered.
        foreach (var cb in resetCallbacks.ToArray())
        {
            try { cb(); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
