using System.Globalization;
using Game.Tests.StoryContent;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.EmperorBuild;
using OrvGame.LotteryTicketFunction;
using OrvGame.UI;
using OrvGame.WorkSite;
using Orvco;
using Orvco.Utility;
using OrvGame.AD;
using OrvGame.Loans;
using OrvGame.Identify;
using OrvGame.Expressage;
using Platform;
using Platform.UI;

namespace Game.Tests.Balance;

/// <summary>How a scripted player spends its days.</summary>
public enum PlayStyle
{
    /// <summary>Moves bricks, buys cheap goods, pays every charge, never watches an ad.</summary>
    Careful,

    /// <summary>Plays every feature and watches every ad offered.</summary>
    Active,

    /// <summary>Lottery tickets and blind boxes first, the rest after.</summary>
    Gambler,
}

/// <summary>The income features a day's row splits money by.</summary>
public enum Income
{
    WorkSite,
    RealEstate,
    Tower,
    Story,
    Encounters,
    Lottery,
    OnlineShop,
    ComputerCity,
    Jigsaw,
    Match3,
    WaterGun,
    SpotDifference,
    Antiques,
    Parcels,
}

/// <summary>One game day's end of a run.</summary>
public sealed record DayRow(
    PlayStyle Style, int Seed, int Day, double Money, double FixedAssets, double DebtLeft, double LoansLeft, uint Floors,
    string Title, IReadOnlyDictionary<Income, double> Earned, int AdsWatched, int NewAffordable)
{
    public static readonly string Header = "style,seed,day,money,fixed_assets,debt_left,loans_left,floors,title,"
        + string.Join(',', Enum.GetValues<Income>().Select(i => "income_" + i.ToString().ToLowerInvariant())) + ",ads,new_affordable";

    public string Csv() => string.Join(',', new[]
    {
        Style.ToString().ToLowerInvariant(), I(Seed), I(Day), N(Money), N(FixedAssets), N(DebtLeft), N(LoansLeft), I((int)Floors), Title,
    }.Concat(Enum.GetValues<Income>().Select(i => N(Earned[i]))).Append(I(AdsWatched)).Append(I(NewAffordable)));

    private static string N(double v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One life played by a scripted player in the real game, headless: the hub's clock runs (a game day is the scene's
/// 360 s), the player opens windows and presses their buttons, or asks the managers what a window's button asks,
/// and each day ends with a <see cref="DayRow"/>.
/// </summary>
internal sealed class BalanceRun : IDisposable
{
    /// <summary>Seconds of hub time stepped between two looks at the game (one game hour).</summary>
    private const double HourSeconds = 15;

    /// <summary>Frames of hub time are coarse: every timer the game runs counts whole intervals, not frames.</summary>
    private const double HubFrameSeconds = 1.0;

    private readonly GameHost _host;
    private readonly ScriptedPlayer _story;
    private readonly Dictionary<Income, double> _earned = Enum.GetValues<Income>().ToDictionary(i => i, _ => 0.0);
    private readonly HashSet<string> _affordable = [];
    private Income _source = Income.Story;
    private int _ads;

    public BalanceRun(PlayStyle style, int seed)
    {
        Style = style;
        Seed = seed;

        // Frames of one tap: five taps a second, as a quick thumb.
        _host = new GameHost(frameSeconds: 0.2) { Seed = seed, Encounters = true };
        _host.BeforeBoot = () =>
        {
            OrvFramework.Utility.Random.SetSeed(seed);
            RandomUtility.UseFixedSeeds(seed);
        };
        _host.StartToLobby(GameHost.ReportingOff);
        _host.Engine.Clock.MaxFrameDelta = HubFrameSeconds;
        _story = new ScriptedPlayer(_host, seed, topUp: false);
        if (style == PlayStyle.Active)
        {
            _story.PlayMiniGame = WinMiniGame;
        }

        Player.Money.OnIncreaseData += amount => _earned[_source] += amount;

        // Automatic moving pays on its own, whatever the player is doing meanwhile.
        GameManager.workSiteManager!.OnAddProfitAction += amount =>
        {
            _earned[_source] -= amount;
            _earned[Income.WorkSite] += amount;
        };
        _host.Ads.AfterOpenAD += (result, _) =>
        {
            if (result != EADResult.失败)
            {
                _ads++;
            }
        };
    }

    public PlayStyle Style { get; }

    public int Seed { get; }

    public List<DayRow> Rows { get; } = [];

    public RunFigures Figures => RunFigures.Of(Rows, LotteryBook, BoxBook, Tables.GetEmperorBuildRowData(1)?.buyRequire ?? 0);

    /// <summary>The lottery's book: money paid for tickets and all that came back, free tickets and doubled wins included.</summary>
    public (double Spent, double Won) LotteryBook;

    /// <summary>The blind boxes' book: what was paid for them and what their goods sold for.</summary>

    public (double Spent, double Won) BoxBook;

    /// <summary>The antiques' book: what was paid for them and what they sold for.</summary>
    public (double Spent, double Won) AntiquesBook;

    private PlayerDataManager Player => _host.Player;

    private double Money => Player.Money.Data;

    private ConfigurationDataManager Tables => GameManager.configurationDataManager!;

    private bool WatchesAds => Style != PlayStyle.Careful;

    public void Dispose() => _host.Dispose();

    /// <summary>Plays until the given day has ended.</summary>
    public void PlayTo(int days)
    {
        while (Player.Day.Data <= days)
        {
            PlayDay();
        }
    }

    private void PlayDay()
    {
        int today = Player.Day.Data;
        int visit = 0;
        while (Player.Day.Data == today)
        {
            // A look at the phone every hour; the features at the style's own pace.
            Read();
            if (visit % VisitEvery == 0)
            {
                Session(visit / VisitEvery);
            }

            visit++;
            using (From(Income.Tower))
            {
                StepHub(HourSeconds);
            }

            if (visit > 60)
            {
                throw new InvalidOperationException($"day {today} did not end: the clock stands at {_host.Clock.hourInGame}.");
            }
        }

        Rows.Add(new DayRow(Style, Seed, today, Money, Player.SocialStatus.Data, _host.Loans.startLoansInfo?.money ?? 0,
            _host.Loans.loansInfos.Sum(l => l.money), GameManager.emperorBuildManager!.RunTimeData.currentFloor,
            RankTitles.ForAssets(Tables.ConfData.rankingListDatas, Player.SocialStatus.Data),
            new Dictionary<Income, double>(_earned), _ads, CountNewAffordable()));
    }

    /// <summary>Game hours between two play sessions.</summary>
    private const int VisitEvery = 3;

    /// <summary>Runs hub time, answering whatever pops up on the way.</summary>
    private void StepHub(double seconds)
    {
        double left = seconds;
        while (left > 0)
        {
            double step = Math.Min(left, 3);
            _host.Host.StepSeconds(step, HubFrameSeconds);
            left -= step;
            AnswerEncounter();
        }
    }

    private void Read()
    {
        AnswerEncounter();
        using (From(Income.Story))
        {
            _story.VisitAll();
        }

        CloseAll();
    }

    private void Session(int index)
    {
        switch (Style)
        {
            case PlayStyle.Careful:
                WorkSite(taps: 200, ads: false);
                PayDebtWhenAble(cashShare: 1);
                HomeGoods(share: 0.03);
                RealEstate(ads: false);
                Tower();
                break;
            case PlayStyle.Active:
                WorkSite(taps: 150, ads: true);
                if (index == 0)
                {
                    // One mini-game a day, a different one each day, and the station's boxes.
                    MiniGame(Games[(Player.Day.Data - 1) % Games.Length].Window);
                    ParcelBoxes();
                }

                if (index % 2 == 1)
                {
                    Parcels();
                }

                RealEstate(ads: true, saveForTower: true);
                Tower();
                Antiques(share: 0.1, membershipShare: 0.3);
                if (index % 3 == 0)
                {
                    Boxes(share: 0.1);

                    // A ticket now and then: the ten-ticket ad makes each one bought ten.
                    Lottery(share: 0.01, tickets: 1);
                }

                // The start debt costs little a day and the tower's floors pay far more: it is paid once a few floors
                // are bought, or when it is nearly due.
                if (GameManager.emperorBuildManager!.RunTimeData.currentFloor >= 5 || Player.Day.Data >= 95)
                {
                    PayDebtWhenAble(cashShare: 0.1);
                }

                HomeGoods(share: 0.05);
                break;
            case PlayStyle.Gambler:
                Lottery(share: 0.2);
                Boxes(share: 0.3);
                WorkSite(taps: 100, ads: true);
                RealEstate(ads: true);
                Tower();
                PayDebtWhenAble(cashShare: 0.2);
                HomeGoods(share: 0.02);
                break;
        }
    }

    private Scope From(Income source) => new(this, source);

    private readonly struct Scope : IDisposable
    {
        private readonly BalanceRun _run;
        private readonly Income _was;

        public Scope(BalanceRun run, Income source)
        {
            _run = run;
            _was = run._source;
            run._source = source;
        }

        public void Dispose() => _run._source = _was;
    }

    // ----- pop-ups -----

    /// <summary>An encounter on screen is answered as the style would: the ad for more or to be let off, else the plain button.</summary>
    private void AnswerEncounter()
    {
        for (int n = 0; n < 4 && _host.Windows.GetUIForm(UIPanelType.UIEncounterForm) is UIEncounterForm form && form.Available; n++)
        {
            using (From(Income.Encounters))
            {
                Button? pick = WatchesAds && form.btn3 is { } ad && ad.Object.ActiveSelf ? ad
                    : form.btn2 is { } plain && plain.Object.ActiveSelf ? plain
                    : form.btn1;
                if (pick != null)
                {
                    Press(pick);
                }

                _host.Host.Step(3);
            }
        }
    }

    /// <summary>Taps a named button once no encounter covers it.</summary>
    private void Tap(string path)
    {
        AnswerEncounter();
        _host.Click(path);
    }

    private void Press(Button button)
    {
        System.Drawing.RectangleF r = _host.Driver.ScreenRect(button.Object);
        _host.Driver.ClickAt(new System.Numerics.Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        _host.Host.Step();
    }

    /// <summary>Watches a rewarded ad as a window's button asks for one; true when its reward came.</summary>
    private bool Ad(EADPos position)
    {
        // The ad service refuses a second click within a second; a video takes longer anyway.
        _host.Host.StepSeconds(1.1, 0.55);
        bool granted = false;
        _host.Ads.ShowAD(position, (result, _) => granted = result != EADResult.失败);
        _host.Host.Step();
        return granted;
    }

    private void CloseAll()
    {
        foreach (UIPanelType type in new[]
                 {
                     UIPanelType.UIWorkSiteForm, UIPanelType.UILotteryTicketForm, UIPanelType.UISelectLotteryTicketForm,
                     UIPanelType.UIEmperorBuildingForm, UIPanelType.UISpliceGameForm, UIPanelType.UIWaterGunForm,
                     UIPanelType.XiaoXiaoLeForm, UIPanelType.UIUnreasonableDisplayForm, UIPanelType.UIExpressageForm,
                     UIPanelType.UIIdentifyItemForm,
                 })
        {
            if (_host.Windows.HasUIForm(type))
            {
                _host.Windows.CloseUIForm(type);
                _host.Host.Step();
            }
        }
    }

    // ----- the features -----

    /// <summary>Taps the work site's brick pile; with ads it also hires and buys automatic moving.</summary>
    private void WorkSite(int taps, bool ads)
    {
        if (_host.Open(UIPanelType.UIWorkSiteForm) is not UIWorkSiteForm form)
        {
            return;
        }

        _host.Host.Step(2);
        using (From(Income.WorkSite))
        {
            if (ads && form.m_InterviewBtn is { } interview && GameManager.workSiteManager!.GetCurrentRecruitNumber < GameValue.MaximumNumber)
            {
                using (From(Income.RealEstate))
                {
                    _host.Host.StepSeconds(1.1, 0.55);
                    Press(interview);
                }
            }

            if (ads && form.m_AutoBtnText is { } auto && !GameManager.workSiteManager!.IsAutoMoving)
            {
                _host.Host.StepSeconds(1.1, 0.55);
                Press(auto);
            }

            if (form.m_ProfitBtn is { Interactable: true } pile)
            {
                for (int i = 0; i < taps; i++)
                {
                    Press(pile);
                }
            }
        }

        _host.Windows.CloseUIForm(UIPanelType.UIWorkSiteForm);
        _host.Host.Step();
    }

    /// <summary>Pays the start debt off once it is at most the given share of cash.</summary>
    private void PayDebtWhenAble(double cashShare)
    {
        if (_host.Loans.startLoansInfo is { } debt && debt.money <= Money * cashShare)
        {
            _host.Loans.RepayTheLoan(debt);
        }
    }

    /// <summary>Buys the cheapest next good of the home while it costs at most the share of cash.</summary>
    private void HomeGoods(double share)
    {
        HomeManager home = GameManager.homeManager!;
        for (int n = 0; n < 4; n++)
        {
            HomeGoodsData? next = NextGoods(home).Where(g => home.BuyPrice(g.Price) <= Money * share).MinBy(g => g.Price);
            if (next == null || !home.BuyGoods(next.BuildType, next.ID, free: false))
            {
                return;
            }
        }
    }

    private IEnumerable<HomeGoodsData> NextGoods(HomeManager home)
    {
        List<HomeGoodsData> rows = Tables.ConfData.homeGoodsDatas;
        foreach (IGrouping<GoodsBuildType, HomeGoodsData> place in rows.Where(r => !home.IsBuyHomeGoods(r.ID)).GroupBy(r => r.BuildType))
        {
            if (place.Key == GoodsBuildType.Car)
            {
                if (home.IsBuyTransportation(place.Key))
                {
                    yield return place.MinBy(r => r.Price)!;
                }

                continue;
            }

            int held = rows.Where(r => r.BuildType == place.Key && home.IsBuyHomeGoods(r.ID)).Select(r => r.Level).DefaultIfEmpty(0).Max();
            if (place.FirstOrDefault(r => r.Level == held + 1) is { } row && home.IsBuyTransportation(place.Key))
            {
                yield return row;
            }
        }
    }

    /// <summary>Shares, the plots on a loan, the buildings, their staff and their takings.</summary>
    private void RealEstate(bool ads, bool saveForTower = false)
    {
        // Close to the tower's lobby, a goal-minded player stops building and saves for the first floor.
        bool saving = saveForTower && GameManager.emperorBuildManager!.RunTimeData.currentFloor == 0
            && Money + Player.SocialStatus.Data >= GameValue.EmperorRequire;
        RealEstateManager estate = GameManager.realEstateManager!;
        using (From(Income.RealEstate))
        {
            estate.AllCollectMoney();

            // Shares: two ads make a tranche; without ads, a tranche when it costs a tenth of cash.
            if (estate.GetCurrentStock <= 50)
            {
                if (ads)
                {
                    for (int n = 0; n < 2 && Ad(EADPos.房地产_购买股份); n++)
                    {
                        estate.ADAddRealEstateStock();
                    }
                }
                else if (estate.RealEstateStockData(estate.GetBuyStockIndex) is { } tranche && tranche.PurchasePrice <= Money * 0.1)
                {
                    estate.BuyRealEstateStock(false);
                }

                return;
            }

            // The next plot, on the loan, when the down payment leaves half the cash.
            for (uint plot = 0; plot < 5; plot++)
            {
                if (!saving && estate.IsLandForSale(plot) && Tables.GetLandSalesData(plot) is { } land)
                {
                    double price = estate.LandPrice(land);
                    if (price * LoansManager.DownPaymentFactor <= Money * 0.5 && _host.Loans.LoansMoney(LoanType.地产贷款, price, (int)land.TimeLimit))
                    {
                        estate.BuyLand(plot, free: true);
                    }

                    break;
                }
            }

            for (uint id = 0; id < 15; id++)
            {
                if (estate.GetLandSalesState(id / 3) != (int)LandSalesState.Purchased)
                {
                    continue;
                }

                RealEstateBuildState state = estate.GetRealEstateBuildState(id)!;
                if (ads && !state.isRecruit && state.buildState is not (BuildState.None or BuildState.未建造) && Ad(EADPos.房地产_招募工人))
                {
                    estate.RecruitStaff(id);
                }

                if (!saving && state.buildState is BuildState.未建造 or BuildState.建造完成 or BuildState.升级完成
                    && Tables.GetRealEstateBuildData(id, state.buildState == BuildState.未建造 ? 1 : state.level) is { Money: > 0 } row
                    && row.Money <= Money * 0.5)
                {
                    estate.BuildStructure(id, free: false);
                }
            }
        }
    }

    /// <summary>The tower's next floor when the lobby lets the player in, and every floor below the top leased.</summary>
    private void Tower()
    {
        if (!UIEmperorBuildingWelcomForm.CanEnter || _host.Open(UIPanelType.UIEmperorBuildingForm) is not UIEmperorBuildingForm form)
        {
            return;
        }

        _host.Host.Step(2);
        EmperorBuildRuntimeData tower = GameManager.emperorBuildManager!.RunTimeData;
        uint next = tower.currentFloor + 1;
        if (Tables.GetEmperorBuildRowData(next) is { } row && row.sell <= Money * 0.7 && row.buyRequire <= Player.SocialStatus.Data)
        {
            form.ItemSelectFloorAction(next);
            form.BuyFloor();
        }

        foreach (uint floor in tower.boughtFloors.ToList())
        {
            if (!tower.IsMyCompany(floor) && !tower.IsLeasedFloor(floor, out _))
            {
                form.ItemSelectFloorAction(floor);
                form.LeaseFloor();
                form.LeaseHolder();
            }
        }

        _host.Windows.CloseUIForm(UIPanelType.UIEmperorBuildingForm);
        _host.Host.Step();
    }

    /// <summary>Scratches a few tickets of the dearest kind that costs at most a share of cash.</summary>
    private void Lottery(double share, int tickets = 3)
    {
        LotteryTicketData? kind = Tables.ConfData.lotteryTicketDatas
            .Where(t => !t.lotteryTicketType.StartsWith("Surprise", StringComparison.Ordinal) && t.sell <= Money * share)
            .MaxBy(t => t.sell);
        if (kind == null || !Enum.TryParse(kind.lotteryTicketType, out LotteryTicketType type))
        {
            return;
        }

        using (From(Income.Lottery))
        {
            for (int n = 0; n < tickets && kind.sell <= Money * share; n++)
            {
                double won = _earned[Income.Lottery];
                _host.Open(UIPanelType.UILotteryTicketForm, type);
                _host.Host.StepSeconds(1.2);

                // A ticket an ad gave counts at its face price: the ad is paid in time.
                LotteryBook.Spent += kind.sell * ScratchUntilDone();
                LotteryBook.Won += _earned[Income.Lottery] - won;
            }
        }
    }

    /// <summary>
    /// Scratches the open ticket and whatever follows it: an ad-watcher takes the ten tickets an ad gives before it
    /// touches the bought one (a touch takes the offer away) and the doubled win; the window is closed when nothing is
    /// left to scratch. Returns the tickets scratched.
    /// </summary>
    private int ScratchUntilDone()
    {
        bool tenTaken = false;
        int scratched = 0;
        for (int guard = 0; guard < 40 && _host.Windows.GetUIForm(UIPanelType.UILotteryTicketForm) is UILotteryTicketForm form; guard++)
        {
            if (WatchesAds && !tenTaken && Shown(form.tenAbs) is { } ten)
            {
                tenTaken = true;
                _host.Host.StepSeconds(1.1, 0.55);
                Press(ten);
                _host.Host.StepSeconds(1.2);
            }

            foreach (ILTArea area in form.Object.GetComponentsInChildren<Component>().OfType<ILTArea>().ToList())
            {
                area.ClearMask();
                _host.Host.Step();
            }

            scratched++;
            _host.Host.StepSeconds(1.5);
            Button? doubled = Shown(form.doubleGet) ?? Shown(form.doubleGetT);
            if (WatchesAds && doubled != null)
            {
                _host.Host.StepSeconds(1.1, 0.55);
                Press(doubled);
            }

            if (Shown(form.next) is { } next)
            {
                Press(next);
                _host.Host.StepSeconds(1.2);
                continue;
            }

            _host.Windows.CloseUIForm(UIPanelType.UILotteryTicketForm);
            _host.Host.Step();
        }

        return scratched;
    }

    private static Button? Shown(Button? button) => button is { } b && b.Object.ActiveInHierarchy ? b : null;

    /// <summary>The blind boxes of the online shop and the computer city while one costs at most a share of cash.</summary>
    private void Boxes(double share)
    {
        TreasureChestManager shop = GameManager.treasureChestManager!;
        ComputerCityManager city = GameManager.computerCityManager!;
        using (From(Income.ComputerCity))
        {
            for (int i = 0; i < ComputerCityManager.Prices.Length; i++)
            {
                if (city.IsOpenedBox(i) || ComputerCityManager.Prices[i] > Money * share)
                {
                    continue;
                }

                city.OpenBox(i, free: false);
                double sale = city.GetComputerBoxShowData[i].Goodses.Sum(id => Tables.GetComputerBlindBoxData(id)?.Profit ?? 0)
                    * (WatchesAds && Ad(EADPos.电脑城_双倍卖出) ? 2 : 1);
                city.SellGoods(i, sale);
                BoxBook.Spent += ComputerCityManager.Prices[i];
                BoxBook.Won += sale;
            }
        }

        using (From(Income.OnlineShop))
        {
            for (int i = 0; i < TreasureChestManager.Prices.Length; i++)
            {
                if (shop.IsOpenedBox(i) || TreasureChestManager.Prices[i] > Money * share || !shop.BuyBox(i))
                {
                    continue;
                }

                shop.OpenBox(i);
                double sale = shop.GetTreasureChestData[i].Goodses.Select(id => Tables.GetTreasureChestItemData(id))
                    .Where(g => g is { Quality: > 0 }).Sum(g => g!.Profit) * (WatchesAds && Ad(EADPos.码头_双倍折现) ? 2 : 1);
                shop.SellGoods(sale);
                BoxBook.Spent += TreasureChestManager.Prices[i];
                BoxBook.Won += sale;
            }
        }
    }

    /// <summary>The mini-game windows a day's player opens from the hub's menu, with what each round pays on a win.
    /// Day one starts with the smallest reward, so the first four days see each game once.</summary>
    private static readonly (UIPanelType Window, Income Road, int Bonus)[] Games =
    [
        (UIPanelType.UIWaterGunForm, Income.WaterGun, 0),
        (UIPanelType.UISpliceGameForm, Income.Jigsaw, SpliceGameForm.Bonus),
        (UIPanelType.UIUnreasonableDisplayForm, Income.SpotDifference, UIUnreasonableDisplayForm.Bonus),
        (UIPanelType.XiaoXiaoLeForm, Income.Match3, TimerUI.Bonus),
    ];

    /// <summary>A round of the mini-game from the hub's menu, won.</summary>
    private void MiniGame(UIPanelType window)
    {
        if (_host.Open(window) != null)
        {
            _host.Host.Step(2);
            WinMiniGame(window);
        }
    }

    /// <summary>
    /// The open mini-game's round is won: its reward dialog comes up as the window's own win does, and the player takes
    /// the reward, doubled by an ad when it watches them. The window closes with the reward.
    /// </summary>
    internal void WinMiniGame(UIPanelType window)
    {
        int game = Array.FindIndex(Games, g => g.Window == window);
        if (game < 0)
        {
            return;
        }

        (_, Income road, int bonus) = Games[game];
        using (From(road))
        {
            MiniGameReward.Offer("结束", "恭喜您通关", MiniGameReward.RewardTips, MiniGameReward.Draw(bonus), () => _host.Windows.CloseUIForm(window));
            _host.Host.StepSeconds(1.1, 0.55);
            Tap($"{RewardDialogPath}/Back/Buttons/{(WatchesAds ? "AdOk" : "Cancel")}");
            _host.Host.StepSeconds(0.4);
        }

        if (_host.Windows.HasUIForm(window))
        {
            _host.Windows.CloseUIForm(window);
            _host.Host.Step();
        }
    }

    private const string RewardDialogPath = "UIManager/Canvas/UIGroup - Popup/DialogForm";

    private const string Station = "UIManager/Canvas/UIGroup - Form/UIExpressageForm";

    /// <summary>Sorts a shelf of parcels at the express station, each one dragged onto its slot.</summary>
    private void Parcels()
    {
        if (_host.Open(UIPanelType.UIExpressageForm) is not UIExpressageForm form)
        {
            return;
        }

        _host.Host.StepSeconds(0.4);
        using (From(Income.Parcels))
        {
            for (int shelved = 0; shelved < form.targetList.Count; shelved++)
            {
                int piece = Enumerable.Range(0, form.itemList.Count).FirstOrDefault(p => form.itemList[p].Object.ActiveInHierarchy, -1);
                if (piece < 0)
                {
                    break;
                }

                AnswerEncounter();
                int slot = form.targetList.FindIndex(t => t.AnchoredPosition == form.itemList[piece].target);
                _host.Driver.DragAt(_host.Driver.Center($"{Station}/Sorting/Parcel{piece}"), _host.Driver.Center($"{Station}/Sorting/Mark{slot}"), steps: 4);
                _host.Host.StepSeconds(0.8);
            }
        }

        _host.Windows.CloseUIForm(UIPanelType.UIExpressageForm);
        _host.Host.Step();
    }

    /// <summary>The station's blind boxes: the free openings of the day, then (with ads) one box more by an ad.</summary>
    private void ParcelBoxes()
    {
        if (_host.Open(UIPanelType.UIExpressageForm) is null)
        {
            return;
        }

        _host.Host.StepSeconds(0.4);
        using (From(Income.Parcels))
        {
            int byAd = WatchesAds ? 1 : 0;
            for (int b = 0; b < 4; b++)
            {
                if (_host.Find($"{Station}/Counter/Blind{b}") is not { ActiveInHierarchy: true })
                {
                    continue;
                }

                Tap($"{Station}/Counter/Blind{b}");
                if (_host.Find($"{Station}/BoxPanel/Back/Open") is { ActiveInHierarchy: true })
                {
                    Tap($"{Station}/BoxPanel/Back/Open");
                }
                else if (byAd-- > 0)
                {
                    _host.Host.StepSeconds(1.1, 0.55);
                    Tap($"{Station}/BoxPanel/Back/AdOpen");
                    _host.Host.Step();
                }
                else
                {
                    break;
                }

                if (_host.Find($"{Station}/SellPanel") is { ActiveInHierarchy: true })
                {
                    Tap($"{Station}/SellPanel/Back/Sell");
                }
            }
        }

        _host.Windows.CloseUIForm(UIPanelType.UIExpressageForm);
        _host.Host.Step();
    }

    private const string Appraisal = "UIManager/Canvas/UIGroup - Popup/UIIdentifyItemForm";

    /// <summary>
    /// The antiques: the next hall's membership once it costs at most its share of cash, then one antique a session that
    /// costs at most the share, struck piece by piece and sold (doubled by an ad when the player watches them).
    /// </summary>
    private void Antiques(double share, double membershipShare)
    {
        IdentifyManager mall = GameManager.identifyManager!;
        using (From(Income.Antiques))
        {
            int next = mall.VipLevel + 1;
            if (next <= mall.MaxVipLevel && mall.GetVipCost(next) <= Money * membershipShare)
            {
                mall.IncreaseVipLevel(next);
            }

            (int room, int slot, IdentifyItem row)? pick = null;
            for (int room = 1; room <= mall.VipLevel; room++)
            {
                for (int slot = 0; slot < GameValue.IdentifyItemPreroomCount; slot++)
                {
                    if (mall.GetIdentifyItemInfo(room, slot) is { } row && row.price <= Money * share && (pick == null || row.price > pick.Value.row.price))
                    {
                        pick = (room, slot, row);
                    }
                }
            }

            if (pick is not { } chosen)
            {
                return;
            }

            // As the hall's buy button does: pay, mark the slot sold, open the appraisal.
            Player.Money.DecreaseData(chosen.row.price);
            mall.RemoveIdentifyItemInfo(chosen.room, chosen.slot);
            AntiquesBook.Spent += chosen.row.price;
            double before = _earned[Income.Antiques];
            _host.Open(UIPanelType.UIIdentifyItemForm, chosen.row);
            _host.Host.StepSeconds(0.5);
            if (_host.Windows.GetUIForm(UIPanelType.UIIdentifyItemForm) is UIIdentifyItemForm form)
            {
                StrikeAll(form);
                string sell = WatchesAds ? "AdSell" : "Sell";
                if (_host.Find($"{Appraisal}/Complete/{sell}") is { ActiveInHierarchy: true })
                {
                    _host.Host.StepSeconds(1.2);
                    Tap($"{Appraisal}/Complete/{sell}");
                    _host.Host.StepSeconds(4);
                }
            }

            if (_host.Windows.HasUIForm(UIPanelType.UIIdentifyItemForm))
            {
                _host.Windows.CloseUIForm(UIPanelType.UIIdentifyItemForm);
                _host.Host.Step();
            }

            AntiquesBook.Won += _earned[Income.Antiques] - before;
        }
    }

    /// <summary>Strikes every piece of the antique, the special ones last as the window asks, until the result shows.</summary>
    private void StrikeAll(UIIdentifyItemForm form)
    {
        for (int round = 0; round < 3 && _host.Find($"{Appraisal}/Complete") is not { ActiveInHierarchy: true }; round++)
        {
            SceneObject? pieces = form.curItem is { } item ? _host.Find($"{Appraisal}/Item/{item.prefab}") : null;
            foreach (SceneObject piece in pieces?.Children.ToList() ?? [])
            {
                if (piece.ActiveInHierarchy && piece.GetComponent<Button>() is { } button)
                {
                    button.Clicked.Invoke();
                    _host.Host.StepUntil(() => !form.isPlayingAnim, 400);
                }
            }

            _host.Host.StepSeconds(1);
        }
    }

    /// <summary>Counts what came within reach since yesterday (a good, a plot, a building level, a floor, a ticket, a box, a feast, a gift) and the tower floors bought.</summary>
    private int CountNewAffordable()
    {
        var today = Goals().ToHashSet();
        int fresh = today.Count(g => !_affordable.Contains(g));
        _affordable.Clear();
        _affordable.UnionWith(today);
        return fresh;
    }

    private IEnumerable<string> Goals()
    {
        double money = Money;
        ConfigurationData tables = Tables.ConfData;

        // A floor bought is something new afforded, though the cash it took leaves nothing new within reach that day.
        yield return "floor owned " + GameManager.emperorBuildManager!.RunTimeData.currentFloor;
        foreach (HomeGoodsData g in tables.homeGoodsDatas.Where(g => g.Price <= money))
        {
            yield return "goods " + g.ID;
        }

        foreach (LandSalesData land in tables.landSalesDatas.Where(l => l.PurchasePrice * LoansManager.DownPaymentFactor <= money))
        {
            yield return "land " + land.ID;
        }

        foreach (RealEstateBuildData b in tables.realEstateBuildDatas.Where(b => b.Money > 0 && b.Money <= money))
        {
            yield return "building " + b.Guid;
        }

        foreach (EmperorBuildData f in tables.emperorBuildDatas.Where(f => f.sell <= money && money >= GameValue.EmperorRequire))
        {
            yield return "floor " + f.GuiID;
        }

        foreach (LotteryTicketData t in tables.lotteryTicketDatas.Where(t => t.sell <= money))
        {
            yield return "ticket " + t.GuiID;
        }

        foreach (FeastData f in tables.feastDatas.Where(f => f.price <= money))
        {
            yield return "feast " + f.GuiID;
        }

        foreach (BeautyData b in tables.beautyDatas.Where(b => b.price <= money))
        {
            yield return "beauty " + b.GuiID;
        }

        foreach (IntimacyItamData gift in tables.intimacyItamDatas.Where(g => g.Price <= money))
        {
            yield return "gift " + gift.ID;
        }

        for (int i = 0; i < TreasureChestManager.Prices.Length; i++)
        {
            if (TreasureChestManager.Prices[i] <= money)
            {
                yield return "chest " + i;
            }

            if (ComputerCityManager.Prices[i] <= money)
            {
                yield return "case " + i;
            }
        }
    }
}
