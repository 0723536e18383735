using System.Numerics;

namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>An emoji sheet: the sprites a label's sprite tags index.</summary>
public sealed class TextSpriteSheet
{
    private static readonly AppLocal<TextSpriteSheet?> _default = new();

    public TextSpriteSheet(IReadOnlyList<Sprite> sprites) => this.sprites = sprites;

    public IReadOnlyList<Sprite> sprites { get; }

    /// <summary>The sheet of every label of the current app that names none.</summary>
    public static TextSpriteSheet? Default { get => _default.Value; set => _default.Value = value; }
}

/// <summary>
/// A label: plain or rich text laid out with the font's advance widths, aligned in the
/// rectangle, wrapped, optionally sized to fit. A right-to-left label never reorders its text
/// (the caller gives it in display order); it only fills wrapped lines from the text's end.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private FontAsset? _font;
    private float _fontSize = 24f;
    private FontStyle _style;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _autoSize;
    private float _minSize = 10f, _maxSize = 72f;
    private float _lineSpacing = 1f;
    private bool _rich = true;
    private bool _rtl;
    private TextSpriteSheet? _sheet;

    private object? _cacheKey;
    private TextLayout? _cache;
    private List<TextRun>? _runs;
    private string? _runsFor;
    private bool _runsRich;

    public virtual string text { get => _text; set => _text = value ?? ""; }
    public FontAsset font { get => _font ?? Fonts.Default; set => _font = value; }
    public float fontSize { get => _fontSize; set => _fontSize = Math.Max(0, value); }
    public FontStyle fontStyle { get => _style; set => _style = value; }
    public TextAnchor alignment { get => _alignment; set => _alignment = value; }
    public float lineSpacing { get => _lineSpacing; set => _lineSpacing = value; }

    public bool enableWordWrapping { get => _wrap; set => _wrap = value; }
    public HorizontalWrapMode horizontalOverflow { get => _wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; set => _wrap = value == HorizontalWrapMode.Wrap; }
    public TextOverflow overflowMode { get => _overflow; set => _overflow = value; }
    public VerticalWrapMode verticalOverflow { get => _overflow == TextOverflow.Overflow ? VerticalWrapMode.Overflow : VerticalWrapMode.Truncate; set => _overflow = value == VerticalWrapMode.Overflow ? TextOverflow.Overflow : TextOverflow.Truncate; }

    public bool enableAutoSizing { get => _autoSize; set => _autoSize = value; }
    public bool resizeTextForBestFit { get => _autoSize; set => _autoSize = value; }
    public float fontSizeMin { get => _minSize; set => _minSize = value; }
    public float fontSizeMax { get => _maxSize; set => _maxSize = value; }
    public float resizeTextMinSize { get => _minSize; set => _minSize = value; }
    public float resizeTextMaxSize { get => _maxSize; set => _maxSize = value; }

    /// <summary>Off shows the text literally, tags and all.</summary>
    public bool richText { get => _rich; set => _rich = value; }
    public bool supportRichText { get => _rich; set => _rich = value; }
    public bool isRightToLeftText { get => _rtl; set => _rtl = value; }
    public bool rightToLeft { get => _rtl; set => _rtl = value; }

    public TextSpriteSheet? spriteAsset { get => _sheet ?? TextSpriteSheet.Default; set => _sheet = value; }

    /// <summary>The size the text is drawn at (the fitted size when auto-sizing).</summary>
    public float fontSizeUsed => GetLayout().FontSize;

    /// <summary>Width of the text on one line per paragraph, without wrapping.</summary>
    public float preferredWidth => Layout(_fontSize, wrap: false, float.PositiveInfinity, float.PositiveInfinity, TextOverflow.Overflow).Width;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float preferredHeight => Layout(_autoSize ? fontSizeUsed : _fontSize, _wrap, transform.rect.width, float.PositiveInfinity, TextOverflow.Overflow).Height;

    public override Vector2 PreferredSize => new(preferredWidth, preferredHeight);

    public void ForceMeshUpdate() => _cacheKey = null;

    /// <summary>The parsed runs of the current text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runs is null || !ReferenceEquals(_runsFor, _text) || _runsRich != _rich)
            {
                _runs = RichTextParser.Parse(_text, _rich);
                _runsFor = _text;
                _runsRich = _rich;
            }
            return _runs;
        }
    }

    private TextLayout Layout(float size, bool wrap, float maxW, float maxH, TextOverflow overflow)
        => TextLayouter.Layout(Runs, new TextLayoutSettings(font, size, _style, wrap, maxW, maxH, overflow, _lineSpacing, _rtl, spriteAsset?.sprites, PixelScale));

    /// <summary>Window pixels per unit of this label: widths are measured at the size it is drawn in pixels.</summary>
    public float PixelScale
    {
        get
        {
            var c = gameObject.GetComponentInParent<Canvas>();
            float s = (c?.scaleFactor ?? 1f) * MathF.Abs(transform.lossyScale.Y);
            return s > 0.0001f ? s : 1f;
        }
    }

    /// <summary>The lines as drawn in the current rectangle.</summary>
    public TextLayout GetLayout()
    {
        var r = transform.rect;
        var key = (_text, font, _fontSize, _style, _alignment, _wrap, _overflow, _autoSize, _minSize, _maxSize, _lineSpacing, _rich, _rtl, spriteAsset, r.width, r.height, PixelScale);
        if (_cache is not null && Equals(_cacheKey, key)) return _cache;
        TextLayout result;
        if (_autoSize) result = FitSize(r);
        else result = Layout(_fontSize, _wrap, r.width, r.height, _overflow);
        _cache = result;
        _cacheKey = key;
        return result;
    }

    private TextLayout FitSize(Rect r)
    {
        int lo = (int)MathF.Ceiling(Math.Max(1, _minSize)), hi = (int)MathF.Floor(Math.Max(_minSize, _maxSize));
        TextLayout? best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var l = Layout(mid, _wrap, r.width, float.PositiveInfinity, TextOverflow.Overflow);
            bool fits = l.Height <= r.height + 0.01f && l.Width <= r.width + 0.01f;
            if (fits) { best = l; lo = mid + 1; } else hi = mid - 1;
        }
        float size = best?.FontSize ?? Math.Max(1, _minSize);
        return Layout(size, _wrap, r.width, r.height, _overflow);
    }

    private (float x, float y) Fractions => _alignment switch
    {
        TextAnchor.UpperLeft => (0f, 0f), TextAnchor.UpperCenter => (0.5f, 0f), TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f), TextAnchor.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };

    /// <summary>How far the text is moved left (a single-line field keeps its caret in view).</summary>
    internal float ScrollX { get; set; }

    /// <summary>Top-left of a line in local units (Y up).</summary>
    public Vector2 LineOrigin(TextLayout layout, TextLine line)
    {
        var r = transform.rect;
        var (fx, fy) = Fractions;
        float x = r.xMin + (r.width - line.Width) * fx - ScrollX;
        float top = r.yMax - (r.height - layout.Height) * fy;
        return new Vector2(x, top - line.Y);
    }

    /// <summary>The caret's place before raw-text index <paramref name="index"/>: the line's top point and its height, local units.</summary>
    public (Vector2 top, float height) CaretPosition(int index)
    {
        var layout = GetLayout();
        if (layout.Lines.Count == 0) return (LineOrigin(layout, new TextLine()), Fonts.Metrics(font).LineHeight(_fontSize));
        TextLine? found = null;
        float x = 0;
        foreach (var line in layout.Lines)
        {
            if (line.SourceStart > index && found is not null) break;
            found = line;
            x = 0;
            foreach (var run in line.Runs)
            {
                if (run.SourceIndex < 0) continue;
                if (run.Sprite >= 0)
                {
                    // A sprite stands for its whole tag: the caret is before it or after it.
                    if (index > run.SourceIndex) x = run.X + run.Width;
                    else if (index == run.SourceIndex) x = run.X;
                    continue;
                }
                int end = run.SourceIndex + run.Text.Length;
                if (index >= end) x = run.X + run.Width;
                else if (index > run.SourceIndex) x = run.X + Fonts.MeasureUnits(run.Font, run.Text.AsSpan(0, index - run.SourceIndex), run.Size, PixelScale);
                else if (index == run.SourceIndex) x = run.X;
            }
        }
        var o = LineOrigin(layout, found!);
        return (new Vector2(o.X + x, o.Y), found!.Height);
    }

    /// <summary>The raw-text index nearest a local point (for placing a caret where the pointer pressed).</summary>
    public int IndexAt(Vector2 local)
    {
        var layout = GetLayout();
        if (layout.Lines.Count == 0) return 0;
        TextLine line = layout.Lines[^1];
        foreach (var l in layout.Lines)
        {
            var o = LineOrigin(layout, l);
            if (local.Y >= o.Y - l.Height) { line = l; break; }
        }
        var origin = LineOrigin(layout, line);
        float x = local.X - origin.X;
        int best = line.SourceStart;
        float bestDist = float.MaxValue;
        float ps = PixelScale;
        foreach (var run in line.Runs)
        {
            if (run.SourceIndex < 0 || run.Sprite >= 0) continue;
            for (int i = 0; i <= run.Text.Length; i++)
            {
                if (i > 0 && i < run.Text.Length && char.IsLowSurrogate(run.Text[i])) continue;
                float cx = run.X + (i == 0 ? 0 : Fonts.MeasureUnits(run.Font, run.Text.AsSpan(0, i), run.Size, ps));
                float d = Math.Abs(cx - x);
                if (d < bestDist) { bestDist = d; best = run.SourceIndex + i; }
            }
        }
        return best;
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var layout = GetLayout();
        var baseColor = DrawColor;
        float sy = ctx.ScaleY;
        // A label turned edge-on (a card mid-flip) has nothing to show.
        if (ctx.ScaleX < 0.05f * Math.Max(sy, 0.0001f)) return;
        var sheet = spriteAsset;
        // The label's up axis in pixels gives its turn on the screen (stable while a vertical-axis
        // turn squeezes its width); the width then narrows by the squeeze.
        var m = ctx.ToPixels;
        float rotation = MathF.Atan2(m.M21, -m.M22) * (180f / MathF.PI);
        if (MathF.Abs(rotation) < 0.01f) rotation = 0f;
        float squeeze = ctx.ScaleX / Math.Max(sy, 0.0001f);
        if (MathF.Abs(squeeze - 1f) < 0.001f) squeeze = 1f;
        bool plain = rotation == 0f && squeeze == 1f;
        foreach (var line in layout.Lines)
        {
            var o = LineOrigin(layout, line);
            foreach (var run in line.Runs)
            {
                float runTop = o.Y - (line.Ascent - run.Ascent);
                if (run.Sprite >= 0)
                {
                    if (sheet is null || run.Sprite >= sheet.sprites.Count) continue;
                    var sp = sheet.sprites[run.Sprite];
                    float top = o.Y - line.Ascent + run.Size * 0.8f;
                    var dst = new Rect(o.X + run.X, top - run.Size, run.Width, run.Size);
                    ctx.DrawTexture(sp.texture, sp.rect, dst, Color.white.WithAlpha(baseColor.a));
                    continue;
                }
                if (string.IsNullOrWhiteSpace(run.Text)) continue;
                var c = run.Color is { } rc ? rc.WithAlpha(rc.a * baseColor.a) : baseColor;
                c = ctx.Apply(c);
                if (c.a <= 0) continue;
                var p = ctx.Pixel(new Vector2(o.X + run.X, runTop));
                if (plain)
                {
                    // Whole pixels keep the glyphs sharp.
                    p = new Vector2(MathF.Floor(p.X + 0.5f), MathF.Floor(p.Y + 0.5f));
                    ctx.Renderer.DrawText(run.Font, run.Text, p, run.Size * sy, c);
                }
                else ctx.Renderer.DrawText(run.Font, run.Text, p, run.Size * sy, c, rotation, squeeze);
            }
        }
    }
}
