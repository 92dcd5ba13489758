using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Shell;
using Skyward.Platform.Content;
using Xunit.Abstractions;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// The committed week of sign-ins: seven virtual days, each signed from the home screen by clicks alone, the
/// wall clock moved a day between them by the timeline; the coins after each day are the calendar's prizes.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class SignInWeekTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("skyward-week-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Seven_days_of_clicks_sign_seven_days_and_pay_each_prize_once()
    {
        var coinsByDay = new int[7];
        var result = HeadlessRunner.Execute(
            new CommandLineOptions
            {
                Headless = true, Scene = "MenuScene", Seconds = 46, DataDirectory = _data, Language = "en",
                InputScript = Path.Combine(ContentRoot.Find(), "inputs", "sign-in-week.json"),
            },
            beforeFrame: (_, time) =>
            {
                // each day's clicks end at 5 s + 6 s × day; the clock moves on at 6 s + 6 s × day
                for (var day = 0; day < 7; day++)
                    if (Math.Abs(time - (5.9 + 6 * day)) < 0.011) coinsByDay[day] = BrawnManager.Instance.Coins;
            });
        output.WriteLine("coins after each day: " + string.Join(", ", coinsByDay));
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Empty(result.Report["errors"]!.AsArray());
        Assert.Equal([200, 600, 1200, 1900, 2800, 3800, 5800], coinsByDay);
        Assert.Equal(5800, (int)result.Report["shell"]!["coins"]!);
    }
}
