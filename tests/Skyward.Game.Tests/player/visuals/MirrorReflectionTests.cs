/*
 * Checks a planar mirror that draws the scene a second time, from an eye reflected below its
 * plane, into a texture for the floor's gloss material. The constructor sets up a viewing camera,
 * a floor with two materials and the mirror, and replaces the render callback so that drawn
 * cameras land in _drawn without any graphics output. Tests call OnWillRenderObject directly, as a
 * renderer would when a camera is about to draw the floor, and then inspect the reflection camera,
 * texture and materials. That call creates the camera and the texture on demand.
 */
using System.Numerics;
using Skyward.Game.Player.Visuals;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Player.Visuals;

public sealed class MirrorReflectionTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly Camera _viewer;
    private readonly MeshRenderer _floor;
    private readonly MirrorReflectionCustom _mirror;
    private readonly List<Camera> _drawn = new();

    public MirrorReflectionTests()
    {
        var eye = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 3, -10), LocalEulerAngles = new Vector3(15, 0, 0) };
        _viewer = eye.AddComponent<Camera>();
        _engine.Scenes.ActiveScene.AddRoot(eye);
        var floor = new Node("Floor") { LocalPosition = new Vector3(0, 0.5f, 0) };
        _floor = floor.AddComponent<MeshRenderer>();
        _floor.Primitive = PrimitiveType.Plane;
        _floor.SharedMaterial = new Material { Color = new(0.3f, 0.3f, 0.3f) };
        var gloss = new Material(Shader.Find("Unlit/Transparent"));
        gloss.SetTexture(MirrorReflectionCustom.ReflectionTextureName, null); // the slot the mirror fills
        // The order fixes the indices used later: material 0 is the paint, material 1 the gloss
        // layer with the reflection slot.
        _floor.AddMaterial(gloss);
        _mirror = floor.AddComponent<MirrorReflectionCustom>();
        _engine.Scenes.ActiveScene.AddRoot(floor);
        // stands in for the front end: records each camera drawn and what culling it was drawn with
        _engine.GetModule<RenderingModule>().RenderCallback = c => _drawn.Add(c);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Inactive nodes are searched too, so a camera that is merely hidden still counts as left
    /// over. OfType drops the nulls that come from nodes without a camera.
    /// </summary>
    private List<Camera> Cameras() => _engine.Scenes.AllNodes(includeInactive: true)
        .Select(n => n.GetComponent<Camera>()).OfType<Camera>().ToList();

    [Fact]
    public void Drawing_the_mirror_makes_one_reflection_camera_and_one_256_pixel_texture_and_disabling_removes_both()
    {
        _mirror.OnWillRenderObject(_viewer);
        _mirror.OnWillRenderObject(_viewer);
        // The two are the viewer and one reflection camera; the second draw reuses what the first
        // made.
        Assert.Equal(2, Cameras().Count);
        var reflection = Assert.Single(_mirror.m_ReflectionCameras).Value;
        // The camera stays disabled, so the mirror alone decides when it draws.
        Assert.False(reflection.Enabled);
        Assert.StartsWith("Mirror Refl Camera id", reflection.Node.Name);
        // Kept in a local because the mirror's field is null after disabling, and the test still
        // has to ask whether this texture was destroyed.
        var texture = _mirror.m_ReflectionTexture!;
        Assert.Equal((256, 256, 16), (texture.Width, texture.Height, texture.DepthBits));
        Assert.StartsWith("__MirrorReflection", texture.Name);

        _mirror.Enabled = false;
        // The cameras are counted only after a frame has passed, which gives the removal time to
        // finish.
        _engine.Tick(0.02);
        Assert.Single(Cameras());
        Assert.Empty(_mirror.m_ReflectionCameras);
        Assert.Null(_mirror.m_ReflectionTexture);
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void The_reflection_is_seen_from_below_the_mirror_plane_and_drawn_into_the_slot_of_the_gloss_material()
    {
        _mirror.OnWillRenderObject(_viewer);
        var reflection = Assert.Single(_drawn);
        Assert.NotSame(_viewer, reflection);
        Assert.Same(_mirror.m_ReflectionTexture, reflection.TargetTexture);
        // the eye mirrored in the plane y = 0.5 + 0.07 (the clip offset)
        Assert.True(Vector3.Distance(new Vector3(0, 2 * 0.57f - 3, -10), reflection.EyePosition) < 1e-3f, $"eye {reflection.EyePosition}");
        // The node itself stays at the viewer's position. The reflection exists only in the view
        // matrix, which is why the eye position above differs from the node's.
        Assert.Equal(_viewer.Node.Position, reflection.Node.Position);
        // −1 has the bits of all layers set; clearing one hides the water layer from the
        // reflection.
        Assert.Equal(-1 & ~(1 << MirrorReflectionCustom.WaterLayer), reflection.CullingMask);
        Assert.True(reflection.HasCustomProjection);
        // the paint has no slot and keeps no texture; the gloss layer shows the reflection
        Assert.Null(_floor.GetSharedMaterial(0).GetTexture(MirrorReflectionCustom.ReflectionTextureName));
        Assert.Same(_mirror.m_ReflectionTexture, _floor.GetSharedMaterial(1).GetTexture(MirrorReflectionCustom.ReflectionTextureName));
        // System.Numerics multiplies row vectors, so view comes before projection. The matrix is
        // the viewer's and not the reflection camera's, because the texture is looked up by where
        // a point appears on the viewer's screen.
        Assert.Equal(_viewer.ViewMatrix * _viewer.ProjectionMatrix, _floor.GetSharedMaterial(1).GetMatrix(MirrorReflectionCustom.ProjectionMatrixName));
    }

    [Fact]
    public void The_viewer_keeps_its_clear_mode_and_the_reflection_clears_to_its_background_colour()
    {
        _viewer.ClearFlags = CameraClearFlags.Skybox;
        _viewer.BackgroundColor = new(0.1f, 0.2f, 0.3f);
        _mirror.OnWillRenderObject(_viewer);
        // The solid clear must be set on the reflection camera alone; the viewer's own skybox mode
        // has to survive the draw.
        Assert.Equal(CameraClearFlags.Skybox, _viewer.ClearFlags);
        var reflection = _drawn[0];
        Assert.Equal(CameraClearFlags.SolidColor, reflection.ClearFlags);
        Assert.Equal(_viewer.BackgroundColor, reflection.BackgroundColor);
        Assert.Equal(_viewer.FieldOfView, reflection.FieldOfView);
        Assert.Equal(_viewer.Aspect, reflection.Aspect);
    }

    [Fact]
    public void Each_viewing_camera_gets_its_own_reflection_camera_and_a_new_size_a_new_texture()
    {
        var second = new Node("Second camera") { LocalPosition = new Vector3(5, 2, 0) }.AddComponent<Camera>();
        _engine.Scenes.ActiveScene.AddRoot(second.Node);
        _mirror.OnWillRenderObject(_viewer);
        var first = _mirror.m_ReflectionTexture!;
        _mirror.OnWillRenderObject(second);
        Assert.Equal(2, _mirror.m_ReflectionCameras.Count);
        // Cameras are kept per viewer, but the texture belongs to the mirror, so a second viewer
        // draws into the same one.
        Assert.Same(first, _mirror.m_ReflectionTexture);
        _mirror.m_TextureSize = 512;
        // Changing the size does nothing by itself. The next draw notices the difference, destroys
        // the old texture and creates one of 512 pixels.
        _mirror.OnWillRenderObject(_viewer);
        Assert.True(first.IsDestroyed);
        Assert.Equal(512, _mirror.m_ReflectionTexture!.Width);
    }

    [Fact]
    public void A_mirror_seen_while_a_mirror_is_drawn_is_skipped_for_that_drawing()
    {
        var other = new Node("Pond") { LocalPosition = new Vector3(0, 0.2f, 30) };
        other.AddComponent<MeshRenderer>().Primitive = PrimitiveType.Plane;
        other.GetComponent<MeshRenderer>()!.SharedMaterial = new Material();
        var pond = other.AddComponent<MirrorReflectionCustom>();
        _engine.Scenes.ActiveScene.AddRoot(other);
        // the pond appears in the floor's reflection: the renderer asks it while the floor's camera draws
        _engine.GetModule<RenderingModule>().RenderCallback = c =>
        {
            _drawn.Add(c);
            pond.OnWillRenderObject(c);
        };
        // The pond is asked from inside the floor's drawing. The block must therefore hold across
        // mirrors, not just within one, or two mirrors facing each other would keep drawing one
        // another.
        _mirror.OnWillRenderObject(_viewer);
        Assert.Single(_drawn);
        Assert.Empty(pond.m_ReflectionCameras);
        // on its own the pond draws
        pond.OnWillRenderObject(_viewer);
        // One drawing came from the floor and one from the pond, so the block is lifted once a
        // drawing ends. The callback also asks the pond during its own drawing, and that nested
        // request is skipped.
        Assert.Equal(2, _drawn.Count);
    }

    [Fact]
    public void The_reflection_flips_the_world_about_the_mirror_plane()
    {
        // A plane is stored as its normal and an offset d with n · p + d = 0, so y = 2 has d = −2.
        var plane = new Vector4(0, 1, 0, -2); // y = 2
        var r = MirrorReflectionCustom.ReflectionMatrix(plane);
        // Height 5 lies 3 above the plane and lands 3 below it, at −1. The point already on the
        // plane stays where it is.
        Assert.Equal(new Vector3(3, -1, 4), Vector3.Transform(new Vector3(3, 5, 4), r));
        Assert.Equal(new Vector3(3, 2, 4), Vector3.Transform(new Vector3(3, 2, 4), r));
        // A negative determinant marks a true mirroring, which swaps left and right and so
        // reverses the winding of triangles.
        Assert.True(r.GetDeterminant() < 0f);
    }
}
