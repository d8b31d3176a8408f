using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Orvco.UI;

/// <summary>
/// The logic of a window: a component on the window's root, beside its <see cref="UIForm"/> shell. Derived windows
/// override the life-cycle calls and call the base first. A window is never destroyed: closing hides it.
/// </summary>
public abstract class BasePanel : Component
{
    protected AlphaGroup? cg;
    protected UIPanelData? uiData;
    protected int m_OriginalLayer;
    protected bool m_Available;
    protected bool m_Visible;
    protected UIForm? m_UIForm;
    protected object? m_data;

    public int SerialId { get; set; }

    /// <summary>The row's window id, or <see cref="UIPanelType.Null"/> without a row.</summary>
    public UIPanelType UIPanelType => uiData?.panelType ?? UIPanelType.Null;

    public UIPanelData? UIPanelData => uiData;

    public UIForm? UIForm => m_UIForm;

    /// <summary>Opened and not yet finished closing.</summary>
    public bool Available => m_Available;

    /// <summary>The window's alpha-and-input group.</summary>
    public AlphaGroup? CanvasGroup => cg;

    /// <summary>Shown: available and visible. Writing it on a window that is not available changes nothing.</summary>
    public bool Visible
    {
        get => m_Available && m_Visible;
        set
        {
            if (!m_Available)
            {
                Log.Warning($"UI form '{UIPanelType}' is not available.");
                return;
            }

            if (m_Visible == value)
            {
                return;
            }

            m_Visible = value;
            InternalSetVisible(value);
        }
    }

    public virtual void OnInit(object? data)
    {
        cg = Object.GetOrAddComponent<AlphaGroup>();
        m_UIForm = GetComponent<UIForm>();
        if (data is UIPanelData row)
        {
            uiData = row;
        }
        else
        {
            Log.Error($"{data?.GetType().Name ?? "null"}类型数据不符合");
        }

        Object.UsePlacement<RectPlacement>().Stretch();
        SerialId = m_UIForm?.SerialId ?? 0;
        m_OriginalLayer = Object.Layer;
    }

    public virtual void OnOpen(object? data)
    {
        m_data = data;
        SetInput(true);
        m_Available = true;
        Visible = true;
        Object.SetAsLastSibling();
    }

    public virtual void OnPause() => SetInput(false);

    public virtual void OnResume() => SetInput(true);

    public virtual void OnClose(bool isShutdown, object? data)
    {
        SetInput(false);
        Object.SetLayerRecursively(m_OriginalLayer);
    }

    protected virtual void InternalSetVisible(bool visible) => Object.SetActive(visible);

    private void SetInput(bool on)
    {
        if (cg != null)
        {
            cg.Interactable = on;
            cg.BlocksInput = on;
        }
    }
}

/// <summary>A plain window: shown one frame after it opens, closed at once.</summary>
public abstract class DefaultPanel : BasePanel
{
    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        StopAllRoutines();
        StartRoutine(ShowNextFrame());
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        Visible = false;
        m_Available = false;
        UIManager.Instance?.InvokClosePanelAction(UIPanelType);
    }

    public virtual void OnShow()
    {
    }

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        OnShow();
        UIManager.Instance?.InvokShowPanelAction(UIPanelType);
    }
}

/// <summary>
/// An animated window: it fades in and pops its direct child "Back" in (out-back) over <see cref="FadeTime"/>; it is
/// shown when the pop-in ends, and closes after a short fade-out. Without a "Back" it opens without pop-in and is never shown.
/// </summary>
public abstract class AnimationPanel : BasePanel
{
    public const float FadeTime = 0.45f;

    /// <summary>The fade-out of a closing window.</summary>
    public const float CloseFadeTime = 0.05f;

    private Tween popIn;

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        StopAllRoutines();
        if (cg != null)
        {
            StartRoutine(UIExtension.FadeToAlpha(cg, 1f, FadeTime));
        }

        SceneObject? back = Object.FindChild("Back");
        if (back == null)
        {
            return;
        }

        Tween.KillByTarget(back);
        back.Placement.LocalScale = Vector3.Zero;
        popIn = Tween.To(() => back.Placement.LocalScale, v => back.Placement.LocalScale = v, Vector3.One, FadeTime)
            .SetEase(Ease.OutBack)
            .SetTarget(back)
            .SetAliveCheck(() => !back.IsDestroyed)
            .OnComplete(() =>
            {
                OnShow();
                UIManager.Instance?.InvokShowPanelAction(UIPanelType);
            });
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        // A pop-in still running must not announce a window that is closing.
        popIn.Kill();
        StopAllRoutines();
        if (cg == null || !Object.ActiveInHierarchy)
        {
            FinishClose();
            return;
        }

        StartRoutine(UIExtension.FadeToAlpha(cg, 0f, CloseFadeTime, FinishClose));
    }

    public virtual void OnShow()
    {
    }

    private void FinishClose()
    {
        Visible = false;
        m_Available = false;
        UIManager.Instance?.InvokClosePanelAction(UIPanelType);
    }
}
