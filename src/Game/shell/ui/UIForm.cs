using Platform;

namespace Orvco.UI;

/// <summary>What the window manager knows of a window's shell.</summary>
public interface IUIForm
{
    int SerialId { get; }

    void OnInit(int serialId, UIPanelType type, string uiGroup, object? userData);

    void OnOpen(object? userData);

    void OnClose(bool isShutdown, object? userData);

    void OnPause();

    void OnResume();
}

/// <summary>
/// The shell the window manager puts on every window instance: it finds the window's logic (the <see cref="BasePanel"/>
/// on the same object) and forwards the life-cycle calls to it, each guarded so a failing window is logged, not fatal.
/// </summary>
public sealed class UIForm : Component, IUIForm
{
    private int m_SerialId;
    private UIPanelType m_UIPanelType;
    private BasePanel? m_BasePanel;
    private string m_uiGroup = "";

    public int SerialId => m_SerialId;

    public UIPanelType UIPanelType => m_UIPanelType;

    public BasePanel? BasePanel => m_BasePanel;

    public string UIGroup => m_uiGroup;

    public void OnInit(int serialId, UIPanelType type, string uiGroup, object? userData)
    {
        m_SerialId = serialId;
        m_UIPanelType = type;
        m_uiGroup = uiGroup;
        m_BasePanel = GetComponent<BasePanel>();
        if (m_BasePanel == null)
        {
            Log.Error($"UI form '{type}' can not get UI form logic.");
            return;
        }

        Guard("OnInit", () => m_BasePanel.OnInit(userData));
    }

    public void OnOpen(object? userData) => Guard("OnOpen", () => m_BasePanel?.OnOpen(userData));

    public void OnClose(bool isShutdown, object? userData) => Guard("OnClose", () => m_BasePanel?.OnClose(isShutdown, userData));

    public void OnPause() => Guard("OnPause", () => m_BasePanel?.OnPause());

    public void OnResume() => Guard("OnResume", () => m_BasePanel?.OnResume());

    private void Guard(string step, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error($"UI form '[{m_SerialId}]{m_UIPanelType}' {step} with exception '{ex}'.");
        }
    }
}
