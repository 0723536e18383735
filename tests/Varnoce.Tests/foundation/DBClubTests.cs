/*
 * Covers the storage of clubs, their members and club news, each test on a fresh store that is
 * dropped at its end. Calls go through the store's Run, and results are read back with the
 * database's own queries and compared as short strings of ids. Failed writes do not throw to the
 * caller: they are logged, and the tests look at the store's Errors and at what was kept. Lists
 * differ in how they fail, since a bad club is skipped alone while a bad member list is undone as
 * a whole.
 */
using Varnoce;

namespace Varnoce.Tests.foundation;

public class DBClubTests
{
    private static DBClub Club(string id, string name, string points, string rule = "0", string nps = "3") => new()
    {
        i = id, n = name, t = "0", d = "desc " + id, r = "10", ic = "2", l = "1", p = points, b = "5",
        ru = rule, mps = "500", oi = "obj", nps = nps, lId = "lead" + id,
    };

    private static List<string?> Ids(List<DBClub> list) => list.Select(c => c.i).ToList();

    /// <summary>
    /// Keeps the order in which the query returns the members, so comparing with this list checks
    /// their sorting too.
    /// </summary>
    private static List<string> MembersOf(StoreApp s, string club) =>
        s.Run(() => { DB.ClubPlayer_GetPlayers(club, out var l); return l; }).Select(m => m.i + ":" + m.r).ToList();

    [Fact]
    public void ClubInsertIsAnUpsertThatKeepsEveryField()
    {
        using var s = new StoreApp();
        s.Run(() => DB.Club_Insert(Club("7", "Aces", "100")));
        var changed = Club("7", "Kings", "150");
        changed.lId = "p9";
        // Setting the number writes the text field behind it, which is why nps is expected as "12"
        // below and not as the "3" given by the helper.
        changed.nPlayers = 12;
        s.Run(() => DB.Club_Insert(changed));
        Assert.Equal(1, s.Run(DB.Clubs_GetCount));
        var c = s.Run(() => DB.Club_Get("7"))!;
        Assert.Equal(
            ("7", "Kings", "0", "desc 7", "10", "2", "1", "150", "5", "0", "500", "obj", "12", "p9"),
            (c.i, c.n, c.t, c.d, c.r, c.ic, c.l, c.p, c.b, c.ru, c.mps, c.oi, c.nps, c.lId));
    }

    [Fact]
    public void ClubWithAMemberCountThatIsNoNumberIsNotStoredAndTheOthersAre()
    {
        using var s = new StoreApp();
        // The count is parsed when the club is stored, so "many" fails that club. Clubs 1 and 3
        // around it must still be saved and the transaction closed.
        s.Run(() => DB.Club_Insert([Club("1", "A", "1"), Club("2", "B", "2", nps: "many"), Club("3", "C", "3")]));
        Assert.Equal(new[] { "1", "3" }, Ids(s.Run(() => { DB.Clubs_GetAll(out var l); return l; })).Order());
        Assert.Contains(s.Errors, e => e.StartsWith("DB.Club_Insert Error msg: ", StringComparison.Ordinal) && e.Contains("many"));
        Assert.False(s.Conn.InTransaction);
    }

    [Fact]
    public void ClubWithAnEmptyMemberCountIsStoredWithNoMembers()
    {
        using var s = new StoreApp();
        // An empty count is not an error, unlike a word; it comes back as "0".
        s.Run(() => DB.Club_Insert(Club("1", "A", "1", nps: "")));
        var c = s.Run(() => DB.Club_Get("1"))!;
        Assert.Equal("0", c.nps);
    }

    /// <summary>
    /// Points are text but sort as numbers, highest first: 1000, 100, 99, 99, 5. As text, "99"
    /// would come ahead of "1000". The two clubs with 99 fall back to the name, Alpha before Gamma.
    /// A rule of -1 takes all clubs, other values filter, and from and count cut the page after
    /// sorting: skipping 1 and taking 2 gives "1,2".
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, "4,1,2,3,5")]
    [InlineData(1, 0, 10, "1,3")]
    [InlineData(0, 0, 10, "4,2,5")]
    [InlineData(-1, 1, 2, "1,2")]
    [InlineData(-1, 4, 7, "5")]
    public void SortedClubsGoByPointsAsNumbersThenByName(int rule, int from, int count, string expected)
    {
        using var s = new StoreApp();
        s.Run(() => DB.Club_Insert([
            Club("1", "Beta", "100", rule: "1"),
            Club("2", "Alpha", "99", rule: "0"),
            Club("3", "Gamma", "99", rule: "1"),
            Club("4", "Delta", "1000", rule: "0"),
            Club("5", "Eps", "5", rule: "0"),
        ]));
        var page = s.Run(() => { DB.GetSortedClubs(rule, from, count, out var l); return l; });
        Assert.Equal(expected, string.Join(",", Ids(page)));
    }

    /// <summary>
    /// Clubs sort by name, then by points from high to low, so "al" comes first and alpha with 90
    /// precedes alpha with 10. The wildcards of LIKE count as plain characters: "%" finds just
    /// "%sale" and "_" finds nothing. A quote in the text must not end the SQL string, and an empty
    /// prefix matches every club that passes the rule.
    /// </summary>
    [Theory]
    [InlineData("al", -1, "3,2,1")]
    [InlineData("al", 1, "3")]
    [InlineData("o'", -1, "5")]
    [InlineData("%", -1, "6")]
    [InlineData("_", -1, "")]
    [InlineData("", 0, "6,2,1,4")]
    public void ClubsLikeMatchAPrefixByNameThenPoints(string text, int rule, string expected)
    {
        using var s = new StoreApp();
        s.Run(() => DB.Club_Insert([
            Club("1", "alpha", "10"),
            Club("2", "alpha", "90"),
            Club("3", "al", "5", rule: "1"),
            Club("4", "beta", "1"),
            Club("5", "o'clock", "1", rule: "1"),
            Club("6", "%sale", "1"),
        ]));
        var page = s.Run(() => { DB.GetClubsLike(text, rule, 0, 7, out var l); return l; });
        Assert.Equal(expected, string.Join(",", Ids(page)));
    }

    [Fact]
    public void ClubPlayerInsertMovesAMemberBetweenClubs()
    {
        using var s = new StoreApp();
        s.Run(() => DB.ClubPlayer_Insert(new DBClubPlayer("p1", "2", "5", "10")));
        // Inserting a single member drops the player's earlier membership, so p1 leaves club 10 on
        // joining club 20.
        s.Run(() => DB.ClubPlayer_Insert(new DBClubPlayer("p1", "1", "7", "20")));
        Assert.Empty(MembersOf(s, "10"));
        Assert.Equal(new[] { "p1:1" }, MembersOf(s, "20"));
        Assert.Equal("20", s.Run(() => DB.ClubPlayer_GetPlayer("p1"))?.c);
    }

    [Fact]
    public void ClubPlayerListReplacesOneClubsMembersAndLeavesOtherClubsAlone()
    {
        using var s = new StoreApp();
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("a", "0", "1", "10"), new DBClubPlayer("b", "2", "1", "10")]));
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("a", "2", "1", "20")]));
        // The list replaces the members of club 10, so b disappears. Unlike the single insert it
        // does not move a player: a stays in club 20 and is in club 10 as well.
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("c", "0", "1", "10"), new DBClubPlayer("a", "1", "1", "10"), new DBClubPlayer("d", "2", "1", "10")]));
        Assert.Equal(new[] { "c:0", "a:1", "d:2" }, MembersOf(s, "10"));
        Assert.Equal(new[] { "a:2" }, MembersOf(s, "20"));
        Assert.Equal(3, s.Run(() => DB.Club_GetNPlayers("10")));
        Assert.Equal("c", s.Run(() => DB.ClubPlayer_GetLeader("10"))?.i);
        // A club can have members and no leader: the one member of club 20 has "2" where the
        // leader of club 10 has "0".
        Assert.Null(s.Run(() => DB.ClubPlayer_GetLeader("20")));
    }

    [Fact]
    public void ClubPlayerListThatFailsHalfWayKeepsTheOldMembers()
    {
        using var s = new StoreApp();
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("a", "0", "1", "10"), new DBClubPlayer("b", "2", "1", "10")]));
        int inserts = 0;
        s.Fault = sql =>
        {
            // Set after the first list is in, so the count covers the new list alone. Row x has
            // gone in and y fails, at a point where the old members have already been replaced.
            if (sql.StartsWith("INSERT INTO cp", StringComparison.Ordinal) && ++inserts == 2) throw new IOException("disk I/O error");
        };
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("x", "0", "1", "10"), new DBClubPlayer("y", "2", "1", "10")]));
        s.Fault = null;
        // The rollback takes back x and restores a and b, so readers see the old list or the new
        // one and never a mixture.
        Assert.Equal(new[] { "a:0", "b:2" }, MembersOf(s, "10"));
        Assert.Contains("DB.ClubPlayer_Insert Error msg: disk I/O error", s.Errors);
        Assert.False(s.Conn.InTransaction);
    }

    [Fact]
    public void ClubPlayerListThatIsEmptyChangesNothing()
    {
        using var s = new StoreApp();
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("a", "0", "1", "10")]));
        // The club to replace is known from the rows themselves, so an empty list names none and
        // must not clear anything.
        s.Run(() => DB.ClubPlayer_Insert(new List<DBClubPlayer>()));
        Assert.Equal(new[] { "a:0" }, MembersOf(s, "10"));
    }

    [Fact]
    public void RemovingMembers()
    {
        using var s = new StoreApp();
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("a", "0", "1", "10"), new DBClubPlayer("b", "2", "1", "10")]));
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("c", "0", "1", "20")]));
        s.Run(() => DB.ClubPlayer_Remove("a"));
        Assert.Equal(new[] { "b:2" }, MembersOf(s, "10"));
        // Removes by club, where the call above removes by player; club 20 must keep its member.
        s.Run(() => DB.ClubPlayer_RemoveAllPlayersInClub("10"));
        Assert.Empty(MembersOf(s, "10"));
        Assert.Equal(new[] { "c:0" }, MembersOf(s, "20"));
    }

    [Fact]
    public void ClubDeleteTakesTheClubsAndTheirMembers()
    {
        using var s = new StoreApp();
        s.Run(() => DB.Club_Insert([Club("1", "A", "1"), Club("2", "B", "2"), Club("3", "C", "3")]));
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("a", "0", "1", "1")]));
        s.Run(() => DB.ClubPlayer_Insert([new DBClubPlayer("b", "0", "1", "2")]));
        s.Run(() => DB.Club_Delete(["1", "3"]));
        Assert.Equal(new[] { "2" }, Ids(s.Run(() => { DB.Clubs_GetAll(out var l); return l; })));
        // Members go with their club, so no rows are left that point to a club already deleted.
        Assert.Empty(MembersOf(s, "1"));
        Assert.Equal(new[] { "b:0" }, MembersOf(s, "2"));
    }

    [Fact]
    public void DeleteAllForLoginEmptiesPlayersClubsAndMembersButKeepsTheNews()
    {
        using var s = new StoreApp();
        s.Run(() =>
        {
            DB.AddPlayer(new DBPlayer("p1", "Ann", "1"));
            DB.Club_Insert(Club("1", "A", "1"));
            DB.ClubPlayer_Insert(new DBClubPlayer("p1", "0", "1", "1"));
            DBClub_Notification.Insert([new DBClub_Notification("1", "[]", "1", "5")]);
            DB.DeleteAllForLogin();
        });
        Assert.Equal((0, 0, 0), s.Run(() => (DB.nPlayers(), DB.Clubs_GetCount(), DB.Club_GetNPlayers("1"))));
        // News is not part of what a login clears, so the one entry has to survive.
        Assert.Single(s.Run(() => { DBClub_Notification.GetAll(out var l); return l; }));
    }

    [Fact]
    public void NewsInsertSkipsAStoredIdWithoutAnErrorAndListsNewestFirst()
    {
        using var s = new StoreApp();
        s.Run(() => DBClub_Notification.Insert([new DBClub_Notification("5", "old", "1", "50")]));
        // Id 5 is already stored and is passed over, keeping "old", while 3 and 9 on either side
        // of it go in. The empty error list below shows that a repeated id counts as normal.
        s.Run(() => DBClub_Notification.Insert([
            new DBClub_Notification("3", "three", "1", "30"),
            new DBClub_Notification("5", "new", "2", "51"),
            new DBClub_Notification("9", "nine", "1", "90"),
        ]));
        var all = s.Run(() => { DBClub_Notification.GetAll(out var l); return l; });
        Assert.Equal(new[] { "9:nine", "5:old", "3:three" }, all.Select(n => n.i + ":" + n.m));
        Assert.Empty(s.Errors);
        s.Run(() => DBClub_Notification.Delete("5"));
        Assert.Equal(2, s.Run(() => { DBClub_Notification.GetAll(out var l); return l; }).Count);
        s.Run(DBClub_Notification.DeleteAll);
        Assert.Empty(s.Run(() => { DBClub_Notification.GetAll(out var l); return l; }));
    }

    /// <summary>
    /// A missing or unreadable count reads as 0, although storing a club with such a word fails.
    /// Room depends on the level: 10 members fill a club at level 0 but not at level 1.
    /// </summary>
    [Theory]
    [InlineData("", "0", 0, true)]
    [InlineData(null, "0", 0, true)]
    [InlineData("10", "0", 10, false)]
    [InlineData("10", "1", 10, true)]
    [InlineData("lots", "4", 0, true)]
    public void ClubMemberCountAndRoom(string? nps, string level, int expected, bool canAdd)
    {
        var c = new DBClub { nps = nps, l = level };
        Assert.Equal(expected, c.nPlayers);
        Assert.Equal(canAdd, c.CanAddMember);
    }
}
