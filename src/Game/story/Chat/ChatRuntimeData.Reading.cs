using System.Globalization;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame.Runtime;
using Log = Platform.Log;

namespace OrvGame.WeiChat;

public sealed partial class ChatRuntimeData
{
    public const string GainMoneySound = "UI_GainMoney";
    public const string LoseMoneySound = "UI_LoseMoney";
    public const string ClickSound = "UI_ClickButton";
    public const string CloseSound = "UI_CloseForm";

    private enum Outcome
    {
        Done,
        Refused,

        // The action ran and ends the run: it left the thread or started a mini-game.
        Ended,
    }

    // ----- reading -----

    /// <summary>The messages already read in the current conversation, for redisplay, with the cursor placed after them; or none.</summary>
    public List<ChatMassageData>? ReadOldMassage()
    {
        ChatContextData? context = curChatContextData;
        if (context == null)
        {
            Log.Error("当前消息没有初始化");
            return null;
        }

        List<ChatMassageData> messages = context.chatMassageData;
        List<int> read = context.chatProgressData.readID;
        var history = new List<ChatMassageData>();
        int last = -1;
        foreach (int index in read)
        {
            if (index >= 0 && index < messages.Count && messages[index].sender != ChatSender.按钮)
            {
                history.Add(messages[index]);
                last = index;
            }
        }

        if (history.Count == 0)
        {
            return null;
        }

        ChatMassageData lastRead = messages[last];
        if (FirstJump(lastRead) is { } jump)
        {
            Log.Info("存在跳转事件");
            JumpTo(context, jump.value);
        }
        else
        {
            Log.Info("不存在跳转事件");
            readIndex = last + 1;
            CurGroupID = lastRead.groupID;
        }

        Log.Info($"ReadOldMassage ReadIndex = {readIndex} CurGroupID = {CurGroupID}");
        return history;
    }

    /// <summary>The next message of the current group, recorded as read unless it is a button; none at the end of the group.</summary>
    public ChatMassageData? ReadMassage()
    {
        ChatContextData? context = curChatContextData;
        if (context == null)
        {
            return null;
        }

        List<ChatMassageData> messages = context.chatMassageData;
        if (readIndex < 0 || readIndex >= messages.Count)
        {
            Log.Info($"ReadIndex = {readIndex} chatMassageData = {messages.Count}");
            return null;
        }

        Log.Info($"ReadMassage ReadIndex = {readIndex} CurGroupID = {CurGroupID}");
        ChatMassageData message = messages[readIndex];
        if (message.groupID != CurGroupID)
        {
            return null;
        }

        bool counts = message.sender != ChatSender.按钮;
        if (counts)
        {
            context.chatProgressData.readID.Add(readIndex);
        }

        readIndex++;
        if (counts)
        {
            RaiseProgressDataValueChange();
        }

        return message;
    }

    /// <summary>The message under the cursor, without moving it; or none.</summary>
    public ChatMassageData? PeekNextMassage()
    {
        List<ChatMassageData>? messages = curChatContextData?.chatMassageData;
        return messages != null && readIndex >= 0 && readIndex < messages.Count ? messages[readIndex] : null;
    }

    /// <summary>Moves the cursor to a group and reads its first message.</summary>
    public ChatMassageData? ReadMassageByGroupID(int groupID)
    {
        ChatContextData? context = curChatContextData;
        int first = context?.chatMassageData.FindIndex(m => m.groupID == groupID) ?? -1;
        if (context == null || first < 0)
        {
            Log.Error("GroupID 参数错误");
            return null;
        }

        readIndex = first + 1;
        CurGroupID = groupID;
        context.chatProgressData.readID.Add(first);
        RaiseProgressDataValueChange();
        return context.chatMassageData[first];
    }

    /// <summary>For a contact row: the person, the current trigger, its first message and whether anything was read; or none.</summary>
    public (ChatPersonData person, ChatTiggerData tigger, ChatMassageData first, bool read)? GetMassageInfo()
    {
        ChatContextData? context = curChatContextData;
        if (context == null || context.chatMassageData.Count == 0)
        {
            Log.Error($"当前信息 参数错误 person = {chatPersonData.id} CurChatContextData = {context == null}");
            return null;
        }

        return (chatPersonData, context.chatTiggerData, context.chatMassageData[0], context.IsRead);
    }

    // ----- message actions -----

    /// <summary>
    /// Runs the actions of one message of the current conversation, in order; true when they all ran. The first that
    /// refuses ends the run and the message stays unrecorded, so it can be tried again. An action that leaves the
    /// thread also ends the run; when actions ran before it, the message is recorded first so they never run twice.
    /// </summary>
    public bool TiggerMassageEvent(ChatMassageData? data)
    {
        if (data == null)
        {
            Log.Error("TiggerMassageEvent 传参为空");
            return false;
        }

        ChatContextData? context = curChatContextData;
        int index = context?.chatMassageData.FindIndex(m => ReferenceEquals(m, data)) ?? -1;
        if (context == null || index < 0)
        {
            Log.Error("在当前内容中找不到事件触发的信息");
            return false;
        }

        List<int> fired = context.chatProgressData.tiggerID;
        if (fired.Contains(index))
        {
            Log.Info("事件已经触发");
            return false;
        }

        List<ChatTiggerInfo> actions = data.tiggerInfos ?? new List<ChatTiggerInfo>();
        for (int k = 0; k < actions.Count; k++)
        {
            bool recordFirst = k > 0 && EndsRun(actions[k].tigger);
            if (recordFirst)
            {
                fired.Add(index);
            }

            Outcome outcome = TiggerEvent(context, actions[k]);
            if (outcome == Outcome.Done)
            {
                continue;
            }

            Log.Info("事件触发错误,事件触发类型 = " + actions[k].tigger);
            if (recordFirst && outcome == Outcome.Refused)
            {
                fired.Remove(index);
            }
            else if (recordFirst)
            {
                RaiseProgressDataValueChange();
            }

            return false;
        }

        fired.Add(index);
        FinishRun(data);
        return true;
    }

    /// <summary>Runs every action of the message at <paramref name="index"/>, whatever their results.</summary>
    public void TiggerMassageEvent(int index)
    {
        ChatContextData? context = curChatContextData;
        if (context == null || index < 0 || index >= context.chatMassageData.Count || context.chatProgressData.tiggerID.Contains(index))
        {
            return;
        }

        ChatMassageData data = context.chatMassageData[index];
        if (data.tiggerInfos is not { Count: > 0 } actions)
        {
            return;
        }

        foreach (ChatTiggerInfo action in actions)
        {
            TiggerEvent(context, action);
        }

        context.chatProgressData.tiggerID.Add(index);
        FinishRun(data);
    }

    /// <summary>Runs one action; false when it refused or ended the run.</summary>
    public bool TiggerEvent(ChatTiggerInfo info) => curChatContextData is { } context && TiggerEvent(context, info) == Outcome.Done;

    private static bool EndsRun(ChatTigger tigger) =>
        tigger is ChatTigger.退出 or ChatTigger.完成退出 or ChatTigger.拼图游戏 or ChatTigger.消消乐游戏 or ChatTigger.冲水游戏;

    private static ChatTiggerInfo? FirstJump(ChatMassageData message) =>
        message.tiggerInfos?.FindIndex(t => t.tigger == ChatTigger.跳转) is { } at and >= 0 ? message.tiggerInfos[at] : null;

    private void FinishRun(ChatMassageData data)
    {
        if (data.sender == ChatSender.按钮 || FirstJump(data) != null)
        {
            onContinueEvent.Handlers?.Invoke();
        }

        RaiseProgressDataValueChange();
    }

    private Outcome TiggerEvent(ChatContextData context, ChatTiggerInfo info)
    {
        Log.Info("TiggerEvent tigger = " + info.tigger + " value = " + info.value);
        switch (info.tigger)
        {
            case ChatTigger.切换剧情ID:
                if (!Whole(info, out int plot))
                {
                    return Outcome.Refused;
                }

                if (plot != curPoltID)
                {
                    curPoltID = plot;
                    AddBatch(0);
                }

                return Outcome.Done;

            case ChatTigger.跳转:
                return JumpTo(curChatContextData ?? context, info.value) ? Outcome.Done : Outcome.Refused;

            case ChatTigger.奖励金钱:
                return GainMoney(info);

            case ChatTigger.失去金钱:
                return LoseMoney(info);

            case ChatTigger.完成:
                FinishCurrent();
                return Outcome.Done;

            case ChatTigger.退出:
                Play(CloseSound);
                onExitMassage.Handlers?.Invoke();
                return Outcome.Ended;

            case ChatTigger.偿还贷款:
                return RepayTheInterest();

            case ChatTigger.完成退出:
                FinishCurrent();
                onExitMassage.Handlers?.Invoke();
                return Outcome.Ended;

            case ChatTigger.拼图游戏:
                return MiniGame(UIPanelType.UISpliceGameForm);

            case ChatTigger.消消乐游戏:
                return MiniGame(UIPanelType.XiaoXiaoLeForm);

            case ChatTigger.冲水游戏:
                return MiniGame(UIPanelType.UIWaterGunForm);

            default:
                return Outcome.Done;
        }
    }

    /// <summary>Moves the cursor to the first message of a group of the conversation; a group it lacks leaves it. False for a value that is no group id.</summary>
    private bool JumpTo(ChatContextData context, string? value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int group))
        {
            Log.Error($"跳转的消息组 \"{value}\" 不是整数");
            return false;
        }

        int first = context.chatMassageData.FindIndex(m => m.groupID == group);
        if (first >= 0)
        {
            readIndex = first;
            CurGroupID = group;
        }

        return true;
    }

    private Outcome GainMoney(ChatTiggerInfo info)
    {
        if (Amount(info) is not { } amount || GameManager.playerDataManager?.Money is not { } money)
        {
            return Outcome.Refused;
        }

        Play(GainMoneySound);
        money.IncreaseData(amount);
        onIncreaseMoney.Handlers?.Invoke();
        return Outcome.Done;
    }

    private static Outcome LoseMoney(ChatTiggerInfo info)
    {
        if (Amount(info) is not { } amount || GameManager.playerDataManager?.Money is not { } money)
        {
            return Outcome.Refused;
        }

        if (!money.CheckDecreaseData(amount))
        {
            Play(ClickSound);
            UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
            return Outcome.Refused;
        }

        Play(LoseMoneySound);
        money.DecreaseData(amount);
        return Outcome.Done;
    }

    /// <summary>Pays the day's loan charge; with none due there is nothing to pay and nothing is charged.</summary>
    private static Outcome RepayTheInterest()
    {
        if (GameManager.loansManager is not { NeedRepayTheInterest: true } loans || loans.RepayTheInterest())
        {
            return Outcome.Done;
        }

        UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
        return Outcome.Refused;
    }

    /// <summary>Finishes the current conversation and starts a mini-game; the story is left as it was when the window cannot open.</summary>
    private Outcome MiniGame(UIPanelType window)
    {
        // The window needs its row in the window table and a template that loads.
        if (UIManager.Instance is not { } windows || !windows.PanelList.TryGetValue(window, out UIPanelData? row)
            || GameManager.assetBundleManager?.LoadAsset<Platform.Template>(row.assetPath) == null)
        {
            Log.Error($"小游戏界面 {window} 无法打开");
            return Outcome.Refused;
        }

        ChatContextData? finished = curChatContextData;
        FinishCurrent();
        if (finished != null && curChatContextData == finished)
        {
            CurChatContextData = null;
        }

        windows.OpenUIForm(window);
        return Outcome.Ended;
    }

    private void FinishCurrent()
    {
        if (curChatContextData is { } current)
        {
            current.ChatState = ChatState.Finish;
        }
    }

    /// <summary>A positive, finite amount of money, or none (logged).</summary>
    private static double? Amount(ChatTiggerInfo info)
    {
        if (double.TryParse(info.value, NumberStyles.Float, CultureInfo.InvariantCulture, out double amount) && double.IsFinite(amount) && amount > 0)
        {
            return amount;
        }

        Log.Error($"消息动作 {info.tigger} 的金额 \"{info.value}\" 无效");
        return null;
    }

    private static bool Whole(ChatTiggerInfo info, out int value)
    {
        if (int.TryParse(info.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Log.Error($"消息动作 {info.tigger} 的编号 \"{info.value}\" 不是整数");
        return false;
    }

    private static void Play(string cue) => Platform.Engine.Current?.Audio.Play(cue);
}
