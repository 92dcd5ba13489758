/*
 * Runs the tutorial of the real "GameScene" content with simulated input. Start resets the static
 * state, attaches the content loader, sets the mission and loads the scene; the tests then advance
 * time with Seconds and act through ClickOn, Press or a scripted pilot. What is on screen is read
 * from the TutorialManager's _infos and the panel's CanvasGroup. The language is static, so the
 * constructor and Dispose both put it back to English.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Skyward.Game.Flow;
using Skyward.Game.Missions.Tutorial;
using Skyward.Game.Player;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Missions.Tutorial;

/// <summary>The tutorial of "GameScene" on the first flight of mission 1, clicked through as a player would.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialContentTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);
    private Engine Engine => _world.Engine;

    public TutorialContentTests() => LanguageManager.SetLanguage(Language.English);

    public void Dispose()
    {
        LanguageManager.SetLanguage(Language.English);
        _world.Dispose();
    }

    /// <summary>
    /// The loader is attached and the mission set before the scene loads, as the scene is built
    /// from that content for that mission. The two frames afterwards let its components start
    /// before a test looks at them.
    /// </summary>
    private void Start(int mission)
    {
        Flight.FlightScene.ResetStatics();
        new ContentLoader(ContentRoot.Find()).AttachTo(Engine);
        Engine.GetModule<LaunchRequest>().Mission = mission;
        Assert.True(Engine.Scenes.LoadScene("GameScene"), Engine.Scenes.LastError);
        _world.Frames(2);
    }

    /// <summary>
    /// Converts seconds to whole fixed steps, rounding to the nearest: at 0.02 s a step, 1.2 s is
    /// 60 frames.
    /// </summary>
    private void Seconds(float s) => _world.Frames((int)MathF.Round(s / Engine.Time.FixedDeltaTime));

    /// <summary>
    /// These look the nodes up on every call instead of keeping them, since a test may load the
    /// scene again and old references would then point into the previous flight.
    /// </summary>
    private static TutorialManager Manager() => Node.Find("Tutorial")!.GetComponent<TutorialManager>()!;
    private static CanvasGroup Panel() => Node.Find("Tutorial")!.GetComponent<CanvasGroup>()!;
    private static Aircraft Player() => Node.FindWithTag("Player")!.GetComponentInParent<Aircraft>()!;

    /// <summary>
    /// Reads each window's own active flag, not whether the panel is visible, so a window counts as
    /// shown even while the panel's alpha is still 0. Names come in the order of _infos.
    /// </summary>
    private static string[] Shown() =>
        Manager()._infos.Where(i => i!._window!.ActiveSelf).Select(i => i!._window!.Name).ToArray();

    /// <summary>Presses and releases the pointer over the middle of a widget.</summary>
    private void ClickOn(Node widget)
    {
        // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the widget.
        // The frames after the click give the UI time to handle it before the caller asserts.
        Span<Vector3> corners = stackalloc Vector3[4];
        widget.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Engine.Input.Click(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
        _world.Frames(3);
    }

    [Fact]
    public void A_first_flight_holds_the_trainer_until_the_player_has_clicked_through_every_window_and_later_flights_skip_it()
    {
        Start(1);
        // Longer than the one-second fade-in, so the panel is opaque and already takes clicks.
        Seconds(1.2f);
        Assert.Equal(1f, Panel().Alpha);
        Assert.Equal(["Take-off"], Shown());
        var take = Manager()._infos[0]!;
        Assert.Equal("Take off", take._titleLabel!.Content);
        Assert.Contains("hold R / Page Up", take._descriptionLabel!.Content);

        // the throttle key is held, yet the trainer waits on the runway with its brakes on
        var player = Player();
        // Kept to prove below that the aircraft has not rolled: less than 0.2 m of movement is
        // allowed for settling on its wheels.
        var start = player.Node.Position;
        Engine.Input.SetKey(Key.R, true);
        Seconds(2f);
        Assert.Equal(0f, player.Throttle);
        Assert.Equal(1f, player.Brakes);
        Assert.True(Vector3.Distance(start, player.Node.Position) < 0.2f);

        var names = new List<string>();
        // Window i must be the one shown before its button is clicked, so the loop proves the
        // order as well as the count. Completion is checked to be false before each click, which
        // means the last click is what sets it.
        for (var i = 0; i < Manager()._infos.Count; i++)
        {
            var window = Manager()._infos[i]!;
            Assert.Equal([window._window!.Name], Shown());
            names.Add(window._window.Name);
            Assert.False(GameManager.TutorialCompleted);
            ClickOn(window._button!.Node);
        }
        Assert.Equal(["Take-off", "Stick", "Trim and flaps", "Checkpoints", "Clock and stars", "Landing"], names);
        Assert.Empty(Shown());
        Assert.True(GameManager.TutorialCompleted);

        Seconds(1f); // released: the held key opens the throttle and the brakes are off
        Assert.True(player.Throttle > 0.3f, $"throttle {player.Throttle}");
        Assert.Equal(0f, player.Brakes);
        Seconds(0.3f);
        Assert.Equal(0f, Panel().Alpha);
        Assert.False(Panel().BlocksRaycasts);
        Engine.Input.SetKey(Key.R, false);

        // the next flight: no tutorial, no hold
        Assert.True(Engine.Scenes.LoadScene("GameScene"), Engine.Scenes.LastError);
        // The scene was loaded directly and not through Start, so the statics are not reset
        // between the two flights and the completed tutorial is still remembered.
        _world.Frames(2);
        Engine.Input.SetKey(Key.R, true);
        Seconds(2f);
        Assert.Equal(0f, Panel().Alpha);
        Assert.False(Panel().BlocksRaycasts);
        // Two seconds of the held key must now open the throttle past half, where the same two
        // seconds on the first flight left it at 0.
        Assert.True(Player().Throttle > 0.5f);
        Assert.Empty(Engine.Log.Errors);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that each call is a separate
    /// press and the next one is seen as new. The key is passed as a setter, which lets callers
    /// pick the key.
    /// </summary>
    private void Press(Action<bool> key)
    {
        key(true);
        _world.Frames(1);
        key(false);
        _world.Frames(1);
    }

    [Fact]
    public void Return_and_the_gamepad_s_start_continue_once_the_panel_takes_clicks()
    {
        Start(1);
        // Half a second is about half of the fade-in, when the panel does not take clicks yet; the
        // press must be lost, not kept for later. The 0.7 s further down carries the total past
        // one second.
        Seconds(0.5f);
        Press(down => Engine.Input.SetKey(Key.Return, down)); // still fading in
        Assert.Equal(["Take-off"], Shown());
        Seconds(0.7f);
        Press(down => Engine.Input.SetKey(Key.Return, down));
        Assert.Equal(["Stick"], Shown());
        Engine.Input.SetGamepadButton(GamepadButton.Start, true);
        // About 25 frames with the button down must advance one window, from "Stick" to "Trim and
        // flaps", not one window per frame.
        Seconds(0.5f); // held: one press
        Engine.Input.SetGamepadButton(GamepadButton.Start, false);
        _world.Frames(1);
        Assert.Equal(["Trim and flaps"], Shown());
        // Frames still run at time scale 0, so the key press does reach the game and has to be
        // ignored there. The same press works once the scale is back at 1.
        Engine.Time.TimeScale = 0f; // paused: the pause panel has the keys
        Press(down => Engine.Input.SetKey(Key.KeypadEnter, down));
        Assert.Equal(["Trim and flaps"], Shown());
        Engine.Time.TimeScale = 1f;
        Press(down => Engine.Input.SetKey(Key.KeypadEnter, down));
        Assert.Equal(["Checkpoints"], Shown());
    }

    [Fact]
    public void A_script_flying_the_aircraft_is_not_held()
    {
        Start(1);
        var player = Player();
        // Control is taken before the throttle and brakes are set; otherwise the tutorial's hold
        // would put them back to 0 and 1, as it does for a human player.
        ScriptedPilot.TakeControl(player.Node);
        player.Throttle = 1f;
        player.Brakes = 0f;
        Seconds(5f);
        Assert.Equal(1f, Panel().Alpha); // the tutorial is up all the same
        Assert.Equal(1f, player.Throttle);
        Assert.True(player.FlightModel!.speed > 2f, $"speed {player.FlightModel.speed}"); // rolling: 2.1 m/s 4 s after full power
    }

    /// <summary>
    /// Matches if a single character lies in U+4E00 to U+9FFF. An English text may therefore hold
    /// none of them, while a Chinese one needs at least one and may mix in Latin key names.
    /// </summary>
    private static readonly Regex Cjk = new(@"[\u4e00-\u9fff]");

    [Fact]
    public void Every_window_is_written_in_both_languages_shows_one_at_a_time_and_switches_live()
    {
        Start(1);
        var infos = Manager()._infos;
        Assert.InRange(infos.Count, 4, 6);
        foreach (var language in new[] { Language.English, Language.Chinese })
        {
            // English is set while some windows are still hidden; by the Chinese round all have
            // been activated, so that round also tests labels that change while shown.
            LanguageManager.SetLanguage(language);
            foreach (var info in infos)
            {
                info!._window!.SetActive(true); // a hidden label takes the language when it shows
                foreach (var label in new[] { info._titleLabel!, info._descriptionLabel!, info._button!.Node.GetComponentInChildren<Text>()! })
                {
                    Assert.NotEqual("", label.Content);
                    Assert.Equal(language == Language.Chinese, Cjk.IsMatch(label.Content));
                    // A brace left in the text would mean that a placeholder was not replaced.
                    Assert.DoesNotContain("{", label.Content);
                }
            }
        }
        // English titles and Chinese descriptions go into one list, which must hold no duplicates:
        // six windows give twelve different strings. A text copied from one window to another
        // would fail here.
        var titles = infos.Select(i => i!._title.English).Concat(infos.Select(i => i!._description.Chinese)).ToList();
        Assert.Equal(titles.Count, titles.Distinct().Count());
        // The loop ended in Chinese, so the last window still shows its Chinese title until the
        // next line switches the language.
        Assert.Equal("降落", infos[^1]!._titleLabel!.Content);
        LanguageManager.SetLanguage(Language.English);
        Assert.Equal("Landing", infos[^1]!._titleLabel!.Content);
    }
}
