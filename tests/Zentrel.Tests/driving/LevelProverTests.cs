using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.Driving;

/// <summary>The prover plays a level in the real game and keeps only those a shaken hand still passes.</summary>
public sealed class LevelProverTests
{
    // One car straight up the middle of the small lot into its space; a wall beside the lane at <gap> from the
    // car's side (a car is 1 wide: its side runs at x 4.5 and 5.5).
    static JObject Lane(float gap) => JObject.Parse($$"""
        {
          "map": "maps/Lot10x16", "backGround": null,
          "obstacles": [
            { "obstacle": "obstacles/SpaceRed", "position": [4.25, 1.5], "angle": 0 },
            { "obstacle": "obstacles/Wall", "position": [{{(5.5f + gap).ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 7], "angle": 0 }
          ],
          "movableObjects": [
            { "movableObject": "movables/CarRed", "position": [4.5, 12], "angle": 0, "defaultLine": [[5, 10], [5, 5.2]] }
          ]
        }
        """);

    [Theory]
    [InlineData(1.0f, true, null)]
    [InlineData(0.08f, false, "wobble")]
    public void A_level_passed_by_a_hair_is_refused_and_the_failing_play_named(float gap, bool proven, string? failure)
    {
        using var content = new ContentFixture();
        content.Write("levels/Level001", Lane(gap).ToString());
        using var worker = new SolveWorker(Path.Combine(Path.GetTempPath(), "zentrel-prover-" + Guid.NewGuid().ToString("N")[..8]), content.Folder);

        var proof = LevelProver.Prove(worker, GameController.LevelDatabase.GetLevel(0)!, naive: true);

        Assert.True(proof.Reference.Passed, "the steady finger passes");
        Assert.Equal(proven, proof.Proven);
        if (failure != null) Assert.Contains(failure, proof.FirstFailure);
        // Naive attempts are measured on proven levels only: the straight line and both L-shapes.
        Assert.Equal(proven ? 3 : 0, proof.NaiveTried);
    }

    [Fact]
    public void A_route_planned_round_a_flower_bed_keeps_the_body_on_the_drawable_map_in_every_shaken_play()
    {
        // The lot with a bed over the left two thirds of its middle; the car starts and parks on the left, so its
        // route runs up beside the bed's end. The game refuses a finger point whose footprint (sides and front) is
        // over the bed: a route that keeps only its centre line off the bed breaks when the hand wobbles.
        var level = JObject.Parse("""
            {
              "map": "maps/Lot10x16Bed", "backGround": null,
              "obstacles": [ { "obstacle": "obstacles/SpaceRed", "position": [1.75, 1.5], "angle": 0 } ],
              "movableObjects": [ { "movableObject": "movables/CarRed", "position": [2, 12], "angle": 0, "defaultLine": [[2.5, 11], [2.5, 10]] } ]
            }
            """);
        using var content = new ContentFixture();
        content.Write("levels/Level001", level.ToString());
        var board = PlanBoard.Of(LevelDatabase.Load(content.Store).GetLevel(0)!);
        var plan = new RoutePlanner(board).Plan();
        Assert.True(plan.Solved, plan.Problem);
        level["movableObjects"]![0]!["defaultLine"] = new JArray(plan.Routes[0]!.Select(p => new JArray(p.X, p.Y)));
        content.Write("levels/Level001", level.ToString());
        using var worker = new SolveWorker(Path.Combine(Path.GetTempPath(), "zentrel-prover-" + Guid.NewGuid().ToString("N")[..8]), content.Folder);

        var proof = LevelProver.Prove(worker, GameController.LevelDatabase.GetLevel(0)!, naive: false);

        Assert.True(proof.Proven, $"refused in the play '{proof.FirstFailure}'");
    }
}
