/*
 * Runs the phone's pages, wires their buttons and keeps the game clock paused while the phone is
 * open. OnOpen shows the home page and pauses the clock, OnShow binds the handlers, and OnClose
 * unbinds them and resumes the clock. The four page-opening methods go through ShowPage, which
 * leaves one page active, and then refresh what their page needs. Loan rows are filled by index
 * from loansInfos, which UpdateLoansView rebuilds before it sets the row count.
 */
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.Loans;
using OrvGame.Runtime;
using Platform;
using Platform.UI;
using Platform.UI.Lists;

namespace OrvGame.UI;

/// <summary>
/// The in-game phone: a home page with the chat and loans apps, the contact list, a contact's thread and the loans
/// list, one page at a time. Every opening starts on the home page; the game clock stands still while it is open.
/// </summary>
public sealed class UIPhoneForm : HalfFormPanel
{
    public const string ClickSound = "UI_ClickButton";
    public const string CloseSound = "UI_CloseForm";
    public const string LoseMoneySound = "UI_LoseMoney";

    public Button? weiChatBtn;
    public SceneObject? weiChatRed;
    public Button? loansBtn;
    public SceneObject? LoansRed;
    public Button? exitBtn;
    public PersonListView? personListView;
    public Button? returnBtn;
    public SceneObject? appForm;
    public SceneObject? chatForm;
    public SceneObject? msgForm;
    public SceneObject? loansForm;
    public RecyclingList? LoansListView;
    public Button? loansReturnBtn;
    /// <summary>
    /// Row order of the loans page: row i shows entry i. It is a separate list, so inserting the
    /// starting loan does not change the manager's own list.
    /// </summary>
    [NotCopied] public List<LoansInfo> loansInfos = new();
    public MassageListView? massageListView;

    /// <summary>The chat app's bar with <see cref="returnBtn"/>, over the contact list and the thread.</summary>
    public SceneObject? chatBar;

    // Whether this opening paused the clock, so that closing resumes only that.
    [NotCopied] private bool paused;

    private static LoansManager? Loans => GameManager.loansManager;

    public override void OnOpen(object? data)
    {
        base.OnOpen(data);
        OpenAppPanel();
        // The flag keeps a second OnOpen without a close between from pausing twice. Without a
        // clock it stays false, and OnClose then resumes nothing.
        if (!paused && GameManager.dayNightManager is { } clock)
        {
            clock.Pause();
            paused = true;
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        // Unbinding first makes a repeated OnShow harmless; otherwise each extra call would add a
        // second set of handlers and one click would act twice.
        UninitAppButton();
        UninitChatButton();
        UninitLoansButton();
        InitAppButton();
        InitChatButton();
        InitLoansButton();
    }

    public override void OnClose(bool isShutdown, object? data)
    {
        base.OnClose(isShutdown, data);
        UninitAppButton();
        UninitChatButton();
        UninitLoansButton();
        if (paused)
        {
            paused = false;
            GameManager.dayNightManager?.Resume();
        }
    }

    /// <summary>Which page is shown: "app", "chat", "msg" or "loans".</summary>
    public string Page => msgForm is { ActiveSelf: true } ? "msg" : chatForm is { ActiveSelf: true } ? "chat" : loansForm is { ActiveSelf: true } ? "loans" : "app";

    public void OpenAppPanel()
    {
        ShowPage(appForm);
        UpdateAppInfo();
    }

    public void OpenWeiChatApp() => ShowPage(chatForm);

    public void OpenMassageForm(int personID)
    {
        ShowPage(msgForm);
        // The thread is filled after its page is active, and it receives this form along with the
        // person's id.
        massageListView?.ReadMessage(this, personID);
    }

    public void OpenLoansApp()
    {
        ShowPage(loansForm);
        UpdateLoansView();
    }

    public void UpdateAppInfo()
    {
        LoansRed?.SetActive(false);
        // Comparing with true also turns the dot off when there is no chat manager.
        weiChatRed?.SetActive(GameManager.weiChatManager?.HasNewMassage == true);
    }

    public void CloseForm()
    {
        Engine.Audio.Play(CloseSound);
        UIManager.Instance?.CloseUIForm(UIForm);
    }

    public void MoneyFly(SceneObject start) => DoMoneyFly(start);

    public void UpdateLoansView()
    {
        loansInfos = new List<LoansInfo>(Loans?.loansInfos ?? []);
        // The starting loan, when there is one, takes row 0 and moves the others down by one.
        if (Loans?.startLoansInfo is { } start)
        {
            loansInfos.Insert(0, start);
        }

        if (LoansListView != null)
        {
            // The filler is set before the count, so it is already in place if the new count makes
            // the list fill rows.
            LoansListView.RowFiller = UpdateItemLoansInfo;
            LoansListView.RowCount = loansInfos.Count;
        }
    }

    public void UpdateItemLoansInfo(SceneObject row, int index)
    {
        // An index outside the current list, such as one from before a repaid loan left it, leaves
        // the row untouched.
        if (row.GetComponent<LoansItem>() is not { } item || index < 0 || index >= loansInfos.Count)
        {
            return;
        }

        LoansInfo loan = loansInfos[index];
        HubParts.Show(item.icon, string.Format(GameValue.LoansPictrueAssetPath, (int)loan.type), () => item.Object.ActiveSelf);
        item.typeName.Show(loan.type.ToString());
        item.money.Show(loan.money.ToMoney());
        // Days left until the loan is due: a loan of 30 days begun on day 5 shows 23 on day 12.
        // The number goes negative after the due day, and a missing player data manager counts as
        // day 0.
        int left = loan.day + loan.startDay - (GameManager.playerDataManager?.Day.Data ?? 0);
        item.day.Show(left.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (item.repay != null)
        {
            // Rows are refilled for other loans, so the former handler must go first, or one click
            // would also try to repay the loan shown earlier. The new handler captures the loan
            // itself, not the index, which can shift when the list is rebuilt.
            item.repay.Clicked.RemoveAll();
            item.repay.Clicked.Add(() => Repay(loan));
        }
    }

    private void Repay(LoansInfo loan)
    {
        // Anything but true, a missing manager included, ends in the not-enough-money tip. Success
        // rebuilds the rows from the manager's current loans.
        if (Loans?.RepayTheLoan(loan) == true)
        {
            Engine.Audio.Play(LoseMoneySound);
            UpdateLoansView();
            return;
        }

        Engine.Audio.Play(ClickSound);
        UIDataManager.OpenPopTip(GameValue.NotEnoughMoney);
    }

    private void ShowPage(SceneObject? page)
    {
        foreach (SceneObject? each in (SceneObject?[])[appForm, chatForm, msgForm, loansForm])
        {
            // The requested page is skipped, so showing the page that is already active does not
            // switch it off and on again. A null page hides all four and the chat bar.
            if (each != null && each != page)
            {
                each.SetActive(false);
            }
        }

        page?.SetActive(true);
        chatBar?.SetActive(page != null && (page == chatForm || page == msgForm));
    }

    /// <summary>
    /// Wraps the action in a new delegate that plays the cue first; an empty cue plays nothing. No
    /// reference to the delegate is kept, which is why the Uninit methods clear these buttons with
    /// RemoveAll.
    /// </summary>
    private void Bind(Button? button, string cue, Action action) => button?.Clicked.Add(() =>
    {
        if (cue.Length > 0)
        {
            Engine.Audio.Play(cue);
        }

        action();
    });

    private void InitAppButton()
    {
        Bind(weiChatBtn, ClickSound, OpenWeiChatApp);
        Bind(loansBtn, ClickSound, OpenLoansApp);
        // No cue here, because CloseForm plays its own sound and a second one would overlap it.
        Bind(exitBtn, "", CloseForm);
    }

    private void InitChatButton()
    {
        Bind(returnBtn, CloseSound, OpenAppPanel);
        if (personListView != null)
        {
            personListView.OnSelectMassage += PersonListView_OnSelectMassage;
            personListView.OnDeleteMassage += PersonListView_OnDeleteMassage;
        }
    }

    private void InitLoansButton() => Bind(loansReturnBtn, CloseSound, OpenAppPanel);

    private void UninitAppButton()
    {
        weiChatBtn?.Clicked.RemoveAll();
        loansBtn?.Clicked.RemoveAll();
        exitBtn?.Clicked.RemoveAll();
    }

    private void UninitChatButton()
    {
        returnBtn?.Clicked.RemoveAll();
        if (personListView != null)
        {
            // Only this form's two handlers are taken off, so other subscribers of the list's
            // events stay.
            personListView.OnSelectMassage -= PersonListView_OnSelectMassage;
            personListView.OnDeleteMassage -= PersonListView_OnDeleteMassage;
        }
    }

    private void UninitLoansButton() => loansReturnBtn?.Clicked.RemoveAll();

    private void PersonListView_OnSelectMassage(int personID)
    {
        Engine.Audio.Play(ClickSound);
        OpenMassageForm(personID);
    }

    private void PersonListView_OnDeleteMassage()
    {
        // Deleting from the contact list changes no page; with a thread open, the form goes back
        // to the contacts.
        if (msgForm is { ActiveSelf: true })
        {
            OpenWeiChatApp();
        }
    }
}
