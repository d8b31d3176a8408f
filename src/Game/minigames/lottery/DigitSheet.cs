using Orvco;
using OrvFramework.Runtime;
using Platform;
using Log = Platform.Log;

namespace OrvGame.LotteryTicketFunction;

/// <summary>
/// Loads a digit sheet for one display: the digits 0–9, then 万, 亿, 兆 and the decimal point. Each request supersedes
/// the one before it, and <see cref="Cancel"/> drops the one under way, so a load that completes late draws nothing.
/// </summary>
internal sealed class DigitSheet
{
    public const int TenThousand = 10;
    public const int HundredMillion = 11;
    public const int Trillion = 12;
    public const int Point = 13;
    public const int Count = 14;

    private int request;

    public void Load(string sheet, Action<Sprite[]> loaded)
    {
        int mine = ++request;
        if (GameManager.assetBundleManager is not { } assets)
        {
            return;
        }

        assets.LoadSubAssetsAsync<Sprite>(sheet, (result, sprites) =>
        {
            if (mine != request || result != LoadAssetResult.Success || sprites == null)
            {
                return;
            }

            if (sprites.Length < Count)
            {
                Log.Once(LogLevel.Error, "digits:" + sheet, $"数字图集 {sheet} 只有 {sprites.Length} 张图，需要 {Count} 张");
                return;
            }

            loaded(sprites);
        });
    }

    public void Cancel() => request++;

    /// <summary>The sprite of a digit character, or null for anything else.</summary>
    public static Sprite? Digit(Sprite[] sprites, char c) => c is >= '0' and <= '9' ? sprites[c - '0'] : c == '.' ? sprites[Point] : null;
}
