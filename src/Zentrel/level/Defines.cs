using System.Numerics;
using Newtonsoft.Json;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The game's tuning values (content/GameDefine.json); a field left out keeps the default given here.</summary>
public sealed class GameDefine : IValidatable
{
    /// <summary>Price-ladder length: 8 prices for the first coin page (its first car is owned from the start) and 9 for the second.</summary>
    public const int UnlockCoinCountLength = 17;

    /// <summary>Zones of the extra-coin wheel.</summary>
    public const int CoinTimesLength = 5;

    /// <summary>Enables the two unlock switches below.</summary>
    public bool Debug;

    /// <summary>With <see cref="Debug"/>: the garage treats every car and skin as unlocked.</summary>
    public bool UnlockAllCar;

    /// <summary>With <see cref="Debug"/>: the level page shows every level.</summary>
    public bool UnlockAllLevel;

    /// <summary>Impulse scale applied to a car hit in a crash.</summary>
    [JsonConverter(typeof(Vector3ArrayConverter))] public Vector3 HitForce = new(400000f, 30000f, 400000f);

    /// <summary>Friction of every body of the board: a thrown car skids to a stop within a few car lengths instead of gliding.</summary>
    public const float BodyFriction = 0.6f;

    /// <summary>Level interval of the reward-item offer.</summary>
    public int ShowRewardItemInterval = 5;

    /// <summary>Coin prices of the coin cars: entry n − 1 with n cars owned on page 0, entry n + 8 on page 1.</summary>
    public int[] UnlockCoinCount = Array.Empty<int>();

    /// <summary>Pace of the settle page's car-progress animation: one step every 0.5 / this seconds.</summary>
    public float CarProgressInc = 6.25f;

    /// <summary>Multipliers of the extra-coin wheel's five zones.</summary>
    public int[] coinTimes = Array.Empty<int>();

    /// <summary>Videos for three more keys the lottery allows per visit.</summary>
    public int KeyAdTimes = 2;

    /// <summary>Extra path length (world units) below which three stars are possible.</summary>
    public float TwoStarsAddLength = 10f;

    /// <summary>Extra path length (world units) from which only one star is given.</summary>
    public float OneStarAddLength = 30f;

    /// <summary>Chance (0–1) of weather effects at a level start.</summary>
    public float WeatherProbability = 0.15f;

    /// <summary>Level index from which weather may appear.</summary>
    public int weatherLevelThreshold = 20;

    /// <summary>Cap of the level sequence (number of levels at most).</summary>
    public int MaxLevel = 150;

    public (string Field, string Problem)? Validate()
    {
        if (UnlockCoinCount == null || UnlockCoinCount.Length != UnlockCoinCountLength)
            return (nameof(UnlockCoinCount), $"must hold {UnlockCoinCountLength} prices (8 for the first coin page, 9 for the second), found {UnlockCoinCount?.Length ?? 0}");
        for (int i = 0; i < UnlockCoinCount.Length; i++)
            if (UnlockCoinCount[i] <= 0) return ($"{nameof(UnlockCoinCount)}[{i}]", $"a price must be positive, found {UnlockCoinCount[i]}");
        if (coinTimes == null || coinTimes.Length != CoinTimesLength)
            return (nameof(coinTimes), $"must hold {CoinTimesLength} multipliers, one per wheel zone, found {coinTimes?.Length ?? 0}");
        for (int i = 0; i < coinTimes.Length; i++)
            if (coinTimes[i] < 1) return ($"{nameof(coinTimes)}[{i}]", $"a multiplier must be at least 1, found {coinTimes[i]}");
        if (!(TwoStarsAddLength >= 0)) return (nameof(TwoStarsAddLength), "must not be negative");
        if (!(OneStarAddLength >= TwoStarsAddLength)) return (nameof(OneStarAddLength), $"must be at least TwoStarsAddLength ({TwoStarsAddLength})");
        if (!(WeatherProbability >= 0 && WeatherProbability <= 1)) return (nameof(WeatherProbability), "must lie in [0, 1]");
        if (MaxLevel < 1) return (nameof(MaxLevel), "must be at least 1");
        if (ShowRewardItemInterval < 1) return (nameof(ShowRewardItemInterval), "must be at least 1");
        if (!(CarProgressInc > 0)) return (nameof(CarProgressInc), "must be positive");
        if (KeyAdTimes < 0) return (nameof(KeyAdTimes), "must not be negative");
        return null;
    }
}

/// <summary>One entry of the chest table: coins awarded (negative: a car instead) and its relative weight.</summary>
public struct Chest
{
    [JsonProperty("CoinCount", Required = Required.Always)] public int CoinCount;
    [JsonProperty("Weight", Required = Required.Always)] public int Weight;

    public Chest(int coinCount, int weight)
    {
        CoinCount = coinCount;
        Weight = weight;
    }
}

/// <summary>The chest table (content/ChestDefine.json) and its weighted draw.</summary>
public sealed class ChestDefine : IValidatable
{
    [JsonProperty("Chests", Required = Required.Always)] public Chest[] Chests = Array.Empty<Chest>();

    /// <summary>The coin count of one entry chosen by weight (entries of weight ≤ 0 never come up).</summary>
    public int GetRandom()
    {
        int total = 0;
        for (int i = 0; i < Chests.Length; i++) total += Chests[i].Weight;
        return Pick(GameEngine.Current.Random.Range(0, total));
    }

    /// <summary>The entry that <paramref name="r"/> (0 ≤ r &lt; total) falls on; the first entry when none.</summary>
    internal int Pick(int r)
    {
        for (int i = 0; i < Chests.Length; i++)
        {
            int w = Chests[i].Weight;
            if (w <= 0) continue;
            if (r < w) return Chests[i].CoinCount;
            r -= w;
        }
        return Chests.Length > 0 ? Chests[0].CoinCount : 0;
    }

    public (string Field, string Problem)? Validate()
    {
        if (Chests.Length == 0) return ("Chests", "the table is empty");
        // The chest page redraws until a coin amount comes up, so one must be reachable.
        for (int i = 0; i < Chests.Length; i++)
            if (Chests[i].Weight > 0 && Chests[i].CoinCount > 0) return null;
        return ("Chests", "needs at least one coin entry (CoinCount > 0) with a positive Weight");
    }
}

/// <summary>The coin prizes of the lottery boxes (content/LotteryDefine.json); one more box holds the car.</summary>
public sealed class LotteryDefine : IValidatable
{
    [JsonProperty("CoinCount", Required = Required.Always)] public int[] CoinCount = Array.Empty<int>();

    public (string Field, string Problem)? Validate()
    {
        if (CoinCount.Length == 0) return ("CoinCount", "the lottery needs at least one coin box");
        for (int i = 0; i < CoinCount.Length; i++)
            if (CoinCount[i] <= 0) return ($"CoinCount[{i}]", $"a coin prize must be positive (−1 marks the car box, which is added by the page), found {CoinCount[i]}");
        return null;
    }
}

/// <summary>Effect templates of the particle controller (content/ParticleDefine.json).</summary>
public sealed class ParticleDefine : IValidatable
{
    /// <summary>Template name of the crash effect.</summary>
    [JsonProperty("carHitParticle", Required = Required.Always)] public string carHitParticle = "";

    /// <summary>Template name of the celebration effect.</summary>
    [JsonProperty("celebrateParticle", Required = Required.Always)] public string celebrateParticle = "";

    public (string Field, string Problem)? Validate()
    {
        if (string.IsNullOrWhiteSpace(carHitParticle)) return ("carHitParticle", "needs a template name");
        if (string.IsNullOrWhiteSpace(celebrateParticle)) return ("celebrateParticle", "needs a template name");
        return null;
    }
}
