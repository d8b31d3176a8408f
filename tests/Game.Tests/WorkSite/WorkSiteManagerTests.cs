/*
 * Boots a whole game through GameHost and drives its work site manager from the lobby, checking
 * what reaches the money, the save and the manager's events. Site reads the static manager afresh
 * at each use, so after a relaunch the same expression serves the restarted game. Recruiting goes
 * through one helper that fails the test at once if a recruit is refused. Tests of automatic
 * moving advance simulated seconds and count bricks by the profit event.
 */
using OrvGame;
using OrvGame.WorkSite;

namespace Game.Tests.WorkSite;

/// <summary>The work site's manager in the booted game: pay per brick, titles, recruits and their save, automatic moving.</summary>
public sealed class WorkSiteManagerTests
{
    private static WorkSiteManager Site => GameManager.workSiteManager!;

    private static void Recruit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.True(Site.RecruitStaff());
        }
    }

    /// <summary>
    /// The rows sit on both sides of each title change: 4 and 5 recruits, then 14 and 15. With 5
    /// recruits a brick pays 50 + 5 × 100 = 550.
    /// </summary>
    [Theory]
    [InlineData(0, 50, JobTitle.打工人)]
    [InlineData(4, 450, JobTitle.打工人)]
    [InlineData(5, 550, JobTitle.包工头)]
    [InlineData(14, 1450, JobTitle.包工头)]
    [InlineData(15, 1550, JobTitle.老板)]
    public void A_brick_pays_50_plus_100_per_recruit_into_the_money_and_the_title_follows_the_recruits(int recruits, double pay, JobTitle title)
    {
        using GameHost game = new GameHost().StartToLobby();
        Recruit(recruits);
        var paid = new List<double>();
        Site.OnAddProfitAction += paid.Add;
        double before = game.Money.Data;

        Assert.Equal(pay, Site.AddProfit());
        Assert.Equal(before + pay, game.Money.Data);
        Assert.Equal([pay], paid);
        Assert.Equal(pay, Site.CurrentBaseProfit);
        Assert.Equal(title, Site.GetJobTitle);
    }

    [Fact]
    public void Recruits_are_saved_as_they_come_and_kept_by_a_restart_which_ends_automatic_moving_and_a_16th_is_refused()
    {
        using GameHost game = new GameHost().StartToLobby();
        // The save is read only after a tick, here and after the recruits below.
        game.Tick();
        Assert.Equal(0, game.ReadSave().currentRecruitNumber);

        var raised = new List<int>();
        Site.OnRecruitStaffAction += raised.Add;
        Recruit(3);
        Assert.Equal([1, 2, 3], raised);
        game.Tick();
        Assert.Equal(3, game.ReadSave().currentRecruitNumber);

        Site.AutoAddProfit();
        game.Host.StepSeconds(1);
        game.Relaunch();

        Assert.Equal(3, Site.GetCurrentRecruitNumber);
        Assert.Equal(0, Site.AutoMovingBricksTime);
        Assert.False(Site.IsAutoMoving);

        // 3 kept recruits plus 12 make 15, the limit, so the next call must return false, raise
        // nothing and leave the number alone.
        Recruit(12);
        raised.Clear();
        Site.OnRecruitStaffAction += raised.Add;
        Assert.False(Site.RecruitStaff());
        Assert.Empty(raised);
        Assert.Equal(15, Site.GetCurrentRecruitNumber);
    }

    /// <summary>
    /// 47 frames a second does not divide evenly into 0.2-second bricks, so the leftover of a frame
    /// has to carry over for the count to hold.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(47)]
    public void One_ad_of_automatic_moving_pays_5_times_a_second_for_60_seconds_whatever_the_frame_rate(int fps)
    {
        using GameHost game = new GameHost(frameSeconds: 1.0 / fps).StartToLobby();
        int paid = 0;
        Site.OnAddProfitAction += _ => paid++;
        // Reading the time left inside the handler shows that it is already 60 when the start is
        // raised and already 0 when the end is raised.
        var running = new List<(bool Running, float Left)>();
        Site.OnAutoProfitAction += r => running.Add((r, Site.AutoMovingBricksTime));
        double before = game.Money.Data;

        Site.AutoAddProfit();
        Assert.Equal([(true, 60f)], running);
        game.Host.StepSeconds(30);
        Assert.InRange(Site.AutoMovingBricksTime, 29.8f, 30.1f);
        Assert.InRange(paid, 149, 151);

        // 30 + 31 seconds pass the 60-second end by one; 60 × 5 gives about 300 bricks.
        game.Host.StepSeconds(31);
        Assert.InRange(paid, 299, 301);
        Assert.Equal([(true, 60f), (false, 0f)], running);
        Assert.Equal(before + paid * 50.0, game.Money.Data);

        // Nothing more once it has ended.
        game.Host.StepSeconds(2);
        Assert.InRange(paid, 299, 301);
        Assert.False(Site.IsAutoMoving);
    }

    [Fact]
    public void A_second_ad_with_20_seconds_left_makes_80_seconds_and_raises_the_start_once_more()
    {
        using GameHost game = new GameHost().StartToLobby();
        int paid = 0;
        Site.OnAddProfitAction += _ => paid++;
        var running = new List<bool>();
        Site.OnAutoProfitAction += running.Add;

        Site.AutoAddProfit();
        game.Host.StepSeconds(40);
        Assert.InRange(Site.AutoMovingBricksTime, 19.9f, 20.1f);
        Site.AutoAddProfit();
        Assert.InRange(Site.AutoMovingBricksTime, 79.9f, 80.1f);
        Assert.Equal([true, true], running);

        // 40 + 79 = 119 seconds is just short of the 120 bought by two ads; two more seconds cross
        // it, with about 600 bricks paid.
        game.Host.StepSeconds(79);
        Assert.Equal([true, true], running);
        game.Host.StepSeconds(2);
        Assert.Equal([true, true, false], running);
        Assert.Equal(0, Site.AutoMovingBricksTime);
        Assert.InRange(paid, 599, 601);
    }
}
