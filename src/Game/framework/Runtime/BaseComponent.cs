/*
 * Keeps the app settings in fields and pushes them to the engine: each setter writes the field and
 * the matching engine value together, and OnCreate runs the setters once to apply the defaults.
 * Every frame passes the scaled and unscaled time steps to FrameworkEntry. A pause is simply a
 * speed of 0, with the earlier speed saved for resuming. Destroying the component shuts the
 * framework down.
 */
using Platform;

namespace OrvFramework.Runtime;

/// <summary>The frame pump: applies the app's frame rate, speed and power settings and drives the framework modules.</summary>
public sealed class BaseComponent : OrvFrameworkComponent
{
    private const int DefaultDpi = 96;

    private float m_GameSpeedBeforePause = 1f;
    private int m_FrameRate = 30;
    private float m_GameSpeed = 1f;
    private bool m_RunInBackground = true;
    private bool m_NeverSleep = true;

    public int FrameRate
    {
        get => m_FrameRate;
        set => Engine.App.TargetFrameRate = m_FrameRate = value;
    }

    /// <summary>The time scale; a negative value is stored as 0.</summary>
    public float GameSpeed
    {
        get => m_GameSpeed;
        // NaN fails the comparison as well and is stored as 0.
        set => Clock.Scale = m_GameSpeed = value >= 0f ? value : 0f;
    }

    public bool IsGamePaused => m_GameSpeed <= 0f;

    public bool IsNormalGameSpeed => m_GameSpeed == 1f;

    public bool RunInBackground
    {
        get => m_RunInBackground;
        set => Engine.App.RunInBackground = m_RunInBackground = value;
    }

    public bool NeverSleep
    {
        get => m_NeverSleep;
        set => Engine.App.NeverSleep = m_NeverSleep = value;
    }

    public void PauseGame()
    {
        // Protects the saved speed: a second pause would overwrite it with 0, and resuming would
        // then leave the game paused.
        if (IsGamePaused)
        {
            return;
        }

        m_GameSpeedBeforePause = GameSpeed;
        GameSpeed = 0f;
    }

    public void ResumeGame()
    {
        if (!IsGamePaused)
        {
            return;
        }

        // Pausing at speed 2 and resuming gives 2 again. If GameSpeed was set to 0 directly, this
        // restores the speed saved by the last PauseGame, or 1 if there was none.
        GameSpeed = m_GameSpeedBeforePause;
    }

    public void ResetNormalGameSpeed()
    {
        if (IsNormalGameSpeed)
        {
            return;
        }

        GameSpeed = 1f;
    }

    /// <summary>Destroys the pump's object, which shuts the framework modules down.</summary>
    public void Shutdown() => Object.Destroy();

    protected override void OnCreate()
    {
        base.OnCreate();
        Utility.Converter.ScreenDpi = Engine.App.ScreenDpi > 0f ? Engine.App.ScreenDpi : DefaultDpi;
        // These self-assignments matter: the setters are what send the field values to the engine.
        FrameRate = m_FrameRate;
        GameSpeed = m_GameSpeed;
        RunInBackground = m_RunInBackground;
        NeverSleep = m_NeverSleep;
        Engine.App.LowMemory += OnLowMemory;
    }

    protected override void OnFrame() => FrameworkEntry.Update(Clock.Delta, Clock.UnscaledDelta);

    protected override void OnAppQuit()
    {
        Engine.App.LowMemory -= OnLowMemory;
        StopAllRoutines();
    }

    protected override void OnDestroyed()
    {
        // May follow the same removal in OnAppQuit; removing a handler that is no longer attached
        // does nothing.
        Engine.App.LowMemory -= OnLowMemory;
        FrameworkEntry.Shutdown();
    }

    private static void OnLowMemory()
    {
    }
}
