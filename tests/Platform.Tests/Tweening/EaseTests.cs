/*
 * Checks EaseCurves.Evaluate against hand-worked points, at both ends of each curve, and at the
 * overshoot peak of OutBack. Progress runs from 0 to 1, but results may leave that range, as the
 * back and elastic rows show.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class EaseTests
{
    // Expected values worked out by hand from the standard curve definitions.
    public static TheoryData<Ease, double, double> Samples => new()
    {
        { Ease.Linear, 0.3, 0.3 },
        { Ease.InQuad, 0.5, 0.25 },
        { Ease.OutQuad, 0.5, 0.75 },
        { Ease.OutQuad, 0.25, 0.4375 },
        { Ease.InOutQuad, 0.25, 0.125 },
        { Ease.InOutQuad, 0.75, 0.875 },
        { Ease.InSine, 0.5, 1 - Math.Sqrt(0.5) },
        { Ease.OutSine, 0.5, Math.Sqrt(0.5) },
        { Ease.InOutSine, 0.25, (1 - Math.Sqrt(0.5)) / 2 },
        { Ease.InCubic, 0.5, 0.125 },
        { Ease.OutCubic, 0.5, 0.875 },
        { Ease.InBack, 0.5, -0.0876975 },
        { Ease.OutBack, 0.5, 1.0876975 },
        { Ease.InOutBack, 0.25, -0.09968184375 },
        { Ease.InOutBack, 0.75, 1.09968184375 },
        { Ease.InElastic, 0.5, -0.015625 },
        { Ease.InElastic, 0.9, -0.25 },
        { Ease.OutElastic, 0.1, 1.25 },
        { Ease.OutElastic, 0.5, 1.015625 },
        { Ease.OutBounce, 0.2, 0.3025 },
        { Ease.OutBounce, 0.5, 0.765625 },
        { Ease.OutBounce, 0.8, 0.94 },
        { Ease.OutBounce, 0.95, 0.98453125 },
        { Ease.Flash, 1.0 / 6, 0.5 },
        { Ease.Flash, 0.5, 0.5 },
        { Ease.Flash, 0.75, 0.25 },
        { Ease.Flash, 0.9, 0.7 },
    };

    /// <summary>
    /// OutQuad at 0.25 is 1 - 0.75² = 0.4375. Flash runs up, down and up again in three equal legs:
    /// 0.75 × 3 = 2.25 lies 0.25 into the last leg, giving 0.25.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void Curve_matches_its_formula(Ease ease, double t, double expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 9);

    [Fact]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1()
    {
        // Walks the enum, so a newly added curve is checked too. The comparison has no tolerance,
        // since a tween must begin and land on its exact values.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0.0, EaseCurves.Evaluate(ease, 0));
            Assert.Equal(1.0, EaseCurves.Evaluate(ease, 1));
        }
    }

    [Fact]
    public void Out_back_overshoots_to_the_standard_peak()
    {
        // The standard overshoot 1.70158 peaks at 10% past the end.
        double peak = 0;
        // Steps of 0.001 come close enough to the flat top for three decimals.
        for (int i = 0; i <= 1000; i++) peak = Math.Max(peak, EaseCurves.Evaluate(Ease.OutBack, i / 1000.0));
        Assert.Equal(1.1, peak, 3);
    }
}
