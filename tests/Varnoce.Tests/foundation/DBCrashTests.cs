/*
 * Kills a separate writer process in the middle of a write and checks that everything it had
 * finished before is still there. Each test starts the writer through dotnet, waits for its
 * "committed" and "mid" lines, kills it, and then opens the same directory from the test process.
 * The database is looked at first over a raw connection and then through a store; the preferences
 * are read back through a new Engine.App.
 */
using System.Diagnostics;
using Varnoce;

namespace Varnoce.Tests.foundation;

public class DBCrashTests
{
    /// <summary>
    /// The writer is looked up in the test's own output directory, so its build has to land there.
    /// </summary>
    private static string WriterPath => Path.Combine(AppContext.BaseDirectory, "Varnoce.StoreWriter.dll");

    [Fact]
    public void ProcessKilledInsideABulkWriteLeavesTheCommittedRowsAndNoneOfTheRest()
    {
        var dir = StoreApp.NewDir();
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            // The 300 must agree with the row counts expected below.
            foreach (var a in new[] { WriterPath, dir, "300", "400" }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            try
            {
                // ReadLine blocks until the writer prints, so these two lines are what times the
                // kill. If the writer ends early, ReadLine returns null and the assertion fails
                // instead of waiting.
                Assert.Equal("committed", child.StandardOutput.ReadLine());
                // The writer now sits inside its transaction with half of its inserts done.
                Assert.Equal("mid", child.StandardOutput.ReadLine());
            }
            finally
            {
                // In the finally block, so that a failed assertion does not leave the writer
                // running. The wait makes sure the process has ended before its files are
                // examined.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            // Without a journal the kill would not have hit an open write, and the checks below
            // would prove nothing.
            Assert.True(File.Exists(Path.Combine(dir, StoreApp.FileName + "-journal")), "the killed write left its rollback journal");

            // Another process opens the file: the half-done write is rolled back.
            using (var raw = StoreApp.OpenRaw(Path.Combine(dir, StoreApp.FileName)))
            {
                Assert.Equal("ok", StoreApp.Rows(raw, "PRAGMA integrity_check")[0][0]);
                // Ids starting with c belong to the committed write, and those starting with u to
                // the one that was cut off.
                Assert.Equal("300", StoreApp.Rows(raw, "SELECT COUNT(*) FROM p WHERE i LIKE 'c%'")[0][0]);
                Assert.Equal("0", StoreApp.Rows(raw, "SELECT COUNT(*) FROM p WHERE i LIKE 'u%'")[0][0]);
            }

            // And the store starts on it and goes on writing.
            using var s = new StoreApp(dir);
            Assert.Equal("4", s.Run(() => DB.DBVersion));
            s.Run(() => DB.AddPlayers([new DBPlayer("u1", "after", "0"), new DBPlayer("c1", "renamed", "0")]));
            // Of the two players just added, u1 is new and c1 already exists and is only renamed:
            // 300 + 1 = 301.
            Assert.Equal(301, s.Run(() => DB.nPlayers()));
            Assert.Equal("renamed", s.Run(() => { DB.GetPlayer("c1", out var p); return p?.n; }));
            Assert.Empty(s.Errors);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("secure")]
    public void ProcessKilledInsideAPreferenceWriteLeavesEveryEarlierValueReadable(string kind)
    {
        var dir = StoreApp.NewDir();
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The 20 must agree with the number of keys read back below.
            foreach (var a in new[] { WriterPath, "prefs", kind, dir, "20" }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            try
            {
                Assert.Equal("committed", child.StandardOutput.ReadLine());
                Assert.Equal("mid", child.StandardOutput.ReadLine());
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            // The half-written file of the killed write lies beside the real one.
            Assert.NotEmpty(Directory.GetFiles(dir, "*.tmp"));

            using var app = new Engine.App(new Engine.AppOptions { DataPath = dir });
            app.Log.WriteToConsole = false;
            for (int k = 0; k < 20; k++)
            {
                string key = "key" + k, expected = "old" + k;
                // The interrupted write must not show in any key, so each one still reads as its
                // earlier "old" value.
                Assert.Equal(expected, kind == "secure" ? app.SecurePrefs.GetString(key) : app.Prefs.GetString(key));
            }
            // The leftover temporary file must not make the start treat the real one as damaged.
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt"));
            Assert.Null(app.StorageProblem);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
