namespace Skyward.Game.Progress;

/// <summary>What an achievement measures; its threshold and subject say how much of it, and of what.</summary>
public enum TAchievementKind
{
    /// <summary>Take-offs (airborne for 5 s), any plane.</summary>
    takeOffs = 0,
    /// <summary>Landings: from the air to rest on the wheels, not crashed.</summary>
    landings = 1,
    /// <summary>Plane <c>subject</c> owned.</summary>
    planeOwned = 2,
    /// <summary>Every mission of block <c>subject</c> (the plane's ten) won.</summary>
    blockWon = 3,
    /// <summary>Every star of any one block.</summary>
    blockAllStars = 4,
    /// <summary>Height above sea level reached, metres.</summary>
    altitude = 5,
    /// <summary>Speed reached in plane <c>subject</c>, metres per second.</summary>
    planeSpeed = 6,
    /// <summary>Time in the air, all flights together, seconds.</summary>
    flightTime = 7,
    /// <summary>Fires put out, all missions together.</summary>
    firesOut = 8,
    /// <summary>Crates delivered on their zones, all missions together.</summary>
    cratesDelivered = 9,
    /// <summary>Landings on water with the amphibian.</summary>
    waterLandings = 10,
    /// <summary>Seconds of one low pass: below 5 m over the ground faster than 40 m/s.</summary>
    lowPass = 11,
    /// <summary>Load factor pulled, g.</summary>
    gForce = 12,
}
