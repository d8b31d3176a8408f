using System.Collections;
using Orvco;
using Orvco.UI;
using OrvGame.AD;
using Platform;

namespace OrvGame.UI;

/// <summary>
/// One rewarded-ad request of a shop window at a time. A video closed before its reward is never answered, so the
/// request also ends when nothing of it is on screen any more; an answer that comes after that, or after the window
/// dropped the request, is ignored.
/// </summary>
internal sealed class ShopAdRequest
{
    // An ad's overlay or countdown window appears within a few frames of the request.
    private const double AppearSeconds = 0.5;

    private int m_Ticket;
    private bool m_Pending;

    /// <summary>A request waits for its answer.</summary>
    public bool IsPending => m_Pending;

    /// <summary>
    /// Asks for an ad at <paramref name="pos"/>. <paramref name="answered"/> gets the answer; <paramref name="unanswered"/>
    /// runs instead when the ad went away without one (or there is no ad service to ask).
    /// </summary>
    public void Ask(Component owner, EADPos pos, Action<EADResult> answered, Action? unanswered = null)
    {
        int ticket = ++m_Ticket;
        m_Pending = true;
        ADManager? ads = GameManager.adManager;
        if (ads == null)
        {
            End(ticket, unanswered);
            return;
        }

        ads.ShowAD(pos, (result, _) =>
        {
            if (ticket != m_Ticket || !m_Pending)
            {
                return;
            }

            m_Pending = false;
            answered(result);
        });

        if (m_Pending && ticket == m_Ticket)
        {
            owner.StartRoutine(WatchOverlay(ads, ticket, unanswered));
        }
    }

    /// <summary>Forgets the request under way: its answer, whenever it comes, changes nothing.</summary>
    public void Drop()
    {
        m_Ticket++;
        m_Pending = false;
    }

    private IEnumerator WatchOverlay(ADManager ads, int ticket, Action? unanswered)
    {
        yield return Wait.RealSeconds(AppearSeconds);
        yield return Wait.While(() => ticket == m_Ticket && m_Pending && AdOnScreen(ads));
        End(ticket, unanswered);
    }

    private void End(int ticket, Action? unanswered)
    {
        if (ticket != m_Ticket || !m_Pending)
        {
            return;
        }

        m_Pending = false;
        unanswered?.Invoke();
    }

    private static bool AdOnScreen(ADManager ads) =>
        ads.IsPlayAD || UIManager.Instance?.GetUIForm(UIPanelType.ADInfoForm) is ADInfoForm { IsCounting: true };
}
