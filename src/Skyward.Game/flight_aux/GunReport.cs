using System.Text.Json.Nodes;
using Skyward.Platform.Core;

namespace Skyward.Game.FlightAux;

/// <summary>
/// The "guns" section of the run report: for every gun in the scene, the shots fired, the rounds and explosions
/// it made, the rounds in flight at the end and the most at once, and the hits; and the range targets blown up.
/// </summary>
public static class GunReport
{
    public static JsonNode Produce() => new JsonObject { ["guns"] = Guns(), ["targetsDestroyed"] = Targets() };

    private static JsonArray Targets()
    {
        var targets = new JsonArray();
        foreach (var target in Component.FindAll<ShootingTarget>(includeInactive: true))
            if (target.destructions > 0) targets.Add(new JsonObject { ["target"] = target.Node.Path, ["times"] = target.destructions });
        return targets;
    }

    private static JsonArray Guns()
    {
        var guns = new JsonArray();
        foreach (var gun in Component.FindAll<GSGunAux>(includeInactive: true))
        {
            guns.Add(new JsonObject
            {
                ["gun"] = gun.Node.Path,
                ["shots"] = gun.Shots,
                ["hits"] = gun.Hits,
                ["roundsMade"] = gun.ProjectilesMade,
                ["roundsInFlight"] = gun.LiveProjectiles,
                ["mostRoundsInFlight"] = gun.MostLiveProjectiles,
                ["explosionsMade"] = gun.ExplosionsMade,
            });
        }
        return guns;
    }
}
