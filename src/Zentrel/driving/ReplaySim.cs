using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Where a driving vehicle is along its path: its pose, the node it heads for and the index after it.</summary>
public struct DriveState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public int MoveNodeIndex;
    public Vector3 TargetNodePos;
}

/// <summary>
/// One frame of driving, as every vehicle drives: take the next node when the target is reached (at most one per
/// frame, node 0 never), turn towards it, move towards it, and report the arrival after the last node. The game's
/// vehicles and the replay both step through here, so a replay drives exactly as the pass it was recorded from.
/// </summary>
public static class DriveStep
{
    /// <summary>Steps <paramref name="s"/> by <paramref name="dt"/> seconds; true when it has arrived after its last node.</summary>
    public static bool Step(ref DriveState s, IReadOnlyList<Vector3> nodes, float dt, float speed, float turnStrength, float hitDistance)
    {
        int count = nodes.Count;
        if (count < 2) return false;
        var position = s.Position;
        if (Mathx.Approximately(s.TargetNodePos, Vector3.Zero) ||
            (s.MoveNodeIndex < count && Vector3.Distance(position, s.TargetNodePos) <= hitDistance))
        {
            if (s.MoveNodeIndex < count)
            {
                var node = nodes[s.MoveNodeIndex];
                s.TargetNodePos = new Vector3(node.X, position.Y, node.Z);
                s.MoveNodeIndex++;
            }
        }

        var dir = s.TargetNodePos - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            var look = Mathx.LookRotation(dir, Vector3.UnitY);
            s.Rotation = Quaternion.Normalize(Quaternion.Lerp(s.Rotation, look, Math.Min(1f, dt * speed * turnStrength)));
        }
        s.Position = Mathx.MoveTowards(position, s.TargetNodePos, dt * speed);
        return s.MoveNodeIndex >= count && Vector3.Distance(s.Position, s.TargetNodePos) <= hitDistance;
    }
}

/// <summary>
/// Plays a <see cref="Replay"/> from its start: every vehicle waits at its start pose until its recorded start, then
/// drives its path frame by frame with the recorded frame times. Going to any moment drives on from the nearest
/// snapshot before it (one every <see cref="SnapshotEvery"/> frames, all taken in one drive through when the sim is
/// made), so a jump costs at most that many frames of driving whatever the replay's length. A short tail of 1/60 s
/// frames follows the recording so the last arrival's turn is seen. Main thread of its user.
/// </summary>
public sealed class ReplaySim
{
    /// <summary>Seconds of the turn a vehicle makes on parking.</summary>
    public const float TurnSeconds = MovableController.ArrivalTurnSeconds;

    /// <summary>Frames of 1/60 s after the recording, for the last arrival's turn.</summary>
    public const int TailFrames = 72;

    public struct Vehicle
    {
        public DriveState Drive;
        public bool Moving;
        public bool Parked;
        /// <summary>Seconds since it parked (its turn runs over the first <see cref="TurnSeconds"/>).</summary>
        public float ParkedFor;
        public Vector3[] Nodes;
        public bool ReachPark;
    }

    readonly Replay replay;
    readonly Vehicle[] vehicles;
    readonly DriveState[] startPoses;
    readonly float[] frameTimes;
    readonly float[] frameEnds;
    readonly float speed, turnStrength, hitDistance;
    readonly List<(Vehicle[] Vehicles, int NextStart)> snapshots = new();
    int frame;
    int nextStart;

    /// <summary>Frames between two snapshots.</summary>
    public const int SnapshotEvery = 120;

    /// <param name="startPoses">Each vehicle's pose before it starts (its start pose on the board).</param>
    public ReplaySim(Replay replay, IReadOnlyList<(Vector3 Position, Quaternion Rotation)> startPoses,
        float speed = 10f, float turnStrength = 1f, float hitDistance = 0.2f)
    {
        this.replay = replay;
        this.speed = speed;
        this.turnStrength = turnStrength;
        this.hitDistance = hitDistance;
        vehicles = new Vehicle[startPoses.Count];
        this.startPoses = new DriveState[startPoses.Count];
        for (int i = 0; i < startPoses.Count; i++)
            this.startPoses[i] = new DriveState { Position = startPoses[i].Position, Rotation = startPoses[i].Rotation, MoveNodeIndex = 1 };
        frameTimes = new float[replay.FrameTimes.Length + TailFrames];
        replay.FrameTimes.CopyTo(frameTimes, 0);
        for (int i = replay.FrameTimes.Length; i < frameTimes.Length; i++) frameTimes[i] = 1f / 60f;
        frameEnds = new float[frameTimes.Length];
        float t = 0f;
        for (int i = 0; i < frameTimes.Length; i++) frameEnds[i] = t += frameTimes[i];
        Restart();
        snapshots.Add(((Vehicle[])vehicles.Clone(), 0));
        while (StepFrame())
            if (frame % SnapshotEvery == 0) snapshots.Add(((Vehicle[])vehicles.Clone(), nextStart));
        Restart();
    }

    public Replay Replay => replay;

    /// <summary>Frames stepped so far (0 = before the first start).</summary>
    public int Frame => frame;

    /// <summary>Frames in all, the tail included.</summary>
    public int FrameCount => frameTimes.Length;

    /// <summary>Frames of the recording itself (without the tail).</summary>
    public int RecordedFrames => replay.FrameTimes.Length;

    /// <summary>Seconds played so far.</summary>
    public float Time => frame == 0 ? 0f : frameEnds[frame - 1];

    /// <summary>Seconds of the whole replay, the tail included.</summary>
    public float Duration => frameEnds.Length == 0 ? 0f : frameEnds[^1];

    public ReadOnlySpan<Vehicle> Vehicles => vehicles;

    /// <summary>Whether every vehicle that drove has parked or stopped.</summary>
    public bool AtEnd => frame >= frameTimes.Length;

    /// <summary>Back to before the first start.</summary>
    public void Restart()
    {
        frame = 0;
        nextStart = 0;
        for (int i = 0; i < vehicles.Length; i++)
            vehicles[i] = new Vehicle { Drive = startPoses[i], Nodes = Array.Empty<Vector3>() };
    }

    /// <summary>Drives one frame; false at the end.</summary>
    public bool StepFrame()
    {
        if (frame >= frameTimes.Length) return false;
        var starts = replay.Starts;
        while (nextStart < starts.Length && starts[nextStart].Frame <= frame)
        {
            var s = starts[nextStart++];
            if (s.Vehicle >= vehicles.Length) continue;
            vehicles[s.Vehicle] = new Vehicle
            {
                Drive = new DriveState { Position = s.Position, Rotation = s.Rotation, MoveNodeIndex = s.MoveNodeIndex, TargetNodePos = s.TargetNodePos },
                Moving = true,
                Nodes = s.Nodes,
                ReachPark = s.ReachPark,
            };
        }
        float dt = frameTimes[frame];
        for (int i = 0; i < vehicles.Length; i++)
        {
            ref var v = ref vehicles[i];
            if (v.Parked) v.ParkedFor += dt;
            if (!v.Moving) continue;
            if (DriveStep.Step(ref v.Drive, v.Nodes, dt, speed, turnStrength, hitDistance))
            {
                v.Moving = false;
                v.Drive.MoveNodeIndex = 1;
                v.Parked = v.ReachPark;
            }
        }
        frame++;
        return true;
    }

    /// <summary>Drives to frame <paramref name="target"/> (clamped), from the nearest snapshot when it lies behind or far ahead.</summary>
    public void SeekFrame(int target)
    {
        target = Math.Clamp(target, 0, frameTimes.Length);
        int k = Math.Min(target / SnapshotEvery, snapshots.Count - 1);
        if (k >= 0 && (target < frame || k * SnapshotEvery > frame))
        {
            var (saved, next) = snapshots[k];
            saved.CopyTo(vehicles, 0);
            nextStart = next;
            frame = k * SnapshotEvery;
        }
        while (frame < target) StepFrame();
    }

    /// <summary>Drives to the last frame that ends at or before <paramref name="seconds"/>.</summary>
    public void SeekTime(float seconds) => SeekFrame(FrameAt(seconds));

    /// <summary>How many frames end at or before <paramref name="seconds"/>.</summary>
    public int FrameAt(float seconds)
    {
        int lo = 0, hi = frameEnds.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (frameEnds[mid] <= seconds) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The pose vehicle <paramref name="i"/> shows: its drive, turned by its parking turn while that runs.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseOf(int i)
    {
        ref readonly var v = ref vehicles[i];
        var rotation = v.Drive.Rotation;
        if (v.Parked && v.ParkedFor < TurnSeconds)
        {
            float t = 1f - v.ParkedFor / TurnSeconds;
            float eased = 1f - t * t * t;
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Tau * eased) * rotation);
        }
        return (v.Drive.Position, rotation);
    }
}
