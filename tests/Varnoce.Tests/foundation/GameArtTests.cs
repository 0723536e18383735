/*
 * Checks the pictures that GameArt.Register puts into an app's resources: cards, jokers, backs,
 * named interface sprites, ordered folders, avatars, backgrounds and emojis. ArtFixture registers
 * the art once in its constructor, and xUnit hands that same fixture to each test of the class and
 * disposes it after the last one. Tests load sprites by path through the fixture, then compare
 * them by a hash of their pixels or by sampled colours. Because the app is shared, a test that
 * changed a loaded picture could upset the others.
 */
using Engine;

namespace Varnoce.Tests.foundation;

/// <summary>One app with the art registered, shared by the art tests so each picture is drawn once.</summary>
public sealed class ArtFixture : IDisposable
{
    public App App { get; } = new(new AppOptions { Seed = 1 });
    public ArtFixture() => GameArt.Register(App);
    public T[] All<T>(string path) where T : class => App.Resources.LoadAll<T>(path);
    public void Dispose() => App.Dispose();
}

public class GameArtTests : IClassFixture<ArtFixture>
{
    private readonly ArtFixture _art;
    public GameArtTests(ArtFixture art) => _art = art;

    /// <summary>
    /// Hashes only the sprite's own rectangle, so sprites that lie on one shared sheet can still be
    /// told apart. The size is not part of the hash, only the four bytes of each pixel in row
    /// order. The rectangle must lie inside the texture, or the copy throws.
    /// </summary>
    private static string Hash(Sprite s)
    {
        var t = s.texture;
        var bytes = new byte[(int)s.rect.width * (int)s.rect.height * 4];
        int row = (int)s.rect.width * 4;
        // The source offset is a pixel index times four: for a rectangle at x 10, y 2 in a texture
        // 100 wide, the first row starts at byte (2 * 100 + 10) * 4 = 840.
        for (int y = 0; y < (int)s.rect.height; y++)
            Array.Copy(t.Pixels, (((int)s.rect.y + y) * t.Width + (int)s.rect.x) * 4, bytes, y * row, row);
        return Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(bytes));
    }

    /// <summary>Pixels of the middle of the card that are strongly coloured: the pips' ink.</summary>
    private static int CentreInk(Sprite s)
    {
        var t = s.texture;
        // The face between the top corners is bare on every card.
        var bg = t.GetPixel(120, 20);
        int n = 0;
        // The margins of 45 rows and 55 columns keep the borders and corners out of the count, so
        // it reflects the middle alone.
        for (int y = 45; y < t.Height - 45; y++)
            for (int x = 55; x < t.Width - 55; x++)
            {
                var c = t.GetPixel(x, y);
                // The three channel differences are added up and alpha is ignored: 0.2 in each
                // channel makes 0.6 and counts, 0.1 in each makes 0.3 and does not, which leaves
                // out faint shading.
                if (MathF.Abs(c.r - bg.r) + MathF.Abs(c.g - bg.g) + MathF.Abs(c.b - bg.b) > 0.5f) n++;
            }
        return n;
    }

    /// <summary>
    /// Gives 16 pairs, from (0, 0) to (3, 3), so each folder is a test case of its own and a
    /// failure names its style and suit.
    /// </summary>
    public static TheoryData<int, int> StylesAndSuits()
    {
        var d = new TheoryData<int, int>();
        for (int st = 0; st < 4; st++) for (int su = 0; su < 4; su++) d.Add(st, su);
        return d;
    }

    [Theory]
    [MemberData(nameof(StylesAndSuits))]
    public void EveryFaceFolderHoldsThirteenDistinctFaces(int style, int suit)
    {
        var faces = _art.All<Sprite>(GameArt.FacesPath(style, suit));
        Assert.Equal(13, faces.Length);
        // Distinctness is asked within one folder only; StylesLookDifferent compares across
        // styles.
        Assert.Equal(13, faces.Select(Hash).Distinct().Count());
        Assert.All(faces, f => Assert.Equal(CardArt.Width, f.texture.Width));
        // Opaque face in the middle, clear corners outside the rounded body.
        Assert.All(faces, f => Assert.Equal(1f, f.texture.GetPixel(120, 168).a, 2));
        Assert.All(faces, f => Assert.True(f.texture.GetPixel(0, 0).a < 0.05f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void PipCardsRunFromTwoToTenInFolderOrder(int style)
    {
        // One dark suit and one red one: RedSuitsAreRedAndBlackSuitsDark expects suit 0 dark and
        // suit 3 red.
        foreach (int suit in new[] { 0, 3 })
        {
            var faces = _art.All<Sprite>(GameArt.FacesPath(style, suit));
            // Items 1 to 9 are the 2 to the 10: each has more pips, so more ink, than the one before.
            var ink = faces.Skip(1).Take(9).Select(CentreInk).ToArray();
            // The rise must be strict, so two neighbours with equal ink fail. ink[0] belongs to
            // the 2 and ink[8] to the 10, and the message prints the whole series.
            for (int i = 1; i < ink.Length; i++) Assert.True(ink[i] > ink[i - 1], $"style {style} suit {suit}: {string.Join(",", ink)}");
            // Item 0 is the ace: one large pip outweighs the two of the 2; the drawn courts come last.
            Assert.True(CentreInk(faces[0]) > ink[0]);
            if (style == 3) continue; // dark robes on a dark face do not count as ink
            // Items 10 to 12 are the courts, and ink[^1] is the 10, the fullest of the pip cards.
            for (int court = 10; court < 13; court++) Assert.True(CentreInk(faces[court]) > ink[^1], $"court {court}");
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void RedSuitsAreRedAndBlackSuitsDark(int suit, bool red)
    {
        static (float R, float G) Mean(Sprite s)
        {
            float r = 0, g = 0; int n = 0;
            var t = s.texture;
            for (int y = 100; y < 236; y++) for (int x = 70; x < 170; x++)
            {
                var c = t.GetPixel(x, y);
                // Skips the pale face so that only ink is averaged: white sums to 3.0 and is left
                // out, pure red sums to 1.0 and counts. If no pixel passed, n would be 0 and the
                // means NaN, which fails both the red and the dark assertion.
                if (c.r + c.g + c.b < 2.4f) { r += c.r; g += c.g; n++; }
            }
            return (r / n, g / n);
        }
        var ace = Mean(_art.All<Sprite>(GameArt.FacesPath(0, suit))[0]);
        if (red) Assert.True(ace.R > 0.6f && ace.G < 0.3f, $"{ace}");
        else Assert.True(ace.R < 0.2f, $"{ace}");
    }

    [Fact]
    public void StylesLookDifferent()
    {
        // Despite the variable's name, index 5 is the 6, since item 0 is the ace. The suit is held
        // at 1 so that only the style varies.
        var aces = Enumerable.Range(0, 4).Select(s => Hash(_art.All<Sprite>(GameArt.FacesPath(s, 1))[5])).ToArray();
        Assert.Equal(4, aces.Distinct().Count());
    }

    [Fact]
    public void JokersOnePerStyle()
    {
        for (int s = 0; s < 4; s++) Assert.Single(_art.All<Sprite>(GameArt.JokerPath(s)));
        var jokers = _art.All<Sprite>(GameArt.JokersPath);
        Assert.Equal(4, jokers.Length);
        Assert.Equal(4, jokers.Select(Hash).Distinct().Count());
    }

    [Fact]
    public void BacksComeInPairsOfAtLeastThreeStyles()
    {
        var backs = _art.All<Sprite>(GameArt.CardBacksPath);
        // Two backs make a style, so 6 backs are 3 styles, and half the length is the first style
        // index that does not exist.
        Assert.True(backs.Length >= 6);
        Assert.Equal(0, backs.Length % 2);
        Assert.Equal(backs.Length, backs.Select(Hash).Distinct().Count());
        // The default style must exist.
        Assert.True(backs.Length / 2 > CardArt.DefaultBackStyle);
    }

    /// <summary>
    /// Holds sprite names, whatever the member's name suggests. They are written out as literals,
    /// so renaming a sprite in the art makes a case fail.
    /// </summary>
    public static TheoryData<string> ClickSoundNames() => new()
    {
        "UISprite", "new-arrow", "next_button", "clearButton", "dblue_button", "w_btn_1", "ic_menu", "w-arrow", "w-arrowL", "w-new-button",
        "w-new-button-blueclear", "w_user", "w_add-user", "w_currentP-rank", "w_currentP-rank-on", "w_remove-user", "w_add-friend",
        "w_add-to-block", "w_cancel-friend-request", "w_report", "w_unblock", "w_unfriend", "facebook-white", "ic_insta", "w_club-info",
        "w_clubKick", "w_addClub", "w_bell", "w_prev", "w_next",
        "sort234on", "sort234off", "sort432on", "sort432off", "sortKKKon", "sortKKKoff", "Chat", "chat-bubbleOVAL_SMALLER_TAIL",
    };

    [Theory]
    [MemberData(nameof(ClickSoundNames))]
    public void NamedSpritesExistUnderTheirNames(string name)
    {
        // GameArt.Sprite takes no app, so the shared one is made current first; disposing the
        // result ends that when the test returns.
        using var _ = _art.App.Enter();
        var s = GameArt.Sprite(name);
        Assert.NotNull(s);
        Assert.Equal(name, s!.name);
        // Alpha is the fourth byte of each pixel. One nearly opaque pixel, above 200 of 255, is
        // enough to show that the picture is not blank.
        Assert.Contains(Enumerable.Range(0, s.texture.Pixels.Length / 4), i => s.texture.Pixels[i * 4 + 3] > 200);
    }

    [Fact]
    public void NamedSpritesAreAllDifferentAndListedNamesMatchTheDrawn()
    {
        var all = _art.All<Sprite>(GameArt.NamedUiPath);
        // Both lists are sorted the same way, so drawing order does not matter, but a missing,
        // extra or repeated name does.
        Assert.Equal(UiArt.Names.OrderBy(n => n, StringComparer.Ordinal), all.Select(s => s.name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(all.Length, all.Select(Hash).Distinct().Count());
        using var _ = _art.App.Enter();
        Assert.Null(GameArt.Sprite("no-such-sprite"));
    }

    [Fact]
    public void NineSlicedButtonsCarryBorders()
    {
        using var _ = _art.App.Enter();
        foreach (var n in new[] { "UISprite", "dblue_button", "w-new-button", "w-new-button-blueclear", "w_btn_1" })
            Assert.True(GameArt.Sprite(n)!.border.X > 0, n);
    }

    [Theory]
    [InlineData("Sprites/UI/OptionsTitle", 4)]
    [InlineData("Sprites/UI/Rankings", 4)]
    [InlineData("Sprites/UI/SearchPlayer", 4)]
    [InlineData("Sprites/UI/Scores", 4)]
    [InlineData("Sprites/UI/createTableTitle", 4)]
    [InlineData("Sprites/UI/ClubObjective", 4)]
    [InlineData("Sprites/UI/SideMenu/ArrowPointer", 2)]
    [InlineData("Sprites/UI/Trophies", 3)]
    [InlineData("Sprites/Avatars/Female", 5)]
    [InlineData("Sprites/Avatars/Male", 6)]
    [InlineData("Sprites/Badges", 28)]
    [InlineData("Sprites/Skulls", 2)]
    [InlineData("Sprites/Club Icons", 16)]
    public void OrderedFoldersHoldDistinctPictures(string path, int count)
    {
        var sprites = _art.All<Sprite>(path);
        // The count is exact: an added picture fails just as a lost one does, so the table above
        // must change along with the folder.
        Assert.Equal(count, sprites.Length);
        Assert.Equal(count, sprites.Select(Hash).Distinct().Count());
    }

    [Fact]
    public void TheOptionsTitlesRunPortugueseEnglishItalianSpanish()
    {
        var registered = _art.All<Sprite>("Sprites/UI/OptionsTitle");
        // Single throws if the folder is listed twice or not at all, so the colour cannot come
        // from the wrong entry.
        var colour = CardArt.Hex(GameArt.TitleFolders.Single(t => t.Folder == "OptionsTitle").Colour);
        var expected = UiArt.Titles("OptionsTitle", new[] { "Opções", "Options", "Opzioni", "Opciones" }, colour);
        // Compares the hashes in sequence against freshly drawn titles, so two swapped languages
        // fail even though the set of pictures is the same. This relies on the drawing giving
        // identical pixels each time.
        Assert.Equal(expected.Select(Hash), registered.Select(Hash));
    }

    [Fact]
    public void SingleAvatarsAndBackgroundsExist()
    {
        foreach (var p in new[] { GameArt.DefaultAvatarPath, GameArt.CpuAvatarPath, GameArt.GuestAvatarPath, GameArt.OfflineAvatarPath, GameArt.LoadingAvatarPath, GameArt.SleepyThumbPath })
            Assert.NotNull(_art.App.Resources.Load<Sprite>(p));
        foreach (var b in GameArt.BackgroundNames)
            Assert.NotNull(_art.App.Resources.Load<Sprite>(GameArt.UiFolder + b));
    }

    [Fact]
    public void EmojiSheetHasTheSeasonalNumbersAndDistinctCells()
    {
        var emojis = _art.All<Sprite>(GameArt.EmojiSheetPath);
        Assert.InRange(emojis.Length, 71, 100);
        Assert.Equal(emojis.Length, emojis.Select(Hash).Distinct().Count());
        // All on one texture, numbered by position.
        Assert.Single(emojis.Select(e => e.texture).Distinct());
        // The name is the index written as text, so inserting a cell before this one without
        // renumbering would fail here.
        Assert.Equal("65", emojis[65].name);
    }

    [Fact]
    public void EveryRegisteredPathLoads()
    {
        foreach (var p in GameArt.Paths())
            Assert.NotEmpty(_art.All<Sprite>(p));
    }
}
