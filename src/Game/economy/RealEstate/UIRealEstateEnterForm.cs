/*
 * Wires the office window's buttons in OnInit and redraws the window from the holding kept by the
 * estate manager. ShowInfo is the centre: it reads the holding, picks the view through ShowView,
 * fills that view's labels and bar, and hands a line to ShowDialog. It runs on open and again
 * whenever the manager raises its stock-change event, so the buy handler redraws nothing itself.
 * OnOpen and OnClose add and remove that subscription as a pair. The tap counter runs apart from
 * this and shares just the speech bubble.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvGame.AD;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The reception of 亿达集团. The receptionist speaks one line, and the office shows one of three views by the
/// player's holding: none sends the player to the work site, up to half sells the next tranche for money or for
/// rewarded ads, above half greets the new chairman and leads to the land map. Ten taps on her find the easter egg.
/// </summary>
public sealed class UIRealEstateEnterForm : HalfFormPanel
{
    public enum FunctionType
    {
        前往工地 = 0,
        购买股份 = 1,
        前往地皮 = 2,
    }

    public const string NoStockLine = "这可不是你该来的地方，当上建筑公司老板再来吧";
    public const string FewStockLine = "连亿达集团一半的股份都没有，你还是太嫩了";
    public const string ChairmanLine = "恭迎亿达集团新任董事长，快前往扩建您的商业版图吧";
    public const string CaiDanLine = "看你这么坚持，勉为其难给你一个机会，这是我的微信";
    public const string CaiDanHintLine = "你还这干嘛，还不去工地招人当老板";
    public const string AdText = "免费{0}/{1}";
    public const string HoldingText = "我持有的股份{0}%";
    public const string TrancheText = "当前{0}%股份售价";

    /// <summary>
    /// Compared by equality with the running tap count, so the hint is spoken on the fifth tap
    /// alone and not on the sixth to ninth.
    /// </summary>
    public const int CaiDanHintTap = 5;
    public const int CaiDanTap = 10;
    public const float DialogGrowSeconds = 0.5f;
    /// <summary>
    /// Typing starts after the bubble has grown: the 22 characters of NoStockLine take about 1.32
    /// s, following 0.5 s of growth.
    /// </summary>
    public const float DialogCharSeconds = 0.06f;
    public static readonly Vector2 DialogSize = new(502, 165);

    public Button? m_CloseBtn;
    public RectPlacement? m_dialogBox;
    public Label? m_Dialog;
    public Button? m_CaiDanBtn;
    public AlphaGroup? m_info0Group;
    public AlphaGroup? m_info1Group;
    public AlphaGroup? m_info2Group;
    public Button? m_GotoBuildBtn;
    public Image? m_ProgressImage;
    public Label? m_ProgressText;
    public Label? m_SharesStock;
    public Label? m_StockPrice;
    public Button? m_BuyBtn;
    public Button? m_LookAdBtn;
    public Image? m_ProImage;
    public Label? m_DesText;
    public Button? m_GotoLandBtn;

    /// <summary>
    /// Written in ShowView alone, together with the three groups, so it agrees with the group on
    /// screen once the window has been opened.
    /// </summary>
    [NotCopied] private FunctionType m_FunctionType;

    // Taps on the receptionist, kept by this window for the whole run until the egg is found.
    [NotCopied] private int m_ClickIndex;

    public FunctionType ShownView => m_FunctionType;

    /// <summary>
    /// Looked up at each use and may be null; a missing manager makes the holding read as 0, which
    /// gives the work site view.
    /// </summary>
    private static RealEstateManager? Estate => GameManager.realEstateManager;

    // The ad button's own label.
    private Label? m_adNumber => m_LookAdBtn?.Object.FindChild("Text")?.GetComponent<Label>();

    /// <summary>
    /// The handlers are added here and not removed in OnClose, so this must run once per window; a
    /// second run would make one click act twice.
    /// </summary>
    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_CloseBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.CloseSound);
            UIManager.Instance?.CloseUIForm(UIForm);
        });
        m_GotoBuildBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            UIManager.Instance?.OpenUIForm(UIPanelType.UIWorkSiteForm);
        });
        m_BuyBtn?.Clicked.Add(() =>
        {
            // The sound depends on the purchase returning true, so a refused one stays silent. New
            // figures reach the screen through the stock-change event.
            if (Estate?.BuyRealEstateStock(false) == true)
            {
                Engine.Audio.Play(RealEstateParts.LoseMoneySound);
            }
        });
        m_LookAdBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            GameManager.adManager?.ShowAD(EADPos.房地产_购买股份, (result, _) =>
            {
                // Runs when the ad reports back, so the manager is looked up afresh. Just the 失败
                // result is turned away; other results earn the stock.
                if (result == EADResult.失败 || Estate is not { } estate)
                {
                    return;
                }

                estate.ADAddRealEstateStock();
                // Must follow the credit above, because the label reads its count from the
                // manager.
                ShowAdNumber();
            });
        });
        m_GotoLandBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            UIManager.Instance?.OpenUIForm(UIPanelType.UILandSelectForm);
        });
        m_CaiDanBtn?.Clicked.Add(OnCaiDan);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        // Draws the current state first; the subscription below then covers changes made while the
        // window is open.
        ShowInfo();
        if (Estate is { } estate)
        {
            estate.OnRealEstateStockChange += RealEstateManager_OnRealEstateStockChange;
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (Estate is { } estate)
        {
            // Without this a closed window would go on redrawing, and the next OnOpen would
            // subscribe it a second time.
            estate.OnRealEstateStockChange -= RealEstateManager_OnRealEstateStockChange;
        }
    }

    /// <summary>Shows the view that the holding calls for, with its line.</summary>
    public void ShowInfo()
    {
        // Whole percent points: 0, 1 up to and including LandMapStock, and anything above it
        // select the three views in turn.
        uint holding = Estate?.GetCurrentStock ?? 0;
        if (holding == 0)
        {
            ShowView(FunctionType.前往工地);
            ShowDialog(NoStockLine);
        }
        else if (holding <= UIMainForm.LandMapStock)
        {
            ShowView(FunctionType.购买股份);
            ShowAdNumber();
            if (m_ProgressImage != null)
            {
                // Turns percent into the bar's fraction: a holding of 30 fills 0.3 of it.
                m_ProgressImage.FillAmount = holding * 0.01f;
            }

            m_ProgressText.Show(string.Format(HoldingText, holding));
            // If no row comes back for the next tranche, both price labels keep the text they had.
            if (Estate?.RealEstateStockData(Estate.GetBuyStockIndex) is { } next)
            {
                m_SharesStock.Show(string.Format(TrancheText, next.Portion));
                m_StockPrice.Show(next.PurchasePrice.ToMoney());
            }

            ShowDialog(FewStockLine);
        }
        else
        {
            ShowView(FunctionType.前往地皮);
            if (m_ProImage != null)
            {
                m_ProImage.FillAmount = holding * 0.01f;
            }

            m_DesText.Show(string.Format(HoldingText, holding));
            ShowDialog(ChairmanLine);
        }
    }

    /// <summary>The receptionist's line: the bubble grows from nothing, then the line types itself in.</summary>
    public void ShowDialog(string info)
    {
        if (m_dialogBox == null || m_Dialog == null)
        {
            return;
        }

        RectPlacement box = m_dialogBox;
        Label text = m_Dialog;
        // Both animations are stopped before the reset below; a growth or typing still running
        // from an earlier line would otherwise write over the new one.
        Tween.KillByTarget(box);
        Tween.KillByTarget(text);
        box.SizeDelta = Vector2.Zero;
        text.Text = string.Empty;
        // Typing hangs on the completion of the growth, so the text does not start in a half-open
        // bubble. The alive checks keep the tweens off objects destroyed in the meantime.
        Tween.To(() => box.SizeDelta, v => box.SizeDelta = v, DialogSize, DialogGrowSeconds)
            .SetTarget(box)
            .SetAliveCheck(() => box.Object is { IsDestroyed: false })
            .OnComplete(() => Tween.TypingPerCharacter(t => text.Text = t, info, DialogCharSeconds)
                .SetEase(Ease.Linear)
                .SetTarget(text)
                .SetAliveCheck(() => !text.IsDestroyed)
                .SetAutoKill(false));
    }

    private void ShowView(FunctionType view)
    {
        // The three comparisons below test the same value, so showing one group hides the other
        // two.
        m_FunctionType = view;
        m_info0Group.Show(view == FunctionType.前往工地);
        m_info1Group.Show(view == FunctionType.购买股份);
        m_info2Group.Show(view == FunctionType.前往地皮);
    }

    private void ShowAdNumber() => m_adNumber.Show(string.Format(AdText, Estate?.GetADNumber ?? 0, GameValue.ADMaxCount));

    private void OnCaiDan()
    {
        // The found flag lives on the manager, not on this window; once it is set, taps are
        // neither counted nor answered.
        if (Estate is not { } estate || estate.IsTriggerCaiDan)
        {
            return;
        }

        // Counted before comparing: tap 5 gives the hint, taps 6 to 9 only count, and tap 10 sets
        // the flag and shows the final line.
        m_ClickIndex++;
        if (m_ClickIndex == CaiDanTap)
        {
            estate.IsTriggerCaiDan = true;
            ShowDialog(CaiDanLine);
        }
        else if (m_ClickIndex == CaiDanHintTap)
        {
            ShowDialog(CaiDanHintLine);
        }
    }

    /// <summary>
    /// Both arguments are ignored since ShowInfo reads the holding anew. The redraw also restarts
    /// the receptionist's line, replacing whatever she was saying.
    /// </summary>
    private void RealEstateManager_OnRealEstateStockChange(double money, int index) => ShowInfo();
}
