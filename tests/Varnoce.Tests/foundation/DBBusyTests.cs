/*
 * Checks how the database layer reacts when SQLite reports that it is busy: the failing call gives
 * up its result, the connection is reopened once, and later calls work again. Each test sets the
 * store's Fault hook, which sees every SQL text before it runs and may throw in its place.
 * OpenCount, read before and after, tells whether a reopen took place. Inside a transaction the
 * reopen has to wait for the commit, or the work done so far would be lost.
 */
using Microsoft.Data.Sqlite;
using Varnoce;

namespace Varnoce.Tests.foundation;

public class DBBusyTests
{
    /// <summary>
    /// Each entry is recognisable in one way: the first by its result code 5, as its text says
    /// "locked"; the next two by the word busy in any case, as code 1 is a general error; the last
    /// through its inner exception.
    /// </summary>
    public static TheoryData<string, Exception> BusyErrors => new()
    {
        { "the driver's busy result", new SqliteException("SQLite Error 5: 'database is locked'.", 5) },
        { "upper case", new InvalidOperationException("Database is BUSY") },
        { "mixed case", new SqliteException("Busy", 1) },
        { "an inner error", new InvalidOperationException("query failed", new IOException("resource busy")) },
    };

    private static DBPlayer? Get(StoreApp s, string id) => s.Run(() => { DB.GetPlayer(id, out var p); return p; });

    [Theory]
    [MemberData(nameof(BusyErrors))]
    public void BusyErrorReopensTheConnection(string kind, Exception error)
    {
        _ = kind;
        using var s = new StoreApp();
        s.Run(() => DB.AddPlayer(new DBPlayer("p1", "Ann", "1")));
        int opens = s.Conn.OpenCount;
        bool thrown = false;
        s.Fault = sql =>
        {
            // Throws once, so that the second read below runs undisturbed on the new connection.
            if (sql.StartsWith("SELECT * FROM p WHERE i", StringComparison.Ordinal) && !thrown) { thrown = true; throw error; }
        };
        // The interrupted read is not repeated after the reopen; the caller gets null and has to
        // ask again.
        Assert.Null(Get(s, "p1"));
        Assert.Equal(opens + 1, s.Conn.OpenCount);
        Assert.Equal("Ann", Get(s, "p1")?.n);
    }

    [Fact]
    public void OtherErrorsKeepTheConnection()
    {
        using var s = new StoreApp();
        int opens = s.Conn.OpenCount;
        s.Fault = _ => throw new SqliteException("disk I/O error", 10);
        Assert.Null(Get(s, "p1"));
        Assert.Equal(opens, s.Conn.OpenCount);
    }

    [Fact]
    public void BusyErrorInsideATransactionReopensOnlyAfterTheCommit()
    {
        using var s = new StoreApp();
        int opens = s.Conn.OpenCount;
        var opensDuringTx = new List<int>();
        int inserts = 0;
        s.Fault = sql =>
        {
            if (s.Conn.InTransaction) opensDuringTx.Add(s.Conn.OpenCount);
            if (sql.StartsWith("INSERT INTO p", StringComparison.Ordinal) && ++inserts == 2) throw StoreApp.Busy();
        };
        s.Run(() => DB.AddPlayers([new DBPlayer("p1", "A", "0"), new DBPlayer("p2", "B", "0"), new DBPlayer("p3", "C", "0")]));
        s.Fault = null;
        // The count was sampled at each statement inside the transaction, so a reopen before the
        // commit would show up here.
        Assert.All(opensDuringTx, n => Assert.Equal(opens, n));
        Assert.Equal(opens + 1, s.Conn.OpenCount);
        // The insert before the failure was committed on the old connection.
        Assert.NotNull(Get(s, "p1"));
        Assert.Null(Get(s, "p2"));
    }

    [Fact]
    public void BusyClubInsideAListKeepsTheOthersAndReopensAfterwards()
    {
        using var s = new StoreApp();
        int opens = s.Conn.OpenCount;
        int updates = 0;
        s.Fault = sql =>
        {
            // Each club's save begins with an UPDATE, so the second one belongs to club 2. That
            // club alone is missing afterwards.
            if (sql.StartsWith("UPDATE c", StringComparison.Ordinal) && ++updates == 2) throw StoreApp.Busy();
        };
        var clubs = new[] { "1", "2", "3" }.Select(id => new DBClub { i = id, n = "club" + id, p = id, nps = "1" }).ToList();
        s.Run(() => DB.Club_Insert(clubs));
        s.Fault = null;
        Assert.Equal(2, s.Run(DB.Clubs_GetCount));
        Assert.Null(s.Run(() => DB.Club_Get("2")));
        Assert.Equal(opens + 1, s.Conn.OpenCount);
    }
}
