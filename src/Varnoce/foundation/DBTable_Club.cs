/*
 * Holds the SQL of the club table in two steps: QueriesV2 creates the table and its index, and
 * QueriesV3 alters that table, so it must run after QueriesV2.
 */
namespace Varnoce;

/// <summary>Statements of the clubs (table <c>c</c>).</summary>
public static class DBTable_Club
{
    public const string Table = "c";

    public static readonly IReadOnlyList<string> QueriesV2 =
    [
        string.Format("CREATE TABLE IF NOT EXISTS [{0}] ([{1}] INTEGER NOT NULL PRIMARY KEY,[{2}] VARCHAR(20) DEFAULT '',[{3}] VARCHAR(2) DEFAULT '',[{4}] VARCHAR(130) DEFAULT '',[{5}] INTEGER(11) ,[{6}] VARCHAR(3) DEFAULT '0' ,[{7}] VARCHAR(3) DEFAULT '0' ,[{8}] INTEGER(11) ,[{9}] INTEGER(11) ,[{10}] VARCHAR(2) DEFAULT '0' ,[{11}] INTEGER(11) ,[{12}] VARCHAR(50) DEFAULT '' );",
            "c", "i", "n", "t", "d", "r", "ic", "l", "p", "b", "ru", "mps", "oi"),
        "CREATE INDEX \"c_i\" ON \"c\" (\"i\")",
    ];

    /// <summary>
    /// Neither column has a default, so rows stored before this step read NULL in both, not the ''
    /// that the V2 text columns give.
    /// </summary>
    public static readonly IReadOnlyList<string> QueriesV3 =
    [
        "ALTER TABLE \"c\" ADD COLUMN \"nps\" VARCHAR(3)",
        "ALTER TABLE \"c\" ADD COLUMN \"lid\" VARCHAR(255)",
    ];
}
