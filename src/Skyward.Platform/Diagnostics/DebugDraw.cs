using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Diagnostics;

/// <summary>A line drawn for one frame as a development aid; the front end may show them.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>Collects the debug lines of the current frame; a new frame starts with none.</summary>
public sealed class DebugDraw : EngineModule
{
    private readonly List<DebugLine> _lines = new();
    private int _frame = -1;

    public override int Priority => 1000;

    public IReadOnlyList<DebugLine> Lines
    {
        get
        {
            Roll();
            return _lines;
        }
    }

    /// <summary>At most this many lines are kept per frame; more are dropped.</summary>
    public int Capacity { get; set; } = 4096;

    public static void Line(Vector3 from, Vector3 to, Color color)
    {
        var module = Engine.Current.GetModule<DebugDraw>();
        module.Roll();
        if (module._lines.Count < module.Capacity) module._lines.Add(new DebugLine(from, to, color));
    }

    private void Roll()
    {
        var frame = Engine.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        _lines.Clear();
    }
}
