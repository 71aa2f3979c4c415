using System.Numerics;

namespace Zentrel;

/// <summary>The planned routes of a board and what planning them took.</summary>
public sealed class PlanResult
{
    /// <summary>By vehicle: the route as the level stores it (plan points after the start, up to just before the space; the game adds both ends).</summary>
    public List<Vector2>?[] Routes { get; init; } = Array.Empty<List<Vector2>?>();

    /// <summary>Whether every vehicle has a route and the plan simulation parks them all.</summary>
    public bool Solved { get; set; }

    /// <summary>Why planning failed, for the tool's table.</summary>
    public string? Problem { get; set; }

    /// <summary>Pairs of routes that cross on the plan.</summary>
    public int Crossings { get; set; }

    /// <summary>Timing conflicts the planner resolved by lengthening a route (crossings where two vehicles met).</summary>
    public int ConflictsResolved { get; set; }

    /// <summary>Length the conflict detours added over the shortest routes, world units.</summary>
    public float DetourLength { get; set; }

    /// <summary>Length of every drawn vehicle's control polygon (start, route, space): the level's reference length.</summary>
    public float[] Lengths { get; init; } = Array.Empty<float>();

    /// <summary>The last plan simulation.</summary>
    public PlanSimResult? Sim { get; set; }
}

/// <summary>
/// Finds every vehicle's reference route on a board. Each route is a shortest path on a fine grid that keeps the
/// vehicle's body clear of walls, boxes (not for a shovel), flower beds and the lot's edge and never crosses an area
/// where drawing is refused, pulled straight wherever the line stays clear, leaving the start straight ahead and
/// entering the space along its length, cut into short legs, and checked once more as the game smooths it: the
/// footprint over the drawable map all along, and the vehicle driven alone clear of every solid (else planned again
/// with more room). Then every vehicle is driven at once on the plan (all share one speed, so where two meet, one
/// must take a longer way): at each crash the planner tries detours through other points of the lot for the
/// vehicles involved, a spread of them from the shortest, and keeps the one that removes it.
/// </summary>
public sealed class RoutePlanner
{
    public const float Cell = 0.2f;

    /// <summary>Gap kept between a vehicle's side and a wall or box.</summary>
    public float SolidGap { get; init; } = 0.45f;

    /// <summary>Gap kept between a vehicle's side and a flower bed placed on the lot.</summary>
    public float BedGap { get; init; } = 0.15f;

    /// <summary>
    /// Gap kept between a drawn vehicle's side and an area where drawing is refused: the game refuses a finger point
    /// whose footprint (sides and front) is not over the drawable map, seen along the camera's ray past the bed's
    /// height, and a player's hand wobbles.
    /// </summary>
    public float MaskGap { get; init; } = 0.45f;

    /// <summary>Room the footprint check along a finished route leaves for a hand that wobbles sideways.</summary>
    public const float FootprintMargin = 0.2f;

    /// <summary>Gap kept between a vehicle's side and the lot's edge.</summary>
    public float EdgeGap { get; init; } = 0.3f;

    /// <summary>How far the finger pauses short of the space before the route enters it.</summary>
    public float ApproachDistance { get; init; } = 1.0f;

    /// <summary>Most detours tried to clear the crashes of one board.</summary>
    public int MaxRepairs { get; init; } = 8;

    /// <summary>Detour routes driven first for one vehicle at one crash (the rest only when none of them helps).</summary>
    public int MaxDetours { get; init; } = 32;

    /// <summary>The finger step the routes will be drawn with (sets the drawn pace in the simulation).</summary>
    public float FingerStep { get; init; } = LevelSolver.FingerStep;

    readonly PlanBoard board;
    readonly int cols, rows;
    readonly Dictionary<PlanVehicle, sbyte[]> freeCells = new();
    // Extra gap from the masks and the lot's edge for a vehicle whose route failed the footprint check.
    readonly Dictionary<PlanVehicle, float> wider = new();

    public RoutePlanner(PlanBoard board)
    {
        this.board = board;
        cols = Math.Max(1, (int)MathF.Ceiling(board.Size.X / Cell));
        rows = Math.Max(1, (int)MathF.Ceiling(board.Size.Y / Cell));
    }

    public PlanBoard Board => board;

    // ----- Clearance -----

    /// <summary>Whether vehicle <paramref name="v"/>'s centre may pass point <paramref name="p"/> (with <paramref name="extra"/> solids to avoid).</summary>
    public bool Free(PlanVehicle v, Vector2 p, IReadOnlyList<PlanRect>? extra = null, float slack = 0f)
    {
        float half = v.Size.X * 0.5f;
        float wide = wider.GetValueOrDefault(v);
        float edge = half + EdgeGap + wide - slack;
        if (p.X < edge || p.Y < edge || p.X > board.Size.X - edge || p.Y > board.Size.Y - edge) return false;
        if (v.Drawn)
            foreach (var m in board.DrawMasks)
                if (m.Distance(p) < half + MaskGap + wide - slack) return false;
        foreach (var m in board.Beds)
            if (m.Distance(p) < half + BedGap - slack) return false;
        float solid = half + SolidGap + wide - slack;
        foreach (var (rect, kind) in board.Solids)
        {
            if (kind == PlanSolidKind.Box && v.Type == ElementType.Shovel) continue;
            if (rect.Distance(p) < solid) return false;
        }
        if (extra != null)
            foreach (var r in extra)
                if (r.Distance(p) < solid) return false;
        return true;
    }

    bool SegmentFree(PlanVehicle v, Vector2 a, Vector2 b, IReadOnlyList<PlanRect>? extra, float slack = 0f)
    {
        float d = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(d / 0.1f));
        for (int i = 0; i <= n; i++)
            if (!Free(v, Vector2.Lerp(a, b, (float)i / n), extra, slack)) return false;
        return true;
    }

    // A soft cost near other vehicles' starts and spaces, so routes keep off where others stand or will stand.
    float Crowding(PlanVehicle v, Vector2 p)
    {
        float c = 0f;
        foreach (var o in board.Vehicles)
        {
            if (o == v) continue;
            float ds = Vector2.Distance(o.Start, p);
            if (ds < 2f) c += (2f - ds) * 0.6f;
            if (o.Space is { } s)
            {
                float dp = Vector2.Distance(s, p);
                if (dp < 2f) c += (2f - dp) * 0.6f;
            }
        }
        return c;
    }

    // ----- Ends of a route -----

    /// <summary>Where the route leaves the start: straight ahead of the vehicle, as far as it can go up to 1.2.</summary>
    public Vector2 Departure(PlanVehicle v)
    {
        float a = v.Angle * MathF.PI / 180f;
        var ahead = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        for (float d = 1.2f; d >= 0.4f; d -= 0.2f)
        {
            var p = v.Start + ahead * d;
            if (Free(v, p)) return p;
        }
        return v.Start + ahead * 0.4f;
    }

    /// <summary>Where the route enters the space: before its open end, the end that faces the middle of the lot.</summary>
    public Vector2? Approach(PlanVehicle v)
    {
        if (v.Space is not { } c || v.SpaceRect is not { } r) return null;
        bool tall = r.Half.Y >= r.Half.X;
        Vector2 dir = tall
            ? new Vector2(0, c.Y < board.Size.Y / 2 ? 1 : -1)
            : new Vector2(c.X < board.Size.X / 2 ? 1 : -1, 0);
        float reach = (tall ? r.Half.Y : r.Half.X) + ApproachDistance;
        return c + dir * reach;
    }

    // ----- Grid search -----

    (int, int) CellOf(Vector2 p) => (Math.Clamp((int)(p.X / Cell), 0, cols - 1), Math.Clamp((int)(p.Y / Cell), 0, rows - 1));
    Vector2 CentreOf(int cx, int cy) => new((cx + 0.5f) * Cell, (cy + 0.5f) * Cell);

    /// <summary>The shortest clear path of cell centres from <paramref name="from"/> to <paramref name="to"/> (both ends exact), or null.</summary>
    public List<Vector2>? Search(PlanVehicle v, Vector2 from, Vector2 to, IReadOnlyList<PlanRect>? extra = null)
    {
        var (sx, sy) = CellOf(from);
        var (gx, gy) = CellOf(to);
        int total = cols * rows;
        // The clear cells of a vehicle without extra solids are the same for every search: kept.
        sbyte[] free;
        if (extra != null) free = new sbyte[total];
        else if (!freeCells.TryGetValue(v, out free!)) freeCells[v] = free = new sbyte[total];
        float[] g = new float[total];
        int[] parent = new int[total];
        Array.Fill(g, float.MaxValue);
        Array.Fill(parent, -1);
        bool IsFree(int x, int y)
        {
            int k = y * cols + x;
            if (free[k] == 0) free[k] = (sbyte)(Free(v, CentreOf(x, y), extra) ? 1 : -1);
            return free[k] > 0;
        }
        var open = new PriorityQueue<int, float>();
        int start = sy * cols + sx, goal = gy * cols + gx;
        g[start] = 0;
        open.Enqueue(start, 0);
        var closed = new bool[total];
        while (open.TryDequeue(out int k, out _))
        {
            if (closed[k]) continue;
            closed[k] = true;
            if (k == goal) break;
            int x = k % cols, y = k / cols;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= cols || ny >= rows) continue;
                    int nk = ny * cols + nx;
                    if (closed[nk]) continue;
                    if (nk != goal && !IsFree(nx, ny)) continue;
                    var c = CentreOf(nx, ny);
                    float step = (dx != 0 && dy != 0 ? 1.41421356f : 1f) * Cell;
                    float cost = g[k] + step * (1f + Crowding(v, c) * 0.5f);
                    if (cost >= g[nk]) continue;
                    g[nk] = cost;
                    parent[nk] = k;
                    open.Enqueue(nk, cost + Vector2.Distance(c, to));
                }
        }
        if (parent[goal] < 0 && goal != start) return null;
        var cells = new List<Vector2>();
        for (int k = goal; k >= 0 && k != start; k = parent[k]) cells.Add(CentreOf(k % cols, k / cols));
        cells.Reverse();
        var path = new List<Vector2> { from };
        path.AddRange(cells);
        if (path.Count > 1) path[^1] = to;
        else path.Add(to);
        return path;
    }

    // Keeps the fewest corners: from each kept point, the farthest later point the straight line still reaches clear.
    List<Vector2> Pull(PlanVehicle v, List<Vector2> path, IReadOnlyList<PlanRect>? extra)
    {
        var kept = new List<Vector2> { path[0] };
        int i = 0;
        while (i < path.Count - 1)
        {
            int j = path.Count - 1;
            while (j > i + 1 && !SegmentFree(v, path[i], path[j], extra, 0.05f)) j--;
            kept.Add(path[j]);
            i = j;
        }
        return kept;
    }

    /// <summary>
    /// The shortest route of vehicle <paramref name="v"/> as control points from its start to its space (or to
    /// <paramref name="end"/>), through <paramref name="via"/> when given; null when none is clear.
    /// </summary>
    public List<Vector2>? PlanRoute(PlanVehicle v, Vector2? via = null, IReadOnlyList<PlanRect>? extra = null)
    {
        // A route whose footprint leaves the drawable map somewhere (a corner taken close to a bed) is planned again
        // with more room round the beds, the edge and the solids, twice at most; the vehicle keeps that room for its
        // detours.
        for (int rung = 0; ; rung++)
        {
            var route = PlanRouteOnce(v, via, extra);
            if (route == null) return null;
            // The same holds for a corner of a wall the body's ends swing into while it turns.
            if ((!v.Drawn || FootprintOnMap(v, route)) && ClearOfSolids(v, route)) return route;
            if (rung == 2) return null;
            wider[v] = wider.GetValueOrDefault(v) + 0.3f;
            freeCells.Remove(v);
        }
    }

    /// <summary>
    /// Whether a drawn vehicle's footprint stays over the drawable map all along the curve the game smooths its
    /// route into: its sides and its front (with the front corners) facing along the curve, with
    /// <see cref="FootprintMargin"/> to spare, off every mask and inside the lot.
    /// </summary>
    public bool FootprintOnMap(PlanVehicle v, IReadOnlyList<Vector2> control)
    {
        var curve = Curve(control, 5);
        var half = v.Size * 0.5f;
        for (int i = 0; i + 1 < curve.Count; i++)
        {
            var d = curve[i + 1] - curve[i];
            float l = d.Length();
            if (l < 1e-4f) continue;
            var along = d / l;
            var side = new Vector2(-along.Y, along.X) * half.X;
            var front = along * half.Y;
            var p = curve[i];
            if (!Drawable(p + side) || !Drawable(p - side) || !Drawable(p + front) || !Drawable(p + front + side) || !Drawable(p + front - side))
                return false;
        }
        return true;
    }

    // The vehicle driven alone along the route: it must not touch a wall or a box on the way.
    bool ClearOfSolids(PlanVehicle v, List<Vector2> control)
    {
        if (board.Solids.Count == 0) return true;
        int i = board.Vehicles.IndexOf(v);
        var nodes = new List<Vector2>?[board.Vehicles.Count];
        nodes[i] = DriveNodes(v, control);
        var alone = PlanSim.Run(board, nodes, onlyVehicle: i);
        foreach (var c in alone.Crashes)
            if (c.Vehicle == i && c.Other == -1) return false;
        return true;
    }

    bool Drawable(Vector2 p)
    {
        const float m = FootprintMargin;
        if (p.X < m || p.Y < m || p.X > board.Size.X - m || p.Y > board.Size.Y - m) return false;
        foreach (var mask in board.DrawMasks)
            if (mask.Distance(p) < m) return false;
        return true;
    }

    List<Vector2>? PlanRouteOnce(PlanVehicle v, Vector2? via, IReadOnlyList<PlanRect>? extra)
    {
        var departure = Departure(v);
        var approach = Approach(v);
        if (approach == null || v.Space is not { } centre) return null;
        if (!Free(v, approach.Value, extra, 0.1f)) return null;
        var legs = new List<Vector2> { departure };
        if (via is { } w) legs.Add(w);
        legs.Add(approach.Value);
        var control = new List<Vector2> { v.Start, departure };
        for (int l = 0; l + 1 < legs.Count; l++)
        {
            var found = Search(v, legs[l], legs[l + 1], extra);
            if (found == null) return null;
            var pulled = Pull(v, found, extra);
            for (int k = 1; k < pulled.Count; k++) control.Add(pulled[k]);
        }
        control.Add(centre);
        return Smooth(v, Ease(control), extra);
    }

    /// <summary>Length of the first stretch of the leg after the departure, cut off where that leg is long.</summary>
    public const float EaseLength = 1.5f;

    // The game's Catmull-Rom curve overshoots where a short leg meets a long one: after the short departure a long
    // leg makes the curve swing backwards beside the start (a van drives that loop, a finger follows it and the
    // body turns towards its neighbour). A point a little way along that leg keeps the curve going forward.
    static List<Vector2> Ease(List<Vector2> control)
    {
        if (control.Count < 3) return control;
        float d = Vector2.Distance(control[1], control[2]);
        if (d <= 2f * EaseLength) return control;
        var eased = new List<Vector2>(control);
        eased.Insert(2, Vector2.Lerp(control[1], control[2], EaseLength / d));
        return eased;
    }

    // The game draws the route as a Catmull-Rom curve through its points, which swings wide at sharp corners: split
    // the legs at each corner whose curve leaves the clear area, so the curve hugs the corner, a few times at most.
    List<Vector2>? Smooth(PlanVehicle v, List<Vector2> control, IReadOnlyList<PlanRect>? extra)
    {
        for (int round = 0; round < 4; round++)
        {
            var samples = Curve(control, 5);
            int bad = -1;
            // The last leg runs into the space, which may lie close to walls: it is checked by the drive.
            int checkUntil = samples.Count - 5;
            for (int i = 0; i < checkUntil; i++)
                if (!Free(v, samples[i], extra, 0.15f)) { bad = i; break; }
            if (bad < 0) return control;
            int seg = Math.Clamp(bad / 5 + 1, 1, control.Count - 2);
            var inserted = new List<Vector2>(control.Count + 2);
            for (int i = 0; i < control.Count; i++)
            {
                if (i == seg)
                {
                    inserted.Add(Vector2.Lerp(control[i - 1], control[i], 0.75f));
                    inserted.Add(control[i]);
                    if (i + 1 < control.Count) inserted.Add(Vector2.Lerp(control[i], control[i + 1], 0.25f));
                }
                else inserted.Add(control[i]);
            }
            control = inserted;
        }
        return null;
    }

    /// <summary>The game's smoothing of a control polygon: <paramref name="perSegment"/> Catmull-Rom samples per leg.</summary>
    public static List<Vector2> Curve(IReadOnlyList<Vector2> control, int perSegment)
    {
        var pts = new Vector3[control.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(control[i].X, 0f, control[i].Y);
        var samples = new List<Vector3>();
        PathHelper.GetWayPoints(pts, perSegment, samples);
        var result = new List<Vector2>(samples.Count);
        foreach (var s in samples) result.Add(new Vector2(s.X, s.Z));
        return result;
    }

    /// <summary>
    /// The nodes the game drives for a route: a drawn vehicle's path as a steady finger draws it (about a third of
    /// the finger step apart, one node a frame), a van's route as its sampled reference nodes.
    /// </summary>
    public List<Vector2> DriveNodes(PlanVehicle v, IReadOnlyList<Vector2> control, float? fingerStep = null)
    {
        var curve = Curve(control, 5);
        if (!v.Drawn)
        {
            var vanNodes = new List<Vector2> { curve[0] };
            vanNodes.AddRange(curve);
            return vanNodes;
        }
        float spacing = (fingerStep ?? FingerStep) / 3f;
        var nodes = new List<Vector2> { v.Start };
        var prev = v.Start;
        float carry = 0f;
        foreach (var next in curve)
        {
            float d = Vector2.Distance(prev, next);
            float along = spacing - carry;
            while (along <= d)
            {
                nodes.Add(Vector2.Lerp(prev, next, along / d));
                along += spacing;
            }
            carry = d - (along - spacing);
            prev = next;
        }
        nodes.Add(curve[^1]);
        return nodes;
    }

    static float Length(IReadOnlyList<Vector2> control)
    {
        float l = 0f;
        for (int i = 1; i < control.Count; i++) l += Vector2.Distance(control[i - 1], control[i]);
        return l;
    }

    /// <summary>Finger steps the plan must also survive, by vehicle parity: a hand that draws some vehicles a little faster than others.</summary>
    static readonly (float Even, float Odd)[] Paces = { (0f, 0f), (0.34f, 0.26f), (0.26f, 0.34f) };

    // The drive at the steady pace and at the uneven ones; the worst of them counts, so a crossing passed by a
    // hair at one pace is not taken for a solution.
    PlanSimResult Simulate(List<Vector2>?[] controls)
    {
        PlanSimResult? worst = null;
        foreach (var (even, odd) in Paces)
        {
            var nodes = new List<Vector2>?[controls.Length];
            for (int i = 0; i < controls.Length; i++)
            {
                float step = i % 2 == 0 ? even : odd;
                nodes[i] = controls[i] == null ? null : DriveNodes(board.Vehicles[i], controls[i]!, step > 0 ? step : null);
            }
            var r = PlanSim.Run(board, nodes);
            if (worst == null || r.Badness > worst.Badness || (worst.Passed && r.MinGap < worst.MinGap)) worst = r;
            if (!r.Passed && Robust) break;
        }
        return worst!;
    }

    /// <summary>Whether the plan must pass at the uneven paces too (on by default).</summary>
    public bool Robust { get; init; } = true;

    /// <summary>Plans every vehicle of the board (see the class).</summary>
    public PlanResult Plan()
    {
        int n = board.Vehicles.Count;
        var controls = new List<Vector2>?[n];
        var extras = new List<PlanRect>?[n];
        for (int i = 0; i < n; i++)
        {
            controls[i] = PlanRoute(board.Vehicles[i]);
            if (controls[i] == null)
                return Fail(controls, $"vehicle {i + 1} ({board.Vehicles[i].Group}) has no clear way to its space");
        }
        var shortest = new float[n];
        for (int i = 0; i < n; i++) shortest[i] = Length(controls[i]!);

        int resolved = 0;
        var sim = Simulate(controls);
        for (int repair = 0; repair < MaxRepairs && !sim.Passed; repair++)
        {
            var involved = new List<int>();
            if (sim.Crashes.Count > 0)
            {
                var c = sim.Crashes[0];
                involved.Add(c.Vehicle);
                if (c.Other >= 0) involved.Add(c.Other);
            }
            else
                for (int i = 0; i < n; i++)
                    if (sim.Outcomes[i] != PlanOutcome.Parked) involved.Add(i);

            float bestBad = sim.Badness, bestLength = float.MaxValue;
            int bestVehicle = -1;
            List<Vector2>? bestRoute = null;
            List<PlanRect>? bestExtra = null;
            // The detours of each vehicle by the least length they can add (through the via point in straight
            // lines). First the shortest MaxDetours / 2 of them and a spread of as many over the rest, since every
            // trial costs a route search and a drive: a short way round clears a vehicle standing in the way, a
            // longer one the timing at a crossing. Only when none of those helps, the others (four times as many at most).
            var rankings = new Dictionary<int, List<(float Bound, Vector2? Via, List<PlanRect>? Extra)>>();
            foreach (int i in involved) rankings[i] = RankDetours(board.Vehicles[i], extras[i], shortest[i]);
            for (int pass = 0; pass < 2 && bestRoute == null; pass++)
                foreach (int i in involved)
                {
                    var v = board.Vehicles[i];
                    var ranked = rankings[i];
                    int head = MaxDetours / 2;
                    int stride = Math.Max(1, (ranked.Count - head) / Math.Max(1, MaxDetours - head));
                    int tried = 0;
                    for (int r = 0; r < ranked.Count && bestBad > 0f && tried < 4 * MaxDetours; r++)
                    {
                        bool first = r < head || (r - head) % stride == 0;
                        if (first != (pass == 0)) continue;
                        tried++;
                        var (_, via, extra) = ranked[r];
                        var route = PlanRoute(v, via, extra);
                        if (route == null) continue;
                        float length = Length(route);
                        if (length > shortest[i] + 14f) continue;
                        var saved = controls[i];
                        controls[i] = route;
                        var trial = Simulate(controls);
                        controls[i] = saved;
                        float bad = trial.Badness;
                        if (bad < bestBad - 1e-3f || (MathF.Abs(bad - bestBad) <= 1e-3f && bestRoute != null && length < bestLength))
                        {
                            bestBad = bad;
                            bestLength = length;
                            bestVehicle = i;
                            bestRoute = route;
                            bestExtra = extra;
                        }
                    }
                }
            if (bestRoute == null) break;
            controls[bestVehicle] = bestRoute;
            extras[bestVehicle] = bestExtra;
            resolved++;
            sim = Simulate(controls);
        }

        var result = Finish(controls, sim);
        result.ConflictsResolved = resolved;
        float detour = 0f;
        for (int i = 0; i < n; i++) detour += Length(controls[i]!) - shortest[i];
        result.DetourLength = detour;
        if (!sim.Passed) result.Problem = "the vehicles still meet or crash after " + resolved + " detours";
        return result;
    }

    // The detours of a vehicle within 14 units of its shortest route, by the least length they can add; a via point
    // beyond the approach (beside or behind the space) is left out: it only makes a hairpin into the space.
    List<(float Bound, Vector2? Via, List<PlanRect>? Extra)> RankDetours(PlanVehicle v, List<PlanRect>? extra, float shortest)
    {
        var ranked = new List<(float Bound, Vector2? Via, List<PlanRect>? Extra)>();
        var approach = Approach(v);
        foreach (var (via, more) in Detours(v, extra))
        {
            float bound = 0f;
            if (via is { } w && v.Space is { } sp && approach is { } ap)
            {
                if (Vector2.Dot(w - ap, ap - sp) < 0f) continue;
                bound = Vector2.Distance(v.Start, w) + Vector2.Distance(w, sp) - shortest;
            }
            if (bound <= 14f) ranked.Add((bound, via, more));
        }
        ranked.Sort((a, b) => a.Bound.CompareTo(b.Bound));
        return ranked;
    }

    // Detours to try: through points spread over the lot, and round the raised bollards of every group.
    IEnumerable<(Vector2? Via, List<PlanRect>? Extra)> Detours(PlanVehicle v, List<PlanRect>? extra)
    {
        if (board.Bollards.Count > 0)
        {
            var posts = new List<PlanRect>(extra ?? new List<PlanRect>());
            foreach (var g in board.Bollards) posts.AddRange(g.Posts);
            yield return (null, posts);
        }
        for (float y = 1.5f; y < board.Size.Y - 1f; y += 1.25f)
            for (float x = 1.25f; x < board.Size.X - 1f; x += 1.25f)
            {
                var p = new Vector2(x, y);
                if (Free(v, p, extra)) yield return (p, extra);
            }
    }

    PlanResult Fail(List<Vector2>?[] controls, string problem) => new()
    {
        Routes = new List<Vector2>?[controls.Length],
        Lengths = new float[controls.Length],
        Solved = false,
        Problem = problem,
    };

    PlanResult Finish(List<Vector2>?[] controls, PlanSimResult sim)
    {
        int n = controls.Length;
        var routes = new List<Vector2>?[n];
        var lengths = new float[n];
        for (int i = 0; i < n; i++)
        {
            var c = controls[i]!;
            // The level stores what lies between the start and the space's centre.
            routes[i] = c.GetRange(1, c.Count - 2);
            lengths[i] = Length(c);
        }
        int crossings = 0;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (Cross(controls[i]!, controls[j]!)) crossings++;
        return new PlanResult { Routes = routes, Lengths = lengths, Solved = sim.Passed, Crossings = crossings, Sim = sim };
    }

    /// <summary>Whether two polylines cross.</summary>
    public static bool Cross(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        for (int i = 1; i < a.Count; i++)
            for (int j = 1; j < b.Count; j++)
                if (SegmentsCross(a[i - 1], a[i], b[j - 1], b[j])) return true;
        return false;
    }

    static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        static float Cross2(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;
        var r = p2 - p1;
        var s = q2 - q1;
        float den = Cross2(r, s);
        if (MathF.Abs(den) < 1e-9f) return false;
        float t = Cross2(q1 - p1, s) / den, u = Cross2(q1 - p1, r) / den;
        return t > 0 && t < 1 && u > 0 && u < 1;
    }
}
