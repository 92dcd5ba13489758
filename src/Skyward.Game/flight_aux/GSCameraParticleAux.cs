using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Keeps a particle emitter (rain, snow, dust) ahead of the moving camera: every fixed step the node goes to
/// the camera's last position — its height capped at <see cref="maxHeight"/> — plus thirty times the smoothed
/// movement per step, so the particles are born where the camera is heading.
/// </summary>
public class GSCameraParticleAux : Component
{
    public Camera? followCamera;
    public float followCameraMoveVector = 10f;
    public float maxHeight = 2500f;
    public Vector3 followCameraLastPosition;
    public Vector3 deltaFiltered;

    protected override void Start()
    {
        // the camera's position is recorded whether the scene set the camera or the main one is taken, so the
        // first steps do not lead the emitter from the world's origin
        followCamera ??= Camera.Main;
        if (followCamera != null) followCameraLastPosition = followCamera.Node.Position;
    }

    protected override void FixedUpdate()
    {
        if (followCamera is not { IsDestroyed: false } camera) return;
        var p = camera.Node.Position;
        deltaFiltered = 0.9f * deltaFiltered + 0.1f * (p - followCameraLastPosition);
        followCameraLastPosition = p with { Y = MathF.Min(p.Y, maxHeight) };
        Node.Position = followCameraLastPosition + deltaFiltered * 30f;
    }
}
