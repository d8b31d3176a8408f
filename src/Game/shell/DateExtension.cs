using System.Globalization;

namespace Orvco.Utility;

/// <summary>Day and clock captions.</summary>
public static class DateExtension
{
    private static readonly CultureInfo s_Culture = CultureInfo.InvariantCulture;

    /// <summary>"第{day}天".</summary>
    public static string ShowToDay(int day) => string.Format(s_Culture, "第{0}天", day);

    /// <summary>Hours and minutes, each with at least two digits: 06:00.</summary>
    public static string ShowToHHMM(int hour, int min) =>
        string.Format(s_Culture, "{0}:{1}", hour.ToString("D2", s_Culture), min.ToString("D2", s_Culture));

    /// <summary>Date joined by "-" and time by ":", two spaces between: 2024-03-01  09:05.</summary>
    public static string ShowToYYDDHHMM(int year, int mouth, int day, int hour, int min) =>
        string.Format(s_Culture, "{0}-{1:D2}-{2:D2}  {3:D2}:{4:D2}", year, mouth, day, hour, min);
}
