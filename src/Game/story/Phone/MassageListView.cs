/*
 * Plays a chat thread as a chain of messages. ReadMessage draws the history and subscribes to the
 * contact's runtime, then ReadNewMassage takes one message at a time, appends it to massageDatas
 * and adds its row. What follows depends on the message: a text types itself out and then waits,
 * other messages wait a moment, choice buttons wait for the runtime's continue event, and an
 * uncollected transfer from the contact waits in awaitingTap for its tap. The single textTimer
 * drives both typing and pauses, so starting one ends the other. Release cancels it and
 * unsubscribes, when the view is disabled or before another thread opens.
 */
using Orvco.Utility;
using OrvFramework.Runtime;
using Orvco;
using OrvGame.AD;
using OrvGame.WeiChat;
using Platform;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>
/// A contact's thread on the phone: the read history at once, then the story played on, texts typed out a character
/// at a time, other messages shown at once, choice buttons waiting for a tap. The timers run on real time, so the
/// thread goes on while the game clock is paused.
/// </summary>
public sealed class MassageListView : Component
{
    public const string SendSound = "SFX_SendMessage";
    /// <summary>
    /// Seconds per character: a text of 50 characters takes about 3 seconds to type.
    /// </summary>
    public const float TypeStep = 0.06f;
    public const float NextDelay = 0.5f;

    /// <summary>Characters that must show before a tap completes the text.</summary>
    public const int TapAfter = 6;

    public const string Pending = "待领取";
    public const string Received = "已收款";

    /// <summary>
    /// The template that rows are cloned from; it is hidden on the first frame and isn't itself a
    /// row.
    /// </summary>
    public MassageListViewItem? chidItem;
    public ScrollView? scrollRect;
    /// <summary>
    /// Row i draws massageDatas[i], so a message has to be added here before its row is drawn.
    /// </summary>
    [NotCopied] public List<ChatMassageData> massageDatas = new();
    /// <summary>
    /// Indexed by button kind, counted from ChatContext.付钱选择按钮; the order must follow that enum,
    /// and buttonTextList runs parallel to it.
    /// </summary>
    public Button[] buttonList = [];
    public Label[] buttonTextList = [];
    [NotCopied] public ChatRuntimeData? chatRuntimeData;
    [NotCopied] public ChatPersonData? selfPersonData;
    /// <summary>
    /// How many characters of the last row's text may show. It can run far past the text's length,
    /// and goes back to 0 when the next text starts.
    /// </summary>
    [NotCopied] public int maxTextCount;
    /// <summary>
    /// The one timer of the thread, looped while typing and single-shot for a pause; TypedText
    /// tells the two apart by isLooped.
    /// </summary>
    [NotCopied] public Timer? textTimer;
    /// <summary>
    /// Set while the history is first drawn, so that its last text appears whole instead of being
    /// typed again.
    /// </summary>
    [NotCopied] public bool readOldMsg;
    /// <summary>
    /// Rows in use. massageListViewItems may hold more, kept hidden for reuse.
    /// </summary>
    [NotCopied] public int rowCount;
    [NotCopied] public List<MassageListViewItem> massageListViewItems = new();
    [NotCopied] public UIPhoneForm? uIPhoneForm;

    // A non-button message is being handled: a continue raised by its own actions waits until its row exists.
    [NotCopied] private bool handling;
    // A transfer from the contact that reading waits on until it is tapped.
    [NotCopied] private ChatMassageData? awaitingTap;
    // Counts the messages handed out, to tell whether a tap's actions already read on.
    [NotCopied] private int readSerial;
    // Frames left in which the thread keeps to its bottom: a new bubble takes its height over a couple of layouts.
    [NotCopied] private int scrollDownFrames;

    /// <summary>Whether the view now waits for the player to collect a transfer.</summary>
    public bool WaitingForTap => awaitingTap != null;

    /// <summary>A loan text with the day's charge in place of {0}.</summary>
    public static string LoanText(string format) => Format(format, (GameManager.loansManager?.GetAllInterest() ?? 0).ToMoney());

    /// <summary>
    /// Setting it redraws the rows even when the count is unchanged, since another thread may have
    /// just as many messages.
    /// </summary>
    public int RowCount
    {
        get => rowCount;
        set
        {
            if (value != rowCount)
            {
                CreateItem(value);
            }

            Refresh();
        }
    }

    protected override void OnFirstFrame() => chidItem?.Object.SetActive(false);

    protected override void OnFrame()
    {
        if (scrollDownFrames > 0)
        {
            scrollDownFrames--;
            if (scrollRect != null)
            {
                // Stops any scrolling still under way, which would otherwise pull against the jump
                // to the bottom.
                scrollRect.StopMovement();
                scrollRect.VerticalNormalized = 0;
            }
        }

        InputState input = Engine.Input;
        // Raises the limit rather than drawing: the next typing tick then finds the text complete.
        // With 6 characters at 0.06 seconds each, a tap counts from about 0.36 seconds on, so the
        // tap that opened the thread is unlikely to skip its first text.
        if (chatRuntimeData != null && textTimer != null && maxTextCount >= TapAfter && (input.PointerPressed || input.TouchCount > 0))
        {
            maxTextCount += 1000;
        }
    }

    /// <summary>
    /// Disabling ends the subscription as well as the timer, so the thread goes on only after
    /// another ReadMessage.
    /// </summary>
    protected override void OnDisabled() => Release();

    /// <summary>Opens a contact's thread: the history in full, then the story on from its read cursor.</summary>
    public void ReadMessage(UIPhoneForm phoneForm, int personID)
    {
        // Drops the former contact's timer and events first; otherwise its continue event would
        // still read on in this view.
        Release();
        uIPhoneForm = phoneForm;
        selfPersonData = GameManager.configurationDataManager?.GetChatPersonData(0);
        chatRuntimeData = GameManager.weiChatManager?.GetChatRuntimeData(personID);
        if (chatRuntimeData == null)
        {
            Log.Error($"找不到聊天人物 {personID}");
            RowCount = 0;
            return;
        }

        massageDatas = chatRuntimeData.ReadOldMassage() ?? new List<ChatMassageData>();
        chatRuntimeData.OnExitMassage += OnExitMassage;
        chatRuntimeData.OnContinueEvent += OnContinueEvent;
        readOldMsg = massageDatas.Count > 0;
        // The setter draws at once, so massageDatas, chatRuntimeData and readOldMsg must be set
        // before it. The flag is cleared again below because a history that ends in a picture or
        // transfer doesn't use it up.
        RowCount = massageDatas.Count;
        HideAllButton();
        ScrollToBottom();
        readOldMsg = false;

        // A transfer left uncollected is still waiting for its tap.
        if (massageDatas.Count > 0 && WaitsForTap(massageDatas[^1]))
        {
            awaitingTap = massageDatas[^1];
            return;
        }

        ReadNewMassage();
    }

    /// <summary>
    /// Handles the next message, or a whole set of choices. It does nothing without a thread, while
    /// a transfer waits for its tap, or when the runtime has no message to give.
    /// </summary>
    public void ReadNewMassage()
    {
        if (chatRuntimeData is not { } runtime || awaitingTap != null || runtime.ReadMassage() is not { } message)
        {
            return;
        }

        readSerial++;
        Log.Info(string.Format("ReadNewMassage groupID = {0} sender = {1} type = {2} context = {3}", message.groupID, message.sender, message.type, message.context));
        if (message.sender == ChatSender.按钮)
        {
            ShowButton(message.type, message.context, () => Select(message));
            // The first choice is already shown, hence the start at 1. Each further button message
            // is peeked at before it is read, so the first one that isn't a button or belongs to
            // another group stays unread for later.
            for (int shown = 1; shown < buttonList.Length; shown++)
            {
                if (runtime.PeekNextMassage() is not { sender: ChatSender.按钮 } next || next.groupID != runtime.CurGroupID || runtime.ReadMassage() != next)
                {
                    break;
                }

                ShowButton(next.type, next.context, () => Select(next));
            }

            // No timer is started here: reading goes on when a choice's actions raise the continue
            // event.
            return;
        }

        Engine.Audio.Play(SendSound);
        // Must be set before the actions run, as they can raise OnContinueEvent while this method
        // is still at work; the next message would then be added ahead of this one.
        handling = true;
        try
        {
            if (!message.IsButton && message.tiggerInfos is { Count: > 0 } && !runtime.TiggerMassageEvent(message))
            {
                // A cost it could not pay, or an action that left the thread: reading stops here.
                return;
            }

            // The actions may have closed this thread or opened another, and the row would then
            // land in the wrong list.
            if (chatRuntimeData != runtime)
            {
                return;
            }

            if (WaitsForTap(message))
            {
                // With the timer gone, nothing reads past the transfer until Collected does.
                Timer.Cancel(textTimer);
                textTimer = null;
                awaitingTap = message;
            }
            else if (message.type is ChatContext.文字 or ChatContext.贷款)
            {
                maxTextCount = 0;
                Begin(TypeStep, TypeTick, looped: true);
            }
            else
            {
                Log.Info("非文字消息0.5秒后触发下一条");
                Begin(NextDelay, NonTextWait, looped: false);
            }

            // The order counts: the data precedes its row, and the timer above precedes both. An
            // empty text is complete on its first draw, where TypedText swaps the looped timer for
            // the pause.
            massageDatas.Add(message);
            AddItem();
            ScrollToBottom();
        }
        finally
        {
            // A continue raised by the message's own jump is answered by the timer that reads on.
            handling = false;
        }
    }

    public void HideAllButton()
    {
        Log.Info("隐藏全部按钮");
        foreach (Button button in buttonList)
        {
            // Clears the handler along with the button, so that no choice from an answered set
            // stays attached.
            button.Clicked.RemoveAll();
            button.Object.SetActive(false);
        }
    }

    public void ShowButton(ChatContext kind, string? text, Action onClick)
    {
        // Each kind has its own button: 付钱选择按钮 is slot 0, the next enum value slot 1, and so on. A
        // kind outside the array is logged and not shown.
        int slot = (int)kind - (int)ChatContext.付钱选择按钮;
        if (slot < 0 || slot >= buttonList.Length)
        {
            Log.Error($"按钮消息类型 {kind} 没有对应的按钮");
            return;
        }

        Button button = buttonList[slot];
        if (slot < buttonTextList.Length)
        {
            buttonTextList[slot].Text = text ?? "";
        }

        button.Object.SetActive(true);
        // Moving each button to the end puts them in message order rather than slot order.
        button.Object.SetAsLastSibling();
        button.Clicked.RemoveAll();
        button.Clicked.Add(onClick);
    }

    public void AddItem()
    {
        CreateItem(rowCount + 1);
        Refresh(rowCount - 1);
    }

    public void Refresh()
    {
        for (int i = 0; i < rowCount; i++)
        {
            massageListViewItems[i].Object.SetActive(true);
            UpdateItemInfo(massageListViewItems[i], i);
        }
    }

    /// <summary>
    /// Redraws one row, so a typing tick doesn't touch the whole history. An empty thread passes
    /// -1, which the check turns away.
    /// </summary>
    public void Refresh(int index)
    {
        if (index < 0 || index >= rowCount)
        {
            return;
        }

        massageListViewItems[index].Object.SetActive(true);
        UpdateItemInfo(massageListViewItems[index], index);
    }

    public void UpdateItemInfo(MassageListViewItem row, int index)
    {
        if (chatRuntimeData is not { } runtime || index < 0 || index >= massageDatas.Count)
        {
            return;
        }

        ChatMassageData message = massageDatas[index];
        // Messages from any sender but 他人 are drawn on the player's side.
        bool fromContact = message.sender == ChatSender.他人;
        // Side also hides the row's bubbles, so a reused row shows just the kind drawn below.
        if (row.Side(fromContact) is not { } side)
        {
            return;
        }

        if (fromContact)
        {
            row.ShowHead(side, string.Format(GameValue.ChatHeadIconAssetPath, runtime.chatPersonData.headPhoto));
            side.name.Show(runtime.chatPersonData.name);
        }
        else
        {
            row.ShowHead(side, GameManager.playerDataManager?.curHeadIcon);
            side.name.Show(selfPersonData?.name ?? "");
        }

        bool fired = Fired(message);
        string loanCharge() => (GameManager.loansManager?.GetAllInterest() ?? 0).ToMoney();
        switch (message.type)
        {
            case ChatContext.文字:
            case ChatContext.贷款:
                row.ShowText(side, TypedText(message.type == ChatContext.贷款 ? LoanText(message.context) : message.context ?? "", index));
                break;

            case ChatContext.图片:
                if (side.picture is { } picture)
                {
                    row.ShowFixed(picture.Object);
                    if (picture.GetComponent<Image>() is { } image)
                    {
                        // Cleared first so that a reused row doesn't show its former picture while
                        // the new one loads; the lambda then checks that this index still holds
                        // the same message.
                        image.Sprite = null;
                        string path = string.Format(GameValue.ChatPictrueAssetPath, message.context);
                        HubParts.Show(image, path, () => massageDatas.Count > index && massageDatas[index] == message);
                    }

                    picture.Clicked.RemoveAll();
                    picture.Clicked.Add(() => chatRuntimeData?.TiggerMassageEvent(message));
                }

                break;

            case ChatContext.转账:
            case ChatContext.贷款转账:
            case ChatContext.广告转账:
                ShowMoney(row, side, message.type == ChatContext.贷款转账 ? loanCharge() : Amount(message.context), message.type == ChatContext.广告转账 && !fired);
                side.moneyRecv.Show(fromContact && !fired ? Pending : "");
                if (side.moneyBtn is { } money)
                {
                    // Every redraw comes through here, so without clearing, one tap would run
                    // Collect several times. Transfers sent by the player get no handler.
                    money.Clicked.RemoveAll();
                    if (fromContact)
                    {
                        MassageListViewItem.MassageInfo tapped = side;
                        money.Clicked.Add(() => Collect(message, tapped));
                    }
                }

                break;

            case ChatContext.收款:
            case ChatContext.贷款收款:
                ShowMoney(row, side, message.type == ChatContext.贷款收款 ? loanCharge() : Amount(message.context), false);
                side.moneyRecv.Show(Received);
                side.moneyBtn?.Clicked.RemoveAll();
                break;
        }
    }

    /// <summary>
    /// Parsed with the invariant culture, so "1.5" means the same under any device language. Text
    /// that isn't a number is shown unchanged, and null as empty.
    /// </summary>
    private static string Amount(string? context) =>
        double.TryParse(context, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value)
            ? value.ToMoney()
            : context ?? "";

    /// <summary>
    /// A malformed format string is logged and shown raw, so one bad text doesn't stop the drawing
    /// of the thread.
    /// </summary>
    private static string Format(string? format, string value)
    {
        try
        {
            return string.Format(format ?? "", value);
        }
        catch (FormatException)
        {
            Log.Error($"贷款消息格式错误：{format}");
            return format ?? "";
        }
    }

    private static void ShowMoney(MassageListViewItem row, MassageListViewItem.MassageInfo side, string amount, bool covered)
    {
        if (side.moneyBtn is not { } money)
        {
            return;
        }

        row.ShowFixed(money.Object);
        side.moneyText.Show(amount);
        side.moneyMask?.SetActive(covered);
    }

    /// <summary>
    /// Only the last row is typed; earlier ones show whole. With 12 characters and maxTextCount at
    /// 5, the first 5 are returned; from 12 on the full text is, and the looped typing timer gives
    /// way to the pause before the next message.
    /// </summary>
    private string TypedText(string text, int index)
    {
        if (index != rowCount - 1)
        {
            return text;
        }

        if (readOldMsg)
        {
            readOldMsg = false;
            return text;
        }

        if (maxTextCount < text.Length)
        {
            return text[..Math.Max(0, maxTextCount)];
        }

        // The whole text shows: the next message follows a moment later (once, not on every redraw).
        if (textTimer is { isLooped: true })
        {
            Begin(NextDelay, AfterTypingWait, looped: false);
        }

        return text;
    }

    private bool WaitsForTap(ChatMassageData message) =>
        message.sender == ChatSender.他人 && message.type is ChatContext.转账 or ChatContext.贷款转账 or ChatContext.广告转账 && !Fired(message);

    /// <summary>
    /// Finds the message by reference, so two with the same content stay distinct, and looks its
    /// index up among those already triggered. A message outside the current conversation counts as
    /// not fired.
    /// </summary>
    private bool Fired(ChatMassageData message)
    {
        ChatRuntimeData.ChatContextData? context = chatRuntimeData?.CurChatContextData;
        int index = context?.chatMassageData.FindIndex(m => ReferenceEquals(m, message)) ?? -1;
        return index >= 0 && context!.chatProgressData.tiggerID.Contains(index);
    }

    private void Collect(ChatMassageData message, MassageListViewItem.MassageInfo side)
    {
        if (message.type != ChatContext.广告转账)
        {
            Collected(message, side);
            return;
        }

        ChatRuntimeData? runtime = chatRuntimeData;
        GameManager.adManager?.ShowAD(EADPos.消息_广告领取转账, (result, _) =>
        {
            // Drops a failed ad, and an answer that arrives after the view has closed or moved to
            // another contact.
            if (result == EADResult.失败 || chatRuntimeData != runtime || runtime == null)
            {
                return;
            }

            side.moneyMask?.SetActive(false);
            side.moneyRecv.Show("");
            Collected(message, side);
        });
    }

    private void Collected(ChatMassageData message, MassageListViewItem.MassageInfo side)
    {
        // Both are noted before the actions run, because those can change them. Tapping an older
        // transfer that reading doesn't wait on pays out but doesn't move the thread.
        bool waited = ReferenceEquals(awaitingTap, message);
        int serial = readSerial;
        // While this runs, awaitingTap still blocks ReadNewMassage, so a continue raised by the
        // actions reads nothing and the timer below does it instead. If the trigger fails, the
        // transfer stays open for another tap.
        if (chatRuntimeData?.TiggerMassageEvent(message) != true)
        {
            return;
        }

        side.moneyRecv.Show("");
        if (side.moneyBtn != null)
        {
            uIPhoneForm?.DoMoneyFly(side.moneyBtn.Object);
        }

        // Compared again, since the actions may have opened a thread that waits on a transfer of
        // its own.
        if (waited && ReferenceEquals(awaitingTap, message))
        {
            awaitingTap = null;
        }

        // Collected: reading goes on, unless the transfer's own actions already read on.
        if (waited && serial == readSerial && chatRuntimeData != null)
        {
            Begin(NextDelay, NonTextWait, looped: false);
        }
    }

    /// <summary>
    /// An ad choice fires after its ad has been shown and while the same thread is open; a failed
    /// ad leaves the buttons up for another try.
    /// </summary>
    private void Select(ChatMassageData message)
    {
        if (message.type == ChatContext.广告选择按钮)
        {
            ChatRuntimeData? runtime = chatRuntimeData;
            GameManager.adManager?.ShowAD(EADPos.消息_广告触发按钮, (result, _) =>
            {
                if (result != EADResult.失败 && chatRuntimeData == runtime)
                {
                    Fire(message);
                }
            });
            return;
        }

        Fire(message);
    }

    private void Fire(ChatMassageData message)
    {
        int slot = (int)message.type - (int)ChatContext.付钱选择按钮;
        // The button is looked up before the actions run, as they may hide the choices; its object
        // then serves as the start of the coin flight, which needs a 奖励金钱 action.
        SceneObject? tapped = slot >= 0 && slot < buttonList.Length ? buttonList[slot].Object : null;
        bool gains = message.tiggerInfos?.Exists(t => t.tigger == ChatTigger.奖励金钱) == true;
        if (chatRuntimeData?.TiggerMassageEvent(message) == true && gains && tapped != null)
        {
            uIPhoneForm?.DoMoneyFly(tapped);
        }
    }

    private void OnContinueEvent()
    {
        if (handling)
        {
            return;
        }

        HideAllButton();
        ReadNewMassage();
    }

    private void OnExitMassage() => uIPhoneForm?.OpenWeiChatApp();

    /// <summary>
    /// Cancels the running timer before replacing it, so typing and pauses can't overlap and read
    /// two messages at once.
    /// </summary>
    private void Begin(float seconds, Action<Timer> done, bool looped)
    {
        Timer.Cancel(textTimer);
        textTimer = Timer.Register(seconds, done, isLooped: looped, useRealTime: true, autoDestroyOwner: this);
    }

    private void TypeTick(Timer _)
    {
        maxTextCount++;
        Refresh(rowCount - 1);

        // A bubble that grows a line while it types stays in view.
        ScrollToBottom();
    }

    private void NonTextWait(Timer timer)
    {
        Log.Info("非文字消息触发下一条");
        ReadOnAfter(timer);
    }

    private void AfterTypingWait(Timer timer) => ReadOnAfter(timer);

    private void ReadOnAfter(Timer timer)
    {
        // A callback from a timer that has since been replaced is ignored, and so is one that
        // comes after Release.
        if (chatRuntimeData == null || !ReferenceEquals(timer, textTimer))
        {
            return;
        }

        Timer.Cancel(textTimer);
        // Cleared before reading on, because ReadNewMassage may store a new timer here.
        textTimer = null;
        ReadNewMassage();
    }

    private void ScrollToBottom() => scrollDownFrames = 3;

    /// <summary>
    /// Grows the pool to count and hides the surplus: with 5 rows made and a count of 3, rows 3 and
    /// 4 are hidden and kept. Without a template no rows can be added, so rowCount is held to what
    /// exists.
    /// </summary>
    private void CreateItem(int count)
    {
        count = Math.Max(0, count);
        RectPlacement? content = scrollRect?.Content;
        while (massageListViewItems.Count < count && chidItem != null)
        {
            SceneObject copy = chidItem.Object.Clone(content?.Object ?? chidItem.Object.Parent);
            copy.Name = "Row" + massageListViewItems.Count;
            massageListViewItems.Add(copy.GetComponent<MassageListViewItem>()!);
        }

        rowCount = Math.Min(count, massageListViewItems.Count);
        for (int i = 0; i < massageListViewItems.Count; i++)
        {
            massageListViewItems[i].Object.SetActive(i < rowCount);
        }
    }

    /// <summary>
    /// Can be called repeatedly. The null chatRuntimeData it leaves behind is what late timers,
    /// taps and ad answers check before acting.
    /// </summary>
    private void Release()
    {
        Timer.Cancel(textTimer);
        textTimer = null;
        awaitingTap = null;
        if (chatRuntimeData != null)
        {
            chatRuntimeData.OnContinueEvent -= OnContinueEvent;
            chatRuntimeData.OnExitMassage -= OnExitMassage;
            chatRuntimeData = null;
        }
    }
}
