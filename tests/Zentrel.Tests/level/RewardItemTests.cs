using System.Numerics;
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Tests.Driving;
using Zentrel.Tests.UI;
using Zentrel.Engine.UI;

namespace Zentrel.Tests.Level;

/// <summary>The skin preview on the first space of every fifth new level, and the car that finds it.</summary>
public sealed class RewardItemTests
{
    // Eleven levels: every one the single red car and its space, except level 10 (index 9), whose first space is a van's.
    static JObject[] Levels()
    {
        var list = new JObject[11];
        for (int i = 0; i < list.Length; i++) list[i] = i == 9 ? FixtureLevels.VanAndCar : FixtureLevels.OneCar;
        return list;
    }

    static void OwnEverySkin(DrivingHarness h)
    {
        var db = GameController.LevelDatabase;
        for (int i = 0; i < db.ParkingSpaceCount; i++) h.Record.UnlockParkingSpace(db.GetParkingSpaceFromIndex(i).Id);
    }

    [Theory]
    [InlineData(4, 0, false, true, true)]    // the fifth level, new, a skin to give, a video ready
    [InlineData(5, 0, false, true, false)]   // the sixth level is not on the interval
    [InlineData(4, 5, false, true, false)]   // a replay of the fifth level
    [InlineData(4, 0, true, true, false)]    // every skin owned
    [InlineData(4, 0, false, false, false)]  // no video to pay for the skin
    [InlineData(9, 0, false, true, false)]   // the first space is a van's
    public void The_preview_is_offered_only_on_a_new_interval_level_with_a_skin_to_give_and_a_video(
        int level, int finished, bool ownAll, bool ready, bool offered)
    {
        using var h = new DrivingHarness(0, Levels());
        TestAds.Bind(ready);
        for (int i = 0; i < finished; i++) h.Record.LevelRecords[i] = new Zentrel.Progress.RecordData.LevelData { CompleteTimes = 1, Stars = 3, Length = 5 };
        if (ownAll) OwnEverySkin(h);
        h.Start(level);

        var reward = RewardItemManager.Instance!;
        Assert.Equal(offered, reward.IsOffered);
        if (!offered)
        {
            Assert.True(reward.ItemModel == null || !reward.ItemModel.ActiveInHierarchy);
            return;
        }
        var space = LevelObjectsSpawner.ParkingSpaceControllers[0];
        Assert.Equal(space.Transform.Position, reward.Transform.Position);
        Assert.False(h.Record.IsParkingSpaceUnlocked(reward.RewardId));
        var skin = GameController.LevelDatabase.GetParkingSpaceFromId(reward.RewardId)!;
        Assert.Equal(skin.Textures[(int)space.ElementGroup], reward.ItemModel!.GetComponent<ParkingSpaceModel>()!.MainTexture);
        Assert.True(reward.ItemModel.ActiveInHierarchy);
    }

    [Fact]
    public void A_level_from_a_code_played_in_place_of_the_fifth_level_offers_no_preview()
    {
        using var h = new DrivingHarness(0, Levels());
        TestAds.Bind(true);
        h.Start(4);
        Assert.True(RewardItemManager.Instance!.IsOffered);
        GameController.PlayCodeLevel(GameController.LevelDatabase.GetLevel(0)!);
        h.Start(4);
        Assert.True(GameController.IsCodeLevel);
        var reward = RewardItemManager.Instance!;
        Assert.False(reward.IsOffered);
        Assert.True(reward.ItemModel == null || !reward.ItemModel.ActiveInHierarchy);
        // Nor the fifth level's sparkle, left behind where its preview was.
        Assert.All(reward.GetComponentsInChildren<ParticleSystem>(includeInactive: true), p => Assert.False(p.IsAlive));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]   // turned on in the settings while the level is played
    [InlineData(false, true)]  // and off again
    public void The_preview_carries_the_spaces_colour_blind_mark_while_the_marks_are_on(bool marks, bool turnedDuringLevel)
    {
        using var h = new DrivingHarness(0, Levels());
        TestAds.Bind(true);
        PlayerPrefs.SetInt(ColorBlindMarks.PrefKey, marks != turnedDuringLevel ? 1 : 0);
        h.Start(4);
        if (turnedDuringLevel) ColorBlindMarks.SetEnabled(marks);
        var reward = RewardItemManager.Instance!;
        Assert.True(reward.IsOffered);
        var space = LevelObjectsSpawner.ParkingSpaceControllers[0];
        var mark = ColorBlindMarks.Find(reward.ItemModel!.Transform);
        Assert.Equal(marks, mark is { ActiveInHierarchy: true });
        if (!marks) return;
        Assert.Same(ColorBlindMarks.Find(space.Transform)!.GetComponent<MeshFilter>()!.SharedMesh, mark!.GetComponent<MeshFilter>()!.SharedMesh);
        // On the preview's top, where it is seen, not inside it.
        mark.SetActive(false);
        float top = ColorBlindMarks.RoofHeight(reward.ItemModel.Transform, reward.ItemModel);
        Assert.True(mark.Transform.LocalPosition.Y > top, $"the mark at {mark.Transform.LocalPosition.Y}, the preview's top at {top}");
    }

    [Fact]
    public void The_car_parking_on_the_preview_finds_it_once_the_skin_is_claimed_for_a_video_and_the_next_level_takes_it_away()
    {
        using var h = new DrivingHarness(0, Levels());
        var ads = TestAds.Bind();
        h.Start(4);
        var reward = RewardItemManager.Instance!;
        int offeredId = reward.RewardId;

        h.Draw(h.Cars[0], new Vector3(3, 0, -3f), new Vector3(3, 0, 4.75f));
        h.Host.FramesUntil(() => UIController.IsOpened(UIPageId.NewItem), 600);
        var page = (NewItemPage)UIController.GetPage(UIPageId.NewItem)!;
        Assert.True(page.IsParkSpace);
        Assert.Equal(offeredId, page.RewardParkId);
        Assert.True(reward.Getted);
        // The offer freezes the level until it is closed.
        Assert.Equal(0f, Time.TimeScale);
        h.Host.Seconds(0.8f);
        Assert.Null(reward.ItemModel);
        Assert.Equal((false, true, true), page.Buttons);

        // Another vehicle over the same spot finds nothing more.
        UIController.Close(UIPageId.NewItem);
        Assert.Equal(1f, Time.TimeScale);
        var space = LevelObjectsSpawner.ParkingSpaceControllers[0].Transform.Position;
        var other = new GameObject("Other") { Layer = GameLayers.Movable };
        var rb = other.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        other.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 1.8f);
        other.Transform.Position = space + new Vector3(0, 0.5f, 0);
        h.Host.Frames(3);
        Assert.False(UIController.IsOpened(UIPageId.NewItem));

        // The next level decides afresh: level 6 has no reward, and the model went back to its pool.
        h.Start(5);
        Assert.False(reward.IsOffered);
        Assert.False(reward.Getted);
        Assert.Empty(ads.Requests);
    }
}

/// <summary>The coin rain: coins along the flight wherever the lot lies below, and nowhere else.</summary>
public sealed class CoinRainTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_path_drops_coins_on_the_lot_and_none_on_the_bed_or_off_the_board(int path)
    {
        // Level 0's lot is 10 × 16 with a flower bed over world x −5…1.5, z −1…1.
        using var h = new DrivingHarness(0);
        var rain = CoinDistributerController.Instance!;
        rain.Distribute(path);
        Assert.True(rain.IsFlying);
        h.Host.Seconds(RewardBoot.FlightSeconds + CoinDistributerController.LingerSeconds + 0.1f);
        Assert.False(rain.IsFlying);

        var coins = LevelObjectsSpawner.ExtraCoinControllers;
        Assert.True(coins.Count >= 15, $"path {path} dropped only {coins.Count} coins");
        foreach (var coin in coins)
        {
            var p = coin.Transform.Position;
            Assert.InRange(p.X, -5f, 5f);
            Assert.InRange(p.Z, -8f, 8f);
            Assert.False(p.X < 1.5f && p.Z > -1f && p.Z < 1f, $"a coin at {p} lies on the flower bed");
            // Fallen to the ground by now.
            Assert.Equal(0f, p.Y, 3);
        }
    }

    [Fact]
    public void A_flight_that_stays_within_a_unit_of_its_start_drops_nothing()
    {
        using var h = new DrivingHarness(0);
        var go = new GameObject("ShortRain");
        var path = go.AddComponent<TweenAnimation>();
        // On a unit lot of 10 × 16: 0.08 × 10 = 0.8 world units across the middle of the lot.
        path.Waypoints = new[] { new Vector3(0.2f, 3f, 0.3f), new Vector3(0.28f, 3f, 0.3f) };
        path.Duration = 1f;
        path.Ease = Ease.Linear;
        path.PathFromCurrent = false;
        path.AutoPlay = false;
        path.Kind = TweenAnimationKind.Path;
        var rain = go.AddComponent<CoinDistributerController>();
        rain.Distribute(0);
        h.Host.Seconds(2.2f);
        Assert.Empty(LevelObjectsSpawner.ExtraCoinControllers);
        Assert.False(rain.IsFlying);
    }

    [Fact]
    public void Rain_coins_collected_before_a_crash_are_taken_back_and_collectable_again()
    {
        using var h = new DrivingHarness(0);
        var rain = CoinDistributerController.Instance!;
        rain.Distribute(0);
        h.Host.Seconds(RewardBoot.FlightSeconds + 1.2f);
        var coin = LevelObjectsSpawner.ExtraCoinControllers[0];
        int before = h.Record.CoinCount;

        var body = new GameObject("Car") { Layer = GameLayers.Movable };
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        body.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 1.8f);
        body.Transform.Position = coin.Transform.Position + new Vector3(0, 0.5f, 0);
        h.Host.Frames(3);
        Assert.True(coin.Getted);
        Assert.Equal(before + 1, h.Record.CoinCount);
        Assert.Equal(1, CoinController.GettedCount);

        body.Transform.Position = new Vector3(0, 0.5f, -30f);
        ObstacleController.ResetObstacles();
        h.Host.Seconds(0.3f);
        Assert.False(coin.Getted);
        Assert.Equal(before, h.Record.CoinCount);
    }
    [Fact]
    public void A_flight_and_the_coins_it_drops_and_lets_fall_allocate_nothing_a_frame()
    {
        using var h = new DrivingHarness(0);
        var rain = CoinDistributerController.Instance!;
        var coins = LevelObjectsSpawner.ExtraCoinControllers;
        // The level's own first seconds make what they make once (its page springing in, the drawing guide's first
        // showing: about 12 KB over them): let them pass, or the windows below measure the level, not the rain.
        h.Host.Seconds(3f);
        // The first flight of the run: the coins it will drop are made when it starts, not while it flies.
        rain.Distribute(0);
        h.Host.Frames(20);
        int dropped = coins.Count;
        Assert.Equal(0, AllocationProbe.LeastBytes(() => h.Host.Frames(1), 30));
        Assert.True(coins.Count >= dropped + 4, $"only {coins.Count - dropped} coins dropped while measuring");
        // The coins landed and lying on the lot, spinning, with the distributor gone.
        h.Host.Seconds(RewardBoot.FlightSeconds + CoinDistributerController.LingerSeconds);
        Assert.False(rain.IsFlying);
        Assert.Equal(0, AllocationProbe.LeastBytes(() => h.Host.Frames(1), 30));
        // The end of a later flight, where every rain coin goes back to its first pose: one window spanning it, in
        // up to three flights.
        long least = long.MaxValue;
        for (int flight = 0; flight < 3 && least > 0; flight++)
        {
            rain.Distribute(0);
            h.Host.Seconds(RewardBoot.FlightSeconds + CoinDistributerController.LingerSeconds - 0.25f);
            Assert.True(rain.IsFlying);
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Frames(30);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.False(rain.IsFlying);
        }
        Assert.Equal(0, least);
    }
}
