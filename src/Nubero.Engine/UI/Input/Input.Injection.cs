/*
 * Turns injected device events into the per-frame state that the rest of Input reads. The Inject
 * methods append to a locked queue; BeginFrame clears last frame's one-frame state, feeds a
 * snapshot of the queue to Apply in order, then has BuildTouches make the touch lists from the
 * result. Apply refuses an event that would hide a change made this frame, and that event and
 * those behind it wait, so their order holds. BeginFrame must run before the frame's readers.
 */
namespace Nubero.Engine.UI;

public static partial class Input
{
    enum Kind { MouseMove, MouseButton, Wheel, Touch, Key, Text, Composition, ReleaseAll }

    /// <summary>
    /// The fields change meaning with kind: code is a button, key, finger id or composition caret;
    /// pos is a position or the wheel delta; ctrl marks a pinch for Wheel and a system repeat for
    /// Key.
    /// </summary>
    readonly record struct InputEvent(Kind kind, int code, bool down, Vector2 pos, TouchPhase phase, string? text, bool ctrl);

    static readonly List<InputEvent> queue = new();
    /// <summary>
    /// Guards queue only. The input state itself is changed without a lock, so injecting from
    /// another thread must go through Enqueue.
    /// </summary>
    static readonly object queueLock = new();

    /// <summary>Pinch fingers start this far apart (pixels) and change by this factor per wheel step.</summary>
    const float pinchStartDistance = 200f, pinchStepFactor = 0.1f;
    /// <summary>
    /// A pinch has no release event of its own, so this long without a Ctrl+wheel step ends it.
    /// </summary>
    const double pinchIdleSeconds = 0.3;

    /// <summary>Events queued for the coming frames.</summary>
    public static int pendingEventCount { get { lock (queueLock) return queue.Count; } }

    static void Enqueue(InputEvent e)
    {
        UIRuntime.EnsureInstalled();
        lock (queueLock) queue.Add(e);
    }

    /// <summary>The pointer moved to <paramref name="screenPosition"/> (pixels, origin bottom-left).</summary>
    public static void InjectMousePosition(Vector2 screenPosition) => Enqueue(new(Kind.MouseMove, 0, false, screenPosition, default, null, false));

    /// <summary>A mouse button (0 left, 1 right, 2 middle) went down or up at a position (null: where the pointer is).</summary>
    public static void InjectMouseButton(int button, bool down, Vector2? screenPosition = null)
    {
        // The unsigned cast turns a negative button into a huge number, so one test covers both
        // ends. Apply indexes its arrays by this value without checking again.
        if ((uint)button >= buttons) { Debug.LogWarning($"[Input] 忽略鼠标按键 {button}"); return; }
        // The move is queued ahead of the button, so the press or release is seen at the new
        // position.
        if (screenPosition is { } p) InjectMousePosition(p);
        Enqueue(new(Kind.MouseButton, button, down, default, default, null, false));
    }

    /// <summary>Wheel steps (y up = away from the user); with Ctrl held they pinch instead of scrolling.</summary>
    public static void InjectWheel(Vector2 delta, bool ctrl = false) => Enqueue(new(Kind.Wheel, 0, false, delta, default, null, ctrl));

    /// <summary>A touch-screen finger changed.</summary>
    public static void InjectTouch(int fingerId, TouchPhase phase, Vector2 screenPosition) =>
        Enqueue(new(Kind.Touch, fingerId, false, screenPosition, phase, null, false));

    public static void InjectKey(KeyCode key, bool down)
    {
        if (key == KeyCode.None) return;
        Enqueue(new(Kind.Key, (int)key, down, default, default, null, false));
    }

    /// <summary>The system's key repeat for a held key: it counts as pressed again this frame.</summary>
    public static void InjectKeyRepeat(KeyCode key)
    {
        if (key == KeyCode.None) return;
        // The last argument marks a repeat: Apply drops a plain second "down" of a held key but
        // reports this one as pressed again.
        Enqueue(new(Kind.Key, (int)key, true, default, default, null, true));
    }

    /// <summary>Committed text (typed characters or the IME's result).</summary>
    public static void InjectText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        Enqueue(new(Kind.Text, 0, false, default, default, text, false));
    }

    /// <summary>The IME's text in progress ("" when composition ended) and its caret.</summary>
    public static void InjectComposition(string text, int cursor = -1) =>
        Enqueue(new(Kind.Composition, cursor, false, default, default, text ?? "", false));

    /// <summary>Releases every held button, key and finger (the window lost focus).</summary>
    public static void InjectReleaseAll() => Enqueue(new(Kind.ReleaseAll, 0, false, default, default, null, false));

    /// <summary>Forgets all input state and queued events.</summary>
    public static void ResetState()
    {
        // Queued events go first, otherwise the next BeginFrame would replay them onto the cleared
        // state.
        lock (queueLock) queue.Clear();
        Array.Clear(held); Array.Clear(downNow); Array.Clear(upNow);
        keysHeld.Clear(); keysDown.Clear(); keysUp.Clear();
        mousePos = mouseDelta = scroll = Vector2.Zero;
        typed = "";
        composition = "";
        compositionCursor = -1;
        touchList.Clear();
        realTouchList.Clear();
        tracks.Clear();
        mouseTouchActive = false;
        // The distances and centre may stay stale, because the next Ctrl+wheel step sets them
        // before use.
        pinch.active = pinch.began = pinch.moved = pinch.ending = false;
        imeCompositionMode = IMECompositionMode.Auto;
        compositionCursorPos = Vector2.Zero;
        textInputRequested = false;
        textInputArea = default;
    }

    /// <summary>Applies the queued events for this frame (first step of every frame).</summary>
    internal static void BeginFrame()
    {
        Array.Clear(downNow);
        Array.Clear(upNow);
        keysDown.Clear();
        keysUp.Clear();
        scroll = Vector2.Zero;
        typed = "";
        // Taken before the events run, so mouseDelta covers the sum of the frame's moves.
        var prevMouse = mousePos;

        // An ended finger stays for one whole frame so that readers see its Ended or Canceled
        // phase. ToArray finishes the query before the dictionary changes.
        foreach (var id in tracks.Where(kv => kv.Value.endedThisFrame).Select(kv => kv.Key).ToArray()) tracks.Remove(id);
        foreach (var t in tracks.Values)
        {
            t.begunThisFrame = false;
            // framePos is where the finger stood when the frame began; deltaPosition and the Moved
            // test are measured from it.
            t.framePos = t.pos;
            t.phase = TouchPhase.Stationary;
        }
        // As with fingers, the closing phase was shown last frame, so the pinch can go now.
        if (pinch.ending) { pinch.active = pinch.ending = false; }
        pinch.began = pinch.moved = false;
        pinch.frameDistance = pinch.distance;
        bool pinchWheel = false;

        InputEvent[] events;
        // Working on a copy keeps the lock short, and events injected while it is applied land
        // behind it for a later frame.
        lock (queueLock) events = queue.ToArray();
        int applied = 0;
        for (; applied < events.Length; applied++)
            if (!Apply(events[applied], ref pinchWheel)) break;
        // Only the applied front part leaves the queue. With a press and release of one button
        // queued, applied stops at 1; the release stays first and succeeds next frame, once
        // downNow is cleared. Min covers a queue that was emptied meanwhile.
        lock (queueLock) queue.RemoveRange(0, Math.Min(applied, queue.Count));

        mouseDelta = mousePos - prevMouse;
        double now = Time.realtimeSinceStartupAsDouble;
        // Without a new step this frame, the pinch ends after the idle time, or at once when a
        // Ctrl key came up and neither is still held. Setting it before BuildTouches lets this
        // frame report Ended.
        if (pinch.active && !pinchWheel && !pinch.began &&
            (now - pinch.lastWheel > pinchIdleSeconds || (!keysHeld.Contains(KeyCode.LeftControl) && !keysHeld.Contains(KeyCode.RightControl) && keysUp.Overlaps(new[] { KeyCode.LeftControl, KeyCode.RightControl }))))
            pinch.ending = true;
        BuildTouches();
    }

    /// <summary>Applies one event; false when it must wait for the next frame (it would undo a change of this frame).</summary>
    static bool Apply(in InputEvent e, ref bool pinchWheel)
    {
        switch (e.kind)
        {
            case Kind.MouseMove:
                mousePos = e.pos;
                return true;
            case Kind.MouseButton:
                if (e.down)
                {
                    if (upNow[e.code]) return false;
                    // A second "down" for a held button changes nothing but still counts as
                    // applied.
                    if (!held[e.code]) { held[e.code] = true; downNow[e.code] = true; }
                }
                else
                {
                    if (downNow[e.code]) return false;
                    if (held[e.code]) { held[e.code] = false; upNow[e.code] = true; }
                }
                return true;
            case Kind.Key:
                {
                    var k = (KeyCode)e.code;
                    if (e.down)
                    {
                        if (keysUp.Contains(k)) return false;
                        // Add returns false for a key already held; only a repeat then enters
                        // keysDown again.
                        if (keysHeld.Add(k)) keysDown.Add(k);
                        else if (e.ctrl && !keysDown.Add(k)) return false; // a second repeat waits a frame
                    }
                    else
                    {
                        if (keysDown.Contains(k)) return false;
                        if (keysHeld.Remove(k)) keysUp.Add(k);
                    }
                    return true;
                }
            case Kind.Wheel:
                if (e.ctrl)
                {
                    // Only a ReleaseAll earlier in this frame can have set ending here; the new
                    // pinch waits until the old one is gone.
                    if (pinch.ending) return false;
                    if (!pinch.active)
                    {
                        pinch.active = true;
                        pinch.began = true;
                        pinch.centre = mousePos;
                        pinch.distance = pinch.frameDistance = pinchStartDistance;
                    }
                    else pinch.moved = true;
                    // One step up takes 200 to 220, one step down to 180. The clamp also keeps the
                    // distance positive when a delta of -10 or less makes the factor zero or
                    // negative.
                    pinch.distance = Math.Clamp(pinch.distance * (1f + pinchStepFactor * e.pos.Y), 20f, 4000f);
                    pinch.lastWheel = Time.realtimeSinceStartupAsDouble;
                    pinchWheel = true;
                }
                else scroll += e.pos;
                return true;
            case Kind.Touch:
                {
                    tracks.TryGetValue(e.code, out var t);
                    switch (e.phase)
                    {
                        case TouchPhase.Began:
                            if (t != null && !t.endedThisFrame) { t.pos = e.pos; return true; }
                            if (t != null) return false; // ended this frame: begin again next frame
                            tracks[e.code] = new TouchTrack { pos = e.pos, framePos = e.pos, phase = TouchPhase.Began, begunThisFrame = true };
                            return true;
                        case TouchPhase.Moved:
                        case TouchPhase.Stationary:
                            // A move for an unknown finger starts it, so readers get a Began
                            // first.
                            if (t == null)
                            {
                                tracks[e.code] = new TouchTrack { pos = e.pos, framePos = e.pos, phase = TouchPhase.Began, begunThisFrame = true };
                                return true;
                            }
                            if (t.endedThisFrame) return false;
                            t.pos = e.pos;
                            // A finger that began this frame keeps Began even if it has moved
                            // since.
                            if (!t.begunThisFrame && t.pos != t.framePos) t.phase = TouchPhase.Moved;
                            return true;
                        default:
                            if (t == null) return true;
                            // Ending now would overwrite Began before any reader saw it, so the
                            // end waits a frame.
                            if (t.begunThisFrame || t.endedThisFrame) return false;
                            t.pos = e.pos;
                            t.phase = e.phase;
                            t.endedThisFrame = true;
                            return true;
                    }
                }
            case Kind.Text:
                typed += e.text;
                return true;
            case Kind.Composition:
                // Unlike typed, the composition is not cleared each frame; it lasts until the next
                // composition event.
                composition = e.text ?? "";
                compositionCursor = e.code;
                return true;
            case Kind.ReleaseAll:
                // A button or key pressed this frame makes the event wait. What was already
                // released stays released, so running it again next frame just finishes the rest.
                for (int b = 0; b < buttons; b++)
                    if (held[b]) { if (downNow[b]) return false; held[b] = false; upNow[b] = true; }
                foreach (var k in keysHeld.ToArray()) { if (keysDown.Contains(k)) return false; keysHeld.Remove(k); keysUp.Add(k); }
                foreach (var t in tracks.Values)
                    if (!t.endedThisFrame && !t.begunThisFrame) { t.phase = TouchPhase.Canceled; t.endedThisFrame = true; }
                if (pinch.active) pinch.ending = true;
                return true;
        }
        return true;
    }

    /// <summary>
    /// Picks one source for touchList: real fingers first, then the pinch, then the mouse. Only
    /// real fingers enter realTouchList.
    /// </summary>
    static void BuildTouches()
    {
        touchList.Clear();
        realTouchList.Clear();
        float dt = Time.unscaledDeltaTime;
        // Sorting by id keeps touch indices independent of dictionary order.
        foreach (var (id, t) in tracks.OrderBy(kv => kv.Key))
        {
            var touch = new Touch
            {
                fingerId = id, position = t.pos, rawPosition = t.pos, deltaPosition = t.pos - t.framePos, deltaTime = dt,
                phase = t.phase, tapCount = t.tapCount, pressure = 1f, maximumPossiblePressure = 1f, type = TouchType.Direct,
            };
            realTouchList.Add(touch);
            touchList.Add(touch);
        }
        if (touchList.Count > 0) { mouseTouchActive = false; return; }

        if (pinch.active)
        {
            var phase = pinch.began ? TouchPhase.Began : pinch.ending ? TouchPhase.Ended : pinch.moved ? TouchPhase.Moved : TouchPhase.Stationary;
            // Going from 220 to 242 gives halves of 110 and 121, so the two fingers move 11 pixels
            // apart in opposite directions. On the first frame both halves are equal and the delta
            // is zero.
            float half = pinch.distance / 2f, prevHalf = pinch.began ? half : pinch.frameDistance / 2f;
            for (int i = 0; i < 2; i++)
            {
                float sign = i == 0 ? -1f : 1f;
                var p = pinch.centre + new Vector2(sign * half, 0f);
                var prev = pinch.centre + new Vector2(sign * prevHalf, 0f);
                touchList.Add(new Touch
                {
                    fingerId = i, position = p, rawPosition = p, deltaPosition = p - prev, deltaTime = dt, phase = phase,
                    tapCount = 1, pressure = 1f, maximumPossiblePressure = 1f, type = TouchType.Indirect,
                });
            }
            mouseTouchActive = false;
            return;
        }

        // The mouse as finger 0 while its left button is held (and on the frame it is released).
        if (downNow[0] || held[0] || upNow[0])
        {
            // Apply never lets a press and a release of one button share a frame, so Began and
            // Ended cannot compete here.
            var phase = downNow[0] ? TouchPhase.Began : upNow[0] ? TouchPhase.Ended : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            mouseTouch = new Touch
            {
                fingerId = 0, position = mousePos, rawPosition = mousePos, deltaPosition = downNow[0] ? Vector2.Zero : mouseDelta, deltaTime = dt,
                phase = phase, tapCount = 1, pressure = 1f, maximumPossiblePressure = 1f, type = TouchType.Indirect,
            };
            touchList.Add(mouseTouch);
            mouseTouchActive = !upNow[0];
        }
        else mouseTouchActive = false;
    }
}
