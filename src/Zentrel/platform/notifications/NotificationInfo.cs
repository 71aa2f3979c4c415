namespace Zentrel;

/// <summary>One requested reminder: title, text, whole days to add to today's date, local clock time, icon ids (none for the game's).</summary>
public sealed class NotificationInfo
{
    public string title = string.Empty;
    public string text = string.Empty;
    public int day;
    public int hour;
    public int minute;
    public int second;
    public string? smallIcon;
    public string? largeIcon;
}
