/// <summary>
/// Supplies the price colour: normalColor when there is enough, otherwise opaque red.
/// </summary>
public static class FixedParameter
{
    public static readonly Color normalColor = new(0.91015625f, 0.86328125f, 0.6875f, 1f);

    public static Color GetPriceColor(bool isEnough) => isEnough ? normalColor : new Color(1f, 0f, 0f, 1f);
}
