using Nubero.Engine.Skelo;
using Nubero.Engine.UI;

/// <summary>Helpers for skeletons shown as UI graphics.</summary>
public static class SkeloUIExtensions
{
    /// <summary>Sets the alpha of every raw image under the graphic's object (inactive ones too), keeping their colour.</summary>
    public static void SetSkeloRawImageAlpha(this SkeletonGraphic? graphic, float alpha)
    {
        if (graphic == null) return;
        foreach (var image in graphic.GetComponentsInChildren<RawImage>(true))
        {
            var c = image.color;
            image.color = new Color(c.r, c.g, c.b, alpha);
        }
    }
}
