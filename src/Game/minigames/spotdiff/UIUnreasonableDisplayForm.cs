/*
 * Runs one spot-the-difference round from opening to payout. OnOpen picks and loads a level,
 * OnShow starts the countdown, and PlaceLevel gathers the spots and points their taps at
 * OnSelectAction. From there a find goes through Fly and Arrive to Finish, which offers the reward
 * once no slot is inactive, so filled slots and not found spots decide the win. Loads, ads and the
 * repeated reward offer answer later, so they compare a copy of opening with its present value and
 * drop out when the round has changed.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using OrvFramework;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>
/// Spot-the-difference: one of two level pictures against a 60 s countdown. Each difference found flies its picture
/// into the next free slot; when all slots are filled the round pays. Ads buy a hint, more time, or a fresh minute.
/// The game clock keeps running.
/// </summary>
public sealed class UIUnreasonableDisplayForm : DefaultPanel
{
    public const int LevelCount = 2;
    public const int Bonus = 40_000;
    public const float FlySeconds = 1f;
    public const string LevelPath = "Assets/Art/UI/Prefabs/Unreasonable/Level_{0}.prefab";
    public const string PicturePath = "Assets/Art/UI/Textures/UnreasonableDisplay/Level_{0}/{1}.png";
    public const string FallbackPicture = "Assets/Art/UI/Textures/UnreasonableDisplay/found.png";
    public const string TimeFormat = "剩余时间：{0}";
    public const string NoSpotsParent = "缺少点位父节点";

    public MapProcessing? m_MapProcessing;
    public RectPlacement? m_Mask;
    public Label? m_TimeText;
    public Image[] images = [];
    public Button? m_ReturmBtn;
    public Button? m_PromptBtn;
    public Button? m_OvertimeBtn;
    public Image? m_FiyTexture;

    /// <summary>
    /// Drawn on each opening and read again by OnSelectAction, so the spot pictures come from the
    /// folder of the level on show.
    /// </summary>
    [NotCopied] public int m_Level;
    [NotCopied] public List<PointInformation> pointInfo = [];
    [NotCopied] public Timer? m_Timer;
    /// <summary>
    /// Seconds left, refreshed by the timer's updates; Overtime adds to it when the ad is granted.
    /// </summary>
    [NotCopied] public float m_Remainder;
    /// <summary>
    /// Slots promised to a picture still in flight. Such a slot is inactive like a free one, so
    /// only this set keeps a second picture from taking it.
    /// </summary>
    [NotCopied] public HashSet<Image> tepImage = [];
    [NotCopied] private readonly Round round = new();
    /// <summary>
    /// Goes up on open and on close, so a callback can tell its own round from a later one. A load
    /// asked for at 1 finds 2 after closing and 3 after reopening, and is dropped both times.
    /// </summary>
    [NotCopied] private int opening;
    [NotCopied] private bool finished;

    /// <summary>The level object in use.</summary>
    public SceneObject? m_TextureObj => round.Level;

    public bool Finished => finished;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_ReturmBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play("UI_CloseForm");
            UIManager.Instance?.CloseUIForm(UIForm);
        });
        m_PromptBtn?.Clicked.Add(Prompt);
        m_OvertimeBtn?.Clicked.Add(Overtime);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        opening++;
        finished = false;
        tepImage.Clear();
        SetButtons(true);
        m_Level = Utility.Random.GetRandom(0, LevelCount);
        int asked = opening;
        GameManager.assetBundleManager?.LoadAssetAsync(string.Format(LevelPath, m_Level), typeof(Template), (result, asset) =>
        {
            // A load that lands after this opening ended belongs to an earlier round.
            if (asked == opening && Available && result == LoadAssetResult.Success && asset is Template template)
            {
                PlaceLevel(template);
            }
        });
        // Only shows the full time; the countdown itself starts in OnShow.
        ShowTime(GameValue.UnreasonableDisplayTime);
        foreach (Image slot in images)
        {
            // An inactive slot means an unfilled one to Fly and Finish, so hiding them all empties
            // the board.
            slot.Object.SetActive(false);
            if (SlotName(slot) is { } name)
            {
                name.Text = "";
            }
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        OpenTimer(GameValue.UnreasonableDisplayTime);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        opening++;
        CancelTimer();
        // The tweens that would destroy the flying copies on landing are stopped here, so the loop
        // below has to destroy them.
        Tween.KillByTarget(this);
        foreach (Transform flight in round.Flights.ToArray())
        {
            flight.Object.Destroy();
        }

        round.Flights.Clear();

        // The found marks and spot handlers of this round must not show or answer in the next one.
        if (round.Level is { IsDestroyed: false } level)
        {
            level.Destroy();
        }

        round.Level = null;
        pointInfo.Clear();
    }

    private void PlaceLevel(Template template)
    {
        if (round.Level is { IsDestroyed: false } old)
        {
            old.Destroy();
        }

        round.Level = null;
        pointInfo.Clear();
        SceneObject level;
        try
        {
            level = template.Instantiate(Engine, m_Mask?.Object ?? Object);
        }
        catch (ContentException ex)
        {
            Log.Error($"找不同关卡创建失败：{ex.Message}");
            return;
        }

        round.Level = level;
        level.Placement.LocalPosition = Vector3.Zero;
        // Spots are looked for only among the direct children of "Image"; without that child the
        // level stays on show with no spots and the map is not set up for it.
        SceneObject? image = level.FindChild("Image");
        if (image == null)
        {
            Log.Error(NoSpotsParent);
            return;
        }

        foreach (SceneObject child in image.Children)
        {
            if (child.GetComponent<PointInformation>() is { } spot)
            {
                spot.onSelectAction = OnSelectAction;
                pointInfo.Add(spot);
            }
        }

        if (level.Placement is RectPlacement parent && image.Placement is RectPlacement picture)
        {
            m_MapProcessing?.Init(parent, picture);
        }
    }

    /// <summary>A spot found: its picture flies to the first free slot and names it there.</summary>
    public void OnSelectAction(string name, string path, RectPlacement pos)
    {
        Engine.Audio.Play("UI_ClickButton");
        int asked = opening;
        // Read before the load, so the flight starts from where the spot was when tapped, even if
        // the picture is panned meanwhile.
        Vector3 from = pos.Position;
        GameManager.assetBundleManager?.LoadAssetAsync(string.Format(PicturePath, m_Level, path), typeof(Sprite), (result, asset) =>
        {
            if (asked != opening || !Available)
            {
                return;
            }

            if (result == LoadAssetResult.Success && asset is Sprite sprite)
            {
                Fly(name, sprite, from);
                return;
            }

            // Without its picture the spot still fills a slot, or the round could never end.
            Log.Warning($"找不同图片加载失败：{path}");
            GameManager.assetBundleManager?.LoadAssetAsync(FallbackPicture, typeof(Sprite), (_, fallback) =>
            {
                if (asked == opening && Available)
                {
                    // If the fallback gives no sprite either, the cast yields null and the slot is
                    // filled with the sprite it already has.
                    Fly(name, fallback as Sprite, from);
                }
            });
        });
    }

    private void Fly(string name, Sprite? sprite, Vector3 from)
    {
        // Slots fill in array order: with slot 0 filled and slot 1 awaiting its picture, the next
        // find takes slot 2.
        Image? slot = images.FirstOrDefault(i => !i.Object.ActiveSelf && !tepImage.Contains(i));
        if (slot == null)
        {
            Log.Warning("找不同没有空的结果格");
            return;
        }

        // Reserved before the flight and released in Arrive, since two finds within FlySeconds
        // would otherwise both pick this slot.
        tepImage.Add(slot);
        if (m_FiyTexture == null)
        {
            Arrive(slot, sprite, name);
            return;
        }

        SceneObject copy = m_FiyTexture.Object.Clone(Object);
        copy.SetActive(true);
        copy.Placement.Position = from;
        if (copy.GetComponent<Image>() is { } picture && sprite != null)
        {
            picture.Sprite = sprite;
        }

        Transform flight = new(copy);
        round.Flights.Add(flight);
        Vector3 to = slot.Object.Placement.Position;
        Tween.To(() => copy.Placement.Position, v => copy.Placement.Position = v, to, FlySeconds)
            .SetEase(Platform.Tweening.Ease.Flash)
            .SetTarget(this)
            .SetAliveCheck(() => !copy.IsDestroyed)
            .OnComplete(() =>
            {
                round.Flights.Remove(flight);
                copy.Destroy();
                Arrive(slot, sprite, name);
            });
    }

    private void Arrive(Image slot, Sprite? sprite, string name)
    {
        tepImage.Remove(slot);
        if (sprite != null)
        {
            slot.Sprite = sprite;
        }

        slot.Object.SetActive(true);
        if (SlotName(slot) is { } label)
        {
            label.Text = name;
        }

        Finish();
    }

    private void Finish()
    {
        // Any is false for an empty array, so without the length test a form with no slots would
        // count as complete. The finished test keeps the reward from being offered afresh by a
        // later arrival.
        if (finished || images.Length == 0 || images.Any(i => !i.Object.ActiveSelf))
        {
            return;
        }

        // The round is won: the countdown must not replace the reward dialog, nor may hints or more time be bought.
        finished = true;
        CancelTimer();
        SetButtons(false);
        // Drawn once here and handed on by Offer and OfferNextFrame, so a dismissed dialog comes
        // back with the same amount.
        Offer(MiniGameReward.Draw(Bonus));
    }

    private void Offer(int reward) =>
        MiniGameReward.Offer("结束", "您的眼力真是好这么快就完成了", MiniGameReward.RewardTips, reward,
            () => UIManager.Instance?.CloseUIForm(UIForm),
            () =>
            {
                if (Available)
                {
                    // The dialog closes itself after its button; the offer comes back once it has.
                    StartRoutine(OfferNextFrame(reward, opening));
                }
            });

    private System.Collections.IEnumerator OfferNextFrame(int reward, int asked)
    {
        yield return null;
        // Checked again because the form can close, or open anew, during the frame waited.
        if (asked == opening && Available)
        {
            Offer(reward);
        }
    }

    public void OpenTimer(float seconds)
    {
        // Ends the running countdown first, so two never write m_Remainder side by side. The new
        // one runs for just the seconds given, so a caller that wants to keep the time left has to
        // include it, as Overtime does.
        CancelTimer();
        m_Remainder = seconds;
        ShowTime(seconds);
        m_Timer = Timer.Register(seconds, _ => TimeUp(), t =>
        {
            m_Remainder = t.GetTimeRemaining();
            ShowTime(m_Remainder);
        }, autoDestroyOwner: this);
    }

    private void TimeUp()
    {
        m_Timer = null;
        m_Remainder = 0;
        if (m_TimeText != null)
        {
            m_TimeText.Text = string.Format(TimeFormat, "00");
        }

        UIDataManager.OpenTipsForm(new TipsParams
        {
            Mode = 4,
            Title = "增加时间",
            Message = "观看【<color=#D73F18>1</color>】次视频，即可增加【<color=#D73F18>60</color>】秒时间",
            Tips = "",
            CancelText = "狠心放弃",
            ConfirmText = "点击加时",
            OnClickCancel = _ => UIManager.Instance?.CloseUIForm(UIForm),
            OnClickConfirm = _ => Ad(EADPos.小游戏_不合理加时, () => OpenTimer(GameValue.UnreasonableDisplayTime)),
        });
    }

    private void Prompt()
    {
        Engine.Audio.Play("UI_ClickButton");
        if (finished)
        {
            return;
        }

        // The first unfound spot is picked when the ad is granted, not at the press, so one found
        // meanwhile is skipped. With no spot left nothing happens.
        Ad(EADPos.小游戏_提示, () => pointInfo.FirstOrDefault(p => !p.IsShow)?.Prompt());
    }

    private void Overtime()
    {
        Engine.Audio.Play("UI_ClickButton");
        if (finished)
        {
            return;
        }

        // m_Remainder is read when the ad is granted. With 25 s left then, the new countdown is 25
        // plus UnreasonableDisplayTime.
        Ad(EADPos.小游戏_不合理加时, () => OpenTimer(m_Remainder + GameValue.UnreasonableDisplayTime));
    }

    private void Ad(EADPos pos, Action granted)
    {
        if (GameManager.adManager is not { } ads)
        {
            Log.Error("没有广告服务");
            return;
        }

        int asked = opening;
        ads.ShowAD(pos, (result, _) =>
        {
            // Any result but 失败 grants. The finished test covers a picture that lands and wins the
            // round while the ad is up.
            if (result != EADResult.失败 && asked == opening && Available && !finished)
            {
                granted();
            }
        });
    }

    private void ShowTime(float seconds)
    {
        if (m_TimeText != null)
        {
            // The cast cuts the fraction off, so 12.9 shows as 12, and Max turns a negative time
            // into 0.
            m_TimeText.Text = string.Format(TimeFormat, (int)Math.Max(0, seconds));
        }
    }

    private void SetButtons(bool on)
    {
        if (m_PromptBtn != null)
        {
            m_PromptBtn.Interactable = on;
        }

        if (m_OvertimeBtn != null)
        {
            m_OvertimeBtn.Interactable = on;
        }
    }

    private void CancelTimer()
    {
        m_Timer?.Cancel();
        m_Timer = null;
    }

    /// <summary>
    /// The name label is a child of the slot's parent, beside the slot, so hiding the slot does not
    /// hide it and OnOpen has to blank its text. The result is null if any link of the chain is
    /// missing.
    /// </summary>
    private static Label? SlotName(Image slot) => slot.Object.Parent?.FindChild("name")?.GetComponent<Label>();

    // A picture in flight, so closing can take it down.
    private sealed record Transform(SceneObject Object);

    // What one opening placed; kept apart from the template's references.
    private sealed class Round
    {
        public SceneObject? Level;
        public readonly List<Transform> Flights = [];
    }
}
