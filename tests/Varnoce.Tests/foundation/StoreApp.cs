/*
 * Sets up the store for tests that need a real SQLite file. The constructor creates an App on the
 * folder, hands DB an inactive template carrying the SQLiteDB settings, and steps the app once so
 * that the store starts. A hook on those settings records each statement and lets a test make it
 * fail. OpenRaw, Rows and Exec reach a database file without the store, to prepare or inspect it.
 */
using Engine;
using Microsoft.Data.Sqlite;
using Varnoce;

namespace Varnoce.Tests.foundation;

/// <summary>A headless app with a started local store on a real database file in a temp folder.</summary>
internal sealed class StoreApp : IDisposable
{
    public const string FileName = "store.db";

    /// <summary>
    /// True when the constructor made the folder itself. A folder passed in is left in place by
    /// Dispose, so several StoreApps can open the same file one after another.
    /// </summary>
    private readonly bool _ownsDir;

    /// <summary>
    /// With start false the app is not stepped, and the caller has to step it before using the
    /// connection. The target version is set before that first step so that it counts when the
    /// store starts.
    /// </summary>
    public StoreApp(string? dir = null, int? targetVersion = null, Action<string>? fault = null, bool start = true)
    {
        _ownsDir = dir is null;
        Dir = dir ?? NewDir();
        Fault = fault;
        App = new App(new AppOptions { DataPath = Dir, Seed = 7 });
        App.Log.WriteToConsole = false;
        using var _ = App.Enter();
        var template = new GameObject("DBTemplate");
        template.SetActive(false);
        var settings = template.AddComponent<SQLiteDB>();
        settings.DatabaseName = FileName;
        settings.StatementHook = sql =>
        {
            // Recorded before the fault runs, so a statement made to fail is in the list too.
            // Fault is read at each call and can be changed while the store is running.
            Statements.Add(sql);
            Fault?.Invoke(sql);
        };
        Store = new GameObject("DB").AddComponent<DB>();
        Store.DBGObject = template;
        if (targetVersion is { } v) Store.TargetVersion = v;
        if (start) App.Step();
    }

    public static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "varnoce-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public App App { get; }
    public string Dir { get; }
    public DB Store { get; }
    public string DbPath => Path.Combine(Dir, FileName);

    /// <summary>Every statement the store ran, in order.</summary>
    public List<string> Statements { get; } = new();

    /// <summary>Called before each statement; throwing makes the statement fail.</summary>
    public Action<string>? Fault { get; set; }

    public SQLiteDB Conn => App.Run(() => DB.DBMngr!);

    public void Run(Action action) => App.Run(action);
    public T Run<T>(Func<T> func) => App.Run(func);

    public List<string> Errors => App.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList();

    /// <summary>Closes the app (and the store with it), keeping the folder.</summary>
    public void Close() => App.Dispose();

    public void Dispose()
    {
        // The app goes first because an open database file can block deletion of its folder. If
        // the delete still fails with an IOException, the folder stays behind and the test result
        // is not affected.
        App.Dispose();
        if (_ownsDir)
        {
            try { Directory.Delete(Dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Opens the file with a connection of its own, apart from the store.</summary>
    public static SqliteConnection OpenRaw(string path)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open and get in the way of deleting the folder.
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        return conn;
    }

    public static List<string[]> Rows(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<string[]>();
        while (r.Read())
        {
            var row = new string[r.FieldCount];
            // Values become culture-independent text for easy comparison, and NULL gets a mark of
            // its own so that it differs from an empty string.
            for (int k = 0; k < row.Length; k++) row[k] = r.IsDBNull(k) ? "<null>" : Convert.ToString(r.GetValue(k), System.Globalization.CultureInfo.InvariantCulture)!;
            rows.Add(row);
        }
        return rows;
    }

    public static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// 5 is SQLite's result code for a busy database. Throwing this from Fault imitates a locked
    /// file.
    /// </summary>
    public static SqliteException Busy(string message = "database is busy") => new(message, 5);
}
