using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Records the drive under way: every vehicle's start (its path and drive state as it takes its first step) and
/// every frame's time from the first start on. A reset of all vehicles or a new level begins a new drive; a crash
/// spoils it (a thrown vehicle is the physics', not the path's). When the level is passed, the drive becomes the
/// level's replay if it beats the one kept. One per engine; main thread. The buffers are kept from drive to drive.
/// </summary>
public sealed class ReplayRecorder
{
    internal struct Start
    {
        public int Vehicle, Frame;
        public DriveState Drive;
        public bool ReachPark;
        public List<Vector3> Nodes;
    }

    readonly List<float> times = new(3600);
    readonly List<Start> starts = new();
    readonly List<List<Vector3>> spareNodes = new();
    int firstFrame;
    bool active, spoiled;

    /// <summary>The recorder of the running engine.</summary>
    public static ReplayRecorder Current => GameContext.Current.Get<ReplayRecorder>();

    /// <summary>Whether passes are kept as replays (the solve mode, which checks the shipped routes, keeps none).</summary>
    public bool KeepsReplays { get; set; } = true;

    /// <summary>Whether a drive is being recorded and can still become a replay.</summary>
    public bool Recording => active && !spoiled;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => times.Count;

    /// <summary>Forgets the drive: the next start begins a new one.</summary>
    public void Clear()
    {
        active = false;
        spoiled = false;
        times.Clear();
        foreach (var s in starts) spareNodes.Add(s.Nodes);
        starts.Clear();
    }

    /// <summary>A crash: this drive cannot become a replay.</summary>
    public void Spoil() => spoiled = true;

    /// <summary>
    /// Vehicle <paramref name="car"/> takes its first step of a start with <paramref name="drive"/>; called before the
    /// step (and before <see cref="Step"/> of the same frame).
    /// </summary>
    public void Started(MovableController car, in DriveState drive)
    {
        if (spoiled) return;
        if (!active)
        {
            active = true;
            firstFrame = Time.FrameCount;
        }
        int vehicle = LevelObjectsSpawner.MovableControllers.IndexOf(car);
        if (vehicle < 0) return;
        int frame = Time.FrameCount - firstFrame;
        if (starts.Count >= ReplayFile.MaxStarts || frame >= ReplayFile.MaxFrames)
        {
            spoiled = true;
            return;
        }
        List<Vector3> nodes;
        if (spareNodes.Count > 0)
        {
            nodes = spareNodes[^1];
            spareNodes.RemoveAt(spareNodes.Count - 1);
            nodes.Clear();
        }
        else nodes = new List<Vector3>(256);
        nodes.AddRange(car.BrushNodes);
        // What the replay needs to know is whether it turns in its space on arrival.
        starts.Add(new Start { Vehicle = vehicle, Frame = frame, Drive = drive, ReachPark = car.ReachPark && car.LinkedSpace != null, Nodes = nodes });
    }

    /// <summary>A vehicle drives a step of <paramref name="dt"/> seconds this frame (the first call of a frame counts).</summary>
    public void Step(float dt)
    {
        if (!active || spoiled) return;
        int frame = Time.FrameCount - firstFrame;
        if (frame >= ReplayFile.MaxFrames)
        {
            spoiled = true;
            return;
        }
        // Frames in which nothing drove (a second finger still drawing) changed nothing: a plain frame stands in.
        while (times.Count < frame) times.Add(1f / 60f);
        if (times.Count == frame) times.Add(dt);
    }

    /// <summary>The drive so far as a replay of level <paramref name="levelIndex"/>; null when there is none or it is spoiled.</summary>
    public Replay? ToReplay(int levelIndex, Level? level, float brushLength, int stars)
    {
        if (!Recording || starts.Count == 0) return null;
        return Build(times, starts, levelIndex, level != null ? ReplayStore.Stamp(level) : 0, brushLength, stars);
    }

    internal static Replay Build(List<float> times, List<Start> starts, int levelIndex, uint stamp, float brushLength, int stars)
    {
        var list = new ReplayStart[starts.Count];
        for (int i = 0; i < starts.Count; i++)
        {
            var s = starts[i];
            list[i] = new ReplayStart
            {
                Vehicle = s.Vehicle, Frame = s.Frame, Position = s.Drive.Position, Rotation = s.Drive.Rotation,
                MoveNodeIndex = s.Drive.MoveNodeIndex, TargetNodePos = s.Drive.TargetNodePos, ReachPark = s.ReachPark,
                Nodes = s.Nodes.ToArray(),
            };
        }
        return new Replay
        {
            LevelIndex = levelIndex,
            LevelStamp = stamp,
            BrushLength = brushLength,
            Stars = stars,
            FrameTimes = times.ToArray(),
            Starts = list,
        };
    }

    // Copies of passed drives the writer has given back, to be filled again at the next pass.
    readonly Stack<PassedDrive> spareDrives = new();

    /// <summary>
    /// The passed level's drive goes to the replay writer, which keeps it when it beats the kept one; answers whether
    /// there was a drive to hand over. The drive is copied into storage the writer gives back once it is written,
    /// so a pass allocates nothing once the first few have been kept.
    /// </summary>
    public bool KeepPass(int levelIndex, Level? level, float brushLength, int stars)
    {
        if (!KeepsReplays || !Recording || starts.Count == 0) return false;
        PassedDrive? drive;
        lock (spareDrives) spareDrives.TryPop(out drive);
        drive ??= new PassedDrive(this);
        drive.Fill(times, starts, levelIndex, level, brushLength, stars);
        ReplayStore.KeepIfBetter(drive);
        return true;
    }

    internal void GiveBack(PassedDrive drive)
    {
        lock (spareDrives) spareDrives.Push(drive);
    }
}

/// <summary>
/// A copy of a passed drive on its way to the replay writer: filled on the main thread at the pass, turned into a
/// <see cref="Replay"/> and written on the writer's thread, then given back to its recorder.
/// </summary>
public sealed class PassedDrive
{
    readonly ReplayRecorder owner;
    readonly List<float> times = new(3600);
    readonly List<ReplayRecorder.Start> starts = new();
    readonly List<List<Vector3>> spareNodes = new();

    internal PassedDrive(ReplayRecorder owner) => this.owner = owner;

    public int LevelIndex { get; private set; }

    /// <summary>The level it was passed on (its layout is read on the writer's thread; a level does not change once loaded).</summary>
    public Level? Level { get; private set; }

    internal void Fill(List<float> frameTimes, List<ReplayRecorder.Start> from, int levelIndex, Level? level, float brushLength, int stars)
    {
        times.Clear();
        times.AddRange(frameTimes);
        foreach (var s in starts) spareNodes.Add(s.Nodes);
        starts.Clear();
        foreach (var s in from)
        {
            List<Vector3> nodes;
            if (spareNodes.Count > 0)
            {
                nodes = spareNodes[^1];
                spareNodes.RemoveAt(spareNodes.Count - 1);
                nodes.Clear();
            }
            else nodes = new List<Vector3>(s.Nodes.Count);
            nodes.AddRange(s.Nodes);
            var copy = s;
            copy.Nodes = nodes;
            starts.Add(copy);
        }
        LevelIndex = levelIndex;
        Level = level;
        this.brushLength = brushLength;
        this.stars = stars;
    }

    float brushLength;
    int stars;

    /// <summary>The replay of this drive (any thread).</summary>
    public Replay ToReplay() =>
        ReplayRecorder.Build(times, starts, LevelIndex, Level != null ? ReplayStore.Stamp(Level) : 0, brushLength, stars);

    /// <summary>Back to its recorder for the next pass; not to be used afterwards.</summary>
    internal void Release()
    {
        Level = null;
        owner.GiveBack(this);
    }
}
