namespace OrvFramework.Runtime;

/// <summary>Kind of a debt; the member name is the row title in the phone's loans list.</summary>
public enum LoanType
{
    初始贷款 = 0,
    地产贷款 = 1,
    装修贷款 = 2,
}

/// <summary>Construction state of one real-estate building.</summary>
public enum BuildState
{
    None = 0,
    未建造 = 1,
    建造中 = 2,
    建造完成 = 3,
    升级中 = 4,
    升级完成 = 5,
    终极建筑 = 6,
}

/// <summary>State of one chat conversation.</summary>
public enum ChatState
{
    Sleep = 0,
    Track = 1,
    Update = 2,
    Complete = 3,
    Finish = 4,
}
