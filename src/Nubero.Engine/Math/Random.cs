namespace Nubero.Engine;

/// <summary>
/// The engine's random numbers: one shared generator, seedable with <see cref="InitState"/> so that
/// runs can be repeated.
/// </summary>
public static class Random
{
    // 2^24 steps keep every float value in [0, 1] exactly representable, both ends included.
    const int FloatSteps = 1 << 24;

    static readonly object sync = new();
    static System.Random generator = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        lock (sync) generator = new System.Random(seed);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value
    {
        get
        {
            int step;
            lock (sync) step = generator.Next(FloatSteps + 1);
            return step / (float)FloatSteps;
        }
    }

    /// <summary>A float between min and max, both included (the bounds may come in either order).</summary>
    public static float Range(float min, float max)
    {
        float t = value;
        if (t >= 1f) return max;
        // Rounding must not step past either bound.
        float result = min + (max - min) * t;
        return min <= max ? Math.Clamp(result, min, max) : Math.Clamp(result, max, min);
    }

    /// <summary>An int in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        long span = (long)max - min;
        long offset;
        lock (sync) offset = generator.NextInt64(span);
        return (int)(min + offset);
    }

    /// <summary>A point uniformly inside the unit circle (edge included).</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * 2f * MathF.PI;
            float radius = MathF.Sqrt(value);
            return new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        }
    }
}
