using Tmds.DBus;
using Zentrel.Engine;

namespace Zentrel.Compliance;

/// <summary>A secret as the desktop's secret service passes it: session, parameters, value, content type.</summary>
public struct SecretValue
{
    public ObjectPath Session;
    public byte[] Parameters;
    public byte[] Value;
    public string ContentType;
}

/// <summary>The desktop's secret service (org.freedesktop.secrets), the parts we use.</summary>
[DBusInterface("org.freedesktop.Secret.Service")]
public interface ISecretService : IDBusObject
{
    Task<(object output, ObjectPath result)> OpenSessionAsync(string algorithm, object input);

    Task<(ObjectPath[] unlocked, ObjectPath[] locked)> SearchItemsAsync(IDictionary<string, string> attributes);

    Task<IDictionary<ObjectPath, SecretValue>> GetSecretsAsync(ObjectPath[] items, ObjectPath session);

    Task<ObjectPath> ReadAliasAsync(string name);
}

/// <summary>A collection of the secret service (the default one, where a login keyring keeps our key).</summary>
[DBusInterface("org.freedesktop.Secret.Collection")]
public interface ISecretCollection : IDBusObject
{
    Task<(ObjectPath item, ObjectPath prompt)> CreateItemAsync(IDictionary<string, object> properties, SecretValue secret, bool replace);
}

/// <summary>A session of the secret service, closed when we are done.</summary>
[DBusInterface("org.freedesktop.Secret.Session")]
public interface ISecretSession : IDBusObject
{
    Task CloseAsync();
}

/// <summary>
/// Keeps the installation's identity key in the desktop's secret service over the session bus (Tmds.DBus): one item
/// labelled "Zentrel identity key" whose attributes name the data folder, so each installation has a key of its own.
/// Only unlocked items and an unlocked default collection are used: the game never raises an unlock prompt, and
/// the caller falls back to the key file instead.
/// </summary>
public sealed class SecretServiceKeys
{
    const string Service = "org.freedesktop.secrets";
    static readonly ObjectPath ServicePath = new("/org/freedesktop/secrets");
    static readonly ObjectPath NoPrompt = new("/");

    readonly string busAddress;
    readonly Dictionary<string, string> attributes;

    public SecretServiceKeys(string busAddress, string dataFolder)
    {
        this.busAddress = busAddress;
        attributes = new Dictionary<string, string>
        {
            ["application"] = "Zentrel",
            ["purpose"] = "identity-key",
            ["data-folder"] = Path.GetFullPath(dataFolder),
        };
    }

    /// <summary>The key stored for this installation; null when there is none (or it is locked). Throws when the service cannot be reached.</summary>
    public async Task<byte[]?> FindAsync()
    {
        using var connection = new Connection(busAddress);
        await connection.ConnectAsync().ConfigureAwait(false);
        var service = connection.CreateProxy<ISecretService>(Service, ServicePath);
        var (unlocked, _) = await service.SearchItemsAsync(attributes).ConfigureAwait(false);
        if (unlocked.Length == 0) return null;
        var session = await OpenSession(service).ConfigureAwait(false);
        try
        {
            var secrets = await service.GetSecretsAsync(new[] { unlocked[0] }, session).ConfigureAwait(false);
            return secrets.TryGetValue(unlocked[0], out var secret) ? secret.Value : null;
        }
        finally
        {
            await CloseSession(connection, session).ConfigureAwait(false);
        }
    }

    /// <summary>Stores <paramref name="key"/> in the default collection; false when that needs a prompt or there is no default collection.</summary>
    public async Task<bool> StoreAsync(byte[] key)
    {
        using var connection = new Connection(busAddress);
        await connection.ConnectAsync().ConfigureAwait(false);
        var service = connection.CreateProxy<ISecretService>(Service, ServicePath);
        var collectionPath = await service.ReadAliasAsync("default").ConfigureAwait(false);
        if (collectionPath == NoPrompt) return false;
        var session = await OpenSession(service).ConfigureAwait(false);
        try
        {
            var collection = connection.CreateProxy<ISecretCollection>(Service, collectionPath);
            var properties = new Dictionary<string, object>
            {
                ["org.freedesktop.Secret.Item.Label"] = "Zentrel identity key",
                ["org.freedesktop.Secret.Item.Attributes"] = attributes,
            };
            var secret = new SecretValue { Session = session, Parameters = Array.Empty<byte>(), Value = key, ContentType = "application/octet-stream" };
            var (item, prompt) = await collection.CreateItemAsync(properties, secret, true).ConfigureAwait(false);
            // A prompt means a locked keyring: we never ask the player to unlock it from inside the game.
            return prompt == NoPrompt && item != NoPrompt;
        }
        finally
        {
            await CloseSession(connection, session).ConfigureAwait(false);
        }
    }

    // "plain": the bus is local to this desktop session; the item itself is kept enciphered by the service.
    static async Task<ObjectPath> OpenSession(ISecretService service) =>
        (await service.OpenSessionAsync("plain", "").ConfigureAwait(false)).result;

    static async Task CloseSession(Connection connection, ObjectPath session)
    {
        try
        {
            await connection.CreateProxy<ISecretSession>(Service, session).CloseAsync().ConfigureAwait(false);
        }
        catch (DBusException)
        {
            // The service may already have dropped it; the connection closing ends the session anyway.
        }
    }
}
