/*
 * Checks how Helper keeps file names inside the app's data folder and what a sprite save does when
 * the disk fails. Tests that touch files first build a FoundationTestApp, whose DataPath is the
 * folder Helper resolves names against. Failures are staged by putting a FailingDisk into
 * Helper.FileSystem and a counter into Helper.DiskFullNotice, then saving as usual. The last tests
 * pin down Helper.IsDiskFull, which tells a full disk from other failures.
 */
using Engine;

namespace Varnoce.Tests.foundation;

public class HelperFileTests : PinnedCulture
{
    /// <summary>A disk that writes part of a file and then fails the way the system reports it.</summary>
    private sealed class FailingDisk : IFileSystem
    {
        /// <summary>
        /// A factory rather than one exception, so each failed write throws a fresh object.
        /// </summary>
        private readonly Func<Exception> _failure;
        public FailingDisk(Func<Exception> failure) => _failure = failure;
        /// <summary>
        /// Apart from writing, the operations act on the real disk, so a test can look at what a
        /// failed save left behind.
        /// </summary>
        public bool FileExists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
        public void WriteAndFlush(string path, byte[] bytes)
        {
            // Half the bytes really reach the disk before the throw: 9 bytes leave a file of 4.
            // Without this, the checks for partial files would pass with no clean-up at all.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            throw _failure();
        }
        public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);
        public void Delete(string path) => File.Delete(path);
    }

    // The files of the data folder other than the app's log.
    private static IEnumerable<string?> DataFiles(FoundationTestApp t)
        => Directory.GetFiles(t.DataPath).Select(Path.GetFileName).Where(n => n != "varnoce.log").Order();

    private static Sprite PatternSprite(int w, int h) => Sprite.Create(FoundationTestApp.Pattern(w, h));

    /// <summary>
    /// The last case shows that two dots inside a name are not a step to the parent folder.
    /// </summary>
    [Theory]
    [InlineData("images/avatars/12.jpg")]
    [InlineData("a.png")]
    [InlineData("images/a..b.jpg")]
    public void A_path_inside_the_data_folder_is_accepted(string relative)
    {
        using var t = new FoundationTestApp();
        Assert.True(Helper.TryGetDataFilePath(relative, out var full));
        Assert.Equal(Path.GetFullPath(Path.Combine(t.DataPath, relative)), full);
    }

    /// <summary>
    /// The rule is stricter than staying inside: "images/./a.jpg" would not leave the folder and is
    /// refused too, as is a path that ends in a slash and names no file. A rooted path matters
    /// because Path.Combine drops the data folder when the second part is rooted.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("images/../../escape.png")]
    [InlineData("..")]
    [InlineData("images/./a.jpg")]
    [InlineData("/etc/passwd")]
    [InlineData("images\\..\\..\\escape.png")]
    [InlineData("images/avatars/")]
    [InlineData("")]
    [InlineData(null)]
    public void A_path_that_could_leave_the_data_folder_is_refused(string? relative)
    {
        using var t = new FoundationTestApp();
        Assert.False(Helper.TryGetDataFilePath(relative, out _));
        // The Try form reports refusal as false, the other one throws. Assert.Throws wants the
        // exact type, so an ArgumentNullException for the null case would fail.
        Assert.Throws<ArgumentException>(() => Helper.DataFilePath(relative));
    }

    [Fact]
    public void A_saved_sprite_is_the_PNG_of_its_whole_texture()
    {
        using var t = new FoundationTestApp();
        Directory.CreateDirectory(Path.Combine(t.DataPath, "images/avatars"));
        Assert.False(Helper.IsFileExists("images/avatars/9.jpg"));

        Helper.HDD_SaveSprite("images/avatars/9.jpg", PatternSprite(5, 4));

        Assert.True(Helper.IsFileExists("images/avatars/9.jpg"));
        // The content is PNG although the name ends in .jpg. PNG loses nothing, so the pixels can
        // be compared exactly.
        var read = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(t.DataPath, "images/avatars/9.jpg")));
        Assert.Equal(FoundationTestApp.Pattern(5, 4).Pixels, read!.Pixels);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_name_from_outside_never_writes_outside_the_data_folder()
    {
        using var t = new FoundationTestApp();
        // The inner app gets a subfolder as its data folder, so "../escape.png" would land in the
        // outer test folder, where the last assertion can look for it.
        var inner = Path.Combine(t.DataPath, "images");
        Directory.CreateDirectory(inner);
        var outside = Path.Combine(t.DataPath, "escape.png");

        using (var inside = new App(new AppOptions { DataPath = inner }))
        {
            inside.Log.WriteToConsole = false;
            inside.Run(() =>
            {
                // Neither call throws to its caller: the refusal shows up only as a false result
                // or a line in the error log.
                Helper.HDD_SaveSprite("../escape.png", PatternSprite(2, 2));
                Assert.False(Helper.IsFileExists("../escape.png"));
            });
            var errors = inside.Log.Recent.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList();
            Assert.Contains(errors, e => e.StartsWith("SaveSprite Error in_folderName: ../escape.png, e: "));
            Assert.Contains(errors, e => e.StartsWith("IsFileExists Error in_filePath: ../escape.png, e: "));
        }
        Assert.False(File.Exists(outside));
    }

    [Fact]
    public void A_full_disk_keeps_the_older_copy_leaves_no_partial_file_and_shows_the_notice()
    {
        using var t = new FoundationTestApp();
        // This save must come before the disk is swapped, so that there is an older copy to
        // protect.
        Helper.HDD_SaveSprite("7.jpg", PatternSprite(3, 3));
        var before = File.ReadAllBytes(Path.Combine(t.DataPath, "7.jpg"));
        int notices = 0;
        Helper.DiskFullNotice.Value = () => notices++;
        Helper.FileSystem.Value = new FailingDisk(() => new IOException("No space left on device", 28));

        Helper.HDD_SaveSprite("7.jpg", PatternSprite(9, 9));

        Assert.Equal(1, notices);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(t.DataPath, "7.jpg")));
        // One name left in the folder means that the half-written file is gone, whatever it was
        // called.
        Assert.Equal(new[] { "7.jpg" }, DataFiles(t));
        Assert.DoesNotContain(t.Errors, e => e.StartsWith("SaveSprite Error"));
    }

    [Fact]
    public void Any_other_failed_save_is_logged_and_leaves_no_partial_file()
    {
        using var t = new FoundationTestApp();
        int notices = 0;
        Helper.DiskFullNotice.Value = () => notices++;
        // No error code is passed here, only a message that mentions a full disk, so the save must
        // count as an ordinary failure.
        Helper.FileSystem.Value = new FailingDisk(() => new IOException("The disk is full of surprises"));

        Helper.HDD_SaveSprite("8.jpg", PatternSprite(3, 3));

        Assert.Equal(0, notices); // the message text is not the test
        Assert.Contains(t.Errors, e => e.StartsWith("SaveSprite Error in_folderName: 8.jpg, e: The disk is full of surprises"));
        Assert.Empty(DataFiles(t));
    }

    /// <summary>
    /// The text is only a label for the case. The Windows codes carry the error number in their low
    /// 16 bits: 0x80070070 is error 0x70 in the Win32 facility, while 0x80040070 has the same
    /// number in another facility and must not match. The casts need unchecked because these
    /// constants exceed the largest int.
    /// </summary>
    public static TheoryData<string, Exception?, bool> Failures => new()
    {
        { "ENOSPC on Linux", new IOException("No space left on device", 28), true },
        { "ERROR_DISK_FULL on Windows", new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)), true },
        { "ERROR_HANDLE_DISK_FULL on Windows", new IOException("The disk is full.", unchecked((int)0x80070027)), true },
        { "wrapped", new InvalidOperationException("save failed", new IOException("No space left on device", 28)), true },
        { "a message that says so", new IOException("disk full"), false },
        { "another system error", new IOException("Input/output error", 5), false },
        { "a Windows error of another facility", new IOException("x", unchecked((int)0x80040070)), false },
        { "not an I/O failure", new UnauthorizedAccessException("denied"), false },
        { "none", null, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_full_disk_is_recognised_by_the_error_code(string _, Exception? failure, bool expected)
        => Assert.Equal(expected, Helper.IsDiskFull(failure));

    [Fact]
    public void The_systems_own_full_disk_error_is_recognised()
    {
        // /dev/full answers every write with ENOSPC, as a full disk does.
        var ex = Record.Exception(() => DiskFileSystem.Instance.WriteAndFlush("/dev/full", new byte[4096]));
        // Fails as well when nothing was thrown, since ex is then null. The device exists on
        // Linux, so this test depends on the system it runs on.
        Assert.IsAssignableFrom<IOException>(ex);
        Assert.True(Helper.IsDiskFull(ex), ex!.GetType().Name + " " + ex.HResult + " " + ex.Message);
    }
}
