/*
 * Tests how a TutorialInfo finds its labels and button below its window and fills them with
 * bilingual texts. Some tests build a small tree with Part and call SetupObjects or
 * SetupContextMenu directly; others use Window, which adds a finished window to the active scene
 * so that the component sets itself up. The current language is static and is set to English
 * before and after each test.
 */
using Skyward.Game.Flow;
using Skyward.Game.Missions.Tutorial;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Missions.Tutorial;

/// <summary>A tutorial window: its parts found by name, its texts put on its labels in the current language.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialInfoTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);

    public TutorialInfoTests() => LanguageManager.SetLanguage(Language.English);

    public void Dispose()
    {
        LanguageManager.SetLanguage(Language.English);
        _world.Dispose();
    }

    /// <summary>
    /// Creates a named child with one component. Children are added in call order, and that order
    /// decides which of two matching names wins.
    /// </summary>
    private static T Part<T>(Node parent, string name) where T : Component, new() => Node.Create(name, parent).AddComponent<T>();

    [Fact]
    public void The_parts_are_found_by_name_under_the_window_in_tree_order()
    {
        // The nodes are visited as Title, Body, Description text, Title underline, Title text,
        // Continue Button, Label. Most names merely contain the word searched for, so an exact
        // comparison would miss "Title text" and "Continue Button".
        var window = new Node("Window");
        var first = Part<Text>(window, "Title");
        var body = Node.Create("Body", window);
        var description = Part<Text>(body, "Description text");
        Part<Image>(body, "Title underline"); // a name that matches, without a label: passed over
        var later = Part<Text>(body, "Title text");
        var button = Part<Button>(window, "Continue Button");
        Part<Text>(button.Node, "Label");
        var info = new Node("Info").AddComponent<TutorialInfo>();
        info._window = window;

        info.SetupObjects();

        Assert.NotSame(first, info._titleLabel);
        Assert.Same(later, info._titleLabel); // the later match replaces the earlier one
        Assert.Same(description, info._descriptionLabel);
        Assert.Same(button, info._button);
        Assert.Empty(_world.Engine.Log.Errors);
    }

    [Fact]
    public void The_window_itself_counts_among_the_nodes_searched()
    {
        // The label sits on the window node itself, with no children, so a search limited to
        // descendants would leave _descriptionLabel null.
        var window = new Node("Description");
        var label = window.AddComponent<Text>();
        var info = window.AddComponent<TutorialInfo>();
        info._window = window;
        info.SetupObjects();
        Assert.Same(label, info._descriptionLabel);
    }

    [Fact]
    public void Without_a_window_nothing_is_searched_and_the_error_is_logged()
    {
        var info = new Node("Info").AddComponent<TutorialInfo>();
        // A label set beforehand must survive the failed call: SetupObjects has to return before
        // it clears or replaces anything.
        var kept = Part<Text>(info.Node, "Title");
        info._titleLabel = kept;
        info.SetupObjects();
        Assert.Equal(["Window is null, so can't fetch the needed objects"], _world.Engine.Log.Errors);
        Assert.Same(kept, info._titleLabel);
    }

    /// <summary>
    /// Builds a window with title and description labels. With setUp true the component is marked
    /// as already set up, so its labels keep their content, though they are still found and
    /// assigned.
    /// </summary>
    private TutorialInfo Window(bool setUp)
    {
        var window = new Node("Window");
        var title = Part<Text>(window, "Title");
        title.Content = "authored";
        Part<Text>(window, "Description");
        var info = window.AddComponent<TutorialInfo>();
        info._window = window;
        info._isSetup = setUp;
        info._title = new BilingualText("Take off", "起飞");
        info._description = new BilingualText("Open the throttle.", "推油门。");
        // Comes last because joining the scene is what starts the component; texts, window and
        // flag must be in place by then.
        _world.Engine.Scenes.ActiveScene.AddRoot(window);
        return info;
    }

    [Fact]
    public void At_creation_the_labels_show_the_texts_in_one_language_and_follow_a_change_of_language()
    {
        // No frame is run in this test, so both the first filling and the later language changes
        // must take effect within the calls themselves.
        var info = Window(setUp: false);
        Assert.Equal("Take off", info._titleLabel!.Content);
        Assert.Equal("Open the throttle.", info._descriptionLabel!.Content);
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal("起飞", info._titleLabel.Content);
        Assert.Equal("推油门。", info._descriptionLabel.Content);
        LanguageManager.SetLanguage(Language.English);
        Assert.Equal("Take off", info._titleLabel.Content);
    }

    [Fact]
    public void A_window_set_up_beforehand_keeps_its_labels_until_it_is_reset_and_set_up_again()
    {
        var info = Window(setUp: true);
        Assert.Equal("authored", info._titleLabel!.Content);
        // Clears the set-up mark, after which Setup writes the texts over the authored content.
        info.Reset();
        Assert.False(info._isSetup);
        info.Setup();
        Assert.Equal("Take off", info._titleLabel.Content);
    }

    [Fact]
    public void The_set_up_aid_finds_the_parts_fills_the_texts_and_marks_the_window()
    {
        // Neither node joins a scene here, so nothing but the SetupContextMenu call can have found
        // the label or filled it.
        var window = new Node("Window");
        var title = Part<Text>(window, "Title");
        var info = new Node("Info").AddComponent<TutorialInfo>();
        info._window = window;
        info._title = new BilingualText("Landing", "降落");
        info.SetupContextMenu();
        Assert.Same(title, info._titleLabel);
        Assert.Equal("Landing", title.Content);
        Assert.Null(info._descriptionLabel); // a missing label: its text is simply not filled
        Assert.True(info._isSetup);
    }
}
