using Nubero.Engine.Drawing;

/// <summary>Our three-part distance pill, drawn in code per look: a rounded left cap with a dot, a plain middle, a rounded right cap.</summary>
public static class DistancePillArt
{
    static readonly (string key, uint fill, uint ink)[] Looks =
    {
        ("far", 0xF1EFF3, 0xADA8B3), ("near", 0xFFE3F1, 0xFE25A3), ("completed", 0xDDF0F8, 0x2F9BC8),
    };

    /// <summary>Left, middle and right sprites of a look (0 far, 1 near, 2 completed), at twice the layout size.</summary>
    public static (Sprite left, Sprite mid, Sprite right) Parts(int look)
    {
        var (key, fill, ink) = Looks[Math.Clamp(look, 0, Looks.Length - 1)];
        var fillColour = Rgba.FromRgb(fill);
        var inkColour = Rgba.FromRgb(ink);
        var left = SpriteFactory.GetOrCreate("distance_pill_left_" + key, 80, 80, c =>
        {
            using var p = new Paint { IsAntialias = true, Color = fillColour };
            c.DrawCircle(40, 40, 40, p);
            c.DrawRect(40, 0, 40, 80, p);
            p.Color = inkColour;
            c.DrawCircle(48, 40, 9, p);
        });
        var mid = SpriteFactory.GetOrCreate("distance_pill_mid_" + key, 8, 80, c =>
        {
            using var p = new Paint { Color = fillColour };
            c.DrawRect(0, 0, 8, 80, p);
        });
        var right = SpriteFactory.GetOrCreate("distance_pill_right_" + key, 40, 80, c =>
        {
            using var p = new Paint { IsAntialias = true, Color = fillColour };
            c.DrawCircle(0, 40, 40, p);
        });
        return (left, mid, right);
    }
}
