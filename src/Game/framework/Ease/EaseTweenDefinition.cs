/*
 * Supplies stateless easing functions, and a lookup that turns a curve name into one of them for
 * Ease.Tween. Only the in-curves carry formulas; two private helpers derive the out and in-out
 * forms, so changing an in-curve changes its whole family. Inputs are not clamped, and some curves
 * leave the range 0 to 1 on purpose of their formula. A new curve name needs an entry in the
 * lookup, or it falls through to linear.
 */
namespace OrvFramework;

/// <summary>
/// Curve functions from normalised time to progress. Each family has an in-curve; its out-curve is 1 − In(1 − t) and
/// its in-out curve runs the in-curve over the first half and the mirrored out-curve over the second.
/// </summary>
public static class EaseTweenDefinition
{
    private const float HalfPi = 1.5707964f;
    private const float TwoPi = 6.2831855f;

    /// <summary>
    /// Maps x from the range A to B onto C to D without clamping: Remap(5, 0, 10, 100, 200) is 150.
    /// A and B must differ, since their difference is the divisor.
    /// </summary>
    public static float Remap(float x, float A, float B, float C, float D) => C + (x - A) / (B - A) * (D - C);

    public static float Linear_Tween(float t) => t;

    /// <summary>
    /// Runs from 1 down to 0, so a tween using it starts at the end value and heads for the start
    /// value.
    /// </summary>
    public static float LinearAnti_Tween(float t) => 1f - t;

    /// <summary>
    /// Starts flat and reaches 1 with a slope of 1, lagging behind linear in between: 0.5 gives
    /// 0.375.
    /// </summary>
    public static float AlmostIdentity(float t) => t * t * (2f - t);

    /// <summary>
    /// For the quadratic at 0.25 this is 1 − 0.75², or 0.4375, where the in-curve gives 0.0625.
    /// </summary>
    private static float Out(Func<float, float> easeIn, float t) => 1f - easeIn(1f - t);

    /// <summary>
    /// For the quadratic, 0.25 gives 0.5² / 2 = 0.125 and 0.75 gives 1 − 0.125 = 0.875. The halves
    /// meet at 0.5 only as closely as the in-curve reaches 1 at its end, so a new in-curve should
    /// end there.
    /// </summary>
    private static float InOut(Func<float, float> easeIn, float t) =>
        t < 0.5f ? easeIn(2f * t) / 2f : 1f - easeIn(2f * (1f - t)) / 2f;

    public static float EaseIn_Quadratic(float t) => t * t;

    public static float EaseOut_Quadratic(float t) => Out(EaseIn_Quadratic, t);

    public static float EaseInOut_Quadratic(float t) => InOut(EaseIn_Quadratic, t);

    public static float EaseIn_Cubic(float t) => t * t * t;

    public static float EaseOut_Cubic(float t) => Out(EaseIn_Cubic, t);

    public static float EaseInOut_Cubic(float t) => InOut(EaseIn_Cubic, t);

    public static float EaseIn_Quartic(float t) => t * t * t * t;

    public static float EaseOut_Quartic(float t) => Out(EaseIn_Quartic, t);

    public static float EaseInOut_Quartic(float t) => InOut(EaseIn_Quartic, t);

    public static float EaseIn_Quintic(float t) => t * t * t * t * t;

    public static float EaseOut_Quintic(float t) => Out(EaseIn_Quintic, t);

    public static float EaseInOut_Quintic(float t) => InOut(EaseIn_Quintic, t);

    /// <summary>
    /// Equals 1 − cos(t · π/2), a quarter wave: 0 at the start, about 0.293 halfway and 1 at the
    /// end.
    /// </summary>
    public static float EaseIn_Sinusoidal(float t) => MathF.Sin(t * HalfPi - HalfPi) + 1f;

    public static float EaseOut_Sinusoidal(float t) => Out(EaseIn_Sinusoidal, t);

    public static float EaseInOut_Sinusoidal(float t) => InOut(EaseIn_Sinusoidal, t);

    /// <summary>
    /// A decaying wave around 1. The 0.075 shift is a quarter of the 0.3 period, so the sine is −1
    /// at t = 0 and the curve starts at 0. It then overshoots, reaching about 1.354 at 0.15, and
    /// ends within about 0.0005 of 1.
    /// </summary>
    public static float EaseIn_Bounce(float t) => 1f + MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * TwoPi / 0.3f);

    public static float EaseOut_Bounce(float t) => Out(EaseIn_Bounce, t);

    public static float EaseInOut_Bounce(float t) => InOut(EaseIn_Bounce, t);

    /// <summary>
    /// Dips below zero before rising: the bracket is negative until t is about 0.615, so 0.5 gives
    /// −0.075. The factors differ by 1, which makes the curve end at 1.
    /// </summary>
    public static float EaseIn_Overhead(float t) => t * t * (2.6f * t - 1.6f);

    public static float EaseOut_Overhead(float t) => Out(EaseIn_Overhead, t);

    public static float EaseInOut_Overhead(float t) => InOut(EaseIn_Overhead, t);

    /// <summary>
    /// The power alone would give about 0.001 at t = 0, so that input is pinned to 0. Halfway, the
    /// result is 2^−5, or 0.03125.
    /// </summary>
    public static float EaseIn_Exponential(float t) => t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    public static float EaseOut_Exponential(float t) => Out(EaseIn_Exponential, t);

    public static float EaseInOut_Exponential(float t) => InOut(EaseIn_Exponential, t);

    /// <summary>
    /// A wave that grows towards the end and swings to both sides of zero: 0.8 gives 0.25 · −1 =
    /// −0.25. Both ends are pinned because the formula gives about −0.001 at 0 and is subject to
    /// rounding at 1.
    /// </summary>
    public static float EaseIn_Elastic(float t) => t == 0f ? 0f : t == 1f ? 1f : MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1.1f) * -TwoPi / 0.4f);

    public static float EaseOut_Elastic(float t) => Out(EaseIn_Elastic, t);

    public static float EaseInOut_Elastic(float t) => InOut(EaseIn_Elastic, t);

    /// <summary>
    /// Follows a quarter circle: 0.6 gives 1 − 0.8 = 0.2. Beyond 1 the root is of a negative number
    /// and the result is NaN, so t must stay in range.
    /// </summary>
    public static float EaseIn_Circular(float t) => 1f - MathF.Sqrt(1f - t * t);

    public static float EaseOut_Circular(float t) => Out(EaseIn_Circular, t);

    public static float EaseInOut_Circular(float t) => InOut(EaseIn_Circular, t);

    /// <summary>The curve function named by <paramref name="curve"/>; an unknown value is linear.</summary>
    public static Func<float, float> Get(EaseTweenCurve curve) => curve switch
    {
        EaseTweenCurve.EaseInQuadratic => EaseIn_Quadratic,
        EaseTweenCurve.EaseOutQuadratic => EaseOut_Quadratic,
        EaseTweenCurve.EaseInOutQuadratic => EaseInOut_Quadratic,
        EaseTweenCurve.EaseInCubic => EaseIn_Cubic,
        EaseTweenCurve.EaseOutCubic => EaseOut_Cubic,
        EaseTweenCurve.EaseInOutCubic => EaseInOut_Cubic,
        EaseTweenCurve.EaseInQuartic => EaseIn_Quartic,
        EaseTweenCurve.EaseOutQuartic => EaseOut_Quartic,
        EaseTweenCurve.EaseInOutQuartic => EaseInOut_Quartic,
        EaseTweenCurve.EaseInQuintic => EaseIn_Quintic,
        EaseTweenCurve.EaseOutQuintic => EaseOut_Quintic,
        EaseTweenCurve.EaseInOutQuintic => EaseInOut_Quintic,
        EaseTweenCurve.EaseInSinusoidal => EaseIn_Sinusoidal,
        EaseTweenCurve.EaseOutSinusoidal => EaseOut_Sinusoidal,
        EaseTweenCurve.EaseInOutSinusoidal => EaseInOut_Sinusoidal,
        EaseTweenCurve.EaseInBounce => EaseIn_Bounce,
        EaseTweenCurve.EaseOutBounce => EaseOut_Bounce,
        EaseTweenCurve.EaseInOutBounce => EaseInOut_Bounce,
        EaseTweenCurve.EaseInOverhead => EaseIn_Overhead,
        EaseTweenCurve.EaseOutOverhead => EaseOut_Overhead,
        EaseTweenCurve.EaseInOutOverhead => EaseInOut_Overhead,
        EaseTweenCurve.EaseInExponential => EaseIn_Exponential,
        EaseTweenCurve.EaseOutExponential => EaseOut_Exponential,
        EaseTweenCurve.EaseInOutExponential => EaseInOut_Exponential,
        EaseTweenCurve.EaseInElastic => EaseIn_Elastic,
        EaseTweenCurve.EaseOutElastic => EaseOut_Elastic,
        EaseTweenCurve.EaseInOutElastic => EaseInOut_Elastic,
        EaseTweenCurve.EaseInCircular => EaseIn_Circular,
        EaseTweenCurve.EaseOutCircular => EaseOut_Circular,
        EaseTweenCurve.EaseInOutCircular => EaseInOut_Circular,
        EaseTweenCurve.AntiLinearTween => LinearAnti_Tween,
        EaseTweenCurve.AlmostIdentity => AlmostIdentity,
        _ => Linear_Tween,
    };
}
