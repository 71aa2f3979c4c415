/*
 * Checks what the engine keeps on disk: preferences, safe file replacement, the choice of data
 * folder and the loading of JSON assets. The preference, file and asset tests work on real files
 * in a temporary folder that the constructor creates and Dispose deletes; xUnit makes an instance
 * per test, so they share nothing. The data folder tests instead change environment variables,
 * which belong to the whole process, and put the old values back in a finally block.
 */
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test instances, and runs going on at the same time, out of each
    /// other's folders.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "zentrel-storage-" + Guid.NewGuid().ToString("N")[..8]);

    public StorageTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Prefs_PersistAcrossInstances()
    {
        var a = new Prefs(dir);
        a.SetInt("sound", 0);
        a.SetString("RealNameAuthRealName", "张三");
        // A second instance on the same folder sees only what reached the disk, and no save call
        // comes before it, so the setters must write by themselves.
        var b = new Prefs(dir);
        // Stored 0 against a default of 1 shows that a zero is not taken for a missing key.
        Assert.Equal(0, b.GetInt("sound", 1));
        Assert.Equal("张三", b.GetString("RealNameAuthRealName"));
        Assert.Equal(7, b.GetInt("missing", 7));
        b.DeleteKey("sound");
        Assert.False(new Prefs(dir).HasKey("sound"));
    }

    /// <summary>
    /// Three kinds of damage: text that doesn't parse, valid JSON that is not an object, and an
    /// object with a value of an unsupported kind. In the last case the key "a" is readable, yet
    /// the whole file is set aside rather than the one entry.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1.5}")]
    public void DamagedPrefs_AreKeptAside_AndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), content);
        // A static switch, turned off while the damaged file is read and turned on again in the
        // finally block, so that a failing assertion can't leave later tests silent.
        Log.EchoToConsole = false;
        try
        {
            var p = new Prefs(dir);
            Assert.False(p.HasKey("a"));
        }
        finally
        {
            Log.EchoToConsole = true;
        }
        Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".damaged-*"));
    }

    [Fact]
    public void SafeFile_KeepsTheOldFileAsBackup()
    {
        var path = Path.Combine(dir, "x.sav");
        // There is no old file at this point, so the first write must manage without one to back
        // up; the second moves "one" to the backup.
        SafeFile.WriteAllText(path, "one", path + ".bak");
        SafeFile.WriteAllText(path, "two", path + ".bak");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        // No temporary file may be left behind once the writes are done.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// Only the XDG folder gets the application name appended, giving /xdg/Zentrel; an explicit
    /// option or the environment variable is taken as the full path. The second row sets both
    /// variables, and the application's own one wins.
    /// </summary>
    [Theory]
    [InlineData("/explicit/dir", null, null, "/explicit/dir")]
    [InlineData(null, "/from/env", "/xdg", "/from/env")]
    [InlineData(null, null, "/xdg", "/xdg/Zentrel")]
    public void DataFolder_PrefersOptionThenEnvironmentThenXdg(string? option, string? env, string? xdg, string expected)
    {
        var oldEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable("Zentrel"));
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable("Zentrel"), env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(expected, DataFolder.Resolve(option, "Zentrel"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable("Zentrel"), oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    [Fact]
    public void DataFolder_FallsBackToLocalShare()
    {
        var oldEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable("Zentrel"));
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Setting a variable to null removes it, so neither can hide the fallback on a machine
            // where they are set.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable("Zentrel"), null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            // Only the end of the path is compared, because the home folder before it differs
            // between machines.
            Assert.EndsWith(Path.Combine(".local", "share", "Zentrel"), DataFolder.Resolve(null, "Zentrel"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable("Zentrel"), oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    sealed class Tuning : IValidatable
    {
        /// <summary>
        /// JsonRequired makes a missing key an error; without it the field would quietly keep its
        /// 0.
        /// </summary>
        [Newtonsoft.Json.JsonRequired] public int MaxLevel = 0;
        public float[] CoinTimes = Array.Empty<float>();

        /// <summary>
        /// Catches what the JSON types can't express. Null means no problem; an array of 2 gives
        /// CoinTimes with "must hold 5 entries, not 2", and the loader has to carry both into its
        /// exception.
        /// </summary>
        public (string Field, string Problem)? Validate() =>
            CoinTimes.Length != 5 ? ("CoinTimes", $"must hold 5 entries, not {CoinTimes.Length}") : null;
    }

    /// <summary>
    /// A null field marks the one row that must load. The others fail through a missing key, a
    /// wrong type, an unknown key, the type's own Validate and JSON that is cut off; the last must
    /// still name the field reached and a line.
    /// </summary>
    [Theory]
    [InlineData("{\"MaxLevel\": 3, \"CoinTimes\": [1,2,3,4,5]}", null, null)]
    [InlineData("{\"CoinTimes\": [1,2,3,4,5]}", "MaxLevel", "Required")]
    [InlineData("{\"MaxLevel\": \"three\", \"CoinTimes\": [1,2,3,4,5]}", "MaxLevel", "three")]
    [InlineData("{\"MaxLevel\": 3, \"Colour\": 1, \"CoinTimes\": [1,2,3,4,5]}", "Colour", "Colour")]
    [InlineData("{\"MaxLevel\": 3, \"CoinTimes\": [1,2]}", "CoinTimes", "5 entries")]
    [InlineData("{\"MaxLevel\": 3,", "MaxLevel", "line")]
    public void Assets_NameFileFieldAndProblem(string json, string? field, string? problem)
    {
        Directory.CreateDirectory(Path.Combine(dir, "content"));
        File.WriteAllText(Path.Combine(dir, "content", "Tuning.json"), json);
        var store = new AssetStore(Path.Combine(dir, "content"));
        if (field == null)
        {
            Assert.Equal(3, store.Load<Tuning>("Tuning").MaxLevel);
            return;
        }
        // Whatever the cause, the caller sees one exception type whose message names file, field
        // and problem, so a data error can be found from the text alone.
        var e = Assert.Throws<AssetException>(() => store.Load<Tuning>("Tuning"));
        Assert.Contains("Tuning.json", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem!, e.Message);
    }

    [Fact]
    public void MissingAsset_SaysTheFileDoesNotExist()
    {
        var store = new AssetStore(dir);
        // The asset name may hold a subfolder and goes without its extension; the message shows
        // the file name with .json added.
        var e = Assert.Throws<AssetException>(() => store.Load<Tuning>("levels/Level99"));
        Assert.Contains("Level99.json", e.Message);
        Assert.Contains("does not exist", e.Message);
    }
}
