/*
 * Checks that NumberTexts builds a number's text through the given function once, returns that
 * same string afterwards, and stops keeping new ones when full.
 */
using System.Globalization;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

public sealed class NumberTextsTests
{
    [Fact]
    public void A_number_asked_for_again_gets_the_same_text_without_making_anything()
    {
        var made = 0;
        var texts = new NumberTexts(n => { made++; return n.ToString("000", CultureInfo.InvariantCulture); });
        var first = texts[7];
        Assert.Equal("007", first);
        Assert.Equal("-012", texts[-12]);
        Assert.Same(first, texts[7]);
        // Three lookups of two different numbers ran the function twice.
        Assert.Equal(2, made);
        Assert.Equal(0, AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < 100; i++) _ = texts[7];
        }));
    }

    [Fact]
    public void Past_its_capacity_numbers_are_made_each_time_and_the_kept_ones_stay()
    {
        var texts = new NumberTexts(n => "+" + n.ToString(CultureInfo.InvariantCulture), capacity: 2);
        // Numbers 1 and 2 fill the capacity, so 3 is built anew on each lookup and pushes neither
        // of them out.
        var one = texts[1];
        _ = texts[2];
        var three = texts[3];
        Assert.Equal(2, texts.Count);
        Assert.Equal("+3", three);
        Assert.NotSame(three, texts[3]);
        Assert.Same(one, texts[1]);
    }
}
