/*
 * Keeps the registered animators in a list and, in the tweens phase, advances a snapshot of it, so
 * registering or unregistering during a step cannot upset the loop.
 */
namespace Nubero.Engine;

/// <summary>Steps every enabled animator once a frame, after Update and the tasks, before the tweens.</summary>
internal static class AnimatorSystem
{
    static readonly List<Animator> animators = new();
    static Animator[] buffer = new Animator[16];

    static AnimatorSystem()
    {
        EngineRuntime.AddPhaseHandler(FramePhase.Tweens, Step, order: -100);
        EngineRuntime.OnReset(() => animators.Clear());
    }

    public static void Register(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    public static void Unregister(Animator a) => animators.Remove(a);

    static void Step()
    {
        int n = animators.Count;
        if (n == 0) return;
        // At least doubles: 17 animators turn 16 slots into 32, while 40 get exactly 40.
        if (buffer.Length < n) buffer = new Animator[Math.Max(n, buffer.Length * 2)];
        animators.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var a = buffer[i];
            // Checked per animator, since an earlier step may have destroyed or disabled this one
            // after the copy.
            if (a.destroyed || !a.isActiveAndEnabled) continue;
            try { a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Drops the references so the static buffer keeps no unregistered animator alive.
        Array.Clear(buffer, 0, n);
    }
}
