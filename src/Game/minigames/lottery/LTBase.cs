using System.Globalization;
using System.Numerics;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.UI;
using Platform;
using Log = Platform.Log;
using Platform.Audio;
using Platform.UI;

namespace OrvGame.LotteryTicketFunction;

/// <summary>
/// What every ticket kind shares: drawing the prize row, paying an area, finishing once, the coin flight to
/// <see cref="end"/>, and scratching: a press on the ticket and the drag from it erase the covers of its areas.
/// </summary>
public abstract class LTBase : LT, IPressTarget, IReleaseTarget, IDragTarget
{
    public RectPlacement? end;

    [NotCopied] private readonly List<ScratchLayer> layers = [];
    [NotCopied] private CueHandle? scratchSound;
    [NotCopied] private Vector2 lastPointer;
    [NotCopied] private bool scratching;

    /// <summary>The finishing step has run for the ticket in play.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The ticket in play has paid its double.</summary>
    public bool IsDoubled { get; set; }

    /// <summary>Counts the tickets started on this object, so an answer meant for an earlier one can tell.</summary>
    public int Round { get; private set; }

    public override void Init(bool isSurprise)
    {
        winMoney = 0;
        isTenEven = false;
        settingFixedCount = 0;
        winningsCount = 0;
        compareWinCount = 0;
        winLTCD = null;
        IsFinished = false;
        IsDoubled = false;
        scratching = false;
        Round++;
        iLotteryTicketForm = GetComponentInParent<UILotteryTicketForm>();
        List<SingleLotteryTicketData> rows = GameManager.configurationDataManager?.ConfData?.singleLotteryTicketDatas ?? [];
        data = DrawRow(rows, ownLotteryTicketType, isSurprise);
        if (data != null)
        {
            Object.SetActive(true);
        }
        else
        {
            Log.Error(string.Format("未获取 {0} 类型 彩票数据 ", ownLotteryTicketType));
            Object.SetActive(false);
        }
    }

    public override void Dispose()
    {
        data = null;
        iLotteryTicketForm = null;
        scratching = false;
        StopScratchSound();
        Object.SetActive(false);
    }

    public override void CompareWin(ILTArea area)
    {
    }

    public override void CompletedItem(ILTArea area)
    {
    }

    /// <summary>
    /// The prize row for a kind: a surprise ticket draws with equal chances among the rows whose kind contains its own
    /// and is longer; a normal one by weight among the rows of its kind (all weights 0 take the first). Null without rows.
    /// </summary>
    public static SingleLotteryTicketData? DrawRow(IReadOnlyList<SingleLotteryTicketData> rows, LotteryTicketType kind, bool isSurprise)
    {
        string name = kind.ToString();
        if (isSurprise)
        {
            var surprise = rows.Where(r => r.lotteryTicketType is { } t && t.Length > name.Length && t.Contains(name, StringComparison.Ordinal)).ToList();
            int at = RandomUtility.Random(0, surprise.Count);
            return at >= 0 ? surprise[at] : null;
        }

        var own = rows.Where(r => r.lotteryTicketType == name).ToList();
        var sums = new List<float>(own.Count);
        float total = 0;
        foreach (SingleLotteryTicketData row in own)
        {
            total += Math.Max(0, row.weight);
            sums.Add(total);
        }

        int pick = RandomUtility.GetLinearRandomWidget(sums, total);
        return pick >= 0 ? own[pick] : null;
    }

    /// <summary>An area's values: the given leading values, then the window's brush size and brush texture.</summary>
    protected object?[] Values(params object?[] leading)
    {
        var values = new object?[leading.Length + 2];
        leading.CopyTo(values, 0);
        values[^2] = iLotteryTicketForm?.brushSize ?? UILotteryTicketForm.DefaultBrushSize;
        values[^1] = iLotteryTicketForm?.brushTexture;
        return values;
    }

    /// <summary>
    /// The common checks of a kind's start: the kind is set on the template and a row was drawn; each failure is logged.
    /// </summary>
    protected bool CanBuild(bool checkKind = true)
    {
        if (checkKind && ownLotteryTicketType == LotteryTicketType.None)
        {
            Log.Error(string.Format("未设置 彩票 类型  {0} ", LotteryTicketType.None));
            return false;
        }

        if (data == null)
        {
            Log.Error(string.Format(" 彩票 类型  {0}  数据未找到", ownLotteryTicketType));
            return false;
        }

        return true;
    }

    /// <summary>Listens to a playing area's reveal and completion.</summary>
    protected void Listen(ILTArea area)
    {
        if (!area.IsOther)
        {
            area.OnCompareWin += CompareWin;
            area.OnCompleted += CompletedItem;
        }
    }

    /// <summary>Logs entries a template had no room for.</summary>
    protected void WarnUndealt(int undealt)
    {
        if (undealt > 0)
        {
            Log.Error($"{ownLotteryTicketType} 彩票模板的格子不够，{undealt} 个号码没有放上");
        }
    }

    /// <summary>Splits a list field at ";", dropping empty pieces.</summary>
    public static List<string> Split(string? text) => (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    public static double ToNumber(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;

    /// <summary>
    /// The pay step of the kinds with one winning area: an area revealed after the winning area pays at its own reveal;
    /// the winning area's reveal pays every winning area in <paramref name="areas"/> that pairs with it and has not paid.
    /// </summary>
    protected void PayPaired(ILTArea area, IEnumerable<ILTArea> areas, Func<ILTArea, ILTArea, bool> pairs, bool logOwnReveal = true)
    {
        if (winLTCD == null)
        {
            return;
        }

        if (!ReferenceEquals(area, winLTCD))
        {
            if (area.IsWin && !area.IsGetReward && pairs(area, winLTCD))
            {
                Pay(area, logOwnReveal);
            }

            return;
        }

        foreach (ILTArea other in areas)
        {
            if (!ReferenceEquals(other, winLTCD) && other.IsWin && !other.IsGetReward && pairs(other, winLTCD))
            {
                Pay(other, log: true);
            }
        }
    }

    /// <summary>Pays an area once: it counts as paid, its prize goes to the player and it plays its highlight.</summary>
    protected void Pay(ILTArea area, bool log)
    {
        area.IsGetReward = true;
        compareWinCount++;
        AddWin(area.Reward);
        if (log)
        {
            Log.Info("加钱" + area.Reward.ToString(CultureInfo.InvariantCulture));
        }

        (area as AbsLTArea)?.Select();
    }

    /// <summary>Adds a prize to the ticket's winnings and to the player's money.</summary>
    protected void AddWin(double amount)
    {
        winMoney += amount;
        GameManager.playerDataManager?.Money.IncreaseData(amount);
    }

    /// <summary>Reveals the given areas and shows the window's end buttons, once per ticket.</summary>
    protected void Finish(IEnumerable<ILTArea?> areas)
    {
        if (IsFinished || data == null)
        {
            return;
        }

        IsFinished = true;
        foreach (ILTArea? area in areas)
        {
            area?.ClearMask();
        }

        if (iLotteryTicketForm == null)
        {
            return;
        }

        if (isTenEven)
        {
            iLotteryTicketForm.ShowButtonTenEvent(true, winMoney == 0);
        }
        else
        {
            iLotteryTicketForm.ShowButton(true, winMoney == 0);
        }
    }

    /// <summary>Flies 8 coins from a world position to <see cref="end"/>.</summary>
    public void DoMoneyFiy(Vector3 start)
    {
        if (end != null && FlyAnimUtility.Instance is { IsDestroyed: false } fly)
        {
            fly.DoMoneyFly(start, end.Position, 8, null);
        }
    }

    internal void AddLayer(ScratchLayer layer)
    {
        if (!layers.Contains(layer))
        {
            layers.Add(layer);
        }
    }

    internal void RemoveLayer(ScratchLayer layer) => layers.Remove(layer);

    public void OnPress(PointerEvent e)
    {
        iLotteryTicketForm?.HideTenAbs();
        scratching = data != null;
        lastPointer = e.Position;
        if (scratching)
        {
            foreach (ScratchLayer layer in layers)
            {
                layer.EraseLine(e.Position, e.Position);
            }
        }
    }

    public void OnRelease(PointerEvent e) => scratching = false;

    public void OnDragPrepare(PointerEvent e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEvent e)
    {
        if (!scratching)
        {
            return;
        }

        if (iLotteryTicketForm is { isOpen: true } && scratchSound is not { IsPlaying: true })
        {
            scratchSound = Engine.Audio.Play(LotterySounds.Scratch);
        }

        foreach (ScratchLayer layer in layers)
        {
            layer.EraseLine(lastPointer, e.Position);
        }

        lastPointer = e.Position;
    }

    private void StopScratchSound()
    {
        if (scratchSound is { IsPlaying: true })
        {
            scratchSound.Stop();
        }

        scratchSound = null;
    }
}
