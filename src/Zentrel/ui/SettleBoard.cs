using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// The rules of the settle page's car board: how far a first completion moves it, the steps it is shown in, the
/// figure of players beaten and when the key panel shows. The page animates what these answer.
/// </summary>
public static class SettleBoard
{
    /// <summary>The board is full, the car is given.</summary>
    public const float Full = 100f;

    /// <summary>Progress a first completion adds before any level-unlock car is owned; each owned one takes 1 off.</summary>
    public const int BaseIncrement = 12;

    /// <summary>A video fills the board whatever it shows.</summary>
    public const int VideoIncrement = 100;

    /// <summary>The board moves in at most this many steps.</summary>
    public const int MaxSteps = 30;

    /// <summary>Percent a first completion adds: 12 less one for every level-unlock car owned.</summary>
    public static int Increment(RecordData record) => BaseIncrement - record.GetLevelUnlockCarCount();

    /// <summary>Percent of one step: a thirtieth of the increment, at least 1.</summary>
    public static float Step(float increment) => Math.Max(1f, increment / MaxSteps);

    /// <summary>Seconds between two steps: 0.5 / <paramref name="carProgressInc"/>.</summary>
    public static float StepSeconds(float carProgressInc) => 0.5f / carProgressInc;

    /// <summary>Progress drawn on the board: clamped to 0…100.</summary>
    public static float Clamp(float progress) => Math.Clamp(progress, 0f, Full);

    /// <summary>The whole percent written on the board.</summary>
    public static int Percent(float progress) => (int)MathF.Floor(Clamp(progress));

    /// <summary>Height of the mask over the car: the full height less the share filled.</summary>
    public static float MaskHeight(float maxHeight, float progress) => maxHeight * (1f - Clamp(progress) / Full);

    /// <summary>The made-up share of players beaten: <paramref name="roll"/> (0–8) + 10 per star + 60.</summary>
    public static int DefeatFigure(int stars, int roll) => roll + 10 * stars + 60;

    /// <summary>The key panel shows when the lottery still has a car to win and a key was picked up in this level.</summary>
    public static bool ShowKeyPanel(RecordData record, int keysCollected) =>
        keysCollected > 0 && record.GetUnlockCarCount(RecordData.LotteryCarStart, RecordData.LotteryCarCount) < RecordData.LotteryCarCount;

    /// <summary>
    /// One run of the board: from the value shown, adding at most <see cref="Remaining"/> in steps of
    /// <see cref="StepSize"/>, stopping at 100. A value type, so the page's routine allocates nothing.
    /// </summary>
    public struct Run
    {
        public Run(float shown, float increment)
        {
            Shown = shown;
            Remaining = increment;
            StepSize = Step(increment);
        }

        public float Shown;
        public float Remaining;
        public readonly float StepSize;

        /// <summary>The shown value reached 100: the car is given.</summary>
        public readonly bool Completed => Shown >= Full;

        /// <summary>Takes the next step; false when there is none left.</summary>
        public bool Next()
        {
            if (Remaining <= 0f || Shown >= Full) return false;
            float add = Math.Min(StepSize, Remaining);
            Shown += add;
            Remaining -= add;
            return true;
        }
    }
}
