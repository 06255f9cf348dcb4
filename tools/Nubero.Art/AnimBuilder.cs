/*
 * Collects the timelines of one animation into the JSON object that Json exposes. The keying
 * methods ask BoneTl or SlotTl for a new array, filed under the bone or slot and the property, and
 * append one object per key to it. The loop and blink helpers compute key times from Duration and
 * hand them to Rot, Scale or Move. Keys stay in the order given, with no sorting and no check
 * against Duration, so callers pass times in ascending order.
 */
using System.Text.Json.Nodes;

namespace Nubero.Art;

/// <summary>
/// Keys of one animation. Values are tuples of (time, value...); every key eases in and out unless the call
/// says otherwise. Each bone property and slot property is keyed by one call per animation.
/// </summary>
internal sealed class AnimBuilder
{
    /// <summary>
    /// Four numbers that Curve writes in order into a key. Rot, Move, Scale, Shear and Tint use
    /// this set; RotC, MoveC and ScaleC take the curve as an argument.
    /// </summary>
    public static readonly float[] Ease = [0.42f, 0f, 0.58f, 1f];
    public static readonly float[] EaseOut = [0.2f, 0.6f, 0.35f, 1f];
    public static readonly float[] EaseIn = [0.5f, 0f, 0.85f, 0.4f];
    public static readonly float[] Overshoot = [0.3f, 0f, 0.35f, 1.35f];

    readonly JsonObject bones = new();
    readonly JsonObject slots = new();
    readonly JsonArray events = new();
    JsonArray? drawOrder;

    public AnimBuilder(float duration)
    {
        Duration = duration;
        Json = new JsonObject { ["duration"] = SkelBuilder.R(duration) };
    }

    public JsonObject Json { get; }
    public float Duration { get; }

    /// <summary>
    /// The section is attached on first use, so an animation without bone keys has no bones
    /// property. Rot followed by RotLoop on one bone throws, since both ask for rotate; put such
    /// keys into one call.
    /// </summary>
    JsonArray BoneTl(string bone, string prop)
    {
        Json["bones"] = bones;
        if (bones[bone] is not JsonObject b) bones[bone] = b = new JsonObject();
        if (b[prop] != null) throw new InvalidOperationException($"{bone}.{prop} keyed twice");
        var arr = new JsonArray();
        b[prop] = arr;
        return arr;
    }

    JsonArray SlotTl(string slot, string prop)
    {
        Json["slots"] = slots;
        if (slots[slot] is not JsonObject s) slots[slot] = s = new JsonObject();
        if (s[prop] != null) throw new InvalidOperationException($"{slot}.{prop} keyed twice");
        var arr = new JsonArray();
        s[prop] = arr;
        return arr;
    }

    /// <summary>
    /// Null marks the key as stepped, an empty array leaves the curve property out, and other
    /// arrays are written number by number.
    /// </summary>
    static void Curve(JsonObject key, float[]? curve)
    {
        if (curve == null) key["curve"] = "stepped";
        else if (curve.Length == 0) { }
        else key["curve"] = new JsonArray(curve.Select(c => SkelBuilder.R(c)).ToArray());
    }

    public AnimBuilder Rot(string bone, params (float t, float v)[] keys) => RotC(bone, Ease, keys);

    public AnimBuilder RotC(string bone, float[]? curve, params (float t, float v)[] keys)
    {
        var arr = BoneTl(bone, "rotate");
        foreach (var (t, v) in keys)
        {
            var k = new JsonObject { ["time"] = SkelBuilder.R(t), ["value"] = SkelBuilder.R(v) };
            Curve(k, curve);
            arr.Add(k);
        }
        return this;
    }

    public AnimBuilder Move(string bone, params (float t, float x, float y)[] keys) => XY(bone, "translate", Ease, keys);
    public AnimBuilder MoveC(string bone, float[]? curve, params (float t, float x, float y)[] keys) => XY(bone, "translate", curve, keys);
    public AnimBuilder Scale(string bone, params (float t, float x, float y)[] keys) => XY(bone, "scale", Ease, keys);
    public AnimBuilder ScaleC(string bone, float[]? curve, params (float t, float x, float y)[] keys) => XY(bone, "scale", curve, keys);
    public AnimBuilder Shear(string bone, params (float t, float x, float y)[] keys) => XY(bone, "shear", Ease, keys);

    AnimBuilder XY(string bone, string prop, float[]? curve, (float t, float x, float y)[] keys)
    {
        var arr = BoneTl(bone, prop);
        foreach (var (t, x, y) in keys)
        {
            var k = new JsonObject { ["time"] = SkelBuilder.R(t), ["x"] = SkelBuilder.R(x), ["y"] = SkelBuilder.R(y) };
            Curve(k, curve);
            arr.Add(k);
        }
        return this;
    }

    /// <summary>Shows attachments at times (null hides the slot).</summary>
    public AnimBuilder Show(string slot, params (float t, string? name)[] keys)
    {
        var arr = SlotTl(slot, "attachment");
        foreach (var (t, n) in keys) arr.Add(new JsonObject { ["time"] = SkelBuilder.R(t), ["name"] = n });
        return this;
    }

    public AnimBuilder Tint(string slot, params (float t, string color)[] keys)
    {
        var arr = SlotTl(slot, "color");
        foreach (var (t, c) in keys)
        {
            var k = new JsonObject { ["time"] = SkelBuilder.R(t), ["color"] = c };
            Curve(k, Ease);
            arr.Add(k);
        }
        return this;
    }

    /// <summary>
    /// Calls accumulate in one array, attached at the first call. Without names the key carries a
    /// null order rather than an empty list.
    /// </summary>
    public AnimBuilder Order(float t, params string[] front)
    {
        Json["drawOrder"] = drawOrder ??= new JsonArray();
        drawOrder.Add(new JsonObject { ["time"] = SkelBuilder.R(t), ["order"] = front.Length == 0 ? null : new JsonArray(front.Select(f => (JsonNode)f!).ToArray()) });
        return this;
    }

    /// <summary>
    /// A name may occur more than once, as with the boss's two step events, because this list has
    /// no duplicate check. The string property is left out when text is null.
    /// </summary>
    public AnimBuilder Event(float t, string name, string? text = null)
    {
        Json["events"] = events;
        var e = new JsonObject { ["time"] = SkelBuilder.R(t), ["name"] = name };
        if (text != null) e["string"] = text;
        events.Add(e);
        return this;
    }

    /// <summary>Blinks (both eyes squash shut and open) at the given times.</summary>
    public AnimBuilder Blink(params float[] at)
    {
        // Blink(1.0f, 2.6f) over 3.2 seconds gives keys at 0, 1, 1.07, 1.16, 2.6, 2.67, 2.76 and
        // 3.2. Times must ascend, lie at least 0.16 apart and leave 0.16 before Duration, or the
        // keys run out of order. The scale of eyes is then taken for this animation.
        var keys = new List<(float, float, float)> { (0, 1, 1) };
        foreach (var t in at)
        {
            keys.Add((t, 1, 1));
            keys.Add((t + 0.07f, 1.05f, 0.08f));
            keys.Add((t + 0.16f, 1, 1));
        }
        keys.Add((Duration, 1, 1));
        return Scale("eyes", keys.ToArray());
    }

    /// <summary>A smooth loop through values spread evenly over the animation, back to the first.</summary>
    public AnimBuilder RotLoop(string bone, params float[] values) =>
        Rot(bone, Spread(values).Select(p => (p.t, p.v)).ToArray());

    public AnimBuilder ScaleLoop(string bone, params (float x, float y)[] values) =>
        Scale(bone, Spread(values).Select(p => (p.t, p.v.x, p.v.y)).ToArray());

    public AnimBuilder MoveLoop(string bone, params (float x, float y)[] values) =>
        Move(bone, Spread(values).Select(p => (p.t, p.v.x, p.v.y)).ToArray());

    /// <summary>
    /// With Duration 3.2 and four values the keys fall at 0, 0.8, 1.6 and 2.4, and the first value
    /// returns at 3.2. At least one value is needed, because the closing key reads values[0].
    /// </summary>
    IEnumerable<(float t, T v)> Spread<T>(T[] values)
    {
        for (int i = 0; i < values.Length; i++) yield return (Duration * i / values.Length, values[i]);
        yield return (Duration, values[0]);
    }
}
