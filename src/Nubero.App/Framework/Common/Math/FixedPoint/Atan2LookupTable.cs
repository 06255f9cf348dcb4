/// <summary>atan2 over the first quadrant on a 128 × 128 grid (entry y·128 + x), in radians scaled by 10000.</summary>
public static class Atan2LookupTable
{
    public const int BITS = 7;
    public const int BITS2 = 14;
    public const int MASK = 16383;
    public const int COUNT = 16384;
    public const int DIM = 128;

    public static readonly int[] table = Build();

    static int[] Build()
    {
        var t = new int[COUNT];
        for (int y = 0; y < DIM; y++)
            for (int x = 0; x < DIM; x++)
                t[y * DIM + x] = (int)Math.Round(Math.Atan2(y, x) * 10000, MidpointRounding.AwayFromZero);
        return t;
    }
}
