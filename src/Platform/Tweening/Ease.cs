namespace Platform.Tweening;

/// <summary>Named easing curves: each maps normalised time 0..1 to progress, 0 at the start and 1 at the end.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InSine,
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    OutBounce,
    /// <summary>Crosses the whole range three times (there, back, there) at constant speed, ending at the end value.</summary>
    Flash,
}

/// <summary>The formulas behind <see cref="Ease"/>.</summary>
public static class EaseCurves
{
    /// <summary>Overshoot of the back eases.</summary>
    public const double BackOvershoot = 1.70158;

    const double BackC3 = BackOvershoot + 1;
    const double BackInOut = BackOvershoot * 1.525;
    const double ElasticC4 = 2 * Math.PI / 3;
    const int FlashCrossings = 3;

    /// <summary>Progress at normalised time <paramref name="t"/>; exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1.</summary>
    public static double Evaluate(Ease ease, double t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2;
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Math.Pow(1 - t, 3);
            case Ease.InBack: return BackC3 * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack: return 1 + BackC3 * Math.Pow(t - 1, 3) + BackOvershoot * Math.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5
                    ? Math.Pow(2 * t, 2) * ((BackInOut + 1) * 2 * t - BackInOut) / 2
                    : (Math.Pow(2 * t - 2, 2) * ((BackInOut + 1) * (t * 2 - 2) + BackInOut) + 2) / 2;
            case Ease.InElastic: return -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * ElasticC4);
            case Ease.OutElastic: return Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * ElasticC4) + 1;
            case Ease.OutBounce: return OutBounce(t);
            case Ease.Flash:
            {
                double x = t * FlashCrossings;
                int leg = (int)x;
                double f = x - leg;
                return leg % 2 == 0 ? f : 1 - f;
            }
            default: return t;
        }
    }

    static double OutBounce(double t)
    {
        const double n1 = 7.5625, d1 = 2.75;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5 / d1; return n1 * t * t + 0.75; }
        if (t < 2.5 / d1) { t -= 2.25 / d1; return n1 * t * t + 0.9375; }
        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }
}
