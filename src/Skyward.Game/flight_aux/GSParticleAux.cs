using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.FlightAux;

/// <summary>Sets the particle emitter on its node to the aircraft's throttle: floor(throttle × 100) particles a second.</summary>
public class GSParticleAux : Component
{
    private GAircraft? gAircraft;
    private ParticleSystem? _particles;

    protected override void Start()
    {
        gAircraft = GAircraft.findGAircraft(Node, 29);
        _particles = Node.GetComponent<ParticleSystem>();
    }

    protected override void Update()
    {
        // without an aircraft above it the emitter is left as the scene set it
        if (gAircraft == null || _particles == null) return;
        _particles.EmissionRate = MathF.Floor(gAircraft.inputThrottle_output * 100f);
    }
}
