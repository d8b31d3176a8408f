using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Travels a 2D position to an end (along the ease) while hopping <see cref="Count"/> times, each hop an arc of
/// height <see cref="Power"/> taking an equal share of the time.
/// </summary>
internal sealed class JumpNode : DrivenNode<Vector2>
{
    internal Vector2 Start, End, Given;
    internal float Power;
    internal int Count;

    protected override void Capture()
    {
        Start = Getter!();
        End = Relative ? Start + Given : Given;
    }

    protected override void Apply(double p)
    {
        Vector2 position = Vector2Math.Lerp(Start, End, Eased(p));
        position.Y += (float)(Power * Hop(p, Count));
        Setter(position);
    }

    /// <summary>Height share at time share p: a parabola per hop, 0 at each landing, 1 at each top.</summary>
    internal static double Hop(double p, int count)
    {
        if (count <= 0 || p <= 0 || p >= 1) return 0;
        double x = p * count;
        double f = x - Math.Floor(x);
        return 4 * f * (1 - f);
    }

    internal override void Clear()
    {
        base.Clear();
        Start = End = Given = default;
        Power = 0;
        Count = 0;
    }
}
