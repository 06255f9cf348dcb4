namespace Nubero.Engine.Skelo;

/// <summary>A saved pose of a skeleton instance (bones, slot colours, attachments, draw order).</summary>
internal sealed class SkeletonPose
{
    internal BonePose[] bones = [];
    internal Color[] colors = [];
    internal Attachment?[] attachments = [];
    internal int[] drawOrder = [];

    internal void Ensure(int boneCount, int slotCount)
    {
        if (bones.Length != boneCount) bones = new BonePose[boneCount];
        if (colors.Length != slotCount)
        {
            colors = new Color[slotCount];
            attachments = new Attachment?[slotCount];
            drawOrder = new int[slotCount];
        }
    }
}
