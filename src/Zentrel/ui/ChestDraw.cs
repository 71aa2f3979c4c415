namespace Zentrel;

/// <summary>The prize of the chest: a car from the surprise-box range, or coins.</summary>
public readonly record struct ChestPrize(int CarId, int Coins)
{
    public bool IsCar => CarId >= 0;
}

/// <summary>The chest table's draws as the chest page uses them.</summary>
public static class ChestDraw
{
    /// <summary>
    /// The video's prize: a car entry gives <paramref name="carCandidate"/>, or is drawn again when there is no car
    /// left to give; a coin entry gives its coins.
    /// </summary>
    public static ChestPrize WithVideo(ChestDefine chests, int carCandidate)
    {
        while (true)
        {
            int amount = chests.GetRandom();
            if (amount > 0) return new ChestPrize(-1, amount);
            if (carCandidate >= 0) return new ChestPrize(carCandidate, 0);
        }
    }

    /// <summary>Coins without a video: car entries are drawn again, so this never gives a car (nor nothing).</summary>
    public static int CoinsWithoutVideo(ChestDefine chests)
    {
        while (true)
        {
            int amount = chests.GetRandom();
            if (amount > 0) return amount;
        }
    }
}
