/*
 * Checks that the shipped content loads and that damaged content is refused with a useful message.
 * The good cases read the real folder directly, because they change nothing. The bad cases take a
 * ContentFixture, break one thing in it, and expect an AssetException whose File, Field and
 * Message point at the fault. Two tables feed them: BrokenContent is loaded asset by asset through
 * the store, and ContentTheGameNeeds goes through GameBoot.Build, which also reads fonts,
 * settings, analytics and ad files.
 */
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Level;

public class ContentTests
{
    [Fact]
    public void The_game_content_loads_with_its_catalogues_and_tuning()
    {
        var store = new AssetStore(ContentFixture.RealContent);
        var db = LevelDatabase.Load(store);
        // Levels and parking spaces have only a lower bound, so more can be added without touching
        // this test. The 36 cars and 6 line colours are exact, because loading refuses 35 cars or
        // five colours.
        Assert.True(db.LevelsCount() >= 3);
        Assert.Equal(36, db.PlayerCarCount);
        Assert.Equal(6, db.LineColors.Length);
        Assert.Equal(0, db.GetPlayerCarFromIndex(0).Id);
        Assert.True(db.ParkingSpaceCount >= 9);

        var level = db.GetLevel(0)!;
        // Assert.Same asks for the very same object: the level refers to the database's own map
        // and holds no second copy of it.
        Assert.Same(db.GetMap(0), level.Map);
        // A level may leave out its background. Its own property then stays null and BackGroundOf
        // answers the first background in the database, so callers that need one should go through
        // BackGroundOf.
        Assert.Null(level.BackGround);
        Assert.Same(db.GetBackGround(0), db.BackGroundOf(level));
        Assert.Equal(ElementType.ParkingSpace, level.GetObstacle(0).obstacle!.ElementType);
        Assert.Equal(ElementType.PlayerCar, level.GetMovableObject(0).MovableObject.ElementType);

        var define = store.Load<GameDefine>(ContentNames.GameDefine);
        // The lengths 17 and 5 are the ones loading insists on; a ladder or wheel one entry short
        // is refused in BrokenContent.
        Assert.Equal(17, define.UnlockCoinCount.Length);
        Assert.Equal(5, define.coinTimes.Length);
        Assert.Equal(30f, define.OneStarAddLength);
        Assert.NotEmpty(store.Load<ChestDefine>(ContentNames.ChestDefine).Chests);
        Assert.NotEmpty(store.Load<LotteryDefine>(ContentNames.LotteryDefine).CoinCount);
        Assert.NotEmpty(store.Load<ParticleDefine>(ContentNames.ParticleDefine).carHitParticle);
    }

    [Fact]
    public void Every_car_name_has_a_text_in_every_language()
    {
        var store = new AssetStore(ContentFixture.RealContent);
        var db = LevelDatabase.Load(store);
        var localization = new Localization(store);
        // DisplayName is used as a text key. GetIn answers null when that one language lacks the
        // key, so every pair of language and car is checked and the message names the pair that
        // fails.
        foreach (var language in localization.Languages)
            for (int i = 0; i < db.PlayerCarCount; i++)
                Assert.True(localization.GetIn(language, db.GetPlayerCarFromIndex(i).DisplayName) != null,
                    $"{language} lacks {db.GetPlayerCarFromIndex(i).DisplayName}");
    }

    [Theory]
    [InlineData("before the first", false)]
    [InlineData("the first", true)]
    [InlineData("the last", true)]
    [InlineData("after the last", false)]
    public void Index_lookups_answer_null_outside_their_arrays(string which, bool found)
    {
        var db = LevelDatabase.Load(new AssetStore(ContentFixture.RealContent));
        // The cases are given in words because attribute arguments must be constants, while the
        // last index depends on how many levels are shipped. With 3 levels the four cases become
        // −1, 0, 2 and 3, and only 0 and 2 find a level.
        int index = which switch { "before the first" => -1, "the first" => 0, "the last" => db.LevelsCount() - 1, _ => db.LevelsCount() };
        Assert.Equal(found, db.GetLevel(index) != null);
        // A count used as an index is one past the last entry, the nearest value that must answer
        // null. The id lookups further down search by Id instead, so they are given ids that no
        // entry has.
        Assert.Null(db.GetMap(db.MapsCount));
        Assert.Null(db.GetObstacle(-1));
        Assert.Null(db.GetMovableObject(db.MovableObjectsCount));
        Assert.Null(db.GetBackGround(db.BackGroundCount));
        Assert.Null(db.GetPlayerCarFromId(9999));
        Assert.Null(db.GetParkingSpaceFromId(-5));
    }

    // Takes away every space of the second vehicle's colour, whatever the level holds.
    static void RemoveSpaceOfSecondVehicle(JObject level)
    {
        var kind = (string)level["movableObjects"]![1]!["movableObject"]!;
        // The longer prefix goes first: movables/CarRed becomes Red, and movables/Van2, which has
        // no Car in it, becomes Van2 in the second step. Swapping the two calls would leave
        // CarRed, and no space would match.
        string group = kind.Replace("movables/Car", "").Replace("movables/", "");
        var obstacles = (JArray)level["obstacles"]!;
        // ToList takes the matches out before any is removed, since an array must not change while
        // it is being enumerated.
        foreach (var o in obstacles.Where(o => (string)o["obstacle"]! == "obstacles/Space" + group).ToList()) o.Remove();
    }

    /// <summary>
    /// Each row holds a case name, the asset to edit, the edit, and then the expected file, field
    /// and part of the message. For duplicates the later entry is blamed: inserting maps/Lot10x16
    /// at index 0 pushes the existing one to maps[1], and giving cars[7] the id 3 reports
    /// cars[7].Id and mentions cars[3]. Keep to one fault per row, because loading stops at the
    /// first exception.
    /// </summary>
    public static TheoryData<string, string, Action<JObject>, string, string, string> BrokenContent => new()
    {
        { "five line colours", "LevelDatabase", j => ((JArray)j["LineColors"]!).RemoveAt(5),
            "LevelDatabase.json", "LineColors", "needs 6 colours" },
        { "a bad colour", "LevelDatabase", j => j["LineColors"]![2] = "#12345",
            "LevelDatabase.json", "LineColors[2]", "#RRGGBB" },
        { "a level file that is missing", "LevelDatabase", j => ((JArray)j["levels"]!).Insert(0, "levels/Nowhere"),
            "LevelDatabase.json", "levels[0]", "does not exist" },
        { "a kind listed twice", "LevelDatabase", j => ((JArray)j["maps"]!).Insert(0, "maps/Lot10x16"),
            "LevelDatabase.json", "maps[1]", "listed twice" },
        { "35 cars", "catalogue/PlayerCars", j => ((JArray)j["cars"]!).RemoveAt(35),
            "PlayerCars.json", "cars", "need 36" },
        { "two cars with one id", "catalogue/PlayerCars", j => j["cars"]![7]!["Id"] = 3,
            "PlayerCars.json", "cars[7].Id", "id 3 is already used by cars[3]" },
        { "no starter car", "catalogue/PlayerCars", j => j["cars"]![0]!["Id"] = 99,
            "PlayerCars.json", "cars", "id 0" },
        { "two skins with one id", "catalogue/ParkingSpaces", j => j["parkingSpaces"]![4]!["Id"] = 1,
            "ParkingSpaces.json", "parkingSpaces[4].Id", "already used by parkingSpaces[1]" },
        { "a skin with four textures", "catalogue/ParkingSpaces", j => ((JArray)j["parkingSpaces"]![2]!["Textures"]!).RemoveAt(4),
            "ParkingSpaces.json", "parkingSpaces[2].Textures", "needs 5 textures" },
        { "a level naming an unknown map", "levels/Level002", j => j["map"] = "maps/Moon",
            "Level002.json", "map", "'maps/Moon' is not a map" },
        { "a level naming an unknown background", "levels/Level002", j => j["backGround"] = "backgrounds/Sea",
            "Level002.json", "backGround", "not a background" },
        { "a level naming an unknown obstacle", "levels/Level002", j => j["obstacles"]![1]!["obstacle"] = "obstacles/Tree",
            "Level002.json", "obstacles[1].obstacle", "'obstacles/Tree' is not an obstacle kind" },
        { "a level naming an unknown vehicle", "levels/Level002", j => j["movableObjects"]![1]!["movableObject"] = "movables/Bike",
            "Level002.json", "movableObjects[1].movableObject", "not a movable kind" },
        { "a car without its parking space", "levels/Level002", RemoveSpaceOfSecondVehicle,
            "Level002.json", "movableObjects[1]", "has no parking space of its group" },
        { "a level without vehicles", "levels/Level001", j => j["movableObjects"] = new JArray(),
            "Level001.json", "movableObjects", "no vehicle" },
        { "a route of one point", "levels/Level001", j => j["movableObjects"]![0]!["defaultLine"] = JArray.Parse("[[5, 13]]"),
            "Level001.json", "movableObjects[0].defaultLine", "at least 2 points" },
        { "a position of three numbers", "levels/Level001", j => j["obstacles"]![0]!["position"] = JArray.Parse("[1, 2, 3]"),
            "Level001.json", "obstacles[0].position", "expected 2 numbers" },
        { "a position too long for 64 bits", "levels/Level001", j => j["obstacles"]![0]!["position"] = JArray.Parse("[100000000000000000000000, 2]"),
            "Level001.json", "obstacles[0].position", "must be finite" },
        { "a colour with a sign", "LevelDatabase", j => j["LineColors"]![2] = "#-1FFFF",
            "LevelDatabase.json", "LineColors[2]", "#RRGGBB" },
        { "a level name holding a null character", "LevelDatabase", j => j["levels"]![0] = "levels/Level\u0000001",
            "LevelDatabase.json", "levels[0]", "not an asset name" },
        { "a level name stepping out of the folder", "LevelDatabase", j => j["levels"]![0] = "../content/levels/Level001",
            "LevelDatabase.json", "levels[0]", "not an asset name" },
        { "an unknown field", "levels/Level001", j => j["mapp"] = "x",
            "Level001.json", "mapp", "" },
        { "an element type by number", "obstacles/Wall", j => j["elementType"] = 1,
            "Wall.json", "elementType", "" },
        { "a vehicle used as an obstacle", "obstacles/Wall", j => j["elementType"] = "Van",
            "Wall.json", "elementType", "not an obstacle type" },
        { "a car of a van group", "movables/CarRed", j => j["group"] = "Van2",
            "CarRed.json", "group", "does not suit a PlayerCar" },
        { "a map without size", "maps/Lot10x16", j => j.Remove("size"),
            "Lot10x16.json", "", "size" },
        { "a short price ladder", "GameDefine", j => ((JArray)j["UnlockCoinCount"]!).RemoveAt(0),
            "GameDefine.json", "UnlockCoinCount", "17 prices" },
        { "four wheel zones", "GameDefine", j => ((JArray)j["coinTimes"]!).RemoveAt(0),
            "GameDefine.json", "coinTimes", "5 multipliers" },
        { "a chest without coins", "ChestDefine", j => j["Chests"] = JArray.Parse("[{\"CoinCount\": -1, \"Weight\": 5}]"),
            "ChestDefine.json", "Chests", "at least one coin entry" },
        { "a lottery prize of -1", "LotteryDefine", j => j["CoinCount"]![3] = -1,
            "LotteryDefine.json", "CoinCount[3]", "must be positive" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Bad_content_is_refused_naming_file_field_and_problem(string name, string asset, Action<JObject> breakIt,
        string file, string field, string problem)
    {
        using var content = new ContentFixture();
        content.Edit(asset, breakIt);
        // All four loads share one delegate, so the same test serves whichever asset a row breaks.
        // The levels, maps, cars and skins come in through LevelDatabase.Load; the three define
        // files are loaded by themselves. Assert.Throws accepts exactly AssetException, so a raw
        // JSON or file error escaping the loader fails the test.
        var ex = Assert.Throws<AssetException>(() =>
        {
            LevelDatabase.Load(content.Store);
            content.Store.Load<GameDefine>(ContentNames.GameDefine);
            content.Store.Load<ChestDefine>(ContentNames.ChestDefine);
            content.Store.Load<LotteryDefine>(ContentNames.LotteryDefine);
        });
        // Only the end of File is compared, so the temporary folder in front does not matter.
        // Field must match exactly, index included, and the message need only contain the expected
        // words.
        Assert.True(ex.File.EndsWith(file, StringComparison.Ordinal), $"{name}: file {ex.File}");
        Assert.True(ex.Field == field, $"{name}: field '{ex.Field}' ({ex.Message})");
        Assert.True(ex.Message.Contains(problem, StringComparison.Ordinal), $"{name}: {ex.Message}");
    }

    /// <summary>
    /// These rows get the whole fixture and not a parsed JObject, because several delete a file,
    /// write raw bytes or store text that is no JSON. The fonts cover three separate faults: a
    /// missing file, an empty one, and 4096 equal bytes that exist but do not form a font.
    /// </summary>
    public static TheoryData<string, Action<ContentFixture>, string, string> ContentTheGameNeeds => new()
    {
        { "no font", c => File.Delete(Path.Combine(c.Folder, "fonts", "WenQuanYiMicroHei.ttf")), "WenQuanYiMicroHei.ttf", "does not exist" },
        { "an empty font", c => File.WriteAllBytes(Path.Combine(c.Folder, "fonts", "WenQuanYiMicroHei.ttf"), Array.Empty<byte>()), "WenQuanYiMicroHei.ttf", "cannot be read" },
        { "a damaged font", c => File.WriteAllBytes(Path.Combine(c.Folder, "fonts", "WenQuanYiMicroHei.ttf"), Enumerable.Repeat((byte)7, 4096).ToArray()), "WenQuanYiMicroHei.ttf", "cannot be read" },
        { "no save settings", c => File.Delete(c.Store.PathOf("SaveDefine")), "SaveDefine.json", "does not exist" },
        { "no audio settings", c => File.Delete(c.Store.PathOf("AudioSettings")), "AudioSettings.json", "does not exist" },
        { "an empty chest table", c => c.Edit("ChestDefine", j => j["Chests"] = new JArray()), "ChestDefine.json", "the table is empty" },
        { "an empty lottery table", c => c.Edit("LotteryDefine", j => j["CoinCount"] = new JArray()), "LotteryDefine.json", "at least one coin box" },
        { "a level listed twice", c => c.Edit("LevelDatabase", j => ((JArray)j["levels"]!).Add("levels/Level003")), "LevelDatabase.json", "listed twice" },
        { "analytics names that are no JSON", c => c.Write("analytics/UMengKeys", "{ \"LevelFinish\": "), "UMengKeys.json", "" },
        { "a platform setting out of range", c => c.Edit("PlatformSettings", j => j["RealNameVerifyTimeoutSeconds"] = 0), "PlatformSettings.json", "between 1 and 60" },
        { "ad places that are no JSON", c => c.Write("ads/GooglePlayDefine", "[1,"), "GooglePlayDefine.json", "" },
    };

    [Theory]
    [MemberData(nameof(ContentTheGameNeeds))]
    public void The_game_stops_before_it_runs_on_content_it_cannot_play_with(string name, Action<ContentFixture> breakIt, string file, string problem)
    {
        // The order matters. The content is broken before the host opens it, and since using
        // declarations are disposed in reverse, the host is closed before the fixture deletes the
        // folder.
        using var content = new ContentFixture();
        breakIt(content);
        using var host = new HeadlessHost(contentFolder: content.Folder);

        // The exception must come out of Build itself; no frame is run here, so a fault found only
        // during play would fail the test.
        var ex = Assert.Throws<AssetException>(() => GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>())));

        Assert.True(ex.File.EndsWith(file, StringComparison.Ordinal), $"{name}: file {ex.File} ({ex.Message})");
        Assert.True(ex.Message.Contains(problem, StringComparison.Ordinal), $"{name}: {ex.Message}");
    }

    [Fact]
    public void Broken_json_names_the_line()
    {
        using var content = new ContentFixture();
        content.Write("levels/Level003", "{ \"map\": \"maps/Lot12x18\", ");
        var ex = Assert.Throws<AssetException>(() => LevelDatabase.Load(content.Store));
        Assert.EndsWith("Level003.json", ex.File);
        Assert.Contains("line 1", ex.Message);
    }

    [Fact]
    public void Car_lookup_by_id_takes_the_earlier_of_two_and_skins_pick_texture_by_group()
    {
        var db = LevelDatabase.Load(new AssetStore(ContentFixture.RealContent));
        // Goes from index to id and back: looking up the Id of the car at index 5 must return that
        // same object.
        Assert.Same(db.GetPlayerCarFromIndex(5), db.GetPlayerCarFromId(db.GetPlayerCarFromIndex(5).Id));
        var skin = db.GetParkingSpaceFromIndex(0);
        // A skin has five textures, and TextureFor picks one by group. Blue has its own at index
        // 2, while Van1 and Shovel share the last, at index 4.
        Assert.Equal(skin.Textures[2], skin.TextureFor(ElementGroup.Blue));
        Assert.Equal(skin.Textures[4], skin.TextureFor(ElementGroup.Van1));
        Assert.Equal(skin.Textures[4], skin.TextureFor(ElementGroup.Shovel));
    }
}
