/*
 * Runs two activities: sorting parcels onto shelf slots, and opening blind boxes to sell what they
 * hold. OnShow empties the shelf and gives each piece a slot through AssignSlot; a piece that
 * arrives calls ReachTarget, which pays and calls AssignSlot again until no slot is free. A tapped
 * box goes through OpenBoxPanel, then a free opening or OpenByAd, to OpenSellPanel and its sell
 * button. targetHasItem holds the slots given out, openBox and drawnItem the box and item in hand.
 * OnInit must run before OnShow, since showing empties the labels whose words OnInit keeps.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.Expressage;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The express station. Sorting: parcels labelled with a shelf slot are dragged onto it, each paying the shelf money,
/// and relabelled until the shelf is full, when a surprise may turn up. Opening: blind-box parcels open for free twice a
/// device day or after a rewarded ad, and what they hold is sold for its worth.
/// </summary>
public sealed class UIExpressageForm : FullFormPanel
{
    public const string MovePackageSound = "UI_MovePakage";
    public const string GainMoneySound = "UI_GainMoney";
    public const string OpenCaption = "开启盲盒({0}/{1})";
    public const string ItemName = "【{0}】";
    /// <summary>
    /// Rolled when an arrival finds the shelf full; a roll below 0.2 wins, about one in five.
    /// </summary>
    public const float SurpriseChance = 0.2f;

    /// <summary>
    /// A text of 50 characters takes 3 seconds to type.
    /// </summary>
    private const float SecondsPerCharacter = 0.06f;

    public SceneObject? talkPanel;
    public Label? talkText;
    public Button[] OpenBtnList = [];
    public SceneObject? boxUIPanel;
    public Image? boxItemImage;
    public Button? boxUIPanelClose;
    public Button? boxUIPanelOpen;
    public Button? boxUIPanelADOpen;
    public Label? boxUIPanelOpenText;
    public SceneObject? sellPanel;
    public Image? sellItemImage;
    public Label? sellItemName;
    public Label? sellItemDescription;
    public Label? sellItemPrice;
    public Button? sellBtn;
    /// <summary>
    /// The position in this list is the slot number that targetHasItem and SlotLabel use.
    /// </summary>
    public List<RectPlacement> targetList = [];
    public List<PuzzlePiece> itemList = [];
    public RectPlacement? extraPanel;
    public RectPlacement? extraBox;
    public Label? extraText;

    /// <summary>
    /// True from the moment a piece is given the slot, not from its arrival, so two pieces are not
    /// sent to the same one. The entries stay true until the next OnShow.
    /// </summary>
    [NotCopied] public List<bool> targetHasItem = [];
    /// <summary>
    /// Arrivals since the last OnShow; it lags behind the slots given out while parcels are still
    /// loose.
    /// </summary>
    [NotCopied] public int reachCount;
    [NotCopied] public Sequence talkSequence;
    [NotCopied] public Sequence extraSequence;

    // The bubble's and the surprise's words as the template wrote them.
    [NotCopied] private string talkWords = "";
    [NotCopied] private string extraWords = "";

    // The blind box whose panel is open, and the item drawn and not yet sold.
    [NotCopied] private Button? openBox;
    [NotCopied] private ExpressageItem? drawnItem;

    private static ExpressageManager? Station => GameManager.expressageManager;

    /// <summary>The label of slot <paramref name="index"/>: three slots a row, rows counted down from 22, slots 5 to 7.</summary>
    public static string SlotLabel(int index) => string.Format("{0}-{1}", 22 - index / 3, index % 3 + 5);

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        talkWords = talkText?.Text ?? "";
        extraWords = extraText?.Text ?? "";
    }

    public override void OnShow()
    {
        base.OnShow();
        ShowBubble();
        foreach (Button box in OpenBtnList)
        {
            // An opened box is hidden for the rest of the showing and comes back here.
            box.Object.SetActive(true);

            // Bound afresh each showing, never stacked: one tap opens one panel.
            box.Clicked.RemoveAll();
            Button tapped = box;
            box.Clicked.Add(() =>
            {
                Engine.Audio.Play(UIMainForm.ClickSound);
                OpenBoxPanel(tapped);
            });
        }

        if (talkPanel?.GetComponent<Button>() is { } bubble)
        {
            bubble.Clicked.RemoveAll();
            bubble.Clicked.Add(CloseTalkPanel);
        }

        if (extraPanel?.Object.GetComponent<Button>() is { } surprise)
        {
            surprise.Clicked.RemoveAll();
            surprise.Clicked.Add(HideExtra);
        }

        reachCount = 0;
        // Must be rebuilt before the pieces are dealt out below, because AssignSlot reads the free
        // slots from it, one entry per target.
        targetHasItem = targetList.Select(_ => false).ToList();
        foreach (RectPlacement slot in targetList)
        {
            // A slot's object shows the shelved parcel, so it stays hidden until ReachTarget fills
            // it; its position still serves as the target.
            slot.Object.SetActive(false);
        }

        foreach (PuzzlePiece piece in itemList)
        {
            AssignSlot(piece);
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        EndBubble();
        talkPanel?.SetActive(false);
        // Sets openBox to null, so a late ad answer no longer matches its box.
        CloseBoxPanel();

        // An item drawn and not sold is not lost: it is sold for its worth as the player leaves.
        if (drawnItem is { } item)
        {
            // Has to come before CloseSellPanel, which clears drawnItem without paying.
            GameManager.playerDataManager?.Money.IncreaseData(item.worth);
        }

        CloseSellPanel();
        HideExtra();
        foreach (Button box in OpenBtnList)
        {
            box.Clicked.RemoveAll();
        }
    }

    /// <summary>Ends the bubble at once with its whole text, as a press on a parcel does.</summary>
    public void CloseTalkPanel()
    {
        EndBubble();
        talkPanel?.SetActive(false);
    }

    /// <summary>
    /// Grows the bubble from nothing in half a second, then types its words; a bubble without a
    /// label only grows.
    /// </summary>
    private void ShowBubble()
    {
        // Two sequences would write to the same label, so an earlier one ends first.
        EndBubble();
        if (talkPanel == null)
        {
            return;
        }

        Placement bubble = talkPanel.Placement;
        talkPanel.SetActive(true);
        bubble.LocalScale = Vector3.Zero;
        talkText.Show("");
        string words = talkWords;
        Label? text = talkText;
        talkSequence = Tween.Sequence();
        talkSequence.Append(Tween.To(() => bubble.LocalScale, v => bubble.LocalScale = v, Vector3.One, 0.5f).SetAliveCheck(() => !bubble.Object.IsDestroyed));
        if (text != null)
        {
            talkSequence.Append(Tween.TypingPerCharacter(t => text.Text = t, words, SecondsPerCharacter).SetEase(Ease.Linear).SetAliveCheck(() => !text.IsDestroyed));
        }

        talkSequence.OnComplete(() =>
        {
            text.Show(words);
            talkSequence = default;
        });
    }

    private void EndBubble()
    {
        if (talkSequence.IsActive)
        {
            // Completing, instead of just stopping, leaves the bubble at full size.
            talkSequence.Kill(complete: true);
        }

        talkSequence = default;
    }

    /// <summary>Gives the piece a free slot, its label and a wrapping; with none left the piece is hidden.</summary>
    private void AssignSlot(PuzzlePiece piece)
    {
        // Reset drops the handlers of the last round, so the ones added below do not stack, and
        // clears the success flag, so the piece can report its next arrival.
        piece.Reset();
        List<int> free = Enumerable.Range(0, targetHasItem.Count).Where(i => !targetHasItem[i]).ToList();
        // With 9 slots and 3 pieces, 3 slots are given out at the start and one more after each of
        // the first 6 arrivals; the last 3 arrivals find none and their pieces hide.
        if (free.Count == 0)
        {
            piece.Object.SetActive(false);
            return;
        }

        // Draws among the free slots only: with 0 and 2 taken out of 5, free holds 1, 3 and 4, and
        // a draw of 1 gives slot 3.
        int slot = free[Platform.SharedRandom.Range(0, free.Count)];
        piece.Object.SetActive(true);
        // Wrappings are numbered from 1 and the upper bound is left out, hence the + 1; number 3
        // asks for picture 03.
        int wrapping = Platform.SharedRandom.Range(1, GameValue.ExpressagePackageCount + 1);
        Image? picture = piece.Object.FindChild("Image")?.GetComponent<Image>();
        HubParts.Show(picture, string.Format(GameValue.ExpressagePackagePath, wrapping.ToString("00")), () => true);
        // Slot 4 reads 21-6: 22 - 4 / 3 is 21 and 4 % 3 + 5 is 6.
        piece.Object.FindChild("Image/label/Text")?.GetComponent<Label>().Show(SlotLabel(slot));
        piece.SetTarget(targetList[slot].AnchoredPosition);
        targetHasItem[slot] = true;
        piece.OnFingerDown += PressParcel;
        piece.OnFingerUp += ReleaseParcel;
        // The handler keeps this round's slot, and Reset drops it when the piece is dealt its next
        // one.
        piece.OnReachTarget += () => ReachTarget(piece, slot);
    }

    private void PressParcel()
    {
        Engine.Audio.Play(MovePackageSound);
        CloseTalkPanel();
    }

    private void ReleaseParcel() => Engine.Audio.Play(MovePackageSound);

    private void ReachTarget(PuzzlePiece piece, int slot)
    {
        reachCount++;
        // The count is tested first, so no roll is made while a slot is still empty.
        if (reachCount >= targetList.Count && Platform.SharedRandom.Value < SurpriseChance)
        {
            // The counter goes up even when there is no surprise panel to show.
            Station?.extraTiggger.IncreaseData(1);
            ShowExtra();
        }

        RectPlacement place = targetList[slot];
        place.Object.SetActive(true);
        if (place.Object.FindChild("Image")?.GetComponent<Image>() is { } shelved)
        {
            // Takes the picture while the piece still wears it; AssignSlot below puts on a new
            // wrapping.
            shelved.Sprite = piece.Object.FindChild("Image")?.GetComponent<Image>()?.Sprite;
        }

        GameManager.playerDataManager?.Money.IncreaseData(Station?.shelfMoney ?? 0);
        Engine.Audio.Play(GainMoneySound);
        DoMoneyFly(piece.Object);
        // Comes last because it sends the piece back to its start and may hide it, while the shelf
        // picture and the flying money need it as it arrived.
        AssignSlot(piece);
    }

    private void ShowExtra()
    {
        if (extraPanel == null)
        {
            return;
        }

        // Stops a surprise still playing, so that two sequences do not move the same panel.
        extraSequence.Kill();
        RectPlacement panel = extraPanel;
        panel.Object.SetActive(true);
        float width = panel.Rect.Width;
        // Both offsets move by the same width, so the panel keeps its size and starts one width to
        // the right: 800 wide at X 0, it starts at 800 and slides back to 0.
        panel.OffsetMin += new Vector2(width, 0);
        panel.OffsetMax += new Vector2(width, 0);
        if (extraBox != null)
        {
            extraBox.LocalScale = Vector3.Zero;
        }

        extraText.Show("");
        string words = extraWords;
        Label? text = extraText;
        extraSequence = Tween.Sequence();
        // Only X is driven; Y is read anew at each step and kept.
        extraSequence.Append(Tween.To(() => panel.AnchoredPosition.X, x => panel.AnchoredPosition = new Vector2(x, panel.AnchoredPosition.Y), 0f, 1f)
            .SetAliveCheck(() => !panel.Object.IsDestroyed));
        if (extraBox is { } box)
        {
            extraSequence.Append(Tween.To(() => box.LocalScale, v => box.LocalScale = v, Vector3.One, 0.5f).SetAliveCheck(() => !box.Object.IsDestroyed));
        }

        if (text != null)
        {
            extraSequence.Append(Tween.TypingPerCharacter(t => text.Text = t, words, SecondsPerCharacter).SetEase(Ease.Linear).SetAliveCheck(() => !text.IsDestroyed));
        }

        extraSequence.OnComplete(() =>
        {
            text.Show(words);
            extraSequence = default;
        });
    }

    private void HideExtra()
    {
        if (extraSequence.IsActive)
        {
            // Completing brings the panel to X 0 and the box to full size before they are hidden,
            // so the next surprise starts from the same place.
            extraSequence.Kill(complete: true);
        }

        extraSequence = default;
        extraPanel?.Object.SetActive(false);
    }

    private void OpenBoxPanel(Button box)
    {
        ExpressageManager? station = Station;
        if (boxUIPanel == null || station == null)
        {
            return;
        }

        // Strips the listeners left by the box opened before, so each button below carries a
        // single action, for this box.
        CloseBoxPanel();
        openBox = box;
        boxUIPanel.SetActive(true);
        if (boxItemImage != null)
        {
            boxItemImage.Sprite = box.GetComponent<Image>()?.Sprite;
        }

        boxUIPanelClose?.Clicked.Add(CloseBoxPanel);

        // A game left running past midnight gets the new day's openings here.
        station.CheckNewDay();
        // One value decides both buttons, so just one of the two is shown.
        bool free = station.IsFree;
        boxUIPanelOpen?.Object.SetActive(free);
        boxUIPanelADOpen?.Object.SetActive(!free);
        if (free)
        {
            // With 2 openings a day and 1 used, the caption ends in 1/2.
            boxUIPanelOpenText.Show(string.Format(OpenCaption, station.FreeTimesLeft, station.freeTimes));
            boxUIPanelOpen?.Clicked.Add(() =>
            {
                // Asked again at the tap, because the value above dates from when the panel
                // opened.
                if (!station.IsFree)
                {
                    return;
                }

                box.Object.SetActive(false);
                // Goes through the property, which stamps the time and reports the change for
                // saving; writing the field todayPlayTimes would do neither.
                station.TodayPlayTimes++;
                CloseBoxPanel();
                OpenSellPanel();
            });
        }
        else
        {
            boxUIPanelADOpen?.Clicked.Add(() => OpenByAd(box));
        }
    }

    private void OpenByAd(Button box)
    {
        if (GameManager.adManager is not { } ads)
        {
            Platform.Log.Error("没有广告服务，无法开启盲盒");
            return;
        }

        // The box panel stays open while the ad runs, so after a failed one the player can try
        // again. The free count is not touched on this path.
        ads.ShowAD(EADPos.快递站_开启盲盒, (result, _) =>
        {
            // Only the box still showing opens: a second tap's late answer opens nothing more.
            if (result == EADResult.失败 || !ReferenceEquals(openBox, box) || !Available)
            {
                return;
            }

            box.Object.SetActive(false);
            // Clears openBox, which is what makes a second answer for the same box fail the test
            // above.
            CloseBoxPanel();
            OpenSellPanel();
        });
    }

    private void CloseBoxPanel()
    {
        openBox = null;
        boxUIPanel?.SetActive(false);
        boxUIPanelClose?.Clicked.RemoveAll();
        boxUIPanelOpen?.Clicked.RemoveAll();
        boxUIPanelADOpen?.Clicked.RemoveAll();
    }

    private void OpenSellPanel()
    {
        // The draw gives null when the table has no row to offer; drawnItem then stays as it was.
        ExpressageItem? item = Station?.GetExpressageItem();
        if (sellPanel == null || item == null)
        {
            Platform.Log.Error("快递站没有可以抽取的物品");
            return;
        }

        // Set before the picture is asked for, since the check passed to HubParts.Show compares
        // against it.
        drawnItem = item;
        sellPanel.SetActive(true);
        if (sellItemImage != null)
        {
            if (string.IsNullOrEmpty(item.sprite))
            {
                // Otherwise the picture of the item shown before would stay.
                sellItemImage.Sprite = null;
            }
            else
            {
                HubParts.Show(sellItemImage, string.Format(GameValue.ExpressageItemPath, item.sprite), () => ReferenceEquals(drawnItem, item));
            }
        }

        sellItemName.Show(string.Format(ItemName, item.name));
        sellItemDescription.Show(item.description);
        sellItemPrice.Show(item.worth.ToMoney());
        sellBtn?.Clicked.RemoveAll();
        sellBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(GainMoneySound);
            if (sellBtn != null)
            {
                DoMoneyFly(sellBtn.Object);
            }

            // Cleared before the money goes in, so that OnClose does not pay for the same item
            // again.
            drawnItem = null;
            GameManager.playerDataManager?.Money.IncreaseData(item.worth);
            CloseSellPanel();
        });
    }

    private void CloseSellPanel()
    {
        // Forgets the item without paying for it; callers settle its worth first.
        drawnItem = null;
        sellPanel?.SetActive(false);
        sellBtn?.Clicked.RemoveAll();
    }
}
