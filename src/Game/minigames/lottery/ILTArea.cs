namespace OrvGame.LotteryTicketFunction;

/// <summary>One scratch area of a ticket: a cover over part of the art that turns its erased share into revealed and completed.</summary>
public interface ILTArea
{
    Action<ILTArea>? OnCompareWin { get; set; }

    Action<ILTArea>? OnCompleted { get; set; }

    bool IsOther { get; set; }

    bool IsGetReward { get; set; }

    bool IsSelect { get; set; }

    bool IsWin { get; set; }

    double Reward { get; set; }

    bool IsSatisfy { get; set; }

    float SettingCompareValue { get; set; }

    float SettingComplatedValue { get; set; }

    void Init(object?[]? objs);

    void Dispose();

    void ClearMask();

    void FillMask();

    bool Compare(ILTArea other);

    bool Compare(ILTArea a, ILTArea b);

    void ProgressCallback(float fraction);

    void CompletedCallback(float fraction);
}
