using System.Globalization;
using System.Numerics;
using System.Text;
using Newtonsoft.Json;

namespace Zentrel;

/// <summary>One piece of a level being made: an obstacle kind or a vehicle kind, its footprint's centre on the plan, its turn and (vehicles) its route.</summary>
public readonly record struct DraftPiece(ContentKind Kind, Vector2 Centre, int Angle, Vector2[]? Route = null)
{
    public Vector2 Size => Kind switch
    {
        Obstacle o => o.Size,
        MovableObject m => m.Size,
        _ => Vector2.One,
    };

    public ElementType Type => Kind is Obstacle o ? o.ElementType : ((MovableObject)Kind).ElementType;
    public ElementGroup Group => Kind is Obstacle o ? o.ElementGroup : ((MovableObject)Kind).ElementGroup;
    public bool IsVehicle => Kind is MovableObject;

    /// <summary>The rectangle the piece covers on the plan.</summary>
    public PlanRect Footprint => PlanBoard.FootprintOf(Centre, Size, Angle);
}

/// <summary>What a draft lacks before it can be played: a term of the term tables and the names it fills in.</summary>
public readonly record struct DraftProblem(string Term, params string[] Args);

/// <summary>
/// A level being made in the editor: the map, the scenery and the placed pieces, with snapping to the lot's half-unit
/// grid, the rule of where a piece may go, undo and redo of every change, and the step to an ordinary level (its
/// content file text, or a level for the running game). Whether it has been solved since its last change is kept
/// here too: every change clears it. Plain data, no engine.
/// </summary>
public sealed class LevelDraft
{
    /// <summary>The snapping grid, plan units: the lot's painted tiles are one unit, pieces sit on half of one.</summary>
    public const float Grid = 0.5f;

    /// <summary>How far two footprints may reach into each other before they count as overlapping.</summary>
    public const float Touch = 0.01f;

    /// <summary>Most changes kept for undo.</summary>
    public const int UndoDepth = 200;

    readonly LevelDatabase database;
    List<DraftPiece> pieces = new();
    readonly Stack<Snapshot> undo = new(), redo = new();

    readonly record struct Snapshot(int Map, int BackGround, DraftPiece[] Pieces, int Version);

    public LevelDraft(LevelDatabase database, int map = 0, int backGround = 0)
    {
        this.database = database;
        MapIndex = Math.Clamp(map, 0, database.MapsCount - 1);
        BackGroundIndex = Math.Clamp(backGround, 0, database.BackGroundCount - 1);
    }

    public LevelDatabase Database => database;
    public int MapIndex { get; private set; }
    public int BackGroundIndex { get; private set; }
    public Map Map => database.GetMap(MapIndex)!;
    public BackGround BackGround => database.GetBackGround(BackGroundIndex)!;
    public Vector2 MapSize => Map.Size;
    public IReadOnlyList<DraftPiece> Pieces => pieces;

    /// <summary>Goes up by one with every change (undo and redo included), so a result can name the draft it was made for.</summary>
    public int Version { get; private set; }

    /// <summary>The version whose solving drive passed (the routes are the author's), or −1.</summary>
    public int SolvedVersion { get; private set; } = -1;

    public bool Solved => SolvedVersion == Version;
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Any change: the map, the scenery or a piece.</summary>
    public event Action? Changed;

    /// <summary>An editable copy of <paramref name="level"/> (its routes come along; it still has to be solved).</summary>
    public static LevelDraft FromLevel(LevelDatabase database, Level level)
    {
        var bg = database.BackGroundOf(level);
        var d = new LevelDraft(database, Math.Max(0, database.IndexOf(level.Map)), bg == null ? 0 : Math.Max(0, database.IndexOf(bg)));
        var size = level.Map.Size;
        for (int i = 0; i < level.ObstaclesCount; i++)
        {
            var o = level.GetObstacle(i);
            if (o.Obstacle == null) continue;
            d.pieces.Add(new DraftPiece(o.Obstacle, PlanBoard.CentreOf(o.Position, o.Obstacle.Size, o.Angle, size), o.Angle));
        }
        for (int i = 0; i < level.MovableObjectsCount; i++)
        {
            var m = level.GetMovableObject(i);
            var line = m.DefaultLine;
            var route = new Vector2[line.Length];
            for (int p = 0; p < line.Length; p++) route[p] = new Vector2(line[p].X, line[p].Y);
            d.pieces.Add(new DraftPiece(m.MovableObject, PlanBoard.CentreOf(m.Position, m.MovableObject.Size, m.Angle, size), m.Angle, route));
        }
        return d;
    }

    /// <summary>The centre a piece of <paramref name="size"/> turned by <paramref name="angle"/> takes near <paramref name="point"/>: its edges on the grid, inside the lot where it fits.</summary>
    public Vector2 Snap(Vector2 point, Vector2 size, int angle)
    {
        var half = PlanBoard.FootprintOf(point, size, angle).Half;
        var map = MapSize;
        var corner = point - half;
        corner = new Vector2(MathF.Floor(corner.X / Grid + 0.5f) * Grid, MathF.Floor(corner.Y / Grid + 0.5f) * Grid);
        // Keep the piece on the lot when it is small enough to fit at all.
        if (half.X * 2 <= map.X) corner.X = Math.Clamp(corner.X, 0, map.X - half.X * 2);
        if (half.Y * 2 <= map.Y) corner.Y = Math.Clamp(corner.Y, 0, map.Y - half.Y * 2);
        return corner + half;
    }

    /// <summary>Whether <paramref name="piece"/> may lie where it is: wholly on the lot and over no other piece (<paramref name="except"/>: the piece it replaces).</summary>
    public bool Fits(DraftPiece piece, int except = -1)
    {
        var r = piece.Footprint;
        var map = MapSize;
        if (r.MinX < -Touch || r.MinY < -Touch || r.MaxX > map.X + Touch || r.MaxY > map.Y + Touch) return false;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (i == except) continue;
            var o = pieces[i].Footprint;
            if (r.MinX < o.MaxX - Touch && o.MinX < r.MaxX - Touch && r.MinY < o.MaxY - Touch && o.MinY < r.MaxY - Touch) return false;
        }
        return true;
    }

    /// <summary>The topmost piece under <paramref name="point"/>, or −1.</summary>
    public int PieceAt(Vector2 point)
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var r = pieces[i].Footprint;
            if (point.X >= r.MinX && point.X <= r.MaxX && point.Y >= r.MinY && point.Y <= r.MaxY) return i;
        }
        return -1;
    }

    /// <summary>Places a piece of <paramref name="kind"/> snapped near <paramref name="point"/>; its index, or −1 where it may not go.</summary>
    public int Place(ContentKind kind, Vector2 point, int angle = 0)
    {
        var p = new DraftPiece(kind, Vector2.Zero, angle);
        p = p with { Centre = Snap(point, p.Size, angle) };
        if (!Fits(p)) return -1;
        Record();
        pieces.Add(p);
        Bump();
        return pieces.Count - 1;
    }

    /// <summary>Moves piece <paramref name="index"/> snapped near <paramref name="point"/>; false (nothing changes) where it may not go.</summary>
    public bool Move(int index, Vector2 point)
    {
        var p = pieces[index];
        var moved = p with { Centre = Snap(point, p.Size, p.Angle), Route = p.IsVehicle ? null : p.Route };
        if (moved.Centre == p.Centre) return true;
        if (!Fits(moved, index)) return false;
        Record();
        pieces[index] = moved;
        Bump();
        return true;
    }

    /// <summary>Turns piece <paramref name="index"/> a quarter clockwise about its centre (snapped again); false where the turned piece may not go.</summary>
    public bool Turn(int index)
    {
        var p = pieces[index];
        int angle = (p.Angle + 90) % 360;
        var turned = p with { Angle = angle, Centre = Snap(p.Centre, p.Size, angle), Route = null };
        if (!Fits(turned, index)) return false;
        Record();
        pieces[index] = turned;
        Bump();
        return true;
    }

    /// <summary>Drops every vehicle's route, so each shows the hint line to its space again (no undo step).</summary>
    public void ForgetRoutes()
    {
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].Route != null) pieces[i] = pieces[i] with { Route = null };
    }

    public void Remove(int index)
    {
        Record();
        pieces.RemoveAt(index);
        Bump();
    }

    public void SetMap(int index)
    {
        index = ((index % database.MapsCount) + database.MapsCount) % database.MapsCount;
        if (index == MapIndex) return;
        Record();
        MapIndex = index;
        // What no longer lies on the smaller lot goes; undo brings it back with the old lot.
        pieces.RemoveAll(p => !Fits(p, pieces.IndexOf(p)));
        Bump();
    }

    public void SetBackGround(int index)
    {
        index = ((index % database.BackGroundCount) + database.BackGroundCount) % database.BackGroundCount;
        if (index == BackGroundIndex) return;
        Record();
        BackGroundIndex = index;
        Bump();
    }

    public bool Undo() => Step(undo, redo);
    public bool Redo() => Step(redo, undo);

    bool Step(Stack<Snapshot> from, Stack<Snapshot> to)
    {
        if (from.Count == 0) return false;
        to.Push(Take());
        var s = from.Pop();
        MapIndex = s.Map;
        BackGroundIndex = s.BackGround;
        pieces = new List<DraftPiece>(s.Pieces);
        // Back to a state that was solved: it is solved again (its routes are the author's).
        Version = s.Version;
        Changed?.Invoke();
        return true;
    }

    Snapshot Take() => new(MapIndex, BackGroundIndex, pieces.ToArray(), Version);

    void Record()
    {
        undo.Push(Take());
        if (undo.Count > UndoDepth)
        {
            var keep = undo.ToArray();
            undo.Clear();
            for (int i = UndoDepth - 1; i >= 0; i--) undo.Push(keep[i]);
        }
        redo.Clear();
    }

    // Versions are never reused, so an undone change cannot pass for a later one.
    int versions;

    void Bump()
    {
        Version = ++versions;
        Changed?.Invoke();
    }

    /// <summary>
    /// The drive that passed gave these routes (plan points, one per vehicle in piece order, null keeps a van's own):
    /// they become the level's reference routes and the draft counts as solved until its next change.
    /// </summary>
    public void MarkSolved(IReadOnlyList<Vector2[]?> vehicleRoutes)
    {
        int v = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (!pieces[i].IsVehicle) continue;
            if (v < vehicleRoutes.Count && vehicleRoutes[v] is { Length: >= 2 } r) pieces[i] = pieces[i] with { Route = r };
            v++;
        }
        SolvedVersion = Version;
    }

    /// <summary>What keeps the draft from being played, first the plainest; empty when it can be tried.</summary>
    public List<DraftProblem> Problems()
    {
        var list = new List<DraftProblem>();
        int vehicles = 0, obstacles = 0;
        foreach (var p in pieces)
            if (p.IsVehicle) vehicles++;
            else obstacles++;
        if (vehicles == 0) list.Add(new DraftProblem("EditorNeedVehicle"));
        if (vehicles > LevelCode.MaxVehicles) list.Add(new DraftProblem("EditorTooMany", LevelCode.MaxVehicles.ToString(CultureInfo.InvariantCulture)));
        if (obstacles > LevelCode.MaxObstacles) list.Add(new DraftProblem("EditorTooMany", LevelCode.MaxObstacles.ToString(CultureInfo.InvariantCulture)));
        for (var g = ElementGroup.Red; g < ElementGroup.Max; g++)
        {
            int cars = 0, spaces = 0;
            foreach (var p in pieces)
            {
                if (p.Group != g) continue;
                if (p.IsVehicle) cars++;
                else if (p.Type == ElementType.ParkingSpace) spaces++;
            }
            string name = "Group" + g;
            // The spawner pairs each space with one vehicle of its group.
            if (cars > 1) list.Add(new DraftProblem("EditorOneVehicleEach", name));
            if (spaces > 1) list.Add(new DraftProblem("EditorOneSpaceEach", name));
            bool van = g is ElementGroup.Van1 or ElementGroup.Van2 or ElementGroup.Van3;
            if (cars == 1 && spaces == 0 && !van) list.Add(new DraftProblem("EditorNoSpace", name));
            if (cars == 0 && spaces > 0) list.Add(new DraftProblem("EditorNoVehicle", name));
        }
        return list;
    }

    /// <summary>
    /// The route a vehicle drives before the author has drawn one: a van from its front to its space (or straight on
    /// to the lot's edge), a car from its front to its space (the hint line until the author solves it).
    /// </summary>
    public Vector2[] RouteOf(int index)
    {
        var p = pieces[index];
        if (p.Route is { Length: >= 2 } r) return r;
        var dir = Forward(p.Angle);
        var front = p.Centre + dir * (p.Size.Y * 0.5f);
        foreach (var s in pieces)
            if (!s.IsVehicle && s.Type == ElementType.ParkingSpace && s.Group == p.Group)
                return new[] { front, s.Centre };
        var map = MapSize;
        float reach = MathF.Max(map.X, map.Y);
        var end = front + dir * reach;
        end = new Vector2(Math.Clamp(end.X, 0.3f, map.X - 0.3f), Math.Clamp(end.Y, 0.3f, map.Y - 0.3f));
        return new[] { front, end };
    }

    /// <summary>The way a vehicle turned by <paramref name="angle"/> faces on the plan (0: up the lot, towards smaller y).</summary>
    public static Vector2 Forward(int angle)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>The draft as a level for the running game (no checks: the editor shows it while it is being made).</summary>
    public Level ToLevel(string name = "editor")
    {
        var size = MapSize;
        var obstacles = new List<ObstacleData>();
        var movables = new List<MovableObjectData>();
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var corner = Round(PlanBoard.CornerOf(p.Centre, p.Size, p.Angle, size));
            if (p.Kind is Obstacle o) obstacles.Add(new ObstacleData(o, corner, p.Angle));
            else
            {
                var route = RouteOf(i);
                var line = new Vector3[route.Length];
                for (int k = 0; k < route.Length; k++) line[k] = new Vector3(Round(route[k]), 0f);
                movables.Add(new MovableObjectData((MovableObject)p.Kind, corner, p.Angle, line));
            }
        }
        var level = new Level { Name = name, mapName = Map.Name, backGroundName = BackGround.Name };
        level.Resolve(Map, BackGround, obstacles.ToArray(), movables.ToArray());
        return level;
    }

    // Level files and codes keep thousandths of a unit.
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>The level's content file, as the shipped level files are written.</summary>
    public static string ToJson(Level level)
    {
        var sb = new StringBuilder();
        using (var w = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)) { Formatting = Formatting.Indented, Indentation = 2 })
        {
            void Number(float f) => w.WriteRawValue(MathF.Round(f, 3).ToString("0.0##", CultureInfo.InvariantCulture));
            void Pair(Vector2 v)
            {
                w.WriteStartArray();
                Number(v.X);
                Number(v.Y);
                w.WriteEndArray();
            }
            w.WriteStartObject();
            w.WritePropertyName("map");
            w.WriteValue(level.Map.Name);
            if (level.BackGround != null)
            {
                w.WritePropertyName("backGround");
                w.WriteValue(level.BackGround.Name);
            }
            w.WritePropertyName("obstacles");
            w.WriteStartArray();
            for (int i = 0; i < level.ObstaclesCount; i++)
            {
                var o = level.GetObstacle(i);
                w.WriteStartObject();
                w.WritePropertyName("obstacle");
                w.WriteValue(o.Obstacle?.Name);
                w.WritePropertyName("position");
                Pair(o.Position);
                w.WritePropertyName("angle");
                w.WriteValue(o.Angle);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WritePropertyName("movableObjects");
            w.WriteStartArray();
            for (int i = 0; i < level.MovableObjectsCount; i++)
            {
                var m = level.GetMovableObject(i);
                w.WriteStartObject();
                w.WritePropertyName("movableObject");
                w.WriteValue(m.MovableObject.Name);
                w.WritePropertyName("position");
                Pair(m.Position);
                w.WritePropertyName("angle");
                w.WriteValue(m.Angle);
                w.WritePropertyName("defaultLine");
                w.WriteStartArray();
                foreach (var p in m.DefaultLine) Pair(new Vector2(p.X, p.Y));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return sb.Append('\n').ToString();
    }

    /// <summary>How far a kept route may stray from the drive it stands for, plan units (the proof plays what is kept).</summary>
    public const float Tolerance = 0.04f;

    /// <summary>
    /// A drawn path (world points as the vehicle drove them) as a reference route on the plan: points at least
    /// <paramref name="spacing"/> apart, then only those the path's shape needs (no kept leg strays more than
    /// <see cref="Tolerance"/> from the drive), the first and the last kept, at most <see cref="LevelCode.MaxRoutePoints"/>.
    /// </summary>
    public static Vector2[] RouteFromWorld(IReadOnlyList<Vector3> world, Vector2 mapSize, float spacing = 0.3f)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < world.Count; i++)
        {
            var p = new Vector2(world[i].X + mapSize.X * 0.5f, mapSize.Y * 0.5f - world[i].Z);
            bool last = i == world.Count - 1;
            if (result.Count == 0 || Vector2.Distance(result[^1], p) >= spacing) result.Add(p);
            else if (last) result[^1] = p;
        }
        result = Simplify(result, Tolerance);
        while (result.Count > LevelCode.MaxRoutePoints)
        {
            // Far too long a drive for a code: every other point goes, the ends stay.
            var thinned = new List<Vector2>();
            for (int i = 0; i < result.Count; i += 2) thinned.Add(result[i]);
            if (thinned[^1] != result[^1]) thinned.Add(result[^1]);
            result = thinned;
        }
        return result.ToArray();
    }

    // Douglas–Peucker: a straight leg stands for the points between its ends while none lies farther than the tolerance.
    static List<Vector2> Simplify(List<Vector2> points, float tolerance)
    {
        if (points.Count < 3) return points;
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var stack = new Stack<(int, int)>();
        stack.Push((0, points.Count - 1));
        while (stack.Count > 0)
        {
            var (a, b) = stack.Pop();
            float worst = 0;
            int at = -1;
            for (int i = a + 1; i < b; i++)
            {
                float d = DistanceToSegment(points[i], points[a], points[b]);
                if (d > worst) { worst = d; at = i; }
            }
            if (at < 0 || worst <= tolerance) continue;
            keep[at] = true;
            stack.Push((a, at));
            stack.Push((at, b));
        }
        var result = new List<Vector2>();
        for (int i = 0; i < points.Count; i++)
            if (keep[i]) result.Add(points[i]);
        return result;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l < 1e-9f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / l, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
