/*
 * Keeps the hub's labels, head picture and phone badge in line with the game's managers and sends
 * each feature button to its window. OnInit subscribes to the data events, fills the labels once
 * and binds the buttons; from then on the event handlers do the updating. OnClose only ends the
 * phone shake, while the data subscriptions stay until OnDestroyed. The shake lives in
 * phoneTweener: ShakePhone creates it, game state changes pause or resume it, and a tap on the
 * phone or closing the window ends it.
 */
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The main hub: the player's money, day, clock, rank title and head icon, and one button per feature. It follows the
/// values for its whole life; the phone shakes on a new chat message while the player is in the lobby.
/// </summary>
public sealed class UIMainForm : DefaultPanel
{
    public const string ClickSound = "UI_ClickButton";
    public const string NewMessageSound = "SFX_NewMessage";

    /// <summary>Above this share in percent the real-estate button leads to the land map.</summary>
    public const uint LandMapStock = 50;

    /// <summary>
    /// Passed to Tween.Punch for the phone's Z angle. The tween loops without end, so ShakeSeconds
    /// is the length of one round and not of the whole shake.
    /// </summary>
    private const float ShakeAngle = 15f;
    private const float ShakeSeconds = 5f;
    private const int ShakeVibrato = 3;
    private const float ShakeElasticity = 1f;

    public Label? m_RankingText;
    public Label? m_MoneryText;
    public Label? m_DayText;
    public Label? m_TimeText;
    public Button? m_EdificeBtn;
    public Button? m_LotteryTicketBtn;
    public Button? m_SettingBtn;
    public Button? m_RankingBtn;
    public Button? m_DeskTopBtn;
    public Button? m_RecordBtn;
    public Button? m_HeadBtn;
    public Button? m_TaoBaoBtn;
    public Button? m_HomeBtn;
    public Button? m_PhoneBtn;
    public Button? m_RealEstateBtn;
    public Button? m_IdentifyEnterBtn;
    public Button? m_FeastBtn;
    public Button? m_GongDiBtn;
    public Button? m_ChangeBtn;

    /// <summary>
    /// The current shake, or null when none was started or it was stopped. It may be set but paused
    /// while the player is outside the lobby.
    /// </summary>
    [NotCopied] private Tween? phoneTweener;

    /// <summary>Whether the phone is shaking, and whether it is playing rather than paused.</summary>
    public (bool Shaking, bool Playing) PhoneShake => phoneTweener is { } t && t.IsActive ? (true, t.IsPlaying) : (false, false);

    /// <summary>
    /// Becomes true only once a chat manager was found and the handler added. The handler is a
    /// lambda that nothing can remove later, so this flag is what keeps it from being added twice.
    /// </summary>
    private bool _listensToChat;

    private static PlayerDataManager? Player => GameManager.playerDataManager;

    /// <summary>
    /// Looked up on each use and null when the button or its Image is missing, so callers must
    /// check it.
    /// </summary>
    private Image? HeadImage => m_HeadBtn?.GetComponent<Image>();

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        PlayerDataManager? player = Player;
        if (HeadImage is { } head && player?.curHeadIcon is { } picture)
        {
            head.Sprite = picture;
        }

        if (player != null)
        {
            player.OnHeadIconChange += PlayerDataManager_OnHeadIconChange;
            player.OnUpdateHead += PlayerDataManager_OnUpdateHead;
            player.Money.OnDataChange += Money_OnDataChange;
            player.SocialStatus.OnDataChange += SocialStatus_OnDataChange;
            player.Day.OnDataChange += Day_OnDataChange;
        }

        DayNightManager.OnMinuteChange += DayNightManager_OnMinuteChange;
        // Once, for good: the phone shakes for every new message from now on (no chat story, no messages).
        if (!_listensToChat && GameManager.weiChatManager is { } chat)
        {
            chat.OnNewMassage += _ => WeiChatManager_OnNewMassage();
            _listensToChat = true;
        }

        // A message that arrived while the game was starting has no announcement left to wait for.
        if (GameManager.weiChatManager?.HasNewMassage == true)
        {
            ShakePhone();
        }

        if (GameManager.gameStateMananger is { } states)
        {
            states.OnGameStateChange += GameStateMananger_OnGameStateChange;
        }

        if (player != null)
        {
            // The events report later changes only, so the current values are written by hand
            // here.
            m_MoneryText.Show(player.Money.Data.ToMoney());
            m_DayText.Show(DateExtension.ShowToDay(player.Day.Data));
            // Goes through the event handler because curHeadIcon may still be null; the handler
            // then loads the picture by the head's id.
            PlayerDataManager_OnHeadIconChange(player.CurHeadID, player.curHeadIcon);
        }

        ShowClock();
        RefreshRanking();
        BindButtons();
        CheckShortcut();
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (phoneTweener is { } shake)
        {
            // Cleared before the kill, so code that runs because of it, such as the OnComplete
            // callback, already finds no current shake.
            phoneTweener = null;
            shake.Kill(complete: true);
        }
    }

    protected override void OnFrame()
    {
        InputState input = Engine.Input;
        // At most one window opens per frame: with J and K pressed together, J wins.
        if (input.WasPressed(Key.J))
        {
            Open(UIPanelType.UISpliceGameForm);
        }
        else if (input.WasPressed(Key.K))
        {
            Open(UIPanelType.UIWaterGunForm);
        }
        else if (input.WasPressed(Key.L))
        {
            Open(UIPanelType.XiaoXiaoLeForm);
        }
    }

    /// <summary>
    /// Asks again on both gaining and losing focus, since the shortcut can be added or removed
    /// outside the game.
    /// </summary>
    protected override void OnAppFocus(bool focused) => CheckShortcut();

    // The subscriptions last as long as the window: remove them only when it is gone for good.
    protected override void OnDestroyed()
    {
        // Mirrors the subscriptions made in OnInit; a handler added there needs its counterpart
        // here, or the event keeps the destroyed window reachable.
        if (Player is { } player)
        {
            player.OnHeadIconChange -= PlayerDataManager_OnHeadIconChange;
            player.OnUpdateHead -= PlayerDataManager_OnUpdateHead;
            player.Money.OnDataChange -= Money_OnDataChange;
            player.SocialStatus.OnDataChange -= SocialStatus_OnDataChange;
            player.Day.OnDataChange -= Day_OnDataChange;
        }

        DayNightManager.OnMinuteChange -= DayNightManager_OnMinuteChange;
        if (GameManager.gameStateMananger is { } states)
        {
            states.OnGameStateChange -= GameStateMananger_OnGameStateChange;
        }
    }

    private void BindButtons()
    {
        Bind(m_SettingBtn, () => Open(UIPanelType.UISettingForm));
        Bind(m_DeskTopBtn, () => Ads?.CreateShortcut(ShowShortcutButton));
        Bind(m_RecordBtn, () => { });
        Bind(m_RankingBtn, () => Open(UIPanelType.UIRankingListForm));
        Bind(m_HeadBtn, () => Open(UIPanelType.UIHeadIconForm));
        Bind(m_EdificeBtn, () => Open(UIPanelType.UIEmperorBuildingWelcomForm));
        Bind(m_LotteryTicketBtn, () => Open(UIPanelType.UISelectLotteryTicketForm));
        Bind(m_TaoBaoBtn, () => Open(UIPanelType.UITaoBaoForm));
        Bind(m_HomeBtn, () => Open(UIPanelType.UIHomeBuildForm));
        Bind(m_PhoneBtn, () =>
        {
            // Opening the phone counts as having seen the messages, so shake and badge end before
            // the window opens.
            StopPhoneShake();
            Open(UIPanelType.UIPhoneForm);
        });
        // The limit itself does not count: a share of 50 opens the entry form, 51 the land map. A
        // missing manager counts as 0 and leads to the entry form.
        Bind(m_RealEstateBtn, () => Open((GameManager.realEstateManager?.m_CurrentStock ?? 0) > LandMapStock ? UIPanelType.UILandSelectForm : UIPanelType.UIRealEstateEnterForm));
        Bind(m_IdentifyEnterBtn, () => Open(UIPanelType.UIIdentifyEnterForm));
        Bind(m_FeastBtn, () => Open(UIPanelType.UIFeastWelcomeForm));
        Bind(m_GongDiBtn, () => Open(UIPanelType.UIWorkSiteForm));
        Bind(m_ChangeBtn, () => Open(UIPanelType.UIDeputyForm));
    }

    /// <summary>
    /// Puts the click sound in front of every action and skips a button the template lacks. Each
    /// call adds another handler, so bind a button once only.
    /// </summary>
    private void Bind(Button? button, Action action) => button?.Clicked.Add(() =>
    {
        Engine.Audio.Play(ClickSound);
        action();
    });

    /// <summary>
    /// Shared by the other hub windows as well; does nothing while there is no UIManager.
    /// </summary>
    internal static void Open(UIPanelType type) => UIManager.Instance?.OpenUIForm(type);

    private static ADManager? Ads => GameManager.adManager;

    private void CheckShortcut() => Ads?.IsShortcutExist(ShowShortcutButton);

    /// <summary>
    /// The button offers to create the shortcut, so it is hidden as soon as one exists. Both the
    /// existence check and the creation report back here.
    /// </summary>
    private void ShowShortcutButton(bool exists) => m_DeskTopBtn?.Object.SetActive(!exists);

    private void Money_OnDataChange(double money) => m_MoneryText.Show(money.ToMoney());

    private void Day_OnDataChange(int day)
    {
        m_DayText.Show(DateExtension.ShowToDay(day));

        // The new day starts at 06:00 without a minute step of the clock: show it with the day.
        ShowClock();
    }

    private void DayNightManager_OnMinuteChange(int hour, int minute) => m_TimeText.Show(DateExtension.ShowToHHMM(hour, minute));

    private void SocialStatus_OnDataChange(double _) => RefreshRanking();

    private void ShowClock()
    {
        if (GameManager.dayNightManager is { } clock)
        {
            // A negative hour is shown as 0; the minute is passed on unchanged.
            m_TimeText.Show(DateExtension.ShowToHHMM(Math.Max(0, clock.hourInGame), clock.minuteInGame));
        }
    }

    private void RefreshRanking() =>
        m_RankingText.Show(RankTitles.ForAssets(GameManager.configurationDataManager?.ConfData?.rankingListDatas, Player?.SocialStatus.Data ?? 0));

    /// <summary>
    /// With a picture at hand it is shown at once. With null it is loaded by id, and the check on
    /// arrival drops late results: if the player moves from head 2 to head 5 during the load,
    /// picture 2 finds CurHeadID 5 and is not shown.
    /// </summary>
    private void PlayerDataManager_OnHeadIconChange(int id, Sprite? picture)
    {
        if (picture != null)
        {
            if (HeadImage is { } head)
            {
                head.Sprite = picture;
            }

            return;
        }

        // Shown only while that head is still worn when its picture arrives.
        HubParts.Show(HeadImage, PlayerDataManager.HeadPath(id), () => Player?.CurHeadID == id);
    }

    /// <summary>
    /// Unlike the head change handler, a null picture is ignored here and starts no load.
    /// </summary>
    private void PlayerDataManager_OnUpdateHead(Sprite? picture)
    {
        if (picture != null && HeadImage is { } head)
        {
            head.Sprite = picture;
        }
    }

    /// <summary>
    /// The sound plays for every message, even when a shake is already under way and ShakePhone
    /// returns early.
    /// </summary>
    private void WeiChatManager_OnNewMassage()
    {
        Engine.Audio.Play(NewMessageSound);
        ShakePhone();
    }

    private void ShakePhone()
    {
        // One shake at a time: a second punch on the same angle would start from a tilted phone
        // and compete with the first.
        if (phoneTweener is { IsActive: true } || m_PhoneBtn == null)
        {
            return;
        }

        // Held in locals so the tween's callbacks work on the same phone and badge they started
        // with, without reading m_PhoneBtn again.
        Placement phone = m_PhoneBtn.Placement;
        SceneObject? badge = m_PhoneBtn.Object.FindChild("Image");
        Tween shake = Tween.Punch(() => phone.LocalAngleZ, a => phone.LocalAngleZ = a, ShakeAngle, ShakeSeconds, ShakeVibrato, ShakeElasticity)
            .SetLoops(-1)
            .SetTarget(phone)
            .OnStart(() => badge?.SetActive(true))
            .OnComplete(() =>
            {
                phone.LocalAngleZ = 0;
                badge?.SetActive(false);
            });
        phoneTweener = shake;

        // The shake plays only in the lobby.
        if (GameManager.gameStateMananger is { CurGameState: not GameState.大厅 })
        {
            shake.Pause();
        }
    }

    private void GameStateMananger_OnGameStateChange(GameState state)
    {
        // No shake to control, so a state change has no effect here.
        if (phoneTweener is not { } shake)
        {
            return;
        }

        if (state == GameState.大厅)
        {
            shake.Play();
        }
        else
        {
            // Paused and not killed, so that returning to the lobby picks the shake up again.
            shake.Pause();
        }
    }

    private void StopPhoneShake()
    {
        if (phoneTweener is not { } shake)
        {
            return;
        }

        phoneTweener = null;
        shake.Kill(complete: true);
        // Angle and badge are reset here directly, so the phone comes to rest whether or not the
        // kill ran the OnComplete callback.
        if (m_PhoneBtn != null)
        {
            m_PhoneBtn.Placement.LocalAngleZ = 0;
            m_PhoneBtn.Object.FindChild("Image")?.SetActive(false);
        }
    }
}
