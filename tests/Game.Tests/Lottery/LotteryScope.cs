using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.LotteryTicketFunction;
using OrvGame.UI;

namespace Game.Tests.Lottery;

/// <summary>The real game at the lobby, with helpers to put prize rows in place and to play the ticket window.</summary>
internal sealed class LotteryScope : IDisposable
{
    public const string ShopPath = "UIManager/Canvas/UIGroup - Form/UISelectLotteryTicketForm";
    public const string TicketPath = "UIManager/Canvas/UIGroup - Form/UILotteryTicketForm";

    public LotteryScope(bool adsAtOnce = true)
    {
        // Reporting off: the ad service grants a reward at once, without a video.
        Game = adsAtOnce ? new GameHost(frameSeconds: 0.05).StartToLobby(GameHost.ReportingOff) : new GameHost(frameSeconds: 0.05).StartToLobby();
    }

    public GameHost Game { get; }

    public ConfigurationData Tables => GameManager.configurationDataManager!.ConfData;

    public UILotteryTicketForm? Window => Game.Windows.GetUIForm(UIPanelType.UILotteryTicketForm) as UILotteryTicketForm;

    public LTBase Ticket => (LTBase)Window!.currentLotteryTicket!;

    public double Money => Game.Money.Data;

    public void Dispose() => Game.Dispose();

    /// <summary>Replaces every prize row of a kind with the given rows (kind, winNum, fixedReward, winnings, numPool, weight).</summary>
    public void Rows(string kind, params (string Win, string Prizes, string Fixed, string Pool, float Weight)[] rows)
    {
        Tables.singleLotteryTicketDatas.RemoveAll(r => r.lotteryTicketType == kind);
        uint id = 9000;
        foreach (var (win, prizes, fixedEntries, pool, weight) in rows)
        {
            Tables.singleLotteryTicketDatas.Add(new SingleLotteryTicketData
            {
                GuiID = id++, lotteryTicketType = kind, winNum = win, fixedReward = prizes, winnings = fixedEntries, numPool = pool, weight = weight,
            });
        }
    }

    /// <summary>Opens the ticket window for a kind, as a shop entry does, and lets the ticket settle in.</summary>
    public UILotteryTicketForm Play(LotteryTicketType kind)
    {
        double price = Tables.lotteryTicketDatas.First(r => r.lotteryTicketType == kind.ToString()).sell;
        if (Money < price)
        {
            Game.Money.IncreaseData(price - Money + 1_000);
        }

        Game.Open(UIPanelType.UILotteryTicketForm, kind);
        Game.Host.StepSeconds(1.2);
        return Window!;
    }

    /// <summary>Reveals an area fully, as a finished scratch does, and runs the frames its report takes.</summary>
    public void Reveal(ILTArea area)
    {
        area.ClearMask();
        Game.Host.Step(2);
    }

    public bool Shown(Platform.UI.Button? button) => button != null && button.Object.ActiveInHierarchy;
}
