using System.Collections;
using Platform;
using Platform.Animation;

namespace OrvGame.WorkSite;

/// <summary>
/// The work site's little stage: a worker throwing bricks and one dancer per recruit. Every actor is a clip player
/// whose bool "IsIdel" picks its idle clip (true) or its working or dancing clip (false). Taps in quick succession
/// speed the worker up; a second without a tap sends everyone back to idle.
/// </summary>
public sealed class PlayWorkSite2DAnimaor : Component
{
    public const string IdleParameter = "IsIdel";

    /// <summary>Taps closer together than this speed the worker up.</summary>
    public const double QuickTapSeconds = 0.2;

    /// <summary>The speed the worker stops growing at (the last step may pass it).</summary>
    public const float MaxTapSpeed = 5f;

    public const float TapSpeedStep = 0.2f;

    /// <summary>How long the stage keeps working after the last tap.</summary>
    public const float StopDelay = 1f;

    /// <summary>The brick-moving worker.</summary>
    public ClipPlayer? m_Body;

    /// <summary>The dancers' clip players, one per possible recruit.</summary>
    public List<ClipPlayer?> m_DancingGirl = [];

    /// <summary>The dancers' objects, in the same order.</summary>
    public List<SceneObject?> m_DancingGirlPrefab = [];

    [NotCopied] private int m_RecruitNumber;
    [NotCopied] private DateTime m_ClickTime;
    [NotCopied] private float m_Speed = 1f;
    [NotCopied] private Routine? m_StopRoutine;

    /// <summary>The dancers shown: the recruits when the stage was last shown.</summary>
    public int RecruitNumber => m_RecruitNumber;

    /// <summary>The worker's speed after the last tap.</summary>
    public float Speed => m_Speed;

    protected override void OnCreate() => m_ClickTime = Engine.Clock.Now;

    /// <summary>Shows one dancer per recruit; dancing when <paramref name="isStop"/> is false, everyone idle otherwise.</summary>
    public void Show(bool isStop)
    {
        m_RecruitNumber = Math.Clamp(GameManager.workSiteManager?.GetCurrentRecruitNumber ?? 0, 0, m_DancingGirlPrefab.Count);
        Object.SetActive(true);
        for (int i = 0; i < m_DancingGirlPrefab.Count; i++)
        {
            m_DancingGirlPrefab[i]?.SetActive(i < m_RecruitNumber);
        }

        if (!isStop)
        {
            PlayDancing();
            return;
        }

        SetIdle(m_Body, true);
        SetSpeed(1f);
        StopDancing();
    }

    /// <summary>Takes the stage down: everyone idle, nothing drawn.</summary>
    public void Hide()
    {
        StopRoutine(m_StopRoutine);
        m_StopRoutine = null;
        m_Speed = 1f;
        SetIdle(m_Body, true);
        SetSpeed(1f);
        StopDancing();
        Object.SetActive(false);
    }

    public void PlayThrowBricks(float speed)
    {
        if (m_Body != null && m_Body.GetBool(IdleParameter))
        {
            SetIdle(m_Body, false);
        }

        SetSpeed(speed);
    }

    public void StopThrowBricks()
    {
        SetIdle(m_Body, true);
        SetSpeed(1f);
    }

    public void PlayDancing()
    {
        for (int i = 0; i < m_RecruitNumber && i < m_DancingGirl.Count; i++)
        {
            if (m_DancingGirl[i] is { } dancer && dancer.GetBool(IdleParameter))
            {
                SetIdle(dancer, false);
            }
        }
    }

    public void StopDancing()
    {
        for (int i = 0; i < m_RecruitNumber && i < m_DancingGirl.Count; i++)
        {
            SetIdle(m_DancingGirl[i], true);
        }
    }

    /// <summary>One tap on the brick pile: speed up or start over, get everyone moving, and idle a second later.</summary>
    public void ClickPlayAnim()
    {
        DateTime now = Engine.Clock.Now;
        if ((now - m_ClickTime).TotalSeconds < QuickTapSeconds)
        {
            if (m_Speed < MaxTapSpeed)
            {
                m_Speed += TapSpeedStep;
            }
        }
        else
        {
            m_Speed = 1f;
        }

        PlayThrowBricks(m_Speed);
        PlayDancing();
        StopRoutine(m_StopRoutine);
        m_StopRoutine = StartRoutine(StopAfterDelay());
        m_ClickTime = now;
    }

    private IEnumerator StopAfterDelay()
    {
        yield return Wait.Seconds(StopDelay);
        m_StopRoutine = null;
        m_Speed = 1f;
        SetIdle(m_Body, true);
        SetSpeed(1f);
        StopDancing();
    }

    private void SetSpeed(float speed)
    {
        if (m_Body != null)
        {
            m_Body.Speed = speed;
        }
    }

    private static void SetIdle(ClipPlayer? player, bool idle) => player?.SetBool(IdleParameter, idle);
}
