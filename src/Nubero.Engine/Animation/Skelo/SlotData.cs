namespace Nubero.Engine.Skelo;

/// <summary>Setup state of a slot: the bone it follows, its colour and the attachment shown at rest.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    /// <summary>Index in the setup draw order (back to front).</summary>
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.white;
    public string? AttachmentName { get; set; }
}
