/*
 * Pages through the owned beauties that have a table row and lets the player spend gifts or
 * intimacy on the one shown. Two selections drive it: a position in VisibleBeauties(), which
 * InfoShow turns into the shown row, and a gift, which ItemShow sets; the buttons act on that row
 * and gift. HomeManager owns the intimacy and the purchase rules, and its change event leads back
 * to InfoShow, while money changes swap the buy and ad buttons. Button handlers are added once in
 * OnInit, but the subscriptions to money and home are made in OnOpen and must be undone in
 * OnClose. The curtain, speech box and fade run as routines over tweens, with their handles kept
 * in fields.
 */
using System.Collections;
using System.Numerics;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using Platform;
using Platform.Tweening;
using Platform.UI;
using OrvGame.Runtime;
using Log = Platform.Log;
using Utility = OrvFramework.Utility;

namespace OrvGame.UI;

/// <summary>
/// Visiting the beauties at home: one at a time with her portrait, name, words and intimacy, paged behind a stage
/// curtain. Gifts raise her intimacy, for money or, when the money is short, for a rewarded ad; a date, open from
/// intimacy 30, costs 30 and fades the window out and in while she speaks.
/// </summary>
public sealed class UIBeautifulWomanForm : FullFormPanel
{
    public const string NoMoreBeauty = "没有更多佳丽，前往海天盛宴去看看";
    public const string Angry = "小姐姐生气了，提高亲密度才能继续";
    public const string FullIntimacy = "和当前小姐姐的亲密度已满";
    public const string BackPath = "Assets/Art/UI/Textures/Beauty/xin00{0}.png";

    /// <summary>The speech box's size while open; 0 × 0 while hidden.</summary>
    public static readonly Vector2 DialogSize = new(378, 215);

    public AlphaGroup? m_Mask;
    public SceneObject? m_Text;
    /// <summary>
    /// Holds the curtain and is active only while it moves.
    /// </summary>
    public SceneObject? m_RawImage;
    public Template? m_ChuangLianPrefab;
    public Label? m_NameText;
    public Label? m_DesText;
    public Label? m_NumText;
    public Image? m_BeautyImage;
    public Button? m_MakeBtn;
    /// <summary>
    /// A toggle's position in this array is the gift id that ItemShow looks up.
    /// </summary>
    public Toggle[] m_SelectBtn = [];
    public Button? m_LeftBtn;
    public Button? m_RightBtn;
    public SceneObject? m_dialogBox;
    public Label? m_Dialog;
    public Button? m_BuyBtn;
    public Button? m_ADBtn;
    public Label? m_ItemInfoText;
    public Label? m_IntimacyText;
    public Label? m_MoneyText;

    /// <summary>
    /// Counts within VisibleBeauties(), not within HomeManager's owned list, so the two can differ
    /// when an owned beauty has no row.
    /// </summary>
    [NotCopied] private int m_SelectId;
    /// <summary>
    /// Null until InfoShow first finds a beauty; gifts and dates do nothing while it is null.
    /// </summary>
    [NotCopied] private BeautifulWomanData? m_BeautifulWomanData;
    [NotCopied] private IntimacyItamData? m_IntimacyItamData;
    [NotCopied] private Routine? curtain;
    [NotCopied] private Routine? dialogClose;
    [NotCopied] private Routine? maskScene;

    /// <summary>The position of the shown beauty among those the window can show.</summary>
    public int SelectId => m_SelectId;

    public BeautifulWomanData? Shown => m_BeautifulWomanData;

    public IntimacyItamData? Gift => m_IntimacyItamData;

    /// <summary>The curtain runs: paging waits for it.</summary>
    public bool CurtainRunning => curtain is { IsRunning: true };

    /// <summary>The curtain's material (its "u_ratio"), made at the first opening and kept inside <see cref="m_RawImage"/>.</summary>
    public ChuangLian? Material => m_Material;

    /// <summary>
    /// Searched for at each read. Inactive children must be included because the parent is switched
    /// off between pagings; otherwise OnOpen would miss the existing curtain and make another.
    /// </summary>
    private ChuangLian? m_Material => m_RawImage?.GetComponentInChildren<ChuangLian>(includeInactive: true);

    private static HomeManager? Home => GameManager.homeManager;

    private static DoubleDataContainer? Money => GameManager.playerDataManager?.Money;

    private RectPlacement? DialogBox => m_dialogBox?.Placement as RectPlacement;

    /// <summary>The owned beauties that have a table row, in the order they came home; one without a row is kept in the save but not shown.</summary>
    public static List<(string Path, int Intimacy, BeautifulWomanData Row)> VisibleBeauties()
    {
        // Built anew on each call, so a position is only meaningful against the current owned
        // list.
        var list = new List<(string, int, BeautifulWomanData)>();
        foreach ((string path, int intimacy) in Home?.GetBeautyList ?? [])
        {
            if (GameManager.configurationDataManager?.GetBeautifulWomanData(path) is { } row)
            {
                list.Add((path, intimacy, row));
            }
        }

        return list;
    }

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        for (int i = 0; i < m_SelectBtn.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares one variable, so every toggle would
            // otherwise ask for the index after the last.
            int gift = i;
            m_SelectBtn[i].Changed.Add(on =>
            {
                // The toggle being switched off is ignored, so a change of choice loads one gift.
                if (on)
                {
                    Engine.Audio.Play(UIMainForm.ClickSound);
                    ItemShow(gift);
                }
            });
        }

        m_LeftBtn?.Clicked.Add(() => Page(-1));
        m_RightBtn?.Clicked.Add(() => Page(+1));
        m_MakeBtn?.Clicked.Add(Make);
        m_ADBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            // Checked before the ad starts, because ChangeIntimacy would refuse the gift at the
            // cap and the ad would have been watched for nothing.
            if (ShownIntimacy() >= GameValue.MaxIncrease)
            {
                UIDataManager.OpenPopTip(FullIntimacy);
                return;
            }

            // Beauty and gift are fixed at the tap, so the reward goes to them even if the
            // selection changes before the ad reports back.
            string? path = m_BeautifulWomanData?.BeautyPath;
            IntimacyItamData? gift = m_IntimacyItamData;
            GameManager.adManager?.ShowAD(EADPos.家园_亲密度, (result, _) =>
            {
                // Every result but 失败 earns the gift. Passing true skips the charge, while
                // ChangeIntimacy still checks ownership and the cap.
                if (result != EADResult.失败 && path != null && gift != null && Home?.ChangeIntimacy(path, gift.ID, true) == true)
                {
                    Remark(gift);
                }
            });
        });
        m_BuyBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            if (ShownIntimacy() >= GameValue.MaxIncrease)
            {
                UIDataManager.OpenPopTip(FullIntimacy);
            }
            else if (m_BeautifulWomanData != null && m_IntimacyItamData is { } gift && Home?.ChangeIntimacy(m_BeautifulWomanData.BeautyPath, gift.ID, false) == true)
            {
                Remark(gift);
            }
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        m_SelectId = 0;
        // Forgetting the handles of an earlier opening makes CurtainRunning false, so paging is
        // not held up by them.
        curtain = dialogClose = maskScene = null;
        ResetStage();
        // The upper bound is exclusive, as the draws used as list indexes show, so the background
        // is xin001 or xin002. It depends on no selection, hence the condition that is always
        // true.
        HubParts.Show(Object.FindChild("Back")?.GetComponent<Image>(), string.Format(BackPath, Utility.Random.GetRandom(1, 3)), () => true);
        if (Money is { } money)
        {
            money.OnDataChange += OnDataChange;
        }

        if (Home is { } home)
        {
            home.OnChangeIntimacyAction += OnChangeIntimacyAction;
        }

        // The curtain is made once and kept for the window's life.
        if (m_Material == null && m_ChuangLianPrefab != null && m_RawImage != null)
        {
            // A curtain that cannot be created is only logged; LaChuangLian then changes the
            // beauty without one.
            try
            {
                m_ChuangLianPrefab.Instantiate(Engine, m_RawImage);
            }
            catch (ContentException ex)
            {
                Log.Error($"帘幕无法创建：{ex.Message}");
            }
        }

        m_RawImage?.SetActive(false);
        InfoShow(true);
        // Setting a toggle that is already on would change nothing, so the gift is loaded directly
        // here; in the next branch the Changed handler does it.
        if (m_SelectBtn.Length > 0 && m_SelectBtn[0].IsOn)
        {
            ItemShow(0);
        }
        else if (m_SelectBtn.Length > 0)
        {
            m_SelectBtn[0].IsOn = true;
        }
        else
        {
            ItemShow(0);
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        // As the last sibling the mask lies over the rest of the window, which the fade needs.
        m_Mask?.Object.SetAsLastSibling();
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (Money is { } money)
        {
            money.OnDataChange -= OnDataChange;
        }

        if (Home is { } home)
        {
            home.OnChangeIntimacyAction -= OnChangeIntimacyAction;
        }
    }

    /// <summary>Shows the beauty at <see cref="SelectId"/>: her texts, and her portrait when <paramref name="isLoad"/>.</summary>
    public void InfoShow(bool isLoad)
    {
        var beauties = VisibleBeauties();
        // With nobody to show, the row, texts and portrait stay as they were.
        if (m_SelectId < 0 || m_SelectId >= beauties.Count)
        {
            return;
        }

        (string path, int intimacy, BeautifulWomanData row) = beauties[m_SelectId];
        m_BeautifulWomanData = row;
        if (isLoad)
        {
            // The condition holds only while this beauty is still the shown one, so a portrait
            // that arrives after paging can be dropped.
            HubParts.Show(m_BeautyImage, row.BeautyPath, () => m_BeautifulWomanData?.BeautyPath == path);
        }

        m_NameText.Show(row.Name);
        m_DesText.Show(row.Des);
        m_NumText.Show(intimacy.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows gift <paramref name="index"/> (gift 0 when there is none) and chooses its button.</summary>
    public void ItemShow(int index)
    {
        ConfigurationDataManager? tables = GameManager.configurationDataManager;
        // If gift 0 is missing too, the gift becomes null and the old texts remain.
        m_IntimacyItamData = tables?.GetIntimacyItamData(index) ?? tables?.GetIntimacyItamData(0);
        if (m_IntimacyItamData is { } gift)
        {
            m_ItemInfoText.Show(gift.Des);
            m_IntimacyText.Show(gift.Intimacy.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m_MoneyText.Show(gift.Price.ToMoney());
        }

        // The argument is ignored; the call only re-evaluates the two buttons for the new gift's
        // price.
        OnDataChange(0);
    }

    /// <summary>A gift the money cannot beat is offered for an ad only.</summary>
    public void OnDataChange(double _)
    {
        // Equality counts as short: a price of 100 with 100 in hand shows the ad button, with 101
        // the buy button. Missing money data counts as 0.
        bool short_ = m_IntimacyItamData is { } gift && gift.Price >= (Money?.Data ?? 0);
        m_BuyBtn?.Object.SetActive(!short_);
        m_ADBtn?.Object.SetActive(short_);
    }

    /// <summary>
    /// The payload is ignored because the daily decay sends an empty path; InfoShow rereads the
    /// list instead. The beauty is normally the same, so her portrait is not loaded again.
    /// </summary>
    public void OnChangeIntimacyAction((string, int) item) => InfoShow(false);

    /// <summary>Opens the speech box and types <paramref name="info"/> into it; the box closes a second after the typing.</summary>
    public void ShowDialog(string? info)
    {
        if (string.IsNullOrEmpty(info) || DialogBox is not { } box || m_Dialog == null)
        {
            return;
        }

        Label text = m_Dialog;
        // The opening and typing tweens of an earlier line must die before the reset below, or
        // they would go on writing the same box and label.
        Tween.KillByTarget(box);
        Tween.KillByTarget(text);
        box.SizeDelta = Vector2.Zero;
        text.Text = "";
        // Half a second to open, then 0.06 s per character: a line of 20 characters types for 1.2
        // s and closes about 2.7 s after the call. Rich text tags count in the length.
        Tween.To(() => box.SizeDelta, v => box.SizeDelta = v, DialogSize, 0.5f)
            .SetTarget(box)
            .OnComplete(() => Tween.Typing(t => text.Text = t, info, info.Length * 0.06f, richText: true)
                .SetEase(Ease.Linear)
                .SetAutoKill(false)
                .SetTarget(text)
                .OnComplete(() =>
                {
                    StopRoutine(dialogClose);
                    dialogClose = StartRoutine(ShowDialogAnim());
                }));
    }

    /// <summary>The date: she speaks by the intimacy before the cost, the window fades out and in, and input waits for it.</summary>
    public void ShowMask()
    {
        if (m_Mask == null)
        {
            return;
        }

        m_Mask.BlocksInput = true;
        // GetTalk indexes the full owned list, so m_SelectId will not do: if the first owned
        // beauty has no row, the second is position 0 here but 1 there. When nobody matches, -1
        // gives an empty line and no speech.
        int owned = Home?.GetBeautyList.FindIndex(b => b.Item1 == m_BeautifulWomanData?.BeautyPath) ?? -1;
        ShowDialog(Home?.GetTalk(owned));
        StopRoutine(maskScene);
        maskScene = StartRoutine(ShowMaskAnim());
    }

    private void Page(int step)
    {
        // A second page while the curtain moves would run two curtains over one material.
        if (CurtainRunning)
        {
            return;
        }

        int next = m_SelectId + step;
        // Paging stops at both ends instead of wrapping round.
        if (next < 0 || next >= VisibleBeauties().Count)
        {
            UIDataManager.OpenPopTip(NoMoreBeauty);
        }
        else
        {
            // Only the position moves now; the row that gifts and dates act on follows at the next
            // InfoShow, normally once the curtain has closed.
            m_SelectId = next;
            curtain = StartRoutine(LaChuangLian());
        }

        Engine.Audio.Play(UIMainForm.ClickSound);
    }

    private void Make()
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        if (m_BeautifulWomanData == null)
        {
            return;
        }

        if (ShownIntimacy() < GameValue.RemoveIncrease)
        {
            UIDataManager.OpenPopTip(Angry);
            return;
        }

        // Must come before the cost, since GetTalk reads the intimacy at once: at 100 she speaks
        // from the top tier, but after losing 30 she would be at 70 and speak from the middle one.
        ShowMask();
        Home?.RemoveIntimacy(m_BeautifulWomanData.BeautyPath, GameValue.RemoveIncrease);
    }

    private int ShownIntimacy()
    {
        string? path = m_BeautifulWomanData?.BeautyPath;
        // Find returns a default tuple when nobody matches, so an unknown or null path reads as 0.
        return Home?.GetBeautyList.Find(b => b.Item1 == path).Item2 ?? 0;
    }

    private void Remark(IntimacyItamData gift)
    {
        // A gift with fewer than two remarks is given without a word.
        if (gift.Remarks is { Count: >= 2 } remarks)
        {
            ShowDialog(remarks[Utility.Random.GetRandom(0, remarks.Count)]);
        }
    }

    // Every opening starts with the curtain open, the mask clear and the speech box shut.
    private void ResetStage()
    {
        if (m_Material != null)
        {
            // Each tween is killed before its value is reset, as one still running would overwrite
            // the reset.
            Tween.KillByTarget(m_Material);
            m_Material.SetFloat(ChuangLian.Ratio, 1f);
        }

        if (m_Mask != null)
        {
            Tween.KillByTarget(m_Mask);
            m_Mask.Alpha = 0f;
            m_Mask.BlocksInput = false;
        }

        m_Text?.SetActive(false);
        if (DialogBox is { } box)
        {
            Tween.KillByTarget(box);
            box.SizeDelta = Vector2.Zero;
        }

        if (m_Dialog != null)
        {
            Tween.KillByTarget(m_Dialog);
            m_Dialog.Text = "";
        }
    }

    private IEnumerator LaChuangLian()
    {
        // Without a curtain the beauty simply changes after a short pause.
        if (m_Material is not { } material)
        {
            yield return Wait.Seconds(0.05);
            InfoShow(true);
            yield break;
        }

        m_RawImage?.SetActive(true);
        bool closed = false;
        // The beauty is swapped at ratio 0, when the closed halves hide the change.
        Tween.To(v => material.SetFloat(ChuangLian.Ratio, v), 1f, 0f, 2f).SetTarget(material).OnComplete(() =>
        {
            closed = true;
            InfoShow(true);
        });
        // Closing takes 2 s, so the curtain stays shut for about half a second; the wait after it
        // covers a tween that finishes late.
        yield return Wait.Seconds(2.5);
        yield return Wait.Until(() => closed);
        bool open = false;
        Tween.To(v => material.SetFloat(ChuangLian.Ratio, v), 0f, 1f, 2f).SetTarget(material).OnComplete(() =>
        {
            open = true;
            m_RawImage?.SetActive(false);
        });
        // The routine lasts until the curtain is fully open, which keeps CurtainRunning true and
        // paging blocked for about 4.5 s in all.
        yield return Wait.Until(() => open);
    }

    private IEnumerator ShowDialogAnim()
    {
        yield return Wait.Seconds(1);
        if (DialogBox is { } box)
        {
            box.SizeDelta = Vector2.Zero;
        }

        if (m_Dialog != null)
        {
            m_Dialog.Text = "";
        }
    }

    private IEnumerator ShowMaskAnim()
    {
        // ShowMask has already returned if there is no mask.
        AlphaGroup mask = m_Mask!;
        yield return Wait.Seconds(2);
        Tween.To(v => mask.Alpha = v, 0f, 1f, 2f).SetTarget(mask).OnComplete(() => m_Text?.SetActive(true));
        // Counted from the start of the fade: dark is reached at 4 s, the fade back begins at 5 s
        // and ends at 7 s, so the text stands on full dark for about a second.
        yield return Wait.Seconds(3);
        bool done = false;
        Tween.To(v => mask.Alpha = v, 1f, 0f, 2f).SetTarget(mask).OnComplete(() =>
        {
            done = true;
            // Releases the input that ShowMask blocked, only once the window is fully visible
            // again.
            mask.BlocksInput = false;
            m_Text?.SetActive(false);
        });
        yield return Wait.Until(() => done);
    }
}
