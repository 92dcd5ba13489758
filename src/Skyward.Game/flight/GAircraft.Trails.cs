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
        PrepareTrailWash(dt);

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
                    p = BlowByDriveWash(p);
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
        if (t.lineRun.Length != n) t.lineRun = new Vector3[n];
        var run = t.lineRun;
        for (var m = 0; m < vertices; m++) run[m] = points[Wrap(start - m, n)];
        line.SetPositions(run.AsSpan(0, vertices));
    }

    /// <summary>A labelled drive's wash as the trail points of one step meet it.</summary>
    private struct TrailWash
    {
        public Vector3 Position;
        public float Radius, Reach2, RadiusSquared, Speed, Push;
    }

    private TrailWash[] _trailWash = [];
    private int _trailWashCount;
    private Vector3 _trailWashDirection;

    /// <summary>Once per trail step: each washing drive's place, reach and push, and the aircraft's forward.</summary>
    private void PrepareTrailWash(float dt)
    {
        var scale = globalSimulationScale;
        if (_trailWash.Length < labeled_surfacedrives_count) _trailWash = new TrailWash[labeled_surfacedrives.Length];
        _trailWashCount = 0;
        for (var i = 0; i < labeled_surfacedrives_count; i++)
        {
            var d = labeled_surfacedrives[i];
            if (d == null || !d.bladeWashEnabled) continue;
            var radius = d.bladeWashRadiusTangent;
            _trailWash[_trailWashCount++] = new TrailWash
            {
                Position = d.node.Position,
                Radius = radius,
                Reach2 = radius * scale,
                RadiusSquared = radius * radius,
                Speed = scale * d.bladeWashSpeed,
                Push = scale * d.bladeWashSpeed * dt,
            };
        }
        _trailWashDirection = Node.Forward;
    }

    /// <summary>Pushes a trail point back along the aircraft by the wash of every labelled drive it lies within.</summary>
    private Vector3 BlowByDriveWash(Vector3 point)
    {
        for (var i = 0; i < _trailWashCount; i++)
        {
            ref readonly var w = ref _trailWash[i];
            var r = Vector3.Distance(point, w.Position);
            if (!(r < w.Reach2)) continue;
            kineticsPropwash_internal = w.Speed;
            var reach = (w.Radius - r) * (w.Radius - r) / w.RadiusSquared;
            point -= _trailWashDirection * (w.Push * reach);
        }
        return point;
    }

    private static int Wrap(int index, int n) => index < 0 ? index + n : index >= n ? index - n : index;
}
