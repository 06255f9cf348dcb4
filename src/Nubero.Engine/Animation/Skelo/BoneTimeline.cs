/*
 * Poses one bone from keyed values held relative to its setup pose. SetKey fills the value array,
 * ValueAt interpolates between neighbouring keys, and Apply combines the result with the setup
 * values and moves the bone's current local transform toward it by alpha. World transforms have to
 * be recomputed afterwards for the change to show.
 */
namespace Nubero.Engine.Skelo;

/// <summary>
/// Rotation (one value) or translation, scale or shear (x and y) of a bone. Values are relative to the setup
/// pose: added for rotation, translation and shear, multiplied for scale.
/// </summary>
internal sealed class BoneTimeline : Timeline
{
    readonly float[] values;

    internal BoneTimeline(int boneIndex, BoneProperty property, float[] times) : base(times)
    {
        BoneIndex = boneIndex;
        Property = property;
        // Two floats per key, x then y: key 3 uses indices 6 and 7.
        values = new float[times.Length * 2];
    }

    internal int BoneIndex { get; }
    internal BoneProperty Property { get; }

    internal void SetKey(int key, float x, float y)
    {
        values[key * 2] = x;
        values[key * 2 + 1] = y;
    }

    internal (float x, float y) ValueAt(float time)
    {
        var (k, f) = Segment(time);
        float x = values[k * 2], y = values[k * 2 + 1];
        // The last key has no successor, so its value holds.
        if (f != 0 && k + 1 < Times.Length)
        {
            x += (values[k * 2 + 2] - x) * f;
            y += (values[k * 2 + 3] - y) * f;
        }
        return (x, y);
    }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var d = bone.Data;
        var (x, y) = ValueAt(time);
        switch (Property)
        {
            case BoneProperty.Rotate:
                float target = d.Rotation + x;
                // A partial alpha turns the short way round: from 350 to 10 at 0.5 gives 360, not
                // 180.
                bone.Rotation = alpha >= 1 ? target : bone.Rotation + Mathf.DeltaAngle(bone.Rotation, target) * alpha;
                break;
            case BoneProperty.Translate:
                bone.X += (d.X + x - bone.X) * alpha;
                bone.Y += (d.Y + y - bone.Y) * alpha;
                break;
            case BoneProperty.Scale:
                // With setup scale 2 and key 1.5 the target is 3; a current 2 at alpha 0.5 becomes
                // 2.5.
                bone.ScaleX += (d.ScaleX * x - bone.ScaleX) * alpha;
                bone.ScaleY += (d.ScaleY * y - bone.ScaleY) * alpha;
                break;
            case BoneProperty.Shear:
                bone.ShearX += (d.ShearX + x - bone.ShearX) * alpha;
                bone.ShearY += (d.ShearY + y - bone.ShearY) * alpha;
                break;
        }
    }
}
