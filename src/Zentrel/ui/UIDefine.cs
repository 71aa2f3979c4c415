/*
 * Holds the pages' shared settings as plain public fields, whose initialisers are the values used
 * when the content leaves one out. Two iterators list the text fields by name and current value,
 * one for sprites and one for colours, so that a check can report the field at fault. Validate
 * walks the colour list and then its own table of the float fields, and stops at the first
 * problem; it does not look at sprite names, which need the atlas. ColourOf turns a colour field's
 * text into a colour when it is used.
 */
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Sprites and tuning values the pages share (content/UIDefine.json; a field left out keeps the default given
/// here). Sprites are names in the interface atlas and colours "#RRGGBB" or "#RRGGBBAA"; the page manager refuses
/// the asset at start-up when a sprite is not in the atlas or a colour does not read.
/// </summary>
public sealed class UIDefine : IValidatable
{
    public const string AssetName = "UIDefine";

    /// <summary>
    /// Text fields start as an empty string, not null, so a field left out still has a value to
    /// enumerate. A new one must also be added by hand to SpriteFields or ColourFields, or the
    /// checks that walk those lists will not see it.
    /// </summary>
    public string vexqa = "";
    public string tarnel = "";
    public string tarnel_en = "";
    public string tarnel_tw = "";
    public string mirvane = "";
    public string starNormal = "";
    public string starHighlight = "";
    public string keyNormal = "";
    public string keyHighlight = "";
    public Ease starInEase = Ease.OutExpo;
    /// <summary>
    /// Validate requires this and the other float fields to be finite and at least 0; zero itself
    /// passes. A new float field needs its own entry in the table there.
    /// </summary>
    public float starInTime = 0.7f;
    public Ease starOutEase = Ease.InElastic;
    public float starOutTime = 1.0f;
    public string adTipLevel = "";
    public string adJumpLevel = "";
    public string soundOn = "";
    public string soundOff = "";
    public string garageCarBgNormal = "";
    public string garageCarBgSelect = "";
    public string garageCarBgHighlight = "";
    public string garageLockedCar = "";
    public string garageDotNormal = "";
    public string garageDotHighlight = "";
    /// <summary>
    /// Holds colour text, not a sprite name, so it is listed in ColourFields; in SpriteFields it
    /// would be looked up in the atlas.
    /// </summary>
    public string garageHideColor = "";
    public string garageToobarNormal = "";
    public string garageToobarHighlight = "";
    public string levelItemBgUnlocked = "";
    public string levelItemBgCurrent = "";
    public string levelItemBgLocked = "";
    public string levelLengthColorNormal = "";
    public string levelLengthColorHighlight = "";
    public float settleCompleteDelay = 0.5f;
    public float settleCompleteDuration = 0.5f;
    public Ease settleCompleteEase = Ease.Linear;
    public float settleStarDelay = 0.5f;
    public float settleStarInterval = 1.0f;
    public float settleCarProgressDelay = 0.5f;
    public float settleNextLevelDelay = 2.0f;
    /// <summary>
    /// Not a time, but held to the same range as the times in Validate.
    /// </summary>
    public float outRadius = 50f;
    public float outTimer = 1.0f;
    public Ease outEase = Ease.Linear;
    public float flyTimer = 2.0f;
    public Ease flyEase = Ease.Linear;

    /// <summary>The sprite fields, by name and value, in declaration order (for the start-up check).</summary>
    public IEnumerable<(string Field, string Sprite)> SpriteFields()
    {
        // The values are read as the caller enumerates, not when the method is called, so a loop
        // sees the fields as they stand then. Using nameof keeps the reported name in step with a
        // renamed field.
        yield return (nameof(vexqa), vexqa);
        yield return (nameof(tarnel), tarnel);
        yield return (nameof(tarnel_en), tarnel_en);
        yield return (nameof(tarnel_tw), tarnel_tw);
        yield return (nameof(mirvane), mirvane);
        yield return (nameof(starNormal), starNormal);
        yield return (nameof(starHighlight), starHighlight);
        yield return (nameof(keyNormal), keyNormal);
        yield return (nameof(keyHighlight), keyHighlight);
        yield return (nameof(adTipLevel), adTipLevel);
        yield return (nameof(adJumpLevel), adJumpLevel);
        yield return (nameof(soundOn), soundOn);
        yield return (nameof(soundOff), soundOff);
        yield return (nameof(garageCarBgNormal), garageCarBgNormal);
        yield return (nameof(garageCarBgSelect), garageCarBgSelect);
        yield return (nameof(garageCarBgHighlight), garageCarBgHighlight);
        yield return (nameof(garageLockedCar), garageLockedCar);
        yield return (nameof(garageDotNormal), garageDotNormal);
        yield return (nameof(garageDotHighlight), garageDotHighlight);
        yield return (nameof(garageToobarNormal), garageToobarNormal);
        yield return (nameof(garageToobarHighlight), garageToobarHighlight);
        yield return (nameof(levelItemBgUnlocked), levelItemBgUnlocked);
        yield return (nameof(levelItemBgCurrent), levelItemBgCurrent);
        yield return (nameof(levelItemBgLocked), levelItemBgLocked);
    }

    /// <summary>The colour fields, by name and value.</summary>
    public IEnumerable<(string Field, string Colour)> ColourFields()
    {
        yield return (nameof(garageHideColor), garageHideColor);
        yield return (nameof(levelLengthColorNormal), levelLengthColorNormal);
        yield return (nameof(levelLengthColorHighlight), levelLengthColorHighlight);
    }

    /// <summary>A colour field's value; white for an empty field.</summary>
    public static Color ColourOf(string hex) => string.IsNullOrEmpty(hex) ? Color.White : Color.FromHex(hex);

    /// <summary>
    /// Returns the first problem found, colours before numbers, or null when there is none; with
    /// two bad fields, the second shows up only once the first is corrected.
    /// </summary>
    public (string Field, string Problem)? Validate()
    {
        foreach (var (field, value) in ColourFields())
        {
            // An empty colour is allowed because ColourOf reads it as white.
            if (string.IsNullOrEmpty(value)) continue;
            // The parse is run only to see whether it throws, and its result is discarded. Only a
            // FormatException becomes a reported problem; another exception type would leave this
            // method.
            try { _ = Color.FromHex(value); }
            catch (FormatException) { return (field, $"'{value}' is not a colour (#RRGGBB or #RRGGBBAA)"); }
        }
        (string, float)[] times =
        {
            (nameof(starInTime), starInTime), (nameof(starOutTime), starOutTime), (nameof(settleCompleteDelay), settleCompleteDelay),
            (nameof(settleCompleteDuration), settleCompleteDuration), (nameof(settleStarDelay), settleStarDelay),
            (nameof(settleStarInterval), settleStarInterval), (nameof(settleCarProgressDelay), settleCarProgressDelay),
            (nameof(settleNextLevelDelay), settleNextLevelDelay), (nameof(outRadius), outRadius), (nameof(outTimer), outTimer),
            (nameof(flyTimer), flyTimer),
        };
        // Written as a negated comparison so that NaN is refused too: NaN >= 0 is false, while a
        // plain value < 0 test would let it through. Positive infinity does pass the comparison,
        // hence the second test. So 0 and 0.7 are accepted, and -0.5, NaN and infinity are
        // reported.
        foreach (var (field, value) in times)
            if (!(value >= 0f) || float.IsInfinity(value)) return (field, $"must be a number of at least 0, found {value}");
        return null;
    }
}
