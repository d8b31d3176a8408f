/*
 * Runs one ticket at a time in a window, from choosing the ticket object to paying a doubled win.
 * OnOpen picks the ticket from the kind passed as data, and StartTicket, shared by the first
 * ticket, Again and Next, draws it and charges when asked. ShowButton and ShowButtonTenEvent set
 * which end buttons are visible after a single ticket or one of a free series. Ad results come
 * back through callbacks, so each callback checks that the ticket it was started for is still in
 * play before it changes anything.
 */
using Orvco;
using System.Collections;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.LotteryTicketFunction;
using OrvGame.Runtime;
using Platform;
using Log = Platform.Log;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The ticket window: it plays the ticket of the kind it was opened for, takes the price once the ticket is drawn,
/// and offers to buy again, ten free tickets for an ad, and a doubled win for an ad.
/// </summary>
public sealed class UILotteryTicketForm : FullFormPanel
{
    public const float DefaultBrushSize = 90f;
    public const int TenTickets = 10;

    public float brushSize = DefaultBrushSize;
    public Texture? brushTexture;
    [NotCopied] public List<LT> lotteryTickets = [];
    public LotteryTicketType currentSelectlotteryTicketType;
    public Button? again;
    public Button? tenAbs;
    public Button? next;
    public Button? doubleGet;
    public Button? doubleGetT;
    /// <summary>
    /// Position in lotteryTickets; -1 means that no ticket is in play.
    /// </summary>
    [NotCopied] private int currentIndex = -1;
    public bool isOpen;
    public double currentLtSell;
    public int tenEvenCount;
    public bool isSurprise;

    [NotCopied] private Routine? openControl;

    /// <summary>The ticket in play, or null.</summary>
    public LT? currentLotteryTicket
    {
        get => currentIndex >= 0 && currentIndex < lotteryTickets.Count ? lotteryTickets[currentIndex] : null;
        // A ticket that is not in the list gets index -1 from IndexOf, so the property then reads
        // back as null.
        private set => currentIndex = value == null ? -1 : lotteryTickets.IndexOf(value);
    }

    private static DoubleDataContainer? Money => GameManager.playerDataManager?.Money;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        CollectTickets();
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        isSurprise = false;
        tenEvenCount = 0;
        currentSelectlotteryTicketType = data is LotteryTicketType kind ? kind : LotteryTicketType.None;
        string name = currentSelectlotteryTicketType.ToString();
        // The price comes from the first row whose type name equals the kind's name, and is 0 when
        // there is no such row.
        currentLtSell = GameManager.configurationDataManager?.ConfData?.lotteryTicketDatas?.FirstOrDefault(r => r.lotteryTicketType == name)?.sell ?? 0;
        CollectTickets();
        // ChooseTicket also sets isSurprise, so it has to run before the button and charge
        // decisions below.
        currentLotteryTicket = ChooseTicket(name);
        foreach (LT ticket in lotteryTickets)
        {
            if (ticket != currentLotteryTicket)
            {
                ticket.Object.SetActive(false);
            }
        }

        BindButtons(true);
        ShowButton(false, false);
        ShowButtonTenEvent(false, false);
        tenAbs?.Object.SetActive(!isSurprise);
        // A surprise ticket is free. When no ticket can start, the window closes a frame later,
        // once OnOpen has finished.
        if (!StartTicket(charge: !isSurprise))
        {
            StartRoutine(CloseNextFrame());
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        currentLotteryTicket?.Dispose();
        // Clearing the ticket also makes a late ad callback fail its comparison with the ticket it
        // captured.
        currentLotteryTicket = null;
        BindButtons(false);
        isOpen = false;
    }

    /// <summary>
    /// End buttons of a single ticket. isMutex keeps the double button hidden even when isShow is
    /// true, and a surprise ticket never offers another purchase.
    /// </summary>
    public void ShowButton(bool isShow, bool isMutex)
    {
        if (isShow)
        {
            Engine.Audio.Play(LotterySounds.Finish);
            isOpen = false;
        }

        again?.Object.SetActive(isShow && !isSurprise);
        doubleGetT?.Object.SetActive(isShow && !isMutex);
    }

    /// <summary>
    /// End buttons within the free series: the next button replaces the buy-again button, and
    /// isMutex again holds back the double.
    /// </summary>
    public void ShowButtonTenEvent(bool isShow, bool isMutex)
    {
        if (isShow)
        {
            Engine.Audio.Play(LotterySounds.Finish);
            isOpen = false;
        }

        next?.Object.SetActive(isShow);
        doubleGet?.Object.SetActive(isShow && !isMutex);
    }

    public void HideTenAbs() => tenAbs?.Object.SetActive(false);

    public void OnDoMoneyFly(SceneObject from) => DoMoneyFly(from);

    public void Again()
    {
        // The same ticket object is used again, so the finished round is cleared before a new one
        // is drawn.
        currentLotteryTicket?.Dispose();
        if (StartTicket(charge: true))
        {
            tenAbs?.Object.SetActive(true);
        }
        else
        {
            UIManager.Instance?.CloseUIForm(UIPanelType.UILotteryTicketForm);
        }

        ShowButton(false, false);
    }

    public void TenAbs()
    {
        Engine.Audio.Play(LotterySounds.Click);
        LT? ticket = currentLotteryTicket;
        GameManager.adManager?.ShowAD(EADPos.彩票_十连抽, (result, _) =>
        {
            // While the ad plays, the window can be closed or the ticket replaced; either way the
            // series is not granted.
            if (result == EADResult.失败 || !Available || ticket != currentLotteryTicket)
            {
                return;
            }

            tenEvenCount = TenTickets;
            // Next draws the first free ticket at once, so the count goes from 10 to 9 here.
            Next();
            HideTenAbs();
            ShowButton(false, false);
        });
    }

    public void Next()
    {
        Engine.Audio.Play(LotterySounds.Click);
        currentLotteryTicket?.Dispose();
        if (tenEvenCount > 0)
        {
            if (!StartTicket(charge: false))
            {
                // A failed draw ends the whole series, so no free tickets are left over in the
                // count.
                tenEvenCount = 0;
                UIManager.Instance?.CloseUIForm(UIPanelType.UILotteryTicketForm);
                return;
            }

            // Set after StartTicket, when the count still includes this ticket: it is true for
            // counts 10 down to 2 and false for the last ticket, at 1.
            currentLotteryTicket!.isTenEven = tenEvenCount != 1;
            tenEvenCount--;
        }

        ShowButtonTenEvent(false, false);
    }

    public void DoubleGet() => Double(doubleGet);

    public void DoubleGetT() => Double(doubleGetT);

    /// <summary>Flies coins from that point into the money display while a ticket is open.</summary>
    public IEnumerator OpenLTControl()
    {
        // isOpen stays false for GameValue.One seconds after a ticket starts, then turns true.
        isOpen = false;
        yield return Wait.Seconds(GameValue.One);
        isOpen = true;
    }

    // The ticket's double pays once, and only to the ticket whose button was pressed.
    private void Double(Button? button)
    {
        if (currentLotteryTicket is not LTBase ticket || ticket.IsDoubled)
        {
            return;
        }

        // One ticket object serves many rounds, so comparing the object alone cannot tell an old
        // round from a new one; the round number can.
        int round = ticket.Round;
        GameManager.adManager?.ShowAD(EADPos.彩票_双倍领取, (result, _) =>
        {
            if (result == EADResult.失败 || ticket != currentLotteryTicket || ticket.Round != round || ticket.IsDoubled || ticket.winMoney <= 0)
            {
                return;
            }

            // Marked before the money is added, so a second callback for the same round stops at
            // the check above. A win of 500 adds 500 more, once.
            ticket.IsDoubled = true;
            Log.Info("双倍 再给加一次" + ticket.winMoney);
            if (button != null)
            {
                DoMoneyFly(button.Object);
            }

            Engine.Audio.Play(LotterySounds.GainMoney);
            Money?.IncreaseData(ticket.winMoney);
            button?.Object.SetActive(false);
        });
    }

    /// <summary>
    /// Draws and builds the ticket in play and, for a bought one, takes its price in the same step. Without a ticket
    /// object, a row or the money, nothing is charged, the player is told, and false comes back.
    /// </summary>
    private bool StartTicket(bool charge)
    {
        if (currentLotteryTicket == null)
        {
            Log.Error($"彩票窗口里没有 {currentSelectlotteryTicketType} 彩票");
            UIDataManager.OpenPopTip(GameValue.TicketSoldOut);
            return false;
        }

        // With no money container the comparison is null != true, so a charged ticket is refused
        // as if the player could not pay.
        if (charge && Money?.CheckDecreaseData(currentLtSell) != true)
        {
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return false;
        }

        // Init has to come before the charge: data left null means that nothing was drawn, and the
        // player then keeps the money.
        currentLotteryTicket.Init(isSurprise);
        if (currentLotteryTicket.data == null)
        {
            UIDataManager.OpenPopTip(GameValue.TicketSoldOut);
            return false;
        }

        if (charge)
        {
            Engine.Audio.Play(LotterySounds.LoseMoney);
            Money!.DecreaseData(currentLtSell);
        }

        // A wait left from the previous ticket would otherwise set isOpen too early for this one.
        StopRoutine(openControl);
        openControl = StartRoutine(OpenLTControl());
        return true;
    }

    /// <summary>The ticket for a kind: the one whose name a surprise kind contains (played as a surprise), else the one of that kind.</summary>
    private LT? ChooseTicket(string kind)
    {
        foreach (LT ticket in lotteryTickets)
        {
            // An object named "VeryBullish" would match a longer kind such as
            // "SurpriseVeryBullish". The length test rejects equal names, so an ordinary kind does
            // not become a free surprise.
            if (kind.Contains(ticket.Object.Name, StringComparison.Ordinal) && ticket.Object.Name.Length < kind.Length)
            {
                isSurprise = true;
                return ticket;
            }

            if (ticket.ownLotteryTicketType == currentSelectlotteryTicketType && currentSelectlotteryTicketType != LotteryTicketType.None)
            {
                return ticket;
            }
        }

        return null;
    }

    private void CollectTickets()
    {
        // Called from both OnInit and OnOpen: a filled list is kept, and an empty one is searched
        // for again.
        if (lotteryTickets.Count > 0)
        {
            return;
        }

        lotteryTickets = Object.GetComponentsInChildren<LT>().ToList();
        Log.Info($"彩票数量 {lotteryTickets.Count}");
    }

    private void BindButtons(bool on)
    {
        Bind(again, Again, on);
        Bind(tenAbs, TenAbs, on);
        Bind(next, Next, on);
        Bind(doubleGet, DoubleGet, on);
        Bind(doubleGetT, DoubleGetT, on);
    }

    private static void Bind(Button? button, Action handler, bool on)
    {
        // Removing first, even when binding, keeps a repeated bind from running the handler twice
        // per click.
        button?.Clicked.Remove(handler);
        if (on)
        {
            button?.Clicked.Add(handler);
        }
    }

    private IEnumerator CloseNextFrame()
    {
        yield return null;
        UIManager.Instance?.CloseUIForm(UIPanelType.UILotteryTicketForm);
    }
}
