/*
 * Checks the game's random numbers: that a seed fixes the whole sequence, that whole and
 * fractional draws keep within their bounds, and that each engine has a sequence of its own. The
 * range tests use fixed seeds, so a failure comes back on every run. The last test covers the
 * static access, which draws from whichever engine is current.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Tests.Maths;

public sealed class GameRandomTests
{
    private static List<double> Sequence(int seed, int count)
    {
        var random = new GameRandom(seed);
        return Enumerable.Range(0, count).Select(_ => random.NextDouble()).ToList();
    }

    [Fact]
    public void A_seed_gives_the_same_sequence_every_time_and_another_seed_another()
    {
        Assert.Equal(Sequence(42, 100), Sequence(42, 100));
        // Neighbouring seeds are compared, since a weak mixing of the seed would show there first.
        Assert.NotEqual(Sequence(42, 100), Sequence(43, 100));
        var random = new GameRandom(42);
        random.NextDouble();
        // One number has been drawn already, so the sequence matches just if Reseed goes back to
        // the very start.
        random.Reseed(42);
        Assert.Equal(Sequence(42, 10), Enumerable.Range(0, 10).Select(_ => random.NextDouble()));
        Assert.Equal(42, random.Seed);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(1_000_003)]
    public void Whole_numbers_stay_below_the_bound_and_fill_it_evenly(int bound)
    {
        var random = new GameRandom(5);
        const int buckets = 2;
        var counts = new int[buckets];
        const int draws = 200_000;
        for (var i = 0; i < draws; i++)
        {
            var n = random.Next(bound);
            Assert.InRange(n, 0, bound - 1);
            // Halves are split with the larger one below: for a bound of 10 the values 0 to 4 go
            // to the first bucket, for 1,000,003 the first 500,002 values do.
            counts[n < (bound + 1) / 2 ? 0 : 1]++;
        }
        // the lower half holds ceil(bound/2) of the bound's values
        var expected = (double)draws * ((bound + 1) / 2) / bound;
        // For a bound of 10, 100,000 of the 200,000 draws are expected in the lower half, and
        // 98,000 to 102,000 pass. The seed is fixed, so the tolerance cannot make the test fail
        // now and then.
        Assert.InRange(counts[0], expected * 0.98, expected * 1.02);
    }

    [Theory]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void A_range_of_whole_numbers_includes_its_start_and_excludes_its_end(int min, int maxExclusive)
    {
        var random = new GameRandom(9);
        var seenMin = false;
        for (var i = 0; i < 10_000; i++)
        {
            var n = random.NextInRange(min, maxExclusive);
            Assert.InRange(n, min, maxExclusive - 1);
            seenMin |= n == min;
        }
        // The widest range spans more than an int can hold, so the difference is taken as long.
        // Meeting the start is demanded of the narrow ranges, where 10,000 draws are ample; in the
        // widest one it would be pure luck.
        if ((long)maxExclusive - min <= 10) Assert.True(seenMin);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    public void An_empty_or_single_valued_bound_gives_zero(int bound) => Assert.Equal(0, new GameRandom(1).Next(bound));

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void An_empty_range_gives_its_start(int min, int maxExclusive) =>
        Assert.Equal(min, new GameRandom(1).NextInRange(min, maxExclusive));

    [Fact]
    public void Numbers_between_two_bounds_stay_between_them()
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 10_000; i++)
        {
            // 0.99999994 is the largest float below 1, so this demands that 1 itself is not
            // returned.
            Assert.InRange(random.NextFloat(), 0f, 0.99999994f);
            Assert.InRange(random.NextInRange(-2.5f, 7.5f), -2.5f, 7.5f);
        }
    }

    [Fact]
    public void The_game_draws_from_the_current_engine_whose_seed_the_options_choose()
    {
        // A separate generator with the engines' seed supplies the numbers to expect, without
        // drawing from either engine.
        var replay = new GameRandom(11);
        float[] sequence = [replay.NextFloat(), replay.NextFloat()];
        using var a = new Engine(new EngineOptions { RandomSeed = 11 });
        using var b = new Engine(new EngineOptions { RandomSeed = 11 });
        a.MakeCurrent();
        Assert.Equal(sequence[0], GameRandom.Value);
        // each engine's sequence is its own: drawing from one leaves the other where it was
        b.MakeCurrent();
        // Both engines share a seed, so b must give the first number again; had a's draw moved a
        // common sequence, the second would come here.
        Assert.Equal(sequence[0], GameRandom.Value);
        Assert.Equal(sequence[1], GameRandom.Value);
        a.MakeCurrent();
        // Back on a, the sequence goes on at its second number, although b has drawn twice in
        // between.
        Assert.Equal(sequence[1], GameRandom.Value);
        using var headless = new Engine();
        // Without options the seed is 0, so an engine is repeatable unless told otherwise.
        Assert.Equal(0, headless.Random.Seed);
    }
}
