using OrvFramework.Runtime;
using Orvco.UI;
using Orvco;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The home itself: a picture in every build slot that holds a good and the cars of the garage. It opens the goods
/// shop and, once a beauty lives here, the beauty window.
/// </summary>
public sealed class UIHomeBuildForm : FullFormPanel
{
    /// <summary>The folder of the goods' home and shop pictures.</summary>
    public const string ItemPath = "Assets/Art/UI/Textures/Home/item/";

    public const string NoBeauty = "佳丽正在海天盛宴中等着您去带回呢";

    public Button? m_BuildBtn;
    public Button? m_BeautyBtn;
    public SceneObject? m_buildParent;
    public SceneObject? m_CarTarget;

    private static HomeManager? Home => GameManager.homeManager;

    public static string ItemSprite(string name) => ItemPath + name + ".png";

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_BuildBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play(UIMainForm.ClickSound);
            UIManager.Instance?.OpenUIForm(UIPanelType.UIHomeGoodsForm);
        });
        m_BeautyBtn?.Clicked.Add(() =>
        {
            if (UIBeautifulWomanForm.VisibleBeauties().Count == 0)
            {
                OrvGame.Runtime.UIDataManager.OpenPopTip(NoBeauty);
            }
            else
            {
                UIManager.Instance?.OpenUIForm(UIPanelType.UIBeautifulWomanForm);
            }
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (Home is not { } home)
        {
            return;
        }

        home.OnBuyGoodsAction += OnBuyGoodsAction;
        uint[] slots = home.GetHomeSceneGoods;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != 0)
            {
                OnBuyGoodsAction((GoodsBuildType)i, slots[i]);
            }
        }

        foreach (SceneObject spot in m_CarTarget?.Children ?? [])
        {
            spot.SetActive(false);
        }

        ShowCar();
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        if (Home is { } home)
        {
            home.OnBuyGoodsAction -= OnBuyGoodsAction;
        }
    }

    public void OnBuyGoodsAction(GoodsBuildType buildType, uint id)
    {
        SceneObject? slot = m_buildParent?.FindChild(buildType.ToString());
        HomeGoodsData? row = GameManager.configurationDataManager?.GetHomeGoodsData(id);
        if (slot?.FindChild("Image") is { } picture && row != null)
        {
            // A later purchase of the slot may land first: only the good still placed there is shown.
            Show(picture, row.SpriteAspect, () => Home?.GetHomeSceneGoods[(int)buildType] == id);
        }

        if (buildType == GoodsBuildType.Car)
        {
            ShowCar();
        }
    }

    /// <summary>Fills the car spots with the garage's cars in place order; empty places and cars without a row take no spot.</summary>
    public void ShowCar()
    {
        if (Home is not { } home || m_CarTarget == null)
        {
            return;
        }

        int n = 0;
        foreach (uint id in home.GetGarage)
        {
            if (id == 0 || n >= m_CarTarget.Children.Count || GameManager.configurationDataManager?.GetHomeGoodsData(id) is not { } row)
            {
                continue;
            }

            int spot = n++;
            Show(m_CarTarget.Children[spot], row.SpriteAspect, () => Home?.GetGarage.Count(c => c != 0) > spot);
        }
    }

    // Loads a good's picture into the image on the object and shows the object; a failed load changes nothing.
    private static void Show(SceneObject target, string sprite, Func<bool> wanted)
    {
        if (target.GetComponent<Image>() is not { } image)
        {
            return;
        }

        GameManager.assetBundleManager?.LoadAssetAsync<Sprite>(ItemSprite(sprite), (result, picture) =>
        {
            if (result == LoadAssetResult.Success && picture != null && !image.IsDestroyed && wanted())
            {
                image.Sprite = picture;
                target.SetActive(true);
            }
        });
    }
}
