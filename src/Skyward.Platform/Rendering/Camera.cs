using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky box (the camera's own, else the world's), or to the background colour when there is none.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keep the colour of cameras drawn before, clear only depth.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// A view into the world from its node: looks along the node's +Z with +Y up. Perspective (vertical field of
/// view) or orthographic (half height <see cref="OrthographicSize"/>). Matrices follow the world's left-handed
/// frame: <see cref="ViewMatrix"/> maps world points to camera space (+X right, +Y up, +Z forward), and
/// <see cref="ProjectionMatrix"/> maps camera space to clip space (row vectors, depth −1 at the near plane,
/// +1 at the far plane). Screen points are pixels from the bottom-left corner, like the input state.
/// </summary>
public sealed class Camera : Component, IScreenRaySource
{
    public const string MainCameraTag = "MainCamera";

    private float _depth;
    private Matrix4x4? _customProjection;
    private Matrix4x4? _customView;

    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Bit per layer; a node is drawn when the bit of its layer is set. −1 draws everything.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (Owner != null) RenderingModule.For(this).DepthChanged();
        }
    }

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Normalised part of the target drawn into: x, y from the bottom-left, width, height.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Width over height; 0 (the default) follows the target's pixel size.</summary>
    public float AspectOverride { get; set; }

    public float Aspect
    {
        get => AspectOverride > 0f ? AspectOverride : PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;
        set => AspectOverride = value;
    }

    /// <summary>Width in pixels of the drawn part of the target (texture or screen).</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round(TargetWidth * Viewport.Z));
    public int PixelHeight => Math.Max(1, (int)MathF.Round(TargetHeight * Viewport.W));

    private int TargetWidth => TargetTexture?.Width ?? ScreenSize().width;
    private int TargetHeight => TargetTexture?.Height ?? ScreenSize().height;

    private (int width, int height) ScreenSize()
    {
        var engine = Owner ?? (Engine.HasCurrent ? Engine.Current : null);
        return engine == null ? (1280, 720) : (engine.Services.ScreenWidth, engine.Services.ScreenHeight);
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Engine.HasCurrent ? Engine.Current.GetModule<RenderingModule>().MainCamera : null;

    /// <summary>The camera being drawn right now (inside drawing callbacks), else null.</summary>
    public static Camera? Current => Engine.HasCurrent ? Engine.Current.GetModule<RenderingModule>().CurrentCamera : null;

    /// <summary>Enabled cameras, in enable order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Engine.Current.GetModule<RenderingModule>().Cameras;

    /// <summary>True when a node on <paramref name="layer"/> is drawn by this camera.</summary>
    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    // ------------------------------------------------------------ matrices

    /// <summary>
    /// World to camera space (+Z forward): from the node's pose (its scale ignored), or the matrix given to
    /// <see cref="SetViewMatrix"/> (a mirror's reflected view).
    /// </summary>
    public Matrix4x4 ViewMatrix => _customView ?? NodeViewMatrix();

    /// <summary>Camera space to world: where the eye is (translation) and how it is turned (rows).</summary>
    public Matrix4x4 CameraToWorldMatrix =>
        _customView is { } view
            ? Matrix4x4.Invert(view, out var inverse) ? inverse : Matrix4x4.Identity
            : Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);

    /// <summary>The point the view is seen from: the node's position, or the eye of a custom view matrix.</summary>
    public Vector3 EyePosition => _customView.HasValue ? CameraToWorldMatrix.Translation : Node.Position;

    public bool HasCustomView => _customView.HasValue;

    /// <summary>Sees the world through <paramref name="view"/> (world to camera space) until <see cref="ResetViewMatrix"/>.</summary>
    public void SetViewMatrix(Matrix4x4 view) => _customView = view;

    /// <summary>Goes back to the view of the camera's node.</summary>
    public void ResetViewMatrix() => _customView = null;

    private Matrix4x4 NodeViewMatrix()
    {
        var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
        return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>Camera space to clip space; a custom matrix (see <see cref="SetProjectionMatrix"/>) wins.</summary>
    public Matrix4x4 ProjectionMatrix => _customProjection ?? DefaultProjection();

    public bool HasCustomProjection => _customProjection.HasValue;

    /// <summary>Uses <paramref name="projection"/> until <see cref="ResetProjectionMatrix"/>.</summary>
    public void SetProjectionMatrix(Matrix4x4 projection) => _customProjection = projection;

    public void ResetProjectionMatrix() => _customProjection = null;

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    private Matrix4x4 DefaultProjection()
    {
        float n = NearClipPlane, f = FarClipPlane, aspect = Aspect;
        if (f <= n) f = n + 0.01f;
        if (Orthographic)
        {
            var h = MathF.Max(1e-5f, OrthographicSize);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var focal = 1f / MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            focal / aspect, 0, 0, 0,
            0, focal, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>
    /// The projection with its near plane replaced by <paramref name="clipPlane"/> (camera space, a·x+b·y+c·z+d,
    /// the visible side positive), far plane adjusted to keep depth precision. Used for mirror and water views.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var p = ProjectionMatrix;
        // In row-vector form each clip coordinate is a column: clip.z = v·col3, clip.w = v·col4.
        var col4 = new Vector4(p.M14, p.M24, p.M34, p.M44);
        if (!Matrix4x4.Invert(p, out var inverse)) return p;
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inverse);
        var denominator = Vector4.Dot(clipPlane, corner);
        if (MathF.Abs(denominator) < 1e-12f) return p;
        var scaled = clipPlane * (2f * Vector4.Dot(col4, corner) / denominator);
        var col3 = scaled - col4;
        p.M13 = col3.X;
        p.M23 = col3.Y;
        p.M33 = col3.Z;
        p.M43 = col3.W;
        return p;
    }

    // ------------------------------------------------------------ points and rays

    /// <summary>Viewport point of a world point: x, y in 0..1 from the bottom-left of the view, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    /// <summary>Screen pixels of a world point (origin bottom-left), z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(
            (Viewport.X + v.X * Viewport.Z) * TargetWidth,
            (Viewport.Y + v.Y * Viewport.W) * TargetHeight,
            v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(
        (screen.X / TargetWidth - Viewport.X) / Viewport.Z,
        (screen.Y / TargetHeight - Viewport.Y) / Viewport.W,
        screen.Z);

    /// <summary>World point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ray = ViewportPointToRay(viewport);
        var toWorld = CameraToWorldMatrix;
        var forward = Vectors.NormalizeOrZero(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33));
        var along = Vector3.Dot(ray.Direction, forward);
        // an orthographic ray starts on the near plane, a perspective one at the eye
        var t = Orthographic ? viewport.Z - NearClipPlane : MathF.Abs(along) < 1e-9f ? viewport.Z : viewport.Z / along;
        return ray.Origin + ray.Direction * t;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Ray from the camera through a viewport point (x, y in 0..1 from the bottom-left).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var ndcX = viewport.X * 2f - 1f;
        var ndcY = viewport.Y * 2f - 1f;
        var eye = EyePosition;
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inverse)) return new Ray(eye, Node.Forward);
        var near = Unproject(new Vector4(ndcX, ndcY, -1f, 1f), inverse);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        return Orthographic ? new Ray(near, far - near) : new Ray(eye, far - eye);
    }

    /// <summary>Ray from the camera through a screen point in pixels (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    private static Vector3 Unproject(Vector4 clip, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(clip, inverse);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>
    /// Draws this camera now (even when disabled), into its target texture or the screen. With
    /// <paramref name="invertCulling"/> the front faces are culled instead of the back faces for this one
    /// drawing, as a reflected view (<see cref="SetViewMatrix"/>) turns every triangle's winding round.
    /// </summary>
    public void Render(bool invertCulling = false)
    {
        var module = RenderingModule.For(this);
        var previous = module.InvertCulling;
        if (invertCulling) module.InvertCulling = !previous;
        try
        {
            if (module.RenderCallback != null) module.RenderCallback(this);
            else if (TargetTexture != null) TargetTexture.FramesDrawn++;
        }
        finally
        {
            module.InvertCulling = previous;
        }
    }

    // ------------------------------------------------------------ lifecycle

    protected internal override void OnEnable() => RenderingModule.For(this).Add(this);
    protected internal override void OnDisable() => RenderingModule.For(this).Remove(this);
}
