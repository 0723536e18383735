/*
 * Builds the SQL that creates the player table and then its index, which needs the table to exist.
 */
namespace Varnoce;

/// <summary>Statements of the cached players (table <c>p</c>).</summary>
public static class DBPlayerTable
{
    public const string Table = "p";

    /// <summary>
    /// The table statement tolerates a repeat, but CREATE INDEX fails once p_i exists.
    /// </summary>
    public static readonly IReadOnlyList<string> QueriesV1 =
    [
        string.Format("CREATE TABLE IF NOT EXISTS [{0}] ([{1}] INTEGER NOT NULL PRIMARY KEY AUTOINCREMENT,[{2}] VARCHAR(100) NOT NULL UNIQUE DEFAULT '',[{3}] VARCHAR(100) DEFAULT '',[{4}] VARCHAR(5) DEFAULT '');",
            "p", "id", "i", "n", "a"),
        "CREATE INDEX \"p_i\" ON \"p\" (\"i\")",
    ];
}
