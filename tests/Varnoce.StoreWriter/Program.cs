using System.Globalization;
using Engine;
using Varnoce;

// Writes players into the local store in the data folder given, for the store's crash test:
// first <committed> players, which it reports as "committed", then <pending> more in one
// transactional write that it stops half-way through, reporting "mid" and waiting to be killed.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Varnoce.StoreWriter <data folder> <committed> <pending>");
    return 2;
}
string dir = args[0];
int committed = int.Parse(args[1], CultureInfo.InvariantCulture);
int pending = int.Parse(args[2], CultureInfo.InvariantCulture);

using var app = new App(new AppOptions { DataPath = dir, Seed = 1 });
app.Log.WriteToConsole = false;
using var _ = app.Enter();

int insertsInTransaction = 0;
var template = new GameObject("DBTemplate");
template.SetActive(false);
var settings = template.AddComponent<SQLiteDB>();
settings.DatabaseName = "store.db";
var db = new GameObject("DB").AddComponent<DB>();
db.DBGObject = template;
app.Step();

DB.AddPlayers(Players("c", committed));
if (DB.nPlayers() != committed)
{
    Console.Error.WriteLine("the committed players were not stored");
    return 1;
}
Console.Out.WriteLine("committed");
Console.Out.Flush();

DB.DBMngr!.StatementHook = sql =>
{
    if (!sql.StartsWith("INSERT", StringComparison.Ordinal) || !DB.DBMngr!.InTransaction) return;
    if (++insertsInTransaction < pending / 2) return;
    Console.Out.WriteLine("mid");
    Console.Out.Flush();
    new ManualResetEventSlim(false).Wait();
};
DB.AddPlayers(Players("u", pending));
Console.Error.WriteLine("the write was not stopped");
return 1;

static List<DBPlayer> Players(string prefix, int count)
{
    var list = new List<DBPlayer>(count);
    for (int k = 0; k < count; k++) list.Add(new DBPlayer(prefix + k.ToString(CultureInfo.InvariantCulture), "name " + prefix + k, "0"));
    return list;
}
