/*
 * Checks the coin and text flights of the shared FlyAnimUtility inside a booted game. Each test
 * boots its own GameHost to the lobby, starts a flight, steps simulated time and reads positions
 * from the children of PoolParent. Finished flights must have called back once and left nothing
 * running or parented there.
 */
using System.Numerics;
using OrvGame;
using Platform.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>The coin-fly effect of the booted game: its scatter ring, its single callback, and calls that cannot fly.</summary>
public sealed class FlyAnimTests : IDisposable
{
    private readonly GameHost _scope = new();

    public FlyAnimTests() => _scope.BootToLobby();

    public void Dispose() => _scope.Dispose();

    private static FlyAnimUtility Fly => FlyAnimUtility.Instance!;

    [Fact]
    public void Without_jitter_the_coins_scatter_on_a_ring_from_the_up_axis_then_gather_and_call_back_once()
    {
        // Zero spread takes the random offset out of the scatter, so the ring positions below can
        // be computed exactly.
        Fly.m_Spread = 0;
        int called = 0;
        Fly.DoMoneyFly(Vector2.Zero, new Vector2(0, -800), 8, () => called++);
        // The scatter takes 0.3 s; one more frame of 1/60 s makes sure it has ended.
        _scope.Host.StepSeconds(0.3 + 1.0 / 60);

        var coins = Fly.PoolParent!.Object.Children.Select(c => ((RectPlacement)c.Placement).AnchoredPosition).ToList();
        Assert.Equal(8, coins.Count);
        // Coins scattered towards the target wait less (here not at all) and are already gathering; the others wait on the ring.
        foreach (int i in (int[])[0, 1, 2, 6, 7])
        {
            // Coin 2 of 8 gets theta = pi/2, so it sits at (m_Radians, 0), while coin 0 sits
            // straight up. Coins 3 to 5 lie on the target's side.
            float theta = 2f * MathF.PI * i / 8;
            Assert.Equal(MathF.Sin(theta) * Fly.m_Radians, coins[i].X, 0.5f);
            Assert.Equal(MathF.Cos(theta) * Fly.m_Radians, coins[i].Y, 0.5f);
        }

        _scope.Host.StepSeconds(4);
        Assert.Equal(1, called);
        Assert.Equal(0, Fly.RunningCount);
    }

    [Fact]
    public void A_fly_that_makes_no_coin_still_calls_back()
    {
        int called = 0;
        Fly.DoMoneyFly(Vector2.Zero, Vector2.One, 0, () => called++);
        Assert.Equal(1, called);

        // A template that cannot load is logged as an error, and the callback still runs inside
        // the call, as it does for a count of zero.
        Fly.moneyLoc = "Assets/Art/UI/Prefabs/Common/NoSuchCoin.prefab";
        Fly.DoMoneyFly(Vector2.Zero, Vector2.One, 8, () => called++);
        Assert.Equal(2, called);
        Assert.Equal(0, Fly.RunningCount);
        Assert.Contains(_scope.Errors, e => e.Contains("NoSuchCoin.prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void A_money_text_floats_between_two_points_and_returns_to_its_pool()
    {
        int called = 0;
        Fly.DoMoneyTextFly("+1.2万", new Platform.Color(1, 0.8f, 0.2f), 60, new Vector2(0, -200), new Vector2(0, 300), () => called++);
        var item = Fly.PoolParent!.Object.Children.Single();
        Assert.Equal("+1.2万", item.GetComponentInChildren<Label>()!.Text);
        _scope.Host.StepSeconds(1);
        // The bounds leave out 50 units at each end of the path from -200 to 300, so the text must
        // be in mid-flight after 1 s.
        Assert.InRange(((RectPlacement)item.Placement).AnchoredPosition.Y, -150f, 250f);
        _scope.Host.StepSeconds(1.1);
        Assert.Equal(1, called);
        Assert.Empty(Fly.PoolParent.Object.Children);
    }
}
