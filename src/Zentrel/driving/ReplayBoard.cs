using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// A replay shown on the board: the level's vehicles handed to a <see cref="ReplaySim"/>, their ribbons showing the
/// paths, and each frame their poses set from the sim. Nothing of it drives, collects or crashes. Main thread.
/// </summary>
public sealed class ReplayBoard
{
    /// <summary>A vehicle whose middle comes this near a coin, key or chest on the plan picks it up in the replay.</summary>
    public const float PickUpDistance = 0.7f;

    readonly List<MovableController> cars;

    // The coins, keys and chest of the board: the frame a vehicle of the replay first reaches each (int.MaxValue:
    // never) and the renderers hidden from then on. The pick-ups themselves are left alone (taking one pays into the
    // record); only what is drawn of them changes, and it is put back when the replay is left.
    readonly List<(int Frame, Renderer[] Renderers)> pickUps = new();

    // The bollards of the board and what the replay has them show: as on the live board, a group sees a car while a
    // vehicle is over the zone of one of its bollards, and rises a moment after the last has left. Only what is drawn
    // changes (nothing collides in a replay); the steps are the group's changes in the replay's seconds.
    readonly List<BollardController> bollards = new();
    readonly List<(float Time, ElementGroup Group, string State)> bollardSteps = new();
    string[] bollardShown = Array.Empty<string>();

    const float BollardZoneHalf = BollardController.ZoneSize / 2;

    ReplayBoard(Replay replay, List<MovableController> cars)
    {
        this.cars = cars;
        var poses = new (Vector3, Quaternion)[cars.Count];
        for (int i = 0; i < cars.Count; i++) poses[i] = (cars[i].StartPose.position, cars[i].StartPose.rotation);
        var first = cars.Count > 0 ? cars[0] : null;
        Sim = first != null
            ? new ReplaySim(replay, poses, first.speed, first.turnStrength, first.targetNodeHitDistance)
            : new ReplaySim(replay, poses);
    }

    public ReplaySim Sim { get; }

    /// <summary>
    /// Hands the spawned vehicles of the board to <paramref name="replay"/>, at its start; the ribbons show the paths
    /// driven, or for the <paramref name="hint"/> the reference routes as the paid hint shows them.
    /// </summary>
    public static ReplayBoard Attach(Replay replay, bool hint = false)
    {
        var cars = new List<MovableController>(LevelObjectsSpawner.MovableControllers);
        // Each vehicle's ribbon shows the last path it was started on.
        var paths = new Vector3[cars.Count][];
        foreach (var s in replay.Starts)
            if (s.Vehicle < cars.Count) paths[s.Vehicle] = s.Nodes;
        for (int i = 0; i < cars.Count; i++) cars[i].DriveByReplay(paths[i], hint);
        var board = new ReplayBoard(replay, cars);
        board.FindPickUps();
        board.FindBollardSteps();
        board.Apply();
        return board;
    }

    void FindBollardSteps()
    {
        foreach (var group in LevelObjectsSpawner.BollardGroups.Values)
            foreach (var b in group)
                if (b.GameObject.ActiveInHierarchy) bollards.Add(b);
        if (bollards.Count == 0) return;
        bollardShown = new string[bollards.Count];
        // Each vehicle's box on the plan, widened by the zone's half: its middle within that box of a bollard's
        // middle means the two overlap.
        var reach = new Vector2[cars.Count];
        for (int v = 0; v < cars.Count; v++)
        {
            var box = cars[v].CarCollider;
            var size = box != null ? box.Size * Vector3.Abs(box.Transform.LossyScale) : Vector3.One;
            reach[v] = new Vector2(size.X * 0.5f + BollardZoneHalf, size.Z * 0.5f + BollardZoneHalf);
        }
        var groups = new List<(ElementGroup Group, bool Inside)>();
        foreach (var b in bollards)
            if (!groups.Exists(g => g.Group == b.Group)) groups.Add((b.Group, false));
        var sim = Sim;
        sim.Restart();
        do
        {
            for (int g = 0; g < groups.Count; g++)
            {
                bool inside = false;
                for (int i = 0; i < bollards.Count && !inside; i++)
                {
                    if (bollards[i].Group != groups[g].Group) continue;
                    var at = bollards[i].Transform.Position;
                    for (int v = 0; v < cars.Count && !inside; v++)
                    {
                        var (p, r) = sim.PoseOf(v);
                        var local = Vector3.Transform(at - p, Quaternion.Inverse(r));
                        inside = MathF.Abs(local.X) < reach[v].X && MathF.Abs(local.Z) < reach[v].Y;
                    }
                }
                if (inside == groups[g].Inside) continue;
                groups[g] = (groups[g].Group, inside);
                bollardSteps.Add(inside
                    ? (sim.Time, groups[g].Group, BollardController.DetectState)
                    : (sim.Time + BollardController.UpDelay, groups[g].Group, BollardController.UpState));
            }
        }
        while (sim.StepFrame());
        sim.Restart();
    }

    /// <summary>What bollard <paramref name="i"/> (group by group, in the board's order) shows at the replay's current moment.</summary>
    public string BollardState(int i)
    {
        var group = bollards[i].Group;
        float now = Sim.Time;
        string state = BollardController.StayState;
        for (int s = 0; s < bollardSteps.Count; s++)
        {
            var step = bollardSteps[s];
            if (step.Group == group && step.Time <= now) state = step.State;
        }
        return state;
    }

    /// <summary>Bollards on the board that the replay shows.</summary>
    public int BollardCount => bollards.Count;

    void FindPickUps()
    {
        var positions = new List<Vector3>();
        foreach (var o in LevelObjectsSpawner.ObstacleControllers)
        {
            if (o is not (CoinController or KeyController or ChestController) || !o.GameObject.ActiveInHierarchy) continue;
            positions.Add(o.Transform.Position);
            pickUps.Add((int.MaxValue, o.GameObject.GetComponentsInChildren<Renderer>()));
        }
        if (pickUps.Count == 0) return;
        var sim = Sim;
        sim.Restart();
        float reach = PickUpDistance * PickUpDistance;
        do
        {
            var vehicles = sim.Vehicles;
            for (int v = 0; v < vehicles.Length; v++)
            {
                if (!vehicles[v].Moving) continue;
                var p = vehicles[v].Drive.Position;
                for (int i = 0; i < pickUps.Count; i++)
                {
                    if (pickUps[i].Frame != int.MaxValue) continue;
                    float dx = p.X - positions[i].X, dz = p.Z - positions[i].Z;
                    if (dx * dx + dz * dz <= reach) pickUps[i] = (sim.Frame, pickUps[i].Renderers);
                }
            }
        }
        while (sim.StepFrame());
        sim.Restart();
    }

    /// <summary>Whether pick-up <paramref name="i"/> (in the board's obstacle order) is drawn at the replay's current frame.</summary>
    public bool PickUpShown(int i) => Sim.Frame < pickUps[i].Frame;

    /// <summary>Coins, keys and chest on the board that the replay shows.</summary>
    public int PickUpCount => pickUps.Count;

    /// <summary>Everything the replay hid is drawn again.</summary>
    public void Restore()
    {
        foreach (var (_, renderers) in pickUps)
            foreach (var r in renderers) r.Enabled = true;
        for (int i = 0; i < bollards.Count; i++)
        {
            if (bollardShown[i] != BollardController.StayState) bollards[i].animator?.Play(BollardController.StayState);
            bollardShown[i] = BollardController.StayState;
        }
    }

    /// <summary>Every vehicle of the board back at its start and driving itself again.</summary>
    public static void Release()
    {
        var cars = LevelObjectsSpawner.MovableControllers;
        for (int i = 0; i < cars.Count; i++)
        {
            cars[i].PlaceForReplay(cars[i].StartPose.position, cars[i].StartPose.rotation);
            cars[i].EndReplay();
        }
    }

    /// <summary>Seeks to <paramref name="seconds"/> and puts every vehicle where the replay has it then.</summary>
    public void ShowAt(float seconds)
    {
        Sim.SeekTime(seconds);
        Apply();
    }

    void Apply()
    {
        for (int i = 0; i < cars.Count; i++)
        {
            var (p, r) = Sim.PoseOf(i);
            cars[i].PlaceForReplay(p, r);
        }
        for (int i = 0; i < pickUps.Count; i++)
        {
            bool shown = Sim.Frame < pickUps[i].Frame;
            foreach (var r in pickUps[i].Renderers)
                if (r.Enabled != shown) r.Enabled = shown;
        }
        for (int i = 0; i < bollards.Count; i++)
        {
            var state = BollardState(i);
            // Played once a change, so a bollard rises once and a scrub back puts it down at once.
            if (ReferenceEquals(state, bollardShown[i])) continue;
            bollardShown[i] = state;
            bollards[i].animator?.Play(state);
        }
    }

    /// <summary>
    /// The level's reference routes as a replay (the paid hint, watched): each route drawn on the spawned board as
    /// a steady finger draws it in the solve mode, through the vehicles' own drawing, then every vehicle started on
    /// the same frame, as lifting the last finger starts them. The vehicles' drawn paths are cleared afterwards.
    /// </summary>
    public static Replay? BuildSolution(int levelIndex, Level? level)
    {
        var cars = LevelObjectsSpawner.MovableControllers;
        if (cars.Count == 0) return null;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.ElementType == ElementType.Van || car.DefaultNodes.Count == 0) continue;
            var points = LevelSolver.RoutePoints(car);
            if (points.Count < 2) continue;
            car.OnPointerDown(points[0]);
            for (int p = 1; p < points.Count; p++) car.OnDrag(points[p]);
        }
        var starts = new List<ReplayStart>();
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.BrushNodes.Count < 2) continue;
            starts.Add(new ReplayStart
            {
                Vehicle = i,
                Frame = 0,
                Position = car.StartPose.position,
                Rotation = car.StartPose.rotation,
                MoveNodeIndex = 1,
                ReachPark = car.ReachPark && car.LinkedSpace != null,
                Nodes = car.BrushNodes.ToArray(),
            });
        }
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].ElementType != ElementType.Van) cars[i].ClearNodes();
        MovableController.ResetAllCars();
        if (starts.Count == 0) return null;

        var replay = SteadyFrames(levelIndex, level, starts.ToArray(), GameController.GetLevelLength().DefaultLength, cars);
        return replay;
    }

    // Frames of 1/60 s until the last vehicle has stopped (a path is driven at most a node a frame, so its node
    // count and a few seconds more bound it).
    static Replay SteadyFrames(int levelIndex, Level? level, ReplayStart[] starts, float length, List<MovableController> cars)
    {
        int bound = 600;
        foreach (var s in starts) bound = Math.Max(bound, s.Nodes.Length * 2 + 600);
        bound = Math.Min(bound, ReplayFile.MaxFrames);
        var times = new float[bound];
        Array.Fill(times, 1f / 60f);
        var replay = new Replay
        {
            LevelIndex = levelIndex,
            LevelStamp = level != null ? ReplayStore.Stamp(level) : 0,
            BrushLength = length,
            Stars = 3,
            FrameTimes = times,
            Starts = starts,
        };
        var sim = new ReplayBoard(replay, cars).Sim;
        int last = 1;
        while (sim.Frame < bound && sim.StepFrame())
        {
            bool moving = false;
            foreach (var v in sim.Vehicles) moving |= v.Moving;
            if (!moving) { last = sim.Frame; break; }
            last = sim.Frame;
        }
        return new Replay
        {
            LevelIndex = replay.LevelIndex, LevelStamp = replay.LevelStamp, BrushLength = length, Stars = 3,
            FrameTimes = times[..last], Starts = starts,
        };
    }
}
