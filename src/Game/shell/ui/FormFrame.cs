using System.Numerics;
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using Platform;
using Platform.UI;
using Log = Platform.Log;

namespace OrvGame.UI;

/// <summary>The parts both form frames share: loading the header, showing and following the money, flying coins to it.</summary>
internal sealed class FormFrame
{
    public const int CoinCount = 8;

    private DoubleDataContainer? followed;
    private Action<double>? handler;

    public Button? ReturnButton;
    public Label? MoneyText;
    public Label? TimeText;
    public RectPlacement? MoneyIcon;

    public static DoubleDataContainer? Money => OrvGame.GameManager.playerDataManager?.Money;

    /// <summary>
    /// Loads the header template "Assets/Art/UI/Prefabs/Form/{name}.prefab" and instantiates it in the window under
    /// <paramref name="childName"/>; a failed load leaves the window without a header.
    /// </summary>
    public void LoadHeader(BasePanel panel, string name, string childName, Action<SceneObject> placed)
    {
        AssetBundleManager? assets = GameManager.assetBundleManager;
        if (assets == null)
        {
            return;
        }

        assets.LoadAssetAsync(string.Format(GameValue.UIAssetPath, name), typeof(Template), (result, asset) =>
        {
            if (result != LoadAssetResult.Success || asset is not Template template || panel.IsDestroyed)
            {
                return;
            }

            SceneObject header;
            try
            {
                header = template.Instantiate(panel.Engine, panel.Object);
            }
            catch (ContentException ex)
            {
                Log.Error($"{panel.UIPanelType}的表头无法创建：{ex.Message}");
                return;
            }

            header.Name = childName;
            ReturnButton = header.FindChild("return")?.GetComponent<Button>();
            MoneyText = header.FindChild("money/text")?.GetComponent<Label>();
            TimeText = header.FindChild("date/time")?.GetComponent<Label>();
            MoneyIcon = header.FindChild("money/icon")?.Placement as RectPlacement;
            placed(header);
        });
    }

    public void ShowMoney(double money)
    {
        if (MoneyText != null)
        {
            MoneyText.Text = money.ToMoney();
        }
    }

    public void ShowCurrentMoney() => ShowMoney(Money?.Data ?? 0);

    public void ShowTime(int hour, int minute)
    {
        if (TimeText != null)
        {
            TimeText.Text = ClockText(hour, minute);
        }
    }

    public static string ClockText(int hour, int minute) => string.Format("{0}:{1}", hour.ToString("00"), minute.ToString("00"));

    public void FollowMoney(Action<double> onMoney)
    {
        StopFollowingMoney();
        followed = Money;
        handler = onMoney;
        if (followed != null)
        {
            followed.OnDataChange += handler;
        }
    }

    public void StopFollowingMoney()
    {
        if (followed != null && handler != null)
        {
            followed.OnDataChange -= handler;
        }

        followed = null;
        handler = null;
    }

    /// <summary>The world position of the header's money icon; the origin before the header has loaded.</summary>
    public Vector3 MoneyIconPosition => MoneyIcon?.Position ?? Vector3.Zero;

    /// <summary>Flies 8 coins from <paramref name="start"/> to the money icon; without an icon or effect it only calls back.</summary>
    public void DoMoneyFly(SceneObject? start, Action? onDone)
    {
        FlyAnimUtility? fly = FlyAnimUtility.Instance;
        if (start == null || MoneyIcon == null || fly == null || fly.IsDestroyed)
        {
            onDone?.Invoke();
            return;
        }

        fly.DoMoneyFly(start.Placement.Position, MoneyIcon.Position, CoinCount, onDone);
    }
}
