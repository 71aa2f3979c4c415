using System.Diagnostics;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Spectre.Console;
using Zentrel;
using Zentrel.Engine;
using Zentrel.LevelTool;


// The level tool: proposes, plans and proves levels on the game's own simulation and writes them to content/levels.
//   generate [--levels A-B] [--jobs N] [--seed S]   make levels A to B (default 1-150) on the curve and write them
//            [--out DIR]                             … into DIR instead of content/levels (a trial run: nothing shipped changes)
//   prove [--list N,M] [--jobs N]                   play every shipped level (or those listed) again, shaken, and print the table
//   replan [--list N,M] [--out DIR]                 plan the routes of shipped levels again on their own layouts, prove, write
//   plan [--levels A-B] [--jobs N]                  propose and plan only (no game): why layouts fail, and how long planning takes
const string Usage = "usage: Zentrel.LevelTool generate [--levels A-B | --list N,M,…] [--missing] [--relaxed] [--jobs N] [--seed S] [--out DIR] | prove [--list N,M,…] [--jobs N] | replan [--levels A-B | --list N,M,…] [--out DIR] | fingers --levels N | plan [--levels A-B | --list N,M,…] [--jobs N]";
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}
int jobs = Math.Max(1, Environment.ProcessorCount / 2), seed = 1, from = 1, to = Curve.Levels;
bool missing = false;
int[]? list = null;
string? outDir = null;
for (int i = 1; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
    switch (args[i])
    {
        case "--jobs": jobs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--missing": missing = true; break;
        case "--list": list = Value().Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray(); break;
        case "--relaxed": Proposer.Relaxed = true; break;
        case "--out": outDir = Path.GetFullPath(Value()); break;
        case "--levels":
            var parts = Value().Split('-');
            from = int.Parse(parts[0], CultureInfo.InvariantCulture);
            to = int.Parse(parts[^1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"Zentrel.LevelTool: unknown option '{args[i]}'\n{Usage}");
            return 2;
    }
}
Log.MinimumConsoleLevel = LogType.Error;
// The repository's content folder (not the copy beside the program): the levels are written there.
string content = RepositoryContent();
if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 320;
var tool = new LevelTool(content, jobs, seed, outDir);
return args[0] switch
{
    "generate" => list != null ? tool.Generate(list) : tool.Generate(from, to, missing),
    "prove" => tool.ProveShipped(list),
    "fingers" => tool.Fingers(from),
    "replan" => tool.Replan(list ?? Enumerable.Range(from, to - from + 1).ToArray()),
    "plan" => tool.PlanOnly(list ?? Enumerable.Range(from, to - from + 1).ToArray()),
    _ => Fail(),
};

static string RepositoryContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Zentrel.sln"))) return Path.Combine(dir.FullName, "content");
    return GameEngine.FindContentFolder(GameProduct.Name);
}

static int Fail()
{
    Console.Error.WriteLine(Usage);
    return 2;
}

namespace Zentrel.LevelTool
{
    /// <summary>One level's row of the final table.</summary>
    public sealed record LevelRow(int Level, bool Ok, string Note, Figures? Figures, float Target, string Map, int Plays, double Seconds, string? Json)
    {
        /// <summary>Where the level's seconds went.</summary>
        public Timings Time { get; init; } = new();
    }

    /// <summary>
    /// Where one level's time went: building its fresh game, proposing and reading layouts, planning routes, the
    /// reference and shaken plays, the naive attempts; and how many layouts were proposed, planned and proven.
    /// </summary>
    public sealed record Timings
    {
        public double Boot { get; init; }
        public double Propose { get; init; }
        public double Plan { get; init; }
        public double Play { get; init; }
        public double Naive { get; init; }
        public int Proposed { get; init; }
        public int Planned { get; init; }
        public int Proofs { get; init; }
    }

    public sealed class LevelTool(string content, int jobs, int seed, string? outDir = null)
    {
        string Name(int level) => "levels/Level" + level.ToString("000", CultureInfo.InvariantCulture);

        /// <summary>Makes levels <paramref name="from"/> to <paramref name="to"/>, writes those that were proven, and the curve's table.</summary>
        public int Generate(int from, int to, bool onlyMissing = false)
        {
            // With onlyMissing: the levels the curve's table does not list yet (those a run could not prove).
            var listed = onlyMissing ? ListedLevels() : new HashSet<int>();
            return Generate(Enumerable.Range(from, to - from + 1).Where(n => !listed.Contains(n)).ToArray());
        }

        /// <summary>Makes the levels of <paramref name="levels"/>, writes those that were proven, and the curve's table.</summary>
        public int Generate(int[] levels)
        {
            var rows = Run(levels, "making", (worker, level) => MakeLevel(worker, level));
            Write(rows);
            return rows.All(r => r.Ok) ? 0 : 1;
        }

        /// <summary>
        /// Plans the routes of shipped levels again on their own layouts (everything placed stays where it is) and
        /// proves them: for levels a change of the game's drawing rules refused.
        /// </summary>
        public int Replan(int[] levels)
        {
            var rows = Run(levels, "re-planning", ReplanLevel);
            Write(rows);
            return rows.All(r => r.Ok) ? 0 : 1;
        }

        // Writes the proven levels (to the trial folder when one was given), the database's list and the curve's table.
        void Write(List<LevelRow> rows)
        {
            int written = 0;
            string levelFolder = outDir ?? Path.Combine(content, "levels");
            Directory.CreateDirectory(levelFolder);
            foreach (var r in rows)
            {
                if (!r.Ok || r.Json == null) continue;
                File.WriteAllText(Path.Combine(levelFolder, Path.GetFileName(Name(r.Level)) + ".json"), r.Json);
                written++;
            }
            if (outDir == null) WriteDatabaseList();
            WriteCurveTable(rows, outDir == null ? Path.Combine(Path.GetDirectoryName(content)!, "docs", "level-curve.md") : Path.Combine(outDir, "level-curve.md"));
            AnsiConsole.MarkupLine($"[bold]{written}[/] of {rows.Count} levels written to {Markup.Escape(levelFolder)}");
        }

        LevelRow ReplanLevel(SolveWorker worker, int level)
        {
            var watch = Stopwatch.StartNew();
            var db = GameController.LevelDatabase;
            var file = JObject.Parse(File.ReadAllText(Path.Combine(content, Name(level) + ".json")));
            var board = PlanBoard.Of(db.ParseLevel(worker.Engine.Assets, file.ToString(), Name(level)));
            // A narrow lane beside a bed may not leave the usual room: then a little less, as the proof allows.
            var plan = new RoutePlanner(board).Plan();
            if (!plan.Solved && board.DrawMasks.Count > 0) plan = new RoutePlanner(board) { MaskGap = 0.3f }.Plan();
            double planTime = watch.Elapsed.TotalSeconds;
            float target = Curve.Target(level);
            string map = board.Size.X + "x" + board.Size.Y;
            if (!plan.Solved)
                return new LevelRow(level, false, plan.Problem ?? "unsolved", null, target, map, 0, planTime, null) { Time = new Timings { Plan = planTime, Proposed = 1 } };
            var movables = (JArray)file["movableObjects"]!;
            for (int i = 0; i < movables.Count; i++)
                movables[i]["defaultLine"] = new JArray(plan.Routes[i]!.Select(p => new JArray(Math.Round(p.X, 3), Math.Round(p.Y, 3))));
            var json = file.ToString(Formatting.Indented) + "\n";
            var proof = LevelProver.Prove(worker, db.ParseLevel(worker.Engine.Assets, json, Name(level)));
            var times = new Timings { Plan = planTime, Play = proof.PlaySeconds, Naive = proof.NaiveSeconds, Proposed = 1, Planned = 1, Proofs = 1 };
            var figures = Figures.Of(board, plan, proof.NaiveFailShare);
            return new LevelRow(level, proof.Proven, proof.Proven ? "" : "fails: " + proof.FirstFailure, figures, target,
                ((string)file["map"]!).Replace("maps/", ""), proof.Plays + proof.NaiveTried, watch.Elapsed.TotalSeconds, proof.Proven ? json : null) { Time = times };
        }

        /// <summary>
        /// Prints, for level <paramref name="level"/>, one line per drawn vehicle with the window's mouse points (game
        /// pixels from the top left) that draw its reference route: to play the level in the window with xdotool.
        /// </summary>
        public int Fingers(int level)
        {
            using var worker = new SolveWorker(Path.Combine(Path.GetTempPath(), "zentrel-fingers-" + Environment.ProcessId), content);
            GameController.Instance!.StartLevel(level - 1);
            for (int f = 0; f < 30; f++) { worker.Clock.Advance(1.0 / 60); worker.Engine.Step(); }
            foreach (var car in LevelObjectsSpawner.MovableControllers)
            {
                if (car.ElementType == ElementType.Van) continue;
                var points = worker.Solver.FingerPoints(car);
                Console.WriteLine(string.Join(' ', points.Select(p => string.Format(CultureInfo.InvariantCulture, "{0:0},{1:0}", p.X, p.Y))));
            }
            return 0;
        }

        /// <summary>Plays every shipped level (or those of <paramref name="only"/>) again with the shaken plays and the naive attempts; prints the table.</summary>
        public int ProveShipped(int[]? only = null)
        {
            var store = new AssetStore(content);
            int count = LevelDatabase.Load(store).LevelsCount();
            var rows = Run(only ?? Enumerable.Range(1, count).ToArray(), "proving", (worker, level) =>
            {
                var watch = Stopwatch.StartNew();
                var shipped = GameController.LevelDatabase.GetLevel(level - 1)!;
                var proof = LevelProver.Prove(worker, shipped);
                var board = PlanBoard.Of(shipped);
                return new LevelRow(level, proof.Proven, proof.Proven ? "" : "fails: " + proof.FirstFailure,
                    Figures.OfStoredRoutes(board, shipped, proof.NaiveFailShare), Curve.Target(level), shipped.Map.Name.Replace("maps/", ""),
                    proof.Plays, watch.Elapsed.TotalSeconds, null) { Time = new Timings { Play = proof.PlaySeconds, Naive = proof.NaiveSeconds, Proofs = 1 } };
            });
            return rows.All(r => r.Ok) ? 0 : 1;
        }

        /// <summary>Seconds a level is proposed at full weight before lighter layouts are tried.</summary>
        public const double RelaxAfter = 10;

        LevelRow MakeLevel(SolveWorker worker, int level)
        {
            var watch = Stopwatch.StartNew();
            var db = GameController.LevelDatabase;
            var store = worker.Engine.Assets;
            float target = Curve.Target(level);
            var candidates = new List<(Proposal P, Figures F)>();
            var problems = new Dictionary<string, int>();
            double proposeTime = 0, planTime = 0, playTime = 0, naiveTime = 0;
            int proposed = 0, proofs = 0;
            var lap = Stopwatch.StartNew();
            int plays = 0, planned = 0, attempt = 0;
            Timings Times() => new()
            {
                Propose = proposeTime, Plan = planTime, Play = playTime, Naive = naiveTime,
                Proposed = proposed, Planned = planned, Proofs = proofs,
            };
            // Rounds of up to three planned layouts, proven nearest to the target first; a round takes one once a
            // few seconds have gone. A round whose layouts all fail the proof is followed by another, until 25 s.
            while (watch.Elapsed.TotalSeconds < 25 && attempt < 400)
            {
                double roundStart = watch.Elapsed.TotalSeconds;
                candidates.Clear();
                for (; attempt < 400 && candidates.Count < 3 && watch.Elapsed.TotalSeconds < 25
                       && !(candidates.Count > 0 && watch.Elapsed.TotalSeconds - roundStart > 4); attempt++)
                {
                    lap.Restart();
                    proposed++;
                    var rng = new Random(seed * 7919 + level * 104729 + attempt * 31);
                    // A level that has found nothing proven for a while is offered lighter layouts (see --relaxed).
                    var p = Proposer.Propose(level, rng, relaxed: watch.Elapsed.TotalSeconds > RelaxAfter);
                    Level parsed;
                    try { parsed = db.ParseLevel(store, p.ToJson().ToString(), Name(level)); }
                    catch (AssetException e) { Count(problems, e.Problem); proposeTime += lap.Elapsed.TotalSeconds; continue; }
                    var board = PlanBoard.Of(parsed);
                    proposeTime += lap.Elapsed.TotalSeconds;
                    lap.Restart();
                    var planner = new RoutePlanner(board);
                    var plan = planner.Plan();
                    planTime += lap.Elapsed.TotalSeconds;
                    if (!plan.Solved) { Count(problems, plan.Problem ?? "unsolved"); continue; }
                    p.Routes = plan.Routes;
                    Proposer.LayPickups(p, level, rng, board);
                    candidates.Add((p, Figures.Of(board, plan, Figures.NaiveGuess(planner))));
                    planned++;
                }
                foreach (var (p, guess) in candidates.OrderBy(c => MathF.Abs(c.F.D - target)))
                {
                    var json = p.ToJson().ToString(Formatting.Indented) + "\n";
                    var parsed = db.ParseLevel(store, json, Name(level));
                    var proof = LevelProver.Prove(worker, parsed);
                    proofs++;
                    playTime += proof.PlaySeconds;
                    naiveTime += proof.NaiveSeconds;
                    plays += proof.Plays + proof.NaiveTried;
                    if (!proof.Proven) { Count(problems, "proof: " + proof.FirstFailure); continue; }
                    var figures = guess with { NaiveFail = proof.NaiveFailShare };
                    return new LevelRow(level, true, "", figures, target, p.Map, plays, watch.Elapsed.TotalSeconds, json) { Time = Times() };
                }
                if (candidates.Count == 0) break;
            }
            string why = problems.Count == 0 ? "no layout" : string.Join("; ", problems.OrderByDescending(k => k.Value).Take(2).Select(k => $"{k.Value}× {k.Key}"));
            return new LevelRow(level, false, why, null, target, "", plays, watch.Elapsed.TotalSeconds, null) { Time = Times() };
        }

        /// <summary>
        /// Proposes and plans 40 layouts a level without playing them: how many plan, why the others do not, and how
        /// long planning takes. For tuning the proposer and the planner.
        /// </summary>
        public int PlanOnly(int[] levels)
        {
            var table = new Table().Border(TableBorder.Rounded);
            foreach (var h in new[] { "level", "planned", "of", "plan s", "s a layout", "why not" }) table.AddColumn(h);
            var lines = new string[levels.Length][];
            var watch = Stopwatch.StartNew();
            Parallel.For(0, levels.Length, new ParallelOptions { MaxDegreeOfParallelism = jobs }, () =>
                {
                    var store = new AssetStore(content);
                    return (Store: store, Db: LevelDatabase.Load(store));
                },
                (item, _, local) =>
                {
                    int level = levels[item], planned = 0, tried = 0;
                    var problems = new Dictionary<string, (int N, double S)>();
                    var lap = Stopwatch.StartNew();
                    for (int attempt = 0; attempt < 40; attempt++)
                    {
                        var rng = new Random(seed * 7919 + level * 104729 + attempt * 31);
                        var p = Proposer.Propose(level, rng);
                        Level parsed;
                        try { parsed = local.Db.ParseLevel(local.Store, p.ToJson().ToString(), Name(level)); }
                        catch (AssetException e) { Count(problems, e.Problem, 0); continue; }
                        tried++;
                        var one = Stopwatch.StartNew();
                        var plan = new RoutePlanner(PlanBoard.Of(parsed)).Plan();
                        if (plan.Solved) { planned++; Count(problems, "planned", one.Elapsed.TotalSeconds); continue; }
                        Count(problems, PlanFailure(plan), one.Elapsed.TotalSeconds);
                    }
                    double s = lap.Elapsed.TotalSeconds;
                    lines[item] = new[]
                    {
                        level.ToString(CultureInfo.InvariantCulture), planned.ToString(CultureInfo.InvariantCulture), tried.ToString(CultureInfo.InvariantCulture),
                        s.ToString("0.0", CultureInfo.InvariantCulture), (s / Math.Max(1, tried)).ToString("0.00", CultureInfo.InvariantCulture),
                        Markup.Escape(string.Join("; ", problems.OrderByDescending(k => k.Value.N).Select(k => string.Format(CultureInfo.InvariantCulture, "{0}× {1} ({2:0.0} s)", k.Value.N, k.Key, k.Value.S)))),
                    };
                    return local;
                }, _ => { });
            foreach (var l in lines) table.AddRow(l);
            AnsiConsole.Write(table);
            AnsiConsole.MarkupLine(string.Format(CultureInfo.InvariantCulture, "planned in {0:0.0} s on {1} threads", watch.Elapsed.TotalSeconds, jobs));
            return 0;
        }

        // What stopped a plan, in a few kinds: a vehicle with no way at all, two vehicles meeting, a crash into a
        // solid or a raised bollard, a vehicle that never reached its space.
        static string PlanFailure(PlanResult plan)
        {
            if (plan.Sim == null) return plan.Problem?.StartsWith("vehicle", StringComparison.Ordinal) == true ? "no way" : plan.Problem ?? "unsolved";
            if (plan.Sim.Crashes.Count > 0)
                return plan.Sim.Crashes[0].Other switch { >= 0 => "vehicles meet", -1 => "solid", _ => "bollard" };
            return "not parked";
        }

        HashSet<int> ListedLevels()
        {
            var set = new HashSet<int>();
            var path = Path.Combine(Path.GetDirectoryName(content)!, "docs", "level-curve.md");
            if (!File.Exists(path)) return set;
            foreach (var line in File.ReadAllLines(path))
            {
                var cells = line.Split('|', StringSplitOptions.TrimEntries);
                if (cells.Length > 2 && int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) set.Add(n);
            }
            return set;
        }

        static void Count(Dictionary<string, int> d, string key) => d[key] = d.GetValueOrDefault(key) + 1;

        static void Count(Dictionary<string, (int N, double S)> d, string key, double seconds)
        {
            var (n, s) = d.GetValueOrDefault(key);
            d[key] = (n + 1, s + seconds);
        }

        // Runs the levels on the workers with a progress bar, then prints the table.
        List<LevelRow> Run(int[] levels, string verb, Func<SolveWorker, int, LevelRow> work)
        {
            var rows = new List<LevelRow>();
            var running = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
            string root = Path.Combine(Path.GetTempPath(), "zentrel-leveltool-" + Environment.ProcessId);
            var watch = Stopwatch.StartNew();
            // Building a worker's game is part of a level's cost: every level gets a fresh one.
            var boots = new System.Collections.Concurrent.ConcurrentDictionary<SolveWorker, double>();
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask($"{verb} {levels.Length} levels", maxValue: levels.Length);
                    SolveWorkers.Run(jobs, levels.Length,
                        id =>
                        {
                            var boot = Stopwatch.StartNew();
                            var worker = new SolveWorker(Path.Combine(root, "worker" + id + "-" + Guid.NewGuid().ToString("N")[..6]), content);
                            boots[worker] = boot.Elapsed.TotalSeconds;
                            return worker;
                        },
                        (worker, item) =>
                        {
                            running[levels[item]] = 0;
                            task.Description = $"{verb} level {string.Join(", ", running.Keys.OrderBy(k => k))}";
                            try
                            {
                                var row = work(worker, levels[item]);
                                boots.TryRemove(worker, out double boot);
                                return row with { Seconds = row.Seconds + boot, Time = row.Time with { Boot = boot } };
                            }
                            finally { running.TryRemove(levels[item], out _); }
                        },
                        (item, e) => new LevelRow(levels[item], false, e.GetType().Name + ": " + e.Message, null, Curve.Target(levels[item]), "", 0, 0, null),
                        (_, row) =>
                        {
                            rows.Add(row);
                            task.Increment(1);
                        },
                        // A fresh game for every level: a proof must not hang on the levels played before it.
                        freshEach: true);
                    task.Description = $"{verb} {levels.Length} levels: done";
                });
            try { Directory.Delete(root, true); } catch (IOException) { }
            PrintTable(rows, watch.Elapsed.TotalSeconds);
            return rows;
        }

        static void PrintTable(List<LevelRow> rows, double seconds)
        {
            var table = new Table().Border(TableBorder.Rounded);
            foreach (var h in new[] { "level", "idea", "map", "drawn", "vans", "solids", "beds", "gates", "cross", "conflicts", "naive fail", "3★ slack", "D", "target", "plays", "s", "boot+propose+plan+play+naive s", "layouts", "" })
                table.AddColumn(new TableColumn(h).RightAligned());
            foreach (var r in rows)
            {
                var f = r.Figures;
                string I(int? v) => v?.ToString(CultureInfo.InvariantCulture) ?? "";
                table.AddRow(
                    r.Level.ToString(CultureInfo.InvariantCulture), Markup.Escape(Curve.ChapterOf(r.Level).First == r.Level ? Curve.ChapterOf(r.Level).Idea : ""),
                    r.Map, I(f?.Drawn), I(f?.Vans), I(f?.Solids), I(f?.Beds), I(f?.BollardGroups), I(f?.Crossings), I(f?.Conflicts),
                    f == null ? "" : (f.NaiveFail * 100).ToString("0", CultureInfo.InvariantCulture) + " %",
                    f == null ? "" : (f.Slack * 100).ToString("0", CultureInfo.InvariantCulture) + " %",
                    f?.Short() ?? "", Proposer.F(r.Target), r.Plays.ToString(CultureInfo.InvariantCulture),
                    r.Seconds.ToString("0.0", CultureInfo.InvariantCulture),
                    string.Format(CultureInfo.InvariantCulture, "{0:0.0}+{1:0.0}+{2:0.0}+{3:0.0}+{4:0.0}", r.Time.Boot, r.Time.Propose, r.Time.Plan, r.Time.Play, r.Time.Naive),
                    string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", r.Time.Proposed, r.Time.Planned, r.Time.Proofs),
                    r.Ok ? "[green]proven[/]" : "[red]" + Markup.Escape(r.Note) + "[/]");
            }
            AnsiConsole.Write(table);
            int ok = rows.Count(r => r.Ok);
            AnsiConsole.MarkupLine(string.Format(CultureInfo.InvariantCulture, "{0} of {1} levels proven in {2:0.0} s ({3:0.00} s a level of work)",
                ok, rows.Count, seconds, rows.Sum(r => r.Seconds) / Math.Max(1, rows.Count)));
            double Avg(Func<Timings, double> f) => rows.Sum(r => f(r.Time)) / Math.Max(1, rows.Count);
            AnsiConsole.MarkupLine(string.Format(CultureInfo.InvariantCulture,
                "a level on average: boot {0:0.00} s, propose {1:0.00} s, plan {2:0.00} s, play {3:0.00} s, naive {4:0.00} s; layouts proposed {5:0.0}, planned {6:0.0}, proofs {7:0.0}",
                Avg(t => t.Boot), Avg(t => t.Propose), Avg(t => t.Plan), Avg(t => t.Play), Avg(t => t.Naive), Avg(t => t.Proposed), Avg(t => t.Planned), Avg(t => t.Proofs)));
        }

        // The level list of the database: every LevelNNN file in order, capped by the sequence's length.
        void WriteDatabaseList()
        {
            var path = Path.Combine(content, "LevelDatabase.json");
            var db = JObject.Parse(File.ReadAllText(path));
            var names = new JArray();
            for (int n = 1; n <= Curve.Levels; n++)
                if (File.Exists(Path.Combine(content, Name(n) + ".json"))) names.Add(Name(n));
            db["levels"] = names;
            File.WriteAllText(path, db.ToString(Formatting.Indented) + "\n");
        }

        // The curve's figures, level by level, beside the levels (docs/level-curve.md).
        static void WriteCurveTable(List<LevelRow> rows, string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var known = new SortedDictionary<int, string>();
            if (File.Exists(path))
                foreach (var line in File.ReadAllLines(path))
                {
                    var cells = line.Split('|', StringSplitOptions.TrimEntries);
                    if (cells.Length > 2 && int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) known[n] = line;
                }
            foreach (var r in rows)
            {
                if (!r.Ok || r.Figures is not { } f) continue;
                var ch = Curve.ChapterOf(r.Level);
                known[r.Level] = string.Format(CultureInfo.InvariantCulture,
                    "| {0} | {1} | {2} | {3} | {4} | {5} | {6} | {7} | {8} | {9} | {10:0} % | {11:0} % | {12:0.0} | {13:0.0} |",
                    r.Level, ch.First == r.Level ? ch.Idea : "", r.Map, f.Drawn, f.Vans, f.Solids, f.Beds, f.BollardGroups, f.Crossings, f.Conflicts,
                    f.NaiveFail * 100, f.Slack * 100, f.D, r.Target);
            }
            var sb = new StringBuilder();
            sb.Append("# The level curve, level by level\n\n");
            sb.Append("Written by `tools/Zentrel.LevelTool generate`. D is the difficulty figure (see `content/README.md`): drawn vehicles, vans,\n");
            sb.Append("walls and boxes, flower beds, bollard gates, crossings of the reference routes, timing conflicts the planner resolved\n");
            sb.Append("with a longer route, the share of naive attempts (straight line, both L-shapes, one vehicle at a time, played in the\n");
            sb.Append("real game) that fail, and how little of the three-star slack (10 units over the reference length) is left.\n\n");
            sb.Append("| level | new idea | map | drawn | vans | solids | beds | gates | crossings | conflicts | naive fail | 3★ slack | D | target |\n");
            sb.Append("| ---: | --- | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |\n");
            foreach (var line in known.Values) sb.Append(line).Append('\n');
            File.WriteAllText(path, sb.ToString());
        }
    }
}
