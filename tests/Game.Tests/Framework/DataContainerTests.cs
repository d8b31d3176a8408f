/*
 * Checks how a data container changes its value and two running totals, and which events it raises
 * on the way. LoadData sets the value, the accumulated total and the expendable total first;
 * handlers are attached afterwards, so the journals hold nothing but what the later change raises.
 * The tests then call IncreaseData or DecreaseData and look at the events, the stored numbers or
 * both.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Framework;

public class DataContainerTests
{
    /// <summary>A container whose five events write "event:value" into a journal.</summary>
    private static List<string> Watch<T>(DataContainerBase<T> container) where T : struct, System.Numerics.INumber<T>
    {
        var journal = new List<string>();
        container.OnDataChange += v => journal.Add($"data:{v}");
        container.OnAccumulatedData += v => journal.Add($"gained:{v}");
        container.OnExpendableData += v => journal.Add($"spent:{v}");
        container.OnIncreaseData += v => journal.Add($"up:{v}");
        container.OnDecreaseData += v => journal.Add($"down:{v}");
        return journal;
    }

    /// <summary>
    /// Starting from value 10 with totals 20 and 5, a decrease of 10 is taken and leaves 0, while
    /// 11 would go below zero and is refused. Zero and negative amounts are refused in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData("+", 3, 13, "data:13 gained:23 up:3")]
    [InlineData("+", 0, 10, "")]
    [InlineData("+", -2, 10, "")]
    [InlineData("-", 4, 6, "data:6 spent:9 down:4")]
    [InlineData("-", 10, 0, "data:0 spent:15 down:10")]
    [InlineData("-", 11, 10, "")]
    [InlineData("-", 0, 10, "")]
    [InlineData("-", -1, 10, "")]
    public void Int_changes_are_announced_in_order_or_refused_silently(string op, int amount, int value, string events)
    {
        var container = new IntDataContainer();
        container.LoadData(10, 20, 5);
        var journal = Watch(container);

        if (op == "+") container.IncreaseData(amount);
        else container.DecreaseData(amount);

        Assert.Equal(events, string.Join(" ", journal));
        Assert.Equal(value, container.Data);
        // A non-empty journal means the change was accepted. An increase adds to the accumulated
        // total alone and a decrease to the expendable one alone: 20 + 3 = 23, 5 + 4 = 9.
        Assert.Equal(op == "+" && journal.Count > 0 ? 20 + amount : 20, container.AccumulatedData);
        Assert.Equal(op == "-" && journal.Count > 0 ? 5 + amount : 5, container.ExpendableData);
    }

    [Theory]
    [InlineData("+", 0.5, true)]
    [InlineData("+", double.NaN, false)]
    [InlineData("-", 2.5, true)]
    [InlineData("-", 2.5000001, false)]
    [InlineData("-", double.PositiveInfinity, false)]
    public void Double_checks_match_what_the_changes_accept(string op, double amount, bool accepted)
    {
        var container = new DoubleDataContainer();
        container.LoadData(2.5, 0, 0);
        var journal = Watch(container);

        Assert.Equal(accepted, op == "+" ? container.CheckIncreaseData(amount) : container.CheckDecreaseData(amount));
        if (op == "+") container.IncreaseData(amount);
        else container.DecreaseData(amount);

        // An accepted change raises three events: the new value, the new total and the amount.
        Assert.Equal(accepted ? 3 : 0, journal.Count);
    }

    [Fact]
    public void Handlers_see_the_totals_as_of_their_own_step_and_a_throwing_handler_stops_the_rest()
    {
        var container = new IntDataContainer();
        container.LoadData(5, 10, 3);
        var seen = new List<string>();
        container.OnDataChange += v => seen.Add($"value {v} with gained {container.AccumulatedData}");
        container.OnAccumulatedData += v => seen.Add($"gained {v}");

        container.IncreaseData(2);
        Assert.Equal(["value 7 with gained 10", "gained 12"], seen);

        // This handler runs after the two above it in subscription order. The value is already
        // stored by then (7 + 1 = 8), but the exception leaves the call before the total moves on
        // from 12.
        container.OnDataChange += _ => throw new InvalidOperationException("handler");
        Assert.Throws<InvalidOperationException>(() => container.IncreaseData(1));
        Assert.Equal(8, container.Data);
        Assert.Equal(12, container.AccumulatedData);
    }
}
