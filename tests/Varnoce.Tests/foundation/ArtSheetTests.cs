/*
 * Draws cards, interface sprites, sound envelopes and fanned hands into large textures, then
 * probes pixels, hashes or sizes so that a missing or doubled picture fails the test. The probes
 * work out cell positions for themselves, from the 8-pixel margin and gaps that ContactSheet.Build
 * leaves, so a change to that layout must be followed here. Checks run before Save, so a sheet
 * that fails them is not written. The drawing and checking happen whether or not the files are
 * wanted.
 */
using Engine;

namespace Varnoce.Tests.foundation;

/// <summary>
/// Builds the contact sheets of the drawn art and checks each cell shows its sprite; with
/// VARNOCE_SHEETS set they are also written as PNG to the screenshots folder, to be looked at.
/// </summary>
public class ArtSheetTests
{
    /// <summary>
    /// The variable's value is itself the target folder, created if absent; unset or empty, the
    /// method returns without writing. Files of the same name are overwritten, so each sheet needs
    /// its own name, which is why the card sheets carry their style number.
    /// </summary>
    private static void Save(string name, Texture2D sheet)
    {
        if (Environment.GetEnvironmentVariable("VARNOCE_SHEETS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), ImageCodec.EncodePng(sheet));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CardStyleSheet(int style)
    {
        var sprites = new List<Sprite>();
        for (int suit = 0; suit < 4; suit++) sprites.AddRange(CardArt.Faces(style, suit));
        sprites.Add(CardArt.Joker(style));
        var sheet = ContactSheet.Build(sprites, 13, 120, CardArt.Hex("1E5B3A"));
        // Every cell's centre shows an opaque card, not the felt.
        for (int i = 0; i < sprites.Count; i++)
        {
            // A cell 120 wide is 168 high, and the 8-pixel gap makes the steps 128 across and 176
            // down. Sprite 14 sits in column 1, row 1, so its centre is x = 8 + 128 + 60 = 196 and
            // y = 8 + 176 + 84 = 268.
            int cellH = 168;
            int x = 8 + (i % 13) * 128 + 60, y = 8 + (i / 13) * (cellH + 8) + cellH / 2;
            // A pixel takes four bytes, and the offset of 3 picks its alpha.
            Assert.Equal(255, sheet.Pixels[(y * sheet.Width + x) * 4 + 3]);
            // This point lies 10 pixels in from the cell's left edge and 14 from its top, so the
            // card has to reach near its corner and not just cover the middle.
            Assert.NotEqual(CardArt.Hex("1E5B3A"), sheet.GetPixel(x - 50, y - 70));
        }
        Save($"cards_style{style}", sheet);
    }

    private static Sprite[] Load(App app, string path) => app.Resources.LoadAll<Sprite>(path);

    /// <summary>A sheet's cells are not all alike: each shows its own picture.</summary>
    private static void AssertCellsDiffer(Texture2D sheet, int count, int columns, int cell)
    {
        // Hashes are kept as hex text because a set compares strings by content, while byte arrays
        // would be compared by reference and would all count as different.
        var hashes = new HashSet<string>();
        // Rounds up, so a last row that is only partly filled counts: 41 cells in 10 columns make
        // 5 rows.
        int rows = (count + columns - 1) / columns;
        // Works back from the sheet height, which is 8 plus a cell and a gap for each row. Two
        // rows of 168 make 360, and (360 - 8) / 2 - 8 is 168 again.
        int cellH = (sheet.Height - 8) / rows - 8;
        for (int i = 0; i < count; i++)
        {
            int x0 = 8 + (i % columns) * (cell + 8), y0 = 8 + (i / columns) * (cellH + 8);
            // Gathers every second pixel row of the cell at its full width, which halves the bytes
            // to hash.
            var bytes = new List<byte>();
            for (int y = y0; y < y0 + cellH; y += 2)
                bytes.AddRange(sheet.Pixels.AsSpan((y * sheet.Width + x0) * 4, cell * 4).ToArray());
            hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(bytes.ToArray())));
        }
        // One repeated picture leaves the set a member short, and two blank cells would collide in
        // the same way.
        Assert.Equal(count, hashes.Count);
    }

    [Fact]
    public void InterfaceSheets()
    {
        using var app = new App(new AppOptions { Seed = 1 });
        GameArt.Register(app);
        var dark = CardArt.Hex("34495E");
        var named = Load(app, GameArt.NamedUiPath).Concat(Load(app, GameArt.ArrowPointerPath)).Concat(Load(app, GameArt.TrophiesPath)).ToArray();
        // Column count and cell width must be the same here and in the check that follows, or the
        // check would cut the sheet in the wrong places. The same holds for each pair below.
        var ui = ContactSheet.Build(named, 10, 96, dark);
        AssertCellsDiffer(ui, named.Length, 10, 96);
        Save("ui_sprites", ui);

        // The folders are flattened into one list, so titles are compared across folders as well
        // as within one.
        var titles = GameArt.TitleFolders.SelectMany(t => Load(app, GameArt.UiFolder + t.Folder)).ToArray();
        var titleSheet = ContactSheet.Build(titles, 4, 320, dark);
        AssertCellsDiffer(titleSheet, titles.Length, 4, 320);
        Save("ui_titles", titleSheet);

        var people = Load(app, GameArt.FemaleAvatarsPath).Concat(Load(app, GameArt.MaleAvatarsPath))
            .Concat(new[] { GameArt.DefaultAvatarPath, GameArt.CpuAvatarPath, GameArt.GuestAvatarPath, GameArt.OfflineAvatarPath, GameArt.LoadingAvatarPath }.Select(p => app.Resources.Load<Sprite>(p)!)).ToArray();
        var avatarSheet = ContactSheet.Build(people, 8, 128, dark);
        AssertCellsDiffer(avatarSheet, people.Length, 8, 128);
        Save("avatars", avatarSheet);

        var marks = Load(app, GameArt.BadgesPath).Concat(Load(app, GameArt.SkullsPath)).Concat(Load(app, GameArt.ClubIconsPath)).ToArray();
        var markSheet = ContactSheet.Build(marks, 14, 80, dark);
        AssertCellsDiffer(markSheet, marks.Length, 14, 80);
        Save("badges_clubs", markSheet);

        var emoji = Load(app, GameArt.EmojiSheetPath).Append(app.Resources.Load<Sprite>(GameArt.SleepyThumbPath)!).ToArray();
        var emojiSheet = ContactSheet.Build(emoji, 12, 64, CardArt.Hex("ECEFF1"));
        AssertCellsDiffer(emojiSheet, emoji.Length, 12, 64);
        Save("emoji", emojiSheet);

        var bgs = GameArt.BackgroundNames.Select(n => app.Resources.Load<Sprite>(GameArt.UiFolder + n)!).ToArray();
        var bgSheet = ContactSheet.Build(bgs, 6, 256, dark);
        AssertCellsDiffer(bgSheet, bgs.Length, 6, 256);
        Save("backgrounds", bgSheet);

        var courts = new List<Sprite>();
        // Takes faces 10, 11 and 12 from three different suits in each style. That makes 12 cards
        // in 6 columns, so a row holds two styles. This sheet has no check of its own and serves
        // only for viewing.
        for (int st = 0; st < 4; st++) courts.AddRange(new[] { CardArt.Faces(st, 3)[10], CardArt.Faces(st, 0)[11], CardArt.Faces(st, 1)[12] });
        Save("courts", ContactSheet.Build(courts, 6, 240, CardArt.Hex("1E5B3A")));
    }

    /// <summary>Each clip's envelope in a row, with a short-time spectrum strip under it, to judge the sounds by eye.</summary>
    [Fact]
    public void SoundSheet()
    {
        var clips = GameSounds.BuildClips().Concat(GameSounds.BuildSlideClips()).Concat(GameSounds.BuildPlaceClips()).Concat(GameSounds.BuildEndTurnClips())
            .Concat(GameSounds.BuildBuracoFanfares(true)).Concat(GameSounds.BuildBuracoFanfares(false)).ToArray();
        const int W = 900, RowH = 70, Label = 180;
        var tex = new Texture2D(W, clips.Length * RowH);
        var p = new Painter(tex);
        p.Clear(CardArt.Hex("101820"));
        // The row is 720 columns wide for 2 s, so a column covers 1/360 s; whatever a clip has
        // beyond 2 s is not drawn.
        const float secondsAcross = 2f;
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            float y0 = i * RowH;
            p.DrawText(GameFonts.Regular, $"{c.name} {c.length:F2}s", 6, y0 + 22, 14, Color.white);
            int cols = W - Label;
            int inked = 0;
            for (int x = 0; x < cols; x++)
            {
                // The end of one column is computed just as the start of the next, so rounding
                // neither skips nor repeats samples. At 36000 samples a second column 0 covers
                // samples 0 to 99.
                int a = (int)(x / (float)cols * secondsAcross * c.SampleRate), b = (int)((x + 1) / (float)cols * secondsAcross * c.SampleRate);
                // A clip shorter than 2 s leaves the rest of its row as plain background.
                if (a >= c.Samples.Length) break;
                int peak = 0, crossings = 0;
                for (int k = a; k < Math.Min(b, c.Samples.Length); k++)
                {
                    // Widened to int first, because Math.Abs throws for the lowest 16-bit value
                    // when it is taken as a short.
                    peak = Math.Max(peak, Math.Abs((int)c.Samples[k]));
                    // The k > a test keeps the look back inside the column, and at the clip's
                    // start stops it from reading index -1.
                    if (k > a && (c.Samples[k] < 0) != (c.Samples[k - 1] < 0)) crossings++;
                }
                // Half the bar's height: a full-scale peak gives 23 pixels above and below the
                // middle line, which stays inside the 70-pixel row.
                float h = peak / 32767f * (RowH - 24) / 2;
                // Colour by how busy the signal is: blue for low notes, yellow for bright noise.
                float bright = Math.Clamp(crossings / (float)Math.Max(1, b - a) * 4, 0, 1);
                // A sign change at a quarter of the samples already gives full yellow, because the
                // share is multiplied by 4 and clamped.
                var col = Color.Lerp(CardArt.Hex("4FC3F7"), CardArt.Hex("FFD54F"), bright);
                if (h > 0.5f) inked++;
                p.FillRect(Label + x, y0 + RowH / 2f - h, 1, h * 2 + 0.5f, col);
            }
            // A column counts as inked when its peak passes about 712 of 32767, so a silent or
            // almost empty clip fails under its own name.
            Assert.True(inked > 2, c.name);
            p.FillRect(0, y0 + RowH - 1, W, 1, Color.white.WithAlpha(0.15f));
        }
        Save("sounds", tex);
    }

    /// <summary>A hand of each style fanned out as on the table, with the pair of backs of a style beside it.</summary>
    [Fact]
    public void FanSheet()
    {
        var tex = new Texture2D(1400, 4 * 300 + 20);
        var p = new Painter(tex);
        p.Clear(CardArt.Hex("1E5B3A"));
        var backs = CardArt.Backs();
        for (int style = 0; style < 4; style++)
        {
            var hand = new List<Sprite>();
            for (int suit = 0; suit < 4; suit++)
            {
                var faces = CardArt.Faces(style, suit);
                // Each suit gives three cards; suit 2, for example, gives faces 0, 7 and 12. With
                // the joker the hand has 13.
                hand.Add(faces[0]); hand.Add(faces[suit * 3 + 1]); hand.Add(faces[10 + suit % 3]);
            }
            hand.Add(CardArt.Joker(style));
            // The pivot lies 420 below the top of the style's 300-pixel band. Cards are drawn 330
            // above it, so the middle one spans 90 to 258 in the band, and the alpha probe at 160
            // lands on it.
            float cx = 480, cy = style * 300 + 420;
            for (int i = 0; i < hand.Count; i++)
            {
                // Save and Restore enclose each rotation; without them the turns would add up from
                // card to card.
                p.Save();
                // Angles run in steps of 0.09 radians from -0.54 for the first card to 0.54 for
                // the last, with card 6 upright.
                p.RotateAbout((i - (hand.Count - 1) / 2f) * 0.09f, cx, cy);
                p.DrawImage(hand[i].texture, hand[i].rect, new Rect(cx - 60, cy - 330, 120, 168));
                p.Restore();
            }
            for (int k = 0; k < 2; k++)
            {
                // Backs are stored in pairs by style, so style 3 uses entries 6 and 7.
                var b = backs[style * 2 + k];
                p.DrawImage(b.texture, b.rect, new Rect(1010 + k * 180, style * 300 + 60, 150, 210));
            }
        }
        // The top card of each fan covers the felt.
        for (int style = 0; style < 4; style++) Assert.Equal(255, tex.Pixels[((style * 300 + 160) * tex.Width + 480) * 4 + 3]);
        Save("fans", tex);
    }

    [Fact]
    public void BackSheet()
    {
        var backs = CardArt.Backs();
        var sheet = ContactSheet.Build(backs, backs.Length, 160, CardArt.Hex("1E5B3A"));
        // One row: each back takes 160 pixels and an 8-pixel gap, and one more margin closes the
        // sheet.
        Assert.Equal(backs.Length * 168 + 8, sheet.Width);
        Save("card_backs", sheet);
    }
}
