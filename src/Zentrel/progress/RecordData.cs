using System.Globalization;

namespace Zentrel.Progress;

/// <summary>
/// Everything the game remembers about the player between runs: coins, keys, cars and skins owned and in use,
/// per-level results, the level-unlock car offer and one-time flags. One instance, owned by <see cref="RecordManager"/>
/// and reached through <see cref="RecordManager.RecordData"/>; main thread only.
/// </summary>
/// <remarks>
/// The save file lists the public fields first, then the public properties, each in declaration order, so the
/// order of the members below is part of the file format. Loading goes through the setters, so the key and level
/// notices fire while a file is read.
/// </remarks>
public sealed class RecordData
{
    /// <summary>Most keys a player can hold; more are lost.</summary>
    public const int MaxKeys = 3;

    /// <summary>Length of the older per-id ownership array.</summary>
    public const int LegacyCarCount = 27;

    /// <summary>The marker of a record whose older selected-car field was migrated.</summary>
    public const int MigratedCarModelIndex = -2;

    /// <summary>Garage page size: coin cars are counted per page of this many.</summary>
    public const int GaragePageSize = 9;

    public const int CoinCarStart = 0, CoinCarCount = 18;
    public const int SupriseBoxCarStart = 9, SupriseBoxCarCount = 9;
    public const int LotteryCarStart = 18, LotteryCarCount = 9;
    public const int LevelUnlockCarStart = 27, LevelUnlockCarCount = 9;

    /// <summary>Lifetime coin totals whose first crossing is reported to analytics as "gold_" + total.</summary>
    static readonly int[] CoinMilestones = { 2500, 7000, 40000, 75000, 160000, 350000, 500000 };
    static readonly string[] CoinMilestoneEvents = Array.ConvertAll(CoinMilestones, t => "gold_" + t.ToString(CultureInfo.InvariantCulture));

    // Scratch list for the random picks; never written.
    readonly List<int> idCache = new();
    int keyCount;
    int curLevelIndex;

    /// <summary>Cleared at the first level start.</summary>
    public bool IsNewUser { get; set; } = true;

    /// <summary>The start-point hand guide has been shown once.</summary>
    public bool IsStartPointGuideShowed { get; set; }

    /// <summary>Cleared when the user accepts the user agreement.</summary>
    public bool FirstLogin { get; set; } = true;

    /// <summary>Set when the user accepts the user agreement.</summary>
    public bool AgreeProtocol { get; set; }

    /// <summary>The rating page has been shown once.</summary>
    public bool IsRateShowed { get; set; }

    /// <summary>The prepare page's coin-rain offer was used once.</summary>
    public bool TuHaoClicked { get; set; }

    /// <summary>When the game last paused or quit, as a packed 64-bit local date-time; 0 means never.</summary>
    public long offLineTime;

    /// <summary>Coins owned; changed only through <see cref="AddCoin"/>.</summary>
    public int CoinCount { get; private set; }

    /// <summary>Lifetime total of coins earned (positive <see cref="AddCoin"/> amounts only).</summary>
    public int GetCoinCount { get; private set; }

    /// <summary>Keys owned, at most <see cref="MaxKeys"/>; setting stores min(value, 3) and broadcasts "OnKeyUpdate".</summary>
    public int KeyCount
    {
        get => keyCount;
        set
        {
            keyCount = Math.Min(value, MaxKeys);
            RecordLinks.Outlet.Broadcast(RecordEvents.KeyUpdate, keyCount);
        }
    }

    /// <summary>Id of the parking-space skin in use.</summary>
    public int CurUseParkingSpaceId { get; set; }

    /// <summary>Skin id → owned. Entries read from a file are merged into this map.</summary>
    public Dictionary<int, bool> ParkingSpaceUnlockStateDict { get; set => field = value ?? new(); } = new();

    /// <summary>The level to play (0-based); setting broadcasts "OnLevelUpdate".</summary>
    public int CurLevelIndex
    {
        get => curLevelIndex;
        set
        {
            curLevelIndex = value;
            RecordLinks.Outlet.Broadcast(RecordEvents.LevelUpdate, curLevelIndex);
        }
    }

    /// <summary>Level index → best result; one entry per level ever finished.</summary>
    public Dictionary<int, LevelData> LevelRecords { get; set => field = value ?? new(); } = new();

    /// <summary>Id of the car in use.</summary>
    public int CurUseCarId { get; set; }

    /// <summary>Catalogue position of <see cref="CurUseCarId"/>, −1 when absent. Written for information only.</summary>
    public int CurUseCarIndex
    {
        get
        {
            var catalogue = RecordLinks.Catalogue;
            int n = catalogue.PlayerCarCount;
            for (int i = 0; i < n; i++)
                if (catalogue.GetPlayerCarId(i) == CurUseCarId) return i;
            return -1;
        }
    }

    /// <summary>Car id → owned. Entries read from a file are merged into this map.</summary>
    public Dictionary<int, bool> CarUnlockStateDict { get; set => field = value ?? new(); } = new();

    /// <summary>Owned cars among the lottery positions. Written for information only; asking records the lottery cars as seen.</summary>
    public int GetLotteryCarCount => GetUnlockCarCount(LotteryCarStart, LotteryCarCount);

    /// <summary>Percent progress (0–100) towards the level-unlock car.</summary>
    public float LevelCarProgress { get; set; }

    /// <summary>The player is trying the level-unlock car in the current level.</summary>
    public bool CurLevelCarIsTrying { get; set; }

    /// <summary>The level-unlock car has been tried.</summary>
    public bool CurLevelCarHasTried { get; set; }

    /// <summary>The car currently offered as level-unlock car (0: none yet, −1: every one is owned).</summary>
    public int curLevelUnlockCarId;

    /// <summary>Older per-id ownership flags; emptied into <see cref="CarUnlockStateDict"/> by the migration.</summary>
    public bool[] CarUnlockState { get; set => field = value ?? new bool[LegacyCarCount]; } = new bool[LegacyCarCount];

    /// <summary>Older selected-car field; <see cref="MigratedCarModelIndex"/> once migrated.</summary>
    public int CurCarModelIndex { get; set; }

    /// <summary>
    /// Adds <paramref name="count"/> coins (negative to spend) and broadcasts "OnCoinUpdate". Earnings raise the
    /// lifetime total and report the first lifetime milestone they cross (at most one per call).
    /// </summary>
    public void AddCoin(int count)
    {
        // Coins and the lifetime total stop at the limits of their 32-bit fields instead of wrapping round.
        CoinCount = Saturate((long)CoinCount + count);
        RecordLinks.Outlet.Broadcast(RecordEvents.CoinUpdate, CoinCount);
        if (count <= 0) return;
        int before = GetCoinCount;
        int after = Saturate((long)before + count);
        for (int i = 0; i < CoinMilestones.Length; i++)
        {
            int t = CoinMilestones[i];
            if (before < t && after >= t)
            {
                RecordLinks.Outlet.CustomEvent(CoinMilestoneEvents[i]);
                break;
            }
        }
        GetCoinCount = after;
    }

    /// <summary>Marks the skin <paramref name="id"/> owned.</summary>
    public void UnlockParkingSpace(int id) => ParkingSpaceUnlockStateDict[id] = true;

    /// <summary>Whether the skin is owned; an id never seen is recorded as not owned.</summary>
    public bool IsParkingSpaceUnlocked(int id)
    {
        if (ParkingSpaceUnlockStateDict.TryGetValue(id, out bool owned)) return owned;
        ParkingSpaceUnlockStateDict[id] = false;
        return false;
    }

    /// <summary>A random skin not owned, from the whole skin catalogue, or −1.</summary>
    public int RandomGetLockParkingSpaceId()
    {
        var catalogue = RecordLinks.Catalogue;
        idCache.Clear();
        int n = catalogue.ParkingSpaceCount;
        for (int i = 0; i < n; i++)
        {
            int id = catalogue.GetParkingSpaceId(i);
            if (!IsParkingSpaceUnlocked(id)) idCache.Add(id);
        }
        return PickCached();
    }

    /// <summary>Marks the car <paramref name="id"/> owned and reports "UnlockCar" with the number of levels recorded.</summary>
    public void UnlockCar(int id)
    {
        CarUnlockStateDict[id] = true;
        RecordLinks.Outlet.CustomEventWithParams(AnalyticsDefine.UnlockCarEventId, AnalyticsDefine.GetUnlockCarEventParams(id, LevelRecords.Count));
    }

    /// <summary>Whether the car is owned; an id never seen is recorded as not owned.</summary>
    public bool IsCarUnlocked(int id)
    {
        if (CarUnlockStateDict.TryGetValue(id, out bool owned)) return owned;
        CarUnlockStateDict[id] = false;
        return false;
    }

    /// <summary>Owned cars among catalogue positions start … start + count − 1 (positions past the catalogue count as not there).</summary>
    public int GetUnlockCarCount(int start, int count)
    {
        var catalogue = RecordLinks.Catalogue;
        int end = Math.Min(start + count, catalogue.PlayerCarCount);
        int owned = 0;
        for (int i = Math.Max(start, 0); i < end; i++)
            if (IsCarUnlocked(catalogue.GetPlayerCarId(i))) owned++;
        return owned;
    }

    /// <summary>A random car not owned among catalogue positions start … start + count − 1, or −1.</summary>
    public int RandomGetLockCarId(int start, int count)
    {
        var catalogue = RecordLinks.Catalogue;
        idCache.Clear();
        int end = Math.Min(start + count, catalogue.PlayerCarCount);
        for (int i = Math.Max(start, 0); i < end; i++)
        {
            int id = catalogue.GetPlayerCarId(i);
            if (!IsCarUnlocked(id)) idCache.Add(id);
        }
        return PickCached();
    }

    public int GetCoinUnlockCarId() => RandomGetLockCarId(CoinCarStart, CoinCarCount);

    /// <summary>Owned coin cars on garage page <paramref name="pageIndex"/> (0 or 1).</summary>
    public int GetCoinUnlockCarCount(int pageIndex) => GetUnlockCarCount(pageIndex * GaragePageSize, GaragePageSize);

    public int GetSupriseBoxCarId() => RandomGetLockCarId(SupriseBoxCarStart, SupriseBoxCarCount);
    public int GetSupriseBoxCarCount() => GetUnlockCarCount(SupriseBoxCarStart, SupriseBoxCarCount);
    public int GetLotteryCarId() => RandomGetLockCarId(LotteryCarStart, LotteryCarCount);

    /// <summary>
    /// The level-unlock car on offer: the current offer while it is not owned (it sticks until won), else a new
    /// random pick among the level-progress cars, stored as the offer (−1 when every one is owned).
    /// </summary>
    public int GetLevelUnlockCarId()
    {
        // Id 0 is the starter car, owned from the start, so 0 always means "no offer yet".
        if (curLevelUnlockCarId != 0 && !IsCarUnlocked(curLevelUnlockCarId)) return curLevelUnlockCarId;
        curLevelUnlockCarId = RandomGetLockCarId(LevelUnlockCarStart, LevelUnlockCarCount);
        return curLevelUnlockCarId;
    }

    public int GetLevelUnlockCarCount() => GetUnlockCarCount(LevelUnlockCarStart, LevelUnlockCarCount);

    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    int PickCached() => idCache.Count == 0 ? -1 : idCache[RecordLinks.RandomIndex(idCache.Count)];

    /// <summary>The best result of one level.</summary>
    public sealed class LevelData
    {
        /// <summary>Stars of the best result, 1–3 (0 until the level is first finished).</summary>
        public int Stars;

        /// <summary>Shortest drawn path so far, world units; 0 means not set.</summary>
        public float Length;

        /// <summary>How many times the level was finished.</summary>
        public int CompleteTimes;
    }
}

/// <summary>Names of the notices and analytics events the record sends.</summary>
static class RecordEvents
{
    public const string LevelUpdate = GameEvent.ON_LEVEL_UPDATE;
    public const string CoinUpdate = GameEvent.ON_COIN_UPDATE;
    public const string KeyUpdate = GameEvent.ON_KEY_UPDATE;
}
