/*
 * Gives scratch areas their common state and their link to a scratch layer. Init resets the state
 * and lays a layer over the mask; the layer then reports through ProgressCallback and
 * CompletedCallback, which test the fraction against the area's two thresholds and pass the area
 * on to its handlers. Derived areas call the base Init first and then read their own values from
 * the same array, whose last two entries are the brush size and brush texture. Dispose undoes
 * this, dropping the handlers and destroying the layer.
 */
using Orvco;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.LotteryTicketFunction;

/// <summary>
/// The shared part of every scratch area: the defaults, the scratch-off layer over <see cref="mask"/>, the revealed and
/// completed thresholds and the highlight played when the area pays.
/// </summary>
public abstract class AbsLTArea : Component, ILTArea
{
    public const float DefaultCompareValue = 0.718f;
    public const float DefaultComplatedValue = 0.8f;
    public const float HighlightTime = GameValue.Half;

    /// <summary>
    /// Dispose clears the handlers but Init does not, so they have to be attached again after each
    /// Dispose.
    /// </summary>
    [NotCopied] public Action<ILTArea>? onCompareWin;
    [NotCopied] public Action<ILTArea>? onCompleted;
    public float settingComplatedValue = DefaultComplatedValue;
    public bool isOther = true;
    public bool isGetReward;
    public bool isSelect;
    public bool isWin;
    public double reward;
    /// <summary>
    /// Set once progress reaches settingCompareValue; in this class only Init turns it off again,
    /// so covering the mask does not.
    /// </summary>
    public bool isSatisfy;
    public float settingCompareValue = DefaultCompareValue;
    public LTBase? ltBase;
    [NotCopied] public ScratchLayer? scratchCardManager;
    public Image? mask;
    public List<Image>? selects;
    public SpriteNumShow? numShow;
    public SpriteMoneyShow? rewardShow;
    public Image? icon;

    public Action<ILTArea>? OnCompareWin { get => onCompareWin; set => onCompareWin = value; }

    public Action<ILTArea>? OnCompleted { get => onCompleted; set => onCompleted = value; }

    public bool IsOther { get => isOther; set => isOther = value; }

    public bool IsGetReward { get => isGetReward; set => isGetReward = value; }

    public bool IsSelect { get => isSelect; set => isSelect = value; }

    public bool IsWin { get => isWin; set => isWin = value; }

    public double Reward { get => reward; set => reward = value; }

    public bool IsSatisfy { get => isSatisfy; set => isSatisfy = value; }

    public float SettingCompareValue { get => settingCompareValue; set => settingCompareValue = value; }

    public float SettingComplatedValue
    {
        get => settingComplatedValue;
        set
        {
            settingComplatedValue = value;
            // The layer holds its own copy of this threshold, so a change must be passed on while
            // a layer exists. settingCompareValue needs no such step, since ProgressCallback reads
            // it on each report.
            if (scratchCardManager != null)
            {
                scratchCardManager.CompletionThreshold = value;
            }
        }
    }

    /// <summary>The ticket this area belongs to: the one set on the template, else the nearest above it.</summary>
    protected LTBase? Ticket => ltBase ??= GetComponentInParent<LTBase>();

    public virtual void Init(object?[]? objs)
    {
        isSatisfy = false;
        reward = 0;
        settingCompareValue = DefaultCompareValue;
        settingComplatedValue = DefaultComplatedValue;
        isOther = true;
        isGetReward = false;
        isSelect = false;
        isWin = false;
        // Runs after the threshold reset because the new layer copies settingComplatedValue.
        InitScrathCardManager(objs);
        if (selects != null)
        {
            foreach (Image image in selects)
            {
                image.Kind = ImageKind.Filled;
                image.FillAmount = 0;
            }
        }
    }

    public void InitScrathCardManager(object?[]? objs)
    {
        // Without the two brush values or a mask the area gets no layer. It then receives no
        // scratch reports, which suits areas that are shown uncovered.
        if (objs == null || objs.Length < 2 || mask == null)
        {
            return;
        }

        // The new layer replaces the stored reference, so an earlier layer must have gone through
        // Dispose first.
        ScratchLayer layer = NewLayer();
        layer.Progress.Add(ProgressCallback);
        layer.Completed.Add(CompletedCallback);
        layer.FollowPointer = false;
        layer.Camera = null;
        // Counted from the end because the number of leading values differs by area: with three of
        // them, the size is at index 3 and the brush at 4. A size that is not a float leaves the
        // layer's own size in place.
        layer.Brush = objs[^1] as Texture;
        layer.BrushSize = objs[^2] is float size ? size : layer.BrushSize;
        layer.CompletionThreshold = settingComplatedValue;
        layer.Attach(mask);
        scratchCardManager = layer;
        Ticket?.AddLayer(layer);
    }

    public virtual void Dispose()
    {
        numShow?.Dispose();
        rewardShow?.Dispose();
        onCompareWin = null;
        onCompleted = null;
        if (scratchCardManager != null)
        {
            ScratchLayer layer = scratchCardManager;
            scratchCardManager = null;
            Ticket?.RemoveLayer(layer);
            // Both callbacks come off before CoverAll, so nothing the layer reports while being
            // covered reaches this area.
            layer.Progress.Remove(ProgressCallback);
            layer.Completed.Remove(CompletedCallback);
            layer.CoverAll();
            layer.Object.Destroy();
            layer.Detach();
        }
    }

    public void ClearMask() => scratchCardManager?.RevealAll();

    public void FillMask() => scratchCardManager?.CoverAll();

    /// <summary>
    /// Equal state is enough here: two areas that are both still covered also compare as true.
    /// </summary>
    public virtual bool Compare(ILTArea other) => other.IsSatisfy == isSatisfy;

    public virtual bool Compare(ILTArea a, ILTArea b) => isSatisfy && a.IsSatisfy && b.IsSatisfy;

    /// <summary>
    /// Fires on each report at or above the threshold, not just the first: at 0.718, reports of
    /// 0.72 and 0.75 both call the handlers. Handlers must therefore guard against paying twice.
    /// </summary>
    public virtual void ProgressCallback(float fraction)
    {
        if (fraction >= settingCompareValue)
        {
            isSatisfy = true;
            onCompareWin?.Invoke(this);
        }
    }

    public virtual void CompletedCallback(float fraction)
    {
        if (fraction >= settingComplatedValue)
        {
            onCompleted?.Invoke(this);
        }
    }

    /// <summary>Plays the whole highlight once: each highlight image fills, with the coin sound and coins flying from it.</summary>
    public void Select()
    {
        // isSelect makes the full highlight play once per Init. The overload for a single image
        // neither checks nor sets it, so it can be repeated.
        if (isSelect || selects == null)
        {
            return;
        }

        foreach (Image image in selects)
        {
            Highlight(image, sound: true);
        }

        isSelect = true;
    }

    /// <summary>Plays the highlight of one image of <see cref="selects"/>.</summary>
    public void Select(int i)
    {
        if (selects == null || i < 0 || i >= selects.Count)
        {
            return;
        }

        Highlight(selects[i], sound: true);
    }

    /// <summary>Fills a highlight image over half a second and flies coins from it; the sound is optional.</summary>
    public void Highlight(Image image, bool sound)
    {
        // The fill starts from the current amount, so an image that is already full shows no
        // change, though the sound and coins still play.
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, GameValue.One, HighlightTime)
            .SetTarget(image)
            .SetAliveCheck(() => !image.IsDestroyed);
        if (sound)
        {
            Engine.Audio.Play(LotterySounds.GainMoney);
        }

        Ticket?.iLotteryTicketForm?.OnDoMoneyFly(image.Object);
    }

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on systems that use a decimal comma, which Number
    /// relies on when it parses the text back. Null becomes an empty string.
    /// </summary>
    protected static string Text(object?[] objs, int i) => Convert.ToString(objs[i], CultureInfo.InvariantCulture) ?? string.Empty;

    /// <summary>
    /// Accepts only a real bool; the text "true" counts as false.
    /// </summary>
    protected static bool Flag(object?[] objs, int i) => objs[i] is bool b && b;

    /// <summary>
    /// Going through text lets numbers and numeric strings share one path; anything that cannot be
    /// parsed gives 0.
    /// </summary>
    protected static double Number(object?[] objs, int i) =>
        double.TryParse(Text(objs, i), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;

    /// <summary>Whether the leading values (before the two brush values) hold at least <paramref name="count"/> entries.</summary>
    protected static bool HasValues(object?[]? objs, int count) => objs != null && objs.Length >= count + 2;

    /// <summary>Loads a symbol picture into an image; a failed load leaves the image as it was.</summary>
    protected static void LoadIcon(Image? image, string symbol)
    {
        if (image == null || GameManager.assetBundleManager is not { } assets)
        {
            return;
        }

        assets.LoadAssetAsync<Sprite>(string.Format(GameValue.LTCDIconPath, symbol), (result, sprite) =>
        {
            // The load can end after the image is gone, so the image is checked again here and not
            // only before the request.
            if (result == LoadAssetResult.Success && sprite != null && !image.IsDestroyed)
            {
                image.Sprite = sprite;
            }
        });
    }

    /// <summary>
    /// Returns a usable layer in every handled case: the one on the prefab or, if that is missing,
    /// fails to build or lacks the component, one on a plain new object.
    /// </summary>
    private ScratchLayer NewLayer()
    {
        SceneObject? made = null;
        try
        {
            if (Engine.Assets.FindResource(GameValue.ScratchCard, ".prefab") is { } path)
            {
                made = Engine.Assets.LoadTemplate(path).Instantiate(Engine, null);
            }
        }
        catch (ContentException ex)
        {
            Log.Error($"刮刮卡资源 {GameValue.ScratchCard} 无法创建：{ex.Message}");
        }

        if (made?.GetComponent<ScratchLayer>() is { } layer)
        {
            return layer;
        }

        Log.Once(LogLevel.Error, "scratch-card", $"缺少刮刮卡资源 {GameValue.ScratchCard}，改用默认刮层");
        // A prefab that was built but carries no ScratchLayer is removed before the replacement is
        // made.
        made?.Destroy();
        return new SceneObject("ScratchCard").AddComponent<ScratchLayer>();
    }
}
