using System.Numerics;
using Orvco.UI;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The frame of full-screen feature windows: a header ("FullFormBack") drawn above the window's content with a return
/// button, the player's money (followed while open) and the coin-fly target. The game clock is paused while it is open.
/// </summary>
public class FullFormPanel : DefaultPanel
{
    public const string HeaderName = "FullFormBack";

    private readonly FormFrame frame = new();

    protected Button? returnButton => frame.ReturnButton;

    protected Label? moneyText => frame.MoneyText;

    protected RectPlacement? moneyIcon => frame.MoneyIcon;

    /// <summary>The return button's object, or null before the header has loaded.</summary>
    public SceneObject? GetReturnBtn => frame.ReturnButton?.Object;

    /// <summary>The world position of the header's money icon.</summary>
    public Vector3 GetMoneyIcon => frame.MoneyIconPosition;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        frame.LoadHeader(this, HeaderName, "ForeGround", header =>
        {
            header.SetAsLastSibling();
            frame.ShowCurrentMoney();
            frame.ReturnButton?.Clicked.Add(OnReturnClicked);
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        frame.ShowCurrentMoney();
        frame.FollowMoney(Money_OnDataChange);
        GameManager.dayNightManager?.Pause();
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        frame.StopFollowingMoney();
        GameManager.dayNightManager?.Resume();
    }

    public void Money_OnDataChange(double money) => frame.ShowMoney(money);

    /// <summary>The header's return button: closes the window. A window that must ask before it is left overrides this.</summary>
    protected virtual void OnReturnClicked()
    {
        Engine.Audio.Play("UI_CloseForm");
        UIManager.Instance?.CloseUIForm(UIForm);
    }

    public void DoMoneyFly(SceneObject start) => frame.DoMoneyFly(start, null);

    public void DoMoneyFly(SceneObject start, Action? onDone) => frame.DoMoneyFly(start, onDone);
}
