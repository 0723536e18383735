/*
 * Checks what the back end writes to disk and how password recovery behaves, by looking at the
 * results from outside. The constructor starts a server on a fresh temporary folder, and Dispose
 * stops it and deletes the folder. Tests act through the account routes, then read the SQLite
 * file, the outbox and the logs directly. For recovery, Outbox gives the path of the mail file,
 * RecoveryLink takes the token out of its text, and Open and Save play the browser that follows
 * the link.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Varnoce.Tests.net;
using static Varnoce.Tests.accounts.AccountsWire;

namespace Varnoce.Tests.accounts;

/// <summary>
/// Each test owns a back end keeping its store and outbox in a folder of its own: what the store
/// and the mails hold, what outlasts a restart, and the recovery mail's link.
/// </summary>
public sealed partial class AccountStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("varnoce-accounts-").FullName;
    private readonly BackendDouble _server;

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder already exists when the
    /// server starts in it.
    /// </summary>
    public AccountStoreTests() => _server = BackendDouble.StartWithData(_folder);

    public void Dispose()
    {
        // The server stops before the delete because it keeps its store in this folder, and a file
        // still open cannot be deleted on Windows.
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private List<(string Id, string Hash)> StoredHashes()
    {
        // The server is still running on this database, so the second connection is read-only and
        // cannot alter what is being checked.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder, "varnoce.db"), Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id, password_hash FROM accounts ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1)));
        return rows;
    }

    private string Everything()
    {
        // The database and its side files, such as varnoce.db-wal, are left out because they are
        // binary; the caller searches the raw bytes of the database and that log separately.
        var files = Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories).Where(f => !f.Contains("varnoce.db", StringComparison.Ordinal));
        return _server.Log().ToString() + _server.Tail() + string.Join("\n", files.Select(File.ReadAllText));
    }

    [Fact]
    public void The_store_keeps_a_salted_hash_and_no_log_outbox_or_answer_holds_the_password_or_digest()
    {
        // The digest is what the client sends in place of the password, so it would log in just as
        // well and must stay as hidden.
        string digest = Helper.Md5Sum("secret1");
        Assert.Equal(200, Register(_server, "ana@mail.com", "secret1", "Ana123").Status);
        Assert.Equal(200, Register(_server, "bruno@mail.com", "secret1", "Bruno1").Status);
        // The third account is made through the control and not by registration, so both ways of
        // creating one are covered by the hash checks.
        Seed(_server, "Carla1", "secret1");
        Assert.Equal(200, Login(_server, "Ana123", "secret1", "device-A").Status);
        Assert.Equal(200, Get(_server, "users/recoverPassword/ana%40mail.com/en/").Status);

        var hashes = StoredHashes();
        Assert.Equal(3, hashes.Count);
        // The three numbers are part of the pattern, so changing them in the back end fails here.
        // In padded Base64, 24 characters hold 16 to 18 bytes and 44 hold 31 to 33.
        Assert.All(hashes, h => Assert.Matches(@"^scrypt\$16384\$8\$5\$[A-Za-z0-9+/=]{24}\$[A-Za-z0-9+/=]{44}$", h.Hash));
        // One password, three salts: no two hashes alike, none of them the digest or the password.
        Assert.Equal(3, hashes.Select(h => h.Hash).Distinct().Count());
        Assert.All(hashes, h => Assert.DoesNotContain(digest, h.Hash));
        // The store's raw file, its log and the control answers hold neither.
        var raw = File.ReadAllBytes(Path.Combine(_folder, "varnoce.db")).Concat(File.Exists(Path.Combine(_folder, "varnoce.db-wal")) ? File.ReadAllBytes(Path.Combine(_folder, "varnoce.db-wal")) : []).ToArray();
        // Latin-1 maps each byte to one character, so no byte is lost and an ASCII secret inside
        // binary data can still be found by a text search.
        string rawText = System.Text.Encoding.Latin1.GetString(raw);
        string seen = Everything() + _server.Control("outbox") + _server.Sockets();
        foreach (var secret in new[] { digest, "secret1" })
        {
            Assert.DoesNotContain(secret, rawText);
            Assert.DoesNotContain(secret, seen);
        }
        // This shows that the registration was logged with its arguments cut, so the searches
        // above did not pass merely because the call was missing from the log.
        Assert.Contains("users/UserRegisterFromEmail/…", _server.Log().ToString());
    }

    [Fact]
    public void An_account_and_its_latest_login_outlast_a_restart()
    {
        string id = (string)Register(_server, "ana@mail.com", "secret1", "Ana123").Record["PlayerId"]!;
        Login(_server, "Ana123", "secret1", "device-A");
        // The block closes this socket before the restart, so the later connection starts from
        // nothing but what was stored.
        using (var before = Bind(_server, id, "device-A"))
            Assert.Equal(200, SetPlayerData(before, _server, id, InData("""{"CTOs":"x"}""")).Status);

        _server.Restart();

        using var socket = RawSocket.Connect(_server.Port, "127.0.0.1");
        // No login happens between the restart and this message, so being accepted depends on the
        // stored device of the earlier login. The handshake is done by hand so that the answer's
        // name can be asserted.
        socket.Emit("firstConnection", new JObject { ["playerId"] = id, ["deviceId"] = "device-A" });
        Assert.Equal("connectionResponse", socket.WaitFor("connectionResponse", "connectionResponseFromAnotherDevice").Name);
        Assert.Equal("x", (string?)PlayerData(GetData(socket, _server, id).Record)["CTOs"]);
        Assert.Equal(200, Login(_server, "ana@mail.com", "secret1", "device-A").Status);
        Assert.Equal(403, Login(_server, "ana@mail.com", "secret2", "device-A").Status);
    }

    /// <summary>
    /// Group 1 is the token: 43 characters of the URL-safe Base64 alphabet, the length 32 bytes
    /// take without padding.
    /// </summary>
    [GeneratedRegex(@"http://127\.0\.0\.1:\d+/account/recover/([A-Za-z0-9_-]{43})")]
    private static partial Regex RecoveryLink();

    private static readonly HttpClient Browser = new() { Timeout = TimeSpan.FromSeconds(60) };

    private static (int Status, string Body) Open(string url)
    {
        // GetAsync does not throw on an error status, so a 410 comes back as a value the tests can
        // compare.
        using var res = Browser.GetAsync(url).GetAwaiter().GetResult();
        return ((int)res.StatusCode, res.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private (int Status, string Body) Save(string token, string password, string again)
    {
        // The page takes the password as typed, twice, whereas the game's routes take its MD5
        // digest.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["password"] = password, ["password2"] = again });
        using var res = Browser.PostAsync($"http://127.0.0.1:{_server.Port}/account/recover", form).GetAwaiter().GetResult();
        return ((int)res.StatusCode, res.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private JArray Outbox() => (JArray)_server.Control("outbox");

    [Fact]
    public void The_mailed_link_sets_a_new_password_once_and_only_the_new_one_logs_in()
    {
        Register(_server, "ana@mail.com", "secret1", "Ana123");
        Assert.Equal(200, Get(_server, "users/recoverPassword/nobody%40mail.com/it/").Status);
        Assert.Empty(Outbox());
        var asked = Get(_server, "users/recoverPassword/ANA%40mail.com/it/");
        Assert.Equal(200, asked.Status);
        // An unknown address gets the very same answer.
        Assert.Equal(Get(_server, "users/recoverPassword/nobody%40mail.com/it/").Body, asked.Body);

        var mail = (JObject)Assert.Single(Outbox());
        // The request used ANA in capitals, yet the mail goes to the address as it was registered.
        Assert.Equal(("ana@mail.com", "it"), ((string?)mail["to"], (string?)mail["language"]));
        string text = File.ReadAllText((string)mail["file"]!);
        Assert.StartsWith(Path.Combine(_folder, "outbox"), (string)mail["file"]!);
        Assert.Contains("Ciao Ana123", text);
        var link = RecoveryLink().Match(text);
        Assert.True(link.Success, text);
        string token = link.Groups[1].Value;

        var form = Open(link.Value);
        Assert.Equal(200, form.Status);
        Assert.Contains("Nuova password", form.Body);
        // Neither a mismatch nor a five-character password spends the token, as the successful
        // save with the same token shows. Opening the page beforehand did not spend it either.
        Assert.Equal(400, Save(token, "newpass1", "newpass2").Status);
        Assert.Equal(400, Save(token, "short", "short").Status);
        Assert.Equal(200, Save(token, "newpass1", "newpass1").Status);

        Assert.Equal(403, Login(_server, "Ana123", "secret1", "device-A").Status);
        Assert.Equal(200, Login(_server, "Ana123", "newpass1", "device-A").Status);
        // One use only: the link is spent, and the page changes nothing more.
        Assert.Equal(410, Open(link.Value).Status);
        Assert.Equal(410, Save(token, "other12", "other12").Status);
        // The old login still works, so the refused save did not store its password.
        Assert.Equal(200, Login(_server, "Ana123", "newpass1", "device-A").Status);
        // The token shows nowhere but in the mail.
        Assert.DoesNotContain(token, _server.Log().ToString() + _server.Tail() + Outbox());
    }

    [Fact]
    public void A_link_older_than_an_hour_or_superseded_by_a_newer_mail_is_refused()
    {
        Register(_server, "ana@mail.com", "secret1", "Ana123");
        Get(_server, "users/recoverPassword/ana%40mail.com/en/");
        Get(_server, "users/recoverPassword/ana%40mail.com/br/");
        var mails = Outbox();
        Assert.Equal(2, mails.Count);
        string first = RecoveryLink().Match(File.ReadAllText((string)mails[0]["file"]!)).Groups[1].Value;
        string second = RecoveryLink().Match(File.ReadAllText((string)mails[1]["file"]!)).Groups[1].Value;
        Assert.Contains("Olá Ana123", File.ReadAllText((string)mails[1]["file"]!));
        // This is checked before the clock moves, so the newer mail is what makes the first link
        // invalid, not its age.
        Assert.Equal(410, Save(first, "newpass1", "newpass1").Status);

        // The step is 3,600,001 ms, one past the hour. The second link was never superseded, so
        // only its age can refuse it.
        _server.Control("clock", new { addMs = 60 * 60 * 1000 + 1 });
        Assert.Equal(410, Save(second, "newpass1", "newpass1").Status);
        Assert.Equal(200, Login(_server, "Ana123", "secret1", "device-A").Status);
    }

    [Theory]
    [InlineData("users/recoverPassword/not-an-address/en/", "Forbidden: txtInvalidEmailAddress")]
    [InlineData("users/recoverPassword/ana%40mail.com/fr/", "Forbidden: txtInvalidRequest")]
    [InlineData("users/recoverPassword/ana%40mail.com/", "Forbidden: txtInvalidRequest")]
    public void A_recovery_request_with_bad_input_is_refused_and_mails_nothing(string path, string message)
    {
        // The account exists, so the missing mail is due to the refused input and not to an
        // unknown address.
        Register(_server, "ana@mail.com", "secret1", "Ana123");
        Assert.Equal((403, message), (Get(_server, path).Status, Get(_server, path).Message));
        Assert.Empty(Outbox());
    }
}
