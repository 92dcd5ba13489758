using System.Numerics;
using Skyward.Platform.Core;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.Flight;

/// <summary>
/// The trail stage: each trail samples its node into a ring of points (a new point every third step, the head
/// following the node in between), every stored point of the current run drifts with the wind and is blown back
/// by nearby drive wash, and the run is drawn as a polyline without its head.
/// </summary>
public partial class GAircraft
{
    /// <summary>Pending shift of every trail's current run (all points but the heads), applied at the next trail step.</summary>
    public Vector3 addTrails_value;

    /// <summary>Shifts every trail's current run by <paramref name="delta"/> at the next trail step (world re-centring).</summary>
    public bool addTrails(Vector3 delta)
    {
        addTrails_value += delta;
        return true;
    }

    /// <summary>The trail stage, once per active fixed step after the pivots.</summary>
    public void ProcessTrails()
    {
        var next = surfacetrails_interval_count - 1;
        bool newPoint;
        if (next > 0)
        {
            surfacetrails_interval_count = next;
            newPoint = false;
        }
        else
        {
            surfacetrails_interval_count = surfacetrails_interval_maxcount;
            newPoint = true;
        }

        var dt = Clock.FixedDeltaTime;
        var windStep = GWindBasic.windAt(Node.Position) * dt;
        neg_windspeed = windStep; // within this stage it holds the wind's movement over one step

        if (initializeLineRenderersHold)
        {
            for (var i = 0; i < surfacetrails_count; i++)
            {
                var t = surfacetrails[i];
                if (t != null) ProcessTrail(t, t.ElementNode, t.trailEnabled, newPoint, windStep, dt);
            }
            for (var i = 0; i < labeled_surfacetrails_count; i++)
            {
                var t = labeled_surfacetrails[i];
                if (t != null) ProcessTrail(t, t.node, true, newPoint, windStep, dt);
            }
        }

        addTrails_value = Vector3.Zero;
    }

    private void ProcessTrail(GTrail t, Node node, bool allowed, bool newPoint, Vector3 windStep, float dt)
    {
        var points = t.linePoints;
        var enabled = t.linePointsEnabled;
        var n = points.Length;
        if (n == 0 || enabled.Length != n) return; // not set up by discovery
        tmp_transform = node;

        if (newPoint)
        {
            t.linePoint++;
            if (t.linePoint >= n) t.linePoint = 0;
        }
        var head = t.linePoint;

        var channel = t.mode == GTrail.TTrailMode.throttle ? inputThrottle_output : inputTrails_output;
        var emitting = allowed && channel > 0.1f && Node.Position.Y + height < t.heightThreshold;
        if (emitting)
        {
            points[head] = node.Position;
            enabled[head] = true;
        }
        else
        {
            points[head] = Vector3.Zero;
            enabled[head] = false;
        }

        // walk back from the head over the newest unbroken run
        var count = 0;
        var start = Wrap(head - 1, n);
        var index = head;
        for (var step = 0; step < n; step++)
        {
            if (enabled[index])
            {
                count++;
                var p = points[index] + windStep;
                if (index != head)
                {
                    p += addTrails_value;
                    p = BlowByDriveWash(p, dt);
                }
                points[index] = p;
            }
            else if (count == 0)
            {
                start = Wrap(index - 1, n);
            }
            else
            {
                break;
            }
            index = Wrap(index - 1, n);
        }

        var line = t.lineRenderer;
        if (line == null) return;
        tmp_lineRenderer = line;
        var vertices = count > 1 ? count - 1 : 0;
        if (line.PositionCount != vertices) line.PositionCount = vertices;
        for (var m = 0; m < vertices; m++) line.SetPosition(m, points[Wrap(start - m, n)]);
    }

    /// <summary>Pushes a trail point back along the aircraft by the wash of every labelled drive it lies within.</summary>
    private Vector3 BlowByDriveWash(Vector3 point, float dt)
    {
        var scale = globalSimulationScale;
        for (var i = 0; i < labeled_surfacedrives_count; i++)
        {
            var d = labeled_surfacedrives[i];
            if (d == null || !d.bladeWashEnabled) continue;
            var radius = d.bladeWashRadiusTangent;
            var r = Vector3.Distance(point, d.node.Position);
            if (!(r < radius * scale)) continue;
            kineticsPropwash_internal = scale * d.bladeWashSpeed;
            var reach = (radius - r) * (radius - r) / (radius * radius);
            point -= Node.Forward * (scale * d.bladeWashSpeed * dt * reach);
        }
        return point;
    }

    private static int Wrap(int index, int n) => index < 0 ? index + n : index >= n ? index - n : index;
}
