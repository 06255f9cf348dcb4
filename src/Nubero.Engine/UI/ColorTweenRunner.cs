/*
 * Holds a list of running fades and moves each one forward by the frame time in Step, writing the
 * result to the graphic's canvas renderer. StartColor and StartAlpha first drop the running fade
 * of the same kind, so a graphic has at most one colour fade and one alpha fade, which run
 * independently.
 */
namespace Nubero.Engine.UI;

/// <summary>Runs the colour and alpha cross-fades of graphics' canvas renderers, once a frame.</summary>
internal static class ColorTweenRunner
{
    sealed class Fade
    {
        public Graphic graphic = null!;
        public Color from, to;
        public float fromAlpha, toAlpha;
        /// <summary>
        /// Chooses which pair is used: the alphas when true, the colours when false.
        /// </summary>
        public bool alphaOnly;
        public float duration, elapsed;
        public bool unscaled;
    }

    static readonly List<Fade> fades = new();

    static ColorTweenRunner() => EngineRuntime.OnReset(fades.Clear);

    public static void StartColor(Graphic g, Color from, Color to, float duration, bool unscaled)
    {
        // Comes before the instant case too, or an older fade would overwrite the final value on
        // the next Step.
        Stop(g, alphaOnly: false);
        // Sets the end value at once; this also keeps zero durations out of the division in Step.
        if (duration <= 0f || !g.isActiveAndEnabled) { g.canvasRenderer.SetColor(to); return; }
        UIRuntime.EnsureInstalled();
        fades.Add(new Fade { graphic = g, from = from, to = to, duration = duration, unscaled = unscaled });
    }

    public static void StartAlpha(Graphic g, float from, float to, float duration, bool unscaled)
    {
        Stop(g, alphaOnly: true);
        if (duration <= 0f || !g.isActiveAndEnabled) { g.canvasRenderer.SetAlpha(to); return; }
        UIRuntime.EnsureInstalled();
        fades.Add(new Fade { graphic = g, fromAlpha = from, toAlpha = to, alphaOnly = true, duration = duration, unscaled = unscaled });
    }

    public static void Stop(Graphic g) => fades.RemoveAll(f => ReferenceEquals(f.graphic, g));

    static void Stop(Graphic g, bool alphaOnly) => fades.RemoveAll(f => ReferenceEquals(f.graphic, g) && f.alphaOnly == alphaOnly);

    public static void Step()
    {
        if (fades.Count == 0) return;
        // Works on a copy because finished and dead fades are removed from the list inside the
        // loop.
        foreach (var f in fades.ToArray())
        {
            // The graphic was destroyed, so there is no renderer to write to.
            if (!f.graphic) { fades.Remove(f); continue; }
            f.elapsed += f.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            // 0.05 s into a 0.2 s fade gives 0.25; the clamp makes a late frame land on the end
            // value rather than pass it.
            float t = Mathf.Clamp01(f.elapsed / f.duration);
            var cr = f.graphic.canvasRenderer;
            if (f.alphaOnly) cr.SetAlpha(Mathf.Lerp(f.fromAlpha, f.toAlpha, t));
            else cr.SetColor(Color.Lerp(f.from, f.to, t));
            if (t >= 1f) fades.Remove(f);
        }
    }
}
