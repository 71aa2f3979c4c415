using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>What one level leaves running must not reach into the next level or the next attempt.</summary>
public sealed class LevelChangeTests
{
    // The one-car level on a bigger lot, so its camera framing differs from the first level's.
    static JObject OneCarOnABigLot()
    {
        var level = FixtureLevels.OneCar;
        level["map"] = "maps/Lot14x22";
        return level;
    }

    [Fact]
    public void A_shake_running_when_a_level_starts_ends_there_and_the_new_framing_stays()
    {
        using var h = new DrivingHarness(0, FixtureLevels.ThreeInARow, OneCarOnABigLot());
        var framedFirst = h.Camera.Transform.Position;
        CameraController.Instance!.ShakeScreen();
        h.Host.Seconds(0.3f);

        h.Start(1);
        var framedSecond = h.Camera.Transform.Position;
        h.Host.Seconds(1.5f); // past the end of the shake

        Assert.NotEqual(framedFirst, framedSecond);
        Assert.Equal(framedSecond, h.Camera.Transform.Position);
        Assert.False(CameraController.Shaking);
        CameraController.Instance!.ShakeScreen(); // and the next crash shakes again
        Assert.True(CameraController.Shaking);
    }

    // The three cars in a row with a wall at plan (x, 9).
    static JObject ThreeAndAWall(float x)
    {
        var level = FixtureLevels.ThreeInARow;
        ((JArray)level["obstacles"]!).Add(new JObject { ["obstacle"] = "obstacles/Wall", ["position"] = new JArray(x, 9f), ["angle"] = 0 });
        return level;
    }

    static ObstacleController Wall() => LevelObjectsSpawner.ObstacleControllers.Single(o => o.ObstacleData.obstacle!.Name.EndsWith("Wall", StringComparison.Ordinal));

    [Fact]
    public void A_level_started_while_the_pieces_slide_back_gets_them_where_it_places_them()
    {
        using var h = new DrivingHarness(0, ThreeAndAWall(1f), ThreeAndAWall(8f));
        var first = Wall();
        MovableController.ResetAllCars(); // every piece slides back to its start for 0.2 s
        h.Host.Frames(2);

        h.Start(1); // a retry or a skip, at once
        var wall = Wall();
        Assert.Same(first, wall); // the same wall, out of its pool
        Assert.True(Vector3.Distance(wall.StartPose.position, wall.Transform.Position) < 1e-4f,
            $"the wall stands at {wall.Transform.Position}, placed at {wall.StartPose.position}");
        Assert.True(wall.ItemCollider!.Enabled, "the wall lets cars through");
    }

    [Fact]
    public void Levels_started_over_and_over_while_the_game_is_paused_leave_no_slides_behind()
    {
        using var h = new DrivingHarness(0, ThreeAndAWall(1f), ThreeAndAWall(8f));
        var tweens = h.Host.Engine.Tweens;
        TimeController.PauseGame(); // a page that holds the game, left open
        h.Controller.StartLevel(1);
        h.Host.Frames(10);
        int held = tweens.ActiveCount;
        for (int i = 0; i < 40; i++)
        {
            h.Controller.StartLevel(i % 2);
            h.Host.Frames(3);
        }
        Assert.InRange(tweens.ActiveCount, 0, held);

        TimeController.StartGame();
        h.Host.Seconds(0.5f);
        var wall = Wall();
        Assert.True(Vector3.Distance(wall.StartPose.position, wall.Transform.Position) < 1e-4f, $"the wall stands at {wall.Transform.Position}");
        Assert.True(wall.ItemCollider!.Enabled);
    }

    static int ActiveBubbles(GameObject? over = null) =>
        EmojiPage.Instance!.emojiItems.Count(b => b.GameObject.ActiveSelf && (over == null || b.target == over));

    [Fact]
    public void Bubbles_go_at_a_level_start_and_with_the_car_that_is_reset()
    {
        using var h = new DrivingHarness(0, FixtureLevels.ThreeInARow, OneCarOnABigLot());
        var emoji = EmojiPage.Instance!;
        GameObject red = h.Cars[0].GameObject, blue = h.Cars[2].GameObject;
        emoji.ShowEmoji(red, EmojiType.Hit);
        emoji.ShowEmoji(blue, EmojiType.Victory);
        h.Host.Seconds(0.5f);

        h.Cars[0].Reset();
        h.Host.Frames(2);
        Assert.Equal(0, ActiveBubbles(red));
        Assert.Equal(1, ActiveBubbles(blue)); // the other car's bubble stays

        h.Start(1);
        Assert.Equal(0, ActiveBubbles());
        emoji.ShowEmoji(h.Cars[0].GameObject, EmojiType.Victory); // the freed bubbles serve the new level
        Assert.Equal(1, ActiveBubbles(h.Cars[0].GameObject));
    }
}
