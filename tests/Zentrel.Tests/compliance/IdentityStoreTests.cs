/*
 * Checks how a registered identity is kept between runs: the name and number enciphered in
 * prefs.json, the key in a file of its own or in the desktop's secret service. Most tests register
 * in one game, keep its data folder, and start a second game on a copy of it to see whether the
 * identity still opens. The copy may be altered before that second start, which is how wrong keys
 * and damaged values are produced. The nested classes answer the secret service's D-Bus calls from
 * memory, so no real desktop keyring is touched.
 */
using Newtonsoft.Json.Linq;
using Tmds.DBus;
using Zentrel.Compliance;
using Zentrel.Engine;
using Zentrel.Tests.Platform;
using Zentrel.Tests.Progress;

namespace Zentrel.Tests.Compliance;

/// <summary>The stored identity: enciphered in the preferences, its key outside them, an unreadable value never a crash.</summary>
[Collection(ProcessWide.Services)]
public class IdentityStoreTests
{
    const string Name = "赵敏";
    const string Number = "11010519491231002X";

    /// <summary>
    /// Hands an accepting answer straight to the response handler, so no request is sent: code 1
    /// registers the name and number passed along, and data becomes the stored player id.
    /// </summary>
    static void RegisterDirectly() =>
        RealNameAuthManager.OnRealNameCertifyRespon(RealNameTransferResult.Success, JObject.Parse("{\"code\":1,\"data\":\"p-9\"}"), Name, Number);

    [Fact]
    public void TheIdentity_IsNotReadableInThePreferenceFile_AndItsKeyFileIsOwnerOnly()
    {
        string folder;
        // The first game has to be disposed before the second starts, since both use the same
        // static managers; only the folder path outlives the block.
        using (var game = new ComplianceGame(new DateTime(2026, 12, 23)))
        {
            RegisterDirectly();
            folder = game.KeepDataFolder();
            var prefs = File.ReadAllText(game.Platform.DataFile("prefs.json"));
            Assert.DoesNotContain(Name, prefs);
            // These are the first four digits of the number, which the masked form also shows, so
            // even a masked copy in the file would fail here.
            Assert.DoesNotContain("1101", prefs);
            var stored = JObject.Parse(prefs);
            Assert.StartsWith("v1:", (string?)stored["RealNameAuthRealName"]);
            Assert.StartsWith("v1:", (string?)stored["RealNameAuthIDCard"]);
            Assert.Equal(1, (int)stored["IsRealNameAuthed"]!);
            // Born 1949-12-31 and read on 2026-12-23: 77 by the years, less one because the
            // birthday is still eight days away.
            Assert.Equal(76, (int)stored["RealNameAuthAge"]!);
            Assert.Equal("p-9", (string?)stored["RealNameAuthPlayerId"]);

            var keyFile = game.Platform.DataFile(IdentityKeys.KeyFileName);
            Assert.Equal(32, new FileInfo(keyFile).Length);
            // File.GetUnixFileMode is not supported on Windows, so the mode is compared on other
            // systems only.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            Assert.Contains(game.Logs.Messages, m => m == $"Real-name identity key: made and kept in {keyFile} (owner read/write only)");
            // The log line may name the key's path but must not carry the key itself, looked for
            // here in its Base64 form.
            Assert.DoesNotContain(game.Logs.Messages, m => m.Contains(Convert.ToBase64String(File.ReadAllBytes(keyFile))));
        }

        // The next run reads it back with the same key.
        using var again = new ComplianceGame(new DateTime(2026, 12, 24), prepare: f => CopyFolder(folder, f));
        Assert.True(RealNameAuthManager.IsRealNameAuthed);
        Assert.Equal(Name, RealNameAuthManager.RealNameAuthRealName);
        Assert.Equal("1101**********002X", RealNameAuthManager.RealNameAuthHidedIDCard);
    }

    [Fact]
    public void AGameEndedRightAfterItsStart_HasItsKeyWritten_AndLeavesNothingWritingInItsFolder()
    {
        // The folder is made here and not by the harness, because it is inspected after the
        // harness has been disposed.
        var folder = Directory.CreateTempSubdirectory("zentrel-identity-end-").FullName;
        try
        {
            using (new PlatformHarness(PlatformTarget.Desktop, dataFolder: folder))
            {
                AppManager.Init();
                RealNameAuthManager.Init(); // starts looking up the key on a worker
            } // and the game ends at once
            // Disposing the game has to wait for the worker. A missing or short key file, or a
            // leftover .tmp beside it, would mean the write was cut off or is still going on, and
            // the deletion of the folder below could then collide with it.
            var keyFile = Path.Combine(folder, IdentityKeys.KeyFileName);
            Assert.True(File.Exists(keyFile), "the key was still being made when the game ended");
            Assert.Equal(IdentityKeys.KeyLength, new FileInfo(keyFile).Length);
            Assert.False(File.Exists(keyFile + ".tmp"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("another key")]
    [InlineData("in the clear")]
    [InlineData("swapped")]
    [InlineData("damaged")]
    public void AValueThatDoesNotOpen_CountsAsNotRegistered_AndIsLogged(string how)
    {
        string folder;
        using (var game = new ComplianceGame(new DateTime(2026, 12, 23)))
        {
            RegisterDirectly();
            folder = game.KeepDataFolder();
        }
        // The changes are made in prepare, after the copy and before the game reads its
        // preferences.
        using var again = new ComplianceGame(new DateTime(2026, 12, 24), prepare: f =>
        {
            CopyFolder(folder, f);
            var prefsFile = Path.Combine(f, "prefs.json");
            var prefs = JObject.Parse(File.ReadAllText(prefsFile));
            switch (how)
            {
                // With the key file gone the second game cannot have the old key, so neither
                // stored value opens.
                case "another key": File.Delete(Path.Combine(f, IdentityKeys.KeyFileName)); break;
                // A plain number lacks the v1: prefix and must not be accepted as an identity,
                // although it is a valid number.
                case "in the clear": prefs["RealNameAuthIDCard"] = Number; break;
                // Both values are intact and the key is right, but each sits under the other's
                // preference. They must still fail, so a value is tied to the preference it was
                // stored under.
                case "swapped": (prefs["RealNameAuthIDCard"], prefs["RealNameAuthRealName"]) = (prefs["RealNameAuthRealName"], prefs["RealNameAuthIDCard"]); break;
                // Cuts the three characters of v1: and the next two, then puts the prefix back:
                // the value still looks like the stored format but its content is two characters
                // short.
                case "damaged": prefs["RealNameAuthIDCard"] = "v1:" + ((string)prefs["RealNameAuthIDCard"]!)[5..]; break;
            }
            File.WriteAllText(prefsFile, prefs.ToString());
        });
        Assert.False(RealNameAuthManager.IsRealNameAuthed);
        // Asked a second time on purpose: the answer must stay the same and the repeated read must
        // add no log line.
        Assert.False(RealNameAuthManager.IsRealNameAuthed);
        Assert.Equal("", RealNameAuthManager.RealNameAuthHidedIDCard);
        // Logged once for each value that does not open, however often it is read.
        var lines = again.Logs.Of(LogType.Error).Where(m => m.Contains("cannot be deciphered", StringComparison.Ordinal)).ToList();
        // Some cases spoil one value and others both, and the test leaves open whether reading
        // stops at the first failure, hence one or two lines. Each names its preference, so two
        // lines can only be equal if one value was logged twice.
        Assert.InRange(lines.Count, 1, 2);
        Assert.Equal(lines.Count, lines.Distinct().Count());
        Assert.All(lines, m => Assert.Matches("^The real-name identity under the preference 'RealNameAuth(IDCard|RealName)' cannot be deciphered", m));
        // The time check just sees an unregistered player.
        again.Host.Seconds(61f);
        Assert.Null(again.Pane);
    }

    [NeedsToolsFact("dbus-daemon")]
    public async Task WithASecretServiceOnTheBus_TheKeyIsKeptThere_AndNoKeyFileIsWritten()
    {
        using var bus = PrivateBus.Start();
        var service = new StandInSecretService();
        // Set up off the test's synchronisation context: the game waits for the key on this thread meanwhile.
        using var server = await Task.Run(async () =>
        {
            var connection = new Connection(bus.Address);
            await connection.ConnectAsync();
            // The objects are registered before the bus name is claimed, so a client that finds
            // the name also finds the objects behind it.
            await connection.RegisterObjectAsync(service);
            await connection.RegisterObjectAsync(service.Collection);
            await connection.RegisterServiceAsync("org.freedesktop.secrets");
            return connection;
        });
        // Points the key lookup at the private bus. Environment variables belong to the whole
        // process, so the finally block must reset this one even after a failed assertion, or
        // later tests would look for a bus that has shut down.
        Environment.SetEnvironmentVariable(IdentityKeys.BusVariable, bus.Address);
        try
        {
            string folder;
            using (var game = new ComplianceGame(new DateTime(2026, 12, 23)))
            {
                RegisterDirectly();
                folder = game.KeepDataFolder();
                Assert.False(File.Exists(game.Platform.DataFile(IdentityKeys.KeyFileName)), string.Join("\n", game.Logs.Messages));
                Assert.Contains("Real-name identity key: made and kept in the desktop's secret service", game.Logs.Messages);
                var item = Assert.Single(service.Items);
                Assert.Equal(32, item.Value.Length);
                // The full path of the data folder is stored with the key and tells one
                // installation's key from another's.
                Assert.Equal(Path.GetFullPath(game.Host.DataFolder), item.Attributes["data-folder"]);
                if (File.Exists(game.Platform.DataFile(IdentityKeys.KeyFileName))) Assert.Fail(string.Join("\n", game.Logs.Messages));
            }
            using var again = new ComplianceGame(new DateTime(2026, 12, 24), prepare: f => CopyFolder(folder, f));
            // Another folder is another installation: its own key, so the copied identity does not open there...
            Assert.False(RealNameAuthManager.IsRealNameAuthed);
            // The first installation's item is still there and the second folder has added its
            // own, so the first key was not overwritten.
            Assert.Equal(2, service.Items.Count);
        }
        finally
        {
            Environment.SetEnvironmentVariable(IdentityKeys.BusVariable, "none");
        }
    }

    /// <summary>
    /// Copies the files directly in the folder, which include prefs.json and any key file, and
    /// overwrites those already there; subfolders are not copied.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    /// <summary>A secret service with one unlocked default collection kept in memory.</summary>
    sealed class StandInSecretService : ISecretService
    {
        public sealed record Item(ObjectPath Path, IDictionary<string, string> Attributes, byte[] Value);

        /// <summary>
        /// The list is also the lock for the search, read and create calls, which arrive over the
        /// bus and may run on other threads than the test.
        /// </summary>
        public readonly List<Item> Items = new();
        public StandInCollection Collection { get; }

        public StandInSecretService() => Collection = new StandInCollection(this);

        public ObjectPath ObjectPath => new("/org/freedesktop/secrets");

        /// <summary>
        /// Any algorithm gets the same fixed session, and secrets later travel as they were given,
        /// with empty parameters.
        /// </summary>
        public Task<(object output, ObjectPath result)> OpenSessionAsync(string algorithm, object input) =>
            Task.FromResult<(object, ObjectPath)>(("", new ObjectPath("/org/freedesktop/secrets/session/1")));

        /// <summary>
        /// An item matches when each attribute asked for is present with the same value; further
        /// attributes on the item do not matter. Matches are all reported as unlocked, so the
        /// caller has nothing to unlock.
        /// </summary>
        public Task<(ObjectPath[] unlocked, ObjectPath[] locked)> SearchItemsAsync(IDictionary<string, string> attributes)
        {
            lock (Items)
            {
                var found = Items.Where(i => attributes.All(a => i.Attributes.TryGetValue(a.Key, out var v) && v == a.Value)).Select(i => i.Path).ToArray();
                return Task.FromResult((found, Array.Empty<ObjectPath>()));
            }
        }

        /// <summary>
        /// Paths that match no item are left out of the result and raise no error.
        /// </summary>
        public Task<IDictionary<ObjectPath, SecretValue>> GetSecretsAsync(ObjectPath[] items, ObjectPath session)
        {
            lock (Items)
            {
                IDictionary<ObjectPath, SecretValue> result = Items.Where(i => items.Contains(i.Path)).ToDictionary(i => i.Path,
                    i => new SecretValue { Session = session, Parameters = Array.Empty<byte>(), Value = i.Value, ContentType = "application/octet-stream" });
                return Task.FromResult(result);
            }
        }

        /// <summary>
        /// Only the default alias leads to a collection; for other names the root path says that
        /// there is none.
        /// </summary>
        public Task<ObjectPath> ReadAliasAsync(string name) => Task.FromResult(name == "default" ? Collection.ObjectPath : new ObjectPath("/"));
    }

    sealed class StandInCollection(StandInSecretService service) : ISecretCollection
    {
        public ObjectPath ObjectPath => new("/org/freedesktop/secrets/collection/login");

        /// <summary>
        /// Adds a new item whatever replace says. Items are not removed here, so the count plus one
        /// gives an unused path, and the root path returned as prompt means that the user need not
        /// confirm anything.
        /// </summary>
        public Task<(ObjectPath item, ObjectPath prompt)> CreateItemAsync(IDictionary<string, object> properties, SecretValue secret, bool replace)
        {
            var attributes = (IDictionary<string, string>)properties["org.freedesktop.Secret.Item.Attributes"];
            lock (service.Items)
            {
                var path = new ObjectPath($"/org/freedesktop/secrets/collection/login/{service.Items.Count + 1}");
                service.Items.Add(new StandInSecretService.Item(path, new Dictionary<string, string>(attributes), secret.Value));
                return Task.FromResult((path, new ObjectPath("/")));
            }
        }
    }
}
