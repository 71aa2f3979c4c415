/*
 * Checks where the save key comes from and what happens without one. SaveKeySetting.Resolve is
 * given the environment value and both folders as arguments, so most cases need no running engine
 * and leave the process environment alone. The last two tests start a HeadlessHost, one to check
 * the shipped key and one to show that a game without a key leaves an existing save untouched.
 */
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

public sealed class SaveKeySettingTests : IDisposable
{
    /// <summary>
    /// The three keys are exactly 32 ASCII characters long, so they all fit, and they differ, so
    /// the result tells which source won.
    /// </summary>
    const string ContentKey = "content-key-of-32-ascii-letters!";
    const string ConfigKey = "config-key-of-thirty-two-chars!!";
    const string EnvKey = "environment-key-32-characters-ok";

    readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-key-" + Guid.NewGuid().ToString("N")[..12]);
    readonly LogCapture log = new();
    string DataFolder => Path.Combine(folder, "data");
    string ContentFolder => Path.Combine(folder, "content");

    public SaveKeySettingTests()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ContentFolder);
    }

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    void Content(string key) => File.WriteAllText(Path.Combine(ContentFolder, "SaveDefine.json"), $$"""{"Key": "{{key}}"}""");
    void Config(string json) => File.WriteAllText(Path.Combine(DataFolder, "config.json"), json);

    /// <summary>
    /// The order is environment, then config.json, then SaveDefine.json, and a source that is
    /// missing, broken or unfit passes the turn on. For example, an environment value of "too
    /// short" beside a good SaveKey gives the config key, and a SaveKey that is a number falls
    /// through to the content.
    /// </summary>
    [Theory]
    [InlineData(null, null, ContentKey, "SaveDefine.json")]
    [InlineData(null, $$"""{"Volume": 3, "SaveKey": "{{ConfigKey}}"}""", ConfigKey, "config.json")]
    [InlineData(EnvKey, $$"""{"SaveKey": "{{ConfigKey}}"}""", EnvKey, "ZENTREL_SAVE_KEY")]
    [InlineData("too short", $$"""{"SaveKey": "{{ConfigKey}}"}""", ConfigKey, "config.json")]
    [InlineData(null, """{"SaveKey": "short"}""", ContentKey, "SaveDefine.json")]
    [InlineData(null, """{"SaveKey": 12}""", ContentKey, "SaveDefine.json")]
    [InlineData(null, "{ not json", ContentKey, "SaveDefine.json")]
    [InlineData(null, """{"Other": 1}""", ContentKey, "SaveDefine.json")]
    public void TheFirstFittingSourceWins(string? environment, string? config, string expectedKey, string expectedSource)
    {
        Content(ContentKey);
        if (config != null) Config(config);

        var setting = SaveKeySetting.Resolve(environment, DataFolder, ContentFolder);

        Assert.NotNull(setting);
        Assert.Equal(expectedKey, setting!.Key);
        Assert.Contains(expectedSource, setting.Source);
        Assert.DoesNotContain(expectedKey, setting.ToString());
        // Neither the winning key nor a rejected one may be logged. The quoted form of "short" is
        // searched for, so a message that merely uses the word still passes.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(expectedKey) || l.Message.Contains("too short") || l.Message.Contains("\"short\""));
    }

    /// <summary>
    /// The cases miss the rule in different ways: no characters, 31, 33, and 32 of which one is not
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("thirty-one-characters-long-key!")]
    [InlineData("thirty-three-characters-long-key!")]
    [InlineData("non-ascii-key-of-32-characters-é")]
    public void AnUnfitContentKeyIsRefusedNamingTheFile(string key)
    {
        Content(key);
        // Neither the environment nor config.json offers a key here, so refusing the content key
        // leaves nothing and Resolve returns null.
        Assert.Null(SaveKeySetting.Resolve(null, DataFolder, ContentFolder));
        Assert.Contains(log.Errors, e => e.Contains("SaveDefine.json") && e.Contains("Key"));
    }

    [Fact]
    public void TheShippedKeyIsAFittingKey()
    {
        using var host = new HeadlessHost();
        var setting = SaveKeySetting.ForCurrentEngine();
        // Problem returns null when a key fits.
        Assert.Null(SaveKeySetting.Problem(setting.Key));
        Assert.EndsWith(Path.Combine("content", "SaveDefine.json"), setting.Source);
    }

    [Fact]
    public void WithoutAnyKeyTheGameRunsButLeavesTheSaveFileAlone()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "Save"));
        var save = Path.Combine(DataFolder, "Save", "GameData.sav");
        File.WriteAllText(save, "written with a key this run does not have");
        using var links = RecordLinks.Use(new FakeCatalogue(), new RecordingOutlet());
        using var host = new HeadlessHost(DataFolder, contentFolder: ContentFolder); // no SaveDefine in this content

        var manager = new GameObject("RecordManager").AddComponent<RecordManager>();

        Assert.False(manager.Save());
        Assert.Equal("written with a key this run does not have", File.ReadAllText(save));
        // Exactly one file: no backup, temporary file or set-aside copy appears. Without a key the
        // file cannot be judged damaged.
        Assert.Single(Directory.GetFiles(Path.Combine(DataFolder, "Save")));
        Assert.Contains(log.Errors, e => e.Contains("No save key"));
    }
}
