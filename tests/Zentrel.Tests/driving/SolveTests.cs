using Newtonsoft.Json.Linq;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Driving;

/// <summary>The solve mode over the shipped levels: every reference route is drivable through the real touch routing.</summary>
public sealed class SolveTests
{
    [Fact]
    public void Solving_all_passes_every_shipped_level_without_a_crash()
    {
        LevelFlowHooks.Clear();
        DrivingFeedback.Clear();
        try
        {
            using var host = new HeadlessHost();
            LevelSolver.PrepareHooks();
            GameBoot.Build(host.Engine, CommandLine.Parse(new[] { "--headless", "--solve", "all" }));
            var output = new StringWriter();
            int status = LevelSolver.Run(host.Engine, () => host.Frames(), 0, output);

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(GameController.LastPlayableLevel + 1, lines.Length);
            for (int i = 0; i < lines.Length; i++)
            {
                var r = JObject.Parse(lines[i]);
                Assert.Equal(i + 1, (int)r["level"]!);
                Assert.True((bool)r["passed"]!, lines[i]);
                Assert.Equal(0, (int)r["crashes"]!);
                Assert.InRange((int)r["stars"]!, 1, 3);
                Assert.True((float)r["brushLength"]! > 0, lines[i]);
            }
            Assert.Equal(0, status);
            // The record holds every level, as a player who passed them all.
            Assert.Equal(lines.Length, Zentrel.Progress.RecordManager.RecordData.LevelRecords.Count);
        }
        finally
        {
            LevelFlowHooks.Clear();
        }
    }

    [Fact]
    public void A_result_prints_as_one_json_line()
    {
        var line = new LevelSolver.Result(4, true, 3, 12.3456f, 12f, 0).ToJson();
        Assert.Equal("{\"level\": 4, \"passed\": true, \"stars\": 3, \"brushLength\": 12.346, \"defaultLength\": 12, \"crashes\": 0}", line);
    }
}
