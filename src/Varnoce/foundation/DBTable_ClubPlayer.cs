/*
 * Builds the SQL that creates the club member table and an index for finding rows by club.
 */
namespace Varnoce;

/// <summary>Statements of the club members (table <c>cp</c>).</summary>
public static class DBTable_ClubPlayer
{
    public const string Table = "cp";

    /// <summary>
    /// No column is unique, so the table itself accepts repeated member rows.
    /// </summary>
    public static readonly IReadOnlyList<string> QueriesV2 =
    [
        string.Format("CREATE TABLE IF NOT EXISTS [{0}] ([{1}] VARCHAR(50),[{2}] VARCHAR(1) DEFAULT '2',[{3}] INTEGER(11) ,[{4}] INTEGER(11) );",
            "cp", "i", "r", "p", "c"),
        "CREATE INDEX \"cp_c\" ON \"cp\" (\"c\")",
    ];
}
