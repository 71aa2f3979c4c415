using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Zentrel.Engine;

namespace Zentrel.Progress;

/// <summary>
/// Owns the one player record: loads it from "Save/GameData.sav" in the persistent data folder when created,
/// migrates older records, and writes the whole file on every <see cref="Save"/>. A save never rewrites the file in
/// place (temporary file, flush, atomic replace; the previous file stays as "GameData.sav.bak"), and a file that
/// cannot be read is kept aside under a time-stamped name before the backup is tried. Main thread only.
/// </summary>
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

    /// <summary>The player record of the running game.</summary>
    public static RecordData RecordData =>
        (Instance ?? throw new InvalidOperationException("The record manager has shut down")).recordData;

    /// <summary>This manager's record (a new one until a file is loaded).</summary>
    public RecordData Record => recordData;

    /// <summary>Full path of the save file; empty until the manager is created.</summary>
    public string FileName => filename;

    /// <summary>Where the previous save is kept.</summary>
    public string BackupFileName => filename + BackupSuffix;

    /// <summary>How saves reach the disk; tests put a writer here that stops half-way.</summary>
    public SaveWriter Writer { get; set; } = IOHelper.SafeWriter;

    protected override void Awake()
    {
        var folder = Path.Combine(Application.PersistentDataPath, SaveFolderName);
        IOHelper.CreateDirectory(folder);
        filename = Path.Combine(folder, SaveFileName);
        Log.Info("Save file: " + filename);
        try
        {
            key = SaveKeySetting.ForCurrentEngine();
            Log.Info("Save key from " + key.Source);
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

    /// <summary>Writes the whole record; false (with an error logged) when it could not, the previous file then being intact.</summary>
    public bool Save()
    {
        if (savesRefused != null || key == null)
        {
            Log.Error($"The record was not saved to {filename}: {savesRefused}");
            return false;
        }
        try
        {
            IOHelper.SaveDataToPath(filename, recordData, encrypt: true, key.Key, BackupFileName, Writer);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The record could not be saved to {filename} ({e.Message}); the previous save is kept");
            return false;
        }
    }

    /// <summary>
    /// Replaces the record by the save file's when there is one. An unreadable file is kept aside and the backup
    /// tried; only when neither can be read does the new record stay.
    /// </summary>
    public void Load()
    {
        if (key == null || !IOHelper.IsFileExists(filename)) return;
        if (TryRead(filename, out var loaded, out var problem))
        {
            recordData = loaded;
            return;
        }
        if (KeepAside(filename, problem) == null) return;

        var backup = BackupFileName;
        if (!IOHelper.IsFileExists(backup))
        {
            Log.Error($"There is no backup {backup}; a new record starts");
            return;
        }
        if (TryRead(backup, out loaded, out problem))
        {
            recordData = loaded;
            Log.Warning($"The progress was restored from the backup {backup}");
            return;
        }
        if (KeepAside(backup, problem) != null) Log.Error($"Neither {filename} nor its backup could be read; a new record starts");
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
        Save();
    }

    bool TryRead(string path, out RecordData loaded, out string problem)
    {
        loaded = null!;
        try
        {
            if (IOHelper.GetData(path, typeof(RecordData), key!.Key) is RecordData data)
            {
                loaded = data;
                problem = "";
                return true;
            }
            problem = "it holds no record";
        }
        catch (FormatException e) { problem = "it is not Base64 text: " + e.Message; }
        catch (CryptographicException e) { problem = "it does not decipher with the save key: " + e.Message; }
        catch (JsonException e) { problem = "it is not a record in JSON: " + e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "it cannot be read: " + e.Message; }
        return false;
    }

    /// <summary>
    /// Moves an unreadable file to a time-stamped name beside it so no save ever overwrites it; returns that name.
    /// When it cannot be moved, saves are refused for this run and null is returned.
    /// </summary>
    string? KeepAside(string path, string problem)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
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
