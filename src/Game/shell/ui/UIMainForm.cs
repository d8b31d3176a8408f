/*
 * Shows the day, the clock and the money, and keeps the last two live while the window is open.
 * OnOpen paints the current values and then subscribes to the clock and the money container, and
 * OnClose removes both subscriptions. The day is written only in OnOpen.
 */
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>The main hub: the game's title, the day, the game clock and the money, and the settings button.</summary>
public sealed class UIMainForm : DefaultPanel
{
    private Label? m_DayText;
    private Label? m_TimeText;
    private Label? m_MoneyText;
    private Button? m_SettingBtn;

    private DoubleDataContainer? money;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_SettingBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play("UI_ClickButton");
            UIManager.Instance?.OpenUIForm(UIPanelType.UISettingForm);
        });
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (m_DayText != null)
        {
            m_DayText.Text = $"第{FormFrameLinks.Day?.Invoke() ?? 1}天";
        }

        if (GameManager.dayNightManager is { } clock)
        {
            ShowClock(Math.Max(clock.hourInGame, 0), clock.minuteInGame);
        }

        // Removing first, which does nothing when the handler is absent, keeps a single
        // subscription even if OnOpen runs twice without a close.
        DayNightManager.OnMinuteChange -= ShowClock;
        DayNightManager.OnMinuteChange += ShowClock;
        // Kept in a field so that OnClose unsubscribes from the same container, even if
        // FormFrame.Money returns another one by then.
        money = FormFrame.Money;
        ShowMoney(money?.Data ?? 0);
        if (money != null)
        {
            money.OnDataChange += ShowMoney;
        }
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        DayNightManager.OnMinuteChange -= ShowClock;
        if (money != null)
        {
            money.OnDataChange -= ShowMoney;
            money = null;
        }
    }

    private void ShowClock(int hour, int minute)
    {
        if (m_TimeText != null)
        {
            m_TimeText.Text = FormFrame.ClockText(hour, minute);
        }
    }

    private void ShowMoney(double value)
    {
        if (m_MoneyText != null)
        {
            m_MoneyText.Text = value.ToMoney();
        }
    }
}
