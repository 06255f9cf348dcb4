/*
 * Fades one slot's colour: Apply interpolates between the keys around the given time, then mixes
 * that result into the slot's current colour by alpha.
 */
namespace Nubero.Engine.Skelo;

/// <summary>Slot colour (RGBA) over time.</summary>
internal sealed class ColorTimeline : Timeline
{
    readonly Color[] colors;

    internal ColorTimeline(int slotIndex, float[] times) : base(times)
    {
        SlotIndex = slotIndex;
        colors = new Color[times.Length];
    }

    internal int SlotIndex { get; }

    internal void SetKey(int key, Color color) => colors[key] = color;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var (k, f) = Segment(time);
        var c = colors[k];
        if (f != 0 && k + 1 < colors.Length) c = Color.LerpUnclamped(c, colors[k + 1], f);
        var slot = skeleton.Slots[SlotIndex];
        // The keyed colour is absolute; the slot's setup colour plays no part in it.
        slot.Color = alpha >= 1 ? c : Color.LerpUnclamped(slot.Color, c, alpha);
    }
}
