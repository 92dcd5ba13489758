using System.Numerics;

namespace Skyward.Game.Flight;

/// <summary>
/// The trail stage's place in the fixed step (after the pivots, before the crash check). Emission, drift, wash
/// and drawing land with the trails code, which fills <see cref="ProcessTrails"/>.
/// </summary>
public partial class GAircraft
{
    /// <summary>Pending shift of every trail point, applied and cleared by the next trail step.</summary>
    public Vector3 addTrails_value;

    /// <summary>Shifts the current runs of every trail by <paramref name="delta"/> at the next trail step.</summary>
    public bool addTrails(Vector3 delta)
    {
        addTrails_value += delta;
        return true;
    }

    /// <summary>The trail stage. Runs every active fixed step.</summary>
    public void ProcessTrails()
    {
        addTrails_value = Vector3.Zero;
    }
}
