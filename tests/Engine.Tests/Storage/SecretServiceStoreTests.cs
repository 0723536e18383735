/*
 * Runs the Secret Service password store against a real gnome-keyring on a private session bus,
 * and against a bus that does not exist. PrivateKeyring starts the bus first, then the keyring
 * daemon on that bus's address, and ends both with the temporary home when disposed. Each test
 * opens stores by that address; a second store on the same address plays the part of a new program
 * start. The tests also read the app's log, since a fallback to memory must be reported once and
 * without the password text.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Storage;

/// <summary>
/// A private session bus and an unlocked gnome-keyring in a temporary home, started for one
/// test and ended with it: never the developer's own keyring.
/// </summary>
internal sealed class PrivateKeyring : IDisposable
{
    private readonly Process _bus;
    public string Home { get; }
    public string Address { get; }

    private PrivateKeyring(string home, Process bus, string address)
    {
        Home = home;
        _bus = bus;
        Address = address;
    }

    /// <summary>The keyring, or null (with the reason) when this machine lacks dbus or gnome-keyring.</summary>
    public static PrivateKeyring? Start(out string why)
    {
        why = "";
        if (Which("dbus-daemon") is null || Which("gnome-keyring-daemon") is null)
        {
            why = "dbus-daemon or gnome-keyring-daemon is not installed";
            return null;
        }
        var home = Path.Combine(Path.GetTempPath(), "varnoce-keyring-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(home, "run"));
        // The runtime folder is meant to be open to its owner only, and Unix modes cannot be set
        // on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(home, "run"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // With --nofork the bus stays the very process held here, so killing it later really ends
        // the bus. --print-address=1 sends the address to standard output, which Run redirects.
        var bus = Run("dbus-daemon", home, null, "--session", "--nofork", "--print-address=1");
        // Blocks until the bus prints its address; null means its output closed first, as when it
        // exited early.
        var address = bus.StandardOutput.ReadLine();
        if (string.IsNullOrEmpty(address))
        {
            Kill(bus);
            throw new InvalidOperationException("the private bus gave no address");
        }
        // Built before the keyring daemon starts, so that a timeout below can end the bus and
        // delete the home with one Dispose.
        var keyring = new PrivateKeyring(home, bus, address);
        // --unlock reads the new login keyring's password from standard input and leaves the
        // daemon running on the private bus; it ends with that bus.
        using var daemon = Run("gnome-keyring-daemon", home, address, "--unlock", "--components=secrets");
        daemon.StandardInput.Write("keyring-test");
        // The end of input marks the end of the password; no line break is sent.
        daemon.StandardInput.Close();
        // The launched process exits once the lasting daemon is in the background, so its exit is
        // the sign to go on.
        if (!daemon.WaitForExit(15000))
        {
            keyring.Dispose();
            throw new InvalidOperationException("gnome-keyring-daemon did not start");
        }
        return keyring;
    }

    /// <summary>
    /// Starts a child whose home and XDG folders all lie under the temporary home. A null bus is
    /// for the bus daemon itself, which must not inherit the developer's session address.
    /// </summary>
    private static Process Run(string file, string home, string? bus, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(home, "run");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        // With no display to reach, an unlock prompt cannot appear on the developer's screen; the
        // locked-collection test depends on that.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (bus is null) psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        else psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        return Process.Start(psi)!;
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Waits up to five seconds for the process to be gone, so that Dispose does not delete a
    /// folder still in use.
    /// </summary>
    private static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// The bus goes first because processes on it may still hold files in the home. A folder that
    /// cannot be deleted is left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Kill(_bus);
        _bus.Dispose();
        try { Directory.Delete(Home, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

public class SecretServiceStoreTests
{
    private static readonly string[] Names = { "REM_Pass", "PF_Pass" };
    /// <summary>
    /// Limit for opening and for each flush. It is well above the 5 second prompt limit used below,
    /// so a prompt that runs out still leaves a flush time to finish.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A null result makes the calling test return at once, and it then counts as passed.
    /// </summary>
    private static PrivateKeyring? Keyring()
    {
        var k = PrivateKeyring.Start(out var why);
        // Under CI .ci/test installs both; elsewhere a machine without them skips the adapter test.
        if (k is null && Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(why);
        return k;
    }

    /// <summary>
    /// The app is here for its log. Console output is turned off, but the lines can still be read
    /// through RecentSnapshot.
    /// </summary>
    private static (App App, SecretServiceStore Store) Open(string address, TimeSpan? promptBound = null)
    {
        var app = new App(new AppOptions { Seed = 1 });
        app.Log.WriteToConsole = false;
        return (app, SecretServiceStore.Open(Names, Bound, app.Log, address, promptBound));
    }

    /// <summary>
    /// Finds the store's messages by the lower-case word "keyring". If a message were reworded
    /// without it, the checks for no lines would pass without proving anything.
    /// </summary>
    private static (LogType Type, string Message)[] KeyringLines(App app) =>
        app.Log.RecentSnapshot().Where(l => l.Message.Contains("keyring")).ToArray();

    [Fact]
    public void A_secret_set_is_read_back_by_a_new_start_and_a_delete_removes_it()
    {
        using var keyring = Keyring();
        if (keyring is null) return;
        var (app1, first) = Open(keyring.Address);
        using (first)
        {
            Assert.True(first.UsesKeyring);
            // A null here shows that the keyring starts empty, so what later stores read was
            // written by this test.
            Assert.Null(first.Recall("REM_Pass"));
            first.Remember("REM_Pass", "pässword 1");
            first.Remember("PF_Pass", "pässword 1");
            // Overwrites the value just set: the later write must win both in this store and after
            // the reopen.
            first.Remember("PF_Pass", "second");
            Assert.Equal("second", first.Recall("PF_Pass"));
            // The next store can see only what has reached the service, so the queued work must be
            // done before this one closes.
            Assert.True(first.Flush(Bound));
        }

        var (app2, second) = Open(keyring.Address);
        using (second)
        {
            Assert.True(second.UsesKeyring);
            Assert.Equal("pässword 1", second.Recall("REM_Pass"));
            Assert.Equal("second", second.Recall("PF_Pass"));
            second.Forget("PF_Pass");
            Assert.Null(second.Recall("PF_Pass"));
            Assert.True(second.Flush(Bound));
        }

        var (app3, third) = Open(keyring.Address);
        using (third)
        {
            Assert.Null(third.Recall("PF_Pass"));
            Assert.Equal("pässword 1", third.Recall("REM_Pass"));
        }
        foreach (var app in new[] { app1, app2, app3 })
            Assert.Empty(KeyringLines(app));
        // The keyring keeps its items encrypted: no file it wrote holds the text.
        var files = Directory.EnumerateFiles(Path.Combine(keyring.Home, "data"), "*", SearchOption.AllDirectories).ToArray();
        // Without this check the loop below would pass on an empty folder without having looked at
        // anything.
        Assert.NotEmpty(files);
        foreach (var f in files)
            Assert.DoesNotContain("pässword", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(f)));
    }

    [Fact]
    public void A_locked_collection_whose_prompt_cannot_show_leaves_the_memory_and_one_log_line()
    {
        using var keyring = Keyring();
        if (keyring is null) return;
        // Puts a value into the collection while it is unlocked, so the locked start at the end
        // has something it fails to read.
        var (_, seed) = Open(keyring.Address);
        using (seed)
        {
            seed.Remember("REM_Pass", "kept-before");
            Assert.True(seed.Flush(Bound));
        }
        var (app, store) = Open(keyring.Address, TimeSpan.FromSeconds(5));
        using (store)
        {
            // The store opens before the lock, so the fallback is set off by the write and not by
            // the opening.
            Assert.True(store.UsesKeyring);
            Lock(keyring.Address);

            // The write asks the service to unlock; its prompt has no screen to show on.
            store.Remember("REM_Pass", "typed-now");
            Assert.True(store.Flush(Bound));
            Assert.False(store.UsesKeyring);
            Assert.Equal("typed-now", store.Recall("REM_Pass"));
            // A second write after the fallback must stay in memory too, and must not add a second
            // warning.
            store.Remember("PF_Pass", "typed-now");
            Assert.True(store.Flush(Bound));
            Assert.Equal("typed-now", store.Recall("PF_Pass"));
        }
        var line = Assert.Single(KeyringLines(app));
        Assert.Equal(LogType.Warning, line.Type);
        Assert.DoesNotContain("typed-now", line.Message);
        Assert.DoesNotContain("kept-before", line.Message);

        // A start while the collection is locked reads through the same prompt and falls back too.
        var (app2, locked) = Open(keyring.Address, TimeSpan.FromSeconds(5));
        using (locked)
        {
            Assert.False(locked.UsesKeyring);
            // "kept-before" is still in the locked collection, yet the read gives null instead of
            // waiting on or throwing.
            Assert.Null(locked.Recall("REM_Pass"));
        }
        Assert.Single(KeyringLines(app2));
    }

    [Fact]
    public void With_no_bus_the_store_keeps_passwords_in_memory_and_says_so_once()
    {
        // A fresh GUID makes a socket path that does not exist, so connecting fails. This test
        // needs no installed keyring.
        var missing = "unix:path=" + Path.Combine(Path.GetTempPath(), "varnoce-no-bus-" + Guid.NewGuid().ToString("N"));
        var (app, store) = Open(missing);
        using (store)
        {
            Assert.False(store.UsesKeyring);
            store.Remember("REM_Pass", "only-in-memory");
            store.Forget("PF_Pass");
            Assert.True(store.Flush(Bound));
            Assert.Equal("only-in-memory", store.Recall("REM_Pass"));
        }
        var line = Assert.Single(KeyringLines(app));
        Assert.DoesNotContain("only-in-memory", line.Message);
    }

    /// <summary>
    /// Locks the default collection through a separate client, so the store under test gets no
    /// notice from its own calls.
    /// </summary>
    private static void Lock(string address)
    {
        using var client = SecretServiceClient.ConnectAsync(address, SecretServiceStore.Application, TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
        client.LockDefaultAsync().GetAwaiter().GetResult();
    }
}
