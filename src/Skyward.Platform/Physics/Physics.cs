/*
 * Forwards physics queries and settings to the PhysicsWorld module of the engine that is current
 * at the moment of the call. The class keeps no state of its own: the world is looked up again
 * through World for each call, and the ray overloads differ only in how the ray is given and
 * whether the hit comes back. Input checks, layer filtering and sorting therefore happen in
 * PhysicsWorld. ScreenPointToRay with explicit matrices stands apart, being plain matrix
 * arithmetic that needs no engine.
 */
using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Physics;

/// <summary>Physics queries and settings of the current engine's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    public const int AllLayers = LayerMask.AllLayers;
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 = 4, while the LayerMask constant of the same name
    /// is 2. Passed where a layer number is expected, it would mean layer 4, Water.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycastLayer;

    public static PhysicsWorld World => Engine.Current.GetModule<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Consulted only by queries that pass UseGlobal; Collide hits triggers whatever is set here.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The direction may have any non-zero length, because the world normalises it; maxDistance is
    /// in world units, so (0, 0, 2) with 10 reaches 10 units, not 20.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Casts the ray from a camera (or any screen ray source) through a screen point.</summary>
    public static bool Raycast(IScreenRaySource camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        return World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Hits are sorted before they are copied, so an array that is too small receives the nearest
    /// ones. Entries past the returned count keep their old contents.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Unlike the ray casts, this defaults to every layer, layer 2 included.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Takes two layer numbers, not masks.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>Brings bodies, shapes, mass properties and poses up to date with the scene now, not at the next step.</summary>
    public static void SyncTransforms() => World.EnsureReady();

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>
    /// The world ray through a screen point (pixels, origin bottom-left, y up) for a camera with the given
    /// view and projection (System.Numerics row-vector convention: world · view · projection → clip space).
    /// </summary>
    public static Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize, Matrix4x4 view, Matrix4x4 projection)
    {
        // An empty screen would divide by zero and a singular matrix has no inverse; both give a
        // fixed ray from the origin along +Z instead of an exception.
        if (screenSize.X <= 0f || screenSize.Y <= 0f || !Matrix4x4.Invert(view * projection, out var inverse))
            return new Ray(Vector3.Zero, Vector3.UnitZ);
        // Maps pixels to −1..1: x = 600 on a screen 800 wide gives 0.75 · 2 − 1 = 0.5. Y needs no
        // flip, as both spaces run upwards.
        var ndcX = screenPoint.X / screenSize.X * 2f - 1f;
        var ndcY = screenPoint.Y / screenSize.Y * 2f - 1f;
        // Depth 0 is the near plane and 1 the far plane, as in System.Numerics projections, so the
        // ray starts on the near plane and not at the eye.
        var near = Unproject(new Vector3(ndcX, ndcY, 0f), inverse);
        var far = Unproject(new Vector3(ndcX, ndcY, 1f), inverse);
        return new Ray(near, far - near);
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 inverse)
    {
        var v = Vector4.Transform(new Vector4(ndc, 1f), inverse);
        // The perspective divide; with W practically zero the undivided vector is returned, which
        // avoids dividing by zero.
        return MathF.Abs(v.W) > 1e-20f ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }
}
