using Orvco.UI;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>The hub's second page of feature buttons, a full-screen form: the game clock stops while it is open.</summary>
public sealed class UIDeputyForm : FullFormPanel
{
    public Button? m_ExpressageBtn;
    public Button? m_ComputerBlindBoxBtn;
    public Button? m_YuLeChengBtn;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        Bind(m_ExpressageBtn, UIPanelType.UIExpressageForm);
        Bind(m_ComputerBlindBoxBtn, UIPanelType.UIComputerBlindBoxForm);
        Bind(m_YuLeChengBtn, UIPanelType.UIEntertainmentVenuesForm);
    }

    private void Bind(Button? button, UIPanelType type) => button?.Clicked.Add(() =>
    {
        Engine.Audio.Play(UIMainForm.ClickSound);
        UIMainForm.Open(type);
    });
}
