namespace Nubero.Engine.UI;

/// <summary>
/// The HarfBuzz result for one run of text in one font, in font units, so one shaping serves every size.
/// Clusters are UTF-16 offsets into the run.
/// </summary>
internal sealed class ShapedRun
{
    public readonly ushort[] glyphs;
    public readonly int[] clusters;
    public readonly float[] advances;
    public readonly float[] offsetsX;
    public readonly float[] offsetsY;

    public ShapedRun(int count)
    {
        glyphs = new ushort[count];
        clusters = new int[count];
        advances = new float[count];
        offsetsX = new float[count];
        offsetsY = new float[count];
    }

    public int count => glyphs.Length;
}
