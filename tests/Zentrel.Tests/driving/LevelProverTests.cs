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
}
