using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Log = Skyward.Platform.Diagnostics.Log;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Swings the pilot's hanging mass under a paraglider wing: gravity pulls it below the wing within the limits of
/// <see cref="moveableExtrusion"/>, and the stick shifts it sideways and fore and aft (weight-shift steering).
/// </summary>
public class GSParagliderAux : Component
{
    public Node? moveableMassBody;
    public Vector3 moveableExtrusion = Vector3.One;
    public Vector3 moveableMassBodyStartPosition;
    public GAircraft? aircraft;

    /// <summary>The control offset of the last step, in the wing's space.</summary>
    public Vector3 ControlOffset { get; private set; }

    public static Vector3 MultiplyVector3Components(Vector3 v1, Vector3 v2) => new(v1.X * v2.X, v1.Y * v2.Y, v1.Z * v2.Z);

    protected override void Start()
    {
        if (moveableMassBody != null) moveableMassBodyStartPosition = Node.InverseTransformPoint(moveableMassBody.Position);
        aircraft = Node.GetComponent<GAircraft>();
    }

    protected override void FixedUpdate()
    {
        var g = MultiplyVector3Components(Node.InverseTransformDirection(-Vector3.UnitY), moveableExtrusion);
        var m = new Vector3(g.X, 0f, g.Z).Length();
        var c = Vector3.Zero;
        if (aircraft != null)
        {
            c.X = (aircraft.inputAilerons_output - 0.5f) * 6f;
            c.Z = -(aircraft.inputElevator_output - 0.5f) * 4f;
            c.Y = new Vector3(c.X, 0f, c.Z).LengthSquared() * 0.2f;
        }
        ControlOffset = c;
        if (aircraft is { globalDebugNodes: true }) Log.Info("GSParagliderAux: weight shift " + c);
        if (moveableMassBody == null) return;
        moveableMassBody.Position = Node.TransformPoint(moveableMassBodyStartPosition) +
                                    Node.TransformDirection(new Vector3(g.X, g.Y + m * m * 0.4f, g.Z) + c);
    }
}
