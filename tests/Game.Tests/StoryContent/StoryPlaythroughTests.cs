using Game.Tests.Data;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Expressage;
using OrvGame.Identify;
using OrvGame.WeiChat;

namespace Game.Tests.StoryContent;

/// <summary>The shipped story played through the hundred days in the real game by scripted players.</summary>
public sealed class StoryPlaythroughTests
{
    private const int Days = 102;

    /// <summary>Enough runs that every button of the story is pressed in one of them (groups offer at most four).</summary>
    private const int Runs = 4;

    private static readonly ConfigurationData Tables = TableFiles.Load();

    [Fact]
    public void Scripted_players_take_every_branch_and_open_every_conversation_without_a_dead_end_or_a_reward_paid_twice()
    {
        var opened = new HashSet<(int Person, int Trigger)>();
        for (int run = 0; run < Runs; run++)
        {
            using GameHost host = NewHost();
            ScriptedPlayer player = Play(host, run);

            Assert.Empty(player.Faults);
            opened.UnionWith(player.Opened);

            // Everyone's story ran out; only the loan company still has its daily loop.
            foreach (ChatRuntimeData runtime in GameManager.weiChatManager!.chatRuntimeDatas)
            {
                var waiting = runtime.chatContextData.Where(c => c.chatTiggerData.tiggerType == ChatTask.顺序触发)
                    .Select(c => $"person {runtime.chatPersonData.id} trigger {c.chatTiggerData.id}");
                Assert.Empty(waiting);
            }
        }

        var never = Tables.chatTiggerDatas.Select(t => (t.personID, t.id)).Where(t => !opened.Contains(t)).ToList();
        Assert.Empty(never);
    }

    [Fact]
    public void The_first_three_days_fill_the_phone_and_day_one_brings_the_money_for_the_first_loan_charge()
    {
        using GameHost host = NewHost();
        ScriptedPlayer player = Play(host, run: 0, days: 3);

        Assert.Empty(player.Faults);
        Assert.Equal(0, player.Day1TopUp);
        Assert.True(player.WroteByDay[1].IsSupersetOf([1, 2, 3, 4, 6]), string.Join(", ", player.WroteByDay[1]));
        Assert.True(player.WroteByDay[3].Count >= 12, string.Join(", ", player.WroteByDay[3]));
    }

    private static GameHost NewHost()
    {
        var host = new GameHost(0.05);

        // The features whose counters the story watches, for as long as the start scene does not carry them yet.
        foreach (Type feature in new[] { typeof(HomeManager), typeof(RealEstateManager), typeof(IdentifyManager), typeof(ExpressageManager) })
        {
            if (!GameHost.StartScene.Contains($"\"{feature.FullName}\"", StringComparison.Ordinal))
            {
                host.ExtraComponents.Add(feature);
            }
        }

        return host;
    }

    private static ScriptedPlayer Play(GameHost host, int run, int days = Days)
    {
        host.StartToLobby();
        FillHome();
        var player = new ScriptedPlayer(host, run);
        player.VisitAll();
        for (int day = 1; day <= days; day++)
        {
            if (day == 3)
            {
                // The story carries on across a restart.
                host.Relaunch();
                FillHome();
                player.VisitAll();
            }

            if (day == 95 && host.Loans.startLoansInfo is { } debt)
            {
                // The contacts urged it: the start debt is cleared before its term.
                RaiseMoney(host, debt.money);
                Assert.True(host.Loans.RepayTheLoan(debt));
            }

            player.PlayDay();
        }

        return player;
    }

    private static void RaiseMoney(GameHost host, double amount)
    {
        if (host.Money.Data < amount)
        {
            host.Money.IncreaseData(amount - host.Money.Data);
        }
    }

    /// <summary>Until the home keeps its beauties, the intimacy tasks find them through a home filled here.</summary>
    private static void FillHome()
    {
        HomeManager home = GameManager.homeManager!;
        if (home.m_Beautys.Count > 0)
        {
            return;
        }

        foreach (BeautifulWomanData beauty in GameManager.configurationDataManager!.GetAllBeautifulWomanData())
        {
            var intimacy = new IntDataContainer();
            intimacy.IncreaseData(beauty.StartIntimacy);
            home.m_Beautys.Add((beauty.BeautyPath, intimacy));
        }
    }
}
