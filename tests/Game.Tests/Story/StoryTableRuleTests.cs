using OrvFramework.Runtime;

namespace Game.Tests.Story;

/// <summary>The table rules the chat story needs beyond references: plot tasks must not wait on each other in a ring.</summary>
public sealed class StoryTableRuleTests
{
    // 妈妈 watches person 2, 老妹 person 3, 老爸 person 4.
    [Theory]
    [InlineData("老妹", "妈妈", "春哥", "persons 2 → 3 → 2")]
    [InlineData("老妹", "老爸", "妈妈", "persons 2 → 3 → 4 → 2")]
    [InlineData("老妹", "老爸", "春哥", null)]
    public void Plot_tasks_that_watch_each_other_in_a_ring_are_refused(string second, string third, string fourth, string? ring)
    {
        StoryTables story = new StoryTables().Person(2, "妈妈").Person(3, "老妹").Person(4, "老爸").Person(16, "春哥")
            .Trigger($"1, 0, 2, 201, -1, 顺序触发, None, {second}:当前值:大于等于:1")
            .Trigger($"1, 0, 3, 301, -1, 顺序触发, None, {third}:当前值:大于等于:1")
            .Trigger($"1, 0, 4, 401, -1, 顺序触发, None, {fourth}:当前值:大于等于:1|金钱:当前值:大于等于:1")
            .Trigger("1, 0, 16, 1601, -1, 顺序触发, None, ");
        foreach (int context in new[] { 201, 301, 401, 1601 })
        {
            story.Message($"{context}, 0, 他人, 文字, 你好, ");
        }

        List<string> rings = TableValidator.Validate(story.Build()).Where(e => e.Contains("ring", StringComparison.Ordinal)).ToList();

        Assert.Equal(ring == null ? 0 : 1, rings.Count);
        Assert.All(rings, e => Assert.Contains($"({ring}).", e, StringComparison.Ordinal));
    }
}
