using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The content a game reads and checks before anything runs: the level database, the game's tuning, the minors'
/// play-hour calendar and every other data asset and the font (<see cref="ContentCheck"/>). Reading it only touches
/// the engine's asset store and content folder, so the window reads it on a worker while it opens.
/// </summary>
public sealed class BootContent
{
    BootContent(LevelDatabase database, GameDefine define)
    {
        Database = database;
        Define = define;
    }

    public LevelDatabase Database { get; }
    public GameDefine Define { get; }

    /// <summary>Reads and checks the content now; bad content throws <see cref="AssetException"/> naming the file.</summary>
    public static BootContent Read(GameEngine engine)
    {
        var database = LevelDatabase.Load(engine.Assets);
        var define = engine.Assets.Load<GameDefine>(ContentNames.GameDefine);
        Compliance.ComplianceCalendar.Load(engine.Assets);
        ContentCheck.Verify(engine);
        return new BootContent(database, define);
    }

    /// <summary>Starts <see cref="Read"/> on a worker; its fault (bad content) comes out where the task is awaited.</summary>
    public static Task<BootContent> Begin(GameEngine engine) => Task.Run(() => Read(engine));
}
