/*
 * Shows the progress of one loading operation at a time on a bar, or the reason when start-up
 * fails. UpdateLoadingInfo remembers the operation, and the half-second timer begun by
 * StartLoading rereads its progress until EndLoading fills the bar and hides the screen a second
 * later. ShowFailure stops both timers and keeps the screen up.
 */
using Orvco;
using Orvco.UI;
using Platform.UI;

namespace OrvGame.Loading;

/// <summary>The game's loading screen: a progress bar that follows the operation being waited for.</summary>
public sealed class LoadingForm : LoadingFormBase
{
    public const string FailureColor = "#FF8A7A";

    private Slider? slider;
    private Label? tip;
    /// <summary>
    /// Set by ShowFailure and not reset by StartLoading, so a later EndLoading leaves the message
    /// showing.
    /// </summary>
    private bool failed;
    private LoadingOperation? loadingOperation;
    private Timer? updateTimer;
    private Timer? closeTimer;

    /// <summary>The value the bar shows, 0 to 1.</summary>
    public float BarValue { get; private set; }

    public override void StartLoading()
    {
        // A close still pending from the previous run would hide the screen during this one.
        Timer.Cancel(closeTimer);
        closeTimer = null;
        Object.SetActive(true);
        if (updateTimer is not { isDone: false })
        {
            updateTimer = Timer.Register(0.5f, UpdateLoading, isLooped: true, useRealTime: true, autoDestroyOwner: this);
        }
    }

    public override void UpdateLoadingInfo(LoadingOperation? operation)
    {
        // Null is remembered too; the bar then stays where it was.
        loadingOperation = operation;
        if (operation != null)
        {
            SetBar(operation.Progress);
        }
    }

    public override void EndLoading()
    {
        // Stopped before the bar is filled, or a later tick would put back the operation's own
        // progress.
        Timer.Cancel(updateTimer);
        updateTimer = null;
        if (failed)
        {
            // The reason stays on screen: there is nothing behind it to go to.
            return;
        }

        SetBar(1f);
        closeTimer = Timer.Register(1f, _ =>
        {
            Object.SetActive(false);
            closeTimer = null;
        }, autoDestroyOwner: this);
    }

    public void SetInfo() => ShowRemembered();

    public override void ShowFailure(string reason)
    {
        failed = true;
        Timer.Cancel(updateTimer);
        updateTimer = null;
        Timer.Cancel(closeTimer);
        closeTimer = null;
        Object.SetActive(true);
        if (tip != null)
        {
            tip.Text = string.Format(GameValue.ColorFormat, FailureColor, "启动失败：" + reason);
        }
    }

    private void UpdateLoading(Timer timer) => ShowRemembered();

    private void ShowRemembered()
    {
        if (loadingOperation != null)
        {
            SetBar(loadingOperation.Progress);
        }
    }

    private void SetBar(float value)
    {
        // A progress of 1.2 shows as 1; BarValue is kept even without a slider.
        BarValue = Math.Clamp(value, 0f, 1f);
        if (slider != null)
        {
            slider.Value = BarValue;
        }
    }
}
