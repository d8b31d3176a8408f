/*
 * Opens one mini-game window per menu button, pairing m_SelectBtn with the Games table by index
 * through UIMainForm.Open.
 */
using Orvco.UI;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>The menu of mini-games.</summary>
public sealed class UIEntertainmentVenuesForm : DefaultPanel
{
    /// <summary>The game each menu button opens, by the button's place in <see cref="m_SelectBtn"/>.</summary>
    private static readonly UIPanelType[] Games =
    [
        UIPanelType.UISpliceGameForm,
        UIPanelType.XiaoXiaoLeForm,
        UIPanelType.UIWaterGunForm,
        UIPanelType.UIUnreasonableDisplayForm,
    ];

    public Button? m_ExitBtn;
    public Button[] m_SelectBtn = [];

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_ExitBtn?.Clicked.Add(() =>
        {
            Platform.Log.Info("点击退出按钮");
            UIManager.Instance?.CloseUIForm(UIForm);
        });
        for (int i = 0; i < m_SelectBtn.Length; i++)
        {
            // The handler needs its own copy: a lambda capturing i would see its final value,
            // m_SelectBtn.Length, on every click.
            int index = i;
            m_SelectBtn[i]?.Clicked.Add(() => Select(index));
        }
    }

    private static void Select(int index)
    {
        // Buttons past the table do nothing: with four games, index 4 opens no window.
        if (index < Games.Length)
        {
            UIMainForm.Open(Games[index]);
        }
    }
}
