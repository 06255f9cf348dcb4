using System.Globalization;

/// <summary>Random draws and number formatting of the framework.</summary>
public static class MathUtils
{
    /// <summary>An index drawn with probability weight ÷ total; the last index (−1 for no weights) when no weight is positive.</summary>
    public static int RandomByWeight(IList<int> weights)
    {
        int total = 0;
        foreach (int w in weights) total += w;
        int r = FrameworkRandom.Range(0, total);
        int sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (sum > r) return i;
        }
        return weights.Count - 1;
    }

    public static int RandomCeilingRT(int value, int ceiling) => value + FrameworkRandom.Range(0, ceiling);

    /// <summary>value × (1 ± up to <paramref name="percent"/>), rounded with halves to even.</summary>
    public static int RandomFRT(int value, float percent) =>
        (int)Math.Round(value * (1f + FrameworkRandom.Range(-percent, percent)));

    /// <summary>Values from 9999 up in thousands with one truncated decimal and a coloured K.</summary>
    public static string GetHugeValueNum(int value)
    {
        if (value < 9999) return value.ToString(CultureInfo.InvariantCulture);
        decimal thousands = value / 100 / 10m;
        return thousands.ToString(CultureInfo.InvariantCulture) + "<color=FFE700>K</color>";
    }

    public static bool ValueInRange(float value, float min, float max) => min <= value && value <= max;

    public static bool ValueInRangeCenter(float value, float center, float offset) => center - offset <= value && value <= center + offset;

    public static T RandomInArray<T>(T[] array) => array[FrameworkRandom.Range(0, array.Length)];

    public static T RandomInList<T>(IList<T> list) => list[FrameworkRandom.Range(0, list.Count)];

    /// <summary>Shuffles in place, swapping each element with one drawn from the whole array.</summary>
    public static void RandomSortArray<T>(T[] array) => RandomSortList(array);

    public static void RandomSortList<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = FrameworkRandom.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
