/*
 * Runs LevelSolver over sets of levels and checks its report: one JSON line per level, in the
 * order asked for even when several are solved at once, and a status of 0 when all pass or 1 when
 * one fails. One test uses the shipped levels, another a ContentFixture copy with one level
 * blocked, and the last checks the line format alone.
 */
using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.Driving;

/// <summary>The solve mode over the shipped levels: every reference route is drivable through the real touch routing.</summary>
public sealed class SolveTests
{
    [Fact]
    public void Solving_all_in_parallel_passes_every_shipped_level_and_prints_in_level_order()
    {
        int count = LevelCount();
        var output = new StringWriter();
        // Level numbers given to the solver start at 1, while LevelDatabase.GetLevel counts from
        // 0.
        int status = LevelSolver.RunAll(Enumerable.Range(1, count).ToArray(), 4, null, null, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(count, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            var r = JObject.Parse(lines[i]);
            Assert.Equal(i + 1, (int)r["level"]!);
            Assert.True((bool)r["passed"]!, lines[i]);
            Assert.Equal(0, (int)r["crashes"]!);
        }
        Assert.Equal(0, status);
    }

    [Fact]
    public void A_parallel_solve_reports_a_failing_level_in_its_place_and_answers_1()
    {
        // Level 2 of this copy drives its car into a wall; the levels around it still pass and keep their order.
        using var content = new ContentFixture();
        // Level 1's layout plus a wall is written over level 2, so the reference route that passes
        // in level 1 now crashes.
        var blocked = JObject.Parse(File.ReadAllText(Path.Combine(content.Folder, "levels", "Level001.json")));
        ((JArray)blocked["obstacles"]!).Add(new JObject { ["obstacle"] = "obstacles/WallLong", ["position"] = new JArray(3f, 8f), ["angle"] = 0 });
        File.WriteAllText(Path.Combine(content.Folder, "levels", "Level002.json"), blocked.ToString());
        var output = new StringWriter();
        // Lies inside the copied content folder, so disposing the fixture removes it too.
        var data = Path.Combine(content.Folder, "data");
        int status = LevelSolver.RunAll(new[] { 1, 2, 3 }, 3, data, content.Folder, output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(JObject.Parse).ToArray();
        Assert.Equal(new[] { 1, 2, 3 }, lines.Select(l => (int)l["level"]!));
        Assert.Equal(new[] { true, false, true }, lines.Select(l => (bool)l["passed"]!));
        Assert.True((int)lines[1]["crashes"]! > 0);
        Assert.Equal(1, status);
        // Headless there is no picture: passed levels leave no screenshot behind.
        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.GetFiles(data, "ScreenShot*", SearchOption.AllDirectories));
    }

    static int LevelCount()
    {
        // The smaller number wins: levels listed beyond MaxLevel are not solved.
        var store = new AssetStore(GameEngine.FindContentFolder(GameProduct.Name));
        return Math.Min(store.Load<GameDefine>(ContentNames.GameDefine).MaxLevel, LevelDatabase.Load(store).LevelsCount());
    }

    [Fact]
    public void A_result_prints_as_one_json_line()
    {
        // The whole string is compared: 12.3456 is rounded to three decimals, while 12f is written
        // without any.
        var line = new LevelSolver.Result(4, true, 3, 12.3456f, 12f, 0).ToJson();
        Assert.Equal("{\"level\": 4, \"passed\": true, \"stars\": 3, \"brushLength\": 12.346, \"defaultLength\": 12, \"crashes\": 0}", line);
    }
}
