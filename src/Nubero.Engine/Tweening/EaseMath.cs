/*
 * Maps a tween's time fraction to a progress fraction without keeping any state. Evaluate picks
 * the curve and builds most Out and InOut forms by mirroring or halving one base shape from the
 * helpers below. Back and elastic curves may leave the 0..1 range on the way. Punch stands apart:
 * it returns an offset factor that starts and ends at 0.
 */
namespace Nubero.Engine;

/// <summary>The easing curves: normalized time (0..1) to normalized progress (0 at start, 1 at end).</summary>
internal static class EaseMath
{
    public const float DefaultOvershoot = 1.70158f;
    const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t, float overshoot, float period)
    {
        // Fixes both ends exactly; the InExpo formula alone would give about 0.001 at time 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            // An Out curve is its In curve turned round: at 0.25 this gives 1 - 0.75 * 0.75 =
            // 0.4375.
            case Ease.OutQuad: return 1f - Pow(1f - t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f);
            case Ease.InBack: return BackIn(t, overshoot);
            case Ease.OutBack: return 1f - BackIn(1f - t, overshoot);
            case Ease.InOutBack:
                {
                    float s = overshoot * 1.525f;
                    return t < 0.5f ? 0.5f * BackIn(2f * t, s) : 1f - 0.5f * BackIn(2f - 2f * t, s);
                }
            // For the elastic curves the overshoot argument serves as the amplitude.
            case Ease.InElastic: return 1f - ElasticOut(1f - t, overshoot, period);
            case Ease.OutElastic: return ElasticOut(t, overshoot, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * (1f - ElasticOut(1f - 2f * t, overshoot, period))
                    : 0.5f + 0.5f * ElasticOut(2f * t - 1f, overshoot, period);
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f + 0.5f * BounceOut(2f * t - 1f);
            // Unset and unknown values fall back to linear.
            default: return t;
        }
    }

    /// <summary>
    /// Expects n of at least 1; smaller values also return x.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Two half-size copies meeting at 0.5: with n = 2, time 0.25 gives 0.125 and time 0.75 gives
    /// 0.875.
    /// </summary>
    static float InOut(float t, int n) => t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    /// <summary>
    /// Negative while t is below s / (s + 1). With s = 1.70158 that lasts until about 0.63, with a
    /// lowest value near -0.1; s = 0 leaves a plain cubic.
    /// </summary>
    static float BackIn(float t, float s) => t * t * ((s + 1f) * t - s);

    // A decaying sine that starts at 0 and settles at 1; the amplitude lifts the first swing, the period
    // (a fraction of the duration) sets how fast it swings.
    static float ElasticOut(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float p = period > 0f ? period : 0.3f;
        float a = amplitude;
        float shift;
        // The shift makes the sine term equal -1 at time 0, so the curve starts at 0. For
        // amplitude 2, Asin(0.5) gives a shift of p / 12 and 2 * sin(-30 degrees) = -1. Amplitudes
        // below 1 are raised to 1, since Asin(1 / a) would be NaN.
        if (a < 1f) { a = 1f; shift = p / 4f; }
        else shift = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / p) + 1f;
    }

    static float BounceOut(float t)
    {
        // Equals 2.75 squared, so the first parabola reaches 1 at t = 1 / 2.75. Each later piece
        // is centred on its own low point and lifted so that it meets its neighbour at 1: the
        // second has edges 0.5 / 2.75 from its centre, giving 0.25 + 0.75.
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }

    /// <summary>
    /// A punch: out to the full offset quickly, then swinging back and forth with shrinking reach, ending
    /// at 0. <paramref name="vibrato"/> is the number of swings; with <paramref name="elasticity"/> 0 it
    /// never passes to the other side of the start, with 1 it swings as far there as towards the offset.
    /// </summary>
    public static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        int swings = Math.Max(1, vibrato);
        // Each swing is half a sine wave, so odd swings go towards the offset and even ones to the
        // other side.
        float wave = MathF.Sin(MathF.PI * swings * t);
        if (wave < 0f) wave *= Math.Clamp(elasticity, 0f, 1f);
        // The linear fade shrinks later swings: with 2 swings and elasticity 0.5, time 0.75 gives
        // -1 * 0.5 * 0.25 = -0.125.
        return wave * (1f - t);
    }
}
