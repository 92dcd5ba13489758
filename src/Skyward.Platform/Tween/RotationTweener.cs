using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Tween;

/// <summary>
/// Turns a node to absolute Euler angles (local or world), lerping each axis from the angles read when the
/// tween starts: the short way round, or by the full written difference.
/// </summary>
public sealed class EulerRotationTweener : Tween
{
    private readonly Node _node;
    private readonly bool _local;
    private readonly bool _shortest;
    private Vector3 _start;
    private Vector3 _change;

    internal EulerRotationTweener(Node node, Vector3 endEuler, float duration, bool local, bool shortest)
    {
        _node = node;
        EndValue = endEuler;
        Duration = MathF.Max(0f, duration);
        _local = local;
        _shortest = shortest;
    }

    public Vector3 EndValue { get; }

    protected override void Startup()
    {
        _start = _local ? _node.LocalEulerAngles : _node.EulerAngles;
        _change = _shortest
            ? new Vector3(Mathf.DeltaAngle(_start.X, EndValue.X), Mathf.DeltaAngle(_start.Y, EndValue.Y),
                Mathf.DeltaAngle(_start.Z, EndValue.Z))
            : EndValue - _start;
    }

    protected override void ApplyAt(float position)
    {
        var euler = _start + _change * Progress(position);
        if (_local) _node.LocalEulerAngles = euler;
        else _node.EulerAngles = euler;
    }
}

/// <summary>
/// Turns a node by Euler angles about the world axes or its own, a step at a time, so it adds to whatever
/// else turns the node meanwhile (another tween, physics, game code).
/// </summary>
public sealed class AddRotationTweener : Tween
{
    private readonly Node _node;
    private readonly Space _space;
    private float _applied;

    internal AddRotationTweener(Node node, Vector3 byEuler, float duration, Space space)
    {
        _node = node;
        By = byEuler;
        Duration = MathF.Max(0f, duration);
        _space = space;
    }

    public Vector3 By { get; }

    protected override void ApplyAt(float position)
    {
        var p = Progress(position);
        var step = p - _applied;
        if (step == 0f) return;
        _node.Rotate(By * step, _space);
        _applied = p;
    }
}
