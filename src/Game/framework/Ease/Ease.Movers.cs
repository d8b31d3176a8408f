/*
 * Starts routines on a host component that carry a scene node from one place to another over a set
 * time. Each public starter passes its arguments to the matching iterator, which first yields the
 * delay if one is asked for, then writes one eased placement per step and yields null. The
 * fixed-point movers share one loop and differ only in which position property they write; the
 * node-following and orbiting movers have loops of their own because they read live nodes at every
 * step. When the time runs out, a last write outside the loop places the target from the
 * destination, whatever value the curve had reached.
 */
using System.Collections;
using System.Numerics;
using Platform;

namespace OrvFramework;

/// <summary>Movers: routines that animate a scene node over a duration, frame by frame, on a host component.</summary>
public static partial class Ease
{
    /// <summary>Moves the target's world position from <paramref name="origin"/> to <paramref name="destination"/>.</summary>
    public static Routine MoveTransform(Component host, Placement target, Vector3 origin, Vector3 destination, Wait? delay, float delayDuration,
        float duration, EaseTweenCurve curve, bool ignoreTimescale) =>
        host.StartRoutine(MoveTransformCo(target, origin, destination, delay, delayDuration, duration, curve, ignoreTimescale));

    /// <summary>Moves a UI node's local position from <paramref name="origin"/> to <paramref name="destination"/>.</summary>
    public static Routine MoveRectTransform(Component host, Placement target, Vector3 origin, Vector3 destination, Wait? delay, float delayDuration,
        float duration, EaseTweenCurve curve, bool ignoreTimescale) =>
        host.StartRoutine(MoveRectTransformCo(target, origin, destination, delay, delayDuration, duration, curve, ignoreTimescale));

    /// <summary>Moves (and turns) the target between two nodes, following them as they move.</summary>
    public static Routine MoveTransform(Component host, Placement target, Placement origin, Placement destination, Wait? delay, float delayDuration,
        float duration, EaseTweenCurve curve, bool updatePosition, bool updateRotation, bool ignoreTimescale) =>
        host.StartRoutine(MoveTransformCo(target, origin, destination, delay, delayDuration, duration, curve, updatePosition, updateRotation, ignoreTimescale));

    /// <summary>Orbits the target around the centre's up axis by <paramref name="angle"/> degrees, then puts it on the destination.</summary>
    public static Routine RotateTransformAround(Component host, Placement target, Placement center, Placement destination, float angle, Wait? delay,
        float delayDuration, float duration, EaseTweenCurve curve, bool ignoreTimescale) =>
        host.StartRoutine(RotateTransformAroundCo(target, center, destination, angle, delay, delayDuration, duration, curve, ignoreTimescale));

    /// <summary>
    /// The lambda holds on to the target and writes its world position at every step, so the target
    /// must outlive the routine.
    /// </summary>
    public static IEnumerator MoveTransformCo(Placement target, Vector3 origin, Vector3 destination, Wait? delay, float delayDuration,
        float duration, EaseTweenCurve curve, bool ignoreTimescale) =>
        Move(p => target.Position = p, origin, destination, delay, delayDuration, duration, curve, ignoreTimescale);

    /// <summary>
    /// Runs the same loop as the world mover but writes LocalPosition, so both end points must be
    /// given in the parent's space.
    /// </summary>
    public static IEnumerator MoveRectTransformCo(Placement target, Vector3 origin, Vector3 destination, Wait? delay, float delayDuration,
        float duration, EaseTweenCurve curve, bool ignoreTimescale) =>
        Move(p => target.LocalPosition = p, origin, destination, delay, delayDuration, duration, curve, ignoreTimescale);

    public static IEnumerator MoveTransformCo(Placement target, Placement origin, Placement destination, Wait? delay, float delayDuration,
        float duration, EaseTweenCurve curve, bool updatePosition, bool updateRotation, bool ignoreTimescale)
    {
        // delayDuration only decides whether to wait; the length of the wait comes from the delay
        // object, so the two have to agree.
        if (delayDuration > 0f)
        {
            yield return delay;
        }

        // A duration of zero or less skips the loop and goes straight to the final placement,
        // which also keeps Tween from dividing by zero.
        float timeLeft = duration;
        while (timeLeft > 0f)
        {
            // Elapsed time is recovered from what remains: with duration 2 and timeLeft 1.5 it is
            // 0.5, a progress of 0.25.
            float time = duration - timeLeft;
            if (updatePosition)
            {
                // Both nodes are read again at each step, so the path bends if either moves while
                // the routine runs.
                target.Position = Tween(time, 0f, duration, origin.Position, destination.Position, curve);
            }

            if (updateRotation)
            {
                // The blend is between world rotations, so the result has to be turned into a
                // local one before it is stored.
                SetRotation(target, Tween(time, 0f, duration, origin.Rotation, destination.Rotation, curve));
            }

            timeLeft -= FrameTime(ignoreTimescale);
            yield return null;
        }

        // The loop only runs while time is left, so it never evaluates the curve at progress 1.
        // With duration 1 and frames of 0.4 it stops after progress 0, 0.4 and 0.8, and this write
        // covers the rest.
        if (updatePosition)
        {
            target.Position = destination.Position;
        }

        if (updateRotation)
        {
            target.LocalRotation = destination.LocalRotation;
        }
    }

    public static IEnumerator RotateTransformAroundCo(Placement target, Placement center, Placement destination, float angle, Wait? delay,
        float delayDuration, float duration, EaseTweenCurve curve, bool ignoreTimescale)
    {
        if (delayDuration > 0f)
        {
            yield return delay;
        }

        // Read after the delay, so any movement of the target during the wait is included in the
        // starting point.
        Vector3 start = target.Position;
        float timeSpent = 0f;
        while (timeSpent < duration)
        {
            // The pivot and its up axis are sampled at every step, so the orbit plane tilts with
            // the centre.
            Vector3 pivot = center.Position;
            Vector3 axis = Vector3.Transform(Vector3.UnitY, center.Rotation);
            // This is the whole angle turned since the start, not a step added to the last one, so
            // rounding does not build up. For an angle of 180 on a linear curve, half the duration
            // gives 90 degrees.
            float degrees = Tween(timeSpent, 0f, duration, 0f, angle, curve);
            Quaternion turn = Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
            target.Position = pivot + Vector3.Transform(start - pivot, turn);
            timeSpent += FrameTime(ignoreTimescale);
            yield return null;
        }

        // The target jumps here if the arc does not end at the destination, so angle and
        // destination should be chosen to match.
        target.Position = destination.Position;
    }

    private static IEnumerator Move(Action<Vector3> apply, Vector3 origin, Vector3 destination, Wait? delay, float delayDuration,
        float duration, EaseTweenCurve curve, bool ignoreTimescale)
    {
        if (delayDuration > 0f)
        {
            yield return delay;
        }

        float timeLeft = duration;
        while (timeLeft > 0f)
        {
            // The first write happens at progress 0, before any time is taken off, so the target
            // is set from the curve's starting value at once.
            apply(Tween(duration - timeLeft, 0f, duration, origin, destination, curve));
            timeLeft -= FrameTime(ignoreTimescale);
            yield return null;
        }

        apply(destination);
    }

    /// <summary>
    /// Read at each step. While the chosen delta is zero, the remaining time stands still and the
    /// mover keeps yielding at the same progress.
    /// </summary>
    private static float FrameTime(bool ignoreTimescale) => ignoreTimescale ? Clock.UnscaledDelta : Clock.Delta;

    /// <summary>
    /// A world rotation is the parent's rotation times the local one, so multiplying by the
    /// parent's inverse on the left gives the local part. Swapping the factors would give a
    /// different turn. Without a parent the two are equal.
    /// </summary>
    private static void SetRotation(Placement target, Quaternion world) =>
        target.LocalRotation = target.Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * world : world;
}
