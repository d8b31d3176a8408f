using Orvco.UI;
using OrvGame.Event;
using OrvGame.UI;
using Platform;

namespace OrvGame.Runtime;

/// <summary>
/// The service in front of the floating tip and the dialog: it turns posted refusals into tips, throttles tips to one
/// per 0.1 s on the engine's monotonic clock, and opens the dialog for a <see cref="TipsParams"/>.
/// </summary>
public sealed class UIDataManager : BaseManager
{
    /// <summary>The shortest gap between two tips, in real seconds.</summary>
    public const double PopTipInterval = 0.1;

    private static readonly Dictionary<SystemLogType, string> s_Texts = new()
    {
        [SystemLogType.金钱不够] = "金钱不足",
        [SystemLogType.缺少车位] = "没有停车位赶紧去建造个停车场吧",
        [SystemLogType.缺少停机坪] = "没有停车位赶紧去建造个停机坪吧",
        [SystemLogType.贷款数量上限] = "贷款太多了，先还一点吧",
        [SystemLogType.机箱售完] = "当前无机箱购买",
        [SystemLogType.地皮购买限制] = "需要先购买{0}地皮才可以购买当前地块",
        [SystemLogType.地块还未开放] = "当前地块还未开放",
        [SystemLogType.建筑终极形态] = "当前建筑已经升至最高级",
        [SystemLogType.无收益可领取] = "当前无收益可领取",
        [SystemLogType.建造中] = "当前区域已经有建筑在建造中，稍后再建",
    };

    private sealed class TipClock
    {
        public double Last = double.NegativeInfinity;
    }

    // Real time since start-up of the last tip shown: the device clock can be set back, this clock cannot.
    private static double m_PopTipTime
    {
        get => EngineLocal<TipClock>.Value.Last;
        set => EngineLocal<TipClock>.Value.Last = value;
    }

    private Action<SystemLogEventMessage>? listener;

    /// <summary>The tip text of a refusal, or null for one that shows nothing.</summary>
    public static string? TipText(SystemLogEventMessage? message)
    {
        if (message == null || !s_Texts.TryGetValue(message.LogType, out string? text))
        {
            return null;
        }

        return message.LogType == SystemLogType.地皮购买限制 ? string.Format(text, message.Data) : text;
    }

    /// <summary>Shows a floating tip, unless the last one was shown less than 0.1 s ago.</summary>
    public static void OpenPopTip(string info)
    {
        Engine? engine = Engine.Current;
        if (engine == null)
        {
            return;
        }

        double now = engine.Clock.RealTimeSinceStartup;
        if (now - m_PopTipTime < PopTipInterval)
        {
            return;
        }

        m_PopTipTime = now;
        UIManager.Instance?.OpenUIForm(UIPanelType.PopTipForm, new DialogParams { Message = info });
    }

    /// <summary>Opens the dialog with <paramref name="params"/> as its data.</summary>
    public static void OpenTipsForm(TipsParams @params) => UIManager.Instance?.OpenUIForm(UIPanelType.DialogForm, @params);

    protected override void OnCreate()
    {
        base.OnCreate();
        // A new run starts with no tip shown (the clock it was measured on starts again).
        m_PopTipTime = double.NegativeInfinity;
    }

    protected override void OnFirstFrame()
    {
        listener = OnSystemLog;
        Engine.Events.Listen(listener);
        if (GameManager.persistentDataManager is { } saver)
        {
            saver.OnNotice += SaveNoticeQueued;
        }
    }

    public const string SaveNoticeTitle = "存档提示";

    // Notices about the save wait for the lobby, so they are never hidden under the loading screen.
    private bool _lobbyReached;
    private Action? _afterNotices;

    /// <summary>
    /// Shows what the player must be told about the save (see <c>PersistentDataManager.TakeNotices</c>) in a dialog,
    /// then runs <paramref name="then"/> (the new life's greeting); with nothing to tell it runs it at once. From here on
    /// later notices are shown as they come.
    /// </summary>
    public void ShowSaveNotices(Action? then)
    {
        _lobbyReached = true;
        IReadOnlyList<string> notices = GameManager.persistentDataManager?.TakeNotices() ?? [];
        if (notices.Count == 0)
        {
            then?.Invoke();
            return;
        }

        UIManager? windows = UIManager.Instance;
        if (windows == null)
        {
            then?.Invoke();
            return;
        }

        _afterNotices = then;
        OpenTipsForm(new TipsParams
        {
            Mode = 1,
            Title = SaveNoticeTitle,
            Message = string.Join(GameValue.NewLine, notices),
            OnClickConfirm = _ => RunAfterNotices(),
            OnClickCancel = _ => RunAfterNotices(),
        });
    }

    private void RunAfterNotices()
    {
        Action? then = _afterNotices;
        _afterNotices = null;
        then?.Invoke();
    }

    private void SaveNoticeQueued()
    {
        // A dialog already up keeps the notice queued until it is closed.
        if (_lobbyReached && UIManager.Instance is { } windows && !windows.HasUIForm(UIPanelType.DialogForm))
        {
            ShowSaveNotices(null);
        }
    }

    protected override void OnFrame()
    {
        if (Engine.Input.WasPressed(Key.V))
        {
            OpenTipsForm(new TipsParams
            {
                Mode = 2,
                Title = "超级加速",
                Message = "开启自动超级加速后，工作速度提高【<color=#D73F18>3倍</color>】，持续【<color=#D73F18>5分钟</color>】",
                Tips = "<color=#D73F18>提示：同时开启加工厂的【加急订单】可大幅提升收益效率！</color>",
                ConfirmText = "开启",
            });
        }
    }

    protected override void OnDestroyed()
    {
        if (GameManager.persistentDataManager is { } saver)
        {
            saver.OnNotice -= SaveNoticeQueued;
        }

        if (listener != null)
        {
            Engine.Events.Unlisten(listener);
            listener = null;
        }
    }

    private static void OnSystemLog(SystemLogEventMessage message)
    {
        if (TipText(message) is { } text)
        {
            OpenPopTip(text);
        }
    }
}
