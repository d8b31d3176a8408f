using Orvco.Utility;

namespace Game.Tests.Shell;

/// <summary>Tests that swap the shell's static clock or shared random generator run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellSeamsCollection
{
    public const string Name = "Shell seams";
}

/// <summary>Swaps the shell's clock and shared generator for a test, and puts them back.</summary>
internal sealed class SeamScope : IDisposable
{
    private readonly Func<DateTime> _clock = LocalClock.Now;
    private readonly ISharedRandomSource _source = SharedRandom.Source;

    public SeamScope(DateTime? now = null, ISharedRandomSource? source = null)
    {
        if (now is { } fixedNow)
        {
            LocalClock.Now = () => fixedNow;
        }

        if (source is not null)
        {
            SharedRandom.Source = source;
        }
    }

    public void Dispose()
    {
        LocalClock.Now = _clock;
        SharedRandom.Source = _source;
    }
}

/// <summary>Runs the test body under a given current culture.</summary>
internal static class Cultures
{
    public static T Under<T>(string culture, Func<T> body)
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            return body();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}
