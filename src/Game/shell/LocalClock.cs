namespace Orvco.Utility;

/// <summary>
/// The device's local clock as the shell helpers see it (random seeds, report time stamps): the running engine's,
/// so every clock comes from one time source. Tests may put another in its place.
/// </summary>
public static class LocalClock
{
    private sealed class Holder
    {
        public Func<DateTime> Now = static () => Platform.Engine.Current?.Clock.Now ?? DateTime.Now;
    }

    public static Func<DateTime> Now
    {
        get => Platform.EngineLocal<Holder>.Value.Now;
        set => Platform.EngineLocal<Holder>.Value.Now = value ?? throw new ArgumentNullException(nameof(value));
    }
}
