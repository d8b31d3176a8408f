using OrvFramework.Runtime;
using OrvGame.UI;
using Platform;

namespace OrvGame.LotteryTicketFunction;

/// <summary>A scratch ticket of one kind: it draws a prize row, builds its areas from it and pays while they are revealed.</summary>
public abstract class LT : Component
{
    public int settingFixedCount;
    public int winningsCount;
    public int compareWinCount;
    public LotteryTicketType ownLotteryTicketType;
    [NotCopied] public SingleLotteryTicketData? data;
    [NotCopied] public UILotteryTicketForm? iLotteryTicketForm;
    [NotCopied] public ILTArea? winLTCD;
    public bool isTenEven;
    public double winMoney;

    public abstract void Init(bool isSurprise);

    public abstract void Dispose();

    public abstract void CompareWin(ILTArea area);

    public abstract void CompletedItem(ILTArea area);
}
