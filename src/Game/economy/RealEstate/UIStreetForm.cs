/*
 * Builds the street when the window opens: the plot id selects the picture, the house positions
 * and the building rows, and positions and rows are paired by index into tiles. The tiles are kept
 * in m_CurrentHouse by building id, which the event handlers use to pass a change on to the right
 * tile. A pick disables the tiles, zooms the picture and opens the building window; the close
 * event of that window zooms back and enables the tiles again. OnClose undoes what OnOpen
 * subscribed, switches the tiles off and empties the dictionary, so the next plot starts clean.
 */
using System.Globalization;
using System.Numerics;
using OrvFramework.Runtime;
using Orvco;
using Orvco.UI;
using Platform;
using Platform.Tweening;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>
/// The street of one bought plot: one house tile per building of the plot on the plot's street picture. Picking a
/// tile zooms onto it and opens its building window; closing that window zooms back out.
/// </summary>
public sealed class UIStreetForm : FullFormPanel
{
    /// <summary>
    /// The plot id fills {0}, formatted culture-invariantly so that the path does not vary with the
    /// device's language.
    /// </summary>
    public const string ScenePath = "Assets/Art/UI/Textures/RealEstate/Item/Scene_{0}.png";
    public const string TileName = "HousePrefabs";
    public const float ZoomSeconds = 0.5f;
    public const float ZoomScale = 2f;

    public Image? m_Back;
    public SceneObject? m_PointParent;

    /// <summary>
    /// Also the test for late pictures: a load started for another plot is dropped when it no
    /// longer matches.
    /// </summary>
    [NotCopied] private uint m_CurrentIndex;
    [NotCopied] private Dictionary<uint, UIHouseLevelPrefabs> m_CurrentHouse = new();

    /// <summary>The plot shown.</summary>
    public uint CurrentIndex => m_CurrentIndex;

    /// <summary>The tiles shown, by building id.</summary>
    public IReadOnlyDictionary<uint, UIHouseLevelPrefabs> Houses => m_CurrentHouse;

    private static RealEstateManager? Estate => GameManager.realEstateManager;

    private RectPlacement? BackRect => m_Back?.Object.Placement as RectPlacement;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_CurrentHouse = new Dictionary<uint, UIHouseLevelPrefabs>();
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        // Takes a uint or a non-negative int; null, a negative number or any other type falls back
        // to plot 0.
        m_CurrentIndex = data switch
        {
            uint id => id,
            int id when id >= 0 => (uint)id,
            _ => 0,
        };

        ResetZoom();
        // A local copy for the callback below, which may run after the window has moved to another
        // plot and m_CurrentIndex has changed.
        uint plot = m_CurrentIndex;
        GameManager.assetBundleManager?.LoadAssetAsync<Sprite>(string.Format(CultureInfo.InvariantCulture, ScenePath, plot), (result, picture) =>
        {
            if (result == LoadAssetResult.Success && picture != null && m_Back != null && m_CurrentIndex == plot)
            {
                m_Back.Sprite = picture;
            }
        });

        List<SceneObject> positions = GetHousePos(plot);
        List<RealEstateBuildData> rows = GameManager.configurationDataManager?.GetRealEstateAreaAllBuildDatas(plot, 1) ?? [];
        // Position i receives row i, so the counts must agree. With 5 rows and 4 positions no tile
        // is shown at all, rather than some houses standing for the wrong building.
        if (rows.Count != positions.Count)
        {
            Log.Error(string.Format("地皮数据{0}和地皮房屋位置点{1}数量不一致", rows.Count, positions.Count));
        }
        else
        {
            for (int i = 0; i < positions.Count; i++)
            {
                // A position without a tile is skipped without shifting the pairs after it; its
                // building stays out of the dictionary, so events for it find nothing.
                if (positions[i].FindChild(TileName)?.GetComponent<UIHouseLevelPrefabs>() is not { } tile)
                {
                    continue;
                }

                tile.Object.SetActive(true);
                tile.OnSelect += OnSelectBulid;
                tile.Init(this);
                tile.ShowInfo(rows[i].ID);
                // Keyed by the row's id, not by the position index, because the manager's events
                // and the tile's pick carry building ids.
                m_CurrentHouse[rows[i].ID] = tile;
            }
        }

        if (UIManager.Instance is { } windows)
        {
            windows.OnCloseUIAction += UIManager_OnCloseUIAction;
        }

        if (Estate is { } estate)
        {
            estate.OnBuildStateChangeAction += RealEstateManager_OnBuildStateChangeAction;
            estate.OnMakeMoneyAction += RealEstateManager_OnMakeMoneyAction;
            estate.OnRecruitAction += RealEstateManager_OnRecruitAction;
            estate.OnCollectMoneyAction += RealEstateManager_OnCollectMoneyAction;
        }

        if (GameManager.playerDataManager is { } player)
        {
            player.Money.OnDataChange += Money_OnLevelPrice;
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (UIManager.Instance is { } windows)
        {
            // Closed while the close handler is still attached, so this can start a zoom-out; the
            // ResetZoom at the end stops it.
            if (windows.HasUIForm(UIPanelType.UIBuildInfoForm))
            {
                windows.CloseUIForm(UIPanelType.UIBuildInfoForm);
            }

            windows.OnCloseUIAction -= UIManager_OnCloseUIAction;
        }

        if (Estate is { } estate)
        {
            estate.OnBuildStateChangeAction -= RealEstateManager_OnBuildStateChangeAction;
            estate.OnMakeMoneyAction -= RealEstateManager_OnMakeMoneyAction;
            estate.OnRecruitAction -= RealEstateManager_OnRecruitAction;
            estate.OnCollectMoneyAction -= RealEstateManager_OnCollectMoneyAction;
        }

        if (GameManager.playerDataManager is { } player)
        {
            player.Money.OnDataChange -= Money_OnLevelPrice;
        }

        foreach (UIHouseLevelPrefabs tile in m_CurrentHouse.Values)
        {
            // The tiles belong to the scene and are used again on the next open, so a handler left
            // here would answer one pick twice.
            tile.OnSelect -= OnSelectBulid;
            tile.Object.SetActive(false);
        }

        // Emptied before ResetZoom, whose EnableTiles then has no tile of the closed street to
        // touch.
        m_CurrentHouse.Clear();
        ResetZoom();
    }

    /// <summary>The house positions of a plot: the children of its node (named by the plot id) under the point parent.</summary>
    public List<SceneObject> GetHousePos(uint plot)
    {
        // Plot 3 looks for a child named "3"; with no such child the list is empty. The order of
        // the children decides which building stands where.
        string name = plot.ToString(CultureInfo.InvariantCulture);
        SceneObject? node = m_PointParent?.Children.FirstOrDefault(c => c.Name == name);
        return node?.Children.ToList() ?? [];
    }

    /// <summary>Zooms onto the picked tile, then opens its building window.</summary>
    public void OnSelectBulid(uint id)
    {
        // Blocks a second pick during the zoom and while the building window is open;
        // DeselectBuild lifts it.
        foreach (UIHouseLevelPrefabs tile in m_CurrentHouse.Values)
        {
            tile.Disable();
        }

        // With no picture to move, or an id without a tile, the window opens at once and unzoomed.
        if (BackRect is not { } back || !m_CurrentHouse.TryGetValue(id, out UIHouseLevelPrefabs? picked))
        {
            UIManager.Instance?.OpenUIForm(UIPanelType.UIBuildInfoForm, id);
            return;
        }

        Vector2 at = TilePosition(picked);
        // Scaling doubles the tile's offset, so the picture moves by the doubled offset reversed:
        // a tile at (100, -50) lands at (200, -100), and a shift of (-200, 100) brings it to the
        // centre point.
        Zoom(back, new Vector3(ZoomScale, ZoomScale, 1), -ZoomScale * at, () => UIManager.Instance?.OpenUIForm(UIPanelType.UIBuildInfoForm, id));
    }

    /// <summary>Zooms back out and lets the tiles be picked again.</summary>
    public void DeselectBuild()
    {
        if (BackRect is not { } back)
        {
            EnableTiles();
            return;
        }

        // The tiles become pickable when the zoom-out has finished, not when it starts.
        Zoom(back, Vector3.One, Vector2.Zero, EnableTiles);
    }

    // Where a tile stands on the street picture: its house position plus its own offset.
    private static Vector2 TilePosition(UIHouseLevelPrefabs tile)
    {
        // A missing placement counts as zero. A position at (300, 40) with a tile offset of (0,
        // 10) gives (300, 50).
        Vector2 at = (tile.Object.Placement as RectPlacement)?.AnchoredPosition ?? Vector2.Zero;
        if (tile.Object.Parent?.Placement is RectPlacement position)
        {
            at += position.AnchoredPosition;
        }

        return at;
    }

    private void Zoom(RectPlacement back, Vector3 scale, Vector2 position, Action done)
    {
        // Scale and position share one target, so this stops both halves of an earlier zoom. The
        // new one starts from the current values, which lets a zoom turn round midway without a
        // jump.
        Tween.KillByTarget(back);
        Tween.To(() => back.LocalScale, v => back.LocalScale = v, scale, ZoomSeconds).SetEase(Ease.InOutQuad).SetTarget(back);
        // The callback hangs on this tween alone; both last equally long, and a callback on each
        // would run it twice.
        Tween.To(() => back.AnchoredPosition, v => back.AnchoredPosition = v, position, ZoomSeconds)
            .SetEase(Ease.InOutQuad)
            .SetTarget(back)
            .SetAliveCheck(() => back.Object is { IsDestroyed: false })
            .OnComplete(done);
    }

    /// <summary>
    /// Jumps straight to the unzoomed state, for opening and closing, where no animation should
    /// carry over.
    /// </summary>
    private void ResetZoom()
    {
        if (BackRect is { } back)
        {
            Tween.KillByTarget(back);
            back.LocalScale = Vector3.One;
            back.AnchoredPosition = Vector2.Zero;
        }

        EnableTiles();
    }

    private void EnableTiles()
    {
        foreach (UIHouseLevelPrefabs tile in m_CurrentHouse.Values)
        {
            tile.Enable();
        }
    }

    private void UIManager_OnCloseUIAction(UIPanelType type)
    {
        // The event reports other windows too; reacting to those would zoom out while the building
        // window is still open.
        if (type == UIPanelType.UIBuildInfoForm)
        {
            DeselectBuild();
        }
    }

    private void RealEstateManager_OnBuildStateChangeAction(uint id)
    {
        // Buildings of other plots are not in the dictionary, so their changes are passed over.
        if (m_CurrentHouse.TryGetValue(id, out UIHouseLevelPrefabs? tile))
        {
            tile.ShowInfo(id);
        }
    }

    private void RealEstateManager_OnMakeMoneyAction(uint id, double profit)
    {
        if (m_CurrentHouse.TryGetValue(id, out UIHouseLevelPrefabs? tile))
        {
            tile.SetMoney(profit);
        }
    }

    private void RealEstateManager_OnRecruitAction(uint id)
    {
        if (m_CurrentHouse.TryGetValue(id, out UIHouseLevelPrefabs? tile))
        {
            tile.SetHeadImage();
        }
    }

    private void RealEstateManager_OnCollectMoneyAction(double amount)
    {
        // The event gives an amount but no building id, so the shown tiles are all told.
        foreach (UIHouseLevelPrefabs tile in m_CurrentHouse.Values)
        {
            tile.OnCollected();
        }
    }

    private void Money_OnLevelPrice(double money)
    {
        // The balance is not handed on; the tiles refresh their level image themselves at each
        // change of money.
        foreach (UIHouseLevelPrefabs tile in m_CurrentHouse.Values)
        {
            tile.SetLevelImage();
        }
    }
}
