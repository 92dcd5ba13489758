/*
 * Starts the game from its shipped content at the privacy gate and follows it to the menu. Launch
 * wraps a world: it attaches the content, records host commands if there is a host, loads the
 * first scene and gives access to the UI by path. Tests press buttons or post host messages, run
 * frames, then check the active scene, the stored consent and the commands sent. Consent lives in
 * the preferences, which is how a relaunch on the same data folder can skip the question.
 */
using Skyward.Game.Progress;
using Skyward.Game.Shell;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell.Host;

/// <summary>The shipped privacy gate: consent on the first launch, health advice, then the start scene and the menu.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PrivacyGateTests
{
    /// <summary>
    /// One run of the game from its first scene. It owns the world and disposes of it, so a test
    /// needs no other cleanup.
    /// </summary>
    private sealed class Launch : IDisposable
    {
        public readonly GameWorld World;
        public readonly List<(string Command, string Text)> Sent = new();

        public Launch(GameWorld world, bool withHost = true)
        {
            World = world;
            new ContentLoader(ContentRoot.Find()).AttachTo(world.Engine);
            // Set before the scene loads, or the command sent at start would be missed. Without a
            // host the sink stays unset, which is how the game tells that it runs alone.
            if (withHost) world.Engine.Services.Host.CommandSink = (c, t) => Sent.Add((c, t));
            // The gate must come first in the build order, since a launch loads scene 0.
            Assert.Equal("PrivacyGate", world.Engine.Scenes.BuildOrder[0]);
            Assert.Equal("StartScene", world.Engine.Scenes.BuildOrder[1]);
            Assert.True(world.Engine.Scenes.LoadScene(0), world.Engine.Scenes.LastError);
            world.Frames(2);
        }

        /// <summary>
        /// Walks down from the canvas one name at a time: Consent/Agree finds Consent, then Agree
        /// beneath it. A wrong first name fails with the path in the message.
        /// </summary>
        public Node Ui(string path) => Node.Find("/Canvas")!.FindChild(path.Split('/')[0]) is { } first
            ? path.Split('/').Skip(1).Aggregate(first, (n, name) => n.FindChild(name)!)
            : throw new Xunit.Sdk.XunitException($"no {path}");

        public void Press(string path) => Ui(path).GetComponent<Button>()!.Press();

        /// <summary>
        /// Counts simulated time at 0.02 s a frame, so 0.3 s is about 15 frames. The scene is
        /// checked before each frame, and one that is already active costs none.
        /// </summary>
        public bool RunUntil(string scene, double seconds)
        {
            for (var t = 0.0; t < seconds && World.Engine.Scenes.ActiveScene.Name != scene; t += 0.02) World.Frames(1);
            return World.Engine.Scenes.ActiveScene.Name == scene;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_first_launch_asks_for_consent_and_accepting_stores_it_tells_the_host_and_goes_on_to_the_menu()
    {
        using var launch = new Launch(new GameWorld());
        Assert.True(launch.Ui("Consent").ActiveSelf);
        Assert.False(launch.Ui("Health advice").ActiveSelf);
        // Before consent the host hears only that the game is ready, not that it was entered.
        Assert.Equal([(ClientIde.Ready, "")], launch.Sent);

        launch.Press("Consent/Agree");
        Assert.Equal(PreferenceKeys.PrivacyPolicyAgreed, launch.World.Engine.Preferences.GetString(PreferenceKeys.PrivacyPolicy, ""));
        Assert.False(launch.World.Engine.Preferences.Dirty); // written to the file at once
        // The full list in order: entering is reported first, then the channel is asked for.
        Assert.Equal([(ClientIde.Ready, ""), (ClientIde.EnterGame, ""), (ClientIde.ChannelInfo, "")], launch.Sent);
        Assert.False(launch.Ui("Consent").ActiveSelf);
        Assert.True(launch.Ui("Health advice").ActiveSelf);

        launch.World.Frames(70); // 1.4 s of health advice
        Assert.Equal("PrivacyGate", launch.World.Engine.Scenes.ActiveScene.Name);
        // Together with the check above, this places the change of scene between 1.4 and about 1.7
        // seconds.
        Assert.True(launch.RunUntil("StartScene", 0.3));
        Assert.True(launch.RunUntil("MenuScene", 1.5)); // the start panel fills its bar in about a second
        Assert.Empty(launch.World.Engine.Log.Errors);
    }

    [Fact]
    public void A_later_launch_skips_the_consent_and_shows_only_the_health_advice()
    {
        var first = new Launch(new GameWorld());
        first.Press("Consent/Agree");
        using var again = new Launch(first.World.Relaunch()); // the first engine ends here, its data folder stays
        // The consent stored by the first launch is read from the shared data folder.
        Assert.False(again.Ui("Consent").ActiveSelf);
        Assert.True(again.Ui("Health advice").ActiveSelf);
        // Entering is reported on a later launch as well, with no button pressed.
        Assert.Contains((ClientIde.EnterGame, ""), again.Sent);
        Assert.True(again.RunUntil("MenuScene", 3));
    }

    [Fact]
    public void Refusing_asks_the_host_to_quit_and_stores_nothing()
    {
        using var launch = new Launch(new GameWorld());
        launch.Press("Consent/Refuse");
        Assert.Equal((ClientIde.Quit, ""), launch.Sent[^1]);
        // Nothing is stored, so the next launch will ask again.
        Assert.False(launch.World.Engine.Preferences.HasKey(PreferenceKeys.PrivacyPolicy));
        Assert.DoesNotContain((ClientIde.EnterGame, ""), launch.Sent);
        Assert.False(launch.World.Engine.QuitRequested); // the host's to do
    }

    [Fact]
    public void Without_a_host_refusing_quits_the_game_itself()
    {
        using var launch = new Launch(new GameWorld(), withHost: false);
        launch.Press("Consent/Refuse");
        // With no sink to take the quit command, the engine itself is asked to stop.
        Assert.True(launch.World.Engine.QuitRequested);
    }

    [Fact]
    public void The_policy_button_asks_the_host_to_show_the_policy()
    {
        using var launch = new Launch(new GameWorld());
        launch.Press("Consent/Policy");
        Assert.Equal((ClientIde.Yscl, ""), launch.Sent[^1]);
        // Reading the policy is no answer, so the question stays open.
        Assert.True(launch.Ui("Consent").ActiveSelf);
    }

    /// <summary>
    /// AGE is a code and not an age: 1 gives 8+ and 4 gives 18+.
    /// </summary>
    [Theory]
    [InlineData(1, "8+")]
    [InlineData(4, "18+")]
    public void The_channel_shows_the_age_badge_and_the_copyright_lines_it_names(int age, string rating)
    {
        using var launch = new Launch(new GameWorld());
        // Agreeing brings up the health advice and sends the channel request that the post below
        // answers.
        launch.Press("Consent/Agree");
        launch.World.Engine.Services.Host.Post(ClientIdeMessage.ReceiverName, "callChannel",
            $$"""{"AGE": {{age}}, "SCIauthor": "Skyward", "SCInumber": "2026SR0001"}""");
        launch.World.Frames(1);
        Assert.True(launch.Ui("Health advice/Age").ActiveSelf);
        Assert.Equal(rating, launch.Ui("Health advice/Age/Rating").GetComponent<Text>()!.Content);
        Assert.Equal("Skyward", launch.Ui("Health advice/Copyright author/Text").GetComponent<Text>()!.Content);
        Assert.Equal("2026SR0001", launch.Ui("Health advice/Copyright number/Text").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_channel_without_age_or_copyright_leaves_them_hidden()
    {
        using var launch = new Launch(new GameWorld());
        launch.Press("Consent/Agree");
        launch.World.Engine.Services.Host.Post(ClientIdeMessage.ReceiverName, "callChannel", """{"AGE": 5, "platform": "Pc"}""");
        launch.World.Frames(1);
        Assert.False(launch.Ui("Health advice/Age").ActiveSelf);
        Assert.False(launch.Ui("Health advice/Copyright author").ActiveSelf);
        Assert.False(launch.Ui("Health advice/Copyright number").ActiveSelf);
    }

    [Fact]
    public void While_the_gate_asks_the_host_may_enter_the_game_or_show_the_privacy_scene()
    {
        // Each launch has its own block, so the first world is disposed of before the second one
        // starts.
        using (var launch = new Launch(new GameWorld()))
        {
            // The word jump lets the host enter the game in the player's place.
            launch.World.Engine.Services.Host.Post(ClientIdeMessage.ReceiverName, "callSHowPP", "jump");
            launch.World.Frames(1);
            Assert.True(launch.Ui("Health advice").ActiveSelf);
            Assert.Contains((ClientIde.EnterGame, ""), launch.Sent);
            Assert.False(launch.World.Engine.Preferences.HasKey(PreferenceKeys.PrivacyPolicy)); // entering is not agreeing
        }
        using (var launch = new Launch(new GameWorld()))
        {
            launch.World.Engine.Services.Host.Post(ClientIdeMessage.ReceiverName, "OpenPrivacyPolicy", "");
            Assert.True(launch.RunUntil(JPrivacyPolicy.SceneName, 0.2));
            Assert.True(launch.RunUntil("StartScene", 0.2)); // the privacy scene enters the game at once
            // The same message as before, now sent after the gate has been passed, to show that it
            // only works while the gate is asking.
            launch.World.Engine.Services.Host.Post(ClientIdeMessage.ReceiverName, "OpenPrivacyPolicy", "");
            launch.World.Frames(2);
            Assert.NotEqual(JPrivacyPolicy.SceneName, launch.World.Engine.Scenes.ActiveScene.Name); // past the gate: ignored
        }
    }
}
