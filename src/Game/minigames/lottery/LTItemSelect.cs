/*
 * Shows one ticket kind in the shop and opens its window on a tap. Init fills the entry from a
 * configuration row, starts the picture load and the price display, hooks up the button and starts
 * CloseLayout. ExcuteLogic only checks that the money is there; no price is deducted here. Dispose
 * undoes the button hook and stops the price display.
 */
using Orvco;
using System.Collections;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame.UI;
using OrvGame.Runtime;
using Platform;
using Log = Platform.Log;
using Platform.UI;

namespace OrvGame.LotteryTicketFunction;

/// <summary>One ticket kind on sale in the shop: its picture, name and price; a tap buys it when the money is there.</summary>
public sealed class LTItemSelect : Component
{
    public LotteryTicketType ownLotteryTicketType;
    public double sell;
    public SpriteMoneyShow? sellShow;
    public Image? thumbnail;
    public Label? title;
    public Button? select;
    public HorizontalLayout? horizontal;

    public void Init(LotteryTicketData row)
    {
        // A failed parse leaves the kind at None, so the entry is still filled but ExcuteLogic
        // returns at once on a tap.
        if (!LotteryNames.TryParse(row.lotteryTicketType, out ownLotteryTicketType))
        {
            Log.Error("彩票类型 配置错误 或者 还没有写：" + row.lotteryTicketType);
        }

        if (horizontal != null)
        {
            horizontal.Enabled = true;
        }

        sell = row.sell;
        title.Show(LotteryNames.Of(ownLotteryTicketType));
        if (thumbnail != null && GameManager.assetBundleManager is { } assets)
        {
            // The load may complete later, so the callback keeps this image in a local and tests
            // that it still exists before setting the sprite.
            Image picture = thumbnail;
            assets.LoadAssetAsync<Sprite>(row.thumbnailAssetsFullPath, (result, sprite) =>
            {
                if (result == LoadAssetResult.Success && sprite != null && !picture.IsDestroyed)
                {
                    picture.Sprite = sprite;
                }
            });
        }

        sellShow ??= GetComponentInChildren<SpriteMoneyShow>(includeInactive: true);
        sellShow?.Init(sell, GameValue.YellowNumberSpritePath);
        // Removing before adding keeps a single subscription when Init runs again; otherwise one
        // tap would run ExcuteLogic twice.
        select?.Clicked.Remove(ExcuteLogic);
        select?.Clicked.Add(ExcuteLogic);
        StartRoutine(CloseLayout());
    }

    public void ExcuteLogic()
    {
        if (ownLotteryTicketType == LotteryTicketType.None)
        {
            return;
        }

        Engine.Audio.Play(LotterySounds.Click);
        // Comparing with true makes a missing player data manager count as too little money.
        if (GameManager.playerDataManager?.Money.CheckDecreaseData(sell) != true)
        {
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return;
        }

        // The ticket window takes the price once the ticket is drawn.
        UIManager.Instance?.OpenUIForm(UIPanelType.UILotteryTicketForm, ownLotteryTicketType);
    }

    public void Dispose()
    {
        sellShow?.Dispose();
        select?.Clicked.Remove(ExcuteLogic);
        select = null;
        sellShow = null;
    }

    /// <summary>Fixes the price where the layout put it.</summary>
    public IEnumerator CloseLayout()
    {
        yield return Wait.Seconds(GameValue.One);
        if (horizontal != null)
        {
            horizontal.Enabled = false;
        }
    }
}
