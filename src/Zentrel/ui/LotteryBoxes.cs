using Zentrel.Progress;

namespace Zentrel;

/// <summary>What the key lottery does next, by the keys left for the visit.</summary>
public enum LotteryKeyState
{
    /// <summary>Keys left: boxes can be opened, the page cannot be closed.</summary>
    HasKeys,
    /// <summary>No key and a video may give three more: offer it, or let the player close.</summary>
    OfferVideo,
    /// <summary>No key and no more videos: the page closes by itself.</summary>
    CloseSoon,
}

/// <summary>The rules of the key lottery: the boxes' contents and the keys of a visit.</summary>
public static class LotteryBoxes
{
    /// <summary>Content of the car box.</summary>
    public const int CarBox = -1;

    /// <summary>Keys a video gives for the rest of the visit.</summary>
    public const int VideoKeys = 3;

    /// <summary>Seconds between the last key spent (with no video left) and the page closing.</summary>
    public const float CloseDelay = 0.5f;

    /// <summary>The coin amounts and one car box, shuffled: one entry per box.</summary>
    public static List<int> Content(int[] coinCounts)
    {
        var content = new List<int>(coinCounts.Length + 1);
        content.AddRange(coinCounts);
        content.Add(CarBox);
        Utility.Shuffle(content);
        return content;
    }

    /// <summary>What the page shows with <paramref name="keyCount"/> keys left after <paramref name="adTimes"/> videos.</summary>
    public static LotteryKeyState KeyState(int keyCount, int adTimes, int keyAdTimes, bool canShowVideo)
    {
        if (keyCount > 0) return LotteryKeyState.HasKeys;
        if (adTimes >= keyAdTimes || !canShowVideo) return LotteryKeyState.CloseSoon;
        return LotteryKeyState.OfferVideo;
    }

    /// <summary>One opened box costs one of the record's keys, never taking it below 0.</summary>
    public static void SpendRecordKey(RecordData record) => record.KeyCount = Math.Max(0, record.KeyCount - 1);
}
