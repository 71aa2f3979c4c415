using System.Numerics;
using Zentrel;
using Zentrel.Tests.Driving;

namespace Zentrel.Tests.Level;

/// <summary>A level played from a code is named in analytics by its own layout, never as the level it stands in for.</summary>
public sealed class CodeLevelAnalyticsTests
{
    // The level events of the calls, play times left out; milestones ("pass2") and the sign-up count as level events.
    static List<string> LevelEvents(DrivingHarness h) =>
        h.Events.Where(e => e.StartsWith("OnLevel", StringComparison.Ordinal) || e.Contains("level_", StringComparison.Ordinal)
            || e.Contains("FinishLevel", StringComparison.Ordinal) || e.StartsWith("Register", StringComparison.Ordinal)
            || e.Contains(" pass", StringComparison.Ordinal))
            .Select(e => System.Text.RegularExpressions.Regex.Replace(e, @"^(OnLevelFinish \S+)  \d+$", "$1")).ToList();

    [Fact]
    public void A_code_level_starts_crashes_and_finishes_under_its_own_name_and_the_sequence_keeps_its_numbers()
    {
        using var h = new DrivingHarness(1);
        var level = GameController.LevelDatabase.GetLevel(1)!; // the box in the middle of three cars
        string id = AnalyticsDefine.GetCodeLevelEventId(ReplayStore.Stamp(level));
        Assert.Matches("^code-[0-9a-f]{8}$", id);

        GameController.PlayCodeLevel(LevelCode.Decode(LevelCode.Encode(level, GameController.LevelDatabase), GameController.LevelDatabase));
        h.Events.Clear();
        h.Controller.StartLevel(1);
        h.Host.Seconds(0.4f);
        h.Draw(h.Cars[0], new Vector3(-3, 0, -2f), new Vector3(0, 0, 0f), new Vector3(2, 0, 2f));
        h.DriveOut();
        Assert.Equal(MovableState.Crashed, h.Cars[0].CurrentState);
        h.Controller.JumpLevel();
        h.Host.Seconds(3f);
        h.Controller.StartLevel(1); // a retry of the same code: played before now
        h.Host.Seconds(0.4f);

        Assert.Equal(new[]
        {
            $"OnLevelStart {id} ",
            $"UMeng level_Analytics level level_{id}_start_1",
            $"UMeng level_Analytics level level_{id}_crash_1",
            $"OnLevelFinish {id}",
            "UMeng level_end", // a level was passed, but none of the sequence's milestones
            $"CustomEventWithParams FinishLevel {{LevelIndex={id},StarCount=1}}",
            $"UMeng level_Analytics level level_{id}_jump_1",
            $"OnLevelStart {id} ",
            $"UMeng level_Analytics level level_{id}_start_0",
        }, LevelEvents(h));

        // Moving on leaves the code behind: the sequence's level is its number again.
        h.Events.Clear();
        GameController.NextLevel();
        h.Host.Seconds(0.4f);
        Assert.Equal(new[] { "OnLevelStart 2 ", "UMeng level_Analytics level level_2_start_1" }, LevelEvents(h));
    }

    [Fact]
    public void A_solving_game_such_as_the_editors_proof_sends_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zentrel-solve-analytics-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // other tests log on their own threads meanwhile
        Action<Zentrel.Engine.LogType, string, string> listen = (_, text, _) =>
        {
            if (Environment.CurrentManagedThreadId == thread) lock (lines) lines.Add(text);
        };
        Zentrel.Engine.Log.MessageLogged += listen;
        try
        {
            using var worker = new SolveWorker(folder);
            Assert.True(worker.Solver.Solve(1).Passed);
            Assert.Null(AnalyticsManager.analyticsHandler);
        }
        finally
        {
            Zentrel.Engine.Log.MessageLogged -= listen;
        }
        // The desktop's analytics log every event they are sent: a solved level would show as a player's start and finish.
        lock (lines) Assert.DoesNotContain(lines, l => l.StartsWith("OnLevel", StringComparison.Ordinal) || l.Contains("level_Analytics", StringComparison.Ordinal));
    }

    [Fact]
    public void An_editor_try_out_sends_no_level_events()
    {
        using var h = new DrivingHarness(1);
        h.Events.Clear();
        GameController.PlayTestLevel(GameController.LevelDatabase.GetLevel(1)!, (_, _) => { });
        h.Host.Seconds(0.4f);
        h.Draw(h.Cars[0], new Vector3(-3, 0, -2f), new Vector3(0, 0, 0f), new Vector3(2, 0, 2f));
        h.DriveOut();
        Assert.Equal(MovableState.Crashed, h.Cars[0].CurrentState);
        Assert.Empty(LevelEvents(h));
    }
}
