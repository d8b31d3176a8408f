/*
 * Checks how the runner's typing tween cuts a text into growing prefixes, with and without colour
 * tags. TypeAll records what the setter receives over one-second frames, and the tests compare
 * that list with the expected prefixes. The last two tests use the tween itself, for its delay,
 * forced completion and computed duration.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TypingTests : TweenTestBase
{
    /// <summary>
    /// The duration in seconds equals the frame count, so a text with as many visible characters as
    /// steps gains one per frame.
    /// </summary>
    List<string> TypeAll(string text, int steps, bool richText = true)
    {
        var shown = new List<string>();
        Runner.Typing(shown.Add, text, steps, richText);
        Step(1, steps);
        return shown;
    }

    [Fact]
    public void Plain_text_types_one_character_per_share_of_the_time()
    {
        Assert.Equal(new[] { "走", "走过", "走过路" }, TypeAll("走过路", 3));
    }

    [Fact]
    public void Colour_tags_are_never_shown_half_typed_and_open_tags_are_closed()
    {
        var shown = TypeAll("ab<color=#FF0000>cd</color>e", 5);
        Assert.Equal(new[]
        {
            "a",
            "ab",
            "ab<color=#FF0000>c</color>",
            "ab<color=#FF0000>cd</color>",
            "ab<color=#FF0000>cd</color>e",
        }, shown);
    }

    [Fact]
    public void Nested_colour_tags_are_closed_in_order()
    {
        var shown = TypeAll("<color=red>a<color=blue>b</color></color>", 2);
        Assert.Equal(new[] { "<color=red>a</color>", "<color=red>a<color=blue>b</color></color>" }, shown);
    }

    [Fact]
    public void Without_rich_text_tags_are_typed_as_characters()
    {
        // The tag and its letter make ten characters, hence ten steps.
        var shown = TypeAll("<color=x>a", 10, richText: false);
        Assert.Equal("<", shown[0]);
        Assert.Equal("<color=x>a", shown[^1]);
    }

    [Fact]
    public void A_lone_angle_bracket_and_a_surrogate_pair_are_single_characters()
    {
        Assert.Equal(new[] { "<", "<3", "<3😀" }, TypeAll("<3😀", 3));
    }

    [Fact]
    public void Typing_starts_from_empty_and_complete_on_kill_sets_the_full_text()
    {
        // The delay ends exactly after this step, so the setter has replaced "unset" with the
        // empty start.
        var text = "unset";
        var typing = Runner.Typing(t => text = t, "<color=#fff>全文</color>", 4).SetDelay(0.5f);
        Step(0.5f);
        Assert.Equal("", text);
        typing.Kill(complete: true);
        Assert.Equal("<color=#fff>全文</color>", text);
    }

    [Fact]
    public void Per_character_timing_counts_visible_characters_only()
    {
        // Three visible characters at 0.5 seconds give 1.5.
        var typing = Runner.TypingPerCharacter(_ => { }, "ab<color=red>c</color>", 0.5f);
        Assert.Equal(1.5f, typing.Duration);
        Assert.Equal(3, TweenRunner.VisibleLength("ab<color=red>c</color>"));
    }
}
