using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>
/// Solves the tyre grip of all the wheels on one body together. Every wheel's grip moves the body and so the
/// other contacts too (through the body's mass and, for contacts away from the centre of mass, its turn), so the
/// grips are found in turns (Gauss–Seidel): each wheel's forward and sideways grip is solved against the slip the
/// others' current grip leaves it, until they agree. The normal loads of the springs, which also turn the body,
/// are taken into the contacts' free motion first.
/// </summary>
internal static class WheelGripSolver
{
    /// <summary>Rounds over the contacts; three or four wheels agree to a fraction of a percent well before.</summary>
    private const int Iterations = 12;

    public static void Solve(List<WheelCollider> wheels, List<WheelCollider> group, float dt)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            var first = wheels[i];
            if (!first.InContact || IsSolvedBefore(wheels, i)) continue;
            group.Clear();
            for (var j = i; j < wheels.Count; j++)
                if (wheels[j].InContact && wheels[j].Body == first.Body) group.Add(wheels[j]);
            SolveBody(first.Body!, group, dt);
        }
        group.Clear();
    }

    /// <summary>Whether an earlier wheel in contact on the same body already had the body solved.</summary>
    private static bool IsSolvedBefore(List<WheelCollider> wheels, int index)
    {
        var body = wheels[index].Body;
        for (var j = 0; j < index; j++)
            if (wheels[j].InContact && wheels[j].Body == body) return true;
        return false;
    }

    private static void SolveBody(RigidBody body, List<WheelCollider> group, float dt)
    {
        var inverseMass = 1f / body.Mass;

        // the springs push first: their loads change the contacts' motion within the step
        var load = Vector3.Zero;
        var loadTorque = Vector3.Zero;
        foreach (var w in group)
        {
            var f = w.ContactNormal * w.Load;
            load += f;
            loadTorque += Vector3.Cross(w.ForceArm, f);
        }
        var loadVelocity = load * (inverseMass * dt);
        var loadSpin = body.ApplyInverseInertia(loadTorque) * dt;
        foreach (var w in group) w.FreeVelocity += loadVelocity + Vector3.Cross(loadSpin, w.ContactArm);

        // the grips' own change of the body's motion, starting from last step's grips and built up as they are solved
        var dv = Vector3.Zero;
        var dw = Vector3.Zero;
        foreach (var w in group)
        {
            var start = w.RollDirection * w.GripForward + w.SideDirection * w.GripSideways;
            if (start == Vector3.Zero) continue;
            dv += start * (inverseMass * dt);
            dw += body.ApplyInverseInertia(Vector3.Cross(w.ForceArm, start)) * dt;
        }
        for (var iteration = 0; iteration < Iterations; iteration++)
        {
            // the sweep runs forwards and backwards in turn, so no wheel's place in the list favours one side
            var backwards = (iteration & 1) == 1;
            for (var k = 0; k < group.Count; k++)
            {
                var w = group[backwards ? group.Count - 1 - k : k];
                var v = w.FreeVelocity + dv + Vector3.Cross(dw, w.ContactArm);
                // the speed along each direction without this wheel's present grip
                var freeForward = Vector3.Dot(v, w.RollDirection) - w.ForwardCompliance * dt * w.GripForward;
                var fx = w.SolveForwardGrip(freeForward, dt);
                var freeSide = Vector3.Dot(v, w.SideDirection) - w.SideCompliance * dt * w.GripSideways;
                var fy = w.SolveSidewaysGrip(freeSide, dt);
                w.LimitCombinedGrip(ref fx, ref fy);

                var change = w.RollDirection * (fx - w.GripForward) + w.SideDirection * (fy - w.GripSideways);
                w.GripForward = fx;
                w.GripSideways = fy;
                if (change == Vector3.Zero) continue;
                dv += change * (inverseMass * dt);
                dw += body.ApplyInverseInertia(Vector3.Cross(w.ForceArm, change)) * dt;
            }
        }
        foreach (var w in group) w.FreeVelocity += dv + Vector3.Cross(dw, w.ContactArm);
    }
}
