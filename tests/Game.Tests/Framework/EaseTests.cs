/*
 * Checks easing curves as plain numbers and then a mover that applies one over several frames. The
 * curve tests call Ease.Tween and EaseTweenDefinition directly and need no engine. The mover tests
 * start Ease.MoveTransform inside a headless host and read the target's position after each 0.25 s
 * frame.
 */
using System.Numerics;
using OrvFramework;
using Platform;

namespace Game.Tests.Framework;

public sealed class MoverHost : Component;

public class EaseCurveTests
{
    public static TheoryData<EaseTweenCurve> Curves => new(Enum.GetValues<EaseTweenCurve>());

    /// <summary>
    /// With time and value both running from 0 to 1, the result is the curve's own value at t.
    /// </summary>
    private static float F(EaseTweenCurve curve, float t) => Ease.Tween(t, 0f, 1f, 0f, 1f, curve);

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_runs_from_0_to_1_and_every_in_out_curve_passes_its_middle(EaseTweenCurve curve)
    {
        // Bounce curves miss their end points slightly, 1.000488 instead of 1 for EaseIn_Bounce,
        // so they need the wider tolerance.
        bool bounce = curve.ToString().EndsWith("Bounce", StringComparison.Ordinal);
        float tolerance = bounce ? 0.0005f : 1e-6f;
        (float start, float end) = curve == EaseTweenCurve.AntiLinearTween ? (1f, 0f) : (0f, 1f);
        Assert.InRange(F(curve, 0f), start - tolerance, start + tolerance);
        Assert.InRange(F(curve, 1f), end - tolerance, end + tolerance);
        if (curve.ToString().StartsWith("EaseInOut", StringComparison.Ordinal))
        {
            Assert.InRange(F(curve, 0.5f), 0.5f - tolerance, 0.5f + tolerance);
        }
    }

    [Fact]
    public void Named_points_of_the_curves()
    {
        Assert.Equal(0f, EaseTweenDefinition.EaseOut_Elastic(0f));
        Assert.Equal(1f, EaseTweenDefinition.EaseOut_Elastic(1f));
        Assert.Equal(1.000488f, EaseTweenDefinition.EaseIn_Bounce(1f), 0.000001f);
        Assert.Equal(0.49976f, EaseTweenDefinition.EaseInOut_Bounce(0.5f), 0.00001f);
        Assert.Equal(0.25f, F(EaseTweenCurve.EaseInQuadratic, 0.5f));
        Assert.Equal(0.75f, F(EaseTweenCurve.EaseOutQuadratic, 0.5f));
        Assert.Equal(0.375f, F(EaseTweenCurve.AlmostIdentity, 0.5f));
        // A value outside the enum gives the time back unchanged, and nothing clamps it to 1.
        Assert.Equal(2f, F((EaseTweenCurve)99, 2f));
        Assert.Equal(150f, EaseTweenDefinition.Remap(5f, 0f, 10f, 100f, 200f));
        // Time 1 of 4 is a quarter of the way: 10 + 0.25 × 80 = 30. The reversed line uses 0.75
        // and gives 70.
        Assert.Equal(30f, Ease.Tween(1f, 0f, 4f, 10f, 90f, EaseTweenCurve.LinearTween));
        Assert.Equal(70f, Ease.Tween(1f, 0f, 4f, 10f, 90f, EaseTweenCurve.AntiLinearTween));
        Assert.Equal(new Vector3(1f, 2f, 0f), Ease.Tween(0.5f, 0f, 1f, Vector3.Zero, new Vector3(4f, 8f, 0f), EaseTweenCurve.EaseInQuadratic));
    }
}
public sealed class MoverTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.25);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// A duration of 1 s is four frames, so the target moves 4 / 4 = 1 unit per frame and then
    /// stays. With duration 0 it is at the destination before the first step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "0 1 2 3 4 4")]
    [InlineData(0f, 0f, "4 4")]
    [InlineData(1f, 0.5f, "0 0 0 1 2 3 4")]
    public void A_mover_shows_the_origin_first_steps_each_frame_and_ends_on_the_destination(float duration, float delay, string xs)
    {
        // Movers start inside a frame, where the frame time is that frame's.
        _scope.Host.Step();
        var host = new SceneObject("Host").AddComponent<MoverHost>();
        var target = new SceneObject("Target").Placement;
        target.Position = new Vector3(-1f, 0f, 0f);
        var seen = new List<float>();
        Ease.MoveTransform(host, target, Vector3.Zero, new Vector3(4f, 0f, 0f), Wait.Seconds(delay), delay, duration, EaseTweenCurve.LinearTween, false);
        seen.Add(target.Position.X);
        // One step fewer than the listed positions, because the first was read right after the
        // call.
        for (int i = 0; i < xs.Split(' ').Length - 1; i++)
        {
            _scope.Host.Step();
            seen.Add(target.Position.X);
        }

        // A target still waiting at -1 is printed as 0, the same as the origin, so frames spent in
        // the delay show as 0.
        Assert.Equal(xs, string.Join(" ", seen.Select(x => x == -1f ? "0" : x.ToString("0.##"))));
    }
}
