/*
 * Drives the clock of SystemServices through frames and scripted changes, and compares its UTC
 * reading with its local one. Headless clocks are checked exactly at the start and to a
 * millisecond after running, while the windowed one gets five seconds of slack. The last test
 * covers ClockText, which decides which texts count as a clock time.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Services;

namespace Skyward.Platform.Tests.Services;

/// <summary>The headless wall clock: where it starts, its time zone, and how scripted changes move it.</summary>
public sealed class WallClockTests
{
    [Fact]
    public void A_headless_clock_starts_at_the_given_time_keeps_its_offset_as_local_time_and_runs_with_the_frames()
    {
        using var engine = new Engine(new EngineOptions { ClockStart = new DateTimeOffset(2026, 3, 1, 23, 59, 0, TimeSpan.FromHours(8)) });
        Assert.Equal(new DateTime(2026, 3, 1, 15, 59, 0, DateTimeKind.Utc), engine.Services.UtcNow);
        Assert.Equal(new DateTime(2026, 3, 1, 23, 59, 0), engine.Services.Now);
        // Sixty seconds from 23:59 cross midnight, so the date has to roll over to 2 March as
        // well.
        engine.RunFor(60);
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 0), engine.Services.Now, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void Without_a_start_the_clock_starts_at_the_virtual_epoch_in_utc()
    {
        using var engine = new Engine();
        Assert.Equal(SystemServices.VirtualEpoch, engine.Services.UtcNow);
        // SpecifyKind changes the label and not the time, so this holds only if local time has no
        // offset from UTC.
        Assert.Equal(SystemServices.VirtualEpoch, DateTime.SpecifyKind(engine.Services.Now, DateTimeKind.Utc));
    }

    [Fact]
    public void Advancing_and_setting_the_clock_move_it_from_where_it_is_now()
    {
        using var engine = new Engine();
        engine.Services.AdvanceClock(TimeSpan.FromDays(1));
        Assert.Equal(SystemServices.VirtualEpoch.AddDays(1), engine.Services.UtcNow);
        // 12:00 at +02:00 is 10:00 UTC. Setting replaces the day advanced above and does not add
        // to it.
        engine.Services.SetClock(new DateTimeOffset(2030, 6, 1, 12, 0, 0, TimeSpan.FromHours(2)));
        Assert.Equal(new DateTime(2030, 6, 1, 10, 0, 0, DateTimeKind.Utc), engine.Services.UtcNow);
        engine.RunFor(1);
        Assert.Equal(new DateTime(2030, 6, 1, 10, 0, 1, DateTimeKind.Utc), engine.Services.UtcNow, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void A_windowed_clock_reads_the_given_start_when_the_run_begins()
    {
        var services = new SystemServices(headless: false, new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero));
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), services.UtcNow, TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// 2026 is no leap year, so 29 February is rejected; 25:00 fails on its hour, and a tail after
    /// a valid time spoils the whole text.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T08:00:00+08:00", true)]
    [InlineData("2026-03-01", true)]
    [InlineData("2026-02-29", false)]
    [InlineData("01/03/2026", false)]
    [InlineData("2026-03-01T25:00", false)]
    [InlineData("", false)]
    [InlineData("2026-03-01T08:00:00+08:00 and a very long tail after it", false)]
    public void Clock_texts_are_iso_dates_and_times(string text, bool valid) => Assert.Equal(valid, ClockText.TryParse(text, out _));
}
