/*
 * Drives one building's window from the manager's state and the table row for the building's
 * level. OnOpen stores the building id, draws through InitUI and then listens to the manager;
 * InitUI picks the construction or the upgrade panel, and both refresh the cached state and row
 * through TakeState before drawing. The button handlers only ask the manager or the ad service to
 * act, and the redraw comes back through the manager's events. Between events, OnFrame moves the
 * countdown from the cached state without fetching it again, so it follows the manager only while
 * that is the object the manager updates.
 */
using System.Globalization;
using OrvFramework.Runtime;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvGame.AD;
using OrvGame.Event;
using OrvGame.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The building window: a construction panel (build, speed up by ad) for an unbuilt or building house, and an upgrade
/// panel (what it produces now and after the upgrade, upgrade, recruit staff by ad, or its final form) once it stands.
/// </summary>
public sealed class UIBuildInfoForm : DefaultPanel
{
    public const string NotStartedText = "建设进度:未开始";
    public const string NeedTimeText = "需要时间 ";
    public const string LeftTimeText = "剩余时间:";
    public const string LevelText = "等级:{0}";
    public const string UpgradeText = "升级";
    public const string UpgradingText = "升级中 ";

    public Button? m_CloseBtn;
    public Button? m_BuildBtn;
    public Button? m_SpeedBtn;
    public Button? m_RecruitBtn;
    public Button? m_LevelBtn;
    public Label? m_BuildName;
    public Label? m_Level;
    public Label? m_ProgressText;
    public Label? m_BuildTime;
    public Label? m_Property;
    public Label? m_BuildMoney;
    public Label? m_FullProducMoney;
    public Label? m_FullProducTime;
    public Label? m_CurrProducMoney;
    public Label? m_NextProducMoney;
    public Label? m_CurrProducTime;
    public Label? m_NextProducTime;
    public Label? m_LevelMoney;
    public ScrollBar? m_Progress;
    public Image? m_Head;
    public AlphaGroup? m_buildGroup;
    public AlphaGroup? m_UpLevelGroup;
    public AlphaGroup? m_DefaultPanel;
    public AlphaGroup? m_FullPanel;

    /// <summary>
    /// Set by OnOpen; the button handlers read it at click time, so one registration serves
    /// whichever building the window was opened for.
    /// </summary>
    [NotCopied] private uint m_Index;
    /// <summary>
    /// Filled by TakeState and used by the build button to ask whether the area already has a
    /// construction running.
    /// </summary>
    [NotCopied] private uint m_AreaID;
    /// <summary>
    /// The row for the building's current level. It can be null while the state is present, and
    /// ShowUpLevelInfo takes that as the final form.
    /// </summary>
    [NotCopied] private RealEstateBuildData? m_RealEstateBuildData;
    [NotCopied] private RealEstateBuildState? m_BuildState;

    public uint Index => m_Index;

    private static RealEstateManager? Estate => GameManager.realEstateManager;

    private Label? m_LevelBtnText => m_LevelBtn?.Object.FindChild("Text")?.GetComponent<Label>();

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_CloseBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.CloseSound);
            UIManager.Instance?.CloseUIForm(UIForm);
        });
        m_BuildBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            if (Estate is not { } estate)
            {
                return;
            }

            // When the manager answers true for this area, the player gets a log message and no
            // construction is started.
            if (estate.AreaBuilding(m_AreaID))
            {
                Engine.Events.Send(new SystemLogEventMessage(SystemLogType.建造中));
                return;
            }

            estate.BuildStructure(m_Index, false);
        });
        m_SpeedBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            // A missing manager yields null, which also differs from 建造中, so no ad is offered in
            // that case either.
            if (Estate?.GetBuildState(m_Index) != BuildState.建造中)
            {
                return;
            }

            // The id is copied because the ad answers later, when m_Index may already belong to
            // another building.
            uint id = m_Index;
            GameManager.adManager?.ShowAD(EADPos.房地产_时间加速, (result, _) =>
            {
                // Every result except 失败 earns the reward.
                if (result != EADResult.失败)
                {
                    Estate?.SpeedUpBuilding(id);
                }
            });
        });
        m_RecruitBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            // Copied for the same reason as in the speed-up handler: the reward must go to the
            // building the ad was started for.
            uint id = m_Index;
            GameManager.adManager?.ShowAD(EADPos.房地产_招募工人, (result, _) =>
            {
                if (result != EADResult.失败)
                {
                    Estate?.RecruitStaff(id);
                }
            });
        });
        m_LevelBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(RealEstateParts.ClickSound);
            // Upgrades use the same manager call as first construction. Nothing is redrawn here;
            // the panel changes when OnBuildStateChangeAction fires.
            Estate?.BuildStructure(m_Index, false);
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        // The id may arrive as uint or int. An int 3 becomes 3, while -1, null or another type
        // falls back to building 0.
        m_Index = data switch
        {
            uint id => id,
            int id when id >= 0 => (uint)id,
            _ => 0,
        };

        InitUI();
        if (Estate is { } estate)
        {
            // These must be paired with the removals in OnClose, or a second opening would handle
            // each event twice.
            estate.OnBuildStateChangeAction += RealEstateManager_OnBuildStateChangeAction;
            estate.OnRecruitAction += RealEstateManager_OnRecruitAction;
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (Estate is { } estate)
        {
            // Removes the same two methods OnOpen added, so a closed window no longer redraws on
            // manager events.
            estate.OnBuildStateChangeAction -= RealEstateManager_OnBuildStateChangeAction;
            estate.OnRecruitAction -= RealEstateManager_OnRecruitAction;
        }
    }

    /// <summary>Shows the panel the building's state calls for.</summary>
    public void InitUI()
    {
        // A null manager or a missing state does not match the pattern, so those cases fall to the
        // construction panel along with the unbuilt and building states.
        if (Estate?.GetBuildState(m_Index) is BuildState.建造完成 or BuildState.升级中 or BuildState.升级完成 or BuildState.终极建筑)
        {
            ShowUpLevelInfo();
        }
        else
        {
            ShowBuildInfo();
        }
    }

    public void ShowBuildInfo()
    {
        m_buildGroup.Show(true);
        m_UpLevelGroup.Show(false);
        // The groups are switched before this check. Without a state or row the labels and buttons
        // keep what they showed before.
        if (!TakeState() || m_BuildState is not { } state || m_RealEstateBuildData is not { } row)
        {
            return;
        }

        if (state.buildState == BuildState.建造中)
        {
            ShowProgress(row, state);
            m_BuildBtn?.Object.SetActive(false);
            m_SpeedBtn?.Object.SetActive(true);
        }
        else
        {
            // Not under construction: the bar is emptied and the row's full building time is shown
            // instead of a remainder.
            if (m_Progress != null)
            {
                m_Progress.HandleSize = 0;
            }

            m_ProgressText.Show(NotStartedText);
            m_BuildTime.Show(NeedTimeText + RealEstateParts.GetMinuteTime(row.BuildingTime));
            m_BuildBtn?.Object.SetActive(true);
            m_SpeedBtn?.Object.SetActive(false);
        }

        m_BuildMoney.Show(row.Money.ToMoney());
        m_Property.Show(row.Property.ToMoney());
        ShowNameAndLevel(row, state);
    }

    public void ShowUpLevelInfo()
    {
        m_buildGroup.Show(false);
        m_UpLevelGroup.Show(true);
        // Only the state is required here, unlike in ShowBuildInfo, because a missing row has a
        // meaning of its own below.
        if (!TakeState() || m_BuildState is not { } state)
        {
            return;
        }

        // What it produces is the building's own; the next figures are what the upgrade from this level buys.
        string ownMoney = state.profitBase.ToMoney();
        string ownTime = RealEstateParts.GetMinuteTime(state.profitDuration);
        RealEstateBuildData? row = m_RealEstateBuildData;
        // No row for the current level means there is no further upgrade to show, so it counts as
        // final. This also guarantees that row is not null in the else branch.
        bool final = state.buildState == BuildState.终极建筑 || row == null;
        m_FullPanel.Show(final);
        m_DefaultPanel.Show(!final);
        if (final)
        {
            m_FullProducMoney.Show(ownMoney);
            m_FullProducTime.Show(ownTime);
            m_LevelBtn?.Object.SetActive(false);
        }
        else
        {
            m_CurrProducMoney.Show(ownMoney);
            m_CurrProducTime.Show(ownTime);
            m_NextProducMoney.Show(row!.ProducMoney.ToMoney());
            m_NextProducTime.Show(RealEstateParts.GetMinuteTime(row.ProducTime));
            m_LevelMoney.Show(row.Money.ToMoney());
            m_LevelBtn?.Object.SetActive(true);
            ShowUpgradeButton(state);
        }

        // A final building without a row keeps the name and level text already on the labels.
        if (row != null)
        {
            ShowNameAndLevel(row, state);
        }

        ShowStaff();
    }

    protected override void OnFrame()
    {
        // Stops once the remainder reaches 0, so the finished look is not drawn here but by InitUI
        // when the state change event arrives.
        if (m_BuildState is not { remainder: > 0 } state || m_RealEstateBuildData is not { } row)
        {
            return;
        }

        if (state.buildState == BuildState.建造中)
        {
            ShowProgress(row, state);
        }
        else if (state.buildState == BuildState.升级中)
        {
            ShowUpgradeButton(state);
        }
    }

    /// <summary>
    /// Refreshes the cached state, area and row. True promises only a state; the row may still be
    /// null, so callers that need it must test it.
    /// </summary>
    private bool TakeState()
    {
        m_BuildState = Estate?.GetRealEstateBuildState(m_Index);
        if (m_BuildState == null)
        {
            return false;
        }

        ConfigurationDataManager? tables = GameManager.configurationDataManager;
        // The area comes from the level-1 row and falls back to the one in the state when that row
        // or the tables are missing.
        m_AreaID = tables?.GetRealEstateBuildData(m_Index, 1)?.AreaID ?? m_BuildState.areaID;
        m_RealEstateBuildData = tables?.GetRealEstateBuildData(m_Index, m_BuildState.level);
        return true;
    }

    private void ShowProgress(RealEstateBuildData row, RealEstateBuildState state)
    {
        // Fraction of the building time already passed: 200 s in total with 50 s left gives 0.75,
        // shown below as "75.00%". A building time of 0 counts as done and avoids dividing by
        // zero.
        float done = row.BuildingTime > 0 ? (row.BuildingTime - state.remainder) / row.BuildingTime : 1;
        if (m_Progress != null)
        {
            m_Progress.HandleSize = done;
        }

        m_ProgressText.Show((done * 100).ToString("F2", CultureInfo.InvariantCulture) + "%");
        m_BuildTime.Show(LeftTimeText + RealEstateParts.GetMinuteTime(state.remainder));
    }

    private void ShowUpgradeButton(RealEstateBuildState state) =>
        m_LevelBtnText.Show(state.buildState == BuildState.升级中 ? UpgradingText + RealEstateParts.GetMinuteTime(state.remainder) : UpgradeText);

    private void ShowNameAndLevel(RealEstateBuildData row, RealEstateBuildState state)
    {
        m_BuildName.Show(row.Name);
        m_Level.Show(string.Format(LevelText, state.level));
    }

    /// <summary>
    /// Works from the cached state without calling TakeState, so after a recruit event it relies on
    /// that object already carrying the new isRecruit value.
    /// </summary>
    private void ShowStaff()
    {
        bool staffed = m_BuildState?.isRecruit == true;
        m_RecruitBtn?.Object.SetActive(!staffed);
        if (m_Head == null)
        {
            return;
        }

        m_Head.Object.SetActive(staffed);
        // If the row or its staff sprite is missing, the head is still shown with the picture it
        // had.
        if (staffed && m_RealEstateBuildData != null && UIAtlasManager.Instance.RealEstateItemAtlas?.GetSprite(m_RealEstateBuildData.SpriteStaff) is { } staff)
        {
            m_Head.Sprite = staff;
        }
    }

    /// <summary>
    /// The id is ignored: a change of any building redraws the one this window shows.
    /// </summary>
    private void RealEstateManager_OnBuildStateChangeAction(uint id) => InitUI();

    private void RealEstateManager_OnRecruitAction(uint id) => ShowStaff();
}
