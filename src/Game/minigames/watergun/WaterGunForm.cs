/*
 * Plays one washing game per opening: a random item is loaded, cleaned with the finger-led gun and
 * then shown off for a reward. InitFormInfo starts the model load and InitDefaultValue enters
 * Playing; once the model arrives, Set3DobjectSize hands its dirt parts to the gun. Finger events
 * steer the gun, whose progress event leads to Finish, and the finish panel follows when the model
 * has moved. identifyOn, finishOn and fingersHooked make repeated switches do nothing, while
 * opening lets late loads and offers see that their game is over.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using OrvFramework;
using OrvFramework.Runtime;
using OrvGame.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>
/// A game goes from Sleep to Playing to Finish, and OnClose brings it back to Sleep from either.
/// InitDefaultValue starts a game only when the state is not Playing.
/// </summary>
public enum PlayingState
{
    Sleep = 0,
    Playing = 1,
    Finish = 2,
}

/// <summary>An item the water gun can wash: its shown name and text, and the model template's name.</summary>
public sealed record ItemObject(string name, string description, string aspect);

/// <summary>
/// The water gun: a random item covered in dirt parts, washed by holding a finger on the screen. When the parts are
/// (nearly) all gone the item moves to the finish panel, and closing then pays the reward once, doubled by ad.
/// Closing before the finish pays nothing.
/// </summary>
public sealed class WaterGunForm : DefaultPanel
{
    /// <summary>
    /// Hits needed for each part; at the gun's 12 shots a second that is about 0.42 s of steady
    /// spray.
    /// </summary>
    public const int HitPoints = 5;
    public const float FinishRate = 0.95f;
    public const float HintSeconds = 15f;
    public const string DirtParent = "Dirt";
    public const string RewardTips = "您此次获得奖励：<color=#EA2820>{0}</color>";

    // The standard percent format written as the game shows it, "12.50%", whatever the machine's culture.
    private static readonly System.Globalization.NumberFormatInfo Percent = new() { PercentPositivePattern = 1, PercentNegativePattern = 1 };

    public static readonly ItemObject[] DefaultItems =
    [
        new("青花瓷瓶", "一只落满泥灰的青花瓷瓶，洗净之后釉色温润，花纹清晰如新。", "wg_vase"),
        new("复古跑车", "车库深处翻出的老跑车，冲掉泥巴，红漆依旧闪闪发亮。", "wg_car"),
        new("金色怀表", "祖辈留下的怀表，擦去污垢后表盘金光灿灿，指针还在走。", "wg_watch"),
        new("紫砂茶壶", "老茶客珍藏的紫砂壶，冲掉茶垢后泥色紫润，壶身梅花栩栩如生。", "wg_teapot"),
        new("复古留声机", "旧货市场淘来的留声机，洗去积灰，铜喇叭金光闪闪，还能放老唱片。", "wg_gramophone"),
        new("豪华游艇", "码头边的白色游艇沾满了海泥，冲洗之后洁白如新，随时可以出海。", "wg_yacht"),
        new("真皮手提包", "掉进泥坑的真皮手提包，洗净后粉色皮面光亮，金扣依旧耀眼。", "wg_handbag"),
        new("电吉他", "排练室里落灰的电吉他，冲掉污渍后琴身碧绿透亮，音色清脆。", "wg_guitar"),
    ];

    public RectPlacement? identifyPanel;
    public SceneObject? identifyFinishPanel;
    public RectPlacement? itemModelPanel;
    public RectPlacement? itemLightPanel;
    public Slider? identifyProgress;
    public Label? identifyProgressText;
    public OrvGame.WaterGun.WaterGun? waterGun;
    public SceneObject? operationTips;
    public RectPlacement? identifyFinishButtonPanel;
    public Button? closeButton;
    public Button? finishButton;
    public Label? itemName;
    public Label? valueContext;
    public SceneObject? particlePanel;
    public float itemModelPanelMoveTime = 0.5f;
    /// <summary>
    /// Multiplies the fitted scale at the finish: a model fitted at 0.75 shrinks to 0.525.
    /// </summary>
    public float itemModelPanelSizeRate = 0.7f;
    public float buttonMoveTime = 0.3f;
    public float buttonMoveDistance = -400f;

    [NotCopied] public ItemObject[] itemObjects = DefaultItems;
    [NotCopied] public PlayingState playingState = PlayingState.Sleep;
    [NotCopied] public ItemObject? m_CurItemObject;
    [NotCopied] public SceneObject? m_Cur3Dobject;
    [NotCopied] public Timer? operationTipsTimer;
    /// <summary>
    /// Resting places, each recorded the first time it is needed and then kept, because play moves
    /// the panel, the gun and the buttons away from them.
    /// </summary>
    [NotCopied] private Vector2? itemModelPanelBasePos;
    [NotCopied] private Vector2? waterGunBasePos;
    [NotCopied] private Vector2? buttonPanelBasePos;
    [NotCopied] private bool identifyOn;
    [NotCopied] private bool finishOn;
    /// <summary>
    /// Tells whether this form's handlers are on the finger events, so they are neither added twice
    /// nor left behind.
    /// </summary>
    [NotCopied] private bool fingersHooked;
    [NotCopied] private int opening;
    [NotCopied] private int reward;
    [NotCopied] private bool paid;

    public event Action<PlayingState>? OnPlayingStateValueChange;

    public PlayingState CurState => playingState;

    /// <summary>The reward drawn at the finish, or 0 before it.</summary>
    public int Reward => reward;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        closeButton?.Clicked.Add(OnCloseClicked);
        // Both buttons share one handler; playingState decides whether a press leaves at once or
        // offers the reward.
        finishButton?.Clicked.Add(OnCloseClicked);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        opening++;
        reward = 0;
        paid = false;
        if (itemObjects.Length > 0)
        {
            InitFormInfo(itemObjects[Utility.Random.GetRandom(0, itemObjects.Length)]);
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        opening++;
        // Sleep lets the next InitDefaultValue start a game again, and switching identify off
        // takes the finger handlers away while the form is closed.
        if (playingState != PlayingState.Sleep)
        {
            SetState(PlayingState.Sleep);
            SetIdentifyActive(false);
            SetIdentifyFinishActive(false);
        }

        waterGun?.Close();
        Tween.KillByTarget(this);
        DestroyModel();
    }

    public void InitFormInfo(ItemObject? item)
    {
        if (item == null)
        {
            return;
        }

        itemModelPanelBasePos ??= itemModelPanel?.AnchoredPosition;
        waterGunBasePos ??= waterGun?.rectTransform?.AnchoredPosition;
        m_CurItemObject = item;
        int asked = opening;
        GameManager.assetBundleManager?.LoadAssetAsync(string.Format(GameValue.WaterGunPrefabPath, item.aspect), typeof(Template), (result, asset) =>
        {
            // A load landing after its opening ended belongs to an earlier game.
            if (asked == opening && Available)
            {
                UpdateItemAspect(result == LoadAssetResult.Success ? asset as Template : null);
            }
        });
        InitDefaultValue();
    }

    public void InitDefaultValue()
    {
        identifyPanel?.Object.SetActive(false);
        identifyFinishPanel?.SetActive(false);
        particlePanel?.SetActive(false);
        itemLightPanel?.Object.SetActive(false);
        identifyFinishButtonPanel?.Object.SetActive(false);
        // Cleared by hand to match the panels just hidden; on a stale true,
        // SetIdentifyActive(true) below would return early and hook nothing.
        identifyOn = false;
        finishOn = false;
        if (itemModelPanel != null && itemModelPanelBasePos is { } panel)
        {
            // The last finish slid the panel to the light panel's height, so a new game has to put
            // it back.
            itemModelPanel.AnchoredPosition = panel;
        }

        if (waterGun?.rectTransform is { } gun && waterGunBasePos is { } gunAt)
        {
            gun.AnchoredPosition = gunAt;
        }

        if (playingState != PlayingState.Playing)
        {
            SetState(PlayingState.Playing);
            SetIdentifyActive(true);
            SetIdentifyFinishActive(false);
        }
    }

    public void UpdateItemAspect(Template? model)
    {
        if (model == null)
        {
            Log.Error("物品模型路径不正确");
            return;
        }

        // Only one model is kept at a time. If creating the new one fails, m_Cur3Dobject is left
        // null and the finish animation skips it.
        DestroyModel();
        if (itemModelPanel == null)
        {
            return;
        }

        try
        {
            m_Cur3Dobject = model.Instantiate(Engine, itemModelPanel.Object);
        }
        catch (ContentException ex)
        {
            Log.Error($"物品模型创建失败：{ex.Message}");
            return;
        }

        m_Cur3Dobject.Placement.LocalPosition = Vector3.Zero;
        m_Cur3Dobject.Placement.LocalScale = Vector3.One;
        Set3DobjectSize(m_Cur3Dobject);
    }

    // Fits the model into its panel and makes each dirt part a target with five hit points.
    private void Set3DobjectSize(SceneObject model)
    {
        if (model.Placement is RectPlacement rect && itemModelPanel != null)
        {
            Vector2 size = rect.SizeDelta;
            Vector2 room = itemModelPanel.SizeDelta;
            // The smaller ratio makes both sides fit: a 400 × 800 model in a 600 × 600 panel gets
            // min(1.5, 0.75) = 0.75 and shows at 300 × 600. A side of zero or less keeps scale 1
            // and avoids dividing by zero.
            float scale = size.X <= 0 || size.Y <= 0 ? 1f : MathF.Min(room.X / size.X, room.Y / size.Y);
            model.Placement.LocalScale = new Vector3(scale, scale, 1);
        }

        // Has to come before AddTarget: Init empties the target list and sets the hit points each
        // added part starts with.
        waterGun?.Init(HitPoints);
        if (model.FindChild(DirtParent) is { } dirt)
        {
            dirt.SetActive(true);
            foreach (SceneObject part in dirt.Children)
            {
                if (part.GetComponent<Image>() is { } picture)
                {
                    waterGun?.AddTarget(picture);
                }
            }
        }

        // Nothing to wash: the item is clean at once.
        if (waterGun is { TargetCount: 0 })
        {
            // The gun reports progress only when a part breaks, so with no parts its event would
            // never lead here.
            Finish();
        }
    }

    public void SetIdentifyActive(bool on)
    {
        if (identifyOn == on)
        {
            return;
        }

        identifyOn = on;
        CancelHint();
        FingerGestures fingers = FingerGestures.Of(Engine);
        if (on)
        {
            identifyPanel?.Object.SetActive(true);
            operationTips?.SetActive(true);
            if (!fingersHooked)
            {
                fingers.FingerDown.Add(OnFingerDown);
                fingers.FingerUpdate.Add(HandleFingerSwipe);
                fingers.FingerUp.Add(OnFingerUp);
                fingersHooked = true;
            }

            ShowProgress(0f, "0%");
            waterGun?.Close();
            // Added once per game, since the identifyOn test above stops a repeated call; a second
            // listener would handle each break twice.
            waterGun?.ProgressValueChange.Add(ProgressValueChange);
            return;
        }

        identifyPanel?.Object.SetActive(false);
        Unhook(fingers);
        // RemoveAll drops every listener on the gun, not just this form's, so anything else
        // listening has to add itself again after each game.
        waterGun?.ProgressValueChange.RemoveAll();
    }

    private void Unhook(FingerGestures fingers)
    {
        if (!fingersHooked)
        {
            return;
        }

        fingers.FingerDown.Remove(OnFingerDown);
        fingers.FingerUpdate.Remove(HandleFingerSwipe);
        fingers.FingerUp.Remove(OnFingerUp);
        fingersHooked = false;
    }

    protected override void OnDestroyed()
    {
        // The gesture object is reached through the engine and not owned by the form, so a form
        // destroyed without OnClose must still take its handlers off.
        Unhook(FingerGestures.Of(Engine));
        base.OnDestroyed();
    }

    private void OnFingerDown(Finger finger)
    {
        if (playingState != PlayingState.Playing || Blocked(finger.ScreenPosition))
        {
            return;
        }

        CancelHint();
        operationTips?.SetActive(false);
        waterGun?.Move(finger.ScreenPosition);
        // Open makes the first shot due on the gun's next frame, at the point Move has just set.
        waterGun?.Open();
    }

    public void HandleFingerSwipe(Finger finger)
    {
        // A blocked press leaves the gun closed, so dragging on from the close button neither
        // moves it nor sprays.
        if (waterGun is { IsOpen: true } gun)
        {
            gun.Move(finger.ScreenPosition);
        }
    }

    private void OnFingerUp(Finger finger)
    {
        if (waterGun is not { IsOpen: true } gun)
        {
            return;
        }

        gun.Close();
        CancelHint();
        // The hint returns 15 s after the spray stops, unless a press that sprays again cancels
        // this timer first.
        operationTipsTimer = Timer.Register(HintSeconds, _ =>
        {
            operationTipsTimer = null;
            operationTips?.SetActive(true);
        }, autoDestroyOwner: this);
    }

    // A press on the close button, or on a window over this one (an encounter, a dialog), is not a spray.
    private bool Blocked(Vector2 screen)
    {
        // Tested on its own because a hit on a button inside this form would pass the ownership
        // test below.
        if (closeButton is { } button && button.Object.ActiveInHierarchy && button.Object.Placement is RectPlacement r && r.ContainsScreenPoint(screen))
        {
            return true;
        }

        SceneObject? hit = UiSystem.Of(Engine).HitTest(screen);
        // Empty space gives no hit and counts as free, and so does anything inside this form; only
        // a hit outside it blocks.
        return hit != null && hit.GetComponentInParent<WaterGunForm>() != this;
    }

    public void ProgressValueChange(float p)
    {
        // Stretches the raw share so that 95% washed reads as full. With 20 parts, 10 broken give
        // 0.5 / 0.95 = 52.63%, 19 give exactly 1 and don't finish yet, and the 20th gives about
        // 1.05 and does.
        float q = p / FinishRate;
        ShowProgress(q, q.ToString("P", Percent));
        if (q > 1f)
        {
            Finish();
        }
    }

    private void Finish()
    {
        // Removes the dirt still left. Clear breaks parts without raising progress, so this
        // doesn't come back into Finish.
        waterGun?.Clear();
        if (playingState == PlayingState.Finish)
        {
            return;
        }

        SetState(PlayingState.Finish);
        SetIdentifyActive(false);
        SetIdentifyFinishActive(true);
    }

    private void ShowProgress(float value, string text)
    {
        if (identifyProgress != null)
        {
            identifyProgress.Value = value;
        }

        if (identifyProgressText != null)
        {
            identifyProgressText.Text = text;
        }
    }

    public void SetIdentifyFinishActive(bool on)
    {
        if (finishOn == on)
        {
            return;
        }

        finishOn = on;
        if (!on)
        {
            identifyFinishPanel?.SetActive(false);
            itemLightPanel?.Object.SetActive(false);
            return;
        }

        Engine.Audio.Play("SFX_Zhang");
        if (m_Cur3Dobject is { IsDestroyed: false } model)
        {
            Vector3 to = model.Placement.LocalScale * itemModelPanelSizeRate;
            Tween.To(() => model.Placement.LocalScale, s => model.Placement.LocalScale = s, to, itemModelPanelMoveTime)
                .SetTarget(this).SetAliveCheck(() => !model.IsDestroyed);
        }

        if (itemModelPanel is not { } panel)
        {
            ShowFinish();
            return;
        }

        // Only the height changes. Without a light panel the target is the present height, and the
        // tween serves as a plain wait of itemModelPanelMoveTime before ShowFinish.
        float y = itemLightPanel?.AnchoredPosition.Y ?? panel.AnchoredPosition.Y;
        Tween.To(() => panel.AnchoredPosition.Y, v => panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, v), y, itemModelPanelMoveTime)
            .SetTarget(this)
            .OnComplete(ShowFinish);
    }

    private void ShowFinish()
    {
        // Finish took the finger handlers off, so lifting the finger no longer closes the gun; it
        // can spray on until this call.
        waterGun?.Close();
        itemLightPanel?.Object.SetActive(true);
        identifyFinishPanel?.SetActive(true);
        if (m_CurItemObject is { } item)
        {
            if (itemName != null)
            {
                itemName.Text = item.name;
            }

            if (valueContext != null)
            {
                valueContext.Text = item.description;
            }
        }

        AnimEvaluateStamp();
    }

    public void AnimEvaluateStamp()
    {
        particlePanel?.SetActive(true);
        Engine.Audio.Play("Winner");
        if (identifyFinishButtonPanel is { } buttons)
        {
            buttons.Object.SetActive(true);
            // Shifted from its recorded place, not its current one, so openings don't add up.
            Vector2 home = buttonPanelBasePos ??= buttons.AnchoredPosition;
            // With the default -400 and a home height of 100 the buttons start at -300, wait 1 s
            // and take 0.3 s to rise home.
            buttons.AnchoredPosition = home + new Vector2(0, buttonMoveDistance);
            Tween.To(() => buttons.AnchoredPosition, v => buttons.AnchoredPosition = v, home, buttonMoveTime)
                .SetDelay(1f)
                .SetTarget(this)
                .OnStart(() => Engine.Audio.Play("Winner_2"));
        }

        Engine.Audio.Play("Stamp");
    }

    private void OnCloseClicked()
    {
        Engine.Audio.Play("UI_CloseForm");
        if (playingState != PlayingState.Finish)
        {
            UIManager.Instance?.CloseUIForm(UIForm);
            return;
        }

        // The dialog's mask keeps a second press out while it is up; once it is dismissed the same amount comes back.
        if (paid)
        {
            return;
        }

        // Zero means nothing drawn yet, so a later press offers the amount already drawn instead
        // of a new one.
        if (reward == 0)
        {
            reward = MiniGameReward.Draw(0);
        }

        Offer(opening);
    }

    private void Offer(int asked)
    {
        MiniGameReward.Offer("提示", "您的水枪冲的又快又准", RewardTips, reward,
            () =>
            {
                // Set before closing, so neither another press nor a waiting OfferNextFrame can
                // bring the offer up again.
                paid = true;
                UIManager.Instance?.CloseUIForm(UIForm);
            },
            () =>
            {
                if (asked == opening && Available)
                {
                    // The dialog closes itself after its button; the same offer comes back once it has.
                    StartRoutine(OfferNextFrame(asked));
                }
            });
    }

    private System.Collections.IEnumerator OfferNextFrame(int asked)
    {
        yield return null;
        if (asked == opening && Available && !paid)
        {
            Offer(asked);
        }
    }

    private void SetState(PlayingState state)
    {
        // Listeners hear only real changes, and playingState already holds the new value when they
        // are called.
        if (playingState == state)
        {
            return;
        }

        playingState = state;
        OnPlayingStateValueChange?.Invoke(state);
    }

    private void CancelHint()
    {
        operationTipsTimer?.Cancel();
        operationTipsTimer = null;
    }

    private void DestroyModel()
    {
        if (m_Cur3Dobject is { IsDestroyed: false } old)
        {
            old.Destroy();
        }

        m_Cur3Dobject = null;
    }
}
