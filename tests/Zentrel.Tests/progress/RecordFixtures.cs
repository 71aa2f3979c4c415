using Newtonsoft.Json.Linq;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel.Tests.Progress;

/// <summary>A catalogue whose ids differ from their positions (position i has id 10·i), so id/index mix-ups show.</summary>
sealed class FakeCatalogue(int cars = 36, int skins = 6) : IRecordCatalogue
{
    public int PlayerCarCount => cars;
    public int GetPlayerCarId(int index) => index * 10;
    public int ParkingSpaceCount => skins;
    public int GetParkingSpaceId(int index) => index * 10;

    /// <summary>Ids of the cars at positions start … start + count − 1.</summary>
    public int[] CarIds(int start, int count) => Enumerable.Range(start, count).Select(GetPlayerCarId).ToArray();
}

/// <summary>Remembers every notice and analytics event the record sends.</summary>
sealed class RecordingOutlet : IRecordOutlet
{
    public readonly List<(string Name, int Value)> Broadcasts = new();
    public readonly List<string> Events = new();
    public readonly List<(string Id, Dictionary<string, string> Values)> EventsWithParams = new();

    public void Broadcast(string eventName, int value) => Broadcasts.Add((eventName, value));
    public void CustomEvent(string eventId) => Events.Add(eventId);
    public void CustomEventWithParams(string eventId, Dictionary<string, string> values) => EventsWithParams.Add((eventId, new(values)));

    public void Clear()
    {
        Broadcasts.Clear();
        Events.Clear();
        EventsWithParams.Clear();
    }
}

/// <summary>Log lines written on this thread while it lives (tests run in parallel; the log is process-wide).</summary>
sealed class LogCapture : IDisposable
{
    readonly int thread = Environment.CurrentManagedThreadId;
    public readonly List<(LogType Type, string Message)> Lines = new();

    public LogCapture() => Log.MessageLogged += OnLine;

    void OnLine(LogType type, string message, string stack)
    {
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (Lines) Lines.Add((type, message));
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    public void Dispose() => Log.MessageLogged -= OnLine;
}

/// <summary>
/// A headless game over a data folder of its own that survives <see cref="Restart"/>, with a fake catalogue and a
/// recording outlet linked to the record on this thread.
/// </summary>
sealed class SaveFixture : IDisposable
{
    readonly IDisposable links;
    HeadlessHost host;

    public SaveFixture()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "zentrel-record-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(SaveFolder);
        links = RecordLinks.Use(Catalogue, Outlet);
        host = new HeadlessHost(DataFolder);
    }

    public readonly FakeCatalogue Catalogue = new();
    public readonly RecordingOutlet Outlet = new();
    public readonly LogCapture Log = new();

    public string DataFolder { get; }
    public string SaveFolder => Path.Combine(DataFolder, RecordManager.SaveFolderName);
    public string SavePath => Path.Combine(SaveFolder, RecordManager.SaveFileName);
    public string BackupPath => SavePath + RecordManager.BackupSuffix;
    public GameEngine Engine => host.Engine;

    /// <summary>The key text the game uses (the content default unless overridden).</summary>
    public string Key => SaveKeySetting.ForCurrentEngine().Key;

    /// <summary>Creates the record manager as the game does at start-up (it loads, migrates and saves).</summary>
    public RecordManager StartManager() => new GameObject("RecordManager").AddComponent<RecordManager>();

    /// <summary>Ends the running engine and starts a new one on the same data folder, as a relaunch would.</summary>
    public void Restart()
    {
        host.Dispose();
        host = new HeadlessHost(DataFolder);
    }

    /// <summary>Writes <paramref name="json"/> as a save file, enciphered with <paramref name="key"/> (the game's by default).</summary>
    public void WriteSave(string json, string? key = null, string? path = null) =>
        File.WriteAllText(path ?? SavePath, IOHelper.RijndaelEncrypt(json, key ?? Key));

    /// <summary>Waits until the running game's saves are on disk; true when the latest one got there.</summary>
    public bool Flush() => !RecordManager.HasInstance || RecordManager.Instance!.Flush();

    /// <summary>The deciphered JSON of a save file, once the game's saves are on disk.</summary>
    public JObject ReadSave(string? path = null)
    {
        Flush();
        return JObject.Parse(IOHelper.RijndaelDecrypt(File.ReadAllText(path ?? SavePath), Key));
    }

    /// <summary>Files in the save folder whose names start with <paramref name="prefix"/>.</summary>
    public string[] FilesStartingWith(string prefix) =>
        Directory.GetFiles(SaveFolder).Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        host.Dispose();
        links.Dispose();
        Log.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
