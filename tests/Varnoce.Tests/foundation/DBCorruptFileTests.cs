/*
 * Checks what a store does at start when its database file is damaged. Damaged makes the bytes for
 * one kind of damage, either from nothing or by cutting or overwriting what WholeStore wrote, and
 * the theory puts them at the store's path before a StoreApp opens the directory. The damaged
 * bytes must end up unchanged under a ".corrupt" name, with a working version 4 store in their
 * place. The last test is the counter-case: a sound file has to stay where it is.
 */
using System.Text;
using Engine;

namespace Varnoce.Tests.foundation;

public class DBCorruptFileTests
{
    /// <summary>A store at version 4 holding 200 players, as bytes.</summary>
    private static byte[] WholeStore()
    {
        using var s = new StoreApp();
        s.Run(() => DB.AddPlayers(Enumerable.Range(0, 200).Select(k => new DBPlayer("p" + k, new string('n', 60) + k, "1")).ToList()));
        // The store is closed before its file is read, so that the bytes are those of a finished
        // database.
        s.Close();
        return File.ReadAllBytes(s.DbPath);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] Noise(int seed, int length)
    {
        var b = new byte[length];
        new System.Random(seed).NextBytes(b);
        return b;
    }

    private static byte[] Damaged(string damage)
    {
        switch (damage)
        {
            case "garbage": return Noise(3, 8192);
            case "text": return Encoding.UTF8.GetBytes("These are not the tables you are looking for.\n");
            // These 16 bytes are the magic string that opens an SQLite 3 file, so the start looks
            // right but nothing follows it.
            case "a short header": return Encoding.ASCII.GetBytes("SQLite format 3\0");
        }
        var whole = WholeStore();
        switch (damage)
        {
            // Keeps the first 4096 bytes, so the header is whole while the pages behind it are
            // gone.
            case "truncated to one page": return whole[..4096];
            case "truncated half-way": return whole[..(whole.Length / 2)];
            case "pages overwritten":
                var b = (byte[])whole.Clone();
                // The first 4096 bytes and the file length stay as they were, so neither the
                // header nor the size gives the damage away.
                Noise(5, b.Length - 4096).CopyTo(b, 4096);
                return b;
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("text")]
    [InlineData("a short header")]
    [InlineData("truncated to one page")]
    [InlineData("truncated half-way")]
    [InlineData("pages overwritten")]
    public void A_file_that_is_not_a_whole_database_is_moved_aside_and_a_new_store_made(string damage)
    {
        var dir = StoreApp.NewDir();
        try
        {
            var bytes = Damaged(damage);
            var path = Path.Combine(dir, StoreApp.FileName);
            File.WriteAllBytes(path, bytes);
            // A journal beside the damaged file must not be played into the new one.
            File.WriteAllBytes(path + "-journal", Noise(9, 2048));

            using var s = new StoreApp(dir);
            Assert.Equal("4", s.Run(() => DB.DBVersion));
            s.Run(() => DB.AddPlayers([new DBPlayer("u1", "Ana", "2")]));
            Assert.Equal(1, s.Run(() => DB.nPlayers()));
            Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
            Assert.Empty(s.Errors);
            // The recovery is reported by one warning that names the moved file, and not as an
            // error.
            Assert.Single(s.App.Log.Recent, l => l.Type == LogType.Warning && l.Message.Contains(".corrupt"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_whole_store_is_kept_as_it_is()
    {
        var dir = StoreApp.NewDir();
        try
        {
            File.WriteAllBytes(Path.Combine(dir, StoreApp.FileName), WholeStore());
            using var s = new StoreApp(dir);
            Assert.Equal(200, s.Run(() => DB.nPlayers()));
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
