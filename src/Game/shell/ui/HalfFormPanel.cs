/*
 * Ties the window's life cycle to a FormFrame, which holds the header's controls and the money
 * subscription. OnInit requests the header, and its load callback may run after OnOpen, so both
 * fill in the money and clock; the frame skips labels that are still null. OnOpen subscribes to
 * money and minute changes, and OnClose must undo both, or the events would keep calling a closed
 * window.
 */
using System.Numerics;
using Orvco.UI;
using OrvFramework.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The frame of animated half-screen windows: a header ("HalfFormBack") drawn below the window's content with a
/// return button, the player's money and the game clock, both followed while open. The game clock keeps running.
/// </summary>
public class HalfFormPanel : AnimationPanel
{
    public const string HeaderName = "HalfFormBack";

    private readonly FormFrame frame = new();

    protected Button? returnButton => frame.ReturnButton;

    protected Label? moneyText => frame.MoneyText;

    protected Label? timeText => frame.TimeText;

    protected RectPlacement? moneyIcon => frame.MoneyIcon;

    /// <summary>The world position of the header's money icon.</summary>
    public Vector3 GetMoneyIcon => frame.MoneyIconPosition;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        frame.LoadHeader(this, HeaderName, "BackGround", header =>
        {
            header.SetAsFirstSibling();
            frame.ShowCurrentMoney();
            ShowClock();
            frame.ReturnButton?.Clicked.Add(CloseByReturn);
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        frame.ShowCurrentMoney();
        frame.FollowMoney(Money_OnDataChange);
        ShowClock();
        // Removing first keeps a single subscription if OnOpen runs twice without a close;
        // removing an absent handler does nothing.
        DayNightManager.OnMinuteChange -= DayNightManager_OnMinuteChange;
        DayNightManager.OnMinuteChange += DayNightManager_OnMinuteChange;
    }

    public override void OnShow()
    {
        base.OnShow();
        if (frame.ReturnButton != null)
        {
            // OnClose strips the button's listeners and the load callback does not run again on
            // reopening, so they are restored here. RemoveAll prevents double closing, but also
            // drops listeners a subclass added earlier.
            frame.ReturnButton.Clicked.RemoveAll();
            frame.ReturnButton.Clicked.Add(CloseByReturn);
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        frame.ReturnButton?.Clicked.RemoveAll();
        frame.StopFollowingMoney();
        DayNightManager.OnMinuteChange -= DayNightManager_OnMinuteChange;
    }

    public void Money_OnDataChange(double money) => frame.ShowMoney(money);

    public void DayNightManager_OnMinuteChange(int hour, int minute) => frame.ShowTime(hour, minute);

    public void DoMoneyFly(SceneObject start) => frame.DoMoneyFly(start, null);

    public void DoMoneyFly(SceneObject start, Action? onDone) => frame.DoMoneyFly(start, onDone);

    private void ShowClock()
    {
        if (GameManager.dayNightManager is { } clock)
        {
            // A negative hour is shown as 0: hour -1 and minute 5 give "00:05".
            frame.ShowTime(Math.Max(clock.hourInGame, 0), clock.minuteInGame);
        }
    }

    private void CloseByReturn()
    {
        Engine.Audio.Play("UI_CloseForm");
        UIManager.Instance?.CloseUIForm(UIForm);
    }
}
