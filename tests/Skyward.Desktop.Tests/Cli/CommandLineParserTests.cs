/*
 * Pins down the command line's contract by passing argument arrays to CommandLineParser.Parse.
 * Accepted lines are compared with a whole CommandLineOptions value, and refused ones must throw
 * CommandLineException with the exact message. The cases cover both spellings, the defaults, the
 * limits of values and the options that depend on or exclude each other.
 */
using Skyward.Desktop.Cli;

namespace Skyward.Desktop.Tests.Cli;

public class CommandLineParserTests
{
    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        // Mixes the "--name value" and "--name=value" forms. --headless is left out because the
        // parser refuses it together with --screenshot.
        var o = CommandLineParser.Parse([
            "--scene", "GameScene", "--plane=3", "--mission", "12", "--lang", "zh", "--data-dir", "/tmp/d",
            "--window=1600x900", "--fullscreen", "--host", "none", "--seconds", "2.5", "--frames", "7",
            "--report", "r.json", "--input", "in.json", "--content", "/c", "--screenshot", "s.png",
            "--seed", "77", "--clock=2026-03-01T08:00:00+08:00",
        ]);
        // Comparing the whole object also catches an option that changes a property it should not
        // touch.
        Assert.Equal(new CommandLineOptions
        {
            Scene = "GameScene", Plane = 3, Mission = 12, Language = "zh", DataDirectory = "/tmp/d",
            WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, Host = HostKind.None, Seconds = 2.5,
            Frames = 7, Report = "r.json", InputScript = "in.json", ContentDirectory = "/c", Screenshot = "s.png",
            Seed = 77, Clock = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.FromHours(8)),
        }, o);
    }

    /// <summary>
    /// Each expected text carries its own offset, so parsing it does not depend on the time zone of
    /// the machine.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01", "2026-03-01T00:00:00+00:00")]
    [InlineData("2026-03-01T23:59", "2026-03-01T23:59:00+00:00")]
    [InlineData("2026-03-01T23:59:30Z", "2026-03-01T23:59:30+00:00")]
    [InlineData("2026-03-01T08:00:00.25-05:00", "2026-03-01T08:00:00.2500000-05:00")]
    public void The_clock_start_is_an_iso_date_and_time_utc_unless_an_offset_is_given(string text, string expected)
    {
        var o = CommandLineParser.Parse(["--clock", text]);
        Assert.Equal(DateTimeOffset.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), o.Clock);
        // DateTimeOffset equality compares instants only: 08:00+08:00 equals 00:00+00:00. The
        // offset therefore needs a check of its own.
        Assert.Equal(DateTimeOffset.Parse(expected, System.Globalization.CultureInfo.InvariantCulture).Offset, o.Clock!.Value.Offset);
    }

    [Fact]
    public void Nothing_given_means_the_defaults()
    {
        var o = CommandLineParser.Parse([]);
        Assert.Equal(new CommandLineOptions(), o);
        // The comparison above would hold whatever the defaults were; this one fixes their actual
        // values.
        Assert.Equal((1280, 720, HostKind.Desktop, false), (o.WindowWidth, o.WindowHeight, o.Host, o.Headless));
    }

    /// <summary>
    /// The first string is the expected message and the rest are the arguments. A following
    /// "--headless" is not taken as the value of --scene, whereas "-1" and "-2" are read as values
    /// and refused by range. NaN, the impossible date 2026-02-30 and a seed too large for 32 bits
    /// get the same messages as malformed text, and a blank value counts as missing. The cases that
    /// combine --headless with a window option also pass --frames 1, so that the missing stop
    /// condition is not what gets reported.
    /// </summary>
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
    [InlineData("--seed needs a whole number ≥ 0, not 'x'", "--seed", "x")]
    [InlineData("--seed needs a whole number ≥ 0, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--clock needs a date and time such as 2026-03-01T08:00:00+08:00, not 'tomorrow'", "--clock", "tomorrow")]
    [InlineData("--clock needs a date and time such as 2026-03-01T08:00:00+08:00, not '2026-02-30'", "--clock", "2026-02-30")]
    [InlineData("--headless needs --seconds S or --frames N to know when to stop", "--headless")]
    [InlineData("--record-audio records a headless run; add --headless", "--record-audio", "a.wav")]
    [InlineData("--screenshot draws a frame and needs the window; leave out --headless", "--headless", "--frames", "1", "--screenshot", "a.png")]
    [InlineData("--mission-pictures draws the missions and needs the window; leave out --headless", "--headless", "--frames", "1", "--mission-pictures", "out")]
    [InlineData("--mission-pictures needs a value", "--mission-pictures", " ")]
    public void Bad_command_lines_are_usage_errors_that_say_what_is_wrong(string message, params string[] args)
    {
        // Assert.Throws accepts only this exact exception type, not a derived one.
        var ex = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        Assert.Equal(message, ex.Message);
    }
}
