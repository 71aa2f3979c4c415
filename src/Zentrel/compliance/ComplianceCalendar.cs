using System.Globalization;
using Newtonsoft.Json;
using Zentrel.Engine;

namespace Zentrel.Compliance;

/// <summary>
/// The public-holiday calendar the minors' play hours follow, the data asset "compliance/Calendar": the holidays on
/// which the evening hour is open even on a weekday, and the weekend days that were made working days. New years are
/// added to the file, never to code.
/// </summary>
public sealed class ComplianceCalendar : IValidatable
{
    public const string AssetName = "compliance/Calendar";
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Dates ("yyyy-MM-dd") on which the evening hour is open even when they fall on a weekday.</summary>
    [JsonProperty(Required = Required.Always)]
    public List<string> holidays { get; set; } = new();

    /// <summary>Dates ("yyyy-MM-dd") of Fridays, Saturdays or Sundays that are working days, so the hour stays closed.</summary>
    [JsonProperty(Required = Required.Always)]
    public List<string> workingWeekends { get; set; } = new();

    [JsonIgnore] HashSet<string>? holidaySet;
    [JsonIgnore] HashSet<string>? workingWeekendSet;

    public bool IsHoliday(string date) => (holidaySet ??= new HashSet<string>(holidays, StringComparer.Ordinal)).Contains(date);

    public bool IsWorkingWeekend(string date) => (workingWeekendSet ??= new HashSet<string>(workingWeekends, StringComparer.Ordinal)).Contains(date);

    public (string Field, string Problem)? Validate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < holidays.Count; i++)
        {
            if (DateProblem(holidays[i]) is { } problem) return ($"holidays[{i}]", problem);
            if (!seen.Add(holidays[i])) return ($"holidays[{i}]", $"{holidays[i]} is listed twice");
        }
        var working = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < workingWeekends.Count; i++)
        {
            var text = workingWeekends[i];
            if (DateProblem(text) is { } problem) return ($"workingWeekends[{i}]", problem);
            if (!working.Add(text)) return ($"workingWeekends[{i}]", $"{text} is listed twice");
            if (seen.Contains(text)) return ($"workingWeekends[{i}]", $"{text} is also a holiday");
            var day = DateTime.ParseExact(text, DateFormat, CultureInfo.InvariantCulture).DayOfWeek;
            // Only a weekend day of the rule (Friday to Sunday) can be turned into a working day.
            if (day is not (DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday))
                return ($"workingWeekends[{i}]", $"{text} is a {day}, not a Friday, Saturday or Sunday");
        }
        return null;
    }

    static string? DateProblem(string? text)
    {
        if (text == null) return "a date is missing";
        return DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? null
            : $"\"{text}\" is not a date written yyyy-MM-dd";
    }

    /// <summary>Loads and checks the calendar; bad content throws <see cref="AssetException"/> naming file, field and problem.</summary>
    public static ComplianceCalendar Load(AssetStore assets) => assets.Load<ComplianceCalendar>(AssetName);
}
