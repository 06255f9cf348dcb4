/// <summary>acos over −1 … 1 in 1024 steps, in radians scaled by 10000.</summary>
public static class AcosLookupTable
{
    public const int COUNT = 1024;
    public const int HALF_COUNT = 512;

    public static readonly int[] table = Build();

    static int[] Build()
    {
        // The extra slot lets both ends have an entry: index 0 holds 31416 (acos of -1), 512 holds
        // 15708 and 1024 holds 0.
        var t = new int[COUNT + 1];
        for (int i = 0; i <= COUNT; i++)
            t[i] = (int)Math.Round(Math.Acos((i - HALF_COUNT) / (double)HALF_COUNT) * 10000, MidpointRounding.AwayFromZero);
        return t;
    }
}
