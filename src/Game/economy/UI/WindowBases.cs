using Platform;

// Stand-ins for the window system's panel bases, with only the steps the hub's windows call; they give way to the
// window system's own classes of the same names.
namespace Orvco.UI
{
    public abstract class BasePanel : Component
    {
        public UIPanelType UIPanelType { get; set; }

        public virtual void OnInit(object? data)
        {
        }

        public virtual void OnOpen(object? data) => Object.SetActive(true);

        public virtual void OnClose(bool isShutdown, object? data) => Object.SetActive(false);
    }

    public abstract class DefaultPanel : BasePanel
    {
        public virtual void OnShow()
        {
        }
    }

    public abstract class AnimationPanel : BasePanel
    {
        public virtual void OnShow()
        {
        }
    }
}

namespace OrvGame.UI
{
    public abstract class FullFormPanel : Orvco.UI.DefaultPanel
    {
    }
}
