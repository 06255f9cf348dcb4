/// <summary>
/// The one place the framework helpers draw random numbers: the engine's shared generator (seed it with
/// <c>Random.InitState</c>). Ranges follow the engine: ints exclusive of max, floats inclusive.
/// </summary>
internal static class FrameworkRandom
{
    internal static int Range(int minInclusive, int maxExclusive) => Random.Range(minInclusive, maxExclusive);

    internal static float Range(float minInclusive, float maxInclusive) => Random.Range(minInclusive, maxInclusive);
}
