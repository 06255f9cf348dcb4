using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>A posed bone of a skeleton instance: local transform plus the world transform computed from it.</summary>
public sealed class Bone
{
    internal readonly List<Bone> children = new();

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public IReadOnlyList<Bone> Children => children;
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }
    public float ShearX { get; set; }
    public float ShearY { get; set; }

    /// <summary>World transform: (x, y) in bone space maps to (A x + B y + WorldX, C x + D y + WorldY).</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public SKMatrix WorldMatrix => new(A, B, WorldX, C, D, WorldY, 0, 0, 1);

    public Vector2 GetLocalPosition() => new(X, Y);

    public void SetLocalPosition(Vector2 position)
    {
        X = position.X;
        Y = position.Y;
    }

    /// <summary>Position of the bone's origin in skeleton space (valid after <see cref="Skeleton.UpdateWorldTransform"/>).</summary>
    public Vector2 GetWorldPosition() => new(WorldX, WorldY);

    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-9f) return Vector2.Zero;
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new((x * D - y * B) / det, (y * A - x * C) / det);
    }

    /// <summary>The local position that would put this bone's origin at a skeleton-space point.</summary>
    public Vector2 WorldToParent(Vector2 world) => Parent != null ? Parent.WorldToLocal(world) : Skeleton.WorldToRoot(world);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
        ShearX = Data.ShearX;
        ShearY = Data.ShearY;
    }

    /// <summary>Computes this bone's world transform from its parent's (or the skeleton's placement for the root).</summary>
    public void UpdateWorldTransform()
    {
        float rx = (Rotation + ShearX) * Mathf.Deg2Rad;
        float ry = (Rotation + 90 + ShearY) * Mathf.Deg2Rad;
        float la = MathF.Cos(rx) * ScaleX, lb = MathF.Cos(ry) * ScaleY;
        float lc = MathF.Sin(rx) * ScaleX, ld = MathF.Sin(ry) * ScaleY;
        float pa, pb, pc, pd, px, py;
        if (Parent != null)
        {
            pa = Parent.A; pb = Parent.B; pc = Parent.C; pd = Parent.D; px = Parent.WorldX; py = Parent.WorldY;
        }
        else
        {
            pa = Skeleton.ScaleX; pb = 0; pc = 0; pd = Skeleton.ScaleY; px = Skeleton.X; py = Skeleton.Y;
        }
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
    }

    public override string ToString() => Data.Name;
}
