/*
 * Checks the radar: where a landmark is placed, how the face turns, how the range zooms, and how
 * blips fade in and out. The constructor builds a small radar by hand with a player aircraft and
 * no content files, then the tests call the radar directly and run frames of 0.02 s for whatever
 * takes time. At the first zoom step one radar unit stands for 15 m and the rim lies 100 units
 * out, and the expected positions follow from these two numbers.
 */
using System.Numerics;
using Skyward.Game.Player.Instruments;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Instruments;

public sealed class RadarTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Engine _engine = new();
    private readonly Node _player;
    private readonly Radar _radar;
    private readonly Text _zoom;

    public RadarTests()
    {
        _engine.Services.ScreenWidth = 1280;
        _engine.Services.ScreenHeight = 720;
        // The aircraft stands away from the origin, so a blip placed by world position instead of
        // by its offset from the aircraft would show up wrong.
        _player = new Node("Airplane") { Tag = "Player", LocalPosition = new Vector3(100, 50, 200) };
        _engine.Scenes.ActiveScene.AddRoot(_player);

        var canvas = new Node("HUD");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var radarNode = Node.Create("Radar", canvas);
        radarNode.AddComponent<RectTransform>().SizeDelta = new Vector2(220, 220);
        var face = Node.Create("Face", radarNode);
        face.AddComponent<RectTransform>().SizeDelta = new Vector2(220, 220);
        var compass = Node.Create("Compass", face);
        compass.AddComponent<RectTransform>();
        foreach (var letter in new[] { "N", "E", "S", "W" }) Node.Create(letter, compass).AddComponent<Text>().Content = letter;
        var template = Node.Create("Blip template", radarNode);
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(22, 22);
        template.AddComponent<Image>();
        Node.Create("Icon", template).AddComponent<Image>();
        // The template itself stays hidden; blips made from it are active, as a test below checks.
        template.SetActive(false);
        _zoom = Node.Create("Zoom", radarNode).AddComponent<Text>();
        _zoom.Content = "x1";
        _radar = radarNode.AddComponent<Radar>();
        // The template and zoom text are assigned before the canvas joins the scene, so the radar
        // has them when it starts.
        _radar.blip = template;
        _radar.ZoomText = _zoom;
        _engine.Scenes.ActiveScene.AddRoot(canvas);
    }

    public void Dispose() => _engine.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(Dt);
    }

    /// <summary>
    /// Distance divided by 15 gives radar units, and units divided by 100 give the size. 3000 m is
    /// 200 units, drawn at the rim with size 2; 750 m is 50 units with size 0.5; 300 m is 20 units,
    /// whose 0.2 is raised to the least size of 0.5.
    /// </summary>
    [Theory]
    [InlineData(3000f, 0f, 100f, 0f, 2f)] // 200 units out: on the rim, double size
    [InlineData(0f, 750f, 0f, 50f, 0.5f)] // half-way out, half size
    [InlineData(-1500f, 0f, -100f, 0f, 1f)] // exactly on the rim
    [InlineData(0f, 300f, 0f, 20f, 0.5f)] // close by: never smaller than half size
    [InlineData(0f, 0f, 0f, 0f, 0.5f)] // right overhead: in the middle, not lost
    public void A_landmark_sits_at_its_bearing_and_distance_clipped_to_the_rim(float east, float north, float x, float y, float scale)
    {
        var (position, s) = _radar.Place(new Vector2(east, north));
        Assert.True(Vector2.Distance(new Vector2(x, y), position) < 1e-3f, $"at {position}");
        Assert.Equal(scale, s, 4);
    }

    [Fact]
    public void The_face_turns_with_the_heading_while_letters_and_blips_stay_upright()
    {
        // 600 m to the north is 600 / 15 = 40 units up the face. Turned by the heading of 90
        // degrees it lies 40 units to the left, and its size of 0.4 is raised to 0.5.
        _radar.AddBlip("Waypoint_0_0", _player.Position + new Vector3(0, 0, 600), null, null);
        _player.LocalEulerAngles = new Vector3(0, 90, 0); // heading east: the landmark to the north is on the left
        Frames(1);
        Assert.Equal(90f, _radar.rotator!.LocalEulerAngles.Z, 3);
        foreach (var letter in _radar.compass!.GetComponentsInChildren<Text>()) Assert.Equal(0f, Mathf.NormalizeAngle180(letter.Node.EulerAngles.Z), 3);
        var blip = Assert.Single(_radar.blips);
        Assert.Equal(0f, Mathf.NormalizeAngle180(blip.Node.EulerAngles.Z), 3);
        var onScreen = blip.Node.Position - _radar.Node.Position;
        Assert.True(Vector3.Distance(new Vector3(-40, 0, 0), onScreen) < 1e-3f, $"north of an east-bound aircraft shows at {onScreen}");
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), blip.Node.LocalScale);
    }

    [Fact]
    public void The_zoom_button_cycles_through_four_ranges()
    {
        var factors = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // No frame runs between presses: the factor and its text change at once, while the
            // range only eases towards them later.
            _radar.ReScale();
            factors.Add(_radar.scaleFactor);
            Assert.Equal("x" + _radar.scaleFactor, _zoom.Content);
        }
        Assert.Equal([2, 3, 4, 1, 2], factors);
        // 26 frames are 0.52 s, just over the half second of easing. The fifth press left the
        // factor at 2, so the range ends at 15 × 2 = 30.
        Frames(26);
        Assert.Equal(30f, _radar.Ratio, 3); // 15 m a unit at the start: the rim now stands for 3 km
        Assert.Equal(15f, _radar.InitRatio);
    }

    [Fact]
    public void Zooming_eases_the_range_over_half_a_second_and_a_new_press_takes_over_from_where_it_is()
    {
        _radar.ReScale();
        Frames(12);
        var halfway = _radar.Ratio;
        // After 0.24 s the range must be clearly between 15 and 30, neither untouched nor already
        // there.
        Assert.InRange(halfway, 15.5f, 29.5f);
        _radar.ReScale();
        Frames(26);
        // The second press makes the factor 3, so the range settles at 15 × 3 = 45 and not at the
        // 30 it was heading for.
        Assert.Equal(45f, _radar.Ratio, 3);
    }

    [Fact]
    public void A_blip_takes_its_icon_and_colour_and_fades_in_over_a_second()
    {
        var icon = Sprite.Create("flag", new Platform.Rendering.Texture2D(4, 4), 4, 4);
        var b = _radar.AddBlip("DropOff0_1", new Vector3(0, 0, 0), icon, new Color(1, 0, 0))!;
        Assert.Equal(new Color(1, 0, 0), b.Node.GetComponent<Image>()!.Color);
        Assert.Same(icon, b.Node.FindChild("Icon")!.GetComponent<Image>()!.Sprite);
        Assert.Same(_radar.rotator, b.Node.Parent);
        Assert.Equal(_radar.rotator!.ChildCount - 1, _radar.compass!.SiblingIndex); // letters drawn over blips
        Assert.True(b.Node.ActiveSelf);
        var group = b.Node.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        // 25 frames are half the fade, so only a middle value is asked for; the next 26 bring it
        // to 1.02 s, past the end.
        Frames(25);
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        Frames(26);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("DropOff0_1", b.MarkID);
    }

    [Fact]
    public void A_blip_without_an_icon_shows_its_background_only()
    {
        var b = _radar.AddBlip("Mark", Vector3.Zero, null, null)!;
        Assert.False(b.Node.FindChild("Icon")!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void Removing_fades_out_the_first_blip_of_that_id_which_keeps_moving_until_it_is_gone()
    {
        var first = _radar.AddBlip("Waypoint_3_0", _player.Position + new Vector3(0, 0, 300), null, null)!;
        var second = _radar.AddBlip("Waypoint_3_0", _player.Position + new Vector3(300, 0, 0), null, null)!;
        // 1.2 s lets both blips fade in fully before one of them is removed.
        Frames(60);
        _radar.RemoveBlip("Waypoint_9_9"); // unknown: nothing
        _radar.RemoveBlip("Waypoint_3_0");
        Frames(25);
        // Half a second into the fade the removed blip is still listed.
        Assert.Equal(2, _radar.blips.Count);
        _player.Position += new Vector3(0, 0, 150);
        Frames(1);
        // The aircraft has flown 150 m towards a mark 300 m ahead, so 150 m remain, or 150 / 15 =
        // 10 units.
        Assert.Equal(10f, first.Node.LocalPosition.Y, 2); // still placed while fading
        Frames(30);
        Assert.Equal([second], _radar.blips);
        Assert.True(first.Node.IsDestroyed);
        // The second blip shares the id but must not have begun to fade, since one call removes
        // one blip.
        Assert.Equal(1f, second.Node.GetComponent<CanvasGroup>()!.Alpha);
    }
}
