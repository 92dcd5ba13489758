/*
 * Checks the altimeter and the speedometer, first through their static Format methods and then as
 * components that follow the aircraft tagged "Player". Instruments builds a small display by hand,
 * and Steps runs the engine by fixed steps, after which the labels and the altitude bar are read.
 * Speed comes from the change of position between steps, so the tests move the aircraft by hand.
 */
using System.Numerics;
using Skyward.Game.Player.Instruments;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Instruments;

public sealed class ReadoutTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(_engine.Time.FixedDeltaTime);
    }

    /// <summary>
    /// Halves round away from zero, so 1234.5 gives 1235. The sign follows the rounded number: −0.4
    /// becomes 0 and reads "+0 m", never "-0 m".
    /// </summary>
    [Theory]
    [InlineData(1234.5f, "+1235 m")]
    [InlineData(-12.7f, "-13 m")]
    [InlineData(-0.4f, "+0 m")]
    [InlineData(0.6f, "+1 m")]
    [InlineData(0f, "+0 m")]
    [InlineData(8.1f, "+8 m")]
    [InlineData(15000f, "+15000 m")]
    public void Altitude_reads_in_whole_metres_with_its_sign(float metres, string shown) =>
        Assert.Equal(shown, Altimeter.Format(metres));

    /// <summary>
    /// Short numbers are padded with zeros to three digits after rounding, so 99.5 reads 100;
    /// longer ones such as 1234 are shown in full.
    /// </summary>
    [Theory]
    [InlineData(0f, Game.Flow.Language.Chinese, "000 海里")]
    [InlineData(87.2f, Game.Flow.Language.Chinese, "087 海里")]
    [InlineData(99.5f, Game.Flow.Language.Chinese, "100 海里")]
    [InlineData(1234.4f, Game.Flow.Language.Chinese, "1234 海里")]
    [InlineData(0f, Game.Flow.Language.English, "000 kn")]
    [InlineData(87.2f, Game.Flow.Language.English, "087 kn")]
    public void Speed_reads_in_whole_knots_with_at_least_three_digits_in_one_language(float knots, Game.Flow.Language language, string shown) =>
        Assert.Equal(shown, Speedometer.Format(knots, language));

    /// <summary>
    /// Builds the display with the aircraft joining the scene either before or after it. In the
    /// second case the instruments find no player when they start and have to pick it up later.
    /// </summary>
    private (Node player, Text altitude, Slider bar, Text speed) Instruments(bool placeFirst)
    {
        var player = new Node("Airplane") { Tag = "Player", LocalPosition = new Vector3(300, 120.6f, -2000) };
        if (placeFirst) _engine.Scenes.ActiveScene.AddRoot(player);
        var hud = new Node("HUD");
        var altitude = Node.Create("Altitude", hud).AddComponent<Text>();
        var bar = Node.Create("Bar", hud).AddComponent<Slider>();
        bar.MaxValue = 100f;
        var altimeter = altitude.Node.AddComponent<Altimeter>();
        altimeter._altimeterSlider = bar;
        var speed = Node.Create("Speed", hud).AddComponent<Text>();
        speed.Node.AddComponent<Speedometer>();
        _engine.Scenes.ActiveScene.AddRoot(hud);
        if (!placeFirst) _engine.Scenes.ActiveScene.AddRoot(player);
        return (player, altitude, bar, speed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_instruments_read_the_player_aircraft_each_step_even_one_placed_after_them(bool placeFirst)
    {
        Game.Flow.LanguageManager.SetLanguage(Game.Flow.Language.English);
        var (player, altitude, bar, speed) = Instruments(placeFirst);
        Steps(3);
        Assert.Equal("+121 m", altitude.Content);
        Assert.Equal(100f, bar.Value); // the bar's own range clips it
        // standing still, including the first step after the aircraft appeared 2 km from the origin
        Assert.Equal("000 kn", speed.Content);

        for (var i = 0; i < 5; i++)
        {
            player.Position += new Vector3(0.6f, 0f, 0.8f); // 1 m a step: 50 m/s, 97.19 knots
            Steps(1);
        }
        Assert.Equal("097 kn", speed.Content);
        // Below sea level the label shows the negative height, while the bar stops at the lower
        // end of its range, 0.
        player.Position = player.Position with { Y = -3.2f };
        Steps(1);
        Assert.Equal("-3 m", altitude.Content);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void The_altimeter_label_reads_as_its_format_at_half_metres_and_reuses_the_text_of_a_height_seen_before()
    {
        var (player, altitude, _, _) = Instruments(placeFirst: true);
        string? first = null;
        // The heights include positive and negative halves, where rounding is easiest to get
        // wrong. The last one, 7.4, reads "+7 m", so the label has left "+8 m" before the final
        // step returns to it.
        foreach (var y in new[] { 7.5f, -12.5f, -0.5f, -0.4f, 2.5f, 1234.5f, 16384.5f, 7.4f })
        {
            player.Position = player.Position with { Y = y };
            Steps(1);
            Assert.Equal(Altimeter.Format(y), altitude.Content);
            // Keeps only the text made for 7.5, "+8 m", to compare by reference at the end.
            first ??= altitude.Content;
        }
        player.Position = player.Position with { Y = 7.6f };
        Steps(1);
        Assert.Same(first, altitude.Content); // "+8 m" again: the same text, nothing new made
    }
}
