using System.Globalization;
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Clock = Skyward.Platform.Time.Time;
using Log = Skyward.Platform.Diagnostics.Log;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Ray-cast gear for skids, floats and simple wheels: a short ray along the leg finds the ground; the nearer
/// the ground, the harder a separator force pushes the body away, and friction opposes the leg's rolling and
/// sideways motion. It works whatever the gear channel says (the channel is only logged).
/// </summary>
public class GSLandingGearAux : Component
{
    /// <summary>Whether the gear runs: <c>ifVantor5</c> and <c>always</c> keep it; <c>never</c> switches its node off.</summary>
    public enum ActivationCondition
    {
        never = 0,
        ifVantor5 = 1,
        always = 2,
    }

    public ActivationCondition activationCondition = ActivationCondition.ifVantor5;
    public Node? activationExclude;
    public Node? activationPlaceHere;
    public Vector3 activationPlaceHereDelta;
    public RigidBody? parentRigidbody;
    public GAircraft? parentGAircraft;
    public bool debugVerbose = true;
    public Vector3 projectorLocalDirection = new(0f, -1f, 0f);
    public bool projectorDistanceIsRelative = true;
    public float projectorDistanceScale = 1f;
    public float projectorBaseDistance = 0.33333334f;
    public float projectorMaxDistance = 0.6666667f;
    public bool separatorForce = true;
    public float separatorMinForce;
    public float separatorMaxForce = 3f;
    public float separatorForceExponent = 1f;
    public float separatorMassExponent = 1f;
    public Vector3 velocity;
    public float velocityFilter = 0.3f;
    public float lastTime;
    public Vector3 lastPosition;
    public Vector3 spinLocalDirection = new(1f, 0f, 0f);
    public bool forwardForce;
    public float forwardFrictionMinMultiplier;
    public float forwardFrictionMaxMultiplier;
    public float forwardFrictionMassExponent = 1f;
    public float forwardFrictionMaxSpeed = 1f;
    public bool sidewaysForce;
    public float sidewaysFrictionMinMultiplier = 1f;
    public float sidewaysFrictionMaxMultiplier = 1f;
    public float sidewaysFrictionMassExponent = 1f;
    public float sidewaysFrictionMaxSpeed = 1f;
    public string gearsPivot = "gears";
    public float gearsTargetValue = 1f;
    public float gearsTargetValueThreshold = 0.1f;
    public Node? debug;

    /// <summary>Layers the leg's ray finds ground on (every layer but "Ignore Raycast" unless the scene narrows it).</summary>
    public int projectorLayermask = Physics.DefaultRaycastLayers;

    /// <summary>The force applied in the last step (tests, instruments).</summary>
    public Vector3 LastForce { get; private set; }

    /// <summary>Whether the last step's ray found the ground.</summary>
    public bool Touching { get; private set; }

    protected override void Start()
    {
        if (activationCondition is not (ActivationCondition.ifVantor5 or ActivationCondition.always))
        {
            Node.SetActive(false);
            return;
        }
        activationExclude?.SetActive(false);
        parentRigidbody ??= findRigidbody();
        parentGAircraft ??= findGAircraft();
        lastPosition = Node.Position;
        lastTime = Clock.GameTime;
        if (projectorDistanceIsRelative)
        {
            var s = Node.LossyScale;
            projectorDistanceScale = (s.X + s.Y + s.Z) / 3f;
            projectorBaseDistance *= projectorDistanceScale;
            projectorMaxDistance *= projectorDistanceScale;
        }
    }

    /// <summary>The first rigid body on the node or its ancestors (99 nodes at most).</summary>
    public RigidBody? findRigidbody()
    {
        var n = Node;
        for (var i = 0; n != null && i < 99; i++, n = n.Parent)
            if (n.GetComponent<RigidBody>() is { } body) return body;
        return null;
    }

    /// <summary>The first aircraft on the node or its ancestors (99 nodes at most).</summary>
    public GAircraft? findGAircraft()
    {
        var n = Node;
        for (var i = 0; n != null && i < 99; i++, n = n.Parent)
            if (n.GetComponent<GAircraft>() is { } aircraft) return aircraft;
        return null;
    }

    protected override void FixedUpdate()
    {
        var g = GPivot.toTAxisValue(gearsPivot, parentGAircraft, "gears");
        if (debugVerbose)
            Log.Info("gearsdown = " + (MathF.Abs(g - gearsTargetValue) < gearsTargetValueThreshold ? "true" : "false") +
                     "; gears = " + g.ToString(CultureInfo.InvariantCulture) + "; gaircraft = " + parentGAircraft + ";");

        // the leg's velocity, smoothed
        var now = Clock.GameTime;
        var position = Node.Position;
        var v = now > lastTime ? (position - lastPosition) / (now - lastTime) : velocity;
        velocity = velocity * (1f - velocityFilter) + velocityFilter * v;
        lastTime = now;
        lastPosition = position;

        var d = Unit(Node.TransformDirection(projectorLocalDirection));
        var a = Unit(Node.TransformDirection(spinLocalDirection));
        var vn = d * Vector3.Dot(velocity, d);
        var s = Vector3.Dot(velocity, a);
        var vs = a * s;
        var vf = velocity - vn - vs;

        LastForce = Vector3.Zero;
        var travel = projectorMaxDistance - projectorBaseDistance;
        // a leg with no travel (end at its start) finds nothing, rather than dividing by zero
        RaycastHit hit = default;
        Touching = travel > 0f && Physics.Raycast(position + d * projectorBaseDistance, d, out hit, travel,
            projectorLayermask, QueryTriggerInteraction.Ignore);
        if (Touching && parentRigidbody is { } body)
        {
            var f = hit.Distance / travel;
            if (debugVerbose) Log.Info(Node.Name + " BasicGears: separator 0-1 = " + f.ToString(CultureInfo.InvariantCulture));
            var h = MathF.Pow(1f - f, separatorForceExponent);
            var mass = body.Mass;
            var force = Vector3.Zero;
            if (separatorForce)
                force -= d * (separatorMinForce + h * (separatorMaxForce - separatorMinForce)) * MathF.Pow(mass, separatorMassExponent);
            if (vf.Length() > forwardFrictionMaxSpeed) vf = Unit(vf) * forwardFrictionMaxSpeed;
            if (s > sidewaysFrictionMaxSpeed) vs = Unit(vs) * sidewaysFrictionMaxSpeed;
            force -= vf * (forwardFrictionMinMultiplier + h * (forwardFrictionMaxMultiplier - forwardFrictionMinMultiplier)) *
                     MathF.Pow(mass, forwardFrictionMassExponent);
            force -= vs * (sidewaysFrictionMinMultiplier + h * (sidewaysFrictionMaxMultiplier - sidewaysFrictionMinMultiplier)) *
                     MathF.Pow(mass, sidewaysFrictionMassExponent);
            LastForce = force;
            body.AddForceAtPosition(force, position);
        }

        if (activationPlaceHere != null) activationPlaceHere.Position = position + activationPlaceHereDelta;
        if (debug != null) debug.Position = position + a;
    }

    private static Vector3 Unit(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-9f && float.IsFinite(l) ? v / l : Vector3.Zero;
    }
}
