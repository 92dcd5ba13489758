using Skyward.Game.Flight;

namespace Skyward.Game.FlightAux;

/// <summary>The wheel-collider landing gear under the auxiliaries' name; it adds nothing.</summary>
public class GSWheelAux : GLandingGear
{
}
