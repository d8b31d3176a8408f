/*
 * Fixes the contract of CommandLine.Parse: good arguments give an options object in which missing
 * options are null, and anything else gives null plus a message.
 */
using OrvDesktop;

namespace Game.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Options_are_read_and_a_screenshot_implies_a_frame_count()
    {
        // These checks compare whole objects, so they depend on CommandLine having value equality.
        Assert.Equal(new CommandLine(null, null, null, null), CommandLine.Parse([], out _));
        Assert.Equal(new CommandLine("Lobby", "/tmp/d", 7, null), CommandLine.Parse(["--scene", "Lobby", "--data", "/tmp/d", "--frames", "7"], out _));
        // A screenshot alone sets 5 frames; the next case shows that an explicit count of 2 wins.
        Assert.Equal(new CommandLine(null, null, 5, "a.png"), CommandLine.Parse(["--screenshot", "a.png"], out _));
        Assert.Equal(new CommandLine(null, null, 2, "a.png"), CommandLine.Parse(["--frames", "2", "--screenshot", "a.png"], out _));
    }

    [Theory]
    [InlineData("Unknown option '--fps'", "--fps", "3")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--data needs a value", "--data", "")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-3")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("usage:", "--help")]
    public void Mistakes_give_a_message_instead_of_options(string message, params string[] args)
    {
        // Asking for --help takes the same path as a mistake: no options, with the usage text as
        // the message.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error);
    }
}
