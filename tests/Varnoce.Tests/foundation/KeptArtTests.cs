/*
 * Checks that KeptArt writes drawn pictures to disk and gives them back in a later run without
 * drawing them again. A later run is played by building another KeptArt over the same root folder,
 * so what passes from one to the next goes through files. Drawers that throw or count their calls
 * show whether a picture was read or drawn. The remaining tests cover releasing pixels from
 * memory, damaged files, a change of build version and sounds, which are not kept.
 */
using System.Numerics;
using Engine;

namespace Varnoce.Tests.foundation;

public class KeptArtTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so tests running at the same time do not see each
    /// other's files. Nothing creates the folder here.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "varnoce-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing leaves no folder, and the DirectoryNotFoundException this
        // raises is an IOException. Cleaning up must not turn a passed test into a failed one.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Writing in the foreground matters: the tests open, damage or reload the files right after
    /// LoadOrDraw returns. Each call gives a new instance with its own counters.
    /// </summary>
    private KeptArt Kept(string version = "build-1") => new(_root, version, writeInBackground: false);

    /// <summary>A sheet of two pictures sharing one texture (one with nine-slice borders) and a picture of its own, as the drawers make.</summary>
    private static Sprite[] Sheet()
    {
        var sheet = new Texture2D(8, 4) { name = "sheet", Smooth = false };
        // Red changes with x and green with y, so the 32 pixels all differ and a swapped or
        // shifted row shows up. The right half is half transparent, which tests that alpha
        // survives.
        for (int x = 0; x < 8; x++) for (int y = 0; y < 4; y++) sheet.SetPixel(x, y, new Color(x / 8f, y / 4f, 0.5f, x < 4 ? 1f : 0.5f));
        var own = new Texture2D(3, 3) { name = "own" };
        own.SetPixel(1, 1, Color.red);
        // Pivot, scale and border vary between the sprites, so a value lost or mixed up between
        // them on the way through the record is noticed.
        return new[]
        {
            new Sprite(sheet, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, "left") { border = new Vector4(1, 1, 1, 1) },
            new Sprite(sheet, new Rect(4, 0, 4, 4), new Vector2(0f, 1f), 50f, "right"),
            new Sprite(own, new Rect(0, 0, 3, 3), new Vector2(0.5f, 0.5f), 100f, "own"),
        };
    }

    /// <summary>
    /// Comparing Pixels loads them back into memory where they had been let go, so checks on
    /// PixelsHeld have to come before this call, unless the reloading is what they test.
    /// </summary>
    private static void AssertSame(Sprite[] expected, Sprite[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            Assert.Equal((e.name, e.rect, e.pivot, e.pixelsPerUnit, e.border), (a.name, a.rect, a.pivot, a.pixelsPerUnit, a.border));
            Assert.Equal((e.texture.name, e.texture.Width, e.texture.Height, e.texture.Smooth), (a.texture.name, a.texture.Width, a.texture.Height, a.texture.Smooth));
            Assert.Equal(e.texture.Pixels, a.texture.Pixels);
        }
        // Pictures that shared a texture still share one.
        Assert.Same(actual[0].texture, actual[1].texture);
    }

    [Fact]
    public void A_drawn_picture_is_read_back_by_the_next_run_instead_of_being_drawn()
    {
        var drawn = Sheet();
        // The run that draws hands out the drawer's own objects, not a copy read back from disk.
        Assert.Same(drawn, Kept().LoadOrDraw("Sprites/Test sheet", () => drawn));

        var next = Kept();
        // The drawer throws, so falling back to drawing cannot pass unnoticed.
        var read = next.LoadOrDraw("Sprites/Test sheet", () => throw new InvalidOperationException("drawn again"));
        AssertSame(drawn, Assert.IsType<Sprite[]>(read));
        // The counters belong to this instance; the draw made by the first one is not in them.
        Assert.Equal((1, 0), (next.Loaded, next.Drawn));
    }

    [Fact]
    public void A_real_card_face_comes_back_pixel_for_pixel()
    {
        var face = CardArt.Joker(1);
        Kept().LoadOrDraw(GameArt.JokerPath(1), () => face);
        var read = Assert.IsType<Sprite>(Kept().LoadOrDraw(GameArt.JokerPath(1), () => throw new InvalidOperationException("drawn again")));
        Assert.Equal(face.texture.Pixels, read.texture.Pixels);
        Assert.Equal((face.rect, face.pivot, face.name, face.texture.Smooth), (read.rect, read.pivot, read.name, read.texture.Smooth));
    }

    [Fact]
    public void A_kept_picture_lets_its_pixels_go_and_reads_them_back_from_its_file()
    {
        const string path = "Sprites/Test sheet";
        var drawn = Kept().LoadOrDraw(path, Sheet);
        var first = Assert.IsType<Sprite[]>(drawn);
        // Once written, even the drawn picture can read its pixels back.
        Assert.True(first[2].texture.ReleasePixels());
        // Compared with a newly drawn sheet, because the pixels of the first one were just let go
        // and have to come from the file.
        Assert.Equal(Sheet()[2].texture.Pixels, first[2].texture.Pixels);

        var read = Assert.IsType<Sprite[]>(Kept().LoadOrDraw(path, () => throw new InvalidOperationException("drawn again")));
        var sheet = read[0].texture;
        Assert.True(sheet.ReleasePixels());
        Assert.False(sheet.PixelsHeld);
        AssertSame(Sheet(), read);
        // Reading the pixels in AssertSame brought them back, and from then on they stay in
        // memory.
        Assert.True(sheet.PixelsHeld);
    }

    [Fact]
    public void A_picture_read_back_holds_no_pixels_until_they_are_needed()
    {
        const string path = "Sprites/Test sheet";
        Kept().LoadOrDraw(path, Sheet);
        var read = Assert.IsType<Sprite[]>(Kept().LoadOrDraw(path, () => throw new InvalidOperationException("drawn again")));
        Assert.All(read, s => Assert.False(s.texture.PixelsHeld));
        // A copy handed on (an upload) reads the file straight into the caller's buffer.
        var own = read[2].texture;
        // Four bytes for each pixel: 3 * 3 * 4 = 36 for this texture.
        var copy = new byte[own.Width * own.Height * 4];
        own.CopyPixelsTo(copy);
        Assert.Equal(Sheet()[2].texture.Pixels, copy);
        Assert.False(own.PixelsHeld);
        AssertSame(Sheet(), read);
    }

    [Fact]
    public void Pixels_let_go_whose_file_went_bad_since_are_drawn_again()
    {
        const string path = "Sprites/Test sheet";
        Kept().LoadOrDraw(path, Sheet);
        int draws = 0;
        var read = Assert.IsType<Sprite[]>(Kept().LoadOrDraw(path, () => { draws++; return Sheet(); }));
        // Answers true although a texture read back holds no pixels yet: the answer says that they
        // can be had again, not that memory was freed.
        Assert.True(read[0].texture.ReleasePixels());
        foreach (var f in Directory.GetFiles(Directory.GetDirectories(_root).Single(), "*.rgba.z")) File.WriteAllBytes(f, new byte[] { 1, 2, 3 });
        AssertSame(Sheet(), read);
        // The pixel files of both textures were spoiled, yet one call of the drawer restores the
        // whole sheet.
        Assert.Equal(1, draws);
    }

    [Fact]
    public void A_changed_texture_keeps_its_pixels()
    {
        const string path = "Sprites/Test sheet";
        Kept().LoadOrDraw(path, Sheet);
        var read = Assert.IsType<Sprite[]>(Kept().LoadOrDraw(path, Sheet));
        var own = read[2].texture;
        own.SetPixel(0, 0, Color.green);
        own.Apply();
        // The file still has the old pixels, so letting go would lose the green one. The refusal
        // leaves the change in memory.
        Assert.False(own.ReleasePixels());
        Assert.Equal(Color.green, own.GetPixel(0, 0));
    }

    /// <summary>
    /// Each name needs its own case in the switch below. A name without one would leave the files
    /// whole, and the test would then fail because the picture is loaded and not drawn.
    /// </summary>
    public static TheoryData<string> Damages => new() { "flipped pixel byte", "cut short", "pixels missing", "record garbled", "record of another path", "record missing", "pixels of another size" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_kept_picture_is_drawn_again_and_kept_whole(string damage)
    {
        const string path = "Sprites/Test sheet";
        Kept().LoadOrDraw(path, Sheet);
        var folder = Directory.GetDirectories(_root).Single();
        // The number in the file name picks the first texture, the one the two sprites share.
        var png = Directory.GetFiles(folder, "*.0.rgba.z").Single();
        var record = Directory.GetFiles(folder, "*.txt").Single();
        switch (damage)
        {
            case "flipped pixel byte":
                var bytes = File.ReadAllBytes(png);
                // Inside the packed pixels.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(png, bytes);
                break;
            case "cut short":
                // Taking the first 40 bytes needs a file at least that long; a smaller test sheet
                // could make the range throw.
                File.WriteAllBytes(png, File.ReadAllBytes(png)[..40]);
                break;
            case "pixels missing":
                File.Delete(png);
                break;
            case "record garbled":
                File.WriteAllText(record, "varnoce-art-1\npath\tSprites/Test sheet\ntexture\tx");
                break;
            case "record of another path":
                // The file name still fits the path asked for, so only the path written inside the
                // record can give the mismatch away.
                File.WriteAllText(record, File.ReadAllText(record).Replace("Sprites/Test sheet", "Sprites/Other"));
                break;
            case "record missing":
                File.Delete(record);
                break;
            case "pixels of another size":
                // Whole packed pixels whose hash the record names, but of another size than it records.
                var ms = new MemoryStream();
                // 5 * 5 * 4 = 100 bytes where the 8 by 4 texture needs 128. The stream is disposed
                // at the end of this statement, which flushes the last packed bytes before ToArray
                // reads them.
                using (var z = new System.IO.Compression.ZLibStream(ms, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(new byte[5 * 5 * 4]);
                var other = ms.ToArray();
                File.WriteAllBytes(png, other);
                var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(other));
                // Replaces only the first hash, that of the first texture. With the hash matching,
                // the size is the one thing left to refuse.
                File.WriteAllText(record, new System.Text.RegularExpressions.Regex("\t[0-9a-f]{64}\t").Replace(File.ReadAllText(record), $"\t{sha}\t", 1));
                break;
        }

        var again = Kept();
        var read = again.LoadOrDraw(path, Sheet);
        Assert.Equal((0, 1), (again.Loaded, again.Drawn));
        AssertSame(Sheet(), Assert.IsType<Sprite[]>(read));

        // What was drawn again is kept whole for the run after.
        var third = Kept();
        AssertSame(Sheet(), Assert.IsType<Sprite[]>(third.LoadOrDraw(path, () => throw new InvalidOperationException("drawn again"))));
    }

    [Fact]
    public void Art_kept_by_another_build_is_never_read_and_is_cleared_away()
    {
        const string path = "Sprites/Test sheet";
        Kept("build-1").LoadOrDraw(path, Sheet);
        var old = Directory.GetDirectories(_root).Single();

        var newer = Kept("build-2");
        int draws = 0;
        newer.LoadOrDraw(path, () => { draws++; return Sheet(); });
        Assert.Equal(1, draws);
        // Compared by the folder name taken before the newer build ran. The single folder left
        // afterwards is the one that build made for itself.
        Assert.False(Directory.Exists(old));
        Assert.Single(Directory.GetDirectories(_root));
    }

    [Fact]
    public void A_sound_is_made_but_not_kept()
    {
        var kept = Kept();
        var clip = new AudioClip("beep", new short[] { 1, 2, 3 }, 8000);
        Assert.Same(clip, kept.LoadOrDraw("Sounds/beep", () => clip));
        // Holds whether the root was never created or was created and left empty; only a file in
        // it would fail.
        Assert.False(Directory.Exists(_root) && Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories).Any());
    }
}
