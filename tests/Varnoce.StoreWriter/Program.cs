using System.Globalization;
using Engine;
using Varnoce;

// Writes players into the local store in the data folder given, for the store's crash test:
// first <committed> players, which it reports as "committed", then <pending> more in one
// transactional write that it stops half-way through, reporting "mid" and waiting to be killed.
// With "prefs plain|secure" first it does the same to the preference files: <committed> values
// written one by one, then a change of all of them whose file write stops half-way.
if (args.Length == 4 && args[0] == "prefs") return PrefsWriter.Run(args[1], args[2], args[3]);
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Varnoce.StoreWriter [prefs plain|secure] <data folder> <committed> <pending>");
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

static class PrefsWriter
{
    public static int Run(string kind, string dir, string count)
    {
        int n = int.Parse(count, CultureInfo.InvariantCulture);
        var disk = new StoppingDisk();
        using var app = new App(new AppOptions { DataPath = dir, Seed = 1, FileSystem = disk });
        app.Log.WriteToConsole = false;
        for (int k = 0; k < n; k++) Set(app, kind, k, "old");
        Console.Out.WriteLine("committed");
        Console.Out.Flush();
        disk.Stop = true;
        for (int k = 0; k < n; k++) Set(app, kind, k, "new");
        Console.Error.WriteLine("the write was not stopped");
        return 1;
    }

    private static void Set(App app, string kind, int k, string value)
    {
        string key = "key" + k.ToString(CultureInfo.InvariantCulture);
        if (kind == "secure") app.SecurePrefs.SetString(key, value + k.ToString(CultureInfo.InvariantCulture));
        else app.Prefs.SetString(key, value + k.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The disk, until told to stop: then the next write puts half its bytes down and hangs there.</summary>
    private sealed class StoppingDisk : IFileSystem
    {
        public volatile bool Stop;
        public bool FileExists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        public void WriteAndFlush(string path, byte[] bytes)
        {
            if (!Stop)
            {
                DiskFileSystem.Instance.WriteAndFlush(path, bytes);
                return;
            }
            DiskFileSystem.Instance.WriteAndFlush(path, bytes[..(bytes.Length / 2)]);
            Console.Out.WriteLine("mid");
            Console.Out.Flush();
            new ManualResetEventSlim(false).Wait();
        }
        public void Replace(string source, string destination) => DiskFileSystem.Instance.Replace(source, destination);
        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
    }
}
