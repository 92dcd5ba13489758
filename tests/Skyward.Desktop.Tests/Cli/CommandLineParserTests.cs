using Skyward.Desktop.Cli;

namespace Skyward.Desktop.Tests.Cli;

public class CommandLineParserTests
{
    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        var o = CommandLineParser.Parse([
            "--scene", "GameScene", "--plane=3", "--mission", "12", "--lang", "zh", "--data-dir", "/tmp/d",
            "--window=1600x900", "--fullscreen", "--host", "none", "--seconds", "2.5", "--frames", "7",
            "--report", "r.json", "--input", "in.json", "--content", "/c", "--screenshot", "s.png",
        ]);
        Assert.Equal(new CommandLineOptions
        {
            Scene = "GameScene", Plane = 3, Mission = 12, Language = "zh", DataDirectory = "/tmp/d",
            WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, Host = HostKind.None, Seconds = 2.5,
            Frames = 7, Report = "r.json", InputScript = "in.json", ContentDirectory = "/c", Screenshot = "s.png",
        }, o);
    }

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        var o = CommandLineParser.Parse([]);
        Assert.Equal(new CommandLineOptions(), o);
        Assert.Equal((1280, 720, HostKind.Desktop, false), (o.WindowWidth, o.WindowHeight, o.Host, o.Headless));
    }

    [Theory]
    [InlineData("unknown option '--sceen'", "--sceen", "X")]
    [InlineData("unexpected argument 'GameScene'", "GameScene")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--scene is given twice", "--scene", "A", "--scene=B")]
    [InlineData("--lang is en or zh, not 'fr'", "--lang", "fr")]
    [InlineData("--host is desktop or none, not 'phone'", "--host", "phone")]
    [InlineData("--window needs WIDTHxHEIGHT such as 1280x720, not '1280'", "--window", "1280")]
    [InlineData("--window needs WIDTHxHEIGHT such as 1280x720, not '0x0'", "--window", "0x0")]
    [InlineData("--seconds needs a positive number of seconds, not '-1'", "--seconds", "-1")]
    [InlineData("--seconds needs a positive number of seconds, not 'NaN'", "--seconds", "NaN")]
    [InlineData("--frames needs a whole number ≥ 1, not '0'", "--frames", "0")]
    [InlineData("--plane needs a whole number ≥ 0, not '-2'", "--plane", "-2")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes")]
    [InlineData("--headless needs --seconds S or --frames N to know when to stop", "--headless")]
    [InlineData("--screenshot draws a frame and needs the window; leave out --headless", "--headless", "--frames", "1", "--screenshot", "a.png")]
    public void Bad_command_lines_are_usage_errors_that_say_what_is_wrong(string message, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        Assert.Equal(message, ex.Message);
    }
}
