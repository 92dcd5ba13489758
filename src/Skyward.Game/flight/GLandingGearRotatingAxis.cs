namespace Skyward.Game.Flight;

/// <summary>Local axis about which a landing gear's wheel model spins.</summary>
public enum GLandingGearRotatingAxis
{
    none = 0,
    right = 1,
    up = 2,
    forward = 3,
}
