/*
 * Pins the exact results of the integer maths: rounding, table-based trigonometry, rational
 * VFactor values, fixed-point vectors, rectangles and polygons. Fixed-point values hold
 * thousandths, so a unit vector has length 1000, and angles come as fractions over 10000, where
 * 31416 is π. Rounding depends on the operation: integer division sends halves away from zero,
 * conversion from float sends them to the even neighbour, and square roots are floored. The
 * expected values are exact, so a change in the kind or order of rounding shows up here.
 */
namespace Nubero.App.Tests.Framework.Common.Math.FixedPoint;

public class FixedPointTests
{
    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(-5, 2, -3)]
    [InlineData(5, -2, -3)]
    [InlineData(-7, 2, -4)]
    [InlineData(7, 3, 2)]
    [InlineData(8, 3, 3)]
    [InlineData(7, 0, 0)]
    [InlineData(int.MinValue, 1, int.MinValue)]
    public void Divide_rounds_halves_away_from_zero(int a, int b, int expected)
    {
        // -5 / 2 is -2.5 and gives -3, while 7 / 3 is 2.33 and gives 2. A zero divisor gives 0
        // instead of throwing, and the int and long overloads must agree.
        Assert.Equal(expected, IntMath.Divide(a, b));
        Assert.Equal(expected, IntMath.Divide((long)a, b));
    }

    [Theory]
    [InlineData(0.0005f, 0)]   // half to even
    [InlineData(0.0015f, 2)]
    [InlineData(-0.0025f, -2)]
    [InlineData(1.2345f, 1234)]
    [InlineData(-3f, -3000)]
    public void Float_to_fixed_rounds_halves_to_even(float f, int expected)
    {
        // The float is scaled by 1000 before it is rounded: 0.0015 becomes 1.5 and goes up to 2,
        // -0.0025 becomes -2.5 and goes to -2, and 1.2345 becomes 1234.5 and goes to 1234.
        Assert.Equal(expected, new VInt(f).i);
        Assert.Equal(new VInt3(expected, expected, expected), new VInt3(new Vector3(f, f, f)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1000, 1000, 7854)]
    [InlineData(1000, -1000, 23562)]
    [InlineData(-1000, -1000, -23562)]
    [InlineData(-1000, 1000, -7854)]
    [InlineData(0, -5, 31416)]
    public void Atan2_answers_over_10000(int y, int x, long expected)
    {
        // The y argument comes first. For example y = 1000 with x = -1000 is 3π/4, or 23562 over
        // 10000; y = 0 with a negative x gives +π, and the origin gives 0.
        var a = IntMath.atan2(y, x);
        Assert.Equal((expected, 10000L), (a.nom, a.den));
    }

    [Theory]
    [InlineData(31416, 10000, 0, -10000)]      // π: table index 2048
    [InlineData(0, 1, 0, 10000)]
    [InlineData(15708, 10000, 10000, 0)]       // π/2
    [InlineData(-15708, 10000, -10000, 0)]     // negative angles wrap
    [InlineData(62832, 10000, 0, 10000)]       // a full turn
    [InlineData(5, 0, 0, 10000)]               // zero denominator: index 0
    public void Sin_and_cos_come_from_the_4096_step_table(long nom, long den, long sin, long cos)
    {
        // With 4096 steps to a full turn, π/2 falls on index 1024; -π/2 wraps round to 3072 and 2π
        // to 0. The separate sin and cos must give the same values as sincos.
        IntMath.sincos(out var s, out var c, nom, den);
        Assert.Equal((sin, cos), (s.nom, c.nom));
        Assert.Equal((sin, 10000L), (IntMath.sin(nom, den).nom, IntMath.sin(nom, den).den));
        Assert.Equal(cos, IntMath.cos(nom, den).nom);
    }

    /// <summary>
    /// A ratio that rounding has pushed just past 1 or -1 gets the answer of the nearer end instead
    /// of an index outside the table.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(-1, 1, 31416)]
    [InlineData(0, 1, 15708)]
    [InlineData(2, 1, 0)]       // clamped to the last entry
    [InlineData(-3, 1, 31416)]  // clamped to the first
    public void Acos_clamps_to_its_table(long nom, long den, long expected) =>
        Assert.Equal(expected, IntMath.acos(nom, den).nom);

    [Fact]
    public void VFactor_compares_as_exact_rationals()
    {
        Assert.Equal(new VFactor(1, 2), new VFactor(2, 4));
        Assert.True(new VFactor(2, 4) == new VFactor(1, 2));
        // Equal ratios need equal hash codes, or a dictionary keyed by VFactor would miss 1/2 when
        // it was stored as 3/6.
        Assert.Equal(new VFactor(3, 6).GetHashCode(), new VFactor(1, 2).GetHashCode());
        // The sign may sit in the denominator, so a comparison cannot go by the numerator alone:
        // 1/-2 lies below zero and -1/-2 above it.
        Assert.True(new VFactor(1, -2) < 0);
        Assert.True(new VFactor(-1, -2) > 0);
        Assert.True(VFactor.pi > new VFactor(3, 1));
        Assert.Equal(new VFactor(5, 6), new VFactor(1, 2) + new VFactor(1, 3));
        Assert.Equal(new VFactor(-1, 1), new VFactor(2, 3) / new VFactor(-2, 3));
        Assert.Throws<DivideByZeroException>(() => VFactor.one / VFactor.zero);
        Assert.Equal(3, 5 * new VFactor(1, 2));            // 2.5 rounds away from zero
        // 3/-2 is -1.5: roundInt takes the half away from zero to -2, while integer cuts the
        // fraction off and gives -1.
        Assert.Equal(-2, new VFactor(3, -2).roundInt);
        Assert.Equal(-1, new VFactor(3, -2).integer);
        // 0/0 has no end of even halves: it is left as it is.
        Assert.True(new VFactor(0, 0) == VFactor.zero);
    }

    [Fact]
    public void Vector_lengths_and_normalising()
    {
        var v = new VInt3(3, 4, 0);
        // Normalize changes v in place and returns its former length: 3/5 and 4/5 at scale 1000
        // are 600 and 800.
        Assert.Equal(5, v.Normalize());
        Assert.Equal(new VInt3(600, 800, 0), v);

        var zero = VInt3.zero;
        // A zero vector has no direction, so it stays zero and reports length 0 instead of
        // dividing by it.
        Assert.Equal(0, zero.Normalize());
        Assert.Equal(VInt3.zero, zero);

        Assert.Equal(new VInt3(0, 0, 500), new VInt3(0, 0, 7).NormalizeTo(500));
        Assert.Equal(new VInt2(600, 800), new VInt2(3, 4).normalized);
        Assert.Equal(new VInt2(300, 400), VInt2.ClampMagnitude(new VInt2(3000, 4000), 500));
        // The root is floored: 46340 squared still fits below int.MaxValue, 46341 squared does
        // not. A negative input, as below, gives 0.
        Assert.Equal(46340, IntMath.Sqrt(int.MaxValue));
        Assert.Equal(3037000499L, IntMath.SqrtLong(long.MaxValue));
        Assert.Equal(0, IntMath.Sqrt(-4));
    }

    [Fact]
    public void Cross_rotation_and_moves_keep_scale_1000()
    {
        Assert.Equal(VInt3.forward, VInt3.Cross(VInt3.right, VInt3.up));
        // An int argument means whole degrees and a VFactor means radians, so passing the wrong
        // type changes the angle without an error.
        Assert.Equal(new VInt3(1000, 0, 0), VInt3.forward.RotateY(90));
        Assert.Equal(new VInt3(0, 0, -1000), VInt3.forward.RotateY(VFactor.pi));
        // Each product with the sine or cosine is rounded on its own (one rounding of the sum gives (555, 0, 832)).
        Assert.Equal(new VInt3(591, 0, 806), new VInt3(10, 0, 15).RotateY(2));
        // The angle to a zero vector is undefined: the float version answers NaN, the integer
        // version π/2, the same as acos of 0.
        Assert.True(float.IsNaN(VInt3.Angle(VInt3.zero, VInt3.up)));
        Assert.Equal(new VFactor(15708, 10000), VInt3.AngleInt(VInt3.zero, VInt3.up));
        Assert.Equal(new VInt3(0, 0, 300), VInt3.MoveTowards(VInt3.zero, VInt3.forward, 300));
        Assert.Equal(VInt3.forward, VInt3.MoveTowards(VInt3.zero, VInt3.forward, 1000));
        // The distance is the floored integer square root: (1, 1, 0) lies 1 away.
        Assert.Equal(new VInt3(1, 1, 0), VInt3.MoveTowards(VInt3.zero, new VInt3(1, 1, 0), 1));
        // Here the int counts quarter turns: one takes (x, y) to (y, -x), and -4 is a full turn
        // back to the start.
        Assert.Equal(new VInt2(4, -3), new VInt2(3, 4).Rotate(1));
        Assert.Equal(new VInt2(3, 4), new VInt2(3, 4).Rotate(-4));
    }

    /// <summary>
    /// The max edges are left out, so a point on the border between two adjoining rectangles
    /// belongs to only one of them.
    /// </summary>
    [Theory]
    [InlineData(9, 9, true)]
    [InlineData(0, 0, true)]
    [InlineData(10, 5, false)]
    [InlineData(5, 10, false)]
    [InlineData(-1, 5, false)]
    public void VRect_contains_its_min_edges_only(int x, int y, bool inside) =>
        Assert.Equal(inside, new VRect(0, 0, 10, 10).Contains(new VInt2(x, y)));

    [Fact]
    public void VRect_edges_and_overlaps()
    {
        var r = new VRect(0, 0, 10, 10) { xMin = 4 };
        // Setting xMin moves the left edge and keeps the right one at 10, so the width shrinks to
        // 6 and the centre moves to 4 + 3 = 7.
        Assert.Equal((4, 6, 10), (r.xMin, r.width, r.xMax));
        Assert.Equal(new VInt2(7, 5), r.center);
        Assert.True(r.Overlaps(VRect.MinMaxRect(9, 9, 20, 20)));
        // Rectangles that merely touch, here at x = 10, do not overlap.
        Assert.False(r.Overlaps(VRect.MinMaxRect(10, 0, 20, 10)));
        // The flag lets negative sizes count: this rectangle covers 5 to 10 on both axes and so
        // holds the small one at 6.
        Assert.True(new VRect(10, 10, -5, -5).Overlaps(new VRect(6, 6, 1, 1), true));
    }

    [Fact]
    public void Segments_and_polygons()
    {
        // A segment is given as a start and an offset, not as two end points: the second one runs
        // from (0, 10) to (10, 0) and meets the diagonal at (5, 5).
        Assert.True(IntMath.IntersectSegment(new VInt2(0, 0), new VInt2(10, 10), new VInt2(0, 10), new VInt2(10, -10), out var p));
        Assert.Equal(new VInt2(5, 5), p);
        // Both offsets are (10, 0), so the segments are parallel; the answer is false and the out
        // point is set to zero.
        Assert.False(IntMath.IntersectSegment(new VInt2(0, 0), new VInt2(10, 0), new VInt2(0, 1), new VInt2(10, 0), out p));
        Assert.Equal(VInt2.zero, p);

        var square = new[] { new VInt2(0, 0), new VInt2(10, 0), new VInt2(10, 10), new VInt2(0, 10) };
        Assert.True(IntMath.PointInPolygon(new VInt2(5, 5), square));
        Assert.False(IntMath.PointInPolygon(new VInt2(15, 5), square));
        Assert.False(IntMath.PointInPolygon(new VInt2(5, 5), square[..2]));

        // A move from inside through the right wall slides along it.
        Assert.True(IntMath.SegIntersectPlg(new VInt2(5, 5), new VInt2(10, 4), square, out var hit, out var slide));
        // The move would end at (15, 9) and meets x = 10 halfway, at (10, 7). Of the remaining (5,
        // 2) only the part along the wall is kept, which is (0, 2).
        Assert.Equal((new VInt2(10, 7), new VInt2(0, 2)), (hit, slide));
        // This move ends at (3, 3), short of the walls, so there is no hit and both out values are
        // zero.
        Assert.False(IntMath.SegIntersectPlg(new VInt2(2, 2), new VInt2(1, 1), square, out hit, out slide));
        Assert.Equal((VInt2.zero, VInt2.zero), (hit, slide));
    }
}
