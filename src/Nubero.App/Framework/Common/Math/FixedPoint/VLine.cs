/// <summary>A line through <see cref="point"/> along <see cref="direction"/>.</summary>
public struct VLine
{
    public VInt2 point;
    public VInt2 direction;

    public VLine(VInt2 point, VInt2 direction) { this.point = point; this.direction = direction; }
}
