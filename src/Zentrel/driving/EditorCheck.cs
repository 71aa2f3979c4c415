using System.Globalization;

namespace Zentrel;

/// <summary>
/// Proves a level from the editor in a headless game of its own on a worker thread, as the level tool proves the
/// shipped levels: the author's routes with a steady finger, then every shaken play, then the naive attempts for
/// the difficulty figures. The editor polls it each frame; nothing of the running game is touched.
/// </summary>
public sealed class EditorCheck
{
    volatile bool running = true;
    volatile string progress = "…";

    /// <summary>The draft version the proof is for.</summary>
    public int Version { get; private init; }

    public bool Running => running;

    /// <summary>A few words on how far the proof has come.</summary>
    public string Progress => progress;

    /// <summary>The page has shown the result.</summary>
    public bool Reported { get; set; }

    public bool Proven { get; private set; }
    public string? FirstFailure { get; private set; }
    public string? Error { get; private set; }
    public LevelProof? Proof { get; private set; }
    public Figures? Figures { get; private set; }

    /// <summary>
    /// The difficulty figures in one line (the same D the level tool gives the shipped levels), in the current
    /// language. Main thread only.
    /// </summary>
    public string FiguresText => Figures is not { } f || Proof is not { } p ? "" :
        Loc.GetModelTextMultiReplace("EditorFigures", new[]
        {
            f.D.ToString("0.0", CultureInfo.InvariantCulture),
            (p.Plays - p.Failed).ToString(CultureInfo.InvariantCulture),
            p.Plays.ToString(CultureInfo.InvariantCulture),
            (p.NaiveFailShare * 100f).ToString("0", CultureInfo.InvariantCulture),
            Loc.GetModelText(f.Crossings == 1 ? "EditorCrossingOne" : "EditorCrossingMany", f.Crossings),
        });

    /// <summary>Starts proving the level file text <paramref name="json"/> on a thread of its own.</summary>
    public static EditorCheck Start(string json, int version, string? contentFolder)
    {
        var check = new EditorCheck { Version = version };
        // Physics and the scene walk deep hierarchies: the stack a main thread gets, as the solve workers have.
        var thread = new Thread(() => check.Run(json, contentFolder), 16 * 1024 * 1024) { IsBackground = true, Name = "editor-check" };
        thread.Start();
        return check;
    }

    /// <summary>Proves on this thread (tests; the editor uses <see cref="Start"/>).</summary>
    public static EditorCheck RunHere(string json, string? contentFolder)
    {
        var check = new EditorCheck();
        check.Run(json, contentFolder);
        return check;
    }

    void Run(string json, string? contentFolder)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentrel-editor-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            progress = "…";
            using var worker = new SolveWorker(folder, contentFolder);
            var db = GameController.LevelDatabase;
            var level = db.ParseLevel(worker.Engine.Assets, json, "editor");
            progress = "……";
            var proof = LevelProver.Prove(worker, level);
            Proof = proof;
            Figures = Zentrel.Figures.OfStoredRoutes(PlanBoard.Of(level), level, proof.NaiveFailShare);
            Proven = proof.Proven;
            FirstFailure = proof.FirstFailure;
        }
        catch (Exception e)
        {
            Error = e.Message;
            Zentrel.Engine.Log.Warning("Level editor: the check failed: " + e);
        }
        finally
        {
            running = false;
        }
    }
}
