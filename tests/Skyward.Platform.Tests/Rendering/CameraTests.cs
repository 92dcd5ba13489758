/*
 * Pins down how a camera maps world points to viewport and screen and back, which camera counts as
 * main, the drawing order, the oblique near plane, custom view matrices and inverted culling. Each
 * test owns a fresh Engine and disposes it on leaving, while MakeCamera puts the camera under test
 * into that engine's active scene. Camera.Main is static, so its test relies on nothing being left
 * over from another engine. Drawing is watched through the RenderingModule, whose callback runs
 * inside Render.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The tag, pose and component are all in place before AddRoot, so the node enters the scene
    /// complete. The tag defaults to the main one, so a test that needs a camera Main must ignore
    /// has to pass another.
    /// </summary>
    private static Camera MakeCamera(Engine engine, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var node = new Node("Camera") { Tag = tag, LocalPosition = position, LocalEulerAngles = euler };
        var camera = node.AddComponent<Camera>();
        engine.Scenes.ActiveScene.AddRoot(node);
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(3f, 0f, 10f, 1f, 0.5f)] // right of centre
    [InlineData(-3f, 0f, 10f, 0f, 0.5f)]
    [InlineData(0f, 3f, 10f, 0.5f, 1f)] // above centre: viewport y grows upwards
    public void World_points_map_to_the_viewport_with_x_right_and_y_up(float x, float y, float z, float wantX, float wantY)
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var v = camera.WorldToViewportPoint(new Vector3(x, y, z));
        // Viewport z is the depth in front of the camera in world units; with the camera unturned
        // at the origin it equals the world z of 10.
        Assert.Equal(z, v.Z, 3);
        // Only 0.5 is compared exactly. The 0 and 1 in the data merely name a side, so x = 3
        // passes with any result above 0.5 and the test does not depend on the field of view.
        if (wantX is 0.5f) Assert.Equal(0.5f, v.X, 3);
        else Assert.Equal(wantX > 0.5f, v.X > 0.5f);
        if (wantY is 0.5f) Assert.Equal(0.5f, v.Y, 3);
        else Assert.Equal(wantY > 0.5f, v.Y > 0.5f);
    }

    /// <summary>
    /// The flag chooses orthographic projection. Both projections get an unturned camera and turned
    /// ones, so an error in the rotation shows apart from an error in the projection.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> RoundTrips => new()
    {
        { false, new Vector3(2, 1, 7), new Vector3(0, 0, 0) },
        { false, new Vector3(-40, 12, 90), new Vector3(10, 30, 0) },
        { false, new Vector3(5, -3, 20), new Vector3(-20, -45, 15) },
        { true, new Vector3(2, 1, 7), new Vector3(0, 0, 0) },
        { true, new Vector3(-4, 2, 30), new Vector3(10, 30, 5) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Viewport_and_world_points_convert_back_and_forth(bool orthographic, Vector3 world, Vector3 euler)
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, new Vector3(1, 2, -3), euler);
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 20f;
        var viewport = camera.WorldToViewportPoint(world);
        var back = camera.ViewportToWorldPoint(viewport);
        // The tolerance grows with depth because float error does: at depth 50 it allows 0.05, and
        // nearer than 1 it stays at 0.001.
        Assert.True(Vector3.Distance(world, back) < 1e-3f * MathF.Max(1f, viewport.Z), $"{world} came back as {back}");
        var screen = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the world point onto the ray, which gives the closest point on it only if
        // Direction has unit length. What remains between the two is the sideways miss.
        var onRay = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(onRay, world) < 1e-2f, $"ray misses {world} by {Vector3.Distance(onRay, world)}");
    }

    [Fact]
    public void The_ray_through_the_screen_centre_is_the_camera_forward_axis()
    {
        using var engine = new Engine();
        // The screen size fixes both results below: (400, 300) is the exact middle of 800 by 600,
        // and the aspect is their quotient, about 1.3333.
        engine.Services.ScreenWidth = 800;
        engine.Services.ScreenHeight = 600;
        var camera = MakeCamera(engine, new Vector3(0, 5, 0), new Vector3(20, 70, 0));
        var ray = camera.ScreenPointToRay(new Vector2(400, 300));
        Assert.True(Vector3.Distance(ray.Direction, camera.Node.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(ray.Origin, camera.Node.Position) < 1e-4f);
        Assert.Equal(800f / 600f, camera.Aspect, 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_MainCamera()
    {
        using var engine = new Engine();
        Assert.Null(Camera.Main);
        // Added first but with another tag, so picking simply the first camera in the scene would
        // fail.
        var other = MakeCamera(engine, Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var first = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);
        // A camera drops out in two ways, by disabling the component here and by deactivating its
        // node below.
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.Node.SetActive(false);
        // The untagged camera is still on at this point, so null also shows that it does not serve
        // as a fallback.
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    [Fact]
    public void Cameras_draw_in_ascending_depth_keeping_enable_order_on_ties()
    {
        using var engine = new Engine();
        var a = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        a.Depth = 2;
        b.Depth = -1;
        c.Depth = 2;
        // a and c tie at depth 2 and a entered the scene first, so it stays ahead of c.
        Assert.Equal([b, a, c], engine.GetModule<RenderingModule>().CamerasByDepth);
        // Changed after the list has been read once, so an order kept from the first read would be
        // caught here.
        b.Depth = 5;
        Assert.Equal([a, c, b], engine.GetModule<RenderingModule>().CamerasByDepth);
    }

    [Fact]
    public void The_oblique_projection_puts_the_clip_plane_at_the_near_depth()
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        // plane z = 5 in camera space, visible side beyond it: (0, 0, 1, -5)
        var plane = new Vector4(0.3f, 0.2f, 1f, -5f);
        var projection = camera.CalculateObliqueMatrix(plane);
        // The normal leans by 0.3 in x and 0.2 in y, so z on the plane varies: at x = 1, y = 2 it
        // is 5 - 0.3 - 0.4 = 4.3. A point more than 1e-4 off the plane is passed over, so new
        // points must solve the plane equation.
        foreach (var p in new[] { new Vector3(0, 0, 5f), new Vector3(1, 2, 5f - 0.3f - 0.4f), new Vector3(-2, 1, 5.6f - 0.2f) })
        {
            var onPlane = Vector4.Dot(plane, new Vector4(p, 1f));
            if (MathF.Abs(onPlane) > 1e-4f) continue;
            // Transform multiplies the point as a row vector; dividing by W then gives the depth,
            // where -1 is the near end and 1 the far end.
            var clip = Vector4.Transform(new Vector4(p, 1f), projection);
            Assert.Equal(-1f, clip.Z / clip.W, 3);
        }
        // Here the plane gives 50 - 5 = 45, which is on the visible side, so the point must stay
        // inside the depth range.
        var beyond = Vector4.Transform(new Vector4(0, 0, 50f, 1f), projection);
        Assert.InRange(beyond.Z / beyond.W, -1f, 1f);
        // x and y are untouched
        Assert.Equal(camera.ProjectionMatrix.M11, projection.M11);
        Assert.Equal(camera.ProjectionMatrix.M22, projection.M22);
    }

    [Fact]
    public void Render_without_a_front_end_counts_frames_on_the_target()
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        camera.TargetTexture = new RenderTexture(16, 16);
        camera.Render();
        Assert.Equal(1, camera.TargetTexture.FramesDrawn);
        // The square 16 by 16 target gives 1, so the aspect follows the target once one is set.
        Assert.Equal(1f, camera.Aspect);
    }

    [Fact]
    public void A_given_view_matrix_replaces_the_node_pose_until_reset()
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, new Vector3(0, 10, 0), new Vector3(30, 0, 0));
        var own = camera.ViewMatrix;
        // the view seen through the ground plane y = 0: the eye sits 10 m below it
        var reflection = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, 0f));
        // With row vectors the left matrix applies first: the world is mirrored in y = 0 and then
        // seen through the camera's own view. The eye at height 10 therefore ends up at -10.
        camera.SetViewMatrix(reflection * own);
        Assert.True(camera.HasCustomView);
        Assert.True(Vector3.Distance(new Vector3(0, -10, 0), camera.EyePosition) < 1e-4f, $"eye {camera.EyePosition}");
        // a point on the plane is seen at the same place from either eye
        var onPlane = new Vector3(0, 0, 17.32f);
        var reflected = camera.WorldToViewportPoint(onPlane);
        // The ray must start at the mirrored eye rather than at the node, so unprojecting has to
        // use the custom view too.
        var ray = camera.ViewportPointToRay(reflected);
        Assert.True(Vector3.Distance(new Vector3(0, -10, 0), ray.Origin) < 1e-4f, $"ray from {ray.Origin}");
        Assert.True(reflected.Z > 0f);
        camera.ResetViewMatrix();
        Assert.False(camera.HasCustomView);
        // Compared exactly, since after the reset the view comes from the unchanged node pose
        // again.
        Assert.Equal(own, camera.ViewMatrix);
        Assert.Equal(camera.Node.Position, camera.EyePosition);
    }

    [Fact]
    public void Culling_is_turned_round_only_for_the_one_drawing_asked_for()
    {
        using var engine = new Engine();
        var camera = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        var module = engine.GetModule<RenderingModule>();
        var seen = new List<bool>();
        // The flag is read while the drawing is under way, the only time it can be seen set.
        module.RenderCallback = _ => seen.Add(module.InvertCulling);
        camera.Render(invertCulling: true);
        camera.Render();
        // a reflection drawn inside a reflection turns it back
        module.RenderCallback = c =>
        {
            seen.Add(module.InvertCulling);
            // The first two entries came from the earlier renders, so the outer drawing adds the
            // third and starts the nested one. That adds a fourth, the count is no longer 3, and
            // the recursion ends. Inverting twice gives false.
            if (seen.Count == 3) c.Render(invertCulling: true);
        };
        camera.Render(invertCulling: true);
        Assert.Equal([true, false, true, false], seen);
        Assert.False(module.InvertCulling);
    }
}
