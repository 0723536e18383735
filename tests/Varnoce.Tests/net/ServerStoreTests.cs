/*
 * Starts back ends on a temporary data folder and checks what the SQLite store holds after a kill,
 * a signal, file damage or a schema version that is too new. Most tests write through a real
 * client report, stop the server, touch or inspect the file, and start a server again on the same
 * folder. Reports are then read back through the server's test controls. The file is edited only
 * while no server has it open.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Varnoce.Tests.net;

/// <summary>The back end's store in a data folder of its own: what outlasts a kill, a stop and a damaged file.</summary>
public sealed class ServerStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random name gives every
    /// case its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "varnoce-store-" + Guid.NewGuid().ToString("N"));

    public ServerStoreTests() => Directory.CreateDirectory(_folder);

    private string DbFile => Path.Combine(_folder, "varnoce.db");

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open, which would make the delete
        // fail on some systems. An IOException in the delete is ignored so that cleanup does not
        // fail a test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Player p1 reports p2 from the game chat; returns once the "…Response" has arrived.</summary>
    private static void ReportAndWaitForTheAnswer(BackendDouble server, string reported)
    {
        using var app = new LinkApp(server);
        app.ConnectFromStart("p1");
        // The count is taken before sending, so the wait ends only on a reply that arrives after
        // this point.
        int before = app.In(() => PlayerManager.ReportReplies);
        app.In(() => app.Manager.SaveReportPlayerInGameChat(reported, "Bo", "p3", "Cy", "p4", "Di", "t_9", "77"));
        app.WaitUntil(() => PlayerManager.ReportReplies > before, "the report's answer");
        Assert.Equal(LocalizationService.sGetTextByKey("txtReportHasBeenSubmitted"), app.In(ErrorPopUp._ErrorText));
    }

    private static List<string> ReportedPlayers(BackendDouble server) =>
        ((JArray)server.Control("reports")).Select(r => (string)r["payload"]!["reportedPlayerId"]!).ToList();

    [Fact]
    public void An_answered_report_outlives_a_kill_and_a_restart_on_the_same_folder()
    {
        using var server = BackendDouble.StartWithData(_folder);
        ReportAndWaitForTheAnswer(server, "p2");
        // The kill comes only after the client has its answer, so the report must already be in
        // the store by the time the server answers.
        server.Kill();
        server.Restart();
        Assert.Equal(new[] { "p2" }, ReportedPlayers(server));
        var report = (JObject)((JArray)server.Control("reports"))[0];
        Assert.Equal("p1", (string?)report["reporter"]);
        Assert.Equal("SaveReportPlayerInGameChat", (string?)report["kind"]);
    }

    [Theory]
    [InlineData(BackendDouble.SIGTERM)]
    [InlineData(BackendDouble.SIGINT)]
    public void A_stop_on_a_signal_closes_the_store_and_keeps_what_was_written(int signal)
    {
        using var server = BackendDouble.StartWithData(_folder);
        ReportAndWaitForTheAnswer(server, "p2");
        Assert.Equal(0, server.Terminate(signal));
        // A closed store has folded its write-ahead log back into the file.
        Assert.False(File.Exists(DbFile + "-wal"));
        server.Restart();
        Assert.Equal(new[] { "p2" }, ReportedPlayers(server));
    }

    /// <summary>
    /// The first file is plain text throughout. The second starts with the 16 bytes that open every
    /// SQLite 3 file, so it gets past a look at the header alone.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a database", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("these are not the pages of a database\n", 200))) },
        { "a database header over noise", [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. Noise(8192)] },
    };

    /// <summary>
    /// The fixed seed yields the same bytes on every run, which keeps a failure repeatable.
    /// </summary>
    private static byte[] Noise(int n)
    {
        var bytes = new byte[n];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_whole_and_a_new_store_starts(string kind, byte[] content)
    {
        _ = kind;
        File.WriteAllBytes(DbFile, content);
        using var server = BackendDouble.StartWithData(_folder);
        // The -wal and -shm companions may be set aside as well, so they are filtered out to leave
        // the database file itself.
        var aside = Assert.Single(Directory.GetFiles(_folder, "varnoce.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Empty(ReportedPlayers(server));
        // A new report shows that the replacement store takes writes and is not merely empty.
        ReportAndWaitForTheAnswer(server, "p2");
        Assert.Equal(new[] { "p2" }, ReportedPlayers(server));
    }

    [Fact]
    public void A_file_damaged_inside_its_pages_fails_the_check_and_is_set_aside()
    {
        using (var server = BackendDouble.StartWithData(_folder))
        {
            for (int i = 0; i < 3; i++) ReportAndWaitForTheAnswer(server, "p" + (10 + i));
            // The clean stop matters here: it folds the write-ahead log into the main file, so the
            // pages damaged below are the ones that hold the data.
            Assert.Equal(0, server.Terminate());
        }
        // Page 2 onwards holds the tables; noise over one of them keeps a readable header.
        var bytes = File.ReadAllBytes(DbFile);
        Assert.True(bytes.Length >= 3 * 4096);
        // With pages of 4,096 bytes this overwrites bytes 8,192 to 12,287, the third page. The
        // length check above makes sure that page exists.
        Array.Copy(Noise(4096), 0, bytes, 2 * 4096, 4096);
        File.WriteAllBytes(DbFile, bytes);

        using var restarted = BackendDouble.StartWithData(_folder);
        Assert.Single(Directory.GetFiles(_folder, "varnoce.db.damaged-*"));
        Assert.Empty(ReportedPlayers(restarted));
    }

    [Fact]
    public void A_store_newer_than_the_server_is_refused_and_left_as_it_is()
    {
        // Starting and stopping a server once creates a store with its schema versions in place.
        using (var server = BackendDouble.StartWithData(_folder)) Assert.Equal(0, server.Terminate());
        // Without pooling, disposing the connection really closes the file, so the bytes read
        // afterwards are final and no handle is left when the server starts.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbFile, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "UPDATE schema_versions SET version = version + 1 WHERE module = $m";
            cmd.Parameters.AddWithValue("$m", "06-reports");
            // One changed row proves that the module is listed; with none, the store would not be
            // newer and the test would check nothing.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        var before = File.ReadAllBytes(DbFile);
        Assert.Throws<InvalidOperationException>(() => BackendDouble.StartWithData(_folder));
        Assert.Equal(before, File.ReadAllBytes(DbFile));
        // A newer store is not treated as damage: the start fails, and the file is neither changed
        // nor moved.
        Assert.Empty(Directory.GetFiles(_folder, "varnoce.db.damaged-*"));
    }
}
