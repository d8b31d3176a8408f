namespace OrvFramework;

/// <summary>Interpolation along the named easing curves.</summary>
public static partial class Ease
{
    /// <summary>startValue + (endValue − startValue) × f(t), t = (currentTime − initialTime) / (endTime − initialTime), not clamped.</summary>
    public static float Tween(float currentTime, float initialTime, float endTime, float startValue, float endValue, EaseTweenCurve curve)
    {
        float t = (currentTime - initialTime) / (endTime - initialTime);
        return startValue + (endValue - startValue) * EaseTweenDefinition.Get(curve)(t);
    }
}
