/*
 * Checks the panel that tells the player the objective, with its text taken from the static
 * GameManager.CurrentMissionInfo. That value must be set before Label puts the panel into the
 * scene, because the label reads it on joining; later it rewrites itself when the language
 * changes.
 */
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Player.Instruments;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Instruments;

[Collection(GameStaticsCollection.Name)]
public sealed class ObjectiveLabelTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);

    public void Dispose() => _world.Dispose();

    private (Node panel, Text text) Label()
    {
        var panel = new Node("Objective");
        var text = Node.Create("Text", panel).AddComponent<Text>();
        // The label is told its panel before the panel joins the scene, since it may have to hide
        // it straight away.
        text.Node.AddComponent<ObjectiveLabel>()._panel = panel;
        _world.Engine.Scenes.ActiveScene.AddRoot(panel);
        return (panel, text);
    }

    [Fact]
    public void The_objective_shows_the_current_mission_description_in_the_language_shown()
    {
        LanguageManager.SetLanguage(Language.English);
        var info = new Node("Info").AddComponent<MissionInfo>();
        // The asterisk marks a line break, shown as a newline in either language.
        info._description = new BilingualText("Fly through the four checkpoints.*Then land.", "飞过四个检查点。*然后降落。");
        GameManager.CurrentMissionInfo = info;
        var (panel, text) = Label();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Fly through the four checkpoints.\nThen land.", text.Content);
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal("飞过四个检查点。\n然后降落。", text.Content);
    }

    [Fact]
    public void Without_a_description_the_objective_panel_is_hidden()
    {
        GameManager.CurrentMissionInfo = new Node("Info").AddComponent<MissionInfo>();
        Assert.False(Label().panel.ActiveSelf);
        // A mission info without text and no info at all both hide the panel.
        GameManager.CurrentMissionInfo = null;
        Assert.False(Label().panel.ActiveSelf);
        Assert.Contains(_world.Engine.Log.Warnings, w => w.Contains("no current mission"));
    }
}
