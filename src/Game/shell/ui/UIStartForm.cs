using Orvco.UI;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>The welcome window of a new life, over the main hub; its close button works from the frame after it opens.</summary>
public sealed class UIStartForm : DefaultPanel
{
    private Button? closeBtn;

    public override void OnShow()
    {
        base.OnShow();
        closeBtn?.Clicked.Add(() =>
        {
            Engine.Audio.Play("UI_CloseForm");
            UIManager.Instance?.CloseUIForm(UIForm);
        });
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        closeBtn?.Clicked.RemoveAll();
    }
}
