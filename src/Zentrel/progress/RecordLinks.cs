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
/// up here instead: the running engine's (kept in its context), or a scope's override (tests, with or without an
/// engine; a scope flows with the code that opened it, so parallel tests each see their own).
/// </summary>
public static class RecordLinks
{
    static readonly AsyncLocal<IRecordCatalogue?> catalogueOverride = new();
    static readonly AsyncLocal<IRecordOutlet?> outletOverride = new();

    sealed class Links
    {
        public IRecordCatalogue? Default;
        public IRecordCatalogue? Loaded;
        public IRecordOutlet Outlet = GameRecordOutlet.Instance;
    }

    static Links? EngineLinks => GameContext.CurrentOrNull?.Get<Links>();

    /// <summary>The running engine's catalogue when no scope overrides it; null: the engine's level database.</summary>
    public static IRecordCatalogue? DefaultCatalogue
    {
        get => EngineLinks?.Default;
        set => (EngineLinks ?? throw new InvalidOperationException("No engine is running on this thread")).Default = value;
    }

    /// <summary>The running engine's outlet when no scope overrides it (the game's bus and analytics without an engine).</summary>
    public static IRecordOutlet DefaultOutlet
    {
        get => EngineLinks?.Outlet ?? GameRecordOutlet.Instance;
        set => (EngineLinks ?? throw new InvalidOperationException("No engine is running on this thread")).Outlet = value;
    }

    public static IRecordCatalogue Catalogue => catalogueOverride.Value ?? DefaultCatalogue ?? EngineCatalogue();
    public static IRecordOutlet Outlet => outletOverride.Value ?? DefaultOutlet;

    /// <summary>Overrides the catalogue and/or the outlet for the calling code until the returned scope is disposed.</summary>
    public static IDisposable Use(IRecordCatalogue? catalogue = null, IRecordOutlet? outlet = null)
    {
        var scope = new Scope(catalogueOverride.Value, outletOverride.Value);
        if (catalogue != null) catalogueOverride.Value = catalogue;
        if (outlet != null) outletOverride.Value = outlet;
        return scope;
    }

    // The level database of the running engine, loaded once per engine; without one the record sees no cars.
    static IRecordCatalogue EngineCatalogue()
    {
        var links = EngineLinks;
        if (links == null) return EmptyRecordCatalogue.Instance;
        if (links.Loaded != null) return links.Loaded;
        try
        {
            links.Loaded = new DatabaseRecordCatalogue(LevelDatabase.Load(GameEngine.Current.Assets));
        }
        catch (AssetException e)
        {
            Log.Error($"The car and skin catalogue could not be loaded ({e.Message}); the record sees no cars or skins");
            links.Loaded = EmptyRecordCatalogue.Instance;
        }
        return links.Loaded;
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
            catalogueOverride.Value = catalogue;
            outletOverride.Value = outlet;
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
