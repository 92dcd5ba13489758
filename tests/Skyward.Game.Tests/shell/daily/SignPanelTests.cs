/*
 * Checks the sign-in calendar by writing a saved history, opening the panel and reading its marks,
 * payouts and stored records. The saved data are a count of signed days, the date of the last
 * signing and one record per day; together with the game clock they decide which day is today.
 * Sign pays for today at once, while BuSign makes up a missed day and pays only after the host
 * reports the video watched. Days passed to Sign and BuSign count from 1, but records, marks,
 * prizes and diffDay count from 0.
 */
using Skyward.Game.Flow;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Tests.Shell;

/// <summary>The seven-day sign-in calendar on the home screen, on the game's virtual clock.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SignPanelTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public SignPanelTests() => LanguageManager.SetLanguage(Language.English);

    public void Dispose() => _w.Dispose();

    private DateTime Today => _w.Engine.Services.Now.Date;

    /// <summary>
    /// The calendar is worked out for a panel as it is shown, so tests that change the history or
    /// the clock must call this again to see the effect.
    /// </summary>
    private SignPanel Open()
    {
        _w.Panels.HidePanel<SignPanel>();
        _w.Frames(40);
        var panel = _w.Panels.ShowPanel<SignPanel>()!;
        _w.Frames(2);
        return panel;
    }

    private static bool Mark(SignPanel panel, int day, int child) => panel.checkInButtons[day].GetChild(child).ActiveSelf;

    /// <summary>The calendar as shown, a letter a day: S signed, T today, L locked, - open (and a make-up button: M).</summary>
    private static string Calendar(SignPanel panel) => string.Concat(Enumerable.Range(0, SignPanel.Days).Select(d =>
    {
        // A day should carry at most one mark, so any other combination becomes "?" and fails the
        // comparison. A visible make-up button wins over the marks.
        var marks = (Mark(panel, d, SignPanel.LockedMark), Mark(panel, d, SignPanel.TodayMark), Mark(panel, d, SignPanel.SignedMark));
        var shown = marks switch
        {
            (false, false, true) => "S",
            (false, true, false) => "T",
            (true, false, false) => "L",
            (false, false, false) => "-",
            _ => "?",
        };
        return panel.makeUpButtons[d].Node.ActiveSelf ? "M" : shown;
    }));

    /// <summary>
    /// Writes a history whose last signing was daysAgo days back. The signed days are indices from
    /// 0, so SignedBefore(3, 0) means day 1 signed three days ago. Records of days not listed are
    /// left as they are, so a second call in one test can add signed days but not remove them.
    /// </summary>
    private void SignedBefore(int daysAgo, params int[] signedDays)
    {
        PlayerPrefs.SetInt(K.CheckDayCount, signedDays.Length);
        PlayerPrefs.SetString(K.CheckDay, SignInDate.Write(Today.AddDays(-daysAgo)));
        foreach (var d in signedDays) PlayerPrefs.SetInt(K.CheckInRecord(d), SignPanel.SignedDay);
    }

    private int AlertsSent(string text) => _w.Engine.Services.Host.SentCommands.Count(c => c == ("ADShowAlert", text));

    [Fact]
    public void Fresh_data_signs_day_one_for_200_coins_with_the_six_days_after_it_locked()
    {
        _w.LoadMenu();
        var panel = Open();
        Assert.Equal(0, panel.diffDay);
        Assert.Equal("TLLLLLL", Calendar(panel));
        _w.Click(panel, "Form/Days/Day 1/Sign");
        Assert.Equal(200, _w.Shell.Coins);
        Assert.Equal(SignPanel.SignedDay, PlayerPrefs.GetInt(K.CheckInRecord(0)));
        Assert.Equal(1, PlayerPrefs.GetInt(K.CheckDayCount));
        Assert.Equal(SignInDate.Write(Today), PlayerPrefs.GetString(K.CheckDay));
        Assert.Equal("SLLLLLL", Calendar(panel));
        Assert.True(_w.Panels.IsShown<TipsPanel>());

        // the same day again: told so, nothing paid
        panel.Sign(1);
        Assert.Equal(200, _w.Shell.Coins);
        Assert.Equal(1, AlertsSent("Signed in!"));
    }

    [Fact]
    public void Three_days_after_signing_day_one_today_is_day_four_with_two_days_to_make_up_and_signing_pays_700()
    {
        _w.LoadMenu();
        SignedBefore(3, 0);
        var panel = Open();
        // Three days after index 0 was signed, today is index 3, day 4. Indices 1 and 2 lie
        // between and were missed, so only they offer a make-up. Signing today pays its 700 and
        // leaves those two open.
        Assert.Equal(3, panel.diffDay);
        Assert.Equal([false, true, true, false, false, false, false], Enumerable.Range(0, 7).Select(d => panel.makeUpButtons[d].Node.ActiveSelf));
        Assert.Equal("SMMTLLL", Calendar(panel));
        panel.Sign(4);
        Assert.Equal(700, _w.Shell.Coins);
        Assert.Equal("SMMSLLL", Calendar(panel));
    }

    [Fact]
    public void A_make_up_pays_its_day_for_a_watched_video_and_a_day_that_was_not_missed_asks_for_no_video()
    {
        _w.LoadMenu();
        SignedBefore(3, 0);
        var panel = Open();
        Assert.Equal("SMMTLLL", Calendar(panel));
        // Neither call may reach the host, since a video watched for a day that cannot be made up
        // would earn nothing.
        panel.BuSign(5); // day 5 is after today
        panel.BuSign(1); // day 1 is signed
        Assert.DoesNotContain(_w.Engine.Services.Host.SentCommands, c => c.Argument == "sign");
        _w.Click(panel, "Form/Days/Day 2/Make up");
        Assert.Contains(("TestADShowVideo", "sign"), _w.Engine.Services.Host.SentCommands);
        ClientIdeSystem.Receiver().callMsg("sign");
        Assert.Equal(400, _w.Shell.Coins);
        Assert.Equal(SignPanel.SignedDay, PlayerPrefs.GetInt(K.CheckInRecord(1)));
        Assert.Equal([SignPanel.SignedDay, SignPanel.SignedDay, SignPanel.OpenDay], panel.checkInRecords[..3]);
        // Day 3 really was missed, so a video is requested, but the host reports failure. The
        // coins stay at 400 and the player is told why.
        panel.BuSign(3);
        ClientIdeSystem.Receiver().callFail("closed");
        Assert.Equal(400, _w.Shell.Coins);
        Assert.Equal(1, AlertsSent("Only by watching the complete video can the endorsement be successful!"));
    }

    [Fact]
    public void Ten_days_on_today_is_the_first_day_not_signed_and_with_all_seven_signed_nothing_is_paid()
    {
        _w.LoadMenu();
        SignedBefore(10, 0, 1);
        var panel = Open();
        // Ten days would point past the seven-day calendar, so today becomes the first unsigned
        // day instead: indices 0 and 1 are signed, giving index 2, which pays 600.
        Assert.Equal(2, panel.diffDay);
        Assert.Equal("SSTLLLL", Calendar(panel));
        panel.Sign(3);
        Assert.Equal(600, _w.Shell.Coins);

        // With every day signed there is no first unsigned day left, so even Sign(1) pays nothing
        // and only alerts.
        SignedBefore(10, 0, 1, 2, 3, 4, 5, 6);
        panel = Open();
        var coins = _w.Shell.Coins;
        panel.Sign(1);
        Assert.Equal(coins, _w.Shell.Coins);
        Assert.Equal(1, AlertsSent("Signed in!"));
    }

    [Fact]
    public void Signing_every_day_for_a_week_pays_each_day_of_the_calendar_once()
    {
        _w.LoadMenu();
        var coinsAfter = new List<int>();
        for (var day = 0; day < 8; day++)
        {
            // Moves the virtual clock one day on before the panel opens, except on the first
            // round. The eighth round calls Sign(8), past the calendar, and the total stays at
            // 5800.
            if (day > 0) _w.Engine.Services.ClockOffset += TimeSpan.FromDays(1);
            var panel = Open();
            panel.Sign(day + 1);
            coinsAfter.Add(_w.Shell.Coins);
        }
        Assert.Equal([200, 600, 1200, 1900, 2800, 3800, 5800, 5800], coinsAfter);
    }

    [Theory]
    [InlineData(0, 200)]
    [InlineData(3, 700)]
    [InlineData(6, 2000)]
    [InlineData(7, 200)] // past the calendar: the first day's
    [InlineData(-1, 200)]
    public void Each_day_pays_its_coins(int day, int coins) => Assert.Equal(coins, SignPanel.Prize(day));

    /// <summary>
    /// The second row is late evening in UTC, where a conversion to local time could move it to 5
    /// March; the day must stay the one written.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04", 2026, 3, 4)]
    [InlineData("2026-03-04T23:30:00.0000000Z", 2026, 3, 4)]
    public void Stored_dates_read_back_as_the_day_they_name(string stored, int year, int month, int day) =>
        Assert.Equal(new DateTime(year, month, day), SignInDate.Read(stored));

    /// <summary>
    /// The last row has the right shape but names a day that does not exist. It too must give null
    /// rather than throw or roll over into March.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-02-30")]
    public void An_unreadable_date_reads_as_none(string stored) => Assert.Null(SignInDate.Read(stored));
}
