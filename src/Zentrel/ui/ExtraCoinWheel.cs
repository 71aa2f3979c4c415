namespace Zentrel;

/// <summary>
/// The rules of the extra-coin wheel: which of the five zones the needle points at, and what a payout is worth. The
/// needle rests at −90° and swings 180° to +90° and back.
/// </summary>
public static class ExtraCoinWheel
{
    /// <summary>Zone thresholds in degrees, left to right: zone i holds the angles above entry i (and not above entry i − 1).</summary>
    public static readonly float[] needleAngles = { 64f, 17f, -19f, -65f, -90f };

    /// <summary>The needle's resting z angle (pointing right) and its swing.</summary>
    public const float RestAngle = -90f, SwingDegrees = 180f, SwingSeconds = 0.8f;

    /// <summary>Payouts one opening allows.</summary>
    public const int MaxPayouts = 2;

    /// <summary>A z angle in degrees as the zones read it: in [−90, 270).</summary>
    public static float Signed(float zDegrees)
    {
        float a = zDegrees % 360f;
        if (a < 0f) a += 360f;
        if (a >= 270f) a -= 360f;
        return a;
    }

    /// <summary>The zone under a signed angle, or −1 at or below −90° (the multiplier then stays as it was).</summary>
    public static int Zone(float signedDegrees)
    {
        for (int i = 0; i < needleAngles.Length; i++)
            if (signedDegrees > needleAngles[i]) return i;
        return -1;
    }

    /// <summary>Coins collected in the level as the wheel counts them: at least 1.</summary>
    public static int Collected(int gettedCount) => Math.Max(1, gettedCount);
}
