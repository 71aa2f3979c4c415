using Zentrel.Progress;

namespace Zentrel;

/// <summary>The level database's car and skin catalogues as the player record sees them.</summary>
public sealed class DatabaseRecordCatalogue(LevelDatabase database) : IRecordCatalogue
{
    public int PlayerCarCount => database.PlayerCarCount;
    public int GetPlayerCarId(int index) => database.GetPlayerCarFromIndex(index).Id;
    public int ParkingSpaceCount => database.ParkingSpaceCount;
    public int GetParkingSpaceId(int index) => database.GetParkingSpaceFromIndex(index).Id;
}
