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
//   prove [--jobs N]                                play every shipped level again, shaken, and print the table
const string Usage = "usage: Zentrel.LevelTool generate [--levels A-B | --list N,M,…] [--missing] [--relaxed] [--jobs N] [--seed S] | prove [--jobs N] | fingers --levels N";
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine(Usage);
    return args.Length == 0 ? 2 : 0;
}
int jobs = Math.Max(1, Environment.ProcessorCount / 2), seed = 1, from = 1, to = Curve.Levels;
bool missing = false;
int[]? list = null;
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
if (Console.IsOutputRedirected) AnsiConsole.Profile.Width = 200;
var tool = new LevelTool(content, jobs, seed);
return args[0] switch
{
    "generate" => list != null ? tool.Generate(list) : tool.Generate(from, to, missing),
    "prove" => tool.ProveShipped(),
    "fingers" => tool.Fingers(from),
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
    public sealed record LevelRow(int Level, bool Ok, string Note, Figures? Figures, float Target, string Map, int Plays, double Seconds, string? Json);

    public sealed class LevelTool(string content, int jobs, int seed)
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
            int written = 0;
            foreach (var r in rows)
            {
                if (!r.Ok || r.Json == null) continue;
                File.WriteAllText(Path.Combine(content, Name(r.Level) + ".json"), r.Json);
                written++;
            }
            WriteDatabaseList();
            WriteCurveTable(rows);
            AnsiConsole.MarkupLine($"[bold]{written}[/] of {rows.Count} levels written to {Markup.Escape(Path.Combine(content, "levels"))}");
            return rows.All(r => r.Ok) ? 0 : 1;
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

        /// <summary>Plays every shipped level again with the shaken plays and the naive attempts; prints the table.</summary>
        public int ProveShipped()
        {
            var store = new AssetStore(content);
            int count = LevelDatabase.Load(store).LevelsCount();
            var rows = Run(Enumerable.Range(1, count).ToArray(), "proving", (worker, level) =>
            {
                var watch = Stopwatch.StartNew();
                var shipped = GameController.LevelDatabase.GetLevel(level - 1)!;
                var proof = LevelProver.Prove(worker, shipped);
                var board = PlanBoard.Of(shipped);
                return new LevelRow(level, proof.Proven, proof.Proven ? "" : "fails: " + proof.FirstFailure,
                    Figures.OfStoredRoutes(board, shipped, proof.NaiveFailShare), Curve.Target(level), shipped.Map.Name.Replace("maps/", ""),
                    proof.Plays, watch.Elapsed.TotalSeconds, null);
            });
            return rows.All(r => r.Ok) ? 0 : 1;
        }

        LevelRow MakeLevel(SolveWorker worker, int level)
        {
            var watch = Stopwatch.StartNew();
            var db = GameController.LevelDatabase;
            var store = worker.Engine.Assets;
            float target = Curve.Target(level);
            var candidates = new List<(Proposal P, Figures F)>();
            var problems = new Dictionary<string, int>();
            for (int attempt = 0; attempt < 120 && candidates.Count < 8 && watch.Elapsed.TotalSeconds < 30; attempt++)
            {
                var rng = new Random(seed * 7919 + level * 104729 + attempt * 31);
                var p = Proposer.Propose(level, rng);
                Level parsed;
                try { parsed = db.ParseLevel(store, p.ToJson().ToString(), Name(level)); }
                catch (AssetException e) { Count(problems, e.Problem); continue; }
                var board = PlanBoard.Of(parsed);
                var planner = new RoutePlanner(board);
                var plan = planner.Plan();
                if (!plan.Solved) { Count(problems, plan.Problem ?? "unsolved"); continue; }
                p.Routes = plan.Routes;
                Proposer.LayPickups(p, level, rng, board);
                candidates.Add((p, Figures.Of(board, plan, Figures.NaiveGuess(planner))));
            }
            int plays = 0;
            foreach (var (p, guess) in candidates.OrderBy(c => MathF.Abs(c.F.D - target)))
            {
                var json = p.ToJson().ToString(Formatting.Indented) + "\n";
                var parsed = db.ParseLevel(store, json, Name(level));
                var proof = LevelProver.Prove(worker, parsed);
                plays += proof.Plays + proof.NaiveTried;
                if (!proof.Proven) { Count(problems, "proof: " + proof.FirstFailure); continue; }
                var figures = guess with { NaiveFail = proof.NaiveFailShare };
                return new LevelRow(level, true, "", figures, target, p.Map, plays, watch.Elapsed.TotalSeconds, json);
            }
            string why = problems.Count == 0 ? "no layout" : string.Join("; ", problems.OrderByDescending(k => k.Value).Take(2).Select(k => $"{k.Value}× {k.Key}"));
            return new LevelRow(level, false, why, null, target, "", plays, watch.Elapsed.TotalSeconds, null);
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

        // Runs the levels on the workers with a progress bar, then prints the table.
        List<LevelRow> Run(int[] levels, string verb, Func<SolveWorker, int, LevelRow> work)
        {
            var rows = new List<LevelRow>();
            var running = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
            string root = Path.Combine(Path.GetTempPath(), "zentrel-leveltool-" + Environment.ProcessId);
            var watch = Stopwatch.StartNew();
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn(), new SpinnerColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask($"{verb} {levels.Length} levels", maxValue: levels.Length);
                    SolveWorkers.Run(jobs, levels.Length,
                        id => new SolveWorker(Path.Combine(root, "worker" + id + "-" + Guid.NewGuid().ToString("N")[..6]), content),
                        (worker, item) =>
                        {
                            running[levels[item]] = 0;
                            task.Description = $"{verb} level {string.Join(", ", running.Keys.OrderBy(k => k))}";
                            try { return work(worker, levels[item]); }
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
            foreach (var h in new[] { "level", "idea", "map", "drawn", "vans", "solids", "beds", "gates", "cross", "conflicts", "naive fail", "3★ slack", "D", "target", "plays", "s", "" })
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
                    r.Ok ? "[green]proven[/]" : "[red]" + Markup.Escape(r.Note) + "[/]");
            }
            AnsiConsole.Write(table);
            int ok = rows.Count(r => r.Ok);
            AnsiConsole.MarkupLine(string.Format(CultureInfo.InvariantCulture, "{0} of {1} levels proven in {2:0.0} s ({3:0.00} s a level of work)",
                ok, rows.Count, seconds, rows.Sum(r => r.Seconds) / Math.Max(1, rows.Count)));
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
        void WriteCurveTable(List<LevelRow> rows)
        {
            var docs = Path.Combine(Path.GetDirectoryName(content)!, "docs");
            Directory.CreateDirectory(docs);
            var path = Path.Combine(docs, "level-curve.md");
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
