/*
 * Turns styled text runs into positioned lines that are ready to draw. Layout cuts the runs into
 * atoms (a piece of a word, a stretch of blanks, a sprite or a hard break), splits them into
 * paragraphs at the breaks, wraps each paragraph greedily, and builds one TextLine per wrapped
 * line, stacking them from the top. Only then is the height checked: lines past MaxHeight may be
 * dropped and an ellipsis put on the last one kept. The layouter holds no state between calls;
 * atoms are measured once, at the settings' PixelScale, and later steps add up those widths.
 */
namespace Engine.UI;

/// <summary>A run placed on a line: one draw call of text, or one sprite.</summary>
public sealed class PlacedRun
{
    public required string Text { get; init; }
    public required FontAsset Font { get; init; }
    public float Size { get; init; }
    public Color? Color { get; init; }
    /// <summary>Left edge from the line's start, in units.</summary>
    public float X { get; internal set; }
    /// <summary>
    /// Counts blanks at the run's end too, unlike the width of the line.
    /// </summary>
    public float Width { get; init; }
    public float Ascent { get; init; }
    /// <summary>
    /// Index into the label's sprite list; -1 marks a text run. A sprite run has an empty Text.
    /// </summary>
    public int Sprite { get; init; } = -1;
    /// <summary>Where the run's first character (or a sprite's tag) sits in the raw text; -1 for an added ellipsis.</summary>
    public int SourceIndex { get; init; }
}

public sealed class TextLine
{
    public List<PlacedRun> Runs { get; } = new();
    /// <summary>Top of the line from the top of the text block.</summary>
    public float Y { get; internal set; }
    /// <summary>
    /// The tallest atom's height with LineSpacing already multiplied in, so the next line's Y is
    /// just Y + Height.
    /// </summary>
    public float Height { get; internal set; }
    public float Ascent { get; internal set; }
    /// <summary>Width without trailing blanks (what alignment uses).</summary>
    public float Width { get; internal set; }
    /// <summary>First raw-text index on the line.</summary>
    public int SourceStart { get; internal set; }
}

public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    /// <summary>
    /// Width of the widest line kept, an added ellipsis included.
    /// </summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public float FontSize { get; internal set; }
    /// <summary>Lines were left out because they did not fit.</summary>
    public bool Truncated { get; internal set; }
}

/// <summary>
/// The last two act only when the lines are higher than MaxHeight: Truncate drops the lines that do
/// not fit, Ellipsis also marks the last one kept. A line that is too wide but fits in height is
/// left as it is.
/// </summary>
public enum TextOverflow { Overflow, Truncate, Ellipsis }

/// <summary>What a layout needs from a label.</summary>
public readonly record struct TextLayoutSettings(
    FontAsset Font,
    float Size,
    FontStyle Style,
    bool Wrap,
    float MaxWidth,
    float MaxHeight,
    TextOverflow Overflow,
    float LineSpacing,
    bool RightToLeft,
    IReadOnlyList<Sprite>? Sprites,
    float PixelScale = 1f);

/// <summary>
/// Breaks parsed runs into lines with the widths the window backend draws (whole-pixel advances
/// at the size the text is drawn in pixels, no kerning, no spacing), so headless measurements
/// match the window.
/// </summary>
public static class TextLayouter
{
    /// <summary>
    /// The smallest piece that is measured and placed. Height includes the line spacing while
    /// Ascent does not, and Source is the raw-text index of the first character. Break atoms only
    /// separate paragraphs; they never reach the line breaker.
    /// </summary>
    private sealed class Atom
    {
        public string Text = "";
        public int Source;
        public bool Space;
        public bool Break;
        public TextRun Run = null!;
        public FontAsset Font = null!;
        public float Size;
        public float Width;
        public float Height;
        public float Ascent;
    }

    public static TextLayout Layout(IReadOnlyList<TextRun> runs, in TextLayoutSettings s)
    {
        var atoms = MakeAtoms(runs, s);
        var paragraphs = new List<List<Atom>> { new() };
        // Runs parallel to paragraphs: breaks[p] is the break that opened paragraph p, null for
        // the first. Two breaks in a row leave an empty paragraph, which still becomes a line.
        var breaks = new List<Atom?> { null };
        foreach (var a in atoms)
        {
            if (a.Break) { paragraphs.Add(new()); breaks.Add(a); }
            else paragraphs[^1].Add(a);
        }

        var layout = new TextLayout { FontSize = s.Size };
        var baseMetrics = Fonts.Metrics(s.Font);
        float y = 0;
        for (int p = 0; p < paragraphs.Count; p++)
        {
            var lines = BreakParagraph(paragraphs[p], s);
            if (lines.Count == 0) lines.Add(new List<Atom>());
            foreach (var lineAtoms in lines)
            {
                var line = BuildLine(lineAtoms, s, breaks[p], baseMetrics);
                // A line without atoms has no index of its own, so it starts just past the break
                // before it: a break at 5 gives 6.
                if (line.SourceStart < 0) line.SourceStart = breaks[p] is { } br ? br.Source + 1 : 0;
                line.Y = y;
                y += line.Height;
                layout.Lines.Add(line);
            }
        }

        // The 0.01 here and in the width checks absorbs float rounding, so text that fits exactly
        // is not cut.
        if (s.Overflow != TextOverflow.Overflow && layout.Lines.Count > 0 && y > s.MaxHeight + 0.01f)
        {
            int keep = 0;
            foreach (var l in layout.Lines) { if (l.Y + l.Height <= s.MaxHeight + 0.01f) keep++; else break; }
            layout.Lines.RemoveRange(keep, layout.Lines.Count - keep);
            layout.Truncated = true;
            if (s.Overflow == TextOverflow.Ellipsis && keep > 0) AddEllipsis(layout.Lines[^1], s);
            y = keep > 0 ? layout.Lines[^1].Y + layout.Lines[^1].Height : 0;
        }

        layout.Height = y;
        layout.Width = layout.Lines.Count == 0 ? 0 : layout.Lines.Max(l => l.Width);
        return layout;
    }

    private static List<Atom> MakeAtoms(IReadOnlyList<TextRun> runs, in TextLayoutSettings s)
    {
        // Each text run is cut where blanks and other characters meet, so "ab  cd" gives "ab", "
        // " and "cd" at offsets 0, 2 and 4 from the run's source index.
        var list = new List<Atom>();
        bool baseBold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        var baseMetrics = Fonts.Metrics(s.Font);
        foreach (var run in runs)
        {
            float size = run.SizeFor(s.Size);
            if (run.IsLineBreak)
            {
                // The break keeps its own size, because an empty line after it takes its height
                // from that size.
                list.Add(new Atom { Break = true, Run = run, Source = run.SourceIndex, Font = s.Font, Size = size,
                    Height = baseMetrics.LineHeight(size) * s.LineSpacing, Ascent = baseMetrics.AscentPixels(size) });
                continue;
            }
            if (run.IsSprite)
            {
                // A sprite is as high as the text size and as wide as its picture's proportions
                // ask: 32 by 16 at size 20 is 40 wide. Without a sheet, past its end, or with a
                // picture of no height, it is square.
                float aspect = 1f;
                if (s.Sprites is { } sheet && run.Sprite < sheet.Count && sheet[run.Sprite].rect.height > 0)
                    aspect = sheet[run.Sprite].rect.width / sheet[run.Sprite].rect.height;
                list.Add(new Atom { Run = run, Source = run.SourceIndex, Font = s.Font, Size = size, Width = size * aspect,
                    Height = baseMetrics.LineHeight(size) * s.LineSpacing, Ascent = baseMetrics.AscentPixels(size) });
                continue;
            }
            // The label's style and the run's add up: a run can make plain text bold, but cannot
            // make a bold label plain.
            var font = Fonts.Variant(s.Font, baseBold || run.Bold, baseItalic || run.Italic);
            var m = Fonts.Metrics(font);
            float h = m.LineHeight(size) * s.LineSpacing, asc = m.AscentPixels(size);
            string t = run.Text;
            int i = 0;
            while (i < t.Length)
            {
                // Just space and tab count as blanks; other characters, a no-break space among
                // them, stay inside the word and give no place to wrap.
                bool space = t[i] == ' ' || t[i] == '\t';
                int j = i + 1;
                while (j < t.Length && (t[j] == ' ' || t[j] == '\t') == space) j++;
                string piece = t[i..j];
                list.Add(new Atom { Text = piece, Source = run.SourceIndex + i, Space = space, Run = run, Font = font, Size = size,
                    Width = Fonts.MeasureUnits(font, piece, size, s.PixelScale), Height = h, Ascent = asc });
                i = j;
            }
        }
        return list;
    }

    /// <summary>Words (atoms not separated by blanks) and blanks, in order.</summary>
    private static List<List<Atom>> Tokens(List<Atom> atoms)
    {
        var tokens = new List<List<Atom>>();
        foreach (var a in atoms)
        {
            // A text or sprite atom joins the word before it even when it comes from another run,
            // so a style change inside a word is no place to wrap. Each blank atom is a token of
            // its own, which is why looking at a token's first atom is enough.
            bool startNew = tokens.Count == 0 || a.Space || tokens[^1][0].Space;
            if (startNew) tokens.Add(new List<Atom> { a }); else tokens[^1].Add(a);
        }
        return tokens;
    }

    private static List<List<Atom>> BreakParagraph(List<Atom> atoms, in TextLayoutSettings s)
    {
        var tokens = Tokens(atoms);
        // Right-to-left text arrives already in display order, so its reading starts at the
        // end: a wrapped paragraph fills its lines from the end (the top line holds the last
        // words of the string), and no line's own order changes.
        if (s.RightToLeft) tokens.Reverse();
        var lines = new List<List<List<Atom>>>();
        var cur = new List<List<Atom>>();
        float curWidth = 0;
        bool curHasWord = false;
        // Blanks are held back until the next word is known: if it fits they go before it, if it
        // wraps they are dropped and belong to neither line.
        var pending = new List<List<Atom>>();
        float pendingWidth = 0;
        // Without wrapping no width is too much, so each paragraph stays on one line.
        float max = s.Wrap ? s.MaxWidth : float.PositiveInfinity;

        foreach (var tok in tokens)
        {
            float w = tok.Sum(a => a.Width);
            if (tok[0].Space) { pending.Add(tok); pendingWidth += w; continue; }
            // With a limit of 100, a line at 60, a blank of 10 and a word of 40 make 110, so the
            // word wraps. Asking for a word on the line first keeps an indent from being left
            // alone on a line of its own.
            if (curHasWord && curWidth + pendingWidth + w > max + 0.01f)
            {
                lines.Add(cur);
                cur = new(); curWidth = 0; curHasWord = false;
                pending.Clear(); pendingWidth = 0;
            }
            cur.AddRange(pending); curWidth += pendingWidth;
            pending.Clear(); pendingWidth = 0;
            if (!curHasWord && w > max + 0.01f && s.Wrap)
            {
                // Each piece but the last closes its line. The last stays open, so the words that
                // follow can go on behind it.
                foreach (var piece in SplitWord(tok, max, s.PixelScale))
                {
                    if (curHasWord) { lines.Add(cur); cur = new(); curWidth = 0; }
                    cur.Add(piece); curWidth += piece.Sum(a => a.Width); curHasWord = true;
                }
                continue;
            }
            cur.Add(tok); curWidth += w; curHasWord = true;
        }
        // Blanks at the paragraph's end stay on its last line as runs, though BuildLine leaves
        // them out of the width.
        cur.AddRange(pending);
        // An empty paragraph still yields one empty line, which keeps blank lines visible in the
        // layout.
        if (cur.Count > 0 || lines.Count == 0) lines.Add(cur);

        var result = new List<List<Atom>>();
        // Reversing each line undoes the earlier reversal of the tokens. "A B C" with room for two
        // words is filled as C, B and then A, which gives "B C" on top and "A" below.
        if (s.RightToLeft)
        {
            // Filled from the end, the lines already come in reading order (top first).
            foreach (var l in lines) { l.Reverse(); result.Add(l.SelectMany(t => t).ToList()); }
        }
        else foreach (var l in lines) result.Add(l.SelectMany(t => t).ToList());
        return result;
    }

    /// <summary>Cuts a word too wide for a line into pieces that fit, one character at least each.</summary>
    private static IEnumerable<List<Atom>> SplitWord(List<Atom> word, float max, float pixelScale)
    {
        var piece = new List<Atom>();
        float w = 0;
        foreach (var a in word)
        {
            if (a.Run.IsSprite)
            {
                // A piece is closed only when it already holds something, so a sprite wider than
                // the limit gets a piece to itself and no empty piece is returned.
                if (piece.Count > 0 && w + a.Width > max) { yield return piece; piece = new(); w = 0; }
                piece.Add(a); w += a.Width;
                continue;
            }
            int i = 0;
            while (i < a.Text.Length)
            {
                // A surrogate pair is taken as one character, since half of it cannot be measured
                // or drawn.
                int len = char.IsHighSurrogate(a.Text[i]) && i + 1 < a.Text.Length ? 2 : 1;
                string ch = a.Text.Substring(i, len);
                float cw = Fonts.MeasureUnits(a.Font, ch, a.Size, pixelScale);
                if (piece.Count > 0 && w + cw > max + 0.01f) { yield return piece; piece = new(); w = 0; }
                // The source index moves along with the character, which lets BuildLine join these
                // single characters into one run again.
                piece.Add(new Atom { Text = ch, Source = a.Source + i, Run = a.Run, Font = a.Font, Size = a.Size, Width = cw, Height = a.Height, Ascent = a.Ascent });
                w += cw;
                i += len;
            }
        }
        if (piece.Count > 0) yield return piece;
    }

    private static TextLine BuildLine(List<Atom> atoms, in TextLayoutSettings s, Atom? paragraphBreak, Engine.Text.TrueTypeFont baseMetrics)
    {
        var line = new TextLine { SourceStart = -1 };
        float x = 0, height = 0, ascent = 0, width = 0;
        PlacedRun? last = null;
        Atom? lastAtom = null;
        foreach (var a in atoms)
        {
            height = Math.Max(height, a.Height);
            ascent = Math.Max(ascent, a.Ascent);
            if (line.SourceStart < 0 && a.Source >= 0) line.SourceStart = a.Source;
            // Joins atoms of the same run that follow each other in the raw text, so a phrase in
            // one style is one draw call: an atom at 4 of length 2 is joined by the one at 6.
            bool merge = last is not null && lastAtom is not null && !a.Run.IsSprite && ReferenceEquals(lastAtom.Run, a.Run)
                         && lastAtom.Source + lastAtom.Text.Length == a.Source;
            if (merge)
            {
                // Text and Width can be set only at creation, so the grown run replaces the old
                // one and keeps its X and source index.
                var joined = new PlacedRun
                {
                    Text = last!.Text + a.Text, Font = a.Font, Size = a.Size, Color = a.Run.Color,
                    Width = last.Width + a.Width, Ascent = a.Ascent, SourceIndex = last.SourceIndex, X = last.X,
                };
                line.Runs[^1] = joined;
                last = joined;
            }
            else
            {
                last = new PlacedRun
                {
                    Text = a.Text, Font = a.Font, Size = a.Size, Color = a.Run.Color, Width = a.Width, Ascent = a.Ascent,
                    Sprite = a.Run.Sprite, SourceIndex = a.Source, X = x,
                };
                line.Runs.Add(last);
            }
            lastAtom = a;
            x += a.Width;
            // Moves up only at an atom that is not blank: a word of 20 and a blank of 10 leave x
            // at 30 but the width at 20.
            if (!a.Space) width = x;
        }
        // An empty line has nothing to measure, so it is as high as the base font at the size of
        // the break that opened it, or at the label's size in the first paragraph.
        if (atoms.Count == 0)
        {
            float size = paragraphBreak?.Size ?? s.Size;
            height = baseMetrics.LineHeight(size) * s.LineSpacing;
            ascent = baseMetrics.AscentPixels(size);
        }
        line.Height = height;
        line.Ascent = ascent;
        line.Width = width;
        return line;
    }

    private static void AddEllipsis(TextLine line, in TextLayoutSettings s)
    {
        const string dots = "\u2026";
        // The ellipsis takes the font, size and colour of the last text run, looked up before the
        // trimming below may remove that run.
        var lastText = line.Runs.LastOrDefault(r => r.Sprite < 0);
        var font = lastText?.Font ?? s.Font;
        float size = lastText?.Size ?? s.Size;
        var m = Fonts.Metrics(font);
        float dw = Fonts.MeasureUnits(font, dots, size, s.PixelScale);
        // Cuts from the end until the dots fit: with a limit of 100 and dots of 8, the line must
        // come down to 92. A sprite or a run of one character goes whole. If everything goes, the
        // dots stand alone at 0, even when they are wider than the limit.
        while (line.Runs.Count > 0 && line.Width + dw > s.MaxWidth + 0.01f)
        {
            var r = line.Runs[^1];
            if (r.Sprite >= 0 || r.Text.Length <= 1) { line.Runs.RemoveAt(line.Runs.Count - 1); }
            else
            {
                var shorter = r.Text[..^1];
                line.Runs[^1] = new PlacedRun { Text = shorter, Font = r.Font, Size = r.Size, Color = r.Color, Ascent = r.Ascent,
                    Width = Fonts.MeasureUnits(r.Font, shorter, r.Size, s.PixelScale), SourceIndex = r.SourceIndex, X = r.X };
            }
            line.Width = line.Runs.Count == 0 ? 0 : line.Runs[^1].X + line.Runs[^1].Width;
        }
        // Placed at line.Width, so when nothing was cut the dots follow the last word directly and
        // not the blanks behind it.
        line.Runs.Add(new PlacedRun { Text = dots, Font = font, Size = size, Color = lastText?.Color, Width = dw, Ascent = m.AscentPixels(size), SourceIndex = -1, X = line.Width });
        line.Width += dw;
    }
}
