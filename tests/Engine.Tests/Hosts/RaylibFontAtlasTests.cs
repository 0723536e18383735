/*
 * Builds the renderer's atlas for shipped fonts at sizes with glyphs taller than the line, and
 * checks that each glyph has a cell of its full height that overlaps no other. Each size gets a
 * new app and a hidden one-frame run of the host, with the checks made in OnStart, where the
 * renderer is at hand. Findings are gathered in one list and asserted after the last size, so one
 * bad size does not hide the next.
 */
using Engine.UI;

namespace Engine.Tests.Hosts;

/// <summary>
/// xUnit runs the tests of one collection one after another, so those named "raylib" never run side
/// by side.
/// </summary>
[Collection("raylib")]
public class RaylibFontAtlasTests
{
    /// <summary>Sizes at which some glyph of the shipped fonts reaches past the nominal line (found by measuring their boxes).</summary>
    private static readonly (string Font, int Size)[] TallGlyphSizes =
    {
        ("DejaVuSans", 12), ("DejaVuSans", 24), ("DejaVuSans", 41), ("DejaVuSans-Bold", 30),
    };

    private static FontAsset Shipped(string name)
        => name == "DejaVuSans" ? Fonts.ShippedRegular! : Fonts.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name + ".ttf"));

    [DisplayFact]
    public unsafe void EveryGlyphGetsACellOfItsOwnHeightWithNoWarning()
    {
        var failures = new List<string>();
        foreach (var (name, size) in TallGlyphSizes)
        {
            var font = Shipped(name);
            using var app = new App();
            int printedBefore = 0, printedAfter = 0, handled = 0;
            Assert.Equal(RaylibHost.ExitOk, RaylibHost.Run(app, new RaylibHostOptions
            {
                Hidden = true, MaxFrames = 1,
                OnStart = (_, renderer) =>
                {
                    // The log's counters are read just before and after the atlas is asked for, so
                    // only messages from that call count.
                    printedBefore = RaylibLog.Printed;
                    int handledBefore = RaylibLog.Handled;
                    var f = renderer.GpuFont(font, size);
                    printedAfter = RaylibLog.Printed;
                    handled = RaylibLog.Handled - handledBefore;
                    int tall = 0;
                    for (int i = 0; i < f.GlyphCount; i++)
                    {
                        var r = f.Recs[i];
                        var img = f.Glyphs[i].Image;
                        if (img.Height > size) tall++;
                        if ((int)r.Height != img.Height) failures.Add($"{name} {size}: glyph {f.Glyphs[i].Value:X4} cell {r.Height} for {img.Height} px");
                        // Starting at i + 1 compares each pair once and no glyph with itself.
                        for (int j = i + 1; j < f.GlyphCount; j++)
                        {
                            var s = f.Recs[j];
                            // Strict comparisons let cells touch: one at x 0 of width 10 and one
                            // at x 10 do not overlap. Cells of no width are passed over.
                            bool overlap = r.Width > 0 && s.Width > 0 && r.X < s.X + s.Width && s.X < r.X + r.Width && r.Y < s.Y + s.Height && s.Y < r.Y + r.Height;
                            if (overlap) failures.Add($"{name} {size}: glyphs {f.Glyphs[i].Value:X4} and {f.Glyphs[j].Value:X4} share atlas pixels");
                        }
                    }
                    // The case is real: this size has glyphs taller than the line.
                    if (tall == 0) failures.Add($"{name} {size}: no tall glyph, the case shows nothing");
                },
            }));
            Assert.Equal(printedBefore, printedAfter);
            // Skia rasterises the glyphs: raylib's loader, which warned of tall ones, never runs.
            Assert.Equal(0, handled);
        }
        // Ten findings at most keep the failure message readable.
        Assert.Empty(failures.Take(10));
    }
}
