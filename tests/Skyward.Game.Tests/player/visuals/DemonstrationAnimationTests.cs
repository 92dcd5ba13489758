/*
 * Runs the timed interface animations, the object rotator and the button highlight on a real
 * engine and checks what they show after a counted number of frames. Frames ticks the engine in
 * steps of 0.02 s, so 50 calls make one second. Live and Throttle configure a component first and
 * add its node to the active scene last, since joining the scene is what enables it. Probe exposes
 * the stepping of BaseAnimation itself, while the other tests read the labels, colours and angles
 * that the finished animations produce.
 */
using System.Numerics;
using Skyward.Game.Player.Visuals;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Visuals;

/// <summary>
/// xunit creates a new instance for each test case, so a test starts with its own engine, which
/// Dispose then shuts down.
/// </summary>
public sealed class DemonstrationAnimationTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Engine _engine = new();

    // components are enabled during a running game, after frames have passed
    public DemonstrationAnimationTests() => _engine.Tick(Dt);

    public void Dispose() => _engine.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(Dt);
    }

    /// <summary>Records what each step of a run saw.</summary>
    private sealed class Probe : BaseAnimation
    {
        public readonly List<float> Seen = new();
        public int Completed;
        /// <summary>
        /// _progress is recorded as it stands when the step runs, so Seen holds one entry per step
        /// and its length is the step count.
        /// </summary>
        public override void UpdateValues() => Seen.Add(_progress);
        public override void onCompleted()
        {
            // The count goes up before the base method runs, and the base call must stay, since
            // this override would otherwise replace the normal end of a run.
            Completed++;
            base.onCompleted();
        }
    }

    /// <summary>
    /// The configure callback runs before the node joins the scene, so settings such as _loop are
    /// in place when the component is enabled.
    /// </summary>
    private T Live<T>(Action<T>? configure = null) where T : Component, new()
    {
        var node = new Node(typeof(T).Name);
        var c = node.AddComponent<T>();
        configure?.Invoke(c);
        _engine.Scenes.ActiveScene.AddRoot(node);
        return c;
    }

    [Fact]
    public void A_run_steps_by_frame_time_and_its_last_step_sees_progress_past_one()
    {
        var probe = Live<Probe>();
        probe.StartAnimation(0.1f, 0f);
        Assert.True(probe.IsAnimating);
        Frames(10);
        // 0.1 s in 0.02 s frames: six steps, the sixth at or past the end (the counter sums five 0.02 s below 0.1)
        Assert.Equal(1, probe.Completed);
        Assert.False(probe.IsAnimating);
        // Either ending is accepted: exactly 1 if the float sum of five frames reaches 0.1, or 1.2
        // after a sixth.
        Assert.InRange(probe.Seen[^1], 1f, 1.25f);
        for (var i = 0; i < probe.Seen.Count - 1; i++) Assert.True(probe.Seen[i] < 1f);
        // The first step already counts one frame: 0.02 / 0.1 = 0.2.
        Assert.Equal(0.2f, probe.Seen[0], 4);
    }

    [Fact]
    public void A_pause_between_steps_still_adds_one_frame_per_step()
    {
        var probe = Live<Probe>();
        probe.StartAnimation(1f, 0.1f);
        // 26 frames are 0.52 s. Whether four or five steps fit depends on how the 0.1 s pauses
        // fall on frame boundaries.
        Frames(26);
        // one step every 0.1 s, each adding 0.02 s of run time
        Assert.InRange(probe.Seen.Count, 4, 5);
        // A step adds 0.02 s however long the pause before it was, so the 1 s run takes 50 steps
        // and, with these pauses, about 5 s of real time.
        Assert.Equal(0.02f, probe.Seen[0], 4);
        Assert.Equal(0.04f, probe.Seen[1], 4);
    }

    [Fact]
    public void A_run_of_no_length_completes_at_once_with_full_progress()
    {
        var probe = Live<Probe>();
        probe.StartAnimation(0f, 0f);
        Frames(2);
        // Progress must be exactly 1, where dividing 0.02 by a length of 0 would give infinity,
        // and the second frame must not add another step.
        Assert.Equal([1f], probe.Seen);
        Assert.Equal(1, probe.Completed);
    }

    [Fact]
    public void A_looping_run_restarts_and_a_stopped_one_does_not_step()
    {
        var probe = Live<Probe>(p => p._loop = true);
        var restarts = 0;
        probe.OnRestart.AddListener(() => restarts++);
        probe.StartAnimation(0.1f, 0f);
        // A run takes six frames, so twelve complete two runs and the thirteenth is already in the
        // third.
        Frames(13);
        Assert.Equal(2, probe.Completed);
        Assert.Equal(2, restarts);
        probe.StopAnimation();
        var count = probe.Seen.Count;
        // Ten frames would be enough to finish another run, so an unchanged count shows that the
        // stop took hold.
        Frames(10);
        Assert.Equal(count, probe.Seen.Count);
    }

    private (ThrottleAnimation anim, Slider slider, Text label) Throttle()
    {
        var root = new Node("Demo");
        var slider = Node.Create("Slider", root).AddComponent<Slider>();
        var label = Node.Create("Label", root).AddComponent<Text>();
        label.Content = "000 海里";
        var anim = root.AddComponent<ThrottleAnimation>();
        anim._slider = slider;
        anim._speedLabel = label;
        anim._loop = true;
        // Nothing here calls StartAnimation: the demonstration starts by itself once its node is
        // in the scene, so slider and label must be assigned before this.
        _engine.Scenes.ActiveScene.AddRoot(root);
        return (anim, slider, label);
    }

    [Fact]
    public void The_throttle_demonstration_counts_up_to_100_knots_over_3_s_and_back_down()
    {
        // The unit after the number depends on the chosen language, so it is set before the
        // animation writes its first label.
        Game.Flow.LanguageManager.SetLanguage(Game.Flow.Language.Chinese);
        var (anim, slider, label) = Throttle();
        Assert.Equal("000 海里", label.Content);
        var shown = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            Frames(1);
            shown.Add(label.Content);
        }
        // IndexOf gives the first frame showing 100, expected near frame 150, which is 3 s. If 100
        // never appears it returns −1 and the range check fails.
        var top = shown.IndexOf("100 海里");
        Assert.InRange(top, 148, 151);
        // Index 74 is the 75th frame, 1.5 s in, which is half of the 3 s climb.
        Assert.Equal("050 海里", shown[74]);
        // then the sweep turns and the read-out falls again, never showing a value outside 0 to 100
        var down = shown.Skip(top + 1).Take(140).Select(s => int.Parse(s[..3])).ToList();
        for (var i = 1; i < down.Count; i++) Assert.True(down[i] <= down[i - 1], $"falling: {down[i - 1]} then {down[i]}");
        Assert.InRange(down[74], 49, 51);
        // 140 of 150 falling frames leave about 100 − 93.3 = 6.7 knots.
        Assert.InRange(down[^1], 0, 8);
        Assert.All(shown, s => Assert.Matches("^(0\\d\\d|100) 海里$", s));
        Assert.InRange(slider.Value, 0f, 1f);
        // Disabling must both stop the run and return its progress to zero.
        anim.Enabled = false;
        Assert.Equal(0f, anim.Progress);
        Assert.False(anim.IsAnimating);
    }

    [Fact]
    public void The_gear_and_brake_demonstration_fades_the_brake_lamp_and_unlocks_the_gear_near_the_top()
    {
        var root = new Node("Demo");
        var lamp = Node.Create("Brake on", root).AddComponent<Image>();
        lamp.Color = new Color(1f, 0.2f, 0.2f, 0f);
        var toggle = Node.Create("Gear", root).AddComponent<Toggle>();
        var anim = root.AddComponent<LGBAnimation>();
        anim._brakeOnImage = lamp;
        anim._landingGearsToggle = toggle;
        _engine.Scenes.ActiveScene.AddRoot(root);

        Frames(3);
        Assert.False(toggle.Interactable);
        // The lamp's alpha equals the progress: three frames are 0.06 s of a 3 s run, or 0.02. The
        // red channel must stay as it was set.
        Assert.Equal(0.02f, lamp.Color.A, 3);
        Assert.Equal(1f, lamp.Color.R);
        Frames(100); // p ≈ 0.69: left as it was
        Assert.False(toggle.Interactable);
        // Only now, after 143 frames, has the progress passed the point where the toggle is
        // released.
        Frames(40); // p ≈ 0.95
        Assert.True(toggle.Interactable);
        Assert.Equal(143 * 0.02f / 3f, lamp.Color.A, 3);
    }

    [Fact]
    public void The_screen_wobble_tilts_one_way_then_the_other_and_repeats()
    {
        var icon = Live<TurningAnimation>();
        float Z() => Mathf.NormalizeAngle180(icon.Node.LocalEulerAngles.Z);
        float X() => Mathf.NormalizeAngle180(icon.Node.LocalEulerAngles.X);
        // The legs last 35, 35 and then four times 50 frames, so a whole round takes 270 frames or
        // 5.4 s. The checks are placed at the extremes of the tilt.
        Frames(35);
        Assert.Equal(20f, Z(), 1);
        Frames(35);
        Assert.Equal(-20f, Z(), 1);
        Frames(50 + 50);
        Assert.Equal(45f, X(), 1);
        Frames(50);
        Assert.Equal(-45f, X(), 1);
        Frames(50 + 35); // level again, and 0.7 s into the next round
        Assert.Equal(20f, Z(), 1);
        icon.Enabled = false;
        var held = icon.Node.LocalRotation;
        // After disabling, the icon keeps its last angle and does not return to level.
        Frames(10);
        Assert.Equal(held, icon.Node.LocalRotation);
    }

    [Fact]
    public void The_object_rotator_turns_by_its_speed_every_frame_whatever_the_frame_time()
    {
        var rotator = Live<ObjectRotator>(r => r.speed = new Vector3(0, 3, 0));
        Frames(10);
        Assert.Equal(0f, rotator.Node.LocalEulerAngles.Y, 3); // no target, no turning
        rotator.target = rotator.Node;
        Frames(10);
        _engine.Tick(0.1);
        // Eleven frames at 3° give 33°. The last frame is five times as long but still adds only
        // 3°, so the speed is in degrees per frame, not per second.
        Assert.Equal(33f, rotator.Node.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void The_highlighted_text_takes_the_pressed_colour_while_shown()
    {
        var root = new Node("Button");
        var button = root.AddComponent<Button>();
        button.PressedColor = new Color(1f, 0.8f, 0.1f);
        button.NormalColor = new Color(0.9f, 0.9f, 0.9f);
        var text = Node.Create("Label", root).AddComponent<Text>();
        var highlight = text.Node.AddComponent<ButtonHighlight>();
        highlight._text = text;
        highlight._button = button;
        _engine.Scenes.ActiveScene.AddRoot(root);
        // No frame is ticked: the colour changes the moment the label becomes active and changes
        // back the moment it is hidden.
        Assert.Equal(button.PressedColor, text.Color);
        text.Node.SetActive(false);
        Assert.Equal(button.NormalColor, text.Color);
    }
}
