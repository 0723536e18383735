/*
 * Keeps clubs in table c and their members in table cp, as part of the static local store. Reads
 * go through Read or Count, which log a failure and give no rows or 0, so a caller cannot tell a
 * failed read from an absent row. Apart from the full wipe, writes pass a body to InTransaction,
 * which commits when the body answers true or throws and rolls back only on false. The shared
 * connection is opened when the store starts, so until then reads come back empty and writes
 * change nothing.
 */
namespace Varnoce;

public sealed partial class DB
{
    /// <summary>
    /// The id is the last placeholder here but the first in SqlClubInsert; the other thirteen
    /// columns have the same order in both. Values are bound by position, so a new column must also
    /// be put at the matching place in the argument lists of UpsertClub.
    /// </summary>
    private static readonly string SqlClubUpdate = string.Format(
        "UPDATE {0} SET {1}=?, {2}=?, {3}=?, {4}=?, {5}=?, {6}=?, {7}=?, {8}=?, {9}=?, {10}=?, {11}=?, {12}=?, {13}=? WHERE {14}=? ",
        "c", "n", "t", "d", "r", "ic", "l", "p", "b", "ru", "mps", "oi", "lid", "nps", "i");
    private static readonly string SqlClubInsert = string.Format(
        "INSERT INTO {0} ({1},{2},{3},{4},{5},{6},{7},{8},{9},{10},{11},{12},{13},{14}) VALUES (?,?,?,?,?,?,?,?,?,?,?,?,?,?)",
        "c", "i", "n", "t", "d", "r", "ic", "l", "p", "b", "ru", "mps", "oi", "lid", "nps");
    private static readonly string SqlClubGet = string.Format("SELECT * FROM {0} WHERE {1}=?", "c", "i");
    private static readonly string SqlClubDelete = string.Format("DELETE FROM {0} WHERE {1}=?", "c", "i");
    /// <summary>
    /// Here c is the club id column of cp, although c is also the name of the club table.
    /// </summary>
    private static readonly string SqlMembersOfClubDelete = string.Format("DELETE FROM {0} WHERE {1}=?", "cp", "c");
    private static readonly string SqlMemberDelete = string.Format("DELETE FROM {0} WHERE {1}=?", "cp", "i");
    private static readonly string SqlMemberInsert = string.Format("INSERT INTO {0} ({1},{2},{3},{4}) VALUES (?,?,?,?)", "cp", "i", "r", "p", "c");
    private static readonly string SqlMemberGet = string.Format("SELECT * FROM {0} WHERE {1}=?", "cp", "i");
    /// <summary>
    /// The literal '0' has to stay equal to DBClub.rank_leader.
    /// </summary>
    private static readonly string SqlLeaderGet = string.Format("SELECT * FROM {0} WHERE {1}=? AND {2}='0'", "cp", "c", "r");
    /// <summary>
    /// Rows normally get rising rowids, so a list stored by ClubPlayer_Insert comes back in the
    /// order it was given.
    /// </summary>
    private static readonly string SqlMembersGet = string.Format("SELECT * FROM {0} WHERE {1}=? ORDER BY rowid", "cp", "c");

    // Points are stored as the club record gives them; sort on their value, so 100 comes above 99.
    private const string SqlClubsSorted = "SELECT * FROM c{0} ORDER BY CAST(p AS INTEGER) DESC, n ASC LIMIT {1},{2}";
    /// <summary>
    /// WHERE is already in the text, so the rule filter put into {0} begins with AND, whereas
    /// SqlClubsSorted needs one that begins with WHERE.
    /// </summary>
    private const string SqlClubsLike = @"SELECT * FROM c WHERE n LIKE ? ESCAPE '\'{0} ORDER BY n ASC, CAST(p AS INTEGER) DESC LIMIT {1},{2}";

    /// <summary>Upserts one club by id in its own transaction.</summary>
    public static void Club_Insert(DBClub? club)
    {
        if (club is null) return;
        InTransaction("DB.Club_Insert", conn =>
        {
            UpsertClub(conn, club);
            return true;
        });
    }

    /// <summary>Upserts every club in one transaction; a failing club does not stop the others.</summary>
    public static void Club_Insert(List<DBClub>? clubs)
    {
        if (clubs is null || clubs.Count == 0) return;
        InTransaction("DB.Club_Insert", conn =>
        {
            foreach (var club in clubs)
            {
                if (club is null) continue;
                // Catching inside the loop lets the body reach its end. Of three clubs whose
                // second has the count "x", the first and third are stored.
                try { UpsertClub(conn, club); }
                catch (Exception ex) { Fail("DB.Club_Insert", ex); }
            }
            return true;
        });
    }

    private static void UpsertClub(SQLiteDB conn, DBClub club)
    {
        // Checked before any statement runs, so a club with an unreadable count leaves its stored
        // row as it was. A null or empty count passes and is written as 0.
        if (!DBClub.TryParseMembers(club.nps, out int members))
            throw new FormatException($"Club {club.i}: the member count \"{club.nps}\" is not a number.");
        // The update answers how many rows it matched; 0 means that the id is not stored yet, and
        // only then is the insert run.
        if (conn.Execute(SqlClubUpdate, club.n, club.t, club.d, club.r, club.ic, club.l, club.p, club.b, club.ru, club.mps, club.oi, club.lId, members, club.i) == 0)
            conn.Execute(SqlClubInsert, club.i, club.n, club.t, club.d, club.r, club.ic, club.l, club.p, club.b, club.ru, club.mps, club.oi, club.lId, members);
    }

    public static DBClub? Club_Get(string? clubId)
    {
        var rows = Read("DB.Club_Get", conn => conn.Query<DBClub>(SqlClubGet, clubId));
        return rows is { Count: > 0 } ? rows[0] : null;
    }

    public static void Clubs_GetAll(out List<DBClub> clubs) =>
        clubs = Read("DB.Clubs_GetAll", conn => conn.Query<DBClub>("SELECT * FROM c")) ?? new();

    /// <summary>
    /// The alias i is required because Count reads its result from CountRow.i; under another column
    /// name the answer would be 0.
    /// </summary>
    public static int Clubs_GetCount() => Count("DB.Clubs_GetCount", "SELECT COUNT(*) AS i FROM c");

    /// <summary>
    /// Counts the rows in cp, which can differ from the club's own nPlayers, a number copied from
    /// the club record when it was written.
    /// </summary>
    public static int Club_GetNPlayers(string? clubId) => Count("DB.Club_GetNPlayers", "SELECT COUNT(*) AS i FROM cp WHERE c=?", clubId);

    /// <summary>Deletes the clubs and their member rows in one transaction.</summary>
    public static void Club_Delete(List<string>? clubIds)
    {
        const string place = "DB.Club_Delete";
        if (clubIds is null || clubIds.Count == 0) return;
        InTransaction(place, conn =>
        {
            foreach (var id in clubIds)
            {
                // Each delete has its own catch, so a failure on the club row does not keep its
                // member rows, or the next ids, from being tried.
                try { conn.Execute(SqlClubDelete, id); }
                catch (Exception ex) { Fail(place, ex); }
                try { conn.Execute(SqlMembersOfClubDelete, id); }
                catch (Exception ex) { Fail(place, ex); }
            }
            return true;
        });
    }

    public static void RemoveClubs()
    {
        // These are two independent writes, so the member rows are still tried when deleting the
        // clubs fails.
        Write("DB.RemoveClubs", conn => conn.Execute("DELETE FROM c"));
        Write("DB.RemoveClubs", conn => conn.Execute("DELETE FROM cp"));
    }

    /// <summary>Clubs by points as a number, highest first, then by name; rule -1 lists every rule.</summary>
    public static void GetSortedClubs(int rule, int from, int count, out List<DBClub> clubs)
    {
        // The filter carries only a placeholder and the rule is bound through args, so both depend
        // on the same test: with -1 there is neither a ? nor an argument.
        string filter = rule == -1 ? "" : " WHERE ru = ?";
        object?[] args = rule == -1 ? [] : [Int(rule)];
        // LIMIT takes the offset first: from 20 and count 10 give LIMIT 20,10, which skips 20
        // clubs and returns at most 10.
        clubs = Read("DB.GetSortedClubs", conn => conn.Query<DBClub>(string.Format(SqlClubsSorted, filter, Int(from), Int(count)), args)) ?? new();
    }

    /// <summary>Clubs whose name begins with the text, by name and then points; rule -1 lists every rule.</summary>
    public static void GetClubsLike(string? text, int rule, int from, int count, out List<DBClub> clubs)
    {
        string filter = rule == -1 ? "" : " AND ru = ?";
        // Only the % added here acts as a wildcard. The text a_b becomes a\_b%, which finds a_bc
        // but not axbc; null or empty text becomes %, which matches any club that has a name.
        string pattern = EscapeLike(text ?? "") + "%";
        // The pattern comes first because its placeholder stands before the one for the rule.
        object?[] args = rule == -1 ? [pattern] : [pattern, Int(rule)];
        clubs = Read("DB.GetClubsLike", conn => conn.Query<DBClub>(string.Format(SqlClubsLike, filter, Int(from), Int(count)), args)) ?? new();
    }

    /// <summary>Makes the player a member of this club only: his other rows go first.</summary>
    public static void ClubPlayer_Insert(DBClubPlayer? member)
    {
        if (member is null) return;
        // ClubPlayer_Remove opens and finishes a transaction of its own, so it is called before
        // the one for the insert begins.
        ClubPlayer_Remove(member.i);
        InTransaction("DB.ClubPlayer_Insert", conn =>
        {
            conn.Execute(SqlMemberInsert, member.i, member.r, member.p, member.c);
            return true;
        });
    }

    /// <summary>
    /// Replaces the member list of the first element's club. All or nothing: when a row cannot
    /// be written the old list stays, so a club never ends up with no members.
    /// </summary>
    public static void ClubPlayer_Insert(List<DBClubPlayer>? members)
    {
        const string place = "DB.ClubPlayer_Insert";
        // An empty list or a null first element leaves the table untouched; to empty a club, use
        // ClubPlayer_RemoveAllPlayersInClub.
        if (members is null || members.Count == 0 || members[0] is null) return;
        InTransaction(place, conn =>
        {
            try
            {
                // The club to clear is taken from the first element alone, while each row below is
                // stored under its own c, so the caller must pass members of a single club.
                conn.Execute(SqlMembersOfClubDelete, members[0].c);
                foreach (var m in members)
                {
                    if (m is null) continue;
                    conn.Execute(SqlMemberInsert, m.i, m.r, m.p, m.c);
                }
                return true;
            }
            catch (Exception ex)
            {
                Fail(place, ex);
                // The exception is turned into false here because InTransaction commits when a
                // body throws, which would keep the delete without the new rows.
                return false;
            }
        });
    }

    /// <summary>
    /// A player without a row is no error: the delete matches nothing and the transaction commits
    /// unchanged.
    /// </summary>
    public static void ClubPlayer_Remove(string? playerId) =>
        InTransaction("DB.ClubPlayer_Remove", conn =>
        {
            conn.Execute(SqlMemberDelete, playerId);
            return true;
        });

    public static void ClubPlayer_RemoveAllPlayersInClub(string? clubId) =>
        InTransaction("DB.ClubPlayer_RemoveAllPlayersInClub", conn =>
        {
            conn.Execute(SqlMembersOfClubDelete, clubId);
            return true;
        });

    public static DBClubPlayer? ClubPlayer_GetPlayer(string? playerId)
    {
        var rows = Read("DB.ClubPlayer_GetPlayer", conn => conn.Query<DBClubPlayer>(SqlMemberGet, playerId));
        return rows is { Count: > 0 } ? rows[0] : null;
    }

    public static DBClubPlayer? ClubPlayer_GetLeader(string? clubId)
    {
        var rows = Read("DB.ClubPlayer_GetLeader", conn => conn.Query<DBClubPlayer>(SqlLeaderGet, clubId));
        return rows is { Count: > 0 } ? rows[0] : null;
    }

    /// <summary>The club's members in table order.</summary>
    public static void ClubPlayer_GetPlayers(string? clubId, out List<DBClubPlayer> members) =>
        members = Read("DB.ClubPlayer_GetPlayers", conn => conn.Query<DBClubPlayer>(SqlMembersGet, clubId)) ?? new();
}
