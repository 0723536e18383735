using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;
using Microsoft.Data.Sqlite;

namespace Varnoce;

/// <summary>
/// The SQLite access layer of the local store: one connection to one database file, one
/// transaction at a time, statements with positional "?" parameters and rows read into records
/// whose text fields are matched to result columns by name, letter case aside.
/// </summary>
public sealed class SQLiteDB : Behaviour
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> _fieldMaps = new();

    private SqliteConnection? _connection;
    private SqliteTransaction? _transaction;
    private bool _reopenAfterTransaction;

    /// <summary>The database file; a relative name lives in the app's data folder.</summary>
    public string DatabaseName = "varnoce.db";

    /// <summary>Raised with each statement before it runs; a test makes a statement fail by throwing here.</summary>
    internal Action<string>? StatementHook;

    /// <summary>How many times the connection has been opened; tells a reopen apart.</summary>
    internal int OpenCount { get; private set; }

    public string DatabasePath => Path.IsPathRooted(DatabaseName) ? DatabaseName : Path.Combine(App.DataPath, DatabaseName);

    public bool IsOpen => _connection is not null;

    public bool InTransaction => _transaction is not null;

    /// <summary>Opens the database; with <paramref name="force"/> an open connection is closed and opened again.</summary>
    public void Open(bool force)
    {
        if (_connection is not null && !force) return;
        Close();
        var dir = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection keeps the file open after Close, which defeats a reopen.
            Pooling = false,
        }.ToString();
        var conn = new SqliteConnection(cs);
        conn.Open();
        _connection = conn;
        OpenCount++;
    }

    public void Close()
    {
        var conn = _connection;
        _connection = null;
        var tx = _transaction;
        _transaction = null;
        _reopenAfterTransaction = false;
        try { tx?.Dispose(); }
        finally { conn?.Dispose(); }
    }

    /// <summary>
    /// Closes and opens the connection again, but never under an open transaction: then the
    /// reopen waits until the transaction has been committed or rolled back.
    /// </summary>
    public void Reopen()
    {
        if (_transaction is not null) { _reopenAfterTransaction = true; return; }
        Open(force: true);
    }

    public void BeginTransaction()
    {
        if (_transaction is not null) throw new InvalidOperationException("A transaction is already open.");
        _transaction = Connection.BeginTransaction();
    }

    public void Commit() => EndTransaction(commit: true);

    public void Rollback() => EndTransaction(commit: false);

    private void EndTransaction(bool commit)
    {
        var tx = _transaction ?? throw new InvalidOperationException("No transaction is open.");
        try
        {
            if (commit) tx.Commit();
            else tx.Rollback();
        }
        finally
        {
            _transaction = null;
            tx.Dispose();
            if (_reopenAfterTransaction)
            {
                _reopenAfterTransaction = false;
                Open(force: true);
            }
        }
    }

    /// <summary>Runs a statement and answers the number of rows it changed.</summary>
    public int Execute(string sql, params object?[] args)
    {
        using var cmd = Prepare(sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>Runs a query and reads each row into a new <typeparamref name="T"/>.</summary>
    public List<T> Query<T>(string sql, params object?[] args) where T : new()
    {
        using var cmd = Prepare(sql, args);
        using var reader = cmd.ExecuteReader();
        var map = FieldMap(typeof(T));
        var columns = new FieldInfo?[reader.FieldCount];
        for (int c = 0; c < columns.Length; c++) columns[c] = map.GetValueOrDefault(reader.GetName(c));
        var rows = new List<T>();
        while (reader.Read())
        {
            var row = new T();
            for (int c = 0; c < columns.Length; c++)
            {
                if (columns[c] is not { } field) continue;
                field.SetValue(row, reader.IsDBNull(c) ? null : AsText(reader.GetValue(c)));
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Whether SQLite reads the open file as a whole database (a new, empty file is one). A check
    /// of the file, not a statement of the store, so it runs apart from <see cref="StatementHook"/>.
    /// </summary>
    public bool IsWholeDatabase(out string? why)
    {
        why = null;
        try
        {
            using var cmd = Connection.CreateCommand();
            cmd.CommandText = "PRAGMA quick_check";
            using var reader = cmd.ExecuteReader();
            var found = new List<string>();
            while (reader.Read() && found.Count < 3) found.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
            if (found is ["ok"]) return true;
            why = string.Join("; ", found);
            return false;
        }
        // SQLITE_CORRUPT and SQLITE_NOTADB; anything else (busy, a read-only folder) is no reason to drop the file.
        catch (SqliteException ex) when (ex.SqliteErrorCode is 11 or 26)
        {
            why = ex.Message;
            return false;
        }
        catch (SqliteException) { return true; }
    }

    private SqliteConnection Connection => _connection ?? throw new InvalidOperationException("The database is not open.");

    private SqliteCommand Prepare(string sql, object?[] args)
    {
        var conn = Connection;
        StatementHook?.Invoke(sql);
        var cmd = conn.CreateCommand();
        cmd.Transaction = _transaction;
        cmd.CommandText = NumberPlaceholders(sql, out int count);
        if (count != args.Length)
        {
            cmd.Dispose();
            throw new ArgumentException($"The statement has {count} parameters but {args.Length} values were given.");
        }
        for (int k = 0; k < args.Length; k++) cmd.Parameters.AddWithValue("?" + (k + 1).ToString(CultureInfo.InvariantCulture), args[k] ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Turns each bare "?" into "?1", "?2", ...: the same positions to SQLite, but names the
    /// driver can bind. Quoted texts and identifiers are left alone.
    /// </summary>
    internal static string NumberPlaceholders(string sql, out int count)
    {
        count = 0;
        if (sql.IndexOf('?') < 0) return sql;
        var sb = new StringBuilder(sql.Length + 8);
        char quote = '\0';
        for (int k = 0; k < sql.Length; k++)
        {
            char ch = sql[k];
            if (quote != '\0')
            {
                sb.Append(ch);
                if (ch == quote) quote = '\0';
                continue;
            }
            switch (ch)
            {
                case '\'' or '"' or '`':
                    quote = ch;
                    sb.Append(ch);
                    break;
                case '[':
                    quote = ']';
                    sb.Append(ch);
                    break;
                case '?' when k + 1 < sql.Length && char.IsAsciiDigit(sql[k + 1]):
                    throw new ArgumentException("Numbered parameters are not supported; use bare \"?\".");
                case '?':
                    count++;
                    sb.Append('?').Append(count.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    sb.Append(ch);
                    break;
            }
        }
        return sb.ToString();
    }

    private static string AsText(object value) => value switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        byte[] b => Encoding.UTF8.GetString(b),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static Dictionary<string, FieldInfo> FieldMap(Type type) => _fieldMaps.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (f.FieldType == typeof(string)) map.TryAdd(f.Name, f);
        return map;
    });

    protected override void OnDestroy() => Close();
}
