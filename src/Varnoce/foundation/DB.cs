using System.Globalization;
using Engine;
using Microsoft.Data.Sqlite;

namespace Varnoce;

/// <summary>
/// The local store: a cache of other players, clubs, club members and club news in one
/// SQLite file. Every operation is static, runs on the main thread and never throws: a failed
/// read answers null, an empty list or 0, a failed write changes what it could.
/// </summary>
public sealed partial class DB : Behaviour
{
    /// <summary>The schema this build creates and upgrades to.</summary>
    public const int SchemaVersion = 4;

    private static readonly AppLocal<DB?> _instance = new();
    private static readonly AppLocal<SQLiteDB?> _dbMngr = new();

    /// <summary>The one store, set when it starts.</summary>
    public static DB? Instance { get => _instance.Value; private set => _instance.Value = value; }

    /// <summary>The open database connection.</summary>
    public static SQLiteDB? DBMngr { get => _dbMngr.Value; private set => _dbMngr.Value = value; }

    /// <summary>Template of the connection object; without one a connection with default settings is made.</summary>
    public GameObject? DBGObject;

    /// <summary>The version this store upgrades to at start; an older build stopped earlier.</summary>
    internal int TargetVersion = SchemaVersion;

    protected override void Start()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        try
        {
            SQLiteDB? conn = null;
            if (DBGObject is not null)
            {
                Instantiate(DBGObject, gameObject);
                conn = GetComponentInChildren<SQLiteDB>(includeInactive: true);
            }
            conn ??= new GameObject("DBConnection", gameObject).AddComponent<SQLiteDB>();
            DBMngr = conn;
            conn.Open(force: true);
            // The store is only a cache of what the server knows: a file that is not a whole
            // database is kept aside for inspection and the cache starts again empty.
            if (!conn.IsWholeDatabase(out string? why)) SetAside(conn, why);
        }
        catch (Exception ex)
        {
            Fail("DB.Start", ex);
            return;
        }
        DB_Create_Upgrade(TargetVersion);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        try { DBMngr?.Close(); }
        catch (Exception ex) { Debug.LogException("DB.OnDestroy", ex); }
        DBMngr = null;
        Instance = null;
    }

    private static void SetAside(SQLiteDB conn, string? why)
    {
        string path = conn.DatabasePath;
        conn.Close();
        try
        {
            File.Move(path, path + ".corrupt", overwrite: true);
            // A journal left beside a damaged file would be played back into the new one.
            foreach (var side in new[] { "-journal", "-wal", "-shm" })
                if (File.Exists(path + side)) File.Move(path + side, path + ".corrupt" + side, overwrite: true);
            Debug.LogWarning($"DB: {path} is not a whole database ({why}); it is kept as {Path.GetFileName(path)}.corrupt and a new store is made.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"DB: {path} is not a whole database ({why}) and cannot be moved aside: {ex.Message}");
        }
        conn.Open(force: true);
    }

    // ---- error policy ----

    /// <summary>
    /// The error policy every operation shares: a "busy" error closes and reopens the
    /// connection (after the open transaction, if one is open); the failure is logged.
    /// </summary>
    public static void OnErrorException(Exception e) => Fail("DB", e);

    /// <summary>
    /// Applies the error policy. An <paramref name="expected"/> failure is one the store relies
    /// on (a duplicate news id, an index that already exists) and is not logged as an error.
    /// </summary>
    internal static void Fail(string place, Exception e, bool expected = false)
    {
        if (!expected) Debug.LogException(place, e);
        if (!IsBusy(e)) return;
        try { DBMngr?.Reopen(); }
        catch (Exception ex) { Debug.LogException(place + " reopen", ex); }
    }

    /// <summary>Whether the failure says the database is busy, in any letter case.</summary>
    internal static bool IsBusy(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            // The driver words SQLITE_BUSY as "database is locked"; its result code is what says busy.
            if (x is SqliteException { SqliteErrorCode: 5 }) return true;
            if (x.Message.Contains("busy", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    internal static bool IsConstraint(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    /// <summary>A schema statement that finds its table, index or column already there.</summary>
    private static bool IsAlreadyThere(Exception e) => e is SqliteException { SqliteErrorCode: 1 } s
        && (s.Message.Contains("already exists", StringComparison.OrdinalIgnoreCase)
            || s.Message.Contains("duplicate column", StringComparison.OrdinalIgnoreCase));

    private static bool IsMissingTable(Exception e) => e is SqliteException { SqliteErrorCode: 1 } s
        && s.Message.Contains("no such table", StringComparison.OrdinalIgnoreCase);

    // ---- plumbing shared by the operations ----

    private static SQLiteDB Conn => DBMngr is { IsOpen: true } c ? c : throw new InvalidOperationException("The local store is not open.");

    /// <summary>Runs a read; null when it failed.</summary>
    internal static T? Read<T>(string place, Func<SQLiteDB, T> read) where T : class
    {
        try { return read(Conn); }
        catch (Exception ex) { Fail(place, ex); return null; }
    }

    /// <summary>Runs one write by itself.</summary>
    internal static void Write(string place, Action<SQLiteDB> write)
    {
        try { write(Conn); }
        catch (Exception ex) { Fail(place, ex); }
    }

    /// <summary>
    /// Runs <paramref name="body"/> in one transaction. The transaction is committed when the
    /// body answers true or throws (rows that went in stay), and rolled back when it answers
    /// false. Answers whether the transaction was committed.
    /// </summary>
    internal static bool InTransaction(string place, Func<SQLiteDB, bool> body)
    {
        SQLiteDB conn;
        try
        {
            conn = Conn;
            conn.BeginTransaction();
        }
        catch (Exception ex)
        {
            Fail(place, ex);
            return false;
        }
        bool commit = true;
        try { commit = body(conn); }
        catch (Exception ex) { Fail(place, ex); }
        try
        {
            if (commit) conn.Commit();
            else conn.Rollback();
            return commit;
        }
        catch (Exception ex)
        {
            Fail(place, ex);
            return false;
        }
    }

    /// <summary>A count read by the column name <c>i</c>; filled by the query reader.</summary>
    private sealed class CountRow
    {
#pragma warning disable CS0649
        public string? i;
#pragma warning restore CS0649
    }

    private static int Count(string place, string sql, params object?[] args)
    {
        var rows = Read(place, conn => conn.Query<CountRow>(sql, args));
        if (rows is null || rows.Count == 0) return 0;
        return int.TryParse(rows[0].i, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- version record ----

    /// <summary>The schema version as decimal text, "0" when unset; an unreadable record is rebuilt and reads "0".</summary>
    public static string DBVersion
    {
        get => ReadInfo(static r => r.dv, "DB.DBVersion");
        set => WriteInfo(DBInfoTable.UpdateVersion, value, "DB.DBVersion");
    }

    /// <summary>The database time as decimal text, kept like the version.</summary>
    public static string DBTime
    {
        get => ReadInfo(static r => r.dt, "DB.DBTime");
        set => WriteInfo(DBInfoTable.UpdateTime, value, "DB.DBTime");
    }

    private static string ReadInfo(Func<DBInfo, string?> pick, string place)
    {
        try
        {
            var rows = Conn.Query<DBInfo>(DBInfoTable.Select);
            if (rows.Count == 0) throw new InvalidOperationException("The version record has no row.");
            return pick(rows[0]) ?? "0";
        }
        catch (Exception ex)
        {
            // A new database has no version table yet: that is how every first start begins.
            Fail(place, ex, expected: IsMissingTable(ex));
            ResetDBInfo();
            return "0";
        }
    }

    private static void WriteInfo(string sql, string value, string place)
    {
        try
        {
            long v = long.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (Conn.Execute(sql, v) == 0) throw new InvalidOperationException("The version record has no row to write.");
        }
        catch (Exception ex)
        {
            Fail(place, ex);
            ResetDBInfo();
        }
    }

    /// <summary>Rebuilds the version record: afterwards it holds exactly one row, version 0.</summary>
    public static void ResetDBInfo()
    {
        RunStatement("DB.ResetDBInfo", DBInfoTable.CreateTable);
        RunStatement("DB.ResetDBInfo", DBInfoTable.AddVersionColumn);
        RunStatement("DB.ResetDBInfo", DBInfoTable.DeleteAll);
        RunStatement("DB.ResetDBInfo", DBInfoTable.InsertRow);
    }

    /// <summary>Runs one schema statement by itself; a table, index or column already there is no error.</summary>
    private static void RunStatement(string place, string sql)
    {
        try { Conn.Execute(sql); }
        catch (Exception ex) { Fail(place, ex, expected: IsAlreadyThere(ex) || (sql == DBInfoTable.InsertRow && IsConstraint(ex))); }
    }

    // ---- schema ----

    /// <summary>Brings the schema to the current version, one step per transaction.</summary>
    public static void DB_Create_Upgrade() => DB_Create_Upgrade(SchemaVersion);

    /// <summary>Upgrades step by step up to <paramref name="target"/> (older builds stopped earlier).</summary>
    internal static void DB_Create_Upgrade(int target)
    {
        const string place = "DB.DB_Create_Upgrade";
        string version = DBVersion;
        while (version != Int(target))
        {
            // Each pass must move the version one step up; anything else ends the upgrade,
            // so an unknown or unwritable version cannot keep the store starting for ever.
            if (!int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out int from) || from >= target || Int(from) != version)
            {
                Debug.LogError($"{place}: the stored schema version \"{version}\" cannot be upgraded; the database is used as it is.");
                return;
            }
            int ran = -1;
            bool committed = InTransaction(place, _ =>
            {
                ran = RunUpgradeStep(DBVersion);
                return true;
            });
            if (!committed) return;
            string after = DBVersion;
            if (ran < 0 || after != Int(ran + 1))
            {
                Debug.LogError($"{place}: the schema version did not advance past \"{version}\" (now \"{after}\"); the upgrade stops here.");
                return;
            }
            version = after;
        }
    }

    /// <summary>Runs the step that upgrades from <paramref name="version"/>; answers the step run, or -1.</summary>
    private static int RunUpgradeStep(string version)
    {
        const string place = "DB.DB_Create_Upgrade";
        IEnumerable<string> statements;
        switch (version)
        {
            case "0": statements = DBPlayerTable.QueriesV1.Concat(DBInfoTable.Queries); break;
            case "1": statements = DBTable_Club.QueriesV2.Concat(DBTable_ClubPlayer.QueriesV2); break;
            case "2": statements = DBTable_Club.QueriesV3.Append(DBClub_Notification.DBCreateTable); break;
            case "3": statements = []; break;
            default: return -1;
        }
        foreach (var sql in statements) RunStatement(place, sql);
        int step = version[0] - '0';
        // Written even when a statement failed: every statement tolerates a second run.
        DBVersion = Int(step + 1);
        return step;
    }

    /// <summary>Deletes everything bound to the login: players, clubs and members.</summary>
    public static void DeleteAllForLogin()
    {
        RemoveAllPlayers();
        RemoveClubs();
    }
}
