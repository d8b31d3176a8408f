using Platform;

namespace Orvco;

/// <summary>A loading screen: shown for a loading run, fed the operation being waited for, then closed.</summary>
public abstract class LoadingFormBase : Component
{
    /// <summary>Which runs this screen serves (scene setting).</summary>
    public ELoadingType loadingType;

    public abstract void StartLoading();

    public abstract void EndLoading();

    public abstract void UpdateLoadingInfo(LoadingOperation? operation);

    /// <summary>Start-up cannot go on: the screen says why instead of showing a bar that never moves.</summary>
    public virtual void ShowFailure(string reason)
    {
    }
}
