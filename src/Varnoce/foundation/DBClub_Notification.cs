/*
 * Stores club news in table cn and doubles as the row object its queries fill. The operations
 * borrow the connection, transactions and error policy of DB, so the store must have started, and
 * its schema upgrade runs DBCreateTable.
 */
namespace Varnoce;

/// <summary>A club news entry (table <c>cn</c>) and the statements and operations of that table.</summary>
public sealed class DBClub_Notification
{
    public const string Table = "cn";

    /// <summary>
    /// UNIQUE on the id is what makes a second insert of the same news fail, and Insert relies on
    /// that. IF NOT EXISTS lets the upgrade step run again over an existing table.
    /// </summary>
    public static readonly string DBCreateTable = string.Format(
        "CREATE TABLE IF NOT EXISTS {0} ({1} INTEGER, {2} TEXT, {3} VARCHAR(3), {4} INTEGER, UNIQUE({1}))", "cn", "i", "m", "ty", "t");

    private static readonly string SqlInsert = string.Format("INSERT INTO {0} ({1},{2},{3},{4}) VALUES (?,?,?,?)", "cn", "i", "m", "ty", "t");
    /// <summary>
    /// The id column is INTEGER, so ids sort by value and 10 comes before 9, although the field
    /// holds text.
    /// </summary>
    private static readonly string SqlGetAll = string.Format("SELECT * FROM {0} ORDER BY {1} DESC", "cn", "i");
    private static readonly string SqlDelete = string.Format("DELETE FROM {0} WHERE {1}=?", "cn", "i");
    private static readonly string SqlDeleteAll = string.Format("DELETE FROM {0}", "cn");

    /// <summary>News id.</summary>
    public string? i;
    /// <summary>Message (a JSON array as text).</summary>
    public string? m;
    /// <summary>News type.</summary>
    public string? ty;
    /// <summary>Time.</summary>
    public string? t;

    public DBClub_Notification() { }

    public DBClub_Notification(string? id, string? message, string? type, string? time)
    {
        i = id;
        m = message;
        ty = type;
        t = time;
    }

    public string? Id { get => i; set => i = value; }
    public string? Message { get => m; set => m = value; }
    public string? Type { get => ty; set => ty = value; }
    public string? Time { get => t; set => t = value; }

    public override string ToString() => string.Format("Id:{0}, Message:{1}, Type:{2}, Time:{3}", i, m, ty, t);

    /// <summary>Stores the entries in one transaction; an id already stored keeps its row and the others go in.</summary>
    public static void Insert(List<DBClub_Notification>? list)
    {
        if (list is null || list.Count == 0) return;
        DB.InTransaction("DBClub_Notification.Insert", conn =>
        {
            foreach (var n in list)
            {
                if (n is null) continue;
                // A duplicate id fails only its own statement with a constraint error, which is
                // expected and not logged. Other failures are logged, and in both cases the loop
                // goes on to the next entry.
                try { conn.Execute(SqlInsert, n.i, n.m, n.ty, n.t); }
                catch (Exception ex) { DB.Fail("DBClub_Notification.Insert", ex, expected: DB.IsConstraint(ex)); }
            }
            return true;
        });
    }

    /// <summary>Every entry, newest id first.</summary>
    public static void GetAll(out List<DBClub_Notification> list) =>
        list = DB.Read("DBClub_Notification.GetAll", conn => conn.Query<DBClub_Notification>(SqlGetAll)) ?? new();

    /// <summary>
    /// An id that is not stored matches no row and is not an error.
    /// </summary>
    public static void Delete(string? id) => DB.Write("DBClub_Notification.Delete", conn => conn.Execute(SqlDelete, id));

    public static void DeleteAll() => DB.Write("DBClub_Notification.DeleteAll", conn => conn.Execute(SqlDeleteAll));
}
