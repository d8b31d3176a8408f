namespace Orvco.Utility;

/// <summary>
/// The device's local clock as the shell helpers see it (random seeds, report time stamps).
/// Point <see cref="Now"/> at the platform's time source so that every clock comes from one place.
/// </summary>
public static class LocalClock
{
    private static Func<DateTime> s_Now = static () => DateTime.Now;

    public static Func<DateTime> Now
    {
        get => s_Now;
        set => s_Now = value ?? throw new ArgumentNullException(nameof(value));
    }
}
