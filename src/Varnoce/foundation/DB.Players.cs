namespace Varnoce;

public sealed partial class DB
{
    private const string SqlPlayerUpdate = "UPDATE p SET n = ?, a = ? WHERE i = ?";
    private const string SqlPlayerInsert = "INSERT INTO p (i, n, a) VALUES (?, ?, ?)";
    private const string SqlPlayerGet = "SELECT * FROM p WHERE i = ?";
    private const string SqlPlayerByName = @"SELECT * FROM p WHERE n LIKE ? ESCAPE '\'";
    private const string SqlPlayersSorted = "SELECT * FROM p ORDER BY n ASC LIMIT {0},{1}";
    private const string SqlPlayersLike = @"SELECT * FROM p WHERE n LIKE ? ESCAPE '\' ORDER BY n ASC LIMIT {0},{1}";
    private const string SqlPlayersCount = "SELECT COUNT(i) AS i FROM p";
    private const string SqlPlayerRemove = "DELETE FROM p WHERE i = ?";
    private const string SqlPlayersRemoveAll = "DELETE FROM p";

    /// <summary>
    /// A typed text for LIKE that matches itself only: the wildcards and the escape character
    /// are escaped, to be used with <c>ESCAPE '\'</c>.
    /// </summary>
    internal static string EscapeLike(string text) =>
        text.Replace(@"\", @"\\").Replace("%", @"\%").Replace("_", @"\_");

    public static void AddPlayer(DBPlayer? player)
    {
        if (player is null) return;
        AddPlayers([player]);
    }

    /// <summary>
    /// Upsert by player id: each row is updated by itself; the rows that changed nothing are
    /// then inserted in one transaction. A failure stops the operation and keeps what went in.
    /// </summary>
    public static void AddPlayers(List<DBPlayer>? players)
    {
        const string place = "DB.AddPlayers";
        if (players is null || players.Count == 0) return;
        List<DBPlayer> missing;
        try
        {
            var conn = Conn;
            missing = new List<DBPlayer>();
            foreach (var pl in players)
            {
                if (pl is null) continue;
                if (conn.Execute(SqlPlayerUpdate, pl.n, pl.a ?? "", pl.i) == 0) missing.Add(pl);
            }
            // A player listed twice (a friend who is also a club member) is inserted once, with
            // the last values listed; a second insert would fail and take the others with it.
            missing = missing.GroupBy(pl => pl.i).Select(g => g.Last()).ToList();
        }
        catch (Exception ex)
        {
            Fail(place, ex);
            return;
        }
        if (missing.Count == 0) return;
        InTransaction(place, conn =>
        {
            foreach (var pl in missing) conn.Execute(SqlPlayerInsert, pl.i, pl.n, pl.a ?? "");
            return true;
        });
    }

    public static void GetPlayer(string? playerId, out DBPlayer? player)
    {
        var rows = Read("DB.GetPlayer", conn => conn.Query<DBPlayer>(SqlPlayerGet, playerId));
        player = rows is { Count: > 0 } ? rows[0] : null;
    }

    /// <summary>The player whose name equals the text, letter case aside; else the player with that id.</summary>
    public static void GetPlayerIdByNameOrId(string? text, out DBPlayer? player)
    {
        player = null;
        if (text is null) return;
        var rows = Read("DB.GetPlayerIdByNameOrId", conn =>
        {
            var byName = conn.Query<DBPlayer>(SqlPlayerByName, EscapeLike(text));
            return byName.Count > 0 ? byName : conn.Query<DBPlayer>(SqlPlayerGet, text);
        });
        player = rows is { Count: > 0 } ? rows[0] : null;
    }

    public static void GetSortedPlayers(int from, int count, out List<DBPlayer> players) =>
        players = Read("DB.GetSortedPlayers", conn => conn.Query<DBPlayer>(string.Format(SqlPlayersSorted, Int(from), Int(count)))) ?? new();

    /// <summary>Players whose name begins with the text, by name.</summary>
    public static void GetPlayersLike(string? text, int from, int count, out List<DBPlayer> players) =>
        players = Read("DB.GetPlayersLike", conn =>
            conn.Query<DBPlayer>(string.Format(SqlPlayersLike, Int(from), Int(count)), EscapeLike(text ?? "") + "%")) ?? new();

    /// <summary>The players with these ids, by name.</summary>
    public static void GetPlayers(string[]? playerIds, out List<DBPlayer> players)
    {
        players = new();
        if (playerIds is null || playerIds.Length == 0) return;
        string sql = "SELECT * FROM p WHERE i IN (" + string.Join(",", Enumerable.Repeat("?", playerIds.Length)) + ") ORDER BY n ASC";
        object?[] args = playerIds.Cast<object?>().ToArray();
        players = Read("DB.GetPlayers", conn => conn.Query<DBPlayer>(sql, args)) ?? new();
    }

    public static int nPlayers() => Count("DB.nPlayers", SqlPlayersCount);

    public static void RemovePlayer(string? playerId) => Write("DB.RemovePlayer", conn => conn.Execute(SqlPlayerRemove, playerId));

    public static void RemoveAllPlayers() => Write("DB.RemoveAllPlayers", conn => conn.Execute(SqlPlayersRemoveAll));
}
