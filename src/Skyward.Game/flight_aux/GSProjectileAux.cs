using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Clock = Skyward.Platform.Time.Time;
using Log = Skyward.Platform.Diagnostics.Log;

namespace Skyward.Game.FlightAux;

/// <summary>
/// A round in flight, on its own rigid body: a constant world and body force, drag along and across its axis,
/// a life that runs out, and look-ahead rays every few steps that catch hits a fast round would pass between
/// two steps. On impact (a contact, or the point a ray found) it asks its gun for an explosion, tells what it
/// hit, and goes back to the gun's pool; without a gun it removes itself.
/// </summary>
public class GSProjectileAux : Component
{
    public bool debugEnabled;
    public bool alive;
    public bool isActive = true;
    public GSGunAux? controller;
    public GSProjectileAux? nextSleeped;
    public float lifeTime = -1f;
    public Vector3 acceleration;
    public Vector3 localAcceleration;
    public float dragParallel;
    public float dragPerpendicular = 0.01f;
    public Vector3 velocity;
    public Vector3 velocityProjection;
    public Vector3 velocityPerpendicular;
    public bool raycastImprovedCollision = true;
    public float raycastImprovedCollisionInitialDistance = -1f;
    public float raycastImprovedCollisionFinalDistance = -1f;
    public int raycastImprovedCollisionNthFrames = 5;
    public int raycastImprovedCollisionCurrentFrame;
    public int raycastImprovedCollisionLayermask = -1;
    public RaycastHit raycastImprovedCollisionHit;
    public bool raycastImprovedCollisionApplyAtPosition = true;
    public Vector3 raycastImprovedCollisionApplyPosition;
    public bool raycastImprovedCollisionApplyDirectly = true;
    public bool raycastImprovedCollisionProjection = true;
    public bool raycastImprovedCollisionProjected;
    public Vector3 raycastImprovedCollisionProjectionVector;
    public Vector3 calcXScale_xp = new(0.5f, 0f, 0f);
    public Vector3 calcXScale_xn = new(-0.5f, 0f, 0f);
    public Vector3 calcYScale_yp = new(0f, 0.5f, 0f);
    public Vector3 calcYScale_yn = new(0f, -0.5f, 0f);
    public Vector3 calcZScale_zp = new(0f, 0f, 0.5f);
    public Vector3 calcZScale_zn = new(0f, 0f, -0.5f);

    private RigidBody? _body;

    /// <summary>The round's rigid body.</summary>
    public RigidBody? Body => _body is { IsDestroyed: false } b ? b : _body = Node.GetComponent<RigidBody>();

    /// <summary>Look-ahead rays cast since waking (tests).</summary>
    public int LookAheadRays { get; private set; }

    /// <summary>Wakes a parked round for its gun; false when it is already in flight.</summary>
    public bool projectileWakeUp(GSGunAux? gun, float life, bool debug)
    {
        if (alive) return false;
        controller = gun;
        lifeTime = life;
        debugEnabled = debug;
        alive = true;
        raycastImprovedCollisionProjected = false;
        raycastImprovedCollisionCurrentFrame = 0;
        LookAheadRays = 0;
        isActive = true;
        Node.SetActive(true);
        return true;
    }

    public bool projectileSleep(GSProjectileAux? next)
    {
        nextSleeped = next;
        return true;
    }

    public GSProjectileAux? projectileNextSleeped() => nextSleeped;

    public float calcXScale(Node obj) => Vector3.Distance(obj.TransformPoint(calcXScale_xp), obj.TransformPoint(calcXScale_xn));
    public float calcYScale(Node obj) => Vector3.Distance(obj.TransformPoint(calcYScale_yp), obj.TransformPoint(calcYScale_yn));
    public float calcZScale(Node obj) => Vector3.Distance(obj.TransformPoint(calcZScale_zp), obj.TransformPoint(calcZScale_zn));

    protected override void FixedUpdate()
    {
        // 1.-2. parked, or not yet woken
        if (!alive)
        {
            Park();
            return;
        }
        if (lifeTime < 0f) return;

        // 3. life and the constant forces
        var dt = Clock.FixedDeltaTime;
        lifeTime -= dt;
        var body = Body;
        if (body != null)
        {
            if (acceleration != Vector3.Zero) body.AddForce(acceleration);
            if (localAcceleration != Vector3.Zero) body.AddRelativeForce(localAcceleration);

            // 4. drag along and across the round's axis
            if (dragParallel > 0f || dragPerpendicular > 0f)
            {
                velocity = body.Velocity;
                var forward = Node.Forward;
                velocityProjection = forward * Vector3.Dot(velocity, forward);
                velocityPerpendicular = velocity - velocityProjection;
                body.Velocity = velocityProjection * (1f - Mathf.Clamp01(dragParallel * dt))
                                + velocityPerpendicular * (1f - Mathf.Clamp01(dragPerpendicular * dt));
            }
        }

        // 5. the end of its life
        if (lifeTime < 0f)
        {
            alive = false;
            if (debugEnabled) Log.Info("GSProjectileAux: projectile timeout");
            if (controller != null)
            {
                controller.OnProjectileDied(this);
                Park();
            }
            else
            {
                Destroy(this);
            }
            return;
        }

        // 6. looking ahead
        if (raycastImprovedCollision) LookAhead(dt);
    }

    private void LookAhead(float dt)
    {
        if (raycastImprovedCollisionProjected &&
            Vector3.Dot(Node.Position - raycastImprovedCollisionApplyPosition, raycastImprovedCollisionProjectionVector) >= 0f)
        {
            // the predicted point has been passed: the round hit it, unless what it was heading for is gone
            raycastImprovedCollisionProjected = false;
            if (raycastImprovedCollisionHit.Collider is { IsActiveAndEnabled: true } struck)
            {
                if (raycastImprovedCollisionApplyAtPosition) Node.Position = raycastImprovedCollisionApplyPosition;
                Impact(null, struck, raycastImprovedCollisionApplyPosition);
                return;
            }
        }

        var frame = raycastImprovedCollisionCurrentFrame++;
        if (raycastImprovedCollisionNthFrames > 1 && frame % raycastImprovedCollisionNthFrames != 0) return;
        var speed = Body?.Velocity.Length() ?? 0f;
        if (raycastImprovedCollisionInitialDistance < 0f)
            raycastImprovedCollisionInitialDistance = MathF.Max(calcXScale(Node), MathF.Max(calcYScale(Node), calcZScale(Node)));
        if (raycastImprovedCollisionFinalDistance < 0f)
            raycastImprovedCollisionFinalDistance = speed * dt * Math.Max(1, raycastImprovedCollisionNthFrames) * 100f;
        var forward = Node.Forward;
        LookAheadRays++;
        if (raycastImprovedCollisionFinalDistance <= 0f ||
            !Physics.Raycast(Node.Position + forward * raycastImprovedCollisionInitialDistance, forward, out var hit,
                raycastImprovedCollisionFinalDistance, raycastImprovedCollisionLayermask, QueryTriggerInteraction.Ignore))
            return;
        raycastImprovedCollisionHit = hit;
        if (raycastImprovedCollisionApplyDirectly)
        {
            if (raycastImprovedCollisionApplyAtPosition) Node.Position = hit.Point;
            Impact(null, hit.Collider, hit.Point);
        }
        else
        {
            raycastImprovedCollisionProjected = true;
            raycastImprovedCollisionApplyPosition = hit.Point;
            raycastImprovedCollisionProjectionVector = forward;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Node.Position;
        Impact(collision, collision.Collider, point);
    }

    /// <summary>The impact step: only while in flight; the hit thing is told, the gun places the explosion.</summary>
    private void Impact(Collision? collision, Collider? other, Vector3 point)
    {
        if (!alive) return;
        alive = false;
        if (debugEnabled) Log.Info("GSProjectileAux: projectile impact!");
        if (other is { IsDestroyed: false }) other.Node.GetComponentInParent<IProjectileTarget>()?.OnProjectileHit(this, point);
        if (controller != null)
        {
            controller.OnProjectileImpact(this, collision);
            Park();
        }
        else
        {
            Destroy(this);
        }
    }

    private void Park()
    {
        isActive = false;
        if (Node.ActiveSelf) Node.SetActive(false);
    }
}
