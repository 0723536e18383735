namespace Engine;

/// <summary>
/// Remembered passwords in the desktop's keyring (the freedesktop Secret Service). The names
/// the app uses are read once when the store opens, within a time bound, and served from
/// memory from then on; every write and delete goes to the keyring in the background, in
/// order, so none of them ever holds up a frame. Without a keyring (no session bus, no
/// service, a dismissed prompt, a failed call) the store keeps the passwords in memory for the
/// run and says so in one log line, which names no secret. No file ever holds a password.
/// </summary>
public sealed class SecretServiceStore : IPasswordStore, IDisposable
{
    public const string Application = "varnoce";

    private readonly object _lock = new();
    private readonly Dictionary<string, string> _memory = new();
    private readonly Logger? _log;
    private SecretServiceClient? _client;
    private Task _tail = Task.CompletedTask;
    private bool _fellBack;

    private SecretServiceStore(Logger? log) => _log = log;

    /// <summary>Whether the keyring stands behind the store (false once it fell back to memory).</summary>
    public bool UsesKeyring
    {
        get { lock (_lock) return _client is not null; }
    }

    /// <summary>
    /// Opens the keyring on the bus at <paramref name="busAddress"/> (the session bus when null)
    /// and reads the named secrets, waiting at most <paramref name="bound"/>.
    /// </summary>
    public static SecretServiceStore Open(IEnumerable<string> names, TimeSpan bound, Logger? log, string? busAddress = null, TimeSpan? promptBound = null)
    {
        var store = new SecretServiceStore(log);
        var wanted = names.ToArray();
        var opening = Task.Run(async () =>
        {
            var client = await SecretServiceClient.ConnectAsync(busAddress, Application, promptBound ?? TimeSpan.FromMinutes(2)).ConfigureAwait(false);
            var values = new Dictionary<string, string>();
            try
            {
                foreach (var name in wanted)
                    if (await client.ReadAsync(name).ConfigureAwait(false) is { Length: > 0 } v) values[name] = v;
            }
            catch
            {
                client.Dispose();
                throw;
            }
            return (client, values);
        });
        bool inTime;
        try { inTime = opening.Wait(bound); }
        catch (AggregateException) { inTime = true; }
        if (!inTime)
        {
            // A late answer is not taken: its connection closes when it comes.
            opening.ContinueWith(t => { if (t.Status == TaskStatus.RanToCompletion) t.Result.client.Dispose(); }, TaskScheduler.Default);
            store.FallBack("it did not answer within " + bound.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        }
        else if (opening.Status != TaskStatus.RanToCompletion) store.FallBack(Reason(opening.Exception));
        else
        {
            var (client, values) = opening.Result;
            store._client = client;
            foreach (var (k, v) in values) store._memory[k] = v;
        }
        return store;
    }

    public void Remember(string account, string password)
    {
        lock (_lock) _memory[account] = password ?? "";
        Enqueue(c => c.WriteAsync(account, password ?? ""));
    }

    public string? Recall(string account)
    {
        lock (_lock) return _memory.TryGetValue(account, out var p) ? p : null;
    }

    public void Forget(string account)
    {
        lock (_lock) _memory.Remove(account);
        Enqueue(c => c.DeleteAsync(account));
    }

    public void ForgetAll()
    {
        lock (_lock) _memory.Clear();
        Enqueue(c => c.DeleteAsync(null));
    }

    /// <summary>Waits until the keyring has taken every write and delete asked so far; false when the bound ran out.</summary>
    public bool Flush(TimeSpan bound)
    {
        Task tail;
        lock (_lock) tail = _tail;
        return tail.Wait(bound);
    }

    public void Dispose()
    {
        SecretServiceClient? client;
        lock (_lock)
        {
            client = _client;
            _client = null;
        }
        client?.Dispose();
    }

    public override string ToString() => "SecretServiceStore";

    private void Enqueue(Func<SecretServiceClient, Task> work)
    {
        lock (_lock)
        {
            if (_client is null) return;
            _tail = _tail.ContinueWith(async _ =>
            {
                SecretServiceClient? client;
                lock (_lock) client = _client;
                if (client is null) return;
                try { await work(client).ConfigureAwait(false); }
                catch (Exception ex) { FallBack(Reason(ex)); }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    private void FallBack(string reason)
    {
        SecretServiceClient? client;
        lock (_lock)
        {
            if (_fellBack) return;
            _fellBack = true;
            client = _client;
            _client = null;
        }
        client?.Dispose();
        _log?.Warning("The desktop keyring cannot be used (" + reason + "); remembered passwords are kept in memory for this run only.");
    }

    // The bus's own error texts name services and paths, never a secret.
    private static string Reason(Exception? ex)
    {
        while (ex is AggregateException { InnerException: { } inner }) ex = inner;
        return ex is null ? "unknown failure" : ex.GetType().Name + ": " + ex.Message;
    }
}
