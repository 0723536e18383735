/*
 * Exercises the image cache on a real folder: how an image address becomes a file name, how
 * pictures are saved as PNG, and how queued loads come back as sprites. Add writes at once, while
 * Get queues a load whose callback runs as the app is stepped, so tests of Get must step the app
 * before they look at results. The cache component is created once per test in the constructor,
 * because the static calls work through the app that Run makes current. Failures inside the cache
 * reach the tests as logged errors, not as exceptions, and are read through Errors. Two tests swap
 * in a failing file system to see what a broken save leaves on disk.
 */
using System.Numerics;
using Engine;
using Varnoce;

namespace Varnoce.Tests.foundation;

public sealed class Cache_SpriteTests : IDisposable
{
    private readonly App _app;
    private readonly Cache_Sprite _cache;

    public Cache_SpriteTests()
    {
        // Each test writes real files, so it gets a data folder of its own, which Dispose deletes
        // again.
        _app = new App(new AppOptions { DataPath = StoreApp.NewDir(), Seed = 3 });
        _app.Log.WriteToConsole = false;
        _cache = _app.Run(() => new GameObject("Cache").AddComponent<Cache_Sprite>());
    }

    public void Dispose()
    {
        string dir = _app.DataPath;
        _app.Dispose();
        // The path is read before the app is disposed and the folder deleted after it. A folder
        // that cannot be removed must not fail a test that has passed, so an IOException is
        // dropped.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private List<string> Errors => _app.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList();

    /// <summary>
    /// Red holds the shade, which tells pictures apart; green and blue hold x and y, so a single
    /// pixel also shows whether the image was flipped or shifted.
    /// </summary>
    private static Sprite Picture(byte shade, int w = 3, int h = 2)
    {
        var tex = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, Color.FromBytes(shade, (byte)x, (byte)y, 255));
        return Sprite.Create(tex);
    }

    /// <summary>
    /// The host and leading path drop out, and the kind picks the folder. A getImage id becomes the
    /// file name with .jpg, and getDefault puts "getDefault~" before it. A name of neither shape
    /// goes to avatars without an extension and loses its slashes and colons, so "abc/de:f" gives
    /// "abcdef". Names made of dots alone are percent-encoded, as ".." would otherwise be a path
    /// step.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.com/v1/players/getImage/100", "images/avatars/100.jpg")]
    [InlineData("http://other.host/players/getImage/100", "images/avatars/100.jpg")]
    [InlineData("https://api.example.com/v1/players/getDefault/100", "images/avatars/getDefault~100.jpg")]
    [InlineData("https://api.example.com/v1/clubs/getImage/100", "images/clubs/100.jpg")]
    [InlineData("abc/de:f", "images/avatars/abcdef")]
    [InlineData("players/getImage/a b", "images/avatars/a%20b.jpg")]
    [InlineData("players/getImage/..", "images/avatars/%2E%2E.jpg")]
    [InlineData("..", "images/avatars/%2E%2E")]
    [InlineData(@"..\..\x", @"images/avatars/..%5C..%5Cx")]
    [InlineData("clubs/getImage/..", "images/clubs/%2E%2E.jpg")]
    public void CacheFileNames(string name, string expected) => Assert.Equal(expected, Cache_Sprite.CacheFile(name));

    /// <summary>
    /// Guards against two addresses sharing one file. The default image of 100 is stored as
    /// "getDefault~100.jpg", so a player whose id is literally "getDefault~100" must be escaped
    /// differently; likewise "a/b" loses its slash while "a%2Fb" must not end up as the same text.
    /// </summary>
    [Theory]
    [InlineData("players/getImage/100", "players/getDefault/100")]
    [InlineData("players/getImage/getDefault~100", "players/getDefault/100")]
    [InlineData("players/getImage/getDefault%7E100", "players/getDefault/100")]
    [InlineData("players/getImage/100", "clubs/getImage/100")]
    [InlineData("a/b", "a%2Fb")]
    public void DifferentImagesGetDifferentFiles(string a, string b) =>
        Assert.NotEqual(Cache_Sprite.CacheFile(a), Cache_Sprite.CacheFile(b));

    [Theory]
    [InlineData("players/getImage/../../../etc/passwd")]
    [InlineData("../../outside")]
    [InlineData(@"players/getImage/..\..\..\x")]
    [InlineData("clubs/getImage/%2e%2e")]
    [InlineData("players/x/..")]
    [InlineData("...")]
    [InlineData("/etc/passwd")]
    public void NamesNeverLeaveTheirFolder(string name)
    {
        var rel = Cache_Sprite.CacheFile(name)!;
        string root = Path.GetFullPath(_app.DataPath);
        // GetFullPath resolves any ".." left in the name, so a name that climbs out shows up as a
        // different parent. Comparing the direct parent also rejects a name that would create a
        // subfolder.
        string full = Path.GetFullPath(Path.Combine(root, rel));
        string parent = Path.GetDirectoryName(full)!;
        Assert.True(parent == Path.Combine(root, "images", "avatars") || parent == Path.Combine(root, "images", "clubs"), full);
        Assert.DoesNotContain(Path.GetFileName(full), new[] { "", ".", ".." });
    }

    [Fact]
    public void AddedImageIsContainedUnderAnyHostAndHoldsPng()
    {
        _app.Run(() => Cache_Sprite.Add("https://a.example/api/players/getImage/42", Picture(9)));
        Assert.True(_app.Run(() => Cache_Sprite.Contains("https://b.example/other/players/getImage/42")));
        Assert.False(_app.Run(() => Cache_Sprite.Contains("https://a.example/api/players/getDefault/42")));
        Assert.False(_app.Run(() => Cache_Sprite.Contains("https://a.example/api/clubs/getImage/42")));
        // The content is PNG although the name ends in .jpg, so a reader must go by the bytes and
        // not by the extension.
        var bytes = File.ReadAllBytes(Path.Combine(_app.DataPath, "images/avatars/42.jpg"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // The exact listing also proves that saving left no temporary file beside the image.
        Assert.Equal(new[] { "42.jpg" }, Directory.GetFiles(Path.Combine(_app.DataPath, "images/avatars")).Select(Path.GetFileName));
    }

    [Fact]
    public void LoadedSpriteIsTheSavedPictureWithItsPivotLowerLeft()
    {
        _app.Run(() => Cache_Sprite.Add("players/getImage/7", Picture(1)));
        // A second Add under the same name overwrites the first. The new size of 4 by 5 and the
        // shade 200 show below which of the two was loaded.
        _app.Run(() => Cache_Sprite.Add("players/getImage/7", Picture(200, 4, 5)));
        Sprite? got = null;
        _app.Run(() => Cache_Sprite.Get("players/getImage/7", s => got = s));
        _app.Step();
        Assert.NotNull(got);
        Assert.Equal(new Rect(0, 0, 4, 5), got!.rect);
        Assert.Equal(Vector2.Zero, got.pivot);
        // The far corner pixel must carry its own coordinates, 3 in green and 4 in blue, which a
        // flipped or cropped load would not give.
        Assert.Equal(Color.FromBytes(200, 3, 4, 255), got.texture.GetPixel(3, 4));
    }

    [Fact]
    public void GetOfAnImageNotCachedLogsAndCallsNothing()
    {
        bool called = false;
        _app.Run(() => Cache_Sprite.Get("players/getImage/404", _ => called = true));
        // A whole second is far longer than any pause of the queue, so a callback that was going
        // to come would have come by now.
        _app.StepSeconds(1f);
        Assert.False(called);
        Assert.Contains("Cache_Sprite Get: not found images/avatars/404.jpg", Errors);
    }

    [Fact]
    public void LoadsAreSpreadOverTimeOneByOneInOrder()
    {
        for (int k = 0; k < 12; k++) _app.Run(() => Cache_Sprite.Add("players/getImage/" + k, Picture((byte)k)));
        var loaded = new List<(int Id, double At)>();
        for (int k = 0; k < 12; k++)
        {
            // A for loop has one variable for all its rounds. The callbacks run after the loop has
            // ended, so without this copy each would record 12.
            int id = k;
            _app.Run(() => Cache_Sprite.Get("players/getImage/" + id, _ => loaded.Add((id, _app.Clock.Time))));
        }
        // Steps of 5 ms are finer than the shortest pause of 20 ms. The pauses sum to about 0.38
        // s, so the limit of 400 steps, or 2 s, is reached just when loading stalls.
        for (int f = 0; f < 400 && loaded.Count < 12; f++) _app.Step(0.005f);
        Assert.Equal(Enumerable.Range(0, 12), loaded.Select(l => l.Id));
        var gaps = loaded.Zip(loaded.Skip(1), (a, b) => b.At - a.At).ToList();
        // While more than 10 wait (12, then 11) the pause is 0.1 s, afterwards 0.02 s.
        var expected = new[] { 0.1, 0.1 }.Concat(Enumerable.Repeat(0.02, 9)).ToList();
        // A pause can end no earlier than its length and is noticed at the next step, so a gap may
        // run up to 5 ms over; the remaining millisecond allows for rounding.
        for (int g = 0; g < gaps.Count; g++) Assert.InRange(gaps[g], expected[g] - 0.001, expected[g] + 0.006);
        // Waits out the pause after the last load before the queue is expected to be empty.
        _app.StepSeconds(0.05f);
        Assert.Equal(0, _cache.QueueCount);
    }

    [Fact]
    public void At_sixty_frames_a_second_the_pauses_take_no_frame_more_than_they_must()
    {
        const float frame = 1f / 60f;
        for (int k = 0; k < 12; k++) _app.Run(() => Cache_Sprite.Add("players/getImage/" + k, Picture((byte)k)));
        var loaded = new List<int>();
        for (int k = 0; k < 12; k++)
        {
            int id = k;
            // Frame numbers are recorded instead of times. Six float steps of 1/60 s may add up to
            // slightly less than 0.1 s, and such a rounding error must not cost a seventh frame.
            _app.Run(() => Cache_Sprite.Get("players/getImage/" + id, _ => loaded.Add(_app.FrameCount)));
        }
        for (int f = 0; f < 200 && loaded.Count < 12; f++) _app.Step(frame);
        var gaps = loaded.Zip(loaded.Skip(1), (a, b) => b - a).ToList();
        // 0.1 s is six frames; 0.02 s ends on the second frame, the first at or after it.
        Assert.Equal(new[] { 6, 6 }.Concat(Enumerable.Repeat(2, 9)), gaps);
    }

    [Fact]
    public void VanishedOrBrokenFilesAreSkippedAndTheQueueGoesOn()
    {
        _app.Run(() => Cache_Sprite.Add("players/getImage/1", Picture(1)));
        _app.Run(() => Cache_Sprite.Add("players/getImage/2", Picture(2)));
        // Written past Add, so that Get finds the file but decoding its ten bytes fails.
        File.WriteAllBytes(Path.Combine(_app.DataPath, "images/avatars/3.jpg"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 });
        var loaded = new List<string>();
        _app.Run(() =>
        {
            Cache_Sprite.Get("players/getImage/1", _ => loaded.Add("1"));
            Cache_Sprite.Get("players/getImage/2", _ => loaded.Add("2"));
            Cache_Sprite.Get("players/getImage/3", _ => loaded.Add("3"));
            Cache_Sprite.Get("players/getImage/1", _ => loaded.Add("1 again"));
        });
        // Deleted after Get has accepted the request and before the app is stepped, so the loss is
        // met at loading time. The second request for image 1 stands behind both bad entries and
        // shows that they do not block the queue.
        File.Delete(Path.Combine(_app.DataPath, "images/avatars/2.jpg"));
        _app.StepSeconds(0.5f);
        Assert.Equal(new[] { "1", "1 again" }, loaded);
        Assert.Contains(Errors, e => e.Contains("3.jpg"));
    }

    [Fact]
    public void StartCreatesTheFoldersAndRemovesTheOldOne()
    {
        var dir = StoreApp.NewDir();
        Directory.CreateDirectory(Path.Combine(dir, "i", "deep"));
        // A file in a nested folder makes sure the old folder is removed with its contents; a
        // plain delete works on empty folders alone.
        File.WriteAllText(Path.Combine(dir, "i", "deep", "x.jpg"), "x");
        using var app = new App(new AppOptions { DataPath = dir });
        app.Log.WriteToConsole = false;
        app.Run(() => new GameObject("Cache").AddComponent<Cache_Sprite>());
        Assert.False(Directory.Exists(Path.Combine(dir, "i")));
        Assert.True(Directory.Exists(Path.Combine(dir, "images", "avatars")));
        Assert.True(Directory.Exists(Path.Combine(dir, "images", "clubs")));
        var second = app.Run(() => new GameObject("Cache2").AddComponent<Cache_Sprite>());
        // One app keeps one cache component: a second is destroyed as it is added, with no step
        // needed.
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void ReleaseOfUnusedAssetsIsCoalescedFiveSecondsAhead()
    {
        // The first request at 0 s sets the release for 5 s, and the one at 2 s neither delays it
        // nor adds another. The count is therefore 0 at 4.9 s, 1 at 5.1 s and still 1 at 11.1 s,
        // well past the 7 s at which a separate second release would fall.
        _app.Run(Cache_Sprite.UnloadUnusedAssets);
        _app.StepSeconds(2f);
        _app.Run(Cache_Sprite.UnloadUnusedAssets);
        _app.StepSeconds(2.9f);
        Assert.Equal(0, _cache.ReleaseCount);
        _app.StepSeconds(0.2f);
        Assert.Equal(1, _cache.ReleaseCount);
        _app.StepSeconds(6f);
        Assert.Equal(1, _cache.ReleaseCount);
    }

    [Fact]
    public void DeletingOneImageAndClearingTheFolders()
    {
        _app.Run(() =>
        {
            Cache_Sprite.Add("players/getImage/1", Picture(1));
            Cache_Sprite.Add("players/getImage/2", Picture(2));
            Cache_Sprite.Add("clubs/getImage/3", Picture(3));
            Cache_Sprite.DeleteFromLocal("players/getImage/1");
        });
        Assert.False(_app.Run(() => Cache_Sprite.Contains("players/getImage/1")));
        Assert.True(_app.Run(() => Cache_Sprite.Contains("players/getImage/2")));
        _app.Run(Cache_Sprite.ClearImagesFolder);
        Assert.Empty(Directory.GetFiles(Path.Combine(_app.DataPath, "images/avatars")));
        Assert.Empty(Directory.GetFiles(Path.Combine(_app.DataPath, "images/clubs")));
        // Clearing removes the files and keeps the folders, so later saves still have a place to
        // go.
        Assert.True(Directory.Exists(Path.Combine(_app.DataPath, "images/clubs")));
    }

    /// <summary>The disk, with one operation made to fail.</summary>
    private sealed class FailingDisk(Exception error, bool onWrite) : IFileSystem
    {
        public bool FileExists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        public void Delete(string path) => File.Delete(path);

        public void WriteAndFlush(string path, byte[] bytes)
        {
            if (onWrite)
            {
                // Half the bytes reach the disk before the error, as when a real write breaks off,
                // so there is a partial file for the cache to clean up.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                throw error;
            }
            File.WriteAllBytes(path, bytes);
        }

        public void Replace(string source, string destination)
        {
            // Here the new bytes were written in full and the step that puts them in place fails,
            // so a complete temporary file is what must be removed.
            if (!onWrite) throw error;
            File.Move(source, destination, overwrite: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FailedSaveKeepsTheOlderCopyAndLeavesNoPartialFile(bool onWrite)
    {
        _app.Run(() => Cache_Sprite.Add("players/getImage/5", Picture(5)));
        var folder = Path.Combine(_app.DataPath, "images/avatars");
        var before = File.ReadAllBytes(Path.Combine(folder, "5.jpg"));
        // Swapped in after the first save, so that a good older copy exists for the failed one to
        // endanger.
        _app.Run(() => Helper.FileSystem.Value = new FailingDisk(new IOException("Input/output error", 5), onWrite));
        _app.Run(() => Cache_Sprite.Add("players/getImage/5", Picture(99, 6, 6)));
        // Lists every entry whatever its name, so a leftover temporary file is caught without the
        // test knowing how it is called.
        Assert.Equal(new[] { "5.jpg" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder, "5.jpg")));
        Assert.Contains(Errors, e => e.Contains("images/avatars/5.jpg"));
    }

    [Fact]
    public void FullDiskShowsTheDiskFullNotice()
    {
        int notices = 0;
        _app.Run(() =>
        {
            // Unlike the I/O error in the test above, this one says that the device is full, which
            // must raise the notice exactly once. No older copy exists here, so the clubs folder
            // has to end up empty.
            Helper.FileSystem.Value = new FailingDisk(new IOException("No space left on device", 28), onWrite: true);
            Helper.DiskFullNotice.Value = () => notices++;
            Cache_Sprite.Add("clubs/getImage/8", Picture(8));
        });
        Assert.Equal(1, notices);
        Assert.False(_app.Run(() => Cache_Sprite.Contains("clubs/getImage/8")));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_app.DataPath, "images/clubs")));
    }
}
