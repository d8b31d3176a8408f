namespace Platform.Tweening;

/// <summary>Drives a value from a start to an end through a setter.</summary>
internal sealed class ValueNode<T, TMath> : DrivenNode<T> where TMath : struct, ITweenMath<T>
{
    internal T Start = default!, End = default!;
    /// <summary>The value given at creation: the end (a to-tween) or the start (a from-tween).</summary>
    internal T Given = default!;
    internal bool StartGiven;
    internal bool IsFrom;

    /// <summary>A from-tween reads its end now and shows its start at once, so the end never flashes up first.</summary>
    internal void BeginFrom()
    {
        IsFrom = true;
        End = Getter!();
        ShowFromStart();
    }

    internal override void RelativeChanged()
    {
        if (IsFrom && !Captured) ShowFromStart();
    }

    void ShowFromStart()
    {
        Start = Relative ? TMath.Add(End, Given) : Given;
        Setter(Start);
    }

    protected override void Capture()
    {
        if (IsFrom) return;
        if (!StartGiven) Start = Getter!();
        End = Relative ? TMath.Add(Start, Given) : Given;
    }

    protected override void Apply(double p) => Setter(TMath.Lerp(Start, End, Eased(p)));

    internal override void Clear()
    {
        base.Clear();
        Start = End = Given = default!;
        StartGiven = IsFrom = false;
    }
}

/// <summary>
/// A punch: the value swings out from where it is by up to <see cref="Strength"/> and settles back, the swing
/// shrinking linearly to nothing. Elasticity 1 swings as far back as forth; 0 never goes past the start.
/// </summary>
internal sealed class PunchNode<T, TMath> : DrivenNode<T> where TMath : struct, ITweenMath<T>
{
    internal T Origin = default!, Strength = default!;
    internal int Oscillations;
    internal float Elasticity;

    protected override void Capture() => Origin = Getter!();

    protected override void Apply(double p)
    {
        double e = Eased(p);
        Setter(TMath.Add(Origin, TMath.Scale(Strength, Swing(e, Oscillations, Elasticity))));
    }

    /// <summary>The share of the strength at eased progress e.</summary>
    internal static double Swing(double e, int oscillations, float elasticity)
    {
        if (e <= 0 || e >= 1) return 0;
        double wave = Math.Sin(2 * Math.PI * oscillations * e);
        if (wave < 0) wave *= elasticity;
        return (1 - e) * wave;
    }

    internal override void Clear()
    {
        base.Clear();
        Origin = Strength = default!;
    }
}
