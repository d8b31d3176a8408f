/*
 * Shows the player card from live player and tower data and lets the player switch heads through
 * the row of HeadItem entries. OnOpen subscribes to the player and tower events, writes the
 * current values once and sets up the items; OnClose takes the same subscriptions off again, so
 * the two must stay in step. When the player's head changes, the form swaps the large picture,
 * while the matching item marks itself and calls back into CancelOther to clear the other marks.
 */
using Orvco.UI;
using Orvco.Utility;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The player card and head-icon chooser: the worn head, the fixed assets, the rank title they earn, the title of the
/// highest tower floor owned, and every head icon as a <see cref="HeadItem"/>.
/// </summary>
public sealed class UIHeadIconForm : AnimationPanel
{
    public const string CloseSound = "UI_CloseForm";

    public Image? head;
    public Label? property;
    public Label? ranking;
    public Label? titleBuild;
    public Button? close;
    public List<HeadItem> headItems = [];

    private static PlayerDataManager? Player => GameManager.playerDataManager;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        close?.Clicked.Add(() =>
        {
            Engine.Audio.Play(CloseSound);
            UIManager.Instance?.CloseUIForm(UIForm);
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        PlayerDataManager? player = Player;
        // A null icon leaves the picture already in place, because ShowHead ignores null.
        ShowHead(player?.curHeadIcon);
        if (player != null)
        {
            player.OnHeadIconChange += PlayerDataManager_OnHeadIconChange;
            player.OnUpdateHead += ShowHead;
            player.SocialStatus.OnDataChange += SocialStatus_OnDataChange;
        }

        if (GameManager.emperorBuildManager is { } tower)
        {
            tower.RunTimeData.OnFloorChange += RunTimeData_OnFloorChange;
        }
        // The events only bring later changes, so the current assets and titles are written here,
        // with 0 standing in for a missing player.
        property.Show((player?.SocialStatus.Data ?? 0).ToMoney());
        RefreshTitles();
        for (int i = 0; i < headItems.Count; i++)
        {
            // The place in the list is the head id: the item at index 2 stands for head 2, so
            // reordering headItems changes which head an item selects.
            headItems[i].Init(i);
            headItems[i].cancelOther = CancelOther;
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (Player is { } player)
        {
            player.OnHeadIconChange -= PlayerDataManager_OnHeadIconChange;
            player.OnUpdateHead -= ShowHead;
            player.SocialStatus.OnDataChange -= SocialStatus_OnDataChange;
        }

        if (GameManager.emperorBuildManager is { } tower)
        {
            tower.RunTimeData.OnFloorChange -= RunTimeData_OnFloorChange;
        }
        foreach (HeadItem item in headItems)
        {
            item.Dispose();
        }
    }

    /// <summary>
    /// Called by the item whose head was just put on, with its own id; with id 3, the mark goes off
    /// on all items but item 3.
    /// </summary>
    public void CancelOther(int id)
    {
        foreach (HeadItem item in headItems)
        {
            if (item.id != id)
            {
                item.IsShowRight(false);
            }
        }
    }

    private void PlayerDataManager_OnHeadIconChange(int id, Sprite? picture) => ShowHead(picture);

    private void ShowHead(Sprite? picture)
    {
        if (head != null && picture != null)
        {
            head.Sprite = picture;
        }
    }

    private void SocialStatus_OnDataChange(double socialStatus)
    {
        property.Show(socialStatus.ToMoney());
        RefreshTitles();
    }

    private void RunTimeData_OnFloorChange(uint floor) => RefreshTitles();

    private void RefreshTitles()
    {
        // A missing tower counts as floor 0 and a missing player as assets of 0, so both titles
        // are still looked up.
        titleBuild.Show(RankTitles.ForTower(GameManager.configurationDataManager?.ConfData?.emperorBuildDatas, (GameManager.emperorBuildManager?.RunTimeData.currentFloor ?? 0)));
        ranking.Show(RankTitles.ForAssets(GameManager.configurationDataManager?.ConfData?.rankingListDatas, Player?.SocialStatus.Data ?? 0));
    }
}
