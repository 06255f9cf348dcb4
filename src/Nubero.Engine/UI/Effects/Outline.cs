namespace Nubero.Engine.UI;

/// <summary>Four shadow copies around the graphic, one per diagonal.</summary>
public class Outline : Shadow
{
    internal override void DrawEffect(Graphic g, UIDrawContext ctx)
    {
        var d = effectDistance;
        DrawCopy(g, ctx, new Vector2(d.X, d.Y));
        DrawCopy(g, ctx, new Vector2(d.X, -d.Y));
        DrawCopy(g, ctx, new Vector2(-d.X, d.Y));
        DrawCopy(g, ctx, new Vector2(-d.X, -d.Y));
    }
}
