/// <summary>
/// The one place the framework helpers draw random numbers, so the source can be swapped (and seeded in tests).
/// Ranges follow the engine's convention: ints exclusive of max, floats inclusive.
/// </summary>
internal static class FrameworkRandom
{
    internal static System.Random source = System.Random.Shared;

    internal static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : source.Next(minInclusive, maxExclusive);

    internal static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)source.NextDouble() * (maxInclusive - minInclusive);
}
