using System.Drawing;
using Platform.Raylib;

namespace Platform.Tests.Raylib;

/// <summary>Draw commands of one texture go out together only when no pixel can change by it.</summary>
public class RunJoinerTests
{
    private static string Runs(params (uint Texture, RectangleF Box)[] commands)
    {
        var joiner = new RunJoiner();
        for (int c = 0; c < commands.Length; c++) joiner.Add(c, commands[c].Texture, false, commands[c].Box);
        return string.Join(" | ", joiner.Owners.Select(owner =>
        {
            var members = new List<int>();
            for (int c = owner; c >= 0; c = joiner.Next(c)) members.Add(c);
            return string.Join(",", members);
        }));
    }

    private static RectangleF Row(int i, float x = 0, float width = 50) => new(x, i * 100, width, 90);

    [Fact]
    public void Rows_of_icon_card_and_text_go_out_as_three_runs_in_their_order()
    {
        // card, icon, text per row; rows apart, icon and text on their card
        var commands = Enumerable.Range(0, 4).SelectMany(i => new[] { (1u, Row(i, 0, 500)), (2u, Row(i, 10)), (3u, Row(i, 100, 300)) }).ToArray();
        Assert.Equal("0,3,6,9 | 1,4,7,10 | 2,5,8,11", Runs(commands));
    }

    public static TheoryData<string, (uint, RectangleF)[], string> Cases => new()
    {
        // what lies between, the commands, the runs
        { "an overlapping other texture keeps the order", [(1, Row(0)), (2, Row(0)), (1, Row(0))], "0 | 1 | 2" },
        { "a box that only touches still keeps it", [(1, Row(0)), (2, new(50, 0, 10, 90)), (1, new(60.5f, 0, 10, 90))], "0 | 1 | 2" },
        { "a box two pixels away lets it pass", [(1, Row(0)), (2, new(50, 0, 10, 90)), (1, new(62, 0, 10, 90))], "0,2 | 1" },
        { "an overlap anywhere on the way back stops it", [(1, Row(0)), (2, Row(1)), (3, Row(2)), (1, Row(1))], "0 | 1 | 2 | 3" },
        { "a later run of its texture is the one joined", [(1, Row(0)), (2, Row(0)), (1, Row(0)), (1, Row(5))], "0 | 1 | 2,3" },
        { "a run's commands are passed one by one, not as their joint box", [(1, Row(0)), (2, Row(0)), (2, Row(2)), (1, Row(1))], "0,3 | 1,2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_command_joins_an_earlier_run_only_past_commands_it_does_not_touch(string between, (uint, RectangleF)[] commands, string runs) =>
        Assert.True(runs == Runs(commands), $"{between}: {Runs(commands)}");

    [Fact]
    public void A_run_grows_by_what_joined_it_and_looks_back_only_so_far()
    {
        // The texts' run now covers row 1 too, so the icon of row 1 cannot pass it to join the icon of row 5.
        Assert.Equal("0 | 1,2 | 3", Runs((2, Row(5)), (3, Row(0)), (3, Row(1)), (2, Row(1))));

        var far = Enumerable.Range(0, RunJoiner.LookBack + 1).Select(i => ((uint)i + 10, Row(i))).Append((10u, Row(99))).ToArray();
        Assert.Equal(RunJoiner.LookBack + 2, Runs(far).Split(" | ").Length);
    }
}
