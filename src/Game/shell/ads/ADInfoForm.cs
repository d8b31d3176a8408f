using System.Globalization;
using Orvco;
using Orvco.UI;
using OrvGame.AD;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The countdown window that stands in for a video while the ad service's show-ads switch is off: it counts down,
/// its button ends the count at once, and at the end it always answers 成功 and closes.
/// </summary>
public sealed class ADInfoForm : HalfFormPanel
{
    /// <summary>The id of the hint animation.</summary>
    public const string TipsTweenId = "AdTips";

    private Label? m_Time;
    private Image? m_Image;
    private Button? m_Btn;

    private float m_Countdown;
    private bool m_IsShow;
    private Sequence s;
    private Action<EADResult, EADPos>? m_Action;
    private EADPos m_ADType;

    /// <summary>Seconds left.</summary>
    public float Countdown => m_Countdown;

    /// <summary>Whether the window is counting.</summary>
    public bool IsCounting => m_IsShow;

    /// <summary>The frame's set-up, and the button ends the count.</summary>
    public override void OnInit(object? data)
    {
        base.OnInit(data);
        m_Btn?.Clicked.Add(() => m_Countdown = 0);
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (data is ADInfoFormData info)
        {
            Init(info.time, info.eAdPos, info.onAction);
        }
    }

    public void Init(float time, EADPos aDType, Action<EADResult, EADPos>? adState)
    {
        m_Action = adState;
        m_ADType = aDType;
        m_Countdown = time;
        m_IsShow = true;
        s.Kill();
        if (m_Image != null)
        {
            Placement image = m_Image.Placement;
            s = Tween.Sequence()
                .Append(Tween.Punch(() => image.LocalAngleZ, a => image.LocalAngleZ = a, 20f, 0.2f, vibrato: 8, elasticity: 0f))
                .Append(Tween.To(() => image.LocalAngleZ, a => image.LocalAngleZ = a, 0f, 0.1f))
                .Append(Tween.To(() => image.LocalAngleZ, a => image.LocalAngleZ = a, 0f, 2f))
                .SetLoops(-1, LoopMode.Yoyo)
                .SetId(TipsTweenId);
        }
    }

    protected override void OnFrame()
    {
        if (!m_IsShow) return;
        if (m_Countdown > 0)
        {
            m_Countdown -= Engine.Clock.Delta;
            if (m_Time != null) m_Time.Text = GetMinuteTime(Math.Max(0f, m_Countdown));
            return;
        }

        m_IsShow = false;
        m_Action?.Invoke(EADResult.成功, m_ADType);
        s.Kill(complete: true);
        UIManager.Instance?.CloseUIForm(UIForm);
    }

    /// <summary>Two-digit minutes and seconds, "01:05" for 65.9; a negative time shows as "00:00".</summary>
    public static string GetMinuteTime(float time)
    {
        if (!(time > 0)) time = 0;
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
