/*
 * Checks the easing curves and the parsing of their names. A table of hand-worked points pins the
 * shape of the curves, and a loop over the whole enum then checks the ends, so a newly added curve
 * is covered there without a table entry. The parsing tests cover names as they may stand in data
 * files and the message given for bad ones.
 */
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

/// <summary>
/// The table can be checked by hand. InOutQuad at 0.25 is 2 * 0.25² = 0.125. OutBounce at 0.5 is
/// 0.765625, so InBounce there is 1 - 0.765625 = 0.234375, and InOutBounce at 0.25 is half of that,
/// 0.1171875. Back and Elastic leave the range 0 to 1 on purpose, so results must not be clamped.
/// </summary>
public class EasingTests
{
    // Values worked out by hand from the curves' formulas.
    public static TheoryData<Ease, float, float> KnownValues => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InSine, 0.5f, 1f - MathF.Sqrt(0.5f) },
        { Ease.OutSine, 1f / 3f, 0.5f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.InOutQuint, 0.75f, 0.984375f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InCirc, 0.6f, 0.2f },
        { Ease.OutCirc, 0.4f, 0.8f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InOutElastic, 0.5f, 0.5f },
        { Ease.OutBounce, 0.2f, 0.3025f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
    };

    /// <summary>
    /// Compared to five decimals, as the sine, power and root formulas don't give exact floats.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownValues))]
    public void Curves_match_hand_computed_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_exactly_and_clamps_outside()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Exact equality, with no tolerance. A bare formula can miss it: 2^(10t - 10) for
            // InExpo gives about 0.00098 at 0, so the ends need handling of their own.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
            // Continuity at the ends: no curve jumps just inside them (Circ is steepest there).
            Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.02f, 0.02f);
            // The margin of 0.02 just fits the steepest case: InCirc at this point is about 1 -
            // sqrt(0.0002), or 0.986.
            Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.98f, 1.02f);
        }
    }

    /// <summary>
    /// Case and surrounding blanks don't matter, as "linear" and " InOutBounce " show.
    /// </summary>
    [Theory]
    [InlineData("OutExpo", Ease.OutExpo)]
    [InlineData("InElastic", Ease.InElastic)]
    [InlineData("linear", Ease.Linear)]
    [InlineData(" InOutBounce ", Ease.InOutBounce)]
    public void Names_from_data_parse(string name, Ease expected) => Assert.Equal(expected, Easing.Parse(name));

    /// <summary>
    /// "3" and "OutQuad, InQuad" are here because Enum.TryParse accepts numbers and comma lists; a
    /// plain call to it would let both through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("3")]
    [InlineData("OutQuad, InQuad")]
    [InlineData("OutSquishy")]
    public void Bad_names_are_refused_with_the_name_in_the_message(string? name)
    {
        Assert.False(Easing.TryParse(name, out _));
        var e = Assert.Throws<FormatException>(() => Easing.Parse(name));
        // A null name is formatted as nothing, so null and the empty string both expect '' in the
        // message.
        Assert.Contains($"'{name}'", e.Message);
        // OutExpo is in none of the bad names, so the message must offer it itself as a valid one.
        Assert.Contains("OutExpo", e.Message);
    }
}
