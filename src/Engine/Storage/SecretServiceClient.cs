/*
 * Stores, finds and deletes secrets by sending D-Bus method calls to the desktop's secret service.
 * ConnectAsync is the way in: it connects the bus and opens the session whose path later reads and
 * writes must pass along. The public methods search by attributes or find the default collection,
 * unlock what is locked, then act on the item. CallAsync carries the method calls, with arguments
 * gathered in a MessageWriterBox and replayed into the bus's stack-only writer. When the service
 * answers with a prompt path, PromptAsync shows the prompt and waits for its signal.
 */
using System.Text;
using Tmds.DBus.Protocol;

namespace Engine;

/// <summary>
/// The freedesktop Secret Service over the session bus: items of the default collection named
/// by the attributes {application, name}. Secrets travel in a "plain" session, which the bus
/// keeps on this machine. A locked or missing default collection goes through the service's own
/// prompt. Every call may take as long as the service (or its prompt) takes: never call it on
/// the frame's thread.
/// </summary>
internal sealed class SecretServiceClient : IDisposable
{
    private const string Service = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string PromptInterface = "org.freedesktop.Secret.Prompt";
    /// <summary>
    /// The root path is how the service says "nothing here". It is compared with prompt paths, and
    /// also with the alias lookup, where it means that no default collection exists.
    /// </summary>
    private const string NoPrompt = "/";
    private const string ContentType = "text/plain; charset=utf8";

    private readonly DBusConnection _bus;
    private readonly string _application;
    /// <summary>
    /// Longest wait for the user to answer one prompt. It does not limit the method calls
    /// themselves.
    /// </summary>
    private readonly TimeSpan _promptBound;
    /// <summary>
    /// Set by ConnectAsync after the constructor has run; GetSecret and CreateItem need it.
    /// </summary>
    private ObjectPath _session;

    private SecretServiceClient(DBusConnection bus, string application, TimeSpan promptBound)
    {
        _bus = bus;
        _application = application;
        _promptBound = promptBound;
    }

    /// <summary>Connects to the bus at the address (the session bus when null) and opens a session.</summary>
    public static async Task<SecretServiceClient> ConnectAsync(string? address, string application, TimeSpan promptBound)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus address");
        var bus = new DBusConnection(address);
        var client = new SecretServiceClient(bus, application, promptBound);
        try
        {
            // The order matters: OpenSession is itself a call over the connected bus. If either
            // step fails, the catch disposes the connection, because the caller gets no client to
            // dispose.
            await bus.ConnectAsync().ConfigureAwait(false);
            client._session = await client.OpenSessionAsync().ConfigureAwait(false);
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    public void Dispose() => _bus.Dispose();

    /// <summary>The secret kept under the name, or null when none is.</summary>
    public async Task<string?> ReadAsync(string name)
    {
        var (unlocked, locked) = await SearchAsync(name).ConfigureAwait(false);
        // Locked items are unlocked only when no unlocked one matches, so a read does not raise a
        // prompt it can do without. If several items match, the first is used.
        if (unlocked.Length == 0 && locked.Length > 0) unlocked = await UnlockAsync(locked).ConfigureAwait(false);
        if (unlocked.Length == 0) return null;
        return await GetSecretAsync(unlocked[0]).ConfigureAwait(false);
    }

    /// <summary>Keeps the secret under the name, in place of any kept before.</summary>
    public async Task WriteAsync(string name, string secret)
    {
        var collection = await DefaultCollectionAsync().ConfigureAwait(false);
        // The collection must be open before an item can be created in it. The returned paths are
        // not needed: a dismissed or unanswered prompt throws and ends the write here.
        await UnlockAsync(new[] { collection }).ConfigureAwait(false);
        await CreateItemAsync(collection, name, secret).ConfigureAwait(false);
    }

    /// <summary>Deletes every item under the name; the application's every item when the name is null.</summary>
    public async Task DeleteAsync(string? name)
    {
        var (unlocked, locked) = await SearchAsync(name).ConfigureAwait(false);
        // Unlike a read, this unlocks the locked matches even when unlocked ones exist, since all
        // of them have to go.
        var items = unlocked.Concat(locked.Length > 0 ? await UnlockAsync(locked).ConfigureAwait(false) : Array.Empty<ObjectPath>()).ToArray();
        foreach (var item in items)
        {
            // Delete answers with a prompt path, and the item may not be gone until that prompt
            // completes. Items are handled one at a time, so a failed prompt leaves the remaining
            // ones in place.
            var prompt = await CallAsync(item, ItemInterface, "Delete", null, null, (m, _) => m.GetBodyReader().ReadObjectPath()).ConfigureAwait(false);
            await PromptAsync(prompt).ConfigureAwait(false);
        }
    }

    /// <summary>Locks the default collection (tests use it for the locked case).</summary>
    internal async Task LockDefaultAsync()
    {
        var collection = await DefaultCollectionAsync().ConfigureAwait(false);
        // The reply holds the locked paths, then a prompt. The array is read only to move the
        // reader on to the prompt path.
        var prompt = await CallAsync(ServicePath, ServiceInterface, "Lock", "ao", w => w.ObjectPaths(new[] { collection }),
            (m, _) => { var r = m.GetBodyReader(); r.ReadArrayOfObjectPath(); return r.ReadObjectPath(); }).ConfigureAwait(false);
        await PromptAsync(prompt).ConfigureAwait(false);
    }

    // ---- the service's calls ----

    private Task<T> CallAsync<T>(string path, string iface, string member, string? signature, Action<MessageWriterBox>? body, MessageValueReader<T> read)
    {
        var writer = _bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, iface, member, signature, MessageFlags.None);
        if (body is not null)
        {
            var box = new MessageWriterBox();
            body(box);
            box.WriteTo(ref writer);
        }
        var message = writer.CreateMessage();
        writer.Dispose();
        return _bus.CallMethodAsync(message, read, null);
    }

    /// <summary>
    /// The arguments are the algorithm name and its input. The reply starts with the algorithm's
    /// output, which is read only to reach the session path behind it.
    /// </summary>
    private Task<ObjectPath> OpenSessionAsync() =>
        CallAsync(ServicePath, ServiceInterface, "OpenSession", "sv", w => { w.String("plain"); w.VariantString(""); },
            (m, _) => { var r = m.GetBodyReader(); r.ReadVariantValue(); return r.ReadObjectPath(); });

    /// <summary>
    /// Used for both searching and creating, so an item written under a name is found by that name
    /// again. A null name leaves only the application attribute, which matches the application's
    /// items whatever their name.
    /// </summary>
    private Dictionary<string, string> Attributes(string? name)
    {
        var d = new Dictionary<string, string> { ["application"] = _application };
        if (name is not null) d["name"] = name;
        return d;
    }

    /// <summary>
    /// The service returns two arrays, unlocked first and locked second. C# evaluates tuple
    /// elements from left to right, so the two reads keep that order.
    /// </summary>
    private Task<(ObjectPath[] Unlocked, ObjectPath[] Locked)> SearchAsync(string? name) =>
        CallAsync(ServicePath, ServiceInterface, "SearchItems", "a{ss}", w => w.StringDictionary(Attributes(name)),
            (m, _) => { var r = m.GetBodyReader(); return (r.ReadArrayOfObjectPath(), r.ReadArrayOfObjectPath()); });

    private async Task<ObjectPath[]> UnlockAsync(ObjectPath[] objects)
    {
        var (unlocked, prompt) = await CallAsync(ServicePath, ServiceInterface, "Unlock", "ao", w => w.ObjectPaths(objects),
            (m, _) => { var r = m.GetBodyReader(); return (r.ReadArrayOfObjectPath(), r.ReadObjectPath()); }).ConfigureAwait(false);
        // Without a prompt, the returned list is already the answer. Otherwise the paths come from
        // the prompt's result, and a result that is not an array counts as nothing unlocked.
        if (prompt.ToString() == NoPrompt) return unlocked;
        var result = await PromptAsync(prompt).ConfigureAwait(false);
        return result is { Type: VariantValueType.Array } v ? v.GetArray<ObjectPath>() : Array.Empty<ObjectPath>();
    }

    private Task<string?> GetSecretAsync(ObjectPath item) =>
        CallAsync(item, ItemInterface, "GetSecret", "o", w => w.ObjectPath(_session), (m, _) =>
        {
            var r = m.GetBodyReader();
            // The reply is one struct: session path, parameters, value, content type. D-Bus
            // structs start on an 8-byte boundary, hence the alignment. The first two fields are
            // read only to get past them, and the content type is left unread.
            r.AlignStruct();
            r.ReadObjectPath();
            r.ReadArrayOfByte();
            var value = r.ReadArrayOfByte();
            // The strict decoder throws on bytes that are not valid UTF-8, rather than returning a
            // secret with replacement characters in it.
            return (string?)new UTF8Encoding(false, true).GetString(value);
        });

    private async Task<ObjectPath> DefaultCollectionAsync()
    {
        var path = await CallAsync(ServicePath, ServiceInterface, "ReadAlias", "s", w => w.String("default"),
            (m, _) => m.GetBodyReader().ReadObjectPath()).ConfigureAwait(false);
        if (path.ToString() != NoPrompt) return path;
        // No default collection yet: the service creates it, asking the user through its prompt.
        var props = new Dictionary<string, VariantValue> { ["org.freedesktop.Secret.Collection.Label"] = VariantValue.String("Default keyring") };
        var (collection, prompt) = await CallAsync(ServicePath, ServiceInterface, "CreateCollection", "a{sv}s",
            w => { w.VariantDictionary(props); w.String("default"); },
            (m, _) => { var r = m.GetBodyReader(); return (r.ReadObjectPath(), r.ReadObjectPath()); }).ConfigureAwait(false);
        // The service either creates the collection at once and returns its path, or returns a
        // prompt, in which case the path arrives as the prompt's result. Any other result throws,
        // so callers do not go on with the root path.
        if (prompt.ToString() == NoPrompt) return collection;
        var result = await PromptAsync(prompt).ConfigureAwait(false);
        return result is { Type: VariantValueType.ObjectPath } v ? v.GetObjectPath() : throw new InvalidOperationException("the default collection was not created");
    }

    private async Task CreateItemAsync(ObjectPath collection, string name, string secret)
    {
        var props = new Dictionary<string, VariantValue>
        {
            ["org.freedesktop.Secret.Item.Label"] = VariantValue.String("Varnoce " + name),
            ["org.freedesktop.Secret.Item.Attributes"] = new Dict<string, string>(Attributes(name)).AsVariantValue(),
        };
        var bytes = Encoding.UTF8.GetBytes(secret);
        // The final true asks the service to replace an item with the same attributes, which keeps
        // repeated writes of a name from piling up. The reply's item path is skipped to reach the
        // prompt.
        var prompt = await CallAsync(collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b",
            w => { w.VariantDictionary(props); w.Secret(_session, bytes, ContentType); w.Bool(true); },
            (m, _) => { var r = m.GetBodyReader(); r.ReadObjectPath(); return r.ReadObjectPath(); }).ConfigureAwait(false);
        // The message has been built and answered by now, so the buffer can be wiped. The secret
        // string itself cannot be cleared.
        Array.Clear(bytes);
        await PromptAsync(prompt).ConfigureAwait(false);
    }

    /// <summary>Runs the service's prompt and gives its result; a dismissed or unanswered prompt fails.</summary>
    private async Task<VariantValue?> PromptAsync(ObjectPath prompt)
    {
        // No prompt was needed, so there is nothing to wait for. Callers can pass on whatever path
        // the service returned without checking it first.
        if (prompt.ToString() == NoPrompt) return null;
        // Continuations run asynchronously so that the code awaiting the result does not run
        // inside the bus's signal handler.
        var done = new TaskCompletionSource<(bool Dismissed, VariantValue Result)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribes before Prompt is called; otherwise a prompt that completes quickly could send
        // its signal before anyone listens. The using ends the subscription on success, timeout
        // and failure alike.
        using var watch = await _bus.WatchSignalAsync(null, prompt, PromptInterface, "Completed",
            (m, _) => { var r = m.GetBodyReader(); return (r.ReadBool(), r.ReadVariantValue()); },
            (Notification<(bool, VariantValue)> n) =>
            {
                if (n.HasValue) done.TrySetResult(n.Value);
                else if (n.IsCompletion) done.TrySetException(n.CompletionReason);
            }, ObserverFlags.None, false, null).ConfigureAwait(false);
        await CallAsync(prompt, PromptInterface, "Prompt", "s", w => w.String(""), (m, _) => true).ConfigureAwait(false);
        var finished = await Task.WhenAny(done.Task, Task.Delay(_promptBound)).ConfigureAwait(false);
        // The delay finished first. With a bound of 30 seconds, a prompt still open after 30
        // seconds fails here.
        if (finished != done.Task) throw new TimeoutException("the keyring's prompt was not answered");
        var (dismissed, result) = await done.Task.ConfigureAwait(false);
        // Dismissal becomes an exception, so a write or delete the user refused cannot pass for
        // one that succeeded.
        if (dismissed) throw new OperationCanceledException("the keyring's prompt was dismissed");
        return result;
    }
}

/// <summary>
/// A call's arguments, gathered first: the bus's message writer lives on the stack only, so the
/// arguments are written to it in one go.
/// </summary>
internal sealed class MessageWriterBox
{
    /// <summary>
    /// The arguments in call order; they must follow the signature given to CallAsync.
    /// </summary>
    private readonly List<Writer> _parts = new();

    /// <summary>
    /// A delegate of its own, because the writer has to be passed by reference: each part must
    /// advance the same writer, not a copy.
    /// </summary>
    internal delegate void Writer(ref MessageWriter w);

    /// <summary>
    /// Each of these methods only records a step. Arrays and dictionaries are captured by
    /// reference, so they must stay unchanged until WriteTo has run.
    /// </summary>
    public void String(string s) => _parts.Add((ref MessageWriter w) => w.WriteString(s));
    public void VariantString(string s) => _parts.Add((ref MessageWriter w) => w.WriteVariantString(s));
    public void Bool(bool b) => _parts.Add((ref MessageWriter w) => w.WriteBool(b));
    public void ObjectPath(ObjectPath p) => _parts.Add((ref MessageWriter w) => w.WriteObjectPath(p));
    public void ObjectPaths(ObjectPath[] ps) => _parts.Add((ref MessageWriter w) => w.WriteArray(ps));

    public void StringDictionary(Dictionary<string, string> d) => _parts.Add((ref MessageWriter w) =>
    {
        // An a{ss} value is an array of entries preceded by its byte length. The length is known
        // only after the last entry, so the start marker is handed to the end call to fill it in.
        var start = w.WriteDictionaryStart();
        foreach (var (k, v) in d)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(k);
            w.WriteString(v);
        }
        w.WriteDictionaryEnd(start);
    });

    public void VariantDictionary(Dictionary<string, VariantValue> d) => _parts.Add((ref MessageWriter w) => w.WriteDictionary(d));

    /// <summary>
    /// Writes the (oayays) struct in the field order that GetSecretAsync reads back. The parameters
    /// array is empty because a plain session encrypts nothing.
    /// </summary>
    public void Secret(ObjectPath session, byte[] value, string contentType) => _parts.Add((ref MessageWriter w) =>
    {
        w.WriteStructureStart();
        w.WriteObjectPath(session);
        w.WriteArray(System.Array.Empty<byte>());
        w.WriteArray(value);
        w.WriteString(contentType);
    });

    /// <summary>
    /// Replays the parts in the order they were added. The list is not emptied, so a box serves one
    /// message, and CallAsync makes a new one for each call with a body.
    /// </summary>
    public void WriteTo(ref MessageWriter writer)
    {
        foreach (var p in _parts) p(ref writer);
    }
}
