using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// The arithmetic a value tween needs of its value type. A new value type (say a UI colour) needs one such
/// struct and a pair of factory overloads on <see cref="TweenRunner"/>.
/// </summary>
internal interface ITweenMath<T>
{
    /// <summary>a at t = 0 and b at t = 1 exactly.</summary>
    static abstract T Lerp(T a, T b, double t);
    static abstract T Add(T a, T b);
    static abstract T Scale(T a, double s);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, double t) => (float)(a * (1 - t) + b * t);
    public static float Add(float a, float b) => a + b;
    public static float Scale(float a, double s) => (float)(a * s);
}

internal struct DoubleMath : ITweenMath<double>
{
    public static double Lerp(double a, double b, double t) => a * (1 - t) + b * t;
    public static double Add(double a, double b) => a + b;
    public static double Scale(double a, double s) => a * s;
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, double t) =>
        new(FloatMath.Lerp(a.X, b.X, t), FloatMath.Lerp(a.Y, b.Y, t));
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Scale(Vector2 a, double s) => a * (float)s;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, double t) =>
        new(FloatMath.Lerp(a.X, b.X, t), FloatMath.Lerp(a.Y, b.Y, t), FloatMath.Lerp(a.Z, b.Z, t));
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Scale(Vector3 a, double s) => a * (float)s;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, double t) => new(
        FloatMath.Lerp(a.R, b.R, t), FloatMath.Lerp(a.G, b.G, t), FloatMath.Lerp(a.B, b.B, t), FloatMath.Lerp(a.A, b.A, t));
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Scale(Color a, double s)
    {
        var f = (float)s;
        return new(a.R * f, a.G * f, a.B * f, a.A * f);
    }
}
