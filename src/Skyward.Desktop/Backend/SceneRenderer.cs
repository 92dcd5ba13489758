/*
 * Turns the engine's cameras into draw calls, once per Render call. Render resets the counters,
 * sends each enabled camera through RenderCamera and lets the cache evict at the end. RenderCamera
 * binds a target, loads matrices, uniforms and frustum planes, then runs DrawMeshes, DrawLines and
 * DrawParticles, which keep their work lists in the Pass of the current nesting depth. A
 * renderer's callback may enter RenderCamera again, so that method puts back target, matrices and
 * viewport when it ends, and Notify reloads the uniforms and switches the inner camera changed.
 */
using System.Numerics;
using Raylib_cs;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;
using PColor = Skyward.Platform.Mathematics.Color;
using PBlend = Skyward.Platform.Rendering.BlendMode;
using PMesh = Skyward.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Draws the engine's cameras: cameras with a target texture first, then the screen cameras, each in
/// ascending depth. Per camera: clear (sky box, colour, depth only or nothing) inside its viewport, the sky,
/// opaque meshes, transparent meshes far to near, line ribbons and particles. The platform's camera matrices
/// are left-handed and go to the card as they are (the clip space is the same); the card's mesh copies carry
/// reversed triangles so the world's clockwise fronts face the viewer.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly SurfacePrograms _programs = new();
    /// <summary>
    /// Emptied batch lists waiting for reuse, shared by all nesting levels. DrawMeshes takes from
    /// the end and gives each list back cleared, so a steady scene stops allocating them.
    /// </summary>
    private readonly List<List<MeshRenderer>> _batchPool = new();
    /// <summary>
    /// Scratch space for DrawInstanced, where the first n entries count during a call. It grows and
    /// does not shrink. No renderer callback runs between filling and drawing, so one array serves
    /// every nesting level.
    /// </summary>
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];

    /// <summary>Copies of one mesh and material drawn in one call from this many on.</summary>
    public const int InstancingThreshold = 4;
    /// <summary>
    /// A copy of the module's camera list for the current frame, so a callback that adds or removes
    /// cameras does not disturb the loops in Render.
    /// </summary>
    private readonly List<Camera> _frameCameras = new();
    /// <summary>What one camera's drawing works with; one set per nesting level, as a mirror draws inside a camera.</summary>
    private sealed class Pass
    {
        public readonly List<MeshRenderer> Renderers = new();
        public readonly List<TransparentSurface> Transparent = new();
        /// <summary>
        /// Surfaces of batches too small or unfit for instancing. The distance is squared, which is
        /// enough for ordering but is not a length.
        /// </summary>
        public readonly List<(MeshRenderer renderer, float distance, PMesh mesh)> Opaque = new();
        public readonly List<LineRenderer> Lines = new();
        public readonly List<ParticleSystem> Particles = new();
        public readonly Dictionary<(PMesh, Platform.Rendering.Material), List<MeshRenderer>> Batches = new();
        /// <summary>
        /// Written by ExtractPlanes and read by BoxInFrustum. Being per level, they still belong to
        /// the outer camera after a mirror has drawn with its own.
        /// </summary>
        public readonly Vector4[] Planes = new Vector4[6];
        /// <summary>
        /// The pixel rectangle as x, y, width, height. A nested camera reads the outer one's value
        /// when it ends, to put that viewport back.
        /// </summary>
        public Vector4 Viewport;
    }

    /// <summary>
    /// Depths 0 to 4 may draw, one outer camera and four nested ones, which is why the pool holds
    /// MaxNesting + 1 passes. A call at depth 5 returns at once, which ends the recursion of
    /// mirrors that see each other.
    /// </summary>
    private const int MaxNesting = 4;
    private readonly Pass[] _passes = Enumerable.Range(0, MaxNesting + 1).Select(_ => new Pass()).ToArray();
    /// <summary>
    /// The work set of the camera being drawn, null outside RenderCamera. The drawing helpers
    /// dereference it without a check, so they must be called from within that method.
    /// </summary>
    private Pass? _pass;
    /// <summary>
    /// The frame's own target as given to Render; cameras without a target texture draw here.
    /// </summary>
    private Target _base;

    public const string ReflectionTextureName = "_ReflectionTex";
    public const string ReflectionMatrixName = "_ProjMatrix";
    public const string CubeName = "_Cube";
    public const string ReflectColorName = "_ReflectColor";

    // blend factors of the multiplying (darkening) surfaces: destination × source
    private const int GlDstColor = 0x0306;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;
    private static readonly Platform.Mathematics.Color s_defaultReflectColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// What Bind bound last. RenderCamera remembers it on entry and binds it again on exit.
    /// </summary>
    private Target _current;
    /// <summary>
    /// The camera whose scene uniforms are loaded now. It is null after any RenderCamera ends, and
    /// Notify takes the mismatch as the sign that a callback drew another camera.
    /// </summary>
    private Camera? _uniformsFor;
    private RenderingModule? _module;
    /// <summary>
    /// How many RenderCamera calls are active, which is also the index of the next free Pass.
    /// </summary>
    private int _depth;

    private readonly record struct Target(uint Framebuffer, int Width, int Height);

    /// <summary>A blended pass of a renderer: which of its materials, how far, and whether it asks its callbacks first.</summary>
    private readonly record struct TransparentSurface(MeshRenderer Renderer, PMesh Mesh, Platform.Rendering.Material Material, float Distance, bool Notify, bool OverPass);

    private static readonly Comparison<TransparentSurface> s_farToNear = (a, b) =>
    {
        // The render queue decides first and distance breaks ties, larger first. With queue 3000
        // at distances 4 and 25 and queue 3100 at 100, the order is 25, 4, 100.
        var q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        return q != 0 ? q : b.Distance.CompareTo(a.Distance);
    };

    // opaque surfaces nearest first: the depth test then rejects the pixels of what lies behind before shading them
    private static readonly Comparison<(MeshRenderer renderer, float distance, PMesh mesh)> s_nearToFar = (a, b) =>
        a.distance.CompareTo(b.distance);

    // made once: a method group handed over anew every frame would be a new delegate every frame
    private readonly Action<Camera> _renderCamera;

    public SceneRenderer()
    {
        _renderCamera = RenderCamera;
        // the programs of the common surfaces are compiled with the window, not in the middle of the first frame
        _programs.For(SurfaceKind.Plain, instanced: false);
        _programs.For(SurfaceKind.Textured, instanced: false);
        _programs.For(SurfaceKind.Plain, instanced: true);
    }

    public GpuCache Cache => _cache;

    /// <summary>
    /// Told of every mesh drawn (the mesh, its model matrix as handed to the card, texture and colour), for a
    /// comparison program that draws the same meshes with the window library alone; null in the game.
    /// </summary>
    internal Action<RMesh, Matrix4x4, Raylib_cs.Texture2D, RColor>? DrawRecorder { get; set; }

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>
    /// Counts what is sent to the card, with each instanced copy counted in full and nested cameras
    /// included. Sky, lines and particles are not counted here or in DrawCalls.
    /// </summary>
    public int Triangles { get; private set; }

    /// <summary>Draws every enabled camera of <paramref name="engine"/> into the bound frame target.</summary>
    public void Render(Engine engine, uint frameBuffer, int width, int height)
    {
        _module = engine.GetModule<RenderingModule>();
        _module.RenderCallback = _renderCamera;
        _cache.BeginFrame();
        DrawCalls = 0;
        Triangles = 0;
        // Recorded without binding: the caller has already bound this framebuffer, and the black
        // clear below relies on that when no camera draws.
        _base = _current = new Target(frameBuffer, width, height);
        _frameCameras.Clear();
        _frameCameras.AddRange(_module.CamerasByDepth);
        // Texture cameras go first so that screen cameras sample what was drawn this frame and not
        // the frame before.
        foreach (var camera in _frameCameras)
            if (camera.TargetTexture != null && camera.IsActiveAndEnabled) RenderCamera(camera);
        var drewScreen = false;
        foreach (var camera in _frameCameras)
        {
            if (camera.TargetTexture != null || !camera.IsActiveAndEnabled) continue;
            RenderCamera(camera);
            drewScreen = true;
        }
        if (!drewScreen)
        {
            // With no screen camera nothing else clears the frame target, and the previous
            // contents would stay visible. RenderCamera rebinds the earlier target on exit, so
            // this clear reaches the frame even after texture cameras.
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        // Comes last, when everything drawn this frame already carries the current frame number
        // and so does not count as unused.
        _cache.Evict();
    }

    /// <summary>Draws one camera now; safe to call while another camera draws (mirrors).</summary>
    public void RenderCamera(Camera camera)
    {
        // Without a module no frame has started, so there are no renderers or settings to draw
        // with.
        if (_module == null || _depth > MaxNesting) return;
        var outerPass = _pass;
        _pass = _passes[_depth];
        _depth++;
        var previousTarget = _current;
        var previousCamera = _module.CurrentCamera;
        var previousProjection = Rlgl.GetMatrixProjection();
        var previousModelView = Rlgl.GetMatrixModelview();
        // Vertices still queued belong to the outer camera. They are drawn now, while its matrices
        // and target are in force.
        Rlgl.DrawRenderBatchActive();
        try
        {
            Target target;
            if (camera.TargetTexture is { } rt)
            {
                var surface = _cache.GetTarget(rt);
                target = new Target(surface.Id, surface.Texture.Width, surface.Texture.Height);
            }
            else
            {
                target = _base;
            }
            Bind(target);
            var vp = camera.Viewport;
            // The viewport is given in fractions of the target: (0.5, 0, 0.5, 1) on 1280 × 720
            // becomes x 640, y 0, width 640, height 720. Width and height are held to at least one
            // pixel, so a tiny viewport does not round to nothing.
            int x = (int)MathF.Round(vp.X * target.Width), y = (int)MathF.Round(vp.Y * target.Height);
            int w = Math.Max(1, (int)MathF.Round(vp.Z * target.Width)), h = Math.Max(1, (int)MathF.Round(vp.W * target.Height));
            Rlgl.Viewport(x, y, w, h);
            Clear(camera, x, y, w, h);
            // 3D state, whatever the 2D layer or an earlier camera left
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();

            // The platform's matrices multiply row vectors and raylib's multiply column vectors,
            // so each one is transposed on its way to the card. Model matrices get the same
            // treatment in DrawSurface and DrawInstanced.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
            _module.CurrentCamera = camera;
            // Must be set before SetSceneUniforms, which passes it on to the shaders.
            _pass!.Viewport = new Vector4(x, y, w, h);
            SetSceneUniforms(camera);
            ExtractPlanes(camera.ViewProjectionMatrix);
            // In rlgl 1 culls back faces and 0 culls front faces. A reflected view turns every
            // winding round, and InvertCulling makes up for it by culling the other side.
            Rlgl.SetCullFace(_module.InvertCulling ? 0 : 1);

            // the sky goes in behind the opaque surfaces (only where nothing was drawn) when the card allows it
            var skyLast = camera.ClearFlags == CameraClearFlags.Skybox && GlNative.DepthPassAtFar(false);
            // The fallback draws the sky first without a depth test, and the opaque surfaces then
            // cover it at the cost of shading hidden sky pixels.
            if (camera.ClearFlags == CameraClearFlags.Skybox && !skyLast) DrawSky(camera, atFarPlane: false);
            DrawMeshes(camera, skyLast);
            DrawLines(camera);
            DrawParticles(camera);
            Rlgl.DrawRenderBatchActive();
            if (camera.TargetTexture != null) camera.TargetTexture.FramesDrawn++;
        }
        finally
        {
            // Flushes while this camera's target and matrices are still bound; after the lines
            // below, the queued vertices would land in the outer camera's picture. The finally
            // block makes the restore happen even when drawing throws.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(1);
            Rlgl.SetMatrixProjection(previousProjection);
            Rlgl.SetMatrixModelView(previousModelView);
            Bind(previousTarget);
            // back inside an outer camera (a mirror drawn while it draws): its viewport; else the whole target
            if (_depth > 1 && outerPass != null)
                Rlgl.Viewport((int)outerPass.Viewport.X, (int)outerPass.Viewport.Y, (int)outerPass.Viewport.Z, (int)outerPass.Viewport.W);
            else
                Rlgl.Viewport(0, 0, previousTarget.Width, previousTarget.Height);
            // The depth is lowered after the viewport test above, which still counts this camera:
            // above 1 there means an outer camera is waiting.
            _module.CurrentCamera = previousCamera;
            _uniformsFor = null;
            _depth--;
            _pass = outerPass;
        }
    }

    private void Bind(Target target)
    {
        // Queued vertices go to whichever framebuffer is bound when they are flushed, so they are
        // flushed before the switch. Framebuffer 0 stands for the window itself.
        Rlgl.DrawRenderBatchActive();
        if (target.Framebuffer != 0) Rlgl.EnableFramebuffer(target.Framebuffer);
        else Rlgl.DisableFramebuffer();
        _current = target;
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        // Clearing ignores the viewport but obeys the scissor rectangle. Without it a camera
        // covering half the screen would wipe the other half too.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (camera.ClearFlags == CameraClearFlags.Depth)
        {
            // When depth cannot be cleared alone, colour is cleared with it: depth comes out
            // right, but earlier cameras' colours in this rectangle are lost.
            if (!GlNative.ClearDepth()) ClearAll(camera.BackgroundColor);
        }
        else
        {
            // Sky box cameras come here too, so the background colour shows wherever the sky has
            // no face texture.
            ClearAll(camera.BackgroundColor);
        }
        Rlgl.DisableScissorTest();
    }

    private static void ClearAll(PColor c)
    {
        var rc = ToRaylib(c);
        Rlgl.ClearColor(rc.R, rc.G, rc.B, rc.A);
        Rlgl.ClearScreenBuffers();
    }

    private void SetSceneUniforms(Camera camera)
    {
        var settings = _module!.Settings;
        var sun = _module.Sun;
        // Without a sun the direction points straight down merely to be a valid unit vector; the
        // black light colour leaves just the ambient light.
        var lightDir = sun != null ? Vector3.Normalize(sun.Node.Forward) : -Vector3.UnitY;
        var lightColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        var ambient = new Vector3(settings.AmbientLight.R, settings.AmbientLight.G, settings.AmbientLight.B);
        // Fog modes reach the shader as numbers: 0 for none, 1 linear, 2 exponential, 3 for any
        // other mode.
        var fogMode = !settings.Fog ? 0 : settings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        var fogColor = new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B);
        var fogParams = new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.FogDensity);
        _programs.SetScene(camera.EyePosition, lightDir, lightColor, ambient, fogMode, fogColor, fogParams, _pass!.Viewport);
        _uniformsFor = camera;
    }

    // ------------------------------------------------------------ sky

    private void DrawSky(Camera camera, bool atFarPlane)
    {
        var sky = Skybox.For(camera);
        if (sky == null) return;
        var any = false;
        foreach (var name in Skybox.FaceNames)
            if (sky.GetTexture(name) != null) any = true;
        // A sky without a single face texture draws nothing, and the colour from Clear stays
        // visible.
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = default;
        if (atFarPlane)
        {
            // depth = 1 everywhere on the sky: clip z copied from w; drawn where the depth is still clear
            projection = Rlgl.GetMatrixProjection();
            // Under row vectors, clip z comes from the third column and w from the fourth. Copying
            // the fourth over the third gives z = w, so a corner with w = 50 has z = 50 and depth
            // 1. Cleared depth is 1 as well, so a strict less-than test would reject the sky;
            // DepthPassAtFar(true) lets it through.
            var p = camera.ProjectionMatrix;
            p.M13 = p.M14;
            p.M23 = p.M24;
            p.M33 = p.M34;
            p.M43 = p.M44;
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(p));
            GlNative.DepthPassAtFar(true);
        }
        else
        {
            Rlgl.DisableDepthTest();
        }
        // The sky must leave no depth behind, or surfaces drawn later could fail the depth test
        // against it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // the sky is opaque: a face's alpha (a painted sky may leave it anything) neither lets the clear colour
        // through nor reaches the picture's alpha
        Rlgl.DisableColorBlend();
        Rlgl.ColorMask(true, true, true, false);
        // Half the far distance, but at least twice the near distance and at most a million: near
        // 0.3 and far 1000 give 500, near 0.3 and far 1 give 0.6 instead of 0.5. The cube is
        // scaled about the eye, so under perspective its size does not change the picture; it has
        // to stay clear of the clip planes.
        var size = Math.Clamp(camera.FarClipPlane * 0.5f, camera.NearClipPlane * 2f, 1e6f);
        var center = camera.EyePosition;
        var tint = ToRaylib(sky.Color);
        for (var face = 0; face < 6; face++)
        {
            var texture = sky.GetTexture(Skybox.FaceNames[face]);
            if (texture == null) continue;
            var gpu = _cache.GetTexture(texture);
            var c = Skybox.FaceCorners[face];
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, 255);
            SkyVertex(center + c[0] * size, 0, 0);
            SkyVertex(center + c[1] * size, 1, 0);
            SkyVertex(center + c[2] * size, 1, 1);
            SkyVertex(center + c[3] * size, 0, 1);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetTexture(0);
        // Everything switched off above goes back on, as the transparent surfaces or opaque meshes
        // that follow count on blending, culling and the depth test.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        if (atFarPlane)
        {
            GlNative.DepthPassAtFar(false);
            Rlgl.SetMatrixProjection(projection);
        }
    }

    private static void SkyVertex(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate to a vertex as it is added, so the
        // coordinate must come first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ------------------------------------------------------------ meshes

    private void DrawMeshes(Camera camera, bool skyAfterOpaque)
    {
        // Works on a copy, as Notify runs inside the loop below and a callback may add or remove
        // renderers. A nested camera fills the lists of its own Pass.
        _pass!.Renderers.Clear();
        _pass!.Renderers.AddRange(_module!.Renderers);
        _pass!.Transparent.Clear();
        _pass!.Opaque.Clear();
        var eye = camera.EyePosition;
        Rlgl.DrawRenderBatchActive();
        foreach (var r in _pass!.Renderers)
        {
            if (!Visible(r, camera, out var center, out var distance)) continue;
            // The distance picks the level of detail; Visible leaves it 0 for renderers without
            // levels.
            var mesh = r.MeshAt(distance)!;
            if (r.Lods.Count > 0) KeepLevelsAlive(r);
            var first = r.DrawMaterial;
            var count = r.MaterialCount;
            // the renderer's callbacks (a mirror) run once, before its first pass is drawn
            var notify = r.HasWillRenderCallbacks;
            for (var i = 0; i < count; i++)
            {
                var material = i == 0 ? first : r.GetSharedMaterial(i);
                if (material.IsTransparent)
                {
                    // The callback request travels with the first transparent pass and is carried
                    // out when that pass is drawn. Clearing the flag keeps the renderer's later
                    // passes from asking again.
                    _pass!.Transparent.Add(new TransparentSurface(r, mesh, material, Vector3.DistanceSquared(center, eye), notify, i > 0));
                    notify = false;
                    continue;
                }
                // several passes keep their order, so they are not batched
                if (count > 1 || notify || material.GetTexture(ReflectionTextureName) != null || material.GetTexture(CubeName) != null)
                {
                    // Reflection and cube textures need the effects program, which DrawInstanced
                    // does not ask for, so these surfaces are drawn here at once and alone.
                    if (notify) Notify(r, camera);
                    notify = false;
                    DrawPass(r, mesh, material, camera, overPass: i > 0);
                    continue;
                }
                // The key holds the chosen level's mesh, so copies of one object at different
                // levels of detail fall into different batches.
                if (!_pass!.Batches.TryGetValue((mesh, material), out var batch))
                {
                    batch = _batchPool.Count > 0 ? _batchPool[^1] : new List<MeshRenderer>();
                    if (_batchPool.Count > 0) _batchPool.RemoveAt(_batchPool.Count - 1);
                    _pass!.Batches[(mesh, material)] = batch;
                }
                batch.Add(r);
            }
        }
        foreach (var (key, batch) in _pass!.Batches)
        {
            // Three copies go to the sorted opaque list, four become one instanced call.
            // Double-sided materials stay out because DrawInstanced does not switch culling off.
            if (batch.Count >= InstancingThreshold && !key.Item2.DoubleSided) DrawInstanced(key.Item1, key.Item2, batch);
            else
                foreach (var r in batch)
                    _pass!.Opaque.Add((r, Vector3.DistanceSquared(Vector3.Transform(key.Item1.Bounds.center, r.Node.LocalToWorldMatrix), eye), key.Item1));
            batch.Clear();
            _batchPool.Add(batch);
        }
        _pass!.Batches.Clear();
        _pass!.Opaque.Sort(s_nearToFar);
        // DrawMaterial is the right material here, because a renderer with more than one is not
        // batched and so does not reach this list.
        foreach (var (r, _, mesh) in _pass!.Opaque) DrawSurface(r, mesh, r.DrawMaterial, camera);
        // The sky must come before the blended surfaces, which mix with what is already behind
        // them, and before the early return below.
        if (skyAfterOpaque) DrawSky(camera, atFarPlane: true);
        if (_pass!.Transparent.Count == 0) return;
        _pass!.Transparent.Sort(s_farToNear);
        // Blended surfaces are still tested against opaque depth but write none, so a near one
        // does not cut out another drawn after it.
        Rlgl.DisableDepthMask();
        foreach (var surface in _pass!.Transparent)
        {
            var material = surface.Material;
            if (surface.Notify)
            {
                Notify(surface.Renderer, camera);
                // A mirror's camera switches depth writes on again, so they go off once more
                // before this surface is drawn.
                Rlgl.DisableDepthMask();
            }
            if (material.Blend == PBlend.Multiply)
            {
                // The factors must be set before the custom mode is begun, which is when raylib
                // applies them. A source of 0.5 over 0.8 gives 0.4, and white leaves the picture
                // unchanged.
                Rlgl.SetBlendFactors(GlDstColor, GlZero, GlFuncAdd);
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
            }
            else
            {
                Raylib.BeginBlendMode(material.Blend == PBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            DrawPass(surface.Renderer, surface.Mesh, material, camera, surface.OverPass);
            Raylib.EndBlendMode();
        }
        // Clearing depth has no effect while depth writes are off, and the next camera clears
        // before it sets its 3D state.
        Rlgl.EnableDepthMask();
    }

    /// <summary>One material's pass; a later pass lies exactly on the first, so it passes the depth test on equal depth.</summary>
    private void DrawPass(MeshRenderer r, PMesh mesh, Platform.Rendering.Material material, Camera camera, bool overPass)
    {
        if (!overPass)
        {
            DrawSurface(r, mesh, material, camera);
            return;
        }
        // The depth rule applies to whatever is flushed under it, so the queue is emptied before
        // the rule changes and again before it changes back.
        Rlgl.DrawRenderBatchActive();
        GlNative.DepthPassOnEqual(true);
        DrawSurface(r, mesh, material, camera);
        Rlgl.DrawRenderBatchActive();
        GlNative.DepthPassOnEqual(false);
    }

    private void Notify(MeshRenderer r, Camera camera)
    {
        r.NotifyWillRender(camera);
        // a callback may have drawn another camera (a mirror) and changed what is bound and switched
        if (_uniformsFor == camera) return;
        // The end of the nested RenderCamera restored target, matrices and viewport, but left the
        // depth test off, the default cull side selected and the inner camera's uniforms loaded.
        SetSceneUniforms(camera);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(_module!.InvertCulling ? 0 : 1);
    }

    /// <summary>Whether a renderer is seen; its bounds' centre and the eye's distance to the nearest point of them.</summary>
    private bool Visible(MeshRenderer r, Camera camera, out Vector3 center, out float distance)
    {
        center = default;
        distance = 0f;
        // Rejects a missing or empty mesh first, so callers may use r.Mesh without a null check
        // once this method returns true.
        if (r.Mesh is not { VertexCount: > 0 } mesh || !r.IsActiveAndEnabled || !camera.SeesLayer(r.Node.Layer)) return false;
        var model = r.Node.LocalToWorldMatrix;
        var (localCenter, extents) = mesh.Bounds;
        center = Vector3.Transform(localCenter, model);
        if (!BoxInFrustum(localCenter, extents, model)) return false;
        // On each axis the half extent is taken off the eye's distance to the centre, and
        // negatives become 0: an eye 10 away along x from a box of half extent 2 is 8 away, and an
        // eye inside the box is 0 away.
        if (r.Lods.Count > 0) distance = Vector3.Max(Vector3.Abs(camera.EyePosition - center) - WorldExtents(extents, model), Vector3.Zero).Length();
        return true;
    }

    /// <summary>
    /// A seen renderer's levels stay on the card while it is seen: they come and go with the distance, and making
    /// one again each time would cost an upload and garbage.
    /// </summary>
    private void KeepLevelsAlive(MeshRenderer r)
    {
        // KeepAlive merely stamps levels that are already on the card, so a level that has not
        // been drawn is not uploaded by this.
        _cache.KeepAlive(r.Mesh!);
        var lods = r.Lods;
        for (var i = 0; i < lods.Count; i++) _cache.KeepAlive(lods[i].Mesh);
    }

    /// <summary>Half extents along the world axes of a box of <paramref name="extents"/> under a model matrix.</summary>
    private static Vector3 WorldExtents(Vector3 extents, in Matrix4x4 model) => new(
        MathF.Abs(model.M11) * extents.X + MathF.Abs(model.M21) * extents.Y + MathF.Abs(model.M31) * extents.Z,
        MathF.Abs(model.M12) * extents.X + MathF.Abs(model.M22) * extents.Y + MathF.Abs(model.M32) * extents.Z,
        MathF.Abs(model.M13) * extents.X + MathF.Abs(model.M23) * extents.Y + MathF.Abs(model.M33) * extents.Z);

    private void DrawSurface(MeshRenderer r, PMesh mesh, Platform.Rendering.Material material, Camera camera)
    {
        // Uploads the mesh on first use or after a version change, and returns false when it has
        // nothing to draw.
        if (!_cache.TryGetMesh(mesh, out var gpu)) return;
        var model = r.Node.LocalToWorldMatrix;
        var reflection = material.GetTexture(ReflectionTextureName);
        var cube = material.GetTexture(CubeName) is Cubemap c && _cache.GetCubemap(c) is { Id: not 0 } gpuCube ? gpuCube : default;
        var multiply = material.Blend == PBlend.Multiply;
        // Reflections, cube maps and multiplying blends need the effects program; the material
        // decides among the others.
        var program = _programs.For(SurfacePrograms.KindOf(material, reflection != null || cube.Id != 0 || multiply), instanced: false);
        var shader = program.Shader;
        // This material belongs to the program and is shared by every surface drawn with it.
        // Whatever the program samples must be set or emptied on each draw, or the previous
        // surface's texture shows up here.
        ref var m = ref program.Material;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.GetTexture(material.MainTexture);
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
        shader.SetSurface(!material.Shader.IsUnlit,
            new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y));
        shader.SetFloatInputs(material);
        if (shader.Kind == SurfaceKind.Effects)
        {
            shader.SetMultiply(multiply);
            if (reflection != null)
            {
                m.Maps[(int)MaterialMapIndex.Metalness].Texture = _cache.GetTexture(reflection);
                var hasMatrix = material.Matrices.ContainsKey(ReflectionMatrixName);
                // Mode 2 comes with the material's own projection matrix and mode 1 goes without
                // one; the branch below uses 0 for no reflection.
                shader.SetReflection(hasMatrix ? 2 : 1, hasMatrix ? material.GetMatrix(ReflectionMatrixName) : Matrix4x4.Identity);
            }
            else
            {
                m.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
                shader.SetReflection(0, default);
            }
            m.Maps[(int)MaterialMapIndex.Cubemap].Texture = cube;
            var rc = material.Colors.TryGetValue(ReflectColorName, out var set) ? set : s_defaultReflectColor;
            shader.SetCube(cube.Id != 0, new Vector4(rc.R, rc.G, rc.B, rc.A));
        }
        // A negative determinant means an odd number of mirrored axes, which reverses the winding:
        // scale (-1, 1, 1) does, (-1, -1, 1) does not. Such a model culls the opposite side, and
        // under InvertCulling the two reversals cancel out.
        var mirrored = model.GetDeterminant() < 0f;
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(_module!.InvertCulling ? 1 : 0);
        var transform = Matrix4x4.Transpose(model);
        foreach (var piece in gpu.Pieces)
        {
            // The renderer as a whole has passed Visible, so a mesh in one piece is not tested
            // again; big meshes drop their unseen pieces here.
            if (gpu.Pieces.Length > 1 && !BoxInFrustum(piece.Center, piece.Extents, model)) continue;
            Raylib.DrawMesh(piece.Mesh, m, transform);
            DrawRecorder?.Invoke(piece.Mesh, transform, m.Maps[(int)MaterialMapIndex.Albedo].Texture, m.Maps[(int)MaterialMapIndex.Albedo].Color);
            DrawCalls++;
            Triangles += piece.Mesh.TriangleCount;
        }
        // Puts back the culling state that RenderCamera set, on which the next surface relies.
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
        else if (mirrored) Rlgl.SetCullFace(_module!.InvertCulling ? 0 : 1);
    }

    /// <summary>Whether a box (centre, half extents in a node's space) under a model matrix meets the view.</summary>
    private bool BoxInFrustum(Vector3 center, Vector3 extents, in Matrix4x4 model)
    {
        var c = Vector3.Transform(center, model);
        var e = WorldExtents(extents, model);
        foreach (var p in _pass!.Planes)
        {
            // The reach is how far the box extends along the plane's normal; it is outside when
            // its centre lies further behind the plane than that. For plane (1, 0, 0, 5) and half
            // extent 1, a centre at x = -7 gives -2 < -1 and is rejected, while x = -5.5 gives
            // -0.5 and stays. Both sides scale with the normal, so planes need no normalizing. A
            // box near a frustum corner may pass although it is unseen.
            var reach = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -reach) return false;
        }
        return true;
    }

    /// <summary>Many copies of one mesh and material in one call; mirrored copies are drawn one by one.</summary>
    private void DrawInstanced(PMesh mesh, Platform.Rendering.Material material, List<MeshRenderer> batch)
    {
        if (!_cache.TryGetMesh(mesh, out var gpu)) return;
        // At least doubles when it grows: 300 copies against 256 slots give 512, so a slowly
        // growing crowd does not reallocate every frame.
        if (_instanceMatrices.Length < batch.Count) _instanceMatrices = new Matrix4x4[Math.Max(batch.Count, _instanceMatrices.Length * 2)];
        var n = 0;
        foreach (var r in batch)
        {
            var model = r.Node.LocalToWorldMatrix;
            if (model.GetDeterminant() < 0f)
            {
                // One instanced call has one cull side, so mirrored copies go through DrawSurface,
                // which switches it for each of them.
                DrawSurface(r, mesh, material, _module!.CurrentCamera!);
                continue;
            }
            _instanceMatrices[n++] = Matrix4x4.Transpose(model);
        }
        // Every copy was mirrored and has been drawn already.
        if (n == 0) return;
        var program = _programs.For(SurfacePrograms.KindOf(material, effects: false), instanced: true);
        ref var m = ref program.Material;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.GetTexture(material.MainTexture);
        m.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.Color);
        program.Shader.SetSurface(!material.Shader.IsUnlit,
            new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y));
        program.Shader.SetFloatInputs(material);
        // Pieces are not tested against the view here, as the copies stand in different places. A
        // mesh of 4 pieces with 10 copies makes 4 draw calls.
        foreach (var piece in gpu.Pieces)
        {
            fixed (Matrix4x4* transforms = _instanceMatrices)
                Raylib.DrawMeshInstanced(piece.Mesh, m, transforms, n);
            if (DrawRecorder != null)
                for (var i = 0; i < n; i++)
                    DrawRecorder(piece.Mesh, _instanceMatrices[i], m.Maps[(int)MaterialMapIndex.Albedo].Texture, m.Maps[(int)MaterialMapIndex.Albedo].Color);
            DrawCalls++;
            Triangles += piece.Mesh.TriangleCount * n;
        }
    }

    /// <summary>The six frustum planes (inside positive) of a row-vector view-projection matrix.</summary>
    private void ExtractPlanes(Matrix4x4 m)
    {
        // Under row vectors each clip coordinate is the point's dot product with one column. A
        // point is inside when -w <= x <= w, so w + x and w - x must not be negative, which makes
        // c4 + c1 and c4 - c1 the two side planes. Height and depth follow the same pattern.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var planes = _pass!.Planes;
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    // ------------------------------------------------------------ lines and particles

    private void DrawLines(Camera camera)
    {
        _pass!.Lines.Clear();
        _pass!.Lines.AddRange(_module!.Lines);
        if (_pass!.Lines.Count == 0) return;
        BeginEffects();
        var eye = camera.EyePosition;
        foreach (var line in _pass!.Lines)
        {
            // A ribbon needs two points, and the check also keeps the division by n - 1 below from
            // dividing by zero.
            if (!line.IsActiveAndEnabled || line.PositionCount < 2 || !camera.SeesLayer(line.Node.Layer)) continue;
            var material = line.Material;
            var blend = material?.Blend ?? PBlend.AlphaBlend;
            SetBlend(blend);
            // Without a material or texture the cache returns its white texture, so the ribbon
            // shows its plain line colours.
            var texture = _cache.GetTexture(material?.MainTexture);
            var tint = material?.Color ?? PColor.White;
            var n = line.PositionCount;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Vector3 prevLeft = default, prevRight = default;
            RColor prevColor = default;
            float prevU = 0f;
            for (var i = 0; i < n; i++)
            {
                var p = line.WorldPosition(i);
                // Neighbours are clamped at the ends. With three points, point 0 takes its
                // direction from 0 and 1, point 1 from 0 and 2, point 2 from 1 and 2.
                var before = line.WorldPosition(Math.Max(0, i - 1));
                var after = line.WorldPosition(Math.Min(n - 1, i + 1));
                var tangent = after - before;
                var toEye = eye - p;
                var side = Vector3.Cross(tangent, toEye);
                // The ribbon widens at right angles to both its direction and the line of sight,
                // so it faces the eye. Where the line runs straight at the eye or its points
                // coincide, the cross product is near zero and cannot be normalized, so the
                // camera's right axis is used.
                side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : new Vector3(camera.CameraToWorldMatrix.M11, camera.CameraToWorldMatrix.M12, camera.CameraToWorldMatrix.M13);
                var t = (float)i / (n - 1);
                var width = line.StartWidth + (line.EndWidth - line.StartWidth) * t;
                var color = Fogged(PColor.Lerp(line.StartColor, line.EndColor, t) * tint, Vector3.Distance(p, eye), blend);
                var left = p - side * (width * 0.5f);
                var right = p + side * (width * 0.5f);
                // Each point closes a quad with the one before it, so n points make n - 1 quads
                // and the first just sets the starting edge.
                if (i > 0)
                {
                    EffectVertex(prevLeft, prevU, 0, prevColor);
                    EffectVertex(left, t, 0, color);
                    EffectVertex(right, t, 1, color);
                    EffectVertex(prevRight, prevU, 1, prevColor);
                }
                prevLeft = left;
                prevRight = right;
                prevColor = color;
                prevU = t;
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        EndEffects();
    }

    private void DrawParticles(Camera camera)
    {
        _pass!.Particles.Clear();
        _pass!.Particles.AddRange(_module!.ParticleSystems);
        if (_pass!.Particles.Count == 0) return;
        BeginEffects();
        var eye = camera.EyePosition;
        var toWorld = camera.CameraToWorldMatrix;
        // The first two rows of the camera-to-world matrix are the camera's right and up axes in
        // the world. Quads spanned by them lie parallel to the picture plane.
        var right = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13);
        var up = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
        foreach (var system in _pass!.Particles)
        {
            if (!system.IsActiveAndEnabled || system.ParticleCount == 0 || !camera.SeesLayer(system.Node.Layer)) continue;
            var material = system.Material;
            var blend = material?.Blend ?? PBlend.AlphaBlend;
            SetBlend(blend);
            // Particles without a texture get the soft dot, where GetTexture alone would give hard
            // white squares.
            var texture = material?.MainTexture != null ? _cache.GetTexture(material.MainTexture) : _cache.SoftDot;
            var tint = material?.Color ?? PColor.White;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in system.Particles)
            {
                var life = p.Life;
                var pos = system.WorldPosition(p);
                var half = system.SizeAt(life) * 0.5f;
                // Fog is worked out once at the particle's centre and shared by its four corners.
                var color = Fogged(system.ColorAt(life) * tint, Vector3.Distance(pos, eye), blend);
                var r = right * half;
                var u = up * half;
                EffectVertex(pos - r - u, 0, 0, color);
                EffectVertex(pos + r - u, 1, 0, color);
                EffectVertex(pos + r + u, 1, 1, color);
                EffectVertex(pos - r + u, 0, 1, color);
                // Flushes when the queue lacks room for four more vertices, so a large system can
                // spread over several batches without splitting a quad.
                Rlgl.CheckRenderBatchLimit(4);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }
        EndEffects();
    }

    private PBlend _effectBlend;

    private void BeginEffects()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Stands for no blend chosen yet, so the first alpha or additive SetBlend does switch.
        _effectBlend = PBlend.Opaque;
    }

    private void SetBlend(PBlend blend)
    {
        if (blend == _effectBlend) return;
        // Vertices already queued must be drawn under the old blend mode before it changes.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.BeginBlendMode(blend == PBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        _effectBlend = blend;
    }

    private static void EndEffects()
    {
        // The flush comes first, while the effect's blend mode is still in force.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private RColor Fogged(PColor c, float distance, PBlend blend)
    {
        var settings = _module!.Settings;
        if (settings.Fog)
        {
            // The factor is the share of its own colour that a point keeps. Ordinary surfaces move
            // towards the fog colour, additive ones towards black, since adding fog colour would
            // brighten the picture. With red 0.8, fog red 0.5 and factor 0.25 the results are
            // 0.575 and 0.2.
            var f = settings.FogFactor(distance);
            c = blend == PBlend.Additive
                ? c with { R = c.R * f, G = c.G * f, B = c.B * f }
                : new PColor(settings.FogColor.R + (c.R - settings.FogColor.R) * f,
                    settings.FogColor.G + (c.G - settings.FogColor.G) * f,
                    settings.FogColor.B + (c.B - settings.FogColor.B) * f, c.A);
        }
        return ToRaylib(c);
    }

    private static void EffectVertex(Vector3 p, float u, float v, RColor c)
    {
        // Colour and texture coordinate are picked up by the vertex that follows, so Vertex3f must
        // come last.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Channels are rounded and then clamped, so brighter-than-white values are cut off: 0.5
    /// becomes 128 and 1.7 becomes 255.
    /// </summary>
    public static RColor ToRaylib(PColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        // The callback goes first, so the module cannot start a camera on freed resources; the
        // module is null if no frame was ever rendered. Freeing card resources needs the graphics
        // context, so this must run before the window closes.
        if (_module != null) _module.RenderCallback = null;
        _cache.Dispose();
        _programs.Dispose();
    }
}
