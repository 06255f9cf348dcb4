namespace Nubero.Engine.Skelo;

/// <summary>A bone's local transform, as saved for blending.</summary>
internal readonly record struct BonePose(float X, float Y, float Rotation, float ScaleX, float ScaleY, float ShearX, float ShearY)
{
    internal void WriteTo(Bone b)
    {
        b.X = X; b.Y = Y; b.Rotation = Rotation; b.ScaleX = ScaleX; b.ScaleY = ScaleY; b.ShearX = ShearX; b.ShearY = ShearY;
    }
}
