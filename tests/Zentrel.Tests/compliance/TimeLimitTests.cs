/*
 * Checks when minors may play, how the calendar file shifts those hours, and when the running game
 * makes the check by itself. The tests of the hours set the age flags in prefs.json before the
 * start, while those of the minute check register a player through the response handler. Dates
 * come from the harness's clock, whereas the minute is counted in game time and so stops while a
 * pane holds the time scale at 0.
 */
using Newtonsoft.Json.Linq;
using Zentrel.Compliance;
using Zentrel.Tests.Platform;
using Zentrel.Engine;

namespace Zentrel.Tests.Compliance;

/// <summary>The minors' play hours on local time, the calendar file and the once-a-minute check.</summary>
[Collection(ProcessWide.Services)]
public class TimeLimitTests
{
    /// <summary>
    /// Writes the adult flag and an age, 30 or 15, before the game starts. No name or number is
    /// stored, so the hours are tested without a registration.
    /// </summary>
    static ComplianceGame Minor(DateTime now, int isAdult = 0) => new(now, prepare: folder => File.WriteAllText(Path.Combine(folder, "prefs.json"),
        new JObject { ["RealNameAuthIsAdult"] = isAdult, ["RealNameAuthAge"] = isAdult == 1 ? 30 : 15 }.ToString()));

    /// <summary>
    /// The open hour runs from 20:00 up to but not including 21:00, on Fridays, weekends and
    /// holidays: 20:59 is allowed, 21:00 is not. A weekend day listed as working is closed, and a
    /// listed holiday opens the same hour on a weekday.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23 20:30", false, true)]  // a Wednesday
    [InlineData("2026-12-25 20:00", false, false)] // a Friday
    [InlineData("2026-12-25 20:59", false, false)]
    [InlineData("2026-12-25 19:59", false, true)]
    [InlineData("2026-12-25 21:00", false, true)]
    [InlineData("2026-12-27 20:15", false, false)] // a Sunday
    [InlineData("2021-10-09 20:30", false, true)]  // a Saturday made a working day
    [InlineData("2021-10-04 20:30", false, false)] // a Monday holiday
    [InlineData("2021-10-04 21:30", false, true)]
    [InlineData("2026-12-23 20:30", true, false)]  // adults are never limited
    [InlineData("2021-10-09 03:00", true, false)]
    public void PlayHours(string now, bool adult, bool exhausted)
    {
        using var game = Minor(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), adult ? 1 : 0);
        Assert.Equal(exhausted, RealNameAuthManager.IsPlayTimeExhausted());
    }

    [Fact]
    public void Calendar_IsTheContentFile()
    {
        using var game = Minor(new DateTime(2026, 1, 1));
        // The counts pin the shipped calendar, so adding or dropping a date there means changing
        // them too.
        Assert.Equal(62, RealNameAuthManager.Calendar.holidays.Count);
        Assert.Equal(14, RealNameAuthManager.Calendar.workingWeekends.Count);
        Assert.True(RealNameAuthManager.IsHoliday(new DateTime(2022, 9, 12)));
        Assert.True(RealNameAuthManager.IsWorkingWeekend(new DateTime(2022, 10, 9)));
        Assert.False(RealNameAuthManager.IsHoliday(new DateTime(2023, 1, 1))); // after the lists: the day of the week alone
    }

    [Theory]
    [InlineData("{\"holidays\":[\"2021-02-30\"],\"workingWeekends\":[]}", "holidays[0]", "not a date")]
    [InlineData("{\"holidays\":[\"2021/10/01\"],\"workingWeekends\":[]}", "holidays[0]", "not a date")]
    [InlineData("{\"holidays\":[\"2021-10-01\",\"2021-10-01\"],\"workingWeekends\":[]}", "holidays[1]", "listed twice")]
    [InlineData("{\"holidays\":[],\"workingWeekends\":[\"2021-10-06\"]}", "workingWeekends[0]", "Wednesday")]
    [InlineData("{\"holidays\":[\"2021-10-09\"],\"workingWeekends\":[\"2021-10-09\"]}", "workingWeekends[0]", "also a holiday")]
    [InlineData("{\"holidays\":[]}", "", "workingWeekends")]
    public void BadCalendars_AreRefused_NamingTheField(string json, string field, string problem)
    {
        var e = Assert.Throws<AssetException>(() => AssetStore.Parse<ComplianceCalendar>(json, "content/compliance/Calendar.json"));
        // A bad entry is named by its list and its index from 0, and for a duplicate that is the
        // second one. A missing list has no entry to name, so the field is empty and the message
        // names the list.
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void TheMinuteCheck_RunsOnlyForRegisteredPlayers_OnGameTime()
    {
        // A registered minor on a school day: blocked at the first check, 60 s of game time after start-up.
        using var game = new ComplianceGame(new DateTime(2026, 12, 23, 15, 0, 0));
        RealNameAuthManager.OnRealNameCertifyRespon(RealNameTransferResult.Success, JObject.Parse("{\"code\":1}"), "李雷", "110105201507260017");
        Assert.Equal(RealNameAuthPaneId.RegisterSucc, game.Pane);
        // The pane is hidden and time restarted by hand, because pressing continue would run the
        // time check at once and spoil the count.
        game.Canvas!.Hide();
        Time.TimeScale = 1f;
        game.Logs.Clear();
        // 58 seconds stay just short of the minute and the next 2.5 carry the total to 60.5, past
        // it.
        game.Host.Seconds(58f);
        Assert.Null(game.Pane);
        game.Host.Seconds(2.5f);
        Assert.Equal(RealNameAuthPaneId.TimeLimit, game.Pane);
        Assert.Single(game.Logs.Messages, "RealNameAuthManager CheckTimeLimit");

        // Game time stands still under the pane: no further check however long it stays up.
        game.Host.Seconds(180f);
        // Three more minutes of frames add no second log line, since the time scale is 0.
        Assert.Single(game.Logs.Messages, "RealNameAuthManager CheckTimeLimit");
        Assert.Equal("根据国家要求，您的实名信息为11岁，当前时段不允许进入游戏。", game.Canvas.timeLimit_textTip.Value);
    }

    [Fact]
    public void AnUnregisteredPlayer_IsNeverCheckedByTheMinute_AndRegistering_ChecksOnTheNextFrame()
    {
        using var game = new ComplianceGame(new DateTime(2026, 12, 23, 15, 0, 0));
        // More than two minutes pass without a check, but the time still counts: once a player is
        // registered the check is overdue and runs on the very next frame.
        game.Host.Seconds(130f);
        Assert.DoesNotContain("RealNameAuthManager CheckTimeLimit", game.Logs.Messages);

        RealNameAuthManager.OnRealNameCertifyRespon(RealNameTransferResult.Success, JObject.Parse("{\"code\":1}"), "韩梅梅", "110105201507260017");
        game.Canvas!.Hide();
        Time.TimeScale = 1f;
        game.Host.Frames(1);
        Assert.Equal(RealNameAuthPaneId.TimeLimit, game.Pane);
    }
}
