/*
 * Checks how the game picks its language, how texts follow it and that the content keeps English
 * and Chinese apart. The language is reached through static members but belongs to the current
 * engine, so each test builds its own engine and disposes it. Label makes a bilingual text in the
 * active scene, and the tests then change the language, with or without a frame between, and read
 * the text. The last test needs no scene: it walks each JSON file under the content root and
 * collects strings that mix the two.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Services;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Flow;

/// <summary>One language at a time: the current language, texts that follow it, and content that never mixes the two.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds a text with both versions and adds it to the current engine's scene. The texts and
    /// the active flag are set before AddRoot, so a label made inactive is inactive from the moment
    /// it joins.
    /// </summary>
    private static Text Label(out LanguageTextComponent language, string english, string chinese, bool active = true)
    {
        var node = new Node("Label");
        node.AddComponent<RectTransform>();
        var text = node.AddComponent<Text>();
        language = node.AddComponent<LanguageTextComponent>();
        language.EnglishText = english;
        language.ChineseText = chinese;
        node.SetActive(active);
        Engine.Current.Scenes.ActiveScene.AddRoot(node);
        return text;
    }

    [Theory]
    [InlineData(SystemLanguage.English, -1, Language.English)]
    [InlineData(SystemLanguage.Other, -1, Language.English)]
    [InlineData(SystemLanguage.Chinese, -1, Language.Chinese)]
    [InlineData(SystemLanguage.ChineseSimplified, -1, Language.Chinese)]
    [InlineData(SystemLanguage.ChineseTraditional, -1, Language.Chinese)]
    [InlineData(SystemLanguage.ChineseSimplified, 0, Language.English)]
    [InlineData(SystemLanguage.English, 1, Language.Chinese)]
    public void Until_chosen_the_language_follows_the_stored_setting_else_the_system(SystemLanguage system, int stored, Language expected)
    {
        _engine.Services.Language = system;
        // -1 stands for no stored setting and leaves the preference unwritten. Otherwise 0 is
        // English and 1 is Chinese, and either beats the system: a Chinese system with a stored 0
        // gives English.
        if (stored >= 0) _engine.Preferences.SetInt(LanguageState.PreferenceKey, stored);
        Assert.Equal(expected, LanguageManager.mLanguage);
        // Working out the language from the setting or the system does not count as choosing it.
        Assert.False(LanguageState.Current.IsChosen);
    }

    [Fact]
    public void A_label_shows_the_current_language_and_follows_every_change_at_once()
    {
        LanguageManager.SetLanguage(Language.English);
        var text = Label(out _, "Gear", "起落架");
        // This frame starts the label. No frame runs between the later changes and their checks,
        // so SetLanguage itself must update the text.
        _engine.Tick(0.02f);
        Assert.Equal("Gear", text.Content);
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal("起落架", text.Content);
        Assert.Equal("起落架", LanguageManager.Pick("Gear", "起落架"));
        LanguageManager.SetLanguage(Language.English);
        Assert.Equal("Gear", text.Content);
    }

    [Fact]
    public void An_inactive_label_misses_no_change_and_a_destroyed_one_is_no_longer_called()
    {
        LanguageManager.SetLanguage(Language.English);
        var hidden = Label(out _, "Brakes", "刹车", active: false);
        _engine.Tick(0.02f);
        LanguageManager.SetLanguage(Language.Chinese);
        // The label was inactive when the language changed, yet the Chinese text must be there as
        // soon as it is activated, without a frame.
        hidden.Node.SetActive(true);
        Assert.Equal("刹车", hidden.Content);
        Node.Destroy(hidden.Node);
        // The frame lets the destruction finish. The text then stays Chinese although the language
        // turns to English, which shows that the label no longer listens.
        _engine.Tick(0.02f);
        LanguageManager.SetLanguage(Language.English);
        Assert.Equal("刹车", hidden.Content);
    }

    /// <summary>
    /// Two authored forms become a line break: a backslash followed by the letter n, and an
    /// asterisk. Text with neither is returned as it is.
    /// </summary>
    [Theory]
    [InlineData("Line one\\nline two", "Line one\nline two")]
    [InlineData("a*b*c", "a\nb\nc")]
    [InlineData("plain", "plain")]
    public void Authored_line_breaks_become_line_breaks(string authored, string shown) =>
        Assert.Equal(shown, LanguageTextComponent.Format(authored));

    [Fact]
    public void The_language_manager_keeps_a_chosen_language_and_a_second_manager_destroys_itself()
    {
        // The system language differs from the chosen one, so a manager that overwrote the choice
        // on starting would be noticed.
        _engine.Services.Language = SystemLanguage.ChineseSimplified;
        LanguageManager.SetLanguage(Language.English);
        var first = new Node("LanguageManager");
        var manager = first.AddComponent<LanguageManager>();
        _engine.Scenes.ActiveScene.AddRoot(first);
        var second = new Node("LanguageManager copy");
        second.AddComponent<LanguageManager>();
        _engine.Scenes.ActiveScene.AddRoot(second);
        // Both managers start in this frame. The one added first stays and the second destroys its
        // node.
        _engine.Tick(0.02f);
        Assert.Equal(Language.English, LanguageManager.mLanguage);
        Assert.True(LanguageManager.isLoad);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        var hidden = Label(out var language, "Buy", "购买", active: false);
        // Changing the field does not touch the shown text by itself. ChangLanguge must refresh
        // it, even on an inactive label.
        language.EnglishText = "Buy now";
        manager.ChangLanguge();
        Assert.Equal("Buy now", hidden.Content);
    }

    [Fact]
    public void Without_a_choice_the_first_language_manager_takes_the_system_language()
    {
        _engine.Services.Language = SystemLanguage.ChineseTraditional;
        var node = new Node("LanguageManager");
        node.AddComponent<LanguageManager>();
        _engine.Scenes.ActiveScene.AddRoot(node);
        _engine.Tick(0.02f);
        // Starting a manager turns the system language into a choice, unlike a plain read of
        // mLanguage.
        Assert.True(LanguageState.Current.IsChosen);
        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
    }

    [Fact]
    public void Engines_keep_their_own_language()
    {
        LanguageManager.SetLanguage(Language.Chinese);
        // Creating an engine makes it the current one, so the static language now answers for this
        // engine and the Chinese set before must not show.
        using (var other = new Engine())
        {
            other.Services.Language = SystemLanguage.English;
            Assert.Equal(Language.English, LanguageManager.mLanguage);
        }
        // The first engine has to be made current again before its own language can be read.
        _engine.MakeCurrent();
        Assert.Equal(Language.Chinese, LanguageManager.mLanguage);
    }

    [Fact]
    public void Bilingual_text_reads_from_content_and_shows_the_current_language()
    {
        // The hangar never joins a scene and no frame runs, so the name is looked up in the
        // current language at each read.
        var hangar = new Node("Hangar").AddComponent<Hangar>();
        hangar._planeNames = [new BilingualText("Jet", "喷气机")];
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal("喷气机", hangar.CurrentName);
        LanguageManager.SetLanguage(Language.English);
        Assert.Equal("Jet", hangar.CurrentName);
    }

    /// <summary>
    /// One Chinese character is enough to count as Chinese, but Latin needs three letters in a row.
    /// "速度 km" therefore passes, while "速度 Speed" is reported as mixed.
    /// </summary>
    private static readonly Regex Cjk = new(@"[\u4e00-\u9fff]");
    private static readonly Regex Latin = new(@"[A-Za-z]{3,}");

    /// <summary>A control in braces ("{Brakes}") is shown as the player's keys, never as written.</summary>
    private static readonly Regex KeyToken = new(@"\{[A-Za-z]+\}");

    [Fact]
    public void No_text_in_the_content_shows_both_languages_at_once()
    {
        var root = ContentRoot.Find();
        var mixed = new List<string>();
        // The content files may hold comments and trailing commas, which the parser rejects by
        // default.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            // Findings are gathered over all files, so one failing run lists them together with
            // their relative paths.
            Walk(doc.RootElement, Path.GetRelativePath(root, file), mixed);
        }
        Assert.Empty(mixed);
    }

    /// <summary>
    /// Goes down through objects and arrays and judges each string value by itself, so an English
    /// and a Chinese text side by side in one object are fine. Property names are not checked, and
    /// numbers, booleans and null are passed over.
    /// </summary>
    private static void Walk(JsonElement e, string file, List<string> mixed)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Walk(p.Value, file, mixed);
                break;
            case JsonValueKind.Array:
                foreach (var v in e.EnumerateArray()) Walk(v, file, mixed);
                break;
            case JsonValueKind.String:
                // Key tokens are taken out first: "按{Brakes}刹车" becomes "按刹车" and passes, where
                // the control's name would have counted as English.
                var s = KeyToken.Replace(e.GetString()!, "");
                if (Cjk.IsMatch(s) && Latin.IsMatch(s)) mixed.Add($"{file}: {s}");
                break;
        }
    }
}
