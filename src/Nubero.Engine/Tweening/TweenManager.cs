namespace Nubero.Engine;

/// <summary>Holds the live top-level tweens and advances them in the tween step of every frame.</summary>
internal static class TweenManager
{
    static readonly List<Tween> live = new();
    static Tween[] buffer = new Tween[64];
    static bool dirty;

    static TweenManager()
    {
        EngineRuntime.AddPhaseHandler(FramePhase.Tweens, Update);
        EngineRuntime.OnReset(Reset);
    }

    public static int liveCount
    {
        get
        {
            int n = 0;
            foreach (var t in live) if (!t.killed && t.owner == null) n++;
            return n;
        }
    }

    public static void Add(Tween t) => live.Add(t);

    /// <summary>A tween was killed or placed in a sequence: it leaves the list at the end of the step.</summary>
    public static void MarkDirty() => dirty = true;

    static void Update()
    {
        int n = live.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Tween[Math.Max(n, buffer.Length * 2)];
        live.CopyTo(buffer);
        int frame = Time.frameCount;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var t = buffer[i];
            if (t.killed || t.owner != null) continue;
            if (t.TargetDestroyed) { t.KillSilently(); continue; }
            if (t.paused || t.completed) continue;
            if (t.createdInFrame && t.createdFrame == frame) continue; // starts on the next frame
            try { t.Advance(t.unscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                Debug.LogException(e);
                t.KillSilently();
            }
        }
        Array.Clear(buffer, 0, n);
        Compact();
    }

    static void Compact()
    {
        if (!dirty) return;
        live.RemoveAll(t => t.killed || t.owner != null);
        dirty = false;
    }

    static bool Matches(Tween t, object? targetOrId) =>
        targetOrId is null || ReferenceEquals(t.target, targetOrId) || (t.id != null && t.id.Equals(targetOrId));

    public static int ForEachMatch(object? targetOrId, Action<Tween> action)
    {
        // Only the matches are set aside (an action may start or kill tweens); copying the whole live list made
        // killing the tweens of many objects one by one grow with the square of their number.
        List<Tween>? matches = null;
        foreach (var t in live)
            if (!t.killed && t.owner == null && Matches(t, targetOrId)) (matches ??= new()).Add(t);
        if (matches == null) return 0;
        int count = 0;
        foreach (var t in matches)
        {
            if (t.killed || t.owner != null) continue;
            count++;
            action(t);
        }
        return count;
    }

    public static bool Any(object targetOrId, bool playingOnly)
    {
        foreach (var t in live)
            if (!t.killed && t.owner == null && Matches(t, targetOrId) && (!playingOnly || t.IsPlaying())) return true;
        return false;
    }

    static void Reset()
    {
        foreach (var t in live.ToArray()) t.KillSilently();
        live.Clear();
        dirty = false;
        Tween.defaultEase = Ease.OutQuad;
    }
}
