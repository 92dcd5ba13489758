/*
 * Checks how control names in braces are turned into the keys now bound. KeyHints.Expand does this
 * for a single text, given a language and a key table; KeyHintText keeps a label current by doing
 * it again when a key or the language changes. The label test never ticks the engine, so those
 * updates must arrive at once with the change.
 */
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Controls;

/// <summary>Texts that name the player's keys: the controls in braces become the keys as bound, in one language.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KeyHintsTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);

    /// <summary>
    /// The language is static and outlives the world, so it is put back to English for the tests
    /// that follow.
    /// </summary>
    public void Dispose()
    {
        LanguageManager.SetLanguage(Language.English);
        _world.Dispose();
    }

    private KeyBindings Keys => _world.Engine.GetModule<KeyBindings>();

    /// <summary>
    /// Two keys are joined with a slash and an empty second slot is left out, hence plain V. The
    /// language decides how keys are named, even when the control's name is in English. Names must
    /// match exactly: {brakes} in lower case and a Chinese name with an addition stay as written,
    /// braces included.
    /// </summary>
    [Theory]
    [InlineData("hold {ThrottleUp}", Language.English, "hold R / Page Up")]
    [InlineData("按住 {ThrottleUp}", Language.Chinese, "按住 R / 上翻页")]
    [InlineData("{Brakes} to stop", Language.Chinese, "B / 空格 to stop")]
    [InlineData("{Flaps}; {Shift} + {Flaps}", Language.English, "V; Shift + V")]
    [InlineData("{Pause} or {Escape}", Language.English, "P or Esc")]
    [InlineData("{Nothing} and {brakes} and {7} stay", Language.English, "{Nothing} and {brakes} and {7} stay")]
    [InlineData("no keys here", Language.Chinese, "no keys here")]
    [InlineData("按住 {加大油门}", Language.Chinese, "按住 R / 上翻页")]
    [InlineData("{放下襟翼}；{上档键} + {放下襟翼}", Language.Chinese, "V；Shift + V")]
    [InlineData("{抬头}、{机轮刹车}", Language.Chinese, "S / ↓、B / 空格")]
    [InlineData("{油门} 和 {抬头（拉杆）} 不变", Language.Chinese, "{油门} 和 {抬头（拉杆）} 不变")]
    public void Controls_in_braces_become_their_keys(string text, Language language, string shown) =>
        Assert.Equal(shown, KeyHints.Expand(text, language, Keys));

    [Fact]
    public void The_keys_shown_are_the_ones_the_player_chose()
    {
        Assert.Equal(KeyBindingResult.Bound, Keys.Bind(FlightControl.Brakes, 0, Key.K, out _));
        // With Space removed from the second slot, only K remains and no slash is shown.
        Keys.ClearSecond(FlightControl.Brakes);
        Assert.Equal("hold K", KeyHints.Expand("hold {Brakes}", Language.English, Keys));
    }

    [Fact]
    public void A_label_follows_a_change_of_key_and_of_language()
    {
        var text = Node.Create("Hint").AddComponent<Text>();
        var hint = text.Node.AddComponent<KeyHintText>();
        hint.SetTexts("Hold {Brakes} to stop.", "按住 {Brakes} 刹车。");
        Assert.Equal("Hold B / Space to stop.", text.Content);
        // Only the first slot changes, so Space stays in the text.
        Keys.Bind(FlightControl.Brakes, 0, Key.N, out _);
        Assert.Equal("Hold N / Space to stop.", text.Content);
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal("按住 N / 空格 刹车。", text.Content);
        text.Node.SetActive(false);
        Keys.ResetToDefaults();
        LanguageManager.SetLanguage(Language.English);
        Assert.Equal("按住 N / 空格 刹车。", text.Content); // not listening while hidden
        // Showing the label again makes it catch up with both changes it missed, the keys and the
        // language.
        text.Node.SetActive(true);
        Assert.Equal("Hold B / Space to stop.", text.Content);
    }
}
