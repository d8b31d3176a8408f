/*
 * Drives the loans manager of a booted game and checks cash, debts and events after each call.
 * Every test gets its own game, because the test framework builds a new instance of the class per
 * case and disposes it afterwards. Tests set the cash first, take loans through `LoansMoney`, and
 * move time with `PassMidnight`, which settles or renews the daily charge. Event counters are
 * subscribed only after the setup calls, so they count the step under test alone. Expected sums
 * use the widened floats `0.7f` and `0.3f`, since exact double comparisons would fail with decimal
 * 0.7 and 0.3.
 */
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame.Event;
using OrvGame.Loans;

namespace Game.Tests.Economy;

/// <summary>Loans on the booted game: down payments, refusals, the daily charge, repayments and the day change.</summary>
public sealed class LoansTests : IDisposable
{
    private readonly GameHost _scope = new GameHost().Start();

    public void Dispose() => _scope.Dispose();

    private LoansManager Loans => _scope.Loans;

    private DoubleDataContainer Money => _scope.Player.Money;

    /// <summary>Sets the cash to exactly <paramref name="cash"/>.</summary>
    private void Cash(double cash)
    {
        // The balance is emptied first because the container only offers relative changes. The
        // guard skips a decrease of zero. Both steps count as ordinary money changes, so call this
        // before subscribing to money events.
        if (Money.Data > 0) Money.DecreaseData(Money.Data);
        Money.IncreaseData(cash);
    }

    [Fact]
    public void A_new_life_owes_the_start_debt_with_its_first_charge_already_due()
    {
        // The start debt lives in its own field and not in `loansInfos`, so it does not count
        // among the open loans. Its charge is a flat 1000 here, not principal over term, which
        // would be 100,000.
        LoansInfo start = Assert.IsType<LoansInfo>(Loans.startLoansInfo);
        Assert.Equal((LoanType.初始贷款, 10_000_000d, 100, 0), (start.type, start.money, start.day, start.startDay));
        Assert.Empty(Loans.loansInfos);
        Assert.True(Loans.NeedRepayTheInterest);
        Assert.Equal(1000, Loans.GetAllInterest());
    }

    /// <summary>
    /// The down payment on 1,000,000 is 1,000,000 × `0.3f`, a little over 300,000.01. Hence 299,999
    /// is too little, and 2,000,000 ends just below 1,700,000, which is why the expected text is
    /// 169万 and not 170万. A limit of 0 means no cap. A term of 0 is refused without a tip and is
    /// logged as an error instead.
    /// </summary>
    public static TheoryData<string, double, double, int, int, int, SystemLogType?, string> Takes => new()
    {
        // case, cash, price, term, limit, loans open before, tip, money text after
        { "a price of 1,000,000 on 2,000,000 cash", 2_000_000, 1_000_000, 10, 5, 0, null, "169万" },
        { "the limit reached", 2_000_000, 1_000_000, 10, 2, 2, SystemLogType.贷款数量上限, "200万" },
        { "no limit", 2_000_000, 1_000_000, 10, 0, 3, null, "169万" },
        { "short of the down payment", 299_999, 1_000_000, 10, 5, 0, SystemLogType.金钱不够, "30万" },
        { "a price of nothing", 2_000_000, 0, 10, 5, 0, SystemLogType.金钱不够, "200万" },
        { "a term under one day", 2_000_000, 1_000_000, 0, 5, 0, null, "200万" },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void A_loan_takes_its_down_payment_or_is_refused_with_its_tip(string @case, double cash, double price, int term, int limit, int open, SystemLogType? tip, string moneyText)
    {
        Loans.maxLoansCount = limit;
        // Adds one down payment for each loan opened beforehand, so that the balance is back at
        // the case's own cash when the tested call runs. With 2 loans open, 2,600,000.02 shrinks
        // to 2,000,000.
        Cash(cash + open * 300_000.0119209290);
        for (int i = 0; i < open; i++) Assert.True(Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 30), @case);
        // Drops anything the setup loans showed, so the later check sees only the tip of the
        // tested call.
        _scope.Tips.Clear();
        int changes = 0;
        Loans.LoansValueChange += () => changes++;
        // A missing tip alone does not mean success: the zero-term case is refused silently for
        // the player, so the term has to be checked too.
        bool accepted = tip == null && term >= 1;
        double before = Money.Data;

        Assert.Equal(accepted, Loans.LoansMoney(LoanType.地产贷款, price, term));

        Assert.Equal(moneyText, Money.Data.ToMoney());
        Assert.Equal(tip == null ? [] : [tip.Value], _scope.Tips);
        Assert.Equal(open + (accepted ? 1 : 0), Loans.loansInfos.Count);
        Assert.Equal(accepted ? 1 : 0, changes);
        if (accepted)
        {
            LoansInfo loan = Loans.loansInfos[^1];
            // The loan keeps 70% of the price as its debt and starts on the current day, 1. The
            // price can be written out because both accepted cases use 1,000,000.
            Assert.Equal((LoanType.地产贷款, 1_000_000 * (double)0.7f, term, 1), (loan.type, loan.money, loan.day, loan.startDay));
            Assert.Equal(1_000_000 * (double)0.3f, before - Money.Data);
        }

        Assert.Equal(term < 1, _scope.Errors.Any(e => e.StartsWith("贷款期限无效", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_daily_charge_adds_each_loan_over_its_term_with_the_interest_factor_and_the_start_debt()
    {
        // Worked through with rounded factors: 700,000 × 1.2 / 10 = 84,000, then 350,000 × 1.2 / 4
        // = 105,000, and the start debt adds 1000, giving about 190,000 a day. The long literal
        // 1.2000000476837158 is the float sum `1f + 0.2f` seen as a double.
        Cash(10_000_000);
        Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 10);
        Loans.LoansMoney(LoanType.装修贷款, 500_000, 4);

        double expected = 1_000_000 * (double)0.7f * 1.2000000476837158 / 10 + 500_000 * (double)0.7f * 1.2000000476837158 / 4 + 1000;
        Assert.Equal(expected, Loans.GetAllInterest());
        // The float factors push the share slightly above 84,000, by about 0.0019, so four
        // decimals are enough to tell it from the round figure.
        Assert.Equal(84_000.00189, 1_000_000 * (double)0.7f * (1f + 0.2f) / 10, 4);
    }

    [Fact]
    public void Reading_the_charge_keeps_an_ended_loan_until_the_day_change_which_drops_it_and_says_so()
    {
        Cash(1_000_000);
        Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 2); // taken on day 1 for 2 days
        // Pays day 1 before the counter is attached. The loan is still within its term, so this
        // payment does not remove it.
        Loans.RepayTheInterest();
        int changes = 0;
        Loans.LoansValueChange += () => changes++;
        double withLoan = Loans.GetAllInterest();

        // Charged on days 1 to 4: day 4 is the first past its term, and reading the charge removes nothing.
        for (int i = 0; i < 3; i++) _scope.PassMidnight();
        Assert.Equal(4, _scope.Player.Day.Data);
        for (int i = 0; i < 3; i++) Assert.Equal(withLoan, Loans.GetAllInterest());
        Assert.Single(Loans.loansInfos);
        Assert.Equal(0, changes);

        // The loan covers days up to 1 + 2 = 3 and is past its term on day 4. Ending day 4 is
        // therefore the first day change that removes it, with one change event, and only the
        // start debt's 1000 remains.
        _scope.PassMidnight();
        Assert.Empty(Loans.loansInfos);
        Assert.Equal(1, changes);
        Assert.Equal(1000, Loans.GetAllInterest());
    }

    [Fact]
    public void Paying_the_last_days_charge_settles_the_ended_loan_at_once()
    {
        Cash(2_000_000);
        Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 1);
        _scope.PassMidnight();
        _scope.PassMidnight(); // day 3: the first past the one-day term taken on day 1
        Assert.Single(Loans.loansInfos);
        int changes = 0;
        Loans.LoansValueChange += () => changes++;
        // Read before paying, because the payment removes the loan and a later reading would give
        // only 1000. The charge is about 700,000 × 1.2 / 1 + 1000 = 841,000, well within the
        // roughly 1,700,000 left after the down payment.
        double charge = Loans.GetAllInterest();
        double before = Money.Data;

        Assert.True(Loans.RepayTheInterest());

        Assert.Equal(charge, before - Money.Data);
        Assert.Empty(Loans.loansInfos);
        Assert.Equal(1, changes);
        Assert.False(Loans.NeedRepayTheInterest);
    }

    [Fact]
    public void A_refused_repayment_changes_nothing()
    {
        // Enough for the down payment of about 300,000 on day 1. The later `Cash(1)` leaves less
        // than any of the three sums asked for: the charge of about 841,000, the loan of about
        // 700,000 and the start debt of 10,000,000.
        Cash(400_000);
        Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 1);
        _scope.PassMidnight();
        _scope.PassMidnight(); // day 3: the loan is past its term and the charge is due
        Cash(1);
        int changes = 0;
        Loans.LoansValueChange += () => changes++;
        int moneyEvents = 0;
        Money.OnDataChange += _ => moneyEvents++;

        Assert.False(Loans.RepayTheInterest());
        Assert.False(Loans.RepayTheLoan(Loans.loansInfos[0]));
        Assert.False(Loans.RepayTheLoan(Loans.startLoansInfo));

        Assert.Single(Loans.loansInfos);
        Assert.NotNull(Loans.startLoansInfo);
        Assert.True(Loans.NeedRepayTheInterest);
        // One tuple proves that a refusal has no partial effect: the single coin is still there,
        // and neither the loans nor the money raised an event.
        Assert.Equal((1d, 0, 0), (Money.Data, changes, moneyEvents));
    }

    [Fact]
    public void Repaying_a_loan_costs_its_whole_debt_and_the_start_debt_leaves_the_charge()
    {
        Cash(20_000_000);
        Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 10);
        LoansInfo loan = Loans.loansInfos[0];
        int changes = 0;
        Loans.LoansValueChange += () => changes++;

        Assert.False(Loans.RepayTheLoan(null));
        // A copy with equal values is refused, so a loan must be repaid with the very instance
        // held in `loansInfos`. The null before it is refused as well, without an exception.
        Assert.False(Loans.RepayTheLoan(new LoansInfo(LoanType.地产贷款, loan.money, loan.day, loan.startDay)));
        double before = Money.Data;
        Assert.True(Loans.RepayTheLoan(loan));
        // Early repayment costs the remaining principal of about 700,000 without the 1.2 interest
        // factor.
        Assert.Equal(loan.money, before - Money.Data);
        Assert.Empty(Loans.loansInfos);

        before = Money.Data;
        Assert.True(Loans.RepayTheLoan(Loans.startLoansInfo));
        Assert.Equal(10_000_000, before - Money.Data);
        Assert.Null(Loans.startLoansInfo);
        Assert.Equal(0, Loans.GetAllInterest());
        // One event for each of the two successful repayments; the two refused calls raised none.
        Assert.Equal(2, changes);

        // With no debt at all, paying the charge takes nothing and clears the flag.
        before = Money.Data;
        Assert.True(Loans.RepayTheInterest());
        Assert.Equal(before, Money.Data);
        Assert.False(Loans.NeedRepayTheInterest);
        _scope.PassMidnight();
        Assert.False(Loans.NeedRepayTheInterest);
    }

    [Fact]
    public void An_unpaid_charge_is_overdue_at_the_next_day_change_and_a_paid_one_makes_the_next_due()
    {
        int overdue = 0;
        Loans.OnInterestOverTime += () => overdue++;

        _scope.PassMidnight(); // nothing paid on day 1
        Assert.Equal(1, overdue);
        Assert.True(Loans.NeedRepayTheInterest);

        Cash(5000);
        Assert.True(Loans.RepayTheInterest());
        Assert.Equal(4000, Money.Data);
        // The charge of 1000 was paid out of 5000, so this day change adds no overdue event but
        // raises the flag again for the new day.
        _scope.PassMidnight();
        Assert.Equal(1, overdue);
        Assert.True(Loans.NeedRepayTheInterest);
    }

    [Fact]
    public void The_start_debt_past_its_term_is_overdue_at_every_day_change_even_when_paid()
    {
        int overdue = 0;
        Loans.OnInterestOverTime += () => overdue++;
        // Jumps from day 1 to day 100 without running the clock. The start debt began on day 0
        // with a term of 100, so day 100 is its last day within the term and day 101 the first
        // past it.
        _scope.Player.Day.IncreaseData(99);
        Cash(10_000);

        Assert.True(Loans.RepayTheInterest());
        _scope.PassMidnight(); // ending day 100: within the term
        Assert.Equal(0, overdue);
        Assert.True(Loans.RepayTheInterest());
        _scope.PassMidnight(); // ending day 101
        Assert.Equal(1, overdue);
        // The day change that reports the expired start debt does not make a new charge due, so
        // the flag stays lowered from the payment just before.
        Assert.False(Loans.NeedRepayTheInterest);
    }
}
