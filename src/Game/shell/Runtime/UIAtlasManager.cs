/*
 * Holds the sprite atlases of the running engine and fills them asynchronously. ProcedurePerload
 * calls Init once the asset package reports ready; each load then answers through a callback that
 * Store turns into a field value. Readers go through the properties, where Checked logs an atlas
 * that is still absent and returns null, so callers must cope with null even after Init has
 * returned.
 */
using Orvco;
using Platform;

namespace OrvGame.Runtime;

/// <summary>The four sprite atlases item pictures are drawn from, loaded once the asset package is ready.</summary>
public sealed class UIAtlasManager
{
    public const string CommonAtlasPath = "Assets/Art/Atlas/Common.spriteatlas";
    public const string TreasureChestItemAtlasPath = "Assets/Art/Atlas/TreasureChestItem.spriteatlas";
    public const string ComputerCityItemAtlasPath = "Assets/Art/Atlas/ComputerCityItem.spriteatlas";
    public const string RealEstateItemAtlasPath = "Assets/Art/Atlas/RealEstateItem.spriteatlas";

    private sealed class Holder
    {
        public UIAtlasManager? Value;
    }

    private SpriteAtlas? m_CommonAtlas;
    private SpriteAtlas? m_TreasureChestItemAtlas;
    private SpriteAtlas? m_ComputerCityItemAtlas;
    private SpriteAtlas? m_RealEstateItemAtlas;

    /// <summary>The running engine's atlases, made on first use.</summary>
    public static UIAtlasManager Instance => EngineLocal<Holder>.Value.Value ??= new UIAtlasManager();

    public SpriteAtlas? CommonAtlas => Checked(m_CommonAtlas, nameof(CommonAtlas));

    public SpriteAtlas? TreasureChestItemAtlas => Checked(m_TreasureChestItemAtlas, nameof(TreasureChestItemAtlas));

    public SpriteAtlas? ComputerCityItemAtlas => Checked(m_ComputerCityItemAtlas, nameof(ComputerCityItemAtlas));

    public SpriteAtlas? RealEstateItemAtlas => Checked(m_RealEstateItemAtlas, nameof(RealEstateItemAtlas));

    /// <summary>Starts the four loads; nothing waits for them.</summary>
    public void Init()
    {
        // The manager is looked up at call time; without one no load starts and the properties
        // keep returning what they held.
        AssetBundleManager? assets = GameManager.assetBundleManager;
        if (assets == null)
        {
            Log.Error("没有资源包管理器，图集无法加载");
            return;
        }

        assets.LoadAssetAsync(ComputerCityItemAtlasPath, (result, asset) => Store(result, asset, ref m_ComputerCityItemAtlas));
        assets.LoadAssetAsync(CommonAtlasPath, (result, asset) => Store(result, asset, ref m_CommonAtlas));
        assets.LoadAssetAsync(TreasureChestItemAtlasPath, (result, asset) => Store(result, asset, ref m_TreasureChestItemAtlas));
        assets.LoadAssetAsync(RealEstateItemAtlasPath, (result, asset) => Store(result, asset, ref m_RealEstateItemAtlas));
    }

    /// <summary>
    /// The ref parameter lets one method serve all the fields. A failed load, or an asset of
    /// another type, leaves the field as it was and logs nothing here; the gap shows only when the
    /// property is read.
    /// </summary>
    private static void Store(LoadAssetResult result, object? asset, ref SpriteAtlas? field)
    {
        if (result == LoadAssetResult.Success && asset is SpriteAtlas atlas)
        {
            field = atlas;
        }
    }

    /// <summary>
    /// Logs on each read that finds no atlas, not once, so polling a property while its load is
    /// running fills the log.
    /// </summary>
    private static SpriteAtlas? Checked(SpriteAtlas? atlas, string name)
    {
        if (atlas == null)
        {
            Log.Error(name + "图集为空");
        }

        return atlas;
    }
}
