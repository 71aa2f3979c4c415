namespace Zentrel;

/// <summary>
/// One event name per game moment for one analytics service, the data assets in content/analytics/ (UMeng, tracking,
/// Adjust). A new record holds the defaults below; an asset may replace any of them, and an empty name sends nothing.
/// </summary>
public sealed class AnalyticsEventKey
{
    public string ShowReward3Times { get; set; } = "showReward3";
    public string ShowReward5Times { get; set; } = "showReward5";
    public string ShowRewardExtraCoinLevel5 { get; set; } = "free_coins5_video_click";
    public string ShowRewardBox { get; set; } = "free_box_video_click";
    public string ShowRewardTip { get; set; } = "show_tips_click";
    public string ShowRewardGarageGetCoin { get; set; } = "show_click_gold1";
    public string LevelFinish { get; set; } = "level_end";
    public string LevelFinish1 { get; set; } = "pass1";
    public string LevelFinish2 { get; set; } = "pass2";
    public string LevelFinish3 { get; set; } = "pass3";
    public string LevelFinish4 { get; set; } = "pass4";
    public string LevelFinish5 { get; set; } = "pass5";
    public string LevelFinish6 { get; set; } = "pass6";
    public string LevelFinish7 { get; set; } = "pass7";
    public string LevelFinish12 { get; set; } = "pass12";
    public string LevelFinish30 { get; set; } = "pass30";
    public string LevelFinish50 { get; set; } = "pass50";
    public string LevelFinish100 { get; set; } = "pass100";
    public string EnterGarage { get; set; } = "enter_garage";
    public string CloseGarage { get; set; } = "return_garage";

    /// <summary>Attribution-service event tokens (six lower-case letters and digits).</summary>
    public string ShowSplash { get; set; } = "q4m7ta";
    public string ShowReward { get; set; } = "h2x9kc";
    public string ShowIns { get; set; } = "v8d3rn";
    public string Showbanner { get; set; } = "b6p1zw";
}
