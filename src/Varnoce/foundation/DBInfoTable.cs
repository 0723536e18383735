/*
 * Holds the SQL of the one-row version table; Queries puts the statements in running order: create
 * the table, insert its row, then set both values to 0.
 */
namespace Varnoce;

/// <summary>Statements of the version record (table <c>i</c>).</summary>
public static class DBInfoTable
{
    public const string CreateTable = "CREATE TABLE IF NOT EXISTS \"i\" (\"id\" INTEGER(11) PRIMARY KEY, \"dt\" VARCHAR(100) DEFAULT '0', \"dv\" INTEGER(11))";
    /// <summary>
    /// CreateTable already declares dv, so this suits only a table made without that column.
    /// </summary>
    public const string AddVersionColumn = "ALTER TABLE \"i\" ADD COLUMN \"dv\" INTEGER";
    public const string DeleteAll = "DELETE FROM i";
    /// <summary>
    /// The fixed id 1 makes a second insert fail on the primary key unless DeleteAll has run first.
    /// </summary>
    public const string InsertRow = "INSERT INTO i (id,dt,dv) VALUES (1,'0',0)";
    public const string Select = "SELECT * FROM i";
    public const string UpdateTime = "UPDATE i SET dt = ? ";
    public const string UpdateVersion = "UPDATE i SET dv = ? ";

    /// <summary>The version record as the first upgrade step leaves it.</summary>
    public static readonly IReadOnlyList<string> Queries =
    [
        CreateTable,
        InsertRow,
        UpdateTime.Replace("?", "0"),
        UpdateVersion.Replace("?", "0"),
    ];
}
