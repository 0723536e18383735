/*
 * Covers how the database is created, upgraded to version 4 and kept when its version record is
 * odd, and how a store lives within its app. The version sits in the dv column of table i, and the
 * start runs the steps from that version up to 4, each in its own transaction. OldDatabase builds
 * the starting files, a StoreApp then starts on them, and Schema and VersionRows read the result
 * over a raw connection. The Fault hook makes chosen statements fail or records them in order.
 */
using Engine;
using Microsoft.Data.Sqlite;
using Varnoce;

namespace Varnoce.Tests.foundation;

public class DBSchemaTests
{
    /// <summary>
    /// Includes the stored SQL text of each object, so two databases are equal only if their
    /// definitions match as text. Sorting by type and name keeps the order of creation out of the
    /// comparison.
    /// </summary>
    private static List<string> Schema(string path)
    {
        using var conn = StoreApp.OpenRaw(path);
        return StoreApp.Rows(conn, "SELECT type, name, tbl_name, sql FROM sqlite_master ORDER BY type, name")
            .Select(r => string.Join(" | ", r)).ToList();
    }

    private static List<string[]> VersionRows(string path)
    {
        using var conn = StoreApp.OpenRaw(path);
        return StoreApp.Rows(conn, "SELECT id, dt, dv FROM i");
    }

    [Fact]
    public void NewDatabaseHasEveryTableAndIndexAtVersion4()
    {
        using var s = new StoreApp();
        Assert.Equal("4", s.Run(() => DB.DBVersion));
        s.Close();
        using var conn = StoreApp.OpenRaw(s.DbPath);
        // Names starting with sqlite_ belong to SQLite itself and are left out of the comparison.
        var names = StoreApp.Rows(conn, "SELECT type || ':' || name FROM sqlite_master WHERE name NOT LIKE 'sqlite_%'").Select(r => r[0]).ToHashSet();
        Assert.Equal(new HashSet<string> { "table:i", "table:p", "table:c", "table:cp", "table:cn", "index:p_i", "index:c_i", "index:cp_c" }, names);
        var version = Assert.Single(StoreApp.Rows(conn, "SELECT id, dt, dv FROM i"));
        // A single row with id 1, time 0 and version 4 is the whole version record of a new
        // database.
        Assert.Equal(new[] { "1", "0", "4" }, version);
        var clubColumns = StoreApp.Rows(conn, "SELECT name FROM pragma_table_info('c')").Select(r => r[0]);
        // The columns are compared in order. A column added by an upgrade lands at the end of its
        // table, so the order matters for an upgraded database to match a new one.
        Assert.Equal(new[] { "i", "n", "t", "d", "r", "ic", "l", "p", "b", "ru", "mps", "oi", "nps", "lid" }, clubColumns);
    }

    [Fact]
    public void NewDatabaseStartsWithoutLoggingErrors()
    {
        // The first start meets a missing version table and a version row that exists: both expected.
        using var s = new StoreApp();
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void DatabaseAtVersion4RunsOnlyTheVersionRead()
    {
        var dir = StoreApp.NewDir();
        // The first store creates the file at version 4 and is closed at once, so the second one
        // has nothing left to upgrade.
        using (new StoreApp(dir)) { }
        using var again = new StoreApp(dir);
        Assert.Equal(new[] { DBInfoTable.Select }, again.Statements);
    }

    /// <summary>A database left by a build that stopped at <paramref name="version"/>, with rows of that schema.</summary>
    private static string OldDatabase(int version)
    {
        var dir = StoreApp.NewDir();
        // The target version ends the upgrade early, which leaves the file with the schema of that
        // version.
        using var old = new StoreApp(dir, targetVersion: version);
        Assert.Equal(version.ToString(), old.Run(() => DB.DBVersion));
        old.Close();
        using var conn = StoreApp.OpenRaw(Path.Combine(dir, StoreApp.FileName));
        // Rows go in over a raw connection and name only columns present at that version. Version
        // 2, for example, gets a player, a club and a member, but neither nps and lid nor a row in
        // cn.
        if (version >= 1) StoreApp.Exec(conn, "INSERT INTO p (i, n, a) VALUES ('p1', 'Ann', '1')");
        if (version >= 2)
        {
            StoreApp.Exec(conn, "INSERT INTO c (i, n, t, p, ru) VALUES (10, 'Aces', '0', 120, '1')");
            StoreApp.Exec(conn, "INSERT INTO cp (i, r, p, c) VALUES ('p1', '0', 33, 10)");
        }
        if (version >= 3)
        {
            StoreApp.Exec(conn, "UPDATE c SET nps = '3', lid = 'p1' WHERE i = 10");
            StoreApp.Exec(conn, "INSERT INTO cn (i, m, ty, t) VALUES (5, '[\"x\"]', '1', 99)");
        }
        return dir;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OlderDatabaseEndsIdenticalToANewOneWithItsRowsKept(int version)
    {
        // A database made from nothing serves as the pattern that the upgraded one must match.
        var freshDir = StoreApp.NewDir();
        using (new StoreApp(freshDir)) { }
        var oldDir = OldDatabase(version);

        // The block closes the upgraded store before its file is read again for the comparison at
        // the end.
        using (var s = new StoreApp(oldDir))
        {
            Assert.Equal("4", s.Run(() => DB.DBVersion));
            Assert.Empty(s.Errors);
            if (version >= 1)
            {
                var p = s.Run(() => { DB.GetPlayer("p1", out var x); return x; });
                Assert.Equal(("Ann", "1"), (p?.n, p?.a));
            }
            if (version >= 2)
            {
                var club = s.Run(() => DB.Club_Get("10"));
                // The club's p was inserted as the number 120 and comes back as text.
                Assert.Equal(("Aces", "120"), (club?.n, club?.p));
                var member = s.Run(() => DB.ClubPlayer_GetLeader("10"));
                Assert.Equal("p1", member?.i);
            }
            if (version >= 3)
            {
                var club = s.Run(() => DB.Club_Get("10"));
                Assert.Equal(("3", "p1"), (club?.nps, club?.lId));
                var news = s.Run(() => { DBClub_Notification.GetAll(out var l); return l; });
                Assert.Equal("5", Assert.Single(news).i);
            }
        }
        Assert.Equal(Schema(Path.Combine(freshDir, StoreApp.FileName)), Schema(Path.Combine(oldDir, StoreApp.FileName)));
        Assert.Equal(new[] { "1", "0", "4" }, Assert.Single(VersionRows(Path.Combine(oldDir, StoreApp.FileName))));
    }

    [Fact]
    public void NullVersionReadsAsZeroAndTheStepsRunAgainHarmlessly()
    {
        var dir = OldDatabase(4);
        // With the version empty the start counts from 0 and runs the steps over tables that
        // already exist. That has to pass without errors and without losing rows, so a step must
        // tolerate its own earlier result.
        using (var conn = StoreApp.OpenRaw(Path.Combine(dir, StoreApp.FileName)))
            StoreApp.Exec(conn, "UPDATE i SET dv = NULL");
        using var s = new StoreApp(dir);
        Assert.Equal("4", s.Run(() => DB.DBVersion));
        Assert.Empty(s.Errors);
        var p = s.Run(() => { DB.GetPlayer("p1", out var x); return x; });
        Assert.Equal("Ann", p?.n);
        Assert.Equal(1, s.Run(() => DB.Club_GetNPlayers("10")));
    }

    [Fact]
    public void MissingVersionTableIsRebuiltAndTheUpgradeKeepsTheRows()
    {
        var dir = OldDatabase(4);
        // With the table gone there is no version to read. The start has to make the table again
        // and bring it back to 4 while the player row stays.
        using (var conn = StoreApp.OpenRaw(Path.Combine(dir, StoreApp.FileName)))
            StoreApp.Exec(conn, "DROP TABLE i");
        using var s = new StoreApp(dir);
        Assert.Equal("4", s.Run(() => DB.DBVersion));
        Assert.Equal(1, s.Run(() => DB.nPlayers()));
    }

    [Theory]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("'abc'")]
    public void UnknownVersionStopsTheUpgradeAndLeavesTheDatabaseAsItIs(string stored)
    {
        var dir = OldDatabase(4);
        using (var conn = StoreApp.OpenRaw(Path.Combine(dir, StoreApp.FileName)))
            StoreApp.Exec(conn, "UPDATE i SET dv = " + stored);
        // Counts the reads of the version during the start, which shows how often the start went
        // round.
        int reads = 0;
        // Should the start loop, closing the connection after a while ends it, and the count tells.
        using var s = new StoreApp(dir, fault: sql =>
        {
            if (sql == DBInfoTable.Select && ++reads > 20) DB.DBMngr!.Close();
        });
        // The start may read the version a second time, but it must not keep trying on a version
        // it does not know.
        Assert.InRange(reads, 1, 2);
        // The text case carries SQL quotes in its test data, so they are trimmed before comparing.
        // The odd value itself must still be stored.
        Assert.Equal(stored.Trim('\''), s.Run(() => DB.DBVersion));
        Assert.Contains(s.Errors, e => e.Contains("cannot be upgraded"));
        // A refused upgrade must not have begun: no table may be created on the way.
        Assert.DoesNotContain(s.Statements, q => q.StartsWith("CREATE", StringComparison.Ordinal));
        // The store goes on with what is there.
        s.Run(() => DB.AddPlayer(new DBPlayer("p2", "Bob", "0")));
        // One player comes from OldDatabase and one was just added.
        Assert.Equal(2, s.Run(() => DB.nPlayers()));
    }

    [Fact]
    public void UnwritableVersionStopsAfterOneStep()
    {
        // The version write fails the first few times; a start that retried would run step 0 again.
        int failures = 0;
        // Only the write of the version fails, and only three times. A start that kept retrying
        // would get through on the fourth try, and the checks below would see the step repeated
        // and the version moved.
        var fault = (string sql) =>
        {
            if (sql == DBInfoTable.UpdateVersion && ++failures <= 3) throw new SqliteException("attempt to write a readonly database", 8);
        };
        using var s = new StoreApp(fault: fault);
        // This statement belongs to the first step, so seeing it once means that the step ran
        // once.
        Assert.Single(s.Statements, q => q == DBPlayerTable.QueriesV1[0]);
        Assert.Contains(s.Errors, e => e.Contains("did not advance"));
        Assert.Equal("0", s.Run(() => DB.DBVersion));
    }

    [Fact]
    public void AStepWhoseStatementFailsGoesOnAndStillWritesItsVersion()
    {
        // The members' table cannot be made: the rest of its step runs, the version moves on,
        // and the step is not run a second time.
        string create = DBTable_ClubPlayer.QueriesV2[0];
        using var s = new StoreApp(fault: sql =>
        {
            // Matches the full text of one statement, so every other statement of the step runs
            // normally.
            if (sql == create) throw new SqliteException("disk I/O error", 10);
        });
        Assert.Equal("4", s.Run(() => DB.DBVersion));
        Assert.Single(s.Statements, q => q == create);
        Assert.Contains(s.Errors, e => e.Contains("disk I/O error"));
        s.Close();
        using var conn = StoreApp.OpenRaw(s.DbPath);
        var tables = StoreApp.Rows(conn, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%'").Select(r => r[0]).ToHashSet();
        // Only cp is missing. The tables of the same step and of the later ones were still made.
        Assert.Equal(new HashSet<string> { "i", "p", "c", "cn" }, tables);
    }

    [Fact]
    public void EachUpgradeStepRunsInItsOwnTransaction()
    {
        var dir = StoreApp.NewDir();
        var inTx = new List<(string Sql, bool InTx)>();
        // Created without starting, so that the hook is in place before the first frame runs the
        // upgrade.
        using var s = new StoreApp(dir, start: false);
        s.Fault = sql => inTx.Add((sql, s.Conn.InTransaction));
        s.App.Step();
        // Every step statement ran under a transaction; each version write closed one step.
        Assert.All(inTx.Where(x => x.Sql.StartsWith("CREATE TABLE IF NOT EXISTS [", StringComparison.Ordinal)), x => Assert.True(x.InTx));
        // Positions of the version writes within the record. With writes at 5 and 9, the loop
        // below looks at entries 6, 7 and 8 and needs one that ran outside a transaction.
        var writes = inTx.Select((x, k) => (x, k)).Where(e => e.x.Sql == DBInfoTable.UpdateVersion).Select(e => e.k).ToList();
        // Going from version 0 to 4 takes four steps, each ending in one version write.
        Assert.Equal(4, writes.Count);
        Assert.All(writes, k => Assert.True(inTx[k].InTx));
        // Between two steps the store is outside any transaction: one commit per step.
        for (int w = 1; w < writes.Count; w++)
            Assert.Contains(inTx.Skip(writes[w - 1] + 1).Take(writes[w] - writes[w - 1] - 1), x => !x.InTx);
        Assert.Equal("4", s.Run(() => DB.DBVersion));
    }

    [Fact]
    public void DatabaseTimeIsKeptAsAnInteger()
    {
        using var s = new StoreApp();
        // The value is too large for 32 bits, so it must survive as a 64-bit integer. Setting it
        // must leave the version alone.
        s.Run(() => DB.DBTime = "1767225600123");
        Assert.Equal(("1767225600123", "4"), s.Run(() => (DB.DBTime, DB.DBVersion)));
    }

    [Fact]
    public void VersionTextThatIsNoNumberResetsTheVersionRecord()
    {
        using var s = new StoreApp();
        s.Run(() => DB.DBTime = "123");
        // A text that is not a number sets both the version and the time back to 0, within the one
        // existing row.
        s.Run(() => DB.DBVersion = "four");
        Assert.Equal(("0", "0"), s.Run(() => (DB.DBVersion, DB.DBTime)));
        using var raw = StoreApp.OpenRaw(s.DbPath);
        Assert.Single(StoreApp.Rows(raw, "SELECT * FROM i"));
    }

    [Fact]
    public void SecondStoreDestroysItselfAndTheFirstKeepsWorking()
    {
        using var s = new StoreApp();
        // The second component is made inside the same app, where a store is already running. The
        // frame that follows gives it the chance to remove itself.
        var second = s.Run(() => new GameObject("DB2").AddComponent<DB>());
        s.App.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(s.Store, s.Run(() => DB.Instance));
        s.Run(() => DB.AddPlayer(new DBPlayer("p1", "Ann", "1")));
        Assert.Equal(1, s.Run(() => DB.nPlayers()));
    }

    [Fact]
    public void StoreStartsOnItsFirstFrameNotWhenCreated()
    {
        using var s = new StoreApp(start: false);
        // Creating the app opens nothing: there is no manager and no file until the first frame.
        Assert.Null(s.Run(() => DB.DBMngr));
        Assert.False(File.Exists(s.DbPath));
        s.App.Step();
        Assert.True(File.Exists(s.DbPath));
    }

    [Fact]
    public void StoresOfTwoAppsAreApart()
    {
        // Both apps live in one process and are reached through the same static DB members, so the
        // state has to belong to the app whose Run is active.
        using var a = new StoreApp();
        using var b = new StoreApp();
        a.Run(() => DB.AddPlayer(new DBPlayer("p1", "Ann", "1")));
        Assert.Equal(1, a.Run(() => DB.nPlayers()));
        Assert.Equal(0, b.Run(() => DB.nPlayers()));
    }
}
