namespace Zentrel;

/// <summary>
/// The ad scene id of every place in the game, one data asset per ad integration (content/ads/). A new record holds
/// the defaults below; an asset may replace any of them.
/// </summary>
public sealed class AdsDefine
{
    public string VideoSwitchIn { get; set; } = "";
    public string VideoNoAction { get; set; } = "noaction";
    public string VideoEnd { get; set; } = "end";
    public string VideoExit { get; set; } = "exit";
    public string VideoGarage { get; set; } = "garage";
    public string VideoCloseGarage { get; set; } = "return";

    /// <summary>Prepare page, car offer.</summary>
    public string RewardMainPageUnlock { get; set; } = "unlock";

    /// <summary>Prepare page, coin rain.</summary>
    public string RewardMainPageTuHao { get; set; } = "coinrain";

    /// <summary>Offline earnings.</summary>
    public string RewardOfflineEarn { get; set; } = "offline";

    /// <summary>Main page hint, before the reference paths are shown.</summary>
    public string RewardTip { get; set; } = "Tips";

    /// <summary>Main page hint once they are shown: level skip.</summary>
    public string RewardJumpLevel { get; set; } = "level";

    /// <summary>Coins for a video on the main page and in the garage.</summary>
    public string RewardGarageAdCoin { get; set; } = "gold";

    /// <summary>Extra-coin wheel.</summary>
    public string RewardMoreCoin { get; set; } = "success";

    /// <summary>Lottery, more keys.</summary>
    public string RewardLottery { get; set; } = "box";

    /// <summary>Lottery, opening a box without keys.</summary>
    public string RewardLotteryBox { get; set; } = "case";

    /// <summary>Settle page, car progress.</summary>
    public string RewardSettleTrial { get; set; } = "gift";

    /// <summary>Chest page and parking-space offer.</summary>
    public string RewardChestBox { get; set; } = "chest";

    public string BannerMain { get; set; } = "main";
    public string NativeInfo { get; set; } = "setting";

    /// <summary>Remote-configuration key names.</summary>
    public string VideoEndLevelThresholdKey { get; set; } = "end";
    public string VideoEndFrequencyKey { get; set; } = "end_fre";
}
