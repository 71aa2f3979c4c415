using System.Numerics;

namespace Zentrel;

/// <summary>What ended one vehicle's drive in a plan simulation.</summary>
public enum PlanOutcome
{
    Parked,
    Crashed,
    Stopped,
}

/// <summary>A crash in a plan simulation: the vehicle, the frame, and what it met (another vehicle's index, or −1 for a solid, −2 for a bollard).</summary>
public readonly record struct PlanCrash(int Vehicle, int Frame, int Other);

/// <summary>The result of a plan simulation.</summary>
public sealed class PlanSimResult
{
    public PlanOutcome[] Outcomes { get; init; } = Array.Empty<PlanOutcome>();
    public int[] EndFrames { get; init; } = Array.Empty<int>();
    public List<PlanCrash> Crashes { get; } = new();

    /// <summary>The least gap seen between two vehicles' footprints (world units), over the whole drive.</summary>
    public float MinGap { get; set; } = float.MaxValue;

    public bool Passed => Crashes.Count == 0 && Array.TrueForAll(Outcomes, o => o == PlanOutcome.Parked);

    /// <summary>Lower is better: 0 for a pass, else more the more vehicles fail and the sooner the first does.</summary>
    public float Badness
    {
        get
        {
            if (Passed) return 0f;
            int failing = 0;
            foreach (var o in Outcomes) if (o != PlanOutcome.Parked) failing++;
            int first = Crashes.Count > 0 ? Crashes[0].Frame : 4000;
            return failing * 10000f - first;
        }
    }
}

/// <summary>
/// Drives a board's vehicles along given node lists on the plan the way the game does: every vehicle starts at once
/// at 10 units a second, takes at most one node a frame, slides towards its node and turns its body after it by a
/// sixth of the way a frame; a footprint that meets a wall, a box (not for a shovel), a raised bollard or another
/// vehicle crashes. Bollards of a group rise 0.1 s after the last vehicle has left their zones. It is the planner's
/// quick model of the real drive, which the prover then plays for real.
/// </summary>
public static class PlanSim
{
    public const float Speed = 10f;
    public const float Dt = 1f / 60f;
    public const float HitDistance = 0.2f;
    public const int MaxFrames = 3600;

    /// <summary>Margin round a footprint when the other vehicle has parked.</summary>
    public const float ParkedMargin = 0.05f;

    /// <summary>
    /// Simulates the drive. <paramref name="nodes"/>: each vehicle's nodes (null: it stays where it is).
    /// <paramref name="carMargin"/> is added round every footprint when vehicles are tested against each other, so
    /// a pass keeps at least twice that gap.
    /// </summary>
    /// <remarks>With <paramref name="onlyVehicle"/> that vehicle drives alone: the others are not on the lot.</remarks>
    public static PlanSimResult Run(PlanBoard board, IReadOnlyList<List<Vector2>?> nodes, float carMargin = 0.25f, float solidMargin = 0.02f, int onlyVehicle = -1)
    {
        int n = board.Vehicles.Count;
        var pos = new Vector2[n];
        var heading = new float[n];
        var index = new int[n];
        var target = new Vector2?[n];
        var outcome = new PlanOutcome?[n];
        var end = new int[n];
        var result = new PlanSimResult { Outcomes = new PlanOutcome[n], EndFrames = end };
        for (int i = 0; i < n; i++)
        {
            pos[i] = board.Vehicles[i].Start;
            heading[i] = board.Vehicles[i].Angle * MathF.PI / 180f;
            index[i] = 1;
            if (nodes[i] == null || nodes[i]!.Count < 2) outcome[i] = PlanOutcome.Stopped;
        }
        int groups = board.Bollards.Count;
        var inside = new bool[groups, n];
        var upAt = new int[groups];
        var up = new bool[groups];
        for (int g = 0; g < groups; g++) upAt[g] = -1;

        for (int frame = 0; frame < MaxFrames; frame++)
        {
            bool anyMoving = false;
            for (int i = 0; i < n; i++)
            {
                if (outcome[i] != null) continue;
                anyMoving = true;
                var list = nodes[i]!;
                if (target[i] == null || (index[i] < list.Count && Vector2.Distance(pos[i], target[i]!.Value) <= HitDistance))
                {
                    target[i] = list[Math.Min(index[i], list.Count - 1)];
                    index[i]++;
                }
                var t = target[i]!.Value;
                var dir = t - pos[i];
                if (dir.LengthSquared() > 1e-12f)
                {
                    float want = MathF.Atan2(dir.X, -dir.Y);
                    float diff = Wrap(want - heading[i]);
                    heading[i] = Wrap(heading[i] + diff * MathF.Min(1f, Dt * Speed));
                }
                float d = dir.Length();
                float stepLength = Dt * Speed;
                pos[i] = d <= stepLength ? t : pos[i] + dir / d * stepLength;
                if (index[i] >= list.Count && Vector2.Distance(pos[i], t) <= HitDistance)
                {
                    var v = board.Vehicles[i];
                    bool inSpace = v.Space.HasValue && Vector2.Distance(list[^1], v.Space.Value) < 0.05f;
                    outcome[i] = inSpace ? PlanOutcome.Parked : PlanOutcome.Stopped;
                    end[i] = frame;
                }
            }

            // Bollards: flat while a vehicle is in a zone of the group, up 0.1 s after the last has left.
            for (int g = 0; g < groups; g++)
            {
                if (up[g]) continue;
                int count = 0, before = 0;
                for (int i = 0; i < n; i++)
                {
                    if (inside[g, i]) before++;
                    bool now = false;
                    var box = Box(board.Vehicles[i], pos[i], heading[i], 0f);
                    foreach (var z in board.Bollards[g].Zones)
                        if (Overlaps(box, z)) { now = true; break; }
                    inside[g, i] = now;
                    if (now) count++;
                }
                if (before > 0 && count == 0 && upAt[g] < 0) upAt[g] = frame + 6;
                if (upAt[g] >= 0 && frame >= upAt[g]) up[g] = true;
            }

            for (int i = 0; i < n; i++)
            {
                if (outcome[i] is PlanOutcome.Parked or PlanOutcome.Crashed) continue;
                var v = board.Vehicles[i];
                var box = Box(v, pos[i], heading[i], solidMargin);
                int hit = 0;
                foreach (var (rect, kind) in board.Solids)
                {
                    if (kind == PlanSolidKind.Box && v.Type == ElementType.Shovel) continue;
                    if (Overlaps(box, rect)) { hit = -1; break; }
                }
                if (hit == 0)
                    for (int g = 0; g < groups && hit == 0; g++)
                    {
                        if (!up[g]) continue;
                        foreach (var p in board.Bollards[g].Posts)
                            if (Overlaps(box, p)) { hit = -2; break; }
                    }
                if (hit != 0)
                {
                    outcome[i] = PlanOutcome.Crashed;
                    end[i] = frame;
                    result.Crashes.Add(new PlanCrash(i, frame, hit));
                    continue;
                }
                for (int j = 0; j < n && onlyVehicle < 0; j++)
                {
                    if (j == i) continue;
                    // A parked vehicle stands still: passing it needs no margin for timing, only for the body.
                    float margin = outcome[j] == PlanOutcome.Parked ? ParkedMargin : carMargin;
                    var mine = Box(v, pos[i], heading[i], margin);
                    var other = Box(board.Vehicles[j], pos[j], heading[j], margin);
                    float gap = Gap(Box(v, pos[i], heading[i], 0f), Box(board.Vehicles[j], pos[j], heading[j], 0f));
                    if (gap < result.MinGap) result.MinGap = gap;
                    if (SatOverlap(mine, other))
                    {
                        outcome[i] = PlanOutcome.Crashed;
                        end[i] = frame;
                        result.Crashes.Add(new PlanCrash(i, frame, j));
                        break;
                    }
                }
            }
            if (!anyMoving) break;
        }
        for (int i = 0; i < n; i++) result.Outcomes[i] = outcome[i] ?? PlanOutcome.Stopped;
        return result;
    }

    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    /// <summary>A vehicle's footprint: centre, unit axes (across, along) and half extents.</summary>
    public readonly record struct Obb(Vector2 Centre, Vector2 Across, Vector2 Along, Vector2 Half);

    public static Obb Box(PlanVehicle v, Vector2 centre, float heading, float margin)
    {
        var along = new Vector2(MathF.Sin(heading), -MathF.Cos(heading));
        var across = new Vector2(-along.Y, along.X);
        return new Obb(centre, across, along, v.Size * 0.5f + new Vector2(margin, margin));
    }

    static bool Overlaps(Obb box, PlanRect rect) =>
        SatOverlap(box, new Obb(rect.Centre, Vector2.UnitX, Vector2.UnitY, rect.Half));

    public static bool SatOverlap(Obb a, Obb b)
    {
        Span<Vector2> axes = stackalloc Vector2[] { a.Across, a.Along, b.Across, b.Along };
        var d = b.Centre - a.Centre;
        foreach (var axis in axes)
        {
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.Across, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.Along, axis));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.Across, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.Along, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }

    // The largest separation along one of the four axes (negative when they overlap): a cheap lower bound of the gap.
    static float Gap(Obb a, Obb b)
    {
        Span<Vector2> axes = stackalloc Vector2[] { a.Across, a.Along, b.Across, b.Along };
        var d = b.Centre - a.Centre;
        float best = float.MinValue;
        foreach (var axis in axes)
        {
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.Across, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.Along, axis));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.Across, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.Along, axis));
            best = MathF.Max(best, MathF.Abs(Vector2.Dot(d, axis)) - ra - rb);
        }
        return best;
    }
}
