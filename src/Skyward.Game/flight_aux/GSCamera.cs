namespace Skyward.Game.FlightAux;

/// <summary>The camera rig under its short name; it adds nothing.</summary>
public class GSCamera : GSCameraAux
{
}
