using System.Globalization;
using System.Numerics;

namespace Zentrel;

/// <summary>
/// The figures by which a level's difficulty is measured, and the one figure made of them:
/// D = 1.0 × drawn vehicles + 0.8 × vans + 0.2 × walls and boxes + 0.5 × flower beds + 0.7 × bollard gates
///   + 1.2 × crossings + 1.5 × timing conflicts resolved + 3 × the share of naive attempts that fail
///   + 1.5 × tightness (1 − the three-star slack over the reference length, at least 0).
/// </summary>
public sealed record Figures(
    int Drawn, int Vans, int Solids, int Beds, int BollardGroups, int Crossings, int Conflicts,
    float NaiveFail, float ReferenceLength, float Slack)
{
    /// <summary>Extra length still worth three stars, from the game's tuning.</summary>
    public const float ThreeStarSlack = 10f;

    public float Tightness => MathF.Max(0f, 1f - Slack);

    public float D =>
        1.0f * Drawn + 0.8f * Vans + 0.2f * Solids + 0.5f * Beds + 0.7f * BollardGroups
        + 1.2f * Crossings + 1.5f * Conflicts + 3f * NaiveFail + 1.5f * Tightness;

    public static Figures Of(PlanBoard board, PlanResult plan, float naiveFail)
    {
        int drawn = 0, vans = 0;
        float length = 0f;
        for (int i = 0; i < board.Vehicles.Count; i++)
        {
            var v = board.Vehicles[i];
            if (v.Type == ElementType.Van) vans++;
            else drawn++;
            // Stars count the player cars' lengths only.
            if (v.Type == ElementType.PlayerCar) length += plan.Lengths[i];
        }
        return new Figures(drawn, vans, board.Solids.Count, board.DrawMasks.Count + board.Beds.Count, board.Bollards.Count,
            plan.Crossings, plan.ConflictsResolved, naiveFail, length, length > 0 ? ThreeStarSlack / length : 1f);
    }

    /// <summary>
    /// A quick guess at the naive share before the real attempts are played: the straight line and both L-shapes
    /// of every drawn vehicle, counted as failing where they come too close to a wall, box or bed or leave the lot.
    /// </summary>
    public static float NaiveGuess(RoutePlanner planner)
    {
        var board = planner.Board;
        int tried = 0, failed = 0;
        foreach (var v in board.Vehicles)
        {
            if (!v.Drawn || v.Space is not { } end) continue;
            foreach (var route in new[]
                     {
                         new[] { v.Start, end },
                         new[] { v.Start, new Vector2(v.Start.X, end.Y + 2.2f), end },
                         new[] { v.Start, new Vector2(end.X, v.Start.Y), end },
                     })
            {
                tried++;
                bool bad = false;
                for (int s = 1; s < route.Length && !bad; s++)
                {
                    float d = Vector2.Distance(route[s - 1], route[s]);
                    for (float t = 0.6f; t < d - 0.5f && !bad; t += 0.1f)
                        if (!planner.Free(v, Vector2.Lerp(route[s - 1], route[s], t / d), null, 0.4f)) bad = true;
                }
                if (bad) failed++;
            }
        }
        return tried == 0 ? 0f : (float)failed / tried;
    }

    /// <summary>The figures of a level from its stored routes (the detours it needed are not stored: counted as none).</summary>
    public static Figures OfStoredRoutes(PlanBoard board, Level level, float naiveFail)
    {
        int n = board.Vehicles.Count;
        var controls = new List<Vector2>[n];
        var lengths = new float[n];
        for (int i = 0; i < n; i++)
        {
            var v = board.Vehicles[i];
            var c = new List<Vector2> { v.Start };
            foreach (var p in level.GetMovableObject(i).DefaultLine) c.Add(new(p.X, p.Y));
            if (v.Space is { } s) c.Add(s);
            controls[i] = c;
            for (int k = 1; k < c.Count; k++) lengths[i] += Vector2.Distance(c[k - 1], c[k]);
        }
        int crossings = 0;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (RoutePlanner.Cross(controls[i], controls[j])) crossings++;
        var plan = new PlanResult { Lengths = lengths, Crossings = crossings, Routes = new List<Vector2>?[n] };
        return Of(board, plan, naiveFail);
    }

    public string Short() => string.Format(CultureInfo.InvariantCulture, "{0:0.0}", D);
}
