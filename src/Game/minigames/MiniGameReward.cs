using Orvco;
using OrvGame.Runtime;
using OrvFramework;
using OrvGame.AD;
using Platform;

namespace OrvGame.UI;

/// <summary>
/// The mini-games' payout: a drawn amount offered in the ad-confirm dialog, taken once ("领取") or twice over after a
/// rewarded ad ("双倍领取"). A failed ad pays nothing and leaves the round to offer again.
/// </summary>
public static class MiniGameReward
{
    public const string RewardTips = "本关共获得奖励：<color=#EA2820>{0}</color>";
    public const string TakeText = "领取";
    public const string DoubleText = "双倍领取";

    /// <summary>A whole number in [GameMinMoney + bonus, GameMaxMoney + bonus).</summary>
    public static int Draw(int bonus) => Utility.Random.GetRandom(GameValue.GameMinMoney, GameValue.GameMaxMoney) + bonus;

    /// <summary>
    /// Opens the dialog. <paramref name="paid"/> runs after the money went in (once per offer, whichever button);
    /// <paramref name="adFailed"/> runs when the double ad answers 失败.
    /// </summary>
    public static void Offer(string title, string message, string tips, int reward, Action paid, Action? adFailed = null)
    {
        bool done = false;
        void Pay(int times)
        {
            if (done)
            {
                return;
            }

            done = true;
            GameManager.playerDataManager?.Money.IncreaseData((double)reward * times);
            paid();
        }

        UIDataManager.OpenTipsForm(new TipsParams
        {
            Mode = 4,
            Title = title,
            Message = message,
            Tips = string.Format(tips, reward),
            CancelText = TakeText,
            ConfirmText = DoubleText,
            OnClickCancel = _ => Pay(1),
            OnClickConfirm = _ =>
            {
                if (GameManager.adManager is not { } ads)
                {
                    Log.Error("没有广告服务，无法双倍领取");
                    adFailed?.Invoke();
                    return;
                }

                ads.ShowAD(EADPos.小游戏_不合理双倍奖励, (result, _) =>
                {
                    if (result == EADResult.失败)
                    {
                        adFailed?.Invoke();
                    }
                    else
                    {
                        Pay(2);
                    }
                });
            },
        });
    }
}
