/*
 * Checks EaseMath as pure functions of progress from 0 to 1, with no host or frames. One theory
 * runs over the whole Ease enum for the end points, others compare chosen curves with known values
 * or look at the extremes of sampled curves.
 */
namespace Nubero.Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Reading the enum brings a newly added ease under test by itself. Unset is left out of
        // the curve checks.
        foreach (var e in Enum.GetValues<Ease>()) if (e != Ease.Unset) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f, EaseMath.DefaultOvershoot, 0f), 5);
        Assert.Equal(1f, EaseMath.Evaluate(ease, 1f, EaseMath.DefaultOvershoot, 0f), 5);
        // Between the ends only finiteness is required, since back and elastic curves leave the
        // range 0 to 1.
        for (float t = 0.05f; t < 1f; t += 0.05f)
            Assert.True(float.IsFinite(EaseMath.Evaluate(ease, t, EaseMath.DefaultOvershoot, 0f)), $"{ease} at {t}");
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_points_of_the_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseMath.Evaluate(ease, t, EaseMath.DefaultOvershoot, 0f), 4);

    [Fact]
    public void Back_overshoots_by_its_setting_and_elastic_swings_past_the_end()
    {
        // Samples 0.01 to 0.99 and leaves out the ends, where the value is fixed.
        float Peak(Func<float, float> f) => Enumerable.Range(1, 99).Select(i => f(i / 100f)).Max();
        float strong = Peak(t => EaseMath.Evaluate(Ease.OutBack, t, 1.70158f, 0f));
        float mild = Peak(t => EaseMath.Evaluate(Ease.OutBack, t, 0.5f, 0f));
        Assert.InRange(strong, 1.09f, 1.11f); // the usual 10 % overshoot
        Assert.True(mild > 1f && mild < strong);
        // Without overshoot the highest sample is the one at 0.99, a hair under 1, so three
        // decimals are compared.
        Assert.Equal(1f, Peak(t => EaseMath.Evaluate(Ease.OutBack, t, 0f, 0f)), 3);
        Assert.True(Peak(t => EaseMath.Evaluate(Ease.OutElastic, t, 1f, 0f)) > 1.1f);
        Assert.True(Enumerable.Range(1, 99).Min(i => EaseMath.Evaluate(Ease.InBack, i / 100f, 1.70158f, 0f)) < 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Punch_rises_to_the_full_offset_and_settles_back(float elasticity)
    {
        var values = Enumerable.Range(0, 101).Select(i => EaseMath.Punch(i / 100f, 10, elasticity)).ToArray();
        // Both ends must be exactly 0, or a punched value would not return to where it began.
        Assert.Equal(0f, values[0]);
        Assert.Equal(0f, values[^1]);
        Assert.InRange(values.Max(), 0.9f, 1f);
        // Elasticity 0 keeps the swing on the positive side; elasticity 1 must also swing back
        // past -0.5.
        if (elasticity == 0f) Assert.True(values.Min() >= 0f);
        else Assert.True(values.Min() < -0.5f);
    }
}
