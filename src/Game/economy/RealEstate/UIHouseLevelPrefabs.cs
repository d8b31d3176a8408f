/*
 * Draws one building tile and keeps it moving from the manager's state. The street calls Init
 * first and then ShowInfo, which caches the state and table row and draws picture, status, money
 * and arrow in that order. After that OnFrame reads only the cached state to move the bar, the
 * countdown and the money button. Taps leave the tile in two ways: the picture raises OnSelect,
 * and the money button goes through Collect to the manager. The bar's cycle length is kept apart
 * from the state and renewed only on the first display after Init and in OnCollected.
 */
using OrvFramework.Runtime;
using Orvco;
using Orvco.Utility;
using OrvGame.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// One house tile on a street: the building's picture (a "+" while unbuilt, the construction site while building),
/// its countdown or production bar, its staff, an upgrade arrow when the player can afford the upgrade, and the money
/// button that collects what it has produced.
/// </summary>
public sealed class UIHouseLevelPrefabs : Component
{
    public const string ItemPath = "Assets/Art/UI/Textures/RealEstate/Item/";
    public const string EmptySprite = "+";
    public const string NoStaffSprite = "jiahao";
    public const string StaffFill = "Slider01_Fill_Green";
    public const string IdleFill = "Slider01_Fill_Yellow";
    public const string BuildingEffect = "Orv_T_UI_Particle004";

    public Button? m_BuildBtn;
    public Image? m_Progress;
    public Image? m_ProgressValue;
    public Image? m_Item;
    public Label? m_CountdownText;
    public Image? m_Arrow;
    public Button? m_moneyBtn;
    public Label? m_money;

    [NotCopied] private Image? m_BuildImage;
    /// <summary>
    /// The state last passed to DisplayStatusChanges. The staff seat and the arrow follow this
    /// value, while OnFrame reads the state object directly.
    /// </summary>
    [NotCopied] private BuildState m_OperateType;
    [NotCopied] private uint m_Index;
    [NotCopied] private UIStreetForm? m_UIStreetForm;
    [NotCopied] private RealEstateBuildState? m_BuildState;
    [NotCopied] private RealEstateBuildData? m_BuildData;
    /// <summary>
    /// The cycle length the production bar is measured against. It may differ from the state's own
    /// profitDuration until OnCollected copies that over.
    /// </summary>
    [NotCopied] private float m_profitDuration;
    /// <summary>
    /// False until the cycle length has been taken once after Init, then true.
    /// </summary>
    [NotCopied] private bool m_firstTime;

    /// <summary>The house picture was picked: the building id.</summary>
    public event Action<uint>? OnSelect;

    public uint Index => m_Index;

    public BuildState OperateType => m_OperateType;

    private static RealEstateManager? Estate => GameManager.realEstateManager;

    private static SpriteAtlas? Atlas => UIAtlasManager.Instance.RealEstateItemAtlas;

    protected override void OnCreate()
    {
        m_BuildImage = m_BuildBtn?.GetComponent<Image>();
        m_BuildBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            OnSelect?.Invoke(m_Index);
        });
        m_moneyBtn?.Clicked.Add(Collect);
    }

    public void Init(UIStreetForm street)
    {
        m_UIStreetForm = street;
        // Lets the next DisplayStatusChanges take the cycle length afresh, so call this before
        // ShowInfo.
        m_firstTime = false;
    }

    /// <summary>Shows building <paramref name="index"/> as it stands now.</summary>
    public void ShowInfo(uint index)
    {
        // The id is stored even if no state is found. In that case the cached state becomes null,
        // OnFrame does nothing and the last picture stays.
        m_Index = index;
        m_BuildState = Estate?.GetRealEstateBuildState(index);
        if (m_BuildState is not { } state)
        {
            return;
        }

        m_BuildData = GameManager.configurationDataManager?.GetRealEstateBuildData(index, state.level);
        switch (state.buildState)
        {
            case BuildState.None:
            case BuildState.未建造:
                ShowPicture(Atlas?.GetSprite(EmptySprite));
                break;
            case BuildState.建造中:
                // No picture makes the button transparent; the site is drawn by the effect that
                // DisplayStatusChanges turns on.
                ShowPicture(null);
                break;
            default:
                if (m_BuildData is { } row)
                {
                    // Copies for the check in the callback. Comparing the state object catches a
                    // tile now showing another building; comparing level and state catches the
                    // same object having changed while the picture loaded.
                    BuildState wanted = state.buildState;
                    uint level = state.level;
                    GameManager.assetBundleManager?.LoadAssetAsync<Sprite>(ItemPath + row.SpriteAspect + ".png", (result, picture) =>
                    {
                        // A picture that arrives after the building moved on is not shown.
                        if (result == LoadAssetResult.Success && picture != null && m_BuildState == state && state.level == level && state.buildState == wanted)
                        {
                            ShowPicture(picture);
                        }
                    });
                }

                break;
        }

        // Must run before SetLevelImage, which decides from the m_OperateType set here.
        DisplayStatusChanges(state.buildState, m_BuildData);
        SetMoney(state.profit);
        SetLevelImage();
    }

    public void DisplayStatusChanges(BuildState state, RealEstateBuildData? row)
    {
        m_OperateType = state;
        SceneObject? effect = m_BuildBtn?.Object.FindChild(BuildingEffect);
        // Turned off for each state first; only the 建造中 case turns it on again.
        effect?.SetActive(false);
        switch (state)
        {
            case BuildState.建造完成:
            case BuildState.升级中:
            case BuildState.升级完成:
            case BuildState.终极建筑:
                if (row != null)
                {
                    m_Progress?.Object.SetActive(true);
                    // A full bar is the starting point; OnFrame replaces it once a production
                    // cycle is counting down.
                    SetFill(1);
                    m_CountdownText.Show(string.Empty);
                    // Taken once, because a length that changes in mid-cycle would spoil the bar:
                    // with 50 s left of a 60 s cycle, switching to 40 s would give (40 - 50) / 40
                    // = -0.25.
                    if (!m_firstTime && m_BuildState != null)
                    {
                        m_profitDuration = m_BuildState.profitDuration;
                        m_firstTime = true;
                    }
                }

                break;
            case BuildState.建造中:
                m_Progress?.Object.SetActive(true);
                if (row != null && m_BuildState != null)
                {
                    SetFill(Done(row, m_BuildState));
                    m_CountdownText.Show(RealEstateParts.GetMinuteTime(m_BuildState.remainder));
                }

                effect?.SetActive(true);
                break;
            case BuildState.未建造:
                m_moneyBtn?.Object.SetActive(false);
                m_Progress?.Object.SetActive(false);
                m_CountdownText.Show(string.Empty);
                break;
        }

        SetHeadImage();
    }

    /// <summary>The staff picture, or the empty seat; the bar is green with staff.</summary>
    public void SetHeadImage()
    {
        bool staffed = m_BuildState?.isRecruit == true;
        if (m_Item != null)
        {
            // Staff without a table row also get the empty seat's picture. If the atlas has no
            // such sprite, the current one stays.
            Sprite? staff = staffed && m_BuildData != null ? Atlas?.GetSprite(m_BuildData.SpriteStaff) : Atlas?.GetSprite(NoStaffSprite);
            if (staff != null)
            {
                m_Item.Sprite = staff;
            }

            // The seat appears only once the building stands, so staff cannot be shown on an
            // unbuilt or building house.
            m_Item.Object.SetActive(m_OperateType is not (BuildState.None or BuildState.未建造 or BuildState.建造中));
        }

        if (m_ProgressValue != null && Atlas?.GetSprite(staffed ? StaffFill : IdleFill) is { } fill)
        {
            m_ProgressValue.Sprite = fill;
        }
    }

    /// <summary>The upgrade arrow: shown while an upgrade can start and costs less than the player's money.</summary>
    public void SetLevelImage()
    {
        // The comparison is strict: with an upgrade at 500 and exactly 500 in hand the arrow stays
        // hidden. Missing player data counts as no money.
        bool show = m_OperateType is BuildState.建造完成 or BuildState.升级完成
            && m_BuildData != null
            && m_BuildData.Money < (GameManager.playerDataManager?.Money.Data ?? 0);
        m_Arrow?.Object.SetActive(show);
    }

    /// <summary>
    /// Sets the text only; whether the money button is visible is decided in OnFrame from the
    /// state's profit.
    /// </summary>
    public void SetMoney(double profit) => m_money.Show(profit.ToMoney());

    /// <summary>After a collection the bar follows the cycle length in force from now on.</summary>
    public void OnCollected()
    {
        // Relies on the numeric order of BuildState: values above 建造中 are treated as a standing
        // building, here and in OnFrame.
        if (m_OperateType > BuildState.建造中 && m_BuildState != null)
        {
            m_profitDuration = m_BuildState.profitDuration;
        }
    }

    public void Enable()
    {
        if (m_BuildBtn != null)
        {
            m_BuildBtn.Interactable = true;
        }
    }

    public void Disable()
    {
        if (m_BuildBtn != null)
        {
            m_BuildBtn.Interactable = false;
        }
    }

    protected override void OnFrame()
    {
        if (m_BuildState is not { } state)
        {
            return;
        }

        // Checked each frame, so the button appears with the first profit and goes when the profit
        // is back to 0.
        m_moneyBtn?.Object.SetActive(state.profit > 0);
        if (state.buildState == BuildState.建造中 && state.remainder > 0 && m_BuildData != null)
        {
            SetFill(Done(m_BuildData, state));
            m_CountdownText.Show(RealEstateParts.GetMinuteTime(state.remainder));
        }
        else if (state.buildState > BuildState.建造中)
        {
            // A remaining time of 0 leaves the bar where it is, and the second test avoids
            // dividing by zero. With a 60 s cycle and 15 s left the bar stands at 0.75.
            if (state.profitRemainingDuration != 0 && m_profitDuration > 0)
            {
                SetFill((m_profitDuration - state.profitRemainingDuration) / m_profitDuration);
            }

            // An upgrade under way counts down over the production bar.
            m_CountdownText.Show(state.buildState == BuildState.升级中 && state.remainder > 0 ? RealEstateParts.GetMinuteTime(state.remainder) : string.Empty);
        }
    }

    /// <summary>
    /// Share of the building time already passed; a building time of 0 gives 1, a full bar, instead
    /// of a division by zero.
    /// </summary>
    private static float Done(RealEstateBuildData row, RealEstateBuildState state) =>
        row.BuildingTime > 0 ? (row.BuildingTime - state.remainder) / row.BuildingTime : 1;

    private void SetFill(float amount)
    {
        if (m_ProgressValue != null)
        {
            m_ProgressValue.FillAmount = amount;
        }
    }

    private void ShowPicture(Sprite? picture)
    {
        if (m_BuildImage == null)
        {
            return;
        }

        m_BuildImage.Sprite = picture;

        // The construction site is its own picture; the empty button still takes the tap.
        m_BuildImage.Color = picture == null ? new Color(1, 1, 1, 0) : Color.White;
    }

    private void Collect()
    {
        if (m_moneyBtn == null)
        {
            return;
        }

        Button button = m_moneyBtn;
        // Locked before the animation starts, so a second tap cannot collect again while the money
        // flies. With a street, only the animation's callback unlocks it.
        button.Interactable = false;
        Engine.Audio.Play(RealEstateParts.GainMoneySound);
        if (m_UIStreetForm != null)
        {
            m_UIStreetForm.DoMoneyFly(button.Object, () => button.Interactable = true);
        }
        else
        {
            button.Interactable = true;
        }

        // Runs at once and does not wait for the animation to end.
        Estate?.CollectMoney(m_Index);
    }
}
