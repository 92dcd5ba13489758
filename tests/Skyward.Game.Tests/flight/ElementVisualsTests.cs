/*
 * Checks what the flight model does to the renderers of labelled nodes: which meshes it switches
 * off, which nodes get a LineRenderer, and how that line is coloured and sized. The labels sit in
 * the node names, so a test builds a small tree, passes it to FlightScene.Aircraft and steps the
 * scene before looking at the result. Settings go in through the configure callback, which runs
 * before the tree joins the scene.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public class ElementVisualsTests
{
    private static Node Shown(Node parent, string name, Vector3? scale = null)
    {
        var n = FlightScene.Child(parent, name, scale: scale);
        n.AddComponent<MeshRenderer>();
        return n;
    }

    /// <summary>
    /// Reads the renderer's own switch; the node must come from Shown, or the lookup finds no
    /// renderer and throws.
    /// </summary>
    private static bool Visible(Node n) => n.GetComponent<MeshRenderer>()!.Enabled;

    [Theory]
    [InlineData(true, true, false, true, false)]
    [InlineData(false, false, false, false, false)]
    public void Physics_boxes_and_hidden_nodes_lose_their_mesh(bool renderSurfaces, bool surface, bool hiddenSurface,
        bool drive, bool hidden)
    {
        using var scene = new FlightScene();
        Node s = null!, hs = null!, d = null!, h = null!, plain = null!;
        var a = scene.Aircraft(root =>
        {
            s = Shown(root, "wing_surface_");
            hs = Shown(root, "box_surface_hide_");
            d = Shown(root, "prop_drive_");
            h = Shown(root, "strut_hide_");
            plain = Shown(root, "canopy");
        }, configure: c => c.globalRenderPhysicSurfaces = renderSurfaces);
        scene.Step();
        Assert.Equal((surface, hiddenSurface, drive, hidden, true), (Visible(s), Visible(hs), Visible(d), Visible(h), Visible(plain)));
        // The drive is registered in both cases, so switching its mesh off does not take it out of
        // the model.
        Assert.Equal(1, a.labeled_surfacedrives_count);
    }

    [Fact]
    public void Beyond_the_limit_a_hidden_surface_is_still_hidden()
    {
        using var scene = new FlightScene();
        Node last = null!;
        scene.Aircraft(root =>
        {
            // These 100 surfaces come first, so the one to hide is the 101st and its hiding must
            // not depend on a place among them.
            for (var i = 0; i < 100; i++) FlightScene.Child(root, $"s{i}_surface_");
            last = Shown(root, "extra_surface_hide_");
        });
        scene.Step();
        Assert.False(Visible(last));
    }

    [Fact]
    public void Surfaces_draw_their_force_in_the_colour_of_their_thin_axis()
    {
        using var scene = new FlightScene();
        // Y is the smallest scale (0.1 against 2 and 1), which is why green is expected below.
        var a = scene.Aircraft(root => FlightScene.Child(root, "w_surface_", scale: new Vector3(2, 0.1f, 1)));
        scene.Step();
        // Sinking at 3 m/s while moving forward makes the air meet the plate from below, so its
        // force has to point up.
        a.Node.GetComponent<Skyward.Platform.Physics.RigidBody>()!.Velocity = new Vector3(0, -3, 20);
        scene.Step(3);
        var line = a.labeled_surfaces[0].lineRenderer!;
        Assert.Same(line, a.labeled_surfaces[0].node.GetComponent<LineRenderer>());
        Assert.Equal(a.kColorGreen, line.StartColor);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal((0.1f, 0f), (line.StartWidth, line.EndWidth));
        Assert.True(line.GetPosition(1).Y > line.GetPosition(0).Y, "the drawn force points up");
    }

    [Fact]
    public void Without_line_renderers_no_element_gets_one()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root =>
        {
            FlightScene.Child(root, "w_surface_");
            // An engine label is also listed among the surface drives, hence the check on
            // labeled_surfacedrives[0].
            FlightScene.Child(root, "e_engine_");
        }, configure: c => c.initializeLineRenderers = false);
        scene.Step(2);
        Assert.Null(a.labeled_surfaces[0].lineRenderer);
        Assert.Null(a.labeled_surfaces[0].node.GetComponent<LineRenderer>());
        Assert.Null(a.labeled_surfacedrives[0].lineRenderer);
    }

    [Fact]
    public void A_trail_ribbon_is_set_up_with_its_material_colours_and_scaled_widths()
    {
        using var scene = new FlightScene();
        // The widths are read from the node name and multiplied by the simulation scale: 0.4 * 2 =
        // 0.8 and 0.1 * 2 = 0.2.
        var a = scene.Aircraft(root => FlightScene.Child(root, "smoke_trail_startWidth:0.4_endWidth:0.1_"),
            configure: c => c.globalSimulationScale = 2f);
        scene.Step();
        var t = a.labeled_surfacetrails[0];
        var line = t.lineRenderer!;
        Assert.Equal("Particles/Additive", line.Material!.Shader.Name);
        Assert.Equal(new Vector2(300, 1), line.Material.MainTextureScale);
        Assert.Equal((t.startColor, t.endColor), (line.StartColor, line.EndColor));
        Assert.Equal(0.8f, line.StartWidth, 5);
        Assert.Equal(0.2f, line.EndWidth, 5);
    }
}
