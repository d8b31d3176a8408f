using System.Globalization;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>What the real-estate windows share: panel groups, the minutes-and-seconds text and sound names.</summary>
internal static class RealEstateParts
{
    public const string ClickSound = "UI_ClickButton";
    public const string CloseSound = "UI_CloseForm";
    public const string LoseMoneySound = "UI_LoseMoney";
    public const string GainMoneySound = "UI_GainMoney";

    /// <summary>Shows or hides a group; a hidden group takes no taps.</summary>
    public static void Show(this AlphaGroup? group, bool on)
    {
        if (group == null)
        {
            return;
        }

        group.Alpha = on ? 1 : 0;
        group.Interactable = on;
        group.BlocksInput = on;
    }

    /// <summary>Whole minutes and seconds, at least two digits each: 307 s is "05:07", 7,200 s is "120:00".</summary>
    public static string GetMinuteTime(float seconds)
    {
        seconds = Math.Max(0, seconds);
        int minutes = (int)Math.Floor(seconds / 60);
        int rest = (int)Math.Floor(seconds % 60);
        return Pad(minutes) + ":" + Pad(rest);
    }

    private static string Pad(int value) => (value <= 9 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);
}
