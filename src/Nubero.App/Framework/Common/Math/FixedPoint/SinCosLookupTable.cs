/// <summary>Sine and cosine at 4096 steps per turn, scaled by <see cref="FACTOR"/>.</summary>
public static class SinCosLookupTable
{
    public const int BITS = 12;
    public const int MASK = 4095;
    public const int COUNT = 4096;
    public const int FACTOR = 10000;
    public const int NOM_MUL = 40960000;

    public static readonly int[] sin_table = Build(Math.Sin);
    public static readonly int[] cos_table = Build(Math.Cos);

    static int[] Build(Func<double, double> f)
    {
        var table = new int[COUNT];
        for (int i = 0; i < COUNT; i++)
            table[i] = (int)Math.Round(f(2 * Math.PI * i / COUNT) * FACTOR, MidpointRounding.AwayFromZero);
        return table;
    }

    /// <summary>The table slot of the angle nom / den radians; negative angles wrap round the turn.</summary>
    public static int getIndex(long nom, long den)
    {
        if (den == 0) return 0;
        return (int)(nom * NOM_MUL / (den * 62832) & MASK);
    }
}
