namespace Nubero.Engine.Skelo;

/// <summary>Which attachment a slot shows (always stepped); before the first key the setup attachment stays.</summary>
internal sealed class AttachmentTimeline : Timeline
{
    readonly string?[] names;

    internal AttachmentTimeline(int slotIndex, float[] times) : base(times)
    {
        SlotIndex = slotIndex;
        names = new string?[times.Length];
    }

    internal int SlotIndex { get; }

    internal void SetKey(int key, string? name) => names[key] = name;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int k = KeyAt(time);
        if (k < 0) return;
        skeleton.Slots[SlotIndex].Attachment = skeleton.GetAttachment(SlotIndex, names[k]);
    }
}
