/*
 * Fills the lottery shop by cloning a hidden template once per ticket row, and destroys the copies
 * again on closing. Opening may also roll for a paper; clicking it waits a moment, then opens the
 * ticket window with a random surprise kind. openSurprise remembers a paper that has not been
 * picked up, so it outlasts closing and reopening the shop.
 */
using System.Collections;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.LotteryTicketFunction;
using OrvGame.Runtime;
using Platform;
using Platform.UI;

namespace OrvGame.UI;

/// <summary>
/// The lottery shop: one entry per ticket kind on sale, and now and then a lost ticket on the floor that gives a
/// free surprise ticket.
/// </summary>
public sealed class UISelectLotteryTicketForm : FullFormPanel
{
    /// <summary>The paper turns up when the roll falls in the first of these bands, 1 time in 10.</summary>
    private static readonly float[] s_PaperBands = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100];

    public GridLayout? gridLayout;
    public SceneObject? clone;
    [NotCopied] public List<LTItemSelect> uIItemSelects = [];
    public Button? paper;
    public bool openSurprise;

    public override void OnInit(object? data)
    {
        base.OnInit(data);
        uIItemSelects = [];
        // The template itself stays hidden; only its copies are activated.
        clone?.SetActive(false);
        if (!openSurprise)
        {
            paper?.Object.SetActive(false);
        }
    }

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        if (gridLayout != null)
        {
            // The layout runs while the new entries are placed, and CloseLayout switches it off
            // after GameValue.One seconds.
            gridLayout.Enabled = true;
        }

        foreach (LotteryTicketData row in GameManager.configurationDataManager?.ConfData?.lotteryTicketDatas ?? [])
        {
            // Kinds with "Surprise" in their name are not for sale; they are reached through the
            // paper.
            if (clone == null || row.lotteryTicketType == null || row.lotteryTicketType.Contains("Surprise", StringComparison.Ordinal))
            {
                continue;
            }

            SceneObject copy = clone.Clone(clone.Parent);
            copy.Name = row.lotteryTicketType;
            copy.SetActive(true);
            LTItemSelect item = copy.GetComponent<LTItemSelect>() ?? copy.AddComponent<LTItemSelect>();
            item.Init(row);
            uIItemSelects.Add(item);
        }

        // There is no new roll while a paper is waiting. The last band, 100, is the roll's range,
        // and index 0 is the first band of 10.
        if (!openSurprise && RandomUtility.GetLinearRandomWidget(s_PaperBands, s_PaperBands[^1]) == 0)
        {
            openSurprise = true;
            paper?.Object.SetActive(true);
            // Removing first keeps one click from calling Surprise twice.
            paper?.Clicked.Remove(Surprise);
            paper?.Clicked.Add(Surprise);
        }

        StartRoutine(CloseLayout());
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        foreach (LTItemSelect item in uIItemSelects)
        {
            item.Dispose();
            // OnOpen builds all entries anew, so copies left here would appear twice next time.
            item.Object.Destroy();
        }

        uIItemSelects.Clear();
    }

    public void Surprise()
    {
        // Handlers go first, so a second click cannot give another ticket. Clearing openSurprise
        // lets a later opening roll again.
        paper?.Clicked.RemoveAll();
        UIDataManager.OpenPopTip(GameValue.Paper);
        paper?.Object.SetActive(false);
        openSurprise = false;
        StartRoutine(SurprisePaper());
    }

    public IEnumerator SurprisePaper()
    {
        yield return Wait.Seconds(GameValue.One);
        var rows = (GameManager.configurationDataManager?.ConfData?.lotteryTicketDatas ?? [])
            .Where(r => r.lotteryTicketType?.Contains("Surprise", StringComparison.Ordinal) == true)
            .ToList();
        int at = RandomUtility.Random(0, rows.Count);
        if (at >= 0 && LotteryNames.TryParse(rows[at].lotteryTicketType, out LotteryTicketType kind))
        {
            // The kind travels as the window's open data, from which the ticket window chooses its
            // ticket. A name that does not parse opens nothing.
            UIManager.Instance?.OpenUIForm(UIPanelType.UILotteryTicketForm, kind);
        }
    }

    public IEnumerator CloseLayout()
    {
        yield return Wait.Seconds(GameValue.One);
        if (gridLayout != null)
        {
            gridLayout.Enabled = false;
        }
    }
}
