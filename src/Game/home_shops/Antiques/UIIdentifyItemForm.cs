/*
 * Plays one appraisal from the opening strike to the sale. OnOpen receives the bought row, resets
 * the panel and loads the piece template, whose numbered pieces each call Strike. Strike decides
 * whether a tap counts, then DoIdentifyAnim builds one timeline: StepBy changes curWorth at once,
 * while DoCommentAnim queues the speech and the moving number that show the change later. When the
 * timeline ends, residueCount drops by one, and at 0 UpdateCompleteInfo shows the result. Sell and
 * AdSell both pay through Pay, which zeroes curWorth. Answers from loads, ads and the money flight
 * are checked against the opening number.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using OrvFramework.Runtime;
using Orvco.Utility;
using OrvGame.AD;
using OrvGame.Runtime;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// Appraises one antique just bought in a sale room. The antique lies under a clay crust of numbered pieces; the player
/// strikes them one at a time, each moving the estimated worth with a comment, and the pieces that tell genuine from
/// fake come last. When every piece is gone, or earlier after a rewarded ad, the result shows the worth and, after a
/// full appraisal, the verdict; the player sells at the worth, or twice the worth after an ad.
/// </summary>
public sealed class UIIdentifyItemForm : FullFormPanel
{
    public const string KnockSound = "UI_Knock";
    public const string NumChangeSound = "SFX_NumChange";
    public const string FinishSound = "SFX_FinishIdentify";
    public const string GainMoneySound = "UI_GainMoney";
    /// <summary>
    /// Genuine and Fake are put into GameValue.IdentifyIconPath to choose the verdict picture.
    /// </summary>
    public const string Genuine = "Iden_zhen";
    public const string Fake = "Iden_jia";
    public const string LeaveTitle = "还没卖出";
    public const string LeaveMessage = "这件古董还没有卖出，现在离开就拿不回来了。确定要离开吗？";
    public const string LeaveConfirm = "狠心离开";
    public const string LeaveCancel = "再看看";

    /// <summary>
    /// The hammer's resting place, as an anchored position; it returns here after each blow.
    /// </summary>
    private static readonly Vector2 HammerHome = new(400, 400);

    /// <summary>The references of the appraisal panel.</summary>
    public sealed class IdentifyPanelInfo
    {
        public Label? price;
        public Label? worth;
        public Label? identify;
        public Button? sellNow;
        public RectPlacement? hammer;
        public RectPlacement? rise;
        public RectPlacement? loss;
        public Label? riseText;
        public Label? lossText;
        /// <summary>
        /// Boxes and texts are paired by index. A box with no text at its index still opens, but
        /// nothing is typed in it.
        /// </summary>
        public RectPlacement[] talkBoxList = [];
        public Label[] talkTextList = [];
    }

    /// <summary>The references of the result panel.</summary>
    public sealed class CompleteInfo
    {
        public Label? name;
        public Image? quality;
        /// <summary>
        /// Exactly one of loss and profit is shown with the result.
        /// </summary>
        public SceneObject? loss;
        public SceneObject? profit;
        public Label? price;
        public Label? worth;
        public Button? sell;
        public Button? adSell;
    }

    public RectPlacement? itemPanel;
    public Image? itemLight;
    public SceneObject? identifyPanel;
    public SceneObject? completePanel;
    public SceneObject? completeMask;
    public IdentifyPanelInfo identifyPanelInfo = new();
    public CompleteInfo completeInfo = new();
    public Color outlineColor = new(0, 0, 0, 1);
    public Vector2 effectDistance = new(2, -2);

    [NotCopied] public IdentifyItem? curItem;
    /// <summary>
    /// The comments for this antique's commentID; an empty list is allowed, and the steps then run
    /// without words.
    /// </summary>
    [NotCopied] public List<IdentifyComment> identifyComments = [];
    /// <summary>
    /// The worth after all the steps built so far, so it runs ahead of the number on screen during
    /// a strike. It is 0 once the antique is paid for, which is what stops a second payment.
    /// </summary>
    [NotCopied] public double curWorth;
    [NotCopied] public SceneObject? itemPrefab;
    /// <summary>
    /// Pieces not yet fully removed. It drops when a strike's timeline ends, so the piece being
    /// struck is still counted while it plays.
    /// </summary>
    [NotCopied] public int residueCount;
    /// <summary>
    /// True from an accepted tap to the end of its timeline; meanwhile other taps and the early
    /// sale are refused.
    /// </summary>
    [NotCopied] public bool isPlayingAnim;
    [NotCopied] public Sequence animSequence;
    /// <summary>
    /// Set when the declineID piece is struck; the rise2ID piece then lowers the worth instead of
    /// raising it.
    /// </summary>
    [NotCopied] public bool isIdentifyDecline;

    // Each opening's loads carry its number, so a template arriving after the window closed is dropped.
    [NotCopied] private int opening;
    /// <summary>
    /// Lets the player leave without the warning once the money has been paid.
    /// </summary>
    [NotCopied] private bool sold;
    [NotCopied] private Tween panelScale;
    [NotCopied] private Tween lightScale;

    private IdentifyPanelInfo P => identifyPanelInfo;

    /// <summary>
    /// Read from the panel itself, so showing the result is enough to end the striking.
    /// </summary>
    private bool ResultShown => completePanel is { ActiveSelf: true };

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        // OnClose raises the number too: opened as 1, closed as 2, reopened as 3. A callback
        // carrying 1 then matches neither the closed form nor the next antique.
        opening++;
        sold = false;
        curItem = data as IdentifyItem;
        if (curItem == null)
        {
            Platform.Log.Error("古董鉴定缺少古董数据");
            UIManager.Instance?.CloseUIForm(UIForm);
            return;
        }

        identifyComments = GameManager.configurationDataManager?.GetIdentifyCommentData(curItem.commentID) ?? [];
        // The reset must come before CreateItem, which can show the result at once when there is
        // nothing to load; resetting afterwards would hide that result again.
        UpdateIdentifyPanelInfo();
        CreateItem();
    }

    public override void OnShow()
    {
        base.OnShow();
        P.sellNow?.Clicked.Add(SellNow);
        completeInfo.sell?.Clicked.Add(Sell);
        completeInfo.adSell?.Clicked.Add(AdSell);
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        // Raised before the clean-up, so that pending loads, ads and money flights no longer
        // match.
        opening++;
        animSequence.Kill();
        animSequence = default;
        panelScale.Kill();
        lightScale.Kill();
        P.sellNow?.Clicked.Remove(SellNow);
        completeInfo.sell?.Clicked.Remove(Sell);
        completeInfo.adSell?.Clicked.Remove(AdSell);
        // Cleared by hand, so that a strike cut short by closing does not leave the next antique
        // refusing taps.
        isPlayingAnim = false;
        itemPrefab?.Destroy();
        itemPrefab = null;
    }

    /// <summary>Leaving with an antique not yet sold would lose it: ask first.</summary>
    protected override void OnReturnClicked()
    {
        // A worth of 0 means there is nothing to lose, so no question is asked.
        if (sold || curWorth <= 0)
        {
            base.OnReturnClicked();
            return;
        }

        Engine.Audio.Play(UIMainForm.ClickSound);
        UIDataManager.OpenTipsForm(new TipsParams
        {
            Mode = 3,
            Title = LeaveTitle,
            Message = LeaveMessage,
            ConfirmText = LeaveConfirm,
            CancelText = LeaveCancel,
            OnClickConfirm = _ => base.OnReturnClicked(),
        });
    }

    /// <summary>Resets the appraisal panel for the antique: the start worth, the prompt, the hammer at rest.</summary>
    public void UpdateIdentifyPanelInfo()
    {
        identifyPanel?.SetActive(true);
        completePanel?.SetActive(false);
        completeMask?.SetActive(false);
        isIdentifyDecline = false;
        double price = curItem?.price ?? 0;
        // Appraisal starts at a fixed share of the price paid, not at the price itself.
        curWorth = price * GameValue.IdentifyItemStartPrice;
        P.price.Show(price.ToMoney());
        SetCurWorth(curWorth);
        P.identify?.Object.SetActive(true);
        P.sellNow?.Object.SetActive(false);
        P.rise?.Object.SetActive(false);
        P.loss?.Object.SetActive(false);
        if (P.hammer is { } hammer)
        {
            // A strike interrupted by closing can leave the hammer with another pivot, place and
            // angle, so all three are restored.
            hammer.Pivot = new Vector2(0.5f, 0.5f);
            hammer.AnchoredPosition = HammerHome;
            hammer.LocalAngleZ = 0;
        }

        foreach (RectPlacement box in P.talkBoxList)
        {
            box.Object.SetActive(false);
        }
    }

    /// <summary>Loads the antique's piece template and makes every piece "1".."N" strikable.</summary>
    public void CreateItem()
    {
        itemLight?.Object.SetActive(false);
        itemPrefab?.Destroy();
        itemPrefab = null;
        // Stays 0 when the pieces never arrive. UpdateCompleteInfo tells that case from a finished
        // appraisal by itemPrefab being null.
        residueCount = 0;
        IdentifyItem? item = curItem;
        AssetBundleManager? assets = GameManager.assetBundleManager;
        if (item == null || assets == null || itemPanel == null)
        {
            PiecesMissing();
            return;
        }

        int mine = opening;
        assets.LoadAssetAsync(string.Format(GameValue.IdentifyPrefabPath, item.prefab), typeof(Template), (result, asset) =>
        {
            // The load may answer after this window was closed or reopened for another antique;
            // building pieces then would put the wrong antique on the panel.
            if (mine != opening || IsDestroyed || !Available)
            {
                return;
            }

            if (result != LoadAssetResult.Success || asset is not Template template)
            {
                PiecesMissing();
                return;
            }

            try
            {
                itemPrefab = template.Instantiate(Engine, itemPanel.Object);
            }
            catch (ContentException ex)
            {
                Platform.Log.Error($"古董碎片模板无法创建：{ex.Message}");
                PiecesMissing();
                return;
            }

            // Each direct child of the template counts as a piece, so the children must be named
            // "1" to "N" without a gap: the loop ends at the first number it can't find, and later
            // pieces get no strike handler.
            residueCount = itemPrefab.Children.Count;
            for (int n = 1; n <= residueCount; n++)
            {
                SceneObject? piece = itemPrefab.FindChild(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (piece == null)
                {
                    break;
                }

                if (piece.GetComponent<Image>() is { } image)
                {
                    image.AlphaHitThreshold = 0.5f;
                }

                Button button = piece.GetOrAddComponent<Button>();
                button.Transition = Transition.SpriteSwap;
                // The loop has a single n shared by all the handlers. Without this copy, each of 6
                // pieces would report 7, the value n has when the loop ends.
                int number = n;
                // Clears handlers already on the button, so that one tap means one strike.
                button.Clicked.RemoveAll();
                button.Clicked.Add(() => Strike(piece, number));
            }
        });
    }

    /// <summary>A tap on piece <paramref name="n"/>: the special pieces only once they are the last ones.</summary>
    private void Strike(SceneObject piece, int n)
    {
        IdentifyItem? item = curItem;
        // A tap is ignored without an antique, during another strike, once the result is up, or on
        // a piece already gone.
        if (item == null || isPlayingAnim || ResultShown || !piece.ActiveSelf)
        {
            return;
        }

        // Piece 1 is never special, which matches DoIdentifyAnim testing for 1 first. A field of 0
        // matches no piece, since numbering starts at 1.
        bool special = n != 1 && (n == item.riseID || n == item.declineID || n == item.rise2ID);
        // With a rise2ID, special pieces wait until 2 are left; without one, until 1 is left. Of 6
        // pieces, the first 4 or 5 strikes must therefore go to the ordinary ones.
        if (special && residueCount >= (item.rise2ID != 0 ? 3 : 2))
        {
            return;
        }

        isPlayingAnim = true;
        P.identify?.Object.SetActive(false);
        P.sellNow?.Object.SetActive(false);
        DoIdentifyAnim(piece, n);
    }

    /// <summary>Strikes one piece: one timeline of the hammer, the piece leaving and the comment steps that move the worth.</summary>
    public void DoIdentifyAnim(SceneObject piece, int id)
    {
        // Strike has already made sure that curItem is set.
        IdentifyItem item = curItem!;
        // Must be created before the helpers below run, because they add their tweens to this
        // field.
        animSequence = Tween.Sequence();
        P.hammer?.SetPivot(new Vector2(0, 1));
        foreach (RectPlacement? marker in new[] { P.rise, P.loss })
        {
            if (marker != null)
            {
                // The markers start from the middle, as DoCommentAnim moves them from where they
                // stand to 200 above or below.
                marker.AnchoredPosition = Vector2.Zero;
            }
        }
        Image? image = piece.GetComponent<Image>();
        var rect = (RectPlacement)piece.Placement;

        // Piece 1 only opens the crust and leaves the worth alone. The blow lasts 1.5 s, the fade
        // starts at 1.3 s, during the knock, and the hammer goes home from 1.5 s to 2.5 s.
        if (id == 1)
        {
            HammerBlow(piece);
            if (image != null)
            {
                animSequence.Insert(1.3f, FadeOut(image, 1f));
            }

            animSequence.Insert(1.5f, HammerHomeTween());
        }
        else if (id == item.riseID)
        {
            Platform.Log.Info("大涨");
            FadeOutAppended(image);
            // StepBy updates curWorth immediately, so the second rise builds on the first: with
            // draws of 0.4, 100 becomes 140 and then 196. Together the two steps multiply the
            // worth by about 1.69 to 2.25.
            StepBy(First(IdentifyCommentType.大涨), curWorth * Draw(0.3f, 0.5f), true);
            StepBy(Any(IdentifyCommentType.涨), curWorth * Draw(0.3f, 0.5f), true);
        }
        else if (id == item.declineID)
        {
            Platform.Log.Info("大跌");
            // Remembered for the rise2ID piece, which may be struck after this one.
            isIdentifyDecline = true;
            FadeOutAppended(image);
            // Each step leaves 15 to 25 percent of the worth: with draws of 0.8, 100 falls to 20
            // and then to 4.
            StepBy(First(IdentifyCommentType.大跌), curWorth * Draw(0.75f, 0.85f), false);
            StepBy(Any(IdentifyCommentType.跌), curWorth * Draw(0.75f, 0.85f), false);
        }
        else if (id == item.rise2ID)
        {
            Platform.Log.Info("次涨");
            FadeOutAppended(image);
            // Follows the decline if that piece has been struck, otherwise rises. With draws of
            // 0.3, 100 goes to 70 and 49 after a decline, or to 130 and 169 without one.
            if (isIdentifyDecline)
            {
                StepBy(Any(IdentifyCommentType.跌), curWorth * Draw(0.2f, 0.4f), false);
                StepBy(Any(IdentifyCommentType.跌), curWorth * Draw(0.2f, 0.4f), false);
            }
            else
            {
                StepBy(Any(IdentifyCommentType.次涨), curWorth * Draw(0.2f, 0.4f), true);
                StepBy(Any(IdentifyCommentType.涨), curWorth * Draw(0.2f, 0.4f), true);
            }
        }
        else
        {
            Platform.Log.Info("普通");
            Outline outline = piece.GetOrAddComponent<Outline>();
            outline.EffectColor = outlineColor;
            outline.Distance = effectDistance;
            HammerBlow(piece);
            // An ordinary piece drops straight down instead of fading; only Y is moved, and X
            // keeps its current value.
            animSequence.Insert(1.3f, Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), -600f, 1f)
                .SetAliveCheck(() => !piece.IsDestroyed)
                .OnComplete(() => piece.SetActive(false)));
            animSequence.Insert(1.5f, HammerHomeTween());
            float r = Draw(0f, 1f);
            // Based on the price paid, not on the current worth as with the special pieces: a
            // price of 1000 and a draw of 0.1 move the worth by 100, up or down with about even
            // chances.
            double amount = item.price * Draw(0.05f, 0.15f);
            bool rises = r > 0.5f;
            StepBy(Any(rises ? IdentifyCommentType.涨 : IdentifyCommentType.跌), amount, rises);
        }

        animSequence.SetAliveCheck(() => !IsDestroyed && !piece.IsDestroyed).OnComplete(() =>
        {
            // Hides the faded pieces as well, which are still active though transparent; Strike
            // relies on this to refuse a piece already removed.
            piece.SetActive(false);
            residueCount--;
            P.identify?.Object.SetActive(true);
            // At 0 the result comes up by itself. With 1 or 2 left, the early sale is offered
            // before the deciding piece is struck; Strike hides the button again for each new
            // strike.
            if (residueCount <= 0)
            {
                UpdateCompleteInfo();
            }
            else if (residueCount <= 2)
            {
                P.sellNow?.Object.SetActive(true);
            }

            isPlayingAnim = false;
        });
    }

    /// <summary>Adds one comment step to the current timeline: a speech box types the comment, the marker and the worth move.</summary>
    public void DoCommentAnim(IdentifyComment? comment, double rise, double startWorth, bool isRise)
    {
        // curWorth already includes this step, and a second step of the same strike will change it
        // before the timeline plays, so the end value is taken now.
        double endWorth = curWorth;
        Sequence sequence = animSequence;
        if (P.talkBoxList.Length > 0)
        {
            int index = Platform.SharedRandom.Range(0, P.talkBoxList.Length);
            RectPlacement box = P.talkBoxList[index];
            Label? text = index < P.talkTextList.Length ? P.talkTextList[index] : null;
            box.LocalScale = Vector3.Zero;
            // A strike can build two steps at once, so the text is cleared and the box shown when
            // this step starts to play, not while it is being built.
            sequence.Append(ScaleTo(box, Vector3.One, 0.5f).OnStart(() =>
            {
                text.Show("");
                box.Object.SetActive(true);
            }));
            string words = comment?.context ?? "";
            if (text != null && words.Length > 0)
            {
                sequence.Append(Tween.TypingPerCharacter(t => text.Text = t, words, 0.06f).SetEase(Ease.Linear).SetAliveCheck(() => !text.IsDestroyed));
            }

            // Duration is now the end of the typing, so the number starts to move once the words
            // are complete: for 10 characters, 0.5 + 10 × 0.06 = 1.1 s into the step.
            InsertMarkerAndCount(sequence.Duration);
            sequence.Append(ScaleTo(box, Vector3.Zero, 0.5f).OnComplete(() =>
            {
                box.LocalScale = Vector3.Zero;
                box.Object.SetActive(false);
            }));
            return;
        }

        // Without any speech boxes the marker and the count still run, so the new worth is shown
        // either way.
        InsertMarkerAndCount(sequence.Duration);

        void InsertMarkerAndCount(float t)
        {
            RectPlacement? marker = isRise ? P.rise : P.loss;
            Label? markerText = isRise ? P.riseText : P.lossText;
            if (marker != null)
            {
                sequence.Insert(t, Tween.To(() => marker.AnchoredPosition, v => marker.AnchoredPosition = v, new Vector2(0, isRise ? 200 : -200), 1f)
                    .SetAliveCheck(() => !marker.Object.IsDestroyed)
                    .OnStart(() =>
                    {
                        Engine.Audio.Play(NumChangeSound);
                        markerText.Show(rise.ToMoney());
                        marker.Object.SetActive(true);
                    })
                    .OnComplete(() =>
                    {
                        marker.Object.SetActive(false);
                        // Back to the middle, because a second step of the same strike uses this
                        // marker again.
                        marker.AnchoredPosition = Vector2.Zero;
                    }));
            }

            // Only the label counts from the old to the new worth; SetCurWorth writes text and
            // leaves curWorth untouched.
            sequence.Insert(t, Tween.To(SetCurWorth, startWorth, endWorth, 1f).SetAliveCheck(() => !IsDestroyed));
        }
    }

    /// <summary>Shows a worth in the appraisal panel.</summary>
    public void SetCurWorth(double money) => P.worth.Show(money.ToMoney());

    /// <summary>The result: name, price, worth, profit or loss and, after a full appraisal, the verdict.</summary>
    public void UpdateCompleteInfo()
    {
        IdentifyItem? item = curItem;
        if (item == null)
        {
            return;
        }

        Engine.Audio.Play(FinishSound);
        identifyPanel?.SetActive(false);
        completeMask?.SetActive(true);
        if (completePanel != null)
        {
            // From here ResultShown is true, which blocks further strikes and a late early-sale
            // answer.
            completePanel.SetActive(true);
            Placement panel = completePanel.Placement;
            panel.LocalScale = new Vector3(10, 10, 1);
            panelScale.Kill();
            panelScale = Tween.To(() => panel.LocalScale, v => panel.LocalScale = v, Vector3.One, 1f).SetAliveCheck(() => !panel.Object.IsDestroyed);
        }

        CompleteInfo c = completeInfo;
        c.name.Show(item.name);
        c.price.Show(item.price.ToMoney());
        c.worth.Show(curWorth.ToMoney());
        // Strictly greater: a worth equal to the price, as when the pieces are missing, is shown
        // as a loss.
        bool profit = curWorth > item.price;
        c.loss?.SetActive(!profit);
        c.profit?.SetActive(profit);
        // A row with a riseID piece is genuine; one where it is 0 is fake.
        bool genuine = item.riseID != 0;
        if (genuine && itemLight != null)
        {
            Placement light = itemLight.Object.Placement;
            itemLight.Object.SetActive(true);
            light.LocalScale = Vector3.Zero;
            lightScale.Kill();
            lightScale = Tween.To(() => light.LocalScale, v => light.LocalScale = v, Vector3.One, 0.3f).SetAliveCheck(() => !light.Object.IsDestroyed);
        }

        // Only a full appraisal tells genuine from fake: not an early sale, nor an antique whose pieces never came.
        bool appraised = residueCount <= 0 && itemPrefab != null;
        c.quality?.Object.SetActive(appraised);
        if (appraised)
        {
            HubParts.Show(c.quality, string.Format(GameValue.IdentifyIconPath, genuine ? Genuine : Fake), () => true);
        }
    }

    /// <summary>No pieces to strike: the antique goes straight to the result at the price paid.</summary>
    private void PiecesMissing()
    {
        // Replaces the start worth from the reset, so selling returns exactly the price. With no
        // antique at all it is 0, and UpdateCompleteInfo shows nothing.
        curWorth = curItem?.price ?? 0;
        UpdateCompleteInfo();
    }

    private void SellNow()
    {
        if (GameManager.adManager is not { } ads)
        {
            Platform.Log.Error("没有广告服务，无法提前卖出");
            return;
        }

        int mine = opening;
        ads.ShowAD(EADPos.古董鉴定_提前卖出, (result, _) =>
        {
            // Any answer other than 失败 counts. It is ignored if the form has been closed, the
            // result is already up, or a strike is still playing out its change of worth.
            if (result != EADResult.失败 && mine == opening && !ResultShown && !isPlayingAnim)
            {
                UpdateCompleteInfo();
            }
        });
    }

    private void Sell()
    {
        // Pay sets curWorth to 0, so a second tap while the money is flying pays nothing.
        if (curWorth > 0 && completeInfo.sell != null)
        {
            Pay(curWorth, completeInfo.sell.Object);
        }
    }

    private void AdSell()
    {
        if (curWorth <= 0 || completeInfo.adSell == null)
        {
            return;
        }

        if (GameManager.adManager is not { } ads)
        {
            Platform.Log.Error("没有广告服务，无法双倍卖出");
            return;
        }

        int mine = opening;
        // Taken now, as the money flight needs a starting object when the ad answers later.
        SceneObject from = completeInfo.adSell.Object;
        ads.ShowAD(EADPos.古董鉴定_双倍卖出, (result, _) =>
        {
            // A second tap's ad may answer after the first has paid: it finds nothing left to pay.
            if (result != EADResult.失败 && mine == opening && curWorth > 0)
            {
                // Twice the worth at the time of the answer: 500 pays 1000.
                Pay(curWorth * 2, from);
            }
        });
    }

    private void Pay(double amount, SceneObject from)
    {
        Engine.Audio.Play(GainMoneySound);
        // The money is added and the worth cleared before the flight starts, so leaving during the
        // animation neither loses the payment nor repeats it.
        GameManager.playerDataManager?.Money.IncreaseData(amount);
        curWorth = 0;
        sold = true;
        int mine = opening;
        DoMoneyFly(from, () =>
        {
            // If the player has already left, the number has moved on and the callback must not
            // close a later opening.
            if (mine == opening && Available)
            {
                UIManager.Instance?.CloseUIForm(UIForm);
            }
        });
    }

    /// <summary>Changes the worth by a step's amount (never below 0) and adds the step's comment and marker.</summary>
    private void StepBy(IdentifyComment? comment, double amount, bool isRise)
    {
        double before = curWorth;
        curWorth = Math.Max(0, isRise ? curWorth + amount : curWorth - amount);
        // The marker gets the real change after the floor at 0: a loss of 80 from a worth of 50
        // gives 0 and shows 50.
        DoCommentAnim(comment, Math.Abs(curWorth - before), before, isRise);
    }

    /// <summary>
    /// The first comment of the type in list order, or null when there is none.
    /// </summary>
    private IdentifyComment? First(IdentifyCommentType type) => identifyComments.Find(c => c.type == type);

    private IdentifyComment? Any(IdentifyCommentType type)
    {
        List<IdentifyComment> all = identifyComments.FindAll(c => c.type == type);
        // Null when the type has no comments; the step then opens its box without words and still
        // moves the worth.
        return all.Count == 0 ? null : all[Platform.SharedRandom.Range(0, all.Count)];
    }

    private static float Draw(float min, float max) => Platform.SharedRandom.Range(min, max);

    /// <summary>The hammer flies to the piece and knocks it.</summary>
    private void HammerBlow(SceneObject piece)
    {
        // Without a hammer nothing is added here; the piece still leaves on time, because its
        // tween is inserted at a fixed second.
        if (P.hammer is not { } hammer)
        {
            return;
        }

        // Read once, when the timeline is built; the hammer flies to where the piece was at the
        // tap.
        Vector3 target = piece.Placement.Position;
        animSequence.Append(Tween.To(() => hammer.Position, v => hammer.Position = v, target, 1f)
            .SetAliveCheck(() => !hammer.Object.IsDestroyed)
            .OnComplete(() => hammer.SetPivot(new Vector2(1, 0))));
        // One second of flight and half a second of knocking make 1.5 s. The fixed times 1.3 and
        // 1.5 in DoIdentifyAnim depend on these two lengths, so change them together.
        animSequence.Append(Tween.Punch(() => hammer.LocalAngleZ, a => hammer.LocalAngleZ = a, 60f, 0.5f, 2, 1f)
            .SetAliveCheck(() => !hammer.Object.IsDestroyed)
            .OnStart(() =>
            {
                Engine.Audio.Play(KnockSound);
                hammer.SetPivot(new Vector2(0.5f, 0.5f));
            }));
    }

    private Tween HammerHomeTween()
    {
        if (P.hammer is not { } hammer)
        {
            // An empty tween, so that callers can insert the result without testing for a hammer.
            return Tween.Delay(0);
        }

        return Tween.To(() => hammer.AnchoredPosition, v => hammer.AnchoredPosition = v, HammerHome, 1f).SetAliveCheck(() => !hammer.Object.IsDestroyed);
    }

    private void FadeOutAppended(Image? image)
    {
        // Without an image no time is spent on a fade, and the comment steps start the timeline.
        if (image != null)
        {
            animSequence.Append(FadeOut(image, 0.5f));
        }
    }

    /// <summary>
    /// Moves the colour to fully transparent white; the object stays active until the strike's
    /// completion hides it.
    /// </summary>
    private static Tween FadeOut(Image image, float seconds) =>
        Tween.To(() => image.Color, c => image.Color = c, new Color(1, 1, 1, 0), seconds).SetAliveCheck(() => !image.IsDestroyed);

    private static Tween ScaleTo(RectPlacement box, Vector3 scale, float seconds) =>
        Tween.To(() => box.LocalScale, v => box.LocalScale = v, scale, seconds).SetAliveCheck(() => !box.Object.IsDestroyed);
}
