namespace Platform.Raylib;

/// <summary>
/// Sleeps until the next frame is due at a steady rate. Deadlines are absolute, so the coarse rounding of sleeps does
/// not add up; a frame more than a whole period late starts the count again instead of rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private double _due = double.NaN;

    /// <param name="rate">Frames per second; 0 or less runs unpaced.</param>
    /// <param name="now">The clock in seconds at the end of the frame's work.</param>
    public void Wait(int rate, double now)
    {
        if (rate <= 0)
        {
            _due = double.NaN;
            return;
        }
        double period = 1.0 / rate;
        double due = double.IsNaN(_due) ? now : _due + period;
        if (now - due > period) due = now;
        _due = due;
        double rest = due - now;
        if (rest > 0) Thread.Sleep(TimeSpan.FromSeconds(rest));
    }
}
