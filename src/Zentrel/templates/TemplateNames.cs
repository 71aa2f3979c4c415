namespace Zentrel;

/// <summary>Names of the board's object templates that code refers to (content names the others).</summary>
public static class TemplateNames
{
    /// <summary>The ground ribbon (<see cref="Skidmarks"/>).</summary>
    public const string Skidmarks = "Skidmarks";

    /// <summary>Prefix of the parking-space templates, one per group: "ParkingSpaceRed", … "ParkingSpaceShovel".</summary>
    public const string ParkingSpacePrefix = "ParkingSpace";

    /// <summary>Prefix of the bollard templates, one per car group: "BollardRed", … "BollardGreen".</summary>
    public const string BollardPrefix = "Bollard";

    /// <summary>The car-hit and celebration effects of the particle definitions.</summary>
    public const string CarHitParticle = "CarHitParticle", CelebrateParticle = "CelebrateParticle";
}
