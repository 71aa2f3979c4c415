using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Progress;

/// <summary>
/// Owns the one player record: loads it from "Save/GameData.sav" in the persistent data folder when created,
/// migrates older records, and writes the whole file on every <see cref="Save"/>. A save never rewrites the file in
/// place (temporary file, flush, atomic replace; the previous file stays as "GameData.sav.bak"), and a file that
/// cannot be read is kept aside under a time-stamped name before the backup is tried. Main thread only.
/// </summary>
/// <remarks>
/// The record is encoded on the main thread when <see cref="Save"/> is called and written by a thread of its own
/// (<see cref="SaveQueue"/>), in order, so a level start does not wait for the disk. A write that fails is logged
/// and reported on the next frame (<see cref="LastSaveFailed"/>); <see cref="Flush"/> waits for the writes and
/// tells whether the record is on disk, and the game's quit waits for the last one.
/// </remarks>
public sealed class RecordManager : Singleton<RecordManager>
{
    public const string SaveFolderName = "Save";
    public const string SaveFileName = "GameData.sav";
    public const string BackupSuffix = ".bak";

    /// <summary>Added to an unreadable file's name, before its time stamp, when it is kept aside.</summary>
    public const string DamagedSuffix = ".damaged-";

    RecordData recordData = new();
    string filename = "";
    SaveKeySetting? key;
    string? savesRefused;
    bool backupReplaceable = true;
    long startMark;
    bool startMarked;
    long readBytes;
    readonly List<string> repairs = new();
    string backupFilename = "";
    RecordEncoder? encoder;
    SaveQueue? queue;
    GameEngine? engine;

    /// <summary>How long the quit waits for the last save to reach the disk.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    // The members a save file may hold, by JSON name.
    static readonly IReadOnlyDictionary<string, Type> RecordMembers = IOHelper.MemberTypes(typeof(RecordData));

    /// <summary>The player record of the running game.</summary>
    public static RecordData RecordData =>
        (Instance ?? throw new InvalidOperationException("The record manager has shut down")).recordData;

    /// <summary>This manager's record (a new one until a file is loaded).</summary>
    public RecordData Record => recordData;

    /// <summary>Full path of the save file; empty until the manager is created.</summary>
    public string FileName => filename;

    /// <summary>Where the previous save is kept.</summary>
    public string BackupFileName => backupFilename;

    /// <summary>Whether the latest write of the record failed (the previous file then being intact); reported a frame later.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>How the last <see cref="Load"/> found the save file (the splash tells the player when it was not read).</summary>
    public RecordLoadOutcome LoadOutcome { get; private set; }

    /// <summary>How saves reach the disk; tests put a writer here that stops half-way.</summary>
    public SaveWriter Writer { get; set; } = IOHelper.SafeWriter;

    protected override void Awake()
    {
        var folder = Path.Combine(Application.PersistentDataPath, SaveFolderName);
        IOHelper.CreateDirectory(folder);
        filename = Path.Combine(folder, SaveFileName);
        backupFilename = filename + BackupSuffix;
        Log.Info("Save file: " + filename);
        try
        {
            key = SaveKeySetting.ForCurrentEngine();
            Log.Info("Save key from " + key.Source);
            encoder = new RecordEncoder(key.Key);
            queue = new SaveQueue("Zentrel save writer");
            engine = GameEngine.Current;
            engine.Quitting += OnQuitting;
        }
        catch (InvalidOperationException e)
        {
            // Without the key no file can be read or written: leave whatever is on disk alone for this run.
            savesRefused = e.Message;
            Log.Error(e.Message + "; progress will not be saved in this run");
        }
        Load();
        RenewData();
    }

    /// <summary>
    /// Encodes the whole record now and hands it to the writer, which puts it on disk shortly after; false (with an
    /// error logged) when saves are refused in this run or the record could not be encoded. Whether the write went
    /// through comes a frame later (<see cref="LastSaveFailed"/>, and an error logged when it did not) or from
    /// <see cref="Flush"/>. Nothing a save runs into escapes it: the game plays on and the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (savesRefused != null || key == null || encoder == null || queue == null)
        {
            Log.Error($"The record was not saved to {filename}: {savesRefused}");
            return false;
        }
        try
        {
            // The backup holds the last record known to be good: it is only replaced by a record that was read
            // cleanly or has made progress in this run, never by a fresh record standing in for an unread one.
            if (!backupReplaceable && ProgressMark(recordData) > startMark) backupReplaceable = true;
            queue.Enqueue(encoder.Encode(recordData), filename, backupReplaceable ? backupFilename : null, Writer);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"The record could not be saved to {filename} ({e.GetType().Name}: {e.Message}); the previous save is kept");
            return false;
        }
    }

    /// <summary>
    /// Waits until every save handed over is on disk (or the writer gave up on it) and reports any failure not yet
    /// reported; true when the latest save reached the disk.
    /// </summary>
    public bool Flush()
    {
        if (queue == null) return false;
        if (!queue.Flush(QuitWait))
        {
            Log.Error($"The record is still being written to {filename} after {QuitWait.TotalSeconds:0} s");
            return false;
        }
        Report();
        return !LastSaveFailed;
    }

    protected override void Update()
    {
        if (queue != null && queue.HasNews) Report();
    }

    // The writer's outcome, on the main thread: its failures in the log, the latest state for the game.
    void Report()
    {
        var (failures, error, lastFailed) = queue!.TakeOutcome();
        LastSaveFailed = lastFailed;
        if (failures == 0) return;
        string times = failures == 1 ? "" : $" ({failures} saves)";
        Log.Error($"The record could not be saved to {filename}{times} ({error}); the previous save is kept");
    }

    // The game ends: the last save reaches the disk before the process does.
    void OnQuitting()
    {
        if (queue == null) return;
        bool written = queue.Close(QuitWait);
        Report();
        if (!written) Log.Error($"The last save to {filename} did not finish within {QuitWait.TotalSeconds:0} s of quitting");
        if (engine != null) engine.Quitting -= OnQuitting;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnQuitting();
    }

    /// <summary>
    /// Replaces the record by the save file's when there is one. An unreadable file is kept aside and the backup
    /// tried; a missing file with a backup beside it is read from the backup. Only when neither can be read does the
    /// new record stay.
    /// </summary>
    public void Load()
    {
        LoadOutcome = RecordLoadOutcome.Read;
        if (key == null) return;
        var backup = BackupFileName;
        bool backupThere = IOHelper.IsFileExists(backup);
        // With no backup there is nothing a save could destroy.
        backupReplaceable = !backupThere;
        if (!IOHelper.IsFileExists(filename))
        {
            if (!backupThere) return;
            Log.Warning($"The save file {filename} is missing; reading its backup {backup}");
            if (TryRead(backup, out var restored, out var missingProblem))
            {
                Use(restored, backup, cleanly: true);
                LoadOutcome = RecordLoadOutcome.RestoredFromBackup;
                Log.Warning($"The progress was restored from the backup {backup}");
            }
            else
            {
                LoadOutcome = RecordLoadOutcome.StartedAfresh;
                if (KeepAside(backup, missingProblem) != null) Log.Error($"The backup {backup} could not be read either; a new record starts");
            }
            return;
        }
        if (TryRead(filename, out var loaded, out var problem))
        {
            Use(loaded, filename, cleanly: repairs.Count == 0);
            if (repairs.Count > 0) KeepCopy(filename);
            return;
        }
        if (KeepAside(filename, problem) == null)
        {
            LoadOutcome = RecordLoadOutcome.StartedAfresh;
            return;
        }

        if (!backupThere)
        {
            LoadOutcome = RecordLoadOutcome.StartedAfresh;
            Log.Error($"There is no backup {backup}; a new record starts");
            return;
        }
        if (TryRead(backup, out loaded, out problem))
        {
            Use(loaded, backup, cleanly: true);
            LoadOutcome = RecordLoadOutcome.RestoredFromBackup;
            Log.Warning($"The progress was restored from the backup {backup}");
            return;
        }
        LoadOutcome = RecordLoadOutcome.StartedAfresh;
        if (KeepAside(backup, problem) != null) Log.Error($"Neither {filename} nor its backup could be read; a new record starts");
    }

    void Use(RecordData loaded, string path, bool cleanly)
    {
        recordData = loaded;
        if (cleanly) backupReplaceable = true;
        Log.Info($"Record read from {path}: {readBytes} bytes, {loaded.LevelRecords.Count} levels recorded, {loaded.CoinCount} coins, {loaded.KeyCount} keys");
    }

    /// <summary>Brings an older record up to date (starter car and skin, legacy ownership array, selected car) and saves it.</summary>
    public void RenewData()
    {
        var data = recordData;
        if (!data.IsCarUnlocked(0)) data.UnlockCar(0);
        if (!data.IsParkingSpaceUnlocked(0)) data.UnlockParkingSpace(0);
        var legacy = data.CarUnlockState;
        for (int k = 0; k < legacy.Length; k++)
        {
            if (!legacy[k]) continue;
            legacy[k] = false;
            data.CarUnlockStateDict[k] = true;
        }
        if (data.CurCarModelIndex != RecordData.MigratedCarModelIndex)
        {
            data.CurUseCarId = data.CurCarModelIndex;
            data.CurCarModelIndex = RecordData.MigratedCarModelIndex;
        }
        // Progress is counted from the migrated record of this launch.
        if (!startMarked)
        {
            startMarked = true;
            startMark = ProgressMark(data);
        }
        Save();
    }

    bool TryRead(string path, out RecordData loaded, out string problem) => TryRead(path, null, out loaded, out problem);

    /// <summary>
    /// Reads a record from the save file at <paramref name="path"/>, or from <paramref name="text"/> as if the file
    /// held it. Every way a file can be unreadable ends in false with the problem named; nothing else escapes.
    /// </summary>
    internal bool TryRead(string path, string? text, out RecordData loaded, out string problem)
    {
        loaded = null!;
        repairs.Clear();
        try
        {
            text ??= IOHelper.ReadSaveText(path);
            readBytes = text.Length;
            var tree = IOHelper.ParseTree(IOHelper.RijndaelDecrypt(text, key!.Key));
            if (tree is not JObject json)
            {
                problem = "it holds no record";
                return false;
            }
            Repair(json, path);
            if (!json.Properties().Any(p => RecordMembers.ContainsKey(p.Name)))
            {
                problem = "it holds no member of a record";
                return false;
            }
            if (IOHelper.DeserializeObject(json, typeof(RecordData)) is RecordData data)
            {
                loaded = data;
                problem = "";
                return true;
            }
            problem = "it holds no record";
        }
        catch (InvalidDataException e) { problem = e.Message; }
        catch (FormatException e) { problem = "it is not Base64 text: " + e.Message; }
        catch (CryptographicException e) { problem = "it does not decipher with the save key: " + e.Message; }
        catch (JsonException e) { problem = "it is not a record in JSON: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "it cannot be read: " + e.Message; }
        catch (Exception e) when (e is OverflowException or InvalidCastException or ArgumentException)
        {
            problem = "it is not a record in JSON: " + e.Message;
        }
        return false;
    }

    // Collections written as null or "" (or holding null entries) are read as empty, with a warning naming them, so
    // one broken member does not cost the rest of the record; when the backup still has the member, its value is used.
    void Repair(JObject json, string path)
    {
        JObject? backup = null;
        bool backupTried = false;
        foreach (var property in json.Properties().ToList())
        {
            if (!RecordMembers.TryGetValue(property.Name, out var type) || !IsCollection(type)) continue;
            var value = property.Value;
            if (value.Type == JTokenType.Null || (value.Type == JTokenType.String && (string?)value == ""))
            {
                if (!backupTried && path == filename)
                {
                    backupTried = true;
                    backup = ReadBackupTree();
                }
                var kept = backup?[property.Name];
                if (kept is JObject or JArray)
                {
                    property.Value = kept.DeepClone();
                    repairs.Add(property.Name);
                    Log.Warning($"{property.Name} in {path} is {Describe(value)}; it was taken from the backup");
                }
                else
                {
                    property.Remove();
                    repairs.Add(property.Name);
                    Log.Warning($"{property.Name} in {path} is {Describe(value)}; it is read as empty");
                }
                continue;
            }
            if (value is JObject map)
            {
                foreach (var entry in map.Properties().Where(e => e.Value.Type == JTokenType.Null).ToList())
                {
                    entry.Remove();
                    repairs.Add(property.Name);
                    Log.Warning($"{property.Name} in {path} has no value for \"{entry.Name}\"; that entry is dropped");
                }
            }
            else if (value is JArray list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i].Type != JTokenType.Null) continue;
                    list[i] = false;
                    repairs.Add(property.Name);
                    Log.Warning($"{property.Name} in {path} has no value at {i}; it is read as false");
                }
            }
        }
    }

    JObject? ReadBackupTree()
    {
        try
        {
            var backup = BackupFileName;
            if (!IOHelper.IsFileExists(backup)) return null;
            return IOHelper.ParseTree(IOHelper.RijndaelDecrypt(IOHelper.ReadSaveText(backup), key!.Key)) as JObject;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or CryptographicException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static string Describe(JToken value) => value.Type == JTokenType.Null ? "null" : "an empty text";

    static bool IsCollection(Type type) => type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>));

    // A copy of a file that needed repairs, so nothing the player had is lost even where it was read as empty.
    void KeepCopy(string path)
    {
        string aside = AsideName(path);
        try
        {
            File.Copy(path, aside);
            Log.Warning($"The save file {path} needed repairs ({string.Join(", ", repairs.Distinct())}); the file as it was is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save file {path} needed repairs ({string.Join(", ", repairs.Distinct())}); a copy could not be kept ({e.Message})");
        }
    }

    static string AsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    // What a run can gain: levels finished, coins earned, cars and skins owned. It never falls while playing.
    static long ProgressMark(RecordData d)
    {
        long mark = d.GetCoinCount;
        foreach (var level in d.LevelRecords.Values) mark += 1 + (long)level.CompleteTimes;
        foreach (var owned in d.CarUnlockStateDict.Values) if (owned) mark++;
        foreach (var owned in d.ParkingSpaceUnlockStateDict.Values) if (owned) mark++;
        return mark;
    }

    /// <summary>
    /// Moves an unreadable file to a time-stamped name beside it so no save ever overwrites it; returns that name.
    /// When it cannot be moved, saves are refused for this run and null is returned.
    /// </summary>
    string? KeepAside(string path, string problem)
    {
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            savesRefused = $"{path} could not be read ({problem}) nor moved aside ({e.Message})";
            Log.Error(savesRefused + "; progress will not be saved in this run so that the file is not lost");
            return null;
        }
        Log.Error($"The save file {path} could not be read ({problem}); it was kept as {aside}");
        return aside;
    }
}

/// <summary>What loading found: the save read (or none there), the progress taken from the backup, or a new record.</summary>
public enum RecordLoadOutcome
{
    Read,
    RestoredFromBackup,
    StartedAfresh,
}
