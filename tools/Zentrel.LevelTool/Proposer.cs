using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;


namespace Zentrel.LevelTool;

/// <summary>A placed thing of a proposed level, by the centre of its footprint.</summary>
public sealed record Placed(string Kind, Vector2 Centre, int Angle);

/// <summary>A proposed level: map, background, obstacles and vehicles, and the vehicles' routes once planned.</summary>
public sealed class Proposal
{
    public string Map = "Lot10x16";
    public string? BackGround;
    public readonly List<Placed> Obstacles = new();
    public readonly List<Placed> Vehicles = new();
    public List<Vector2>?[]? Routes;

    public Vector2 MapSize => Proposer.MapSizes[Map];

    /// <summary>The level file, written with the corners the game reads; vehicles without a route get a stand-in.</summary>
    public JObject ToJson()
    {
        var size = MapSize;
        JArray P(Vector2 v) => new(Round(v.X), Round(v.Y));
        var obstacles = new JArray();
        foreach (var o in Obstacles)
            obstacles.Add(new JObject
            {
                ["obstacle"] = "obstacles/" + o.Kind,
                ["position"] = P(PlanBoard.CornerOf(o.Centre, Proposer.Sizes[o.Kind], o.Angle, size)),
                ["angle"] = o.Angle,
            });
        var movables = new JArray();
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            var line = new JArray();
            var route = Routes?[i];
            if (route != null)
                foreach (var p in route) line.Add(P(p));
            else
            {
                line.Add(P(v.Centre + new Vector2(0, -1)));
                line.Add(P(v.Centre + new Vector2(0, -2)));
            }
            movables.Add(new JObject
            {
                ["movableObject"] = "movables/" + v.Kind,
                ["position"] = P(PlanBoard.CornerOf(v.Centre, Proposer.Sizes[v.Kind], v.Angle, size)),
                ["angle"] = v.Angle,
                ["defaultLine"] = line,
            });
        }
        return new JObject
        {
            ["map"] = "maps/" + Map,
            ["backGround"] = BackGround == null ? null : "backgrounds/" + BackGround,
            ["obstacles"] = obstacles,
            ["movableObjects"] = movables,
        };
    }

    static double Round(float v) => Math.Round(v, 3);
}

/// <summary>
/// Proposes layouts for a level of the curve: the chapter says which kinds may appear and which one is new, the
/// target difficulty how many vehicles and obstacles; spaces stand in a row at one end of the lot, vehicles at the
/// other, in lanes or swapped so their paths cross; walls, boxes, beds and bollard gates go in the middle band, clear
/// of the way ahead of every vehicle and into every space; a shovel's space lies behind a row of boxes, a van may
/// cross the lot sideways. The layouts are made to be plannable where the planner cannot mend them: at most four
/// vehicles to a row with room between them, every other one further forward in a long row, only neighbours swapped
/// there (the forward one passes first), a van in a row standing forward, and a van across a long row crossing early
/// below the spaces into a side lane of its own. Pick-ups are laid on the planned routes afterwards
/// (<see cref="LayPickups"/>).
/// </summary>
public static class Proposer
{
    public static readonly Dictionary<string, Vector2> MapSizes = new()
    {
        ["Lot10x16"] = new(10, 16), ["Lot12x18"] = new(12, 18), ["Lot12x20"] = new(12, 20), ["Lot14x22"] = new(14, 22),
        ["Lot10x16Bed"] = new(10, 16), ["Lot12x18Beds"] = new(12, 18),
    };

    public static readonly Dictionary<string, Vector2> Sizes = new()
    {
        ["SpaceRed"] = new(1.5f, 2.5f), ["SpaceYellow"] = new(1.5f, 2.5f), ["SpaceBlue"] = new(1.5f, 2.5f), ["SpaceGreen"] = new(1.5f, 2.5f),
        ["SpaceVan1"] = new(1.5f, 2.5f), ["SpaceVan2"] = new(1.5f, 2.5f), ["SpaceVan3"] = new(1.5f, 2.5f), ["SpaceShovel"] = new(1.5f, 2.5f),
        ["Wall"] = new(1, 1), ["Wall2"] = new(2, 1), ["Wall3"] = new(3, 1), ["WallLong"] = new(4, 1), ["Wall6"] = new(6, 1),
        ["Box"] = new(1, 1), ["Coin"] = new(0.6f, 0.6f), ["Key"] = new(0.6f, 0.6f), ["Chest"] = new(1, 1), ["MapMask"] = new(2, 2),
        ["BollardRed"] = new(0.5f, 0.5f), ["BollardYellow"] = new(0.5f, 0.5f), ["BollardBlue"] = new(0.5f, 0.5f), ["BollardGreen"] = new(0.5f, 0.5f),
        ["CarRed"] = new(1, 2), ["CarYellow"] = new(1, 2), ["CarBlue"] = new(1, 2), ["CarGreen"] = new(1, 2),
        ["Van1"] = new(1.2f, 2.6f), ["Van2"] = new(1.2f, 2.6f), ["Van3"] = new(1.2f, 2.6f), ["Shovel"] = new(1.2f, 2.4f),
    };

    static readonly string[] Colours = { "Red", "Yellow", "Blue", "Green" };
    static readonly string[] BackGrounds = { "Park", "City", "Autumn", "Beach", "Snow" };
    static readonly string[] WallKinds = { "Wall", "Wall2", "Wall3", "WallLong", "Wall6" };

    /// <summary>
    /// A second try for levels no layout could be proven for: at most three drawn vehicles and one van, and a lighter
    /// obstacle budget.
    /// </summary>
    public static bool Relaxed { get; set; }

    /// <summary>A layout for level <paramref name="level"/> (routes not yet planned); <paramref name="relaxed"/> as <see cref="Relaxed"/>.</summary>
    public static Proposal Propose(int level, Random rng, bool relaxed = false)
    {
        relaxed |= Relaxed;
        var chapter = Curve.ChapterOf(level);
        float target = Curve.Target(level);
        bool intro = level == chapter.First;
        var features = intro ? chapter.New : chapter.Allowed;
        if (!intro && rng.NextDouble() < 0.3) features &= ~(Feature)(1 << rng.Next(0, 11)) | chapter.New;

        // More vehicles further into a chapter, with some chance either way; the new idea's own level has the fewest.
        int into = level - chapter.First, length = Curve.LengthOf(chapter);
        float along = length > 1 ? (float)into / (length - 1) : 0f;
        int cars = intro ? Math.Max(1, chapter.MinCars - (chapter.New == Feature.None ? 0 : 1)) :
            Math.Clamp(chapter.MinCars + (int)MathF.Round((along * 0.7f + (float)rng.NextDouble() * 0.6f) * (chapter.MaxCars - chapter.MinCars)), chapter.MinCars, chapter.MaxCars);
        if (level <= 2) cars = level;
        if (relaxed) cars = Math.Min(cars, 3);
        bool shovel = features.HasFlag(Feature.Shovel);
        int vans = features.HasFlag(Feature.Van) ? (chapter.First == 132 && !intro && !relaxed ? 2 : 1) : 0;
        if (relaxed && shovel && vans > 0) vans = 0;
        bool crossVan = vans > 0 && (chapter.New.HasFlag(Feature.Crossing) || (!intro && rng.NextDouble() < 0.4));
        int column = cars + (shovel ? 1 : 0) + (crossVan ? vans - 1 : vans);
        // Vehicles side by side that turn at once touch: the widest lot takes four in a row with room between them.
        while (column > MaxColumns)
        {
            if (vans > 0 && !crossVan) crossVan = true;
            else if (shovel) shovel = false;
            else cars--;
            column = cars + (shovel ? 1 : 0) + (crossVan ? vans - 1 : vans);
        }

        var p = new Proposal();
        // The slalom's beds leave one lane each way: room for two vehicles at most.
        if (features.HasFlag(Feature.Slalom) && column > 2) features &= ~Feature.Slalom;
        if (features.HasFlag(Feature.Slalom)) p.Map = "Lot12x18Beds";
        else if (features.HasFlag(Feature.Beds) && column <= 2 && (intro || rng.NextDouble() < 0.6)) p.Map = "Lot10x16Bed";
        else if (column <= 2) p.Map = rng.NextDouble() < 0.75 ? "Lot10x16" : "Lot12x18";
        else if (column == 3) p.Map = rng.NextDouble() < 0.5 ? "Lot12x18" : "Lot12x20";
        else p.Map = "Lot14x22";
        if (column > 4) p.Map = "Lot14x22";
        p.BackGround = level == 1 ? null : BackGrounds[(level * 3 + Curve.ChapterIndex(level)) % BackGrounds.Length];
        var size = p.MapSize;

        // Spaces at the top and vehicles at the bottom, or the other way round now and then.
        bool flip = level > 12 && !intro && rng.NextDouble() < 0.3 && !p.Map.Contains("Bed");
        float spaceY = flip ? size.Y - 2.75f : 2.75f;
        float startY = flip ? 2.6f : size.Y - 2.6f;
        int carAngle = flip ? 180 : 0;

        // A van across a long row of vehicles crosses early, just below the spaces, before the cars get there, and
        // parks in a side lane of its own, which the rows leave free.
        bool early = crossVan && column >= 3;
        bool vanFromLeft = rng.NextDouble() < 0.5;
        float rowWidth = early ? size.X - SideLane : size.X;
        // The van parks on the side it does not start from.
        float rowLeft = early && !vanFromLeft ? SideLane : 0f;
        var spaceXs = Columns(column, rowWidth, rng, 1.3f).Select(x => x + rowLeft).ToArray();
        var startXs = Columns(column, rowWidth, rng, 1.2f).Select(x => x + rowLeft).ToArray();
        var order = Enumerable.Range(0, column).ToArray();
        bool cross = features.HasFlag(Feature.Crossing) && column >= 2;
        if (cross || (!intro && level > 6 && rng.NextDouble() < 0.35))
        {
            // In a row of three or more, neighbours swap spaces (one pair, two on a long row): one of them stands
            // further forward, so it reaches the crossing first and the other passes behind it. A swap over a
            // vehicle between them would cross that one too, at the same time.
            if (column >= 3) SwapNeighbours(order, rng);
            else Shuffle(order, rng, atLeastOneMoved: cross);
        }

        var groups = Colours.OrderBy(_ => rng.Next()).Take(cars).ToList();
        var kinds = new List<(string Vehicle, string Space)>();
        foreach (var g in groups) kinds.Add(("Car" + g, "Space" + g));
        if (shovel) kinds.Insert(rng.Next(0, kinds.Count + 1), ("Shovel", "SpaceShovel"));
        int columnVans = crossVan ? vans - 1 : vans;
        // A van drives faster than a finger draws: in a long row it stands forward (an odd place), ahead of the cars
        // beside it, so it never catches up with one.
        for (int v = 0; v < columnVans; v++)
        {
            int at = rng.Next(0, kinds.Count + 1);
            if (column >= 3 && at % 2 == 0) at = at + 1 <= kinds.Count ? at + 1 : Math.Max(1, at - 1);
            kinds.Insert(at, ("Van" + (v + 1), "SpaceVan" + (v + 1)));
        }

        // Car spaces first: the reward item sits on the level's first space.
        var carSpaces = new List<Placed>();
        var otherSpaces = new List<Placed>();
        for (int i = 0; i < kinds.Count; i++)
        {
            var space = new Placed(kinds[i].Space, new Vector2(spaceXs[order[i]], spaceY), 0);
            (kinds[i].Space.StartsWith("SpaceVan") || kinds[i].Space == "SpaceShovel" ? otherSpaces : carSpaces).Add(space);
            // In a row of three or more every other vehicle stands further forward than a car is long, so neighbours
            // that turn towards each other as they set off do not meet.
            float forward = column >= 3 && i % 2 == 1 ? Stagger : 0f;
            float y = startY + (kinds[i].Vehicle.StartsWith("Van") ? 0.3f : 0f) * (flip ? 1 : -1) + forward * (flip ? 1 : -1);
            p.Vehicles.Add(new Placed(kinds[i].Vehicle, new Vector2(startXs[i], y), carAngle));
        }
        if (crossVan)
        {
            // A van across the lot: from one side to a space on the other, through the middle (or early, see above).
            float y = early
                ? spaceY + (2.9f + (float)rng.NextDouble()) * (flip ? -1 : 1)
                : size.Y * (0.42f + 0.16f * (float)rng.NextDouble());
            bool fromLeft = early ? vanFromLeft : rng.NextDouble() < 0.5;
            var kind = "Van" + vans;
            p.Vehicles.Add(new Placed(kind, new Vector2(fromLeft ? 1.6f : size.X - 1.6f, y), fromLeft ? 90 : 270));
            float park = early ? 1.5f * (flip ? -1 : 1) : (rng.NextDouble() < 0.5 ? 1.5f : -1.5f);
            otherSpaces.Add(new Placed("SpaceVan" + vans, new Vector2(fromLeft ? size.X - 1.55f : 1.55f, y + park), 90));
        }
        p.Obstacles.AddRange(carSpaces);
        p.Obstacles.AddRange(otherSpaces);

        var keepOut = new List<PlanRect>();
        foreach (var s in p.Obstacles) keepOut.Add(PlanBoard.FootprintOf(s.Centre, Sizes[s.Kind], s.Angle).Inflate(1.3f));
        foreach (var v in p.Vehicles)
        {
            keepOut.Add(PlanBoard.FootprintOf(v.Centre, Sizes[v.Kind], v.Angle).Inflate(1.0f));
            // The vehicle drives off straight ahead before it turns: nothing in its first three units.
            float a = v.Angle * MathF.PI / 180f;
            var ahead = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            keepOut.Add(PlanBoard.FootprintOf(v.Centre + ahead * (Sizes[v.Kind].Y * 0.5f + 1.5f), new Vector2(Sizes[v.Kind].X + 1.2f, 3f), v.Angle));
        }
        foreach (var s in p.Obstacles.ToList())
        {
            // And the way into every space, from the middle of the lot.
            var r = PlanBoard.FootprintOf(s.Centre, Sizes[s.Kind], s.Angle);
            bool tall = r.Half.Y >= r.Half.X;
            var inward = tall ? new Vector2(0, s.Centre.Y < size.Y / 2 ? 1 : -1) : new Vector2(s.Centre.X < size.X / 2 ? 1 : -1, 0);
            float reach = (tall ? r.Half.Y : r.Half.X) + 1.5f;
            keepOut.Add(new PlanRect(s.Centre + inward * reach, tall ? new Vector2(r.Half.X + 0.6f, 1.5f) : new Vector2(1.5f, r.Half.Y + 0.6f)));
        }
        float staggered = column >= 3 ? Stagger : 0f;
        float bandTop = flip ? 5.2f + staggered : 5.6f, bandBottom = size.Y - (flip ? 5.6f : 5.2f + staggered);

        bool TryPlace(string kind, Vector2 c, int angle, float gap)
        {
            var rect = PlanBoard.FootprintOf(c, Sizes[kind], angle);
            if (rect.MinX < 0.2f || rect.MaxX > size.X - 0.2f || rect.MinY < 0.2f || rect.MaxY > size.Y - 0.2f) return false;
            foreach (var k in keepOut)
                if (Overlap(k, rect)) return false;
            p.Obstacles.Add(new Placed(kind, c, angle));
            keepOut.Add(rect.Inflate(gap));
            return true;
        }
        Vector2 Middle() => new((float)(0.8 + rng.NextDouble() * (size.X - 1.6)), (float)(bandTop + rng.NextDouble() * Math.Max(0.1, bandBottom - bandTop)));

        if (shovel)
        {
            // A row of boxes across the shovel's way; the cars find a gap.
            var sp = p.Obstacles.First(o => o.Kind == "SpaceShovel").Centre;
            float y = size.Y * 0.5f + (float)(rng.NextDouble() - 0.5) * 2f;
            int span = 3 + rng.Next(0, 3);
            float x0 = Math.Clamp(sp.X - span * 0.6f, 0.6f, size.X - span * 1.2f - 0.6f);
            for (int b = 0; b < span; b++) TryPlaceLoose("Box", new Vector2(x0 + 0.6f + b * 1.2f, y));
        }
        bool TryPlaceLoose(string kind, Vector2 c)
        {
            var rect = PlanBoard.FootprintOf(c, Sizes[kind], 0);
            foreach (var s in p.Obstacles)
                if (Overlap(PlanBoard.FootprintOf(s.Centre, Sizes[s.Kind], s.Angle).Inflate(0.1f), rect)) return false;
            p.Obstacles.Add(new Placed(kind, c, 0));
            keepOut.Add(rect.Inflate(0.8f));
            return true;
        }

        float budget = MathF.Max(0f, target - cars - vans * 0.8f) * (relaxed ? 0.6f : 1f);
        if (features.HasFlag(Feature.Walls) || features.HasFlag(Feature.TurnedWalls))
        {
            int walls = intro && chapter.New.HasFlag(Feature.Walls) ? 1 : (int)MathF.Round(budget * (0.25f + 0.25f * (float)rng.NextDouble()));
            walls = Math.Clamp(walls, chapter.New.HasFlag(Feature.Walls) || rng.NextDouble() < 0.5 ? 1 : 0, 6);
            for (int w = 0, tries = 0; w < walls && tries < 60; tries++)
            {
                var kind = WallKinds[rng.Next(0, size.X >= 12 ? 5 : 4)];
                int angle = features.HasFlag(Feature.TurnedWalls) && rng.NextDouble() < 0.5 ? 90 : 0;
                if (TryPlace(kind, Middle(), angle, 0.9f)) w++;
            }
        }
        if (features.HasFlag(Feature.Boxes) && !shovel)
        {
            int clusters = intro ? 1 : 1 + rng.Next(0, 1 + (int)(budget / 4));
            for (int k = 0, tries = 0; k < clusters && tries < 40; tries++)
            {
                var c = Middle();
                int count = 1 + rng.Next(0, 3);
                bool across = rng.NextDouble() < 0.5;
                int placed = 0;
                for (int b = 0; b < count; b++)
                    if (TryPlace("Box", c + (across ? new Vector2(b * 1.1f, 0) : new Vector2(0, b * 1.1f)), 0, b == count - 1 ? 0.9f : -0.45f)) placed++;
                if (placed > 0) k++;
            }
        }
        if (features.HasFlag(Feature.BedObjects))
        {
            int beds = intro ? 1 : 1 + rng.Next(0, 2);
            for (int k = 0, tries = 0; k < beds && tries < 40; tries++)
                if (TryPlace("MapMask", Middle(), 0, 0.9f)) k++;
        }
        if (features.HasFlag(Feature.Bollards) && cars >= 1)
        {
            // A gate of bollards across the middle: it lets one car through, then rises.
            int gates = intro ? 1 : 1 + (budget > 6 ? rng.Next(0, 2) : 0);
            for (int k = 0, tries = 0; k < gates && tries < 40; tries++)
            {
                var c = Middle();
                string colour = "Bollard" + groups[rng.Next(0, groups.Count)];
                int posts = 2 + rng.Next(0, 2);
                var rects = new List<PlanRect>();
                bool ok = true;
                for (int b = 0; b < posts && ok; b++)
                {
                    var r = PlanBoard.FootprintOf(c + new Vector2(b * 1.4f, 0), Sizes[colour], 0);
                    foreach (var ko in keepOut) if (Overlap(ko, r)) { ok = false; break; }
                    if (r.MaxX > size.X - 0.3f) ok = false;
                    rects.Add(r);
                }
                if (!ok) continue;
                for (int b = 0; b < posts; b++) p.Obstacles.Add(new Placed(colour, c + new Vector2(b * 1.4f, 0), 0));
                foreach (var r in rects) keepOut.Add(r.Inflate(0.9f));
                k++;
            }
        }
        return p;
    }

    /// <summary>
    /// Lays the coins, the key and the chest on the planned routes of drawn vehicles, between a third and three
    /// quarters of the way, clear of everything placed.
    /// </summary>
    public static void LayPickups(Proposal p, int level, Random rng, PlanBoard board)
    {
        var chapter = Curve.ChapterOf(level);
        var drawn = new List<int>();
        for (int i = 0; i < p.Vehicles.Count; i++)
            if (!p.Vehicles[i].Kind.StartsWith("Van") && p.Routes?[i] != null) drawn.Add(i);
        if (drawn.Count == 0) return;
        var items = new List<string>();
        bool coinsHere = chapter.Allowed.HasFlag(Feature.Coins) && (level == chapter.First && chapter.New == Feature.Coins || rng.NextDouble() < 0.7);
        if (coinsHere) for (int c = 0, n = 1 + rng.Next(0, 3); c < n; c++) items.Add("Coin");
        if (Curve.HasKey(level)) items.Add("Key");
        if (Curve.HasChest(level)) items.Add("Chest");
        int k = rng.Next(0, drawn.Count);
        foreach (var item in items)
        {
            for (int tries = 0; tries < 20; tries++)
            {
                int v = drawn[(k + tries) % drawn.Count];
                var control = new List<Vector2> { p.Vehicles[v].Centre };
                control.AddRange(p.Routes![v]!);
                var curve = RoutePlanner.Curve(control, 5);
                var at = curve[(int)(curve.Count * (0.33 + rng.NextDouble() * 0.42))];
                var rect = PlanBoard.FootprintOf(at, Sizes[item], 0);
                bool clear = true;
                foreach (var o in p.Obstacles)
                    if (Overlap(PlanBoard.FootprintOf(o.Centre, Sizes[o.Kind], o.Angle).Inflate(0.3f), rect)) { clear = false; break; }
                // Never under a vehicle where it stands: it would be taken before the level starts.
                foreach (var veh in p.Vehicles)
                    if (Overlap(PlanBoard.FootprintOf(veh.Centre, Sizes[veh.Kind], veh.Angle).Inflate(0.5f), rect)) { clear = false; break; }
                if (!clear) continue;
                p.Obstacles.Add(new Placed(item, at, 0));
                break;
            }
            k++;
        }
    }

    /// <summary>Width a long row leaves free at one side for the space of a van that crosses the lot.</summary>
    public const float SideLane = 2.4f;

    /// <summary>How much further forward every other vehicle of a long row stands.</summary>
    public const float Stagger = 3.2f;

    /// <summary>Most vehicles standing in one row (on the widest lot).</summary>
    public const int MaxColumns = 4;

    /// <summary>Least distance between the centres of two neighbours in a row, after the shuffle of their places.</summary>
    public const float MinSpacing = 2.1f;

    static float[] Columns(int n, float width, Random rng, float margin)
    {
        var xs = new float[n];
        float usable = width - 2 * margin;
        float spacing = usable / n;
        // Each place moves at most so far that neighbours keep MinSpacing.
        float shake = Math.Clamp((spacing - MinSpacing) / 2f, 0f, MathF.Min(0.3f, spacing * 0.15f));
        for (int i = 0; i < n; i++)
            xs[i] = margin + usable * (i + 0.5f) / n + (float)(rng.NextDouble() * 2 - 1) * shake;
        return xs;
    }

    static void SwapNeighbours(int[] a, Random rng)
    {
        int i = rng.Next(0, a.Length - 1);
        (a[i], a[i + 1]) = (a[i + 1], a[i]);
        if (a.Length < 4 || rng.NextDouble() >= 0.4) return;
        // A second pair that shares no vehicle with the first: j + 1 < i or j > i + 1.
        var free = new List<int>();
        for (int j = 0; j + 1 < a.Length; j++)
            if (j + 1 < i || j > i + 1) free.Add(j);
        if (free.Count == 0) return;
        int k = free[rng.Next(0, free.Count)];
        (a[k], a[k + 1]) = (a[k + 1], a[k]);
    }

    static void Shuffle(int[] a, Random rng, bool atLeastOneMoved)
    {
        for (int tries = 0; tries < 10; tries++)
        {
            for (int i = a.Length - 1; i > 0; i--)
            {
                int j = rng.Next(0, i + 1);
                (a[i], a[j]) = (a[j], a[i]);
            }
            if (!atLeastOneMoved) return;
            for (int i = 0; i < a.Length; i++) if (a[i] != i) return;
        }
    }

    static bool Overlap(PlanRect a, PlanRect b) =>
        a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    public static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
