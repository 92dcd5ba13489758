using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Moves a screen marker to a point tied to an object (usually the aircraft): the point itself, or a point a
/// set distance ahead along the object's velocity (a flight-path marker); and turns the marker so that its top
/// shows the object's up, or the world's up, as seen on screen. A point behind the camera is sent off screen
/// unless <see cref="renderBack"/> is set.
/// </summary>
public class GSCursorAux : Component
{
    public enum TCursorMode
    {
        deltaPosition = 0,
        deltaVelocity = 1,
    }

    public enum TRotationMode
    {
        none = 0,
        pivotUp = 1,
        worldUp = 2,
    }

    public TCursorMode cursorMode = TCursorMode.deltaPosition;
    public bool renderBack;
    public Node? pivotNode;
    private RigidBody? pivotRigidbody;
    public Vector3 localDeltaPosition;
    public Vector3 deltaPosition;
    public bool deltaPositionYaw = true;
    public float velocityDistance = 1f;
    public float velocityMin = 0.25f;
    public float angleCalculatorDeltaElementUpDistance = 100f;
    public float angleCalculatorDeltaElementForwardDistance;
    public Texture2D? targetGUITexture;
    public RotatableGUITexture? targetRotatableGUITexture;
    public TRotationMode rotationMode = TRotationMode.pivotUp;
    private Node? pivot;
    private Vector3 worldPosition;
    private Vector3 screenPoint;
    private Vector3 screenPoint2;
    private Vector3 screenPointD;
    private Vector3 velocity;
    private Quaternion yawRotation = Quaternion.Identity;

    /// <summary>The marker's point of the last step, in viewport coordinates (tests).</summary>
    public Vector3 ScreenPoint => screenPoint;

    /// <summary>The followed point of the last step, in the world (tests).</summary>
    public Vector3 WorldPosition => worldPosition;

    protected override void FixedUpdate()
    {
        var p = pivot = pivotNode ?? Node;
        var offset = deltaPosition;
        if (deltaPositionYaw)
        {
            yawRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.EulerAngles.Y * Mathf.Deg2Rad);
            offset = Vector3.Transform(offset, yawRotation);
        }
        worldPosition = p.TransformPoint(localDeltaPosition) + offset;

        var camera = Camera.Main;
        if (camera == null) return;
        if (cursorMode != TCursorMode.deltaVelocity)
        {
            screenPoint = camera.WorldToViewportPoint(worldPosition);
        }
        else if (pivotNode != null)
        {
            pivotRigidbody = pivotNode.GetComponent<RigidBody>();
            velocity = pivotRigidbody?.Velocity ?? Vector3.Zero;
            if (pivotRigidbody == null || velocity.Length() < velocityMin) velocity = pivotNode.Forward;
            screenPoint = camera.WorldToViewportPoint(worldPosition + Vector3.Normalize(velocity) * velocityDistance);
        }
        else
        {
            screenPoint = camera.WorldToViewportPoint(worldPosition + Vector3.UnitZ);
            Node.SetActive(false);
        }

        if (targetRotatableGUITexture == null) return;
        if (!renderBack && screenPoint.Z < 0f)
        {
            screenPoint.X = 10f;
            screenPoint.Y = 10f;
        }

        var turn = true;
        switch (rotationMode)
        {
            case TRotationMode.pivotUp:
                if (pivotNode != null) screenPoint2 = camera.WorldToViewportPoint(UpReference(pivotNode.Up));
                else Node.SetActive(false);
                break;
            case TRotationMode.worldUp:
                screenPoint2 = camera.WorldToViewportPoint(UpReference(Vector3.UnitY));
                break;
            default:
                turn = false;
                break;
        }
        if (turn)
        {
            screenPointD = (screenPoint2 - screenPoint) with { Z = 0f };
            targetRotatableGUITexture.angle = 90f - angle2D(screenPointD.X, screenPointD.Y);
        }
        targetRotatableGUITexture.Node.LocalPosition = screenPoint;
    }

    private Vector3 UpReference(Vector3 up)
    {
        // the forward offset always follows the pivot's forward axis (none without a pivot)
        var forward = pivotNode?.Forward ?? Vector3.Zero;
        return worldPosition + up * angleCalculatorDeltaElementUpDistance + forward * angleCalculatorDeltaElementForwardDistance;
    }

    /// <summary>Direction of (x, y) in degrees, counter-clockwise from +x with y up, in −90..270; (0, 0) gives −90.</summary>
    public static float angle2D(float x, float y)
    {
        if (x > 0f) return MathF.Atan(y / x) * 180f / MathF.PI;
        if (x < 0f) return (MathF.Atan(y / x) + MathF.PI) * 180f / MathF.PI;
        return y > 0f ? 90f : -90f;
    }

    /// <summary>Signed angle in degrees (−90..90) between two directions about an axis, all three normalised first.</summary>
    public static float angleBetween(Vector3 v1, Vector3 v2, Vector3 worldup)
    {
        var cross = Vector3.Cross(Unit(v1), Unit(v2));
        var angle = MathF.Asin(Math.Clamp(cross.Length(), 0f, 1f)) * 180f / MathF.PI;
        return Vector3.Dot(cross, Unit(worldup)) > 0f ? angle : -angle;
    }

    private static Vector3 Unit(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-9f && float.IsFinite(l) ? v / l : Vector3.Zero;
    }
}
