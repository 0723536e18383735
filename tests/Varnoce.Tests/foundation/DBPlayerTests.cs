/*
 * Exercises the player operations of DB against a real store: adding, paging, searching, lookup
 * and removal. Each test makes its own StoreApp and calls DB inside s.Run. Some also use the app's
 * hooks: Fault is called with the text of a statement and may throw to make it fail, while
 * Statements and Errors keep what was run and logged. WithNames fills a store for the tests that
 * search or sort.
 */
using Varnoce;

namespace Varnoce.Tests.foundation;

public class DBPlayerTests
{
    /// <summary>
    /// Gives null when no player has the id, which the tests use to show that a row is absent.
    /// </summary>
    private static DBPlayer? Get(StoreApp s, string id) => s.Run(() => { DB.GetPlayer(id, out var p); return p; });

    private static List<string?> Names(List<DBPlayer> list) => list.Select(p => p.n).ToList();

    [Fact]
    public void AddPlayersUpdatesAStoredPlayerAndInsertsANewOne()
    {
        using var s = new StoreApp();
        s.Run(() => DB.AddPlayer(new DBPlayer("p1", "Ann", "1")));
        // The null in the last field of p1 reads back as an empty text, not as null and not as the
        // old "1".
        s.Run(() => DB.AddPlayers([new DBPlayer("p1", "Anna", null), new DBPlayer("p2", "Bob", "200")]));
        Assert.Equal(2, s.Run(() => DB.nPlayers()));
        var p1 = Get(s, "p1");
        Assert.Equal(("Anna", ""), (p1?.n, p1?.a));
        Assert.Equal("Bob", Get(s, "p2")?.n);
    }

    [Fact]
    public void AddPlayersWithANewPlayerListedTwiceStoresEveryPlayerOnceWithTheLastValues()
    {
        using var s = new StoreApp();
        // Neither p1 entry is stored when the call starts, so looking in the table beforehand
        // would not reveal the duplicate. The later entry has to win.
        s.Run(() => DB.AddPlayers([new DBPlayer("p1", "Ann", "1"), new DBPlayer("p2", "Bob", "0"), new DBPlayer("p1", "Anna", "2")]));
        Assert.Equal(2, s.Run(() => DB.nPlayers()));
        var p1 = Get(s, "p1");
        Assert.Equal(("Anna", "2"), (p1?.n, p1?.a));
        Assert.Equal("Bob", Get(s, "p2")?.n);
    }

    [Fact]
    public void AddPlayersUpdatesOutsideATransactionAndInsertsInsideOne()
    {
        using var s = new StoreApp();
        s.Run(() => DB.AddPlayer(new DBPlayer("p1", "Ann", "1")));
        var seen = new List<(string Sql, bool InTx)>();
        // The hook only records here: it notes each statement and whether a transaction was open
        // at that moment.
        s.Fault = sql => seen.Add((sql, s.Conn.InTransaction));
        s.Run(() => DB.AddPlayers([new DBPlayer("p1", "Anna", "1"), new DBPlayer("p2", "Bob", "0"), new DBPlayer("p3", "Cy", "0")]));
        // All three players are first tried as updates outside a transaction. Only p1 is found, so
        // p2 and p3 remain for the two inserts inside one.
        Assert.Equal(3, seen.Count(x => x.Sql.StartsWith("UPDATE p", StringComparison.Ordinal) && !x.InTx));
        Assert.Equal(2, seen.Count(x => x.Sql.StartsWith("INSERT INTO p", StringComparison.Ordinal) && x.InTx));
        // No other kind of statement may pass the hook, such as a SELECT to find out which players
        // exist.
        Assert.Equal(seen.Count, seen.Count(x => x.Sql.StartsWith("UPDATE p", StringComparison.Ordinal) || x.Sql.StartsWith("INSERT INTO p", StringComparison.Ordinal)));
    }

    [Fact]
    public void AddPlayersWithAnEmptyListWritesNothing()
    {
        using var s = new StoreApp();
        // Drops the statements recorded while the store started, so that the list shows only what
        // the two calls below run.
        s.Statements.Clear();
        s.Run(() => DB.AddPlayers([]));
        s.Run(() => DB.AddPlayers(null));
        Assert.Empty(s.Statements);
    }

    [Fact]
    public void FailedInsertStopsTheWriteAndKeepsTheInsertsBeforeIt()
    {
        using var s = new StoreApp();
        int inserts = 0;
        s.Fault = sql =>
        {
            // The counter moves only for inserts, because && stops at the first false part. The
            // second insert, that of p2, is the one that fails.
            if (sql.StartsWith("INSERT INTO p", StringComparison.Ordinal) && ++inserts == 2) throw new IOException("disk I/O error");
        };
        s.Run(() => DB.AddPlayers([new DBPlayer("p1", "A", "0"), new DBPlayer("p2", "B", "0"), new DBPlayer("p3", "C", "0")]));
        s.Fault = null;
        // The insert before the failure is kept rather than rolled back, and p3 after it is not
        // stored.
        Assert.NotNull(Get(s, "p1"));
        Assert.Null(Get(s, "p2"));
        Assert.Null(Get(s, "p3"));
        Assert.False(s.Conn.InTransaction);
        // Logged with the two-line record.
        Assert.Contains("DB.AddPlayers Error msg: disk I/O error", s.Errors);
        Assert.Contains(s.Errors, e => e.StartsWith("DB.AddPlayers Error st: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TextsGoInAsBoundValues()
    {
        using var s = new StoreApp();
        // Pasted into the SQL, the quote would end the text and the rest would drop the table.
        // Reading it back unchanged and counting one row shows that it went in as a value.
        const string evil = "O'Brien'); DROP TABLE p; --";
        s.Run(() => DB.AddPlayer(new DBPlayer(evil, evil, "1")));
        Assert.Equal(evil, Get(s, evil)?.n);
        Assert.Equal(1, s.Run(() => DB.nPlayers()));
    }

    /// <summary>
    /// Ids follow the order of the names, id0 for the first, so tests can tell which id a name has.
    /// The caller disposes the store.
    /// </summary>
    private static StoreApp WithNames(params string[] names)
    {
        var s = new StoreApp();
        var list = names.Select((n, k) => new DBPlayer("id" + k, n, "0")).ToList();
        s.Run(() => DB.AddPlayers(list));
        return s;
    }

    [Theory]
    [InlineData(0, 2, "Ann,Bob")]
    [InlineData(2, 2, "Cy,Dee")]
    [InlineData(4, 10, "Eve")]
    [InlineData(9, 3, "")]
    public void SortedPlayersArePagedByName(int from, int count, string expected)
    {
        // Sorted, the names are Ann, Bob, Cy, Dee, Eve. From 2 with count 2 gives Cy and Dee, from
        // 4 only Eve is left, and a start past the end gives an empty list.
        using var s = WithNames("Dee", "Ann", "Eve", "Cy", "Bob");
        var page = s.Run(() => { DB.GetSortedPlayers(from, count, out var l); return l; });
        Assert.Equal(expected, string.Join(",", Names(page)));
    }

    [Theory]
    [InlineData("an", "Anne,ann")]
    [InlineData("%", "%off")]
    [InlineData("100%", "100%")]
    [InlineData("a_", "a_b")]
    [InlineData(@"c\", @"c\d")]
    [InlineData("'", "'quote")]
    [InlineData("zz", "")]
    public void PlayersLikeMatchesTheTypedTextAsAPrefixOnly(string text, string expected)
    {
        // Several names come in pairs that tell a literal from a wildcard: "a_" must find a_b but
        // not axb, and "100%" must not find 100x. The text "an" finds both Anne and ann, so letter
        // case is ignored.
        using var s = WithNames("Anne", "ann", "Bob", "%off", "100%", "100x", "a_b", "axb", @"c\d", "cd", "'quote");
        var page = s.Run(() => { DB.GetPlayersLike(text, 0, 50, out var l); return l; });
        Assert.Equal(expected, string.Join(",", Names(page)));
    }

    [Fact]
    public void PlayersLikeIsPagedByName()
    {
        using var s = WithNames("Bo3", "Bo1", "Al", "Bo2", "Bo4");
        // Four names match without regard to case. Skipping Bo1 and taking two gives Bo2 and Bo3.
        var page = s.Run(() => { DB.GetPlayersLike("bo", 1, 2, out var l); return l; });
        Assert.Equal(new[] { "Bo2", "Bo3" }, Names(page));
    }

    [Theory]
    [InlineData("ANN", "id0")]
    [InlineData("ann", "id0")]
    [InlineData("id1", "id1")]
    [InlineData("%", null)]
    [InlineData("a_n", null)]
    [InlineData("nobody", null)]
    public void NameOrIdLookupIgnoresLetterCaseAndTakesNoWildcards(string text, string? expectedId)
    {
        // Ann gets id0 and Bob id1. As wildcards, "%" would match both names and "a_n" would match
        // Ann, so null shows they are compared literally.
        using var s = WithNames("Ann", "Bob");
        var p = s.Run(() => { DB.GetPlayerIdByNameOrId(text, out var x); return x; });
        Assert.Equal(expectedId, p?.i);
    }

    [Fact]
    public void PlayersByIdsComeSortedByName()
    {
        using var s = WithNames("Dee", "Ann", "Cy");
        // The result follows the names and not the order of the ids given, and the unknown id is
        // left out without an error.
        var list = s.Run(() => { DB.GetPlayers(["id0", "id2", "id1", "ghost"], out var l); return l; });
        Assert.Equal(new[] { "Ann", "Cy", "Dee" }, Names(list));
        Assert.Empty(s.Run(() => { DB.GetPlayers([], out var l); return l; }));
    }

    [Fact]
    public void RemovePlayerAndRemoveAllPlayers()
    {
        using var s = WithNames("Ann", "Bob", "Cy");
        s.Run(() => DB.RemovePlayer("id1"));
        Assert.Null(Get(s, "id1"));
        Assert.Equal(2, s.Run(() => DB.nPlayers()));
        s.Run(DB.RemoveAllPlayers);
        Assert.Equal(0, s.Run(() => DB.nPlayers()));
    }

    [Fact]
    public void OperationsWithoutAStoreAnswerEmptyAndDoNotThrow()
    {
        // The app exists but has not run its first frame, so no database has been opened yet.
        using var s = new StoreApp(start: false);
        s.Run(() =>
        {
            DB.AddPlayer(new DBPlayer("p1", "Ann", "1"));
            DB.GetPlayer("p1", out var p);
            Assert.Null(p);
            DB.GetSortedPlayers(0, 5, out var sorted);
            Assert.Empty(sorted);
            Assert.Equal(0, DB.nPlayers());
            Assert.Null(DB.Club_Get("1"));
            DB.Clubs_GetAll(out var clubs);
            Assert.Empty(clubs);
            DBClub_Notification.GetAll(out var news);
            Assert.Empty(news);
            // There is no result to check here; the call only has to return without throwing.
            DB.DeleteAllForLogin();
        });
    }
}
