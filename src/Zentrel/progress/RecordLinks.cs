using System.Runtime.CompilerServices;
using Zentrel.Engine;

namespace Zentrel.Progress;

/// <summary>The car and parking-space skin catalogues as the record sees them: ids by catalogue position (main thread).</summary>
public interface IRecordCatalogue
{
    /// <summary>Number of cars in the catalogue, in garage order.</summary>
    int PlayerCarCount { get; }

    /// <summary>Id of the car at catalogue position <paramref name="index"/> (0 ≤ index &lt; <see cref="PlayerCarCount"/>).</summary>
    int GetPlayerCarId(int index);

    /// <summary>Number of parking-space skins in the catalogue, in garage order.</summary>
    int ParkingSpaceCount { get; }

    /// <summary>Id of the skin at catalogue position <paramref name="index"/> (0 ≤ index &lt; <see cref="ParkingSpaceCount"/>).</summary>
    int GetParkingSpaceId(int index);
}

/// <summary>Where the record sends its change notices (event bus) and its analytics events (main thread).</summary>
public interface IRecordOutlet
{
    /// <summary>A one-int change notice such as "OnCoinUpdate".</summary>
    void Broadcast(string eventName, int value);

    /// <summary>An analytics custom event without values ("gold_2500").</summary>
    void CustomEvent(string eventId);

    /// <summary>An analytics custom event with values ("UnlockCar" with "CarIndex" and "LevelCount").</summary>
    void CustomEventWithParams(string eventId, Dictionary<string, string> values);
}

/// <summary>
/// The record's links to the rest of the game: the catalogue, the outlet for notices and events, and its random picks.
/// The record is made by the JSON reader with its default constructor, so it cannot be handed these; it looks them
/// up here instead. A thread may override both (tests run in parallel, one engine per thread).
/// </summary>
public static class RecordLinks
{
    [ThreadStatic] static IRecordCatalogue? catalogueOverride;
    [ThreadStatic] static IRecordOutlet? outletOverride;

    static readonly ConditionalWeakTable<GameEngine, IRecordCatalogue> perEngine = new();

    /// <summary>The catalogue used when the thread has no override; null: the running engine's level database.</summary>
    public static IRecordCatalogue? DefaultCatalogue { get; set; }

    /// <summary>The outlet used when the thread has no override.</summary>
    public static IRecordOutlet DefaultOutlet { get; set; } = GameRecordOutlet.Instance;

    public static IRecordCatalogue Catalogue => catalogueOverride ?? DefaultCatalogue ?? EngineCatalogue();
    public static IRecordOutlet Outlet => outletOverride ?? DefaultOutlet;

    /// <summary>Overrides the catalogue and/or the outlet on this thread until the returned scope is disposed.</summary>
    public static IDisposable Use(IRecordCatalogue? catalogue = null, IRecordOutlet? outlet = null)
    {
        var scope = new Scope(catalogueOverride, outletOverride);
        if (catalogue != null) catalogueOverride = catalogue;
        if (outlet != null) outletOverride = outlet;
        return scope;
    }

    // The level database of the running engine, loaded once per engine; without one the record sees no cars.
    static IRecordCatalogue EngineCatalogue()
    {
        if (!GameEngine.HasCurrent) return EmptyRecordCatalogue.Instance;
        return perEngine.GetValue(GameEngine.Current, engine =>
        {
            try
            {
                return new DatabaseRecordCatalogue(LevelDatabase.Load(engine.Assets));
            }
            catch (AssetException e)
            {
                Log.Error($"The car and skin catalogue could not be loaded ({e.Message}); the record sees no cars or skins");
                return EmptyRecordCatalogue.Instance;
            }
        });
    }

    /// <summary>A uniform pick in [0, count): the engine's random source when one runs on this thread.</summary>
    internal static int RandomIndex(int count) =>
        GameEngine.HasCurrent ? GameEngine.Current.Random.Range(0, count) : System.Random.Shared.Next(count);

    sealed class Scope(IRecordCatalogue? catalogue, IRecordOutlet? outlet) : IDisposable
    {
        bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            catalogueOverride = catalogue;
            outletOverride = outlet;
        }
    }
}

/// <summary>No cars and no skins: every range query answers nothing until a real catalogue is linked.</summary>
public sealed class EmptyRecordCatalogue : IRecordCatalogue
{
    public static readonly EmptyRecordCatalogue Instance = new();
    public int PlayerCarCount => 0;
    public int GetPlayerCarId(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    public int ParkingSpaceCount => 0;
    public int GetParkingSpaceId(int index) => throw new ArgumentOutOfRangeException(nameof(index));
}

/// <summary>Sends the record's notices to the game's event bus and its events to analytics.</summary>
public sealed class GameRecordOutlet : IRecordOutlet
{
    public static readonly GameRecordOutlet Instance = new();

    public void Broadcast(string eventName, int value) => Messenger.Broadcast(eventName, value);

    public void CustomEvent(string eventId) => AnalyticsManager.CustomEvent(eventId);

    public void CustomEventWithParams(string eventId, Dictionary<string, string> values) =>
        AnalyticsManager.CustomEventWithParams(eventId, values);
}
