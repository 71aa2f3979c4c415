using System.Globalization;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Localization;

/// <summary>A content folder of its own with small term tables, and the warnings logged while it is used.</summary>
public sealed class TableFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "zentrel-loc-" + Guid.NewGuid().ToString("N")[..8]);
    public readonly List<string> Warnings = new();
    public readonly List<string> Errors = new();

    public TableFixture()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "localization"));
        Write("en", "English", """{ "Hello": "Hello", "OnlyEnglish": "Only in English", "Coins": "{0} coins, {1:0.0} km", "Level": "Level {0}" }""");
        Write("zh-Hans", "Chinese (Simplified)", """{ "Hello": "你好", "Coins": "{0} 金币，{1:0.0} 公里", "Level": "第 {0} 关" }""");
        Log.MessageLogged += Capture;
    }

    public void Write(string code, string name, string terms) =>
        File.WriteAllText(Path.Combine(Folder, "localization", code + ".json"),
            $$"""{ "language": "{{code}}", "name": "{{name}}", "nativeName": "{{name}}", "terms": {{terms}} }""");

    /// <summary>A service over these tables on a machine whose locale is <paramref name="lang"/>.</summary>
    public Zentrel.Engine.Localization Make(string? lang = "en_US.UTF-8") =>
        new(new AssetStore(Folder), name => name == "LANG" ? lang : null);

    // Other test classes log on other threads at the same time; keep only this test's lines.
    readonly int thread = Environment.CurrentManagedThreadId;

    void Capture(LogType type, string message, string _)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        if (type == LogType.Warning) Warnings.Add(message);
        if (type == LogType.Error) Errors.Add(message);
    }

    public void Dispose()
    {
        Log.MessageLogged -= Capture;
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh_SG", "zh-Hans")]
    [InlineData("zh", "zh-Hans")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("zh_TW.UTF-8", "zh-Hant")]
    [InlineData("zh_HK.Big5HKSCS", "zh-Hant")]
    [InlineData("zh_MO", "zh-Hant")]
    [InlineData("zh-Hant", "zh-Hant")]
    [InlineData("zh_Hant_SG", "zh-Hant")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("de_DE@euro", "en")]
    [InlineData("ja_JP", "en")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void FromLocale_MapsToTheGameLanguages(string? locale, string expected) =>
        Assert.Equal(expected, DeviceLanguage.FromLocale(locale));

    [Theory]
    // LC_ALL, LC_MESSAGES, LANG → language: the first one set wins
    [InlineData("zh_TW", "en_US", "zh_CN", "zh-Hant")]
    [InlineData("C", null, "zh_CN", "en")]
    [InlineData(null, "zh_HK", "en_US", "zh-Hant")]
    [InlineData("", "", "zh_CN.UTF-8", "zh-Hans")]
    public void Detect_ReadsLcAllThenLcMessagesThenLang(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceLanguage.Detect(n => env.GetValueOrDefault(n)));
    }
}

public class LocalizationTests : IDisposable
{
    readonly TableFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-Hans", "Chinese (Simplified)")]
    [InlineData("en_GB", "en", "English")]
    // No table for Traditional Chinese here: the game starts in English but still reports the device language.
    [InlineData("zh_TW", "en", "Chinese (Traditional)")]
    public void StartsInTheDeviceLanguage_WhenItHasATable(string locale, string expected, string deviceName)
    {
        var loc = f.Make(locale);
        Assert.Equal(expected, loc.CurrentLanguage);
        Assert.Equal(deviceName, loc.DeviceLanguageName);
    }

    [Fact]
    public void Get_FallsBackToEnglish_ThenToTheTerm_WarningOncePerMissingTerm()
    {
        var loc = f.Make("zh_CN");
        Assert.Equal("你好", loc.Get("Hello"));
        Assert.Equal("Only in English", loc.Get("OnlyEnglish"));
        Assert.Empty(f.Warnings);
        Assert.Equal("Nowhere", loc.Get("Nowhere"));
        Assert.Equal("Nowhere", loc.Get("Nowhere"));
        Assert.Single(f.Warnings);
        Assert.Contains("'Nowhere'", f.Warnings[0]);
        Assert.False(loc.TryGet("Nowhere", out _));
        Assert.Null(loc.GetIn("zh-Hans", "OnlyEnglish"));
    }

    [Fact]
    public void SetLanguage_RaisesTheEventOnlyOnAChange_ByCodeOrName()
    {
        var loc = f.Make();
        var changes = new List<string>();
        loc.LanguageChanged += changes.Add;
        Assert.True(loc.SetLanguage("Chinese (Simplified)"));
        Assert.True(loc.SetLanguage("zh-Hans"));
        Assert.Equal("你好", loc.Get("Hello"));
        Assert.False(loc.SetLanguage("Klingon"));
        Assert.Equal("zh-Hans", loc.CurrentLanguage);
        Assert.True(loc.SetLanguage("en"));
        Assert.Equal(new[] { "zh-Hans", "en" }, changes);
        Assert.Contains(f.Warnings, w => w.Contains("'Klingon'"));
    }

    [Fact]
    public void Languages_ListEnglishFirst_AndHasLanguageTakesCodesAndNames()
    {
        var loc = f.Make();
        Assert.Equal(new[] { "en", "zh-Hans" }, loc.Languages);
        Assert.True(loc.HasLanguage("Chinese (Simplified)"));
        Assert.True(loc.HasLanguage("ZH-HANS"));
        Assert.False(loc.HasLanguage("zh-Hant"));
    }

    [Fact]
    public void Format_WritesNumbersInTheInvariantCulture_WhateverTheMachinesCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var loc = f.Make("zh_CN");
            Assert.Equal("1234 金币，2.5 公里", loc.Format("Coins", 1234, 2.5));
            loc.SetLanguage("en");
            Assert.Equal("7 coins, 0.3 km", loc.Format("Coins", 7, 0.25f));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Format_OfATextWithStrayBraces_FillsWhatItCan()
    {
        f.Write("en", "English", """{ "Odd": "{0} of {1} {wins}" }""");
        var loc = f.Make();
        Assert.Equal("3 of 5 {wins}", loc.Format("Odd", 3, 5));
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void ADamagedTable_IsSkippedWithAnErrorNamingIt_AndTheOthersStillWork()
    {
        File.WriteAllText(Path.Combine(f.Folder, "localization", "zh-Hans.json"), """{ "language": "zh-Hans", "name": "x", "nativeName": "x", "terms": { "Hello": 3 """);
        f.Write("zh-Hant", "Chinese (Traditional)", """{ "Hello": "你好" }""");
        File.WriteAllText(Path.Combine(f.Folder, "localization", "fr.json"), """{ "language": "de", "name": "French", "nativeName": "Français", "terms": {} }""");
        var loc = f.Make("zh_CN");
        Assert.Equal(new[] { "en", "zh-Hant" }, loc.Languages);
        Assert.Equal("Hello", loc.Get("Hello"));
        Assert.Contains(f.Errors, e => e.Contains("zh-Hans.json"));
        Assert.Contains(f.Errors, e => e.Contains("fr.json") && e.Contains("'de'"));
    }

    [Fact]
    public void Reload_SeesEditedTables_AndKeepsTheLanguage()
    {
        var loc = f.Make("zh_CN");
        Assert.Equal("你好", loc.Get("Hello"));
        f.Write("zh-Hans", "Chinese (Simplified)", """{ "Hello": "您好" }""");
        loc.Reload();
        Assert.Equal("zh-Hans", loc.CurrentLanguage);
        Assert.Equal("您好", loc.Get("Hello"));
    }

    [Fact]
    public void WithoutTables_TermsShowAsTheyAre()
    {
        Directory.Delete(Path.Combine(f.Folder, "localization"), true);
        var loc = f.Make();
        Assert.Equal("NextLevel", loc.Get("NextLevel"));
        Assert.Equal("en", loc.CurrentLanguage);
    }
}

public class ShippedTermTablesTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    Zentrel.Engine.Localization Loc => host.Engine.Localization;

    [Fact]
    public void EveryLanguage_TranslatesEveryEnglishTerm_WithTheSamePlaceholders()
    {
        Assert.Equal(new[] { "en", "zh-Hans", "zh-Hant" }, Loc.Languages);
        var english = Loc.TermsOf("en");
        foreach (var language in new[] { "zh-Hans", "zh-Hant" })
        {
            var terms = Loc.TermsOf(language);
            Assert.Empty(english.Except(terms).Select(t => language + " lacks " + t));
            Assert.Empty(terms.Except(english).Select(t => language + " has extra " + t));
            foreach (var term in english)
            {
                var text = Loc.GetIn(language, term)!;
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: {term} is empty");
                Assert.True(text.Any(c => c >= '\u4e00' && c <= '\u9fff'), $"{language}: {term} has no Chinese characters: {text}");
                Assert.Equal(Zentrel.Engine.Localization.Placeholders(Loc.GetIn("en", term)!), Zentrel.Engine.Localization.Placeholders(text));
            }
        }
    }

    [Theory]
    [InlineData("Tip")]
    [InlineData("ClickCircleRedrawline")]
    [InlineData("TipSeeAnswer")]
    [InlineData("TipJumpLevel")]
    [InlineData("NextLevel")]
    [InlineData("GetCarNow")]
    [InlineData("EnterGarage")]
    [InlineData("SettleUnlockedDesc")]
    [InlineData("TreasureBox")]
    [InlineData("NewItemTitleGetNewCar")]
    [InlineData("NewItemTitleFindNewItem")]
    [InlineData("NewItemTitleGetNewItem")]
    [InlineData("NewItemNameParkSpace")]
    public void TheTermsTheGameNames_AreInTheTables(string term) => Assert.Contains(term, Loc.TermsOf("en"));
}
