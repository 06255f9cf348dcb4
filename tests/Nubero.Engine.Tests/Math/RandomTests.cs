/*
 * Checks the static Random by drawing many values and testing their bounds, plus exact results
 * where a range is empty or a seed repeats. Its state is shared, so the constructor seeds it
 * before each test and Dispose reseeds it from the clock.
 */
namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class RandomTests : IDisposable
{
    public RandomTests() => Random.InitState(1234);

    public void Dispose() => Random.InitState(Environment.TickCount);

    [Fact]
    public void ASeedRepeatsTheSequence()
    {
        var first = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToList();
        Random.InitState(1234);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)));
    }

    /// <summary>
    /// The last pair spans nearly all of int, where max - min overflows 32 bits.
    /// </summary>
    public static TheoryData<int, int> IntRanges => new()
    {
        { 0, 3 }, { -2, 2 }, { 5, 6 }, { int.MinValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(IntRanges))]
    public void IntRangeExcludesMax(int min, int max)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Narrow ranges must yield every value: -2 to 2 gives four. The subtraction is done in
        // long so that the widest pair cannot wrap into a small number.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void EmptyOrReversedIntRangeGivesMin()
    {
        Assert.Equal(4, Random.Range(4, 4));
        // A maximum below the minimum is treated like an empty range and does not throw.
        Assert.Equal(4, Random.Range(4, -1));
    }

    [Fact]
    public void FloatsStayWithinBothEndsAndCirclePointsInsideTheCircle()
    {
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(Random.value, 0f, 1f);
            Assert.InRange(Random.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(Random.Range(3f, 1f), 1f, 3f);
            Assert.True(Random.insideUnitCircle.Length() <= 1f);
        }
        Assert.Equal(2f, Random.Range(2f, 2f));
    }
}
