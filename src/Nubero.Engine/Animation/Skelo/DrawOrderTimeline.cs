namespace Nubero.Engine.Skelo;

/// <summary>Draw order changes: each key holds slot indices back to front, or null for the setup order.</summary>
internal sealed class DrawOrderTimeline : Timeline
{
    readonly int[]?[] orders;

    internal DrawOrderTimeline(float[] times) : base(times) => orders = new int[]?[times.Length];

    internal void SetKey(int key, int[]? order) => orders[key] = order;

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        int k = KeyAt(time);
        if (k < 0) return;
        var order = orders[k];
        var slots = skeleton.Slots;
        var draw = skeleton.drawOrder;
        if (order == null)
        {
            for (int i = 0; i < slots.Count; i++) draw[i] = slots[i];
            return;
        }
        for (int i = 0; i < order.Length && i < draw.Count; i++) draw[i] = slots[order[i]];
    }
}
