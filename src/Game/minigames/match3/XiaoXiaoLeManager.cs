using OrvFramework.Runtime;

namespace OrvGame;

/// <summary>The match-3 level the next round is played at; every change is saved.</summary>
public sealed class XiaoXiaoLeManager : BaseManager, IPersistent<PersistentData>
{
    private int m_Level = 1;

    public int sortId { get; private set; }

    /// <summary>Raised with the new value each time the level is set, also when it is unchanged.</summary>
    public event Action<int>? OnUpLevel;

    public int level
    {
        get => m_Level;
        set
        {
            m_Level = value;
            OnUpLevel?.Invoke(value);
        }
    }

    protected override void OnCreate()
    {
        sortId = SortIds.XiaoXiaoLe;
        base.OnCreate();
    }

    public void RegisterCacheListener(Action cache) => OnUpLevel += _ => cache();

    public void Generate(ref PersistentData data) => NewGame.XiaoXiaoLe(data);

    public void Cache(ref PersistentData data) => data.xiaoxiaoLeLevel = m_Level;

    // A damaged save cannot put the game below its first level.
    public void Load(ref PersistentData data) => m_Level = Math.Max(1, data.xiaoxiaoLeLevel);

    public void Init()
    {
    }
}
