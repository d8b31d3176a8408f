/*
 * Blends a start and an end value by a curve applied to the elapsed share of a time span.
 * Overloads that take a curve name look up its function in EaseTweenDefinition and pass it to the
 * overloads that take a function, which do the arithmetic. Nothing is stored between calls, so
 * callers such as the movers keep their own time.
 */
using System.Numerics;

namespace OrvFramework;

/// <summary>
/// Interpolation along the named easing curves, or along any curve function of normalised time.
/// t = (currentTime − initialTime) / (endTime − initialTime) and is not clamped.
/// </summary>
public static partial class Ease
{
    public static float Tween(float currentTime, float initialTime, float endTime, float startValue, float endValue, EaseTweenCurve curve) =>
        Tween(currentTime, initialTime, endTime, startValue, endValue, EaseTweenDefinition.Get(curve));

    public static Vector2 Tween(float currentTime, float initialTime, float endTime, Vector2 startValue, Vector2 endValue, EaseTweenCurve curve) =>
        Tween(currentTime, initialTime, endTime, startValue, endValue, EaseTweenDefinition.Get(curve));

    public static Vector3 Tween(float currentTime, float initialTime, float endTime, Vector3 startValue, Vector3 endValue, EaseTweenCurve curve) =>
        Tween(currentTime, initialTime, endTime, startValue, endValue, EaseTweenDefinition.Get(curve));

    /// <summary>
    /// The function overload behind this one eases a plain number from 0 to 1 and uses it as the
    /// slerp amount.
    /// </summary>
    public static Quaternion Tween(float currentTime, float initialTime, float endTime, Quaternion startValue, Quaternion endValue, EaseTweenCurve curve) =>
        Tween(currentTime, initialTime, endTime, startValue, endValue, EaseTweenDefinition.Get(curve));

    /// <summary>
    /// Tweening 10 to 20 at time 1 of 0 to 4 with a quadratic in-curve gives progress 0.25, eased
    /// to 0.0625, and so 10.625. A curve that leaves 0 to 1 carries the result past the end values.
    /// </summary>
    public static float Tween(float currentTime, float initialTime, float endTime, float startValue, float endValue, Func<float, float> curve) =>
        startValue + (endValue - startValue) * curve(Progress(currentTime, initialTime, endTime));

    public static Vector2 Tween(float currentTime, float initialTime, float endTime, Vector2 startValue, Vector2 endValue, Func<float, float> curve) =>
        startValue + (endValue - startValue) * curve(Progress(currentTime, initialTime, endTime));

    public static Vector3 Tween(float currentTime, float initialTime, float endTime, Vector3 startValue, Vector3 endValue, Func<float, float> curve) =>
        startValue + (endValue - startValue) * curve(Progress(currentTime, initialTime, endTime));

    /// <summary>Spherical interpolation between the rotations by the curve's progress.</summary>
    public static Quaternion Tween(float currentTime, float initialTime, float endTime, Quaternion startValue, Quaternion endValue, Func<float, float> curve) =>
        Quaternion.Slerp(startValue, endValue, Tween(currentTime, initialTime, endTime, 0f, 1f, curve));

    /// <summary>
    /// Time 3 in a span from 2 to 6 gives 0.25. Equal start and end times divide by zero, which
    /// yields NaN or infinity rather than an exception, so callers must rule out an empty span.
    /// </summary>
    private static float Progress(float currentTime, float initialTime, float endTime) => (currentTime - initialTime) / (endTime - initialTime);
}
