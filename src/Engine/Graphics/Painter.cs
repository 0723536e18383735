using System.Numerics;
using Engine.Text;

namespace Engine;

public enum LineCap { Butt, Round, Square }

/// <summary>
/// Draws anti-aliased vector shapes, gradients, shadows, text and images into a texture, in
/// managed code, so art can be made headless. Coverage is exact pixel area (non-zero winding);
/// colours blend source-over on straight alpha. The transform maps user space to pixels.
/// </summary>
public sealed class Painter
{
    private readonly byte[] _px;
    private readonly Stack<(Matrix3x2 M, float Opacity, float[]? Clip)> _saved = new();
    private float[]? _clip;

    public Painter(Texture2D target)
    {
        Target = target;
        _px = target.Pixels;
        Width = target.Width;
        Height = target.Height;
    }

    public Texture2D Target { get; }
    public int Width { get; }
    public int Height { get; }
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;
    /// <summary>Multiplies the alpha of everything drawn.</summary>
    public float Opacity { get; set; } = 1f;

    // State -------------------------------------------------------------------------------

    public void Save() => _saved.Push((Transform, Opacity, _clip));

    public void Restore()
    {
        if (_saved.Count == 0) return;
        (Transform, Opacity, _clip) = _saved.Pop();
    }

    public void Translate(float x, float y) => Transform = Matrix3x2.CreateTranslation(x, y) * Transform;
    public void Scale(float sx, float sy) => Transform = Matrix3x2.CreateScale(sx, sy) * Transform;
    public void Scale(float s) => Scale(s, s);
    /// <summary>Rotates user space by radians (clockwise on screen).</summary>
    public void Rotate(float radians) => Transform = Matrix3x2.CreateRotation(radians) * Transform;

    /// <summary>Rotates about a point of user space.</summary>
    public void RotateAbout(float radians, float cx, float cy)
    {
        Translate(cx, cy);
        Rotate(radians);
        Translate(-cx, -cy);
    }

    private float ScaleFactor => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    /// <summary>Limits later drawing to the inside of a path (intersected with any clip in force) until <see cref="Restore"/>.</summary>
    public void Clip(Path2D path)
    {
        var mask = Rasterize(path.Flatten(Transform), 0, 0, Width, Height);
        var clip = new float[Width * Height];
        if (mask is { } m)
        {
            for (int y = 0; y < m.H; y++)
                Array.Copy(m.A, y * m.W, clip, (y + m.Y) * Width + m.X, m.W);
        }
        if (_clip is { } old)
            for (int i = 0; i < clip.Length; i++) clip[i] *= old[i];
        _clip = clip;
    }

    // Drawing -----------------------------------------------------------------------------

    public void Clear(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = r; _px[i + 1] = g; _px[i + 2] = b; _px[i + 3] = a; }
    }

    public void Fill(Path2D path, Brush brush)
    {
        if (Rasterize(path.Flatten(Transform), 0, 0, Width, Height) is { } m) Blend(m, brush, 0, 0);
    }

    public void Stroke(Path2D path, float width, Brush brush, LineCap cap = LineCap.Round)
    {
        float hw = width * ScaleFactor / 2;
        if (hw <= 0) return;
        var pieces = StrokePieces(path.Flatten(Transform), hw, cap);
        if (Rasterize(pieces, 0, 0, Width, Height) is { } m) Blend(m, brush, 0, 0);
    }

    /// <summary>A soft shadow of a shape: its outline moved by an offset (pixels) and blurred (sigma, pixels).</summary>
    public void FillShadow(Path2D path, Color color, Vector2 offset, float blur)
    {
        var polys = path.Flatten(Transform * Matrix3x2.CreateTranslation(offset));
        int pad = (int)MathF.Ceiling(blur * 3) + 1;
        if (Rasterize(polys, 0, 0, Width, Height, pad) is not { } m) return;
        if (blur > 0.3f) BoxBlur3(m, blur);
        Blend(m, color, 0, 0);
    }

    /// <summary>A glow around a stroked outline, e.g. for a lit edge or a halo.</summary>
    public void StrokeShadow(Path2D path, float width, Color color, Vector2 offset, float blur)
    {
        var polys = path.Flatten(Transform * Matrix3x2.CreateTranslation(offset));
        var pieces = StrokePieces(polys, width * ScaleFactor / 2, LineCap.Round);
        int pad = (int)MathF.Ceiling(blur * 3) + 1;
        if (Rasterize(pieces, 0, 0, Width, Height, pad) is not { } m) return;
        if (blur > 0.3f) BoxBlur3(m, blur);
        Blend(m, color, 0, 0);
    }

    public void FillRect(float x, float y, float w, float h, Brush brush) => Fill(Path2D.Rect(x, y, w, h), brush);
    public void FillRoundedRect(float x, float y, float w, float h, float r, Brush brush) => Fill(Path2D.RoundedRect(x, y, w, h, r), brush);
    public void FillCircle(float cx, float cy, float r, Brush brush) => Fill(Path2D.Circle(cx, cy, r), brush);
    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush) => Fill(Path2D.Ellipse(cx, cy, rx, ry), brush);
    public void StrokeCircle(float cx, float cy, float r, float width, Brush brush) => Stroke(Path2D.Circle(cx, cy, r), width, brush);

    public void Line(float x0, float y0, float x1, float y1, float width, Brush brush, LineCap cap = LineCap.Round)
        => Stroke(new Path2D().MoveTo(x0, y0).LineTo(x1, y1), width, brush, cap);

    // Text --------------------------------------------------------------------------------

    /// <summary>
    /// The outline of a line of text at a pixel size; <paramref name="x"/> is the left end of the
    /// advance box and <paramref name="baseline"/> the baseline, in user space.
    /// </summary>
    public static Path2D TextPath(TrueTypeFont font, string text, float x, float baseline, float pixelSize, float tracking = 0)
    {
        var path = new Path2D();
        float scale = font.Scale(pixelSize);
        float pen = x;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            font.AppendGlyph(path, font.GlyphIndex(cp), pen, baseline, scale);
            pen += font.Advance(cp, pixelSize) + tracking;
        }
        return path;
    }

    /// <summary>Width of a text with extra spacing between letters.</summary>
    public static float MeasureText(TrueTypeFont font, string text, float pixelSize, float tracking = 0)
        => font.Measure(text, pixelSize) + tracking * Math.Max(0, text.Length - 1);

    /// <summary>
    /// Fills a line of text. <paramref name="align"/> places it horizontally (0 left end at x, 0.5
    /// centred, 1 right end); with <paramref name="centreInk"/> the letters' ink is centred
    /// vertically on y, otherwise y is the baseline.
    /// </summary>
    public void DrawText(TrueTypeFont font, string text, float x, float y, float pixelSize, Brush brush,
        float align = 0, bool centreInk = false, float tracking = 0)
    {
        var (left, baseline) = PlaceText(font, text, x, y, pixelSize, align, centreInk, tracking);
        Fill(TextPath(font, text, left, baseline, pixelSize, tracking), brush);
    }

    /// <summary>Where a text placed as <see cref="DrawText"/> places it starts: its left end and baseline.</summary>
    public static (float Left, float Baseline) PlaceText(TrueTypeFont font, string text, float x, float y, float pixelSize,
        float align = 0, bool centreInk = false, float tracking = 0)
    {
        float w = MeasureText(font, text, pixelSize, tracking);
        float left = x - w * align;
        float baseline = y;
        if (centreInk)
        {
            var (top, bottom) = font.InkExtent(text, pixelSize);
            baseline = y - (top + bottom) / 2;
        }
        return (left, baseline);
    }

    // Images ------------------------------------------------------------------------------

    /// <summary>Draws a texture region scaled into a rectangle of user space, sampled bilinearly.</summary>
    public void DrawImage(Texture2D src, Rect source, Rect dest, float alpha = 1f)
    {
        var corners = new[]
        {
            Vector2.Transform(new Vector2(dest.x, dest.y), Transform),
            Vector2.Transform(new Vector2(dest.x + dest.width, dest.y), Transform),
            Vector2.Transform(new Vector2(dest.x + dest.width, dest.y + dest.height), Transform),
            Vector2.Transform(new Vector2(dest.x, dest.y + dest.height), Transform),
        };
        int x0 = Math.Max(0, (int)MathF.Floor(corners.Min(c => c.X)));
        int y0 = Math.Max(0, (int)MathF.Floor(corners.Min(c => c.Y)));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(corners.Max(c => c.X)));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(corners.Max(c => c.Y)));
        if (!Matrix3x2.Invert(Transform, out var inv)) return;
        var sp = src.Pixels;
        float a = alpha * Opacity;
        Span<float> acc = stackalloc float[4];
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var u = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                float fx = (u.X - dest.x) / dest.width, fy = (u.Y - dest.y) / dest.height;
                if (fx < 0 || fy < 0 || fx >= 1 || fy >= 1) continue;
                float sx = source.x + fx * source.width - 0.5f, sy = source.y + fy * source.height - 0.5f;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                float tx = sx - ix, ty = sy - iy;
                acc.Clear();
                for (int k = 0; k < 4; k++)
                {
                    int cx = Math.Clamp(ix + (k & 1), (int)source.x, (int)(source.x + source.width) - 1);
                    int cy = Math.Clamp(iy + (k >> 1), (int)source.y, (int)(source.y + source.height) - 1);
                    cx = Math.Clamp(cx, 0, src.Width - 1); cy = Math.Clamp(cy, 0, src.Height - 1);
                    float w = ((k & 1) == 1 ? tx : 1 - tx) * ((k >> 1) == 1 ? ty : 1 - ty);
                    int i = (cy * src.Width + cx) * 4;
                    float pa = sp[i + 3] / 255f * w;
                    acc[0] += sp[i] * pa; acc[1] += sp[i + 1] * pa; acc[2] += sp[i + 2] * pa; acc[3] += pa;
                }
                if (acc[3] <= 0) continue;
                var c = new Color(acc[0] / acc[3] / 255f, acc[1] / acc[3] / 255f, acc[2] / acc[3] / 255f, acc[3]);
                float cov = a * (_clip?[y * Width + x] ?? 1f);
                BlendPixel((y * Width + x) * 4, c, cov);
            }
        }
    }

    /// <summary>Copies a whole texture of the same size over the target, pixels as they are.</summary>
    public void CopyFrom(Texture2D src)
    {
        if (src.Width != Width || src.Height != Height) throw new ArgumentException("Textures differ in size.", nameof(src));
        Array.Copy(src.Pixels, _px, _px.Length);
    }

    // Coverage ----------------------------------------------------------------------------

    internal sealed class Mask
    {
        public int X, Y, W, H;
        public float[] A = Array.Empty<float>();
    }

    internal static Mask? Rasterize(List<Path2D.Polyline> polys, int clipX0, int clipY0, int clipX1, int clipY1, int pad = 0)
    {
        if (polys.Count == 0) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var pl in polys)
            foreach (var p in pl.Points)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        int x0 = Math.Max(clipX0, (int)MathF.Floor(minX) - pad), y0 = Math.Max(clipY0, (int)MathF.Floor(minY) - pad);
        int x1 = Math.Min(clipX1, (int)MathF.Ceiling(maxX) + pad), y1 = Math.Min(clipY1, (int)MathF.Ceiling(maxY) + pad);
        if (x1 <= x0 || y1 <= y0) return null;
        var r = new Accumulator(x1 - x0, y1 - y0);
        var org = new Vector2(x0, y0);
        foreach (var pl in polys)
        {
            var pts = pl.Points;
            for (int i = 0; i + 1 < pts.Length; i++) r.Edge(pts[i] - org, pts[i + 1] - org);
            // Fills treat every contour as closed.
            r.Edge(pts[^1] - org, pts[0] - org);
        }
        return new Mask { X = x0, Y = y0, W = r.W, H = r.H, A = r.Coverage() };
    }

    /// <summary>
    /// Signed-area accumulation: each edge adds its winding-weighted area to the cells it
    /// crosses; a running sum along a row gives the coverage. Exact for non-overlapping
    /// contours; overlapping ones of the same direction clamp to full.
    /// </summary>
    private sealed class Accumulator
    {
        private readonly float[] _a;
        private readonly int _stride;
        public readonly int W, H;

        public Accumulator(int w, int h)
        {
            W = w; H = h; _stride = w + 2;
            _a = new float[_stride * h + 2];
        }

        public void Edge(Vector2 a, Vector2 b)
        {
            // Split where the edge leaves the columns; the outside parts run along the border so
            // their winding still reaches the pixels to their right.
            Span<float> ts = stackalloc float[4];
            int n = 0;
            ts[n++] = 0;
            float dx = b.X - a.X;
            if (dx != 0)
            {
                float t0 = (0 - a.X) / dx, t1 = (W - a.X) / dx;
                if (t0 > 0 && t0 < 1) ts[n++] = t0;
                if (t1 > 0 && t1 < 1) ts[n++] = t1;
                if (n == 3 && ts[1] > ts[2]) (ts[1], ts[2]) = (ts[2], ts[1]);
            }
            ts[n++] = 1;
            for (int i = 0; i + 1 < n; i++)
            {
                var p = Vector2.Lerp(a, b, ts[i]);
                var q = Vector2.Lerp(a, b, ts[i + 1]);
                p.X = Math.Clamp(p.X, 0, W); q.X = Math.Clamp(q.X, 0, W);
                Line(p, q);
            }
        }

        private void Line(Vector2 p0, Vector2 p1)
        {
            if (MathF.Abs(p0.Y - p1.Y) <= 1e-7f) return;
            float dir;
            if (p0.Y < p1.Y) dir = 1f; else { dir = -1f; (p0, p1) = (p1, p0); }
            float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
            float x = p0.X;
            int yStart = (int)MathF.Max(0, MathF.Floor(p0.Y));
            if (p0.Y < 0) x = Math.Clamp(x - p0.Y * dxdy, 0, W);
            int yEnd = Math.Min(H, (int)MathF.Ceiling(p1.Y));
            for (int y = yStart; y < yEnd; y++)
            {
                int line = y * _stride;
                float dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
                float xnext = Math.Clamp(x + dxdy * dy, 0, W);
                float d = dy * dir;
                float xa = x < xnext ? x : xnext, xb = x < xnext ? xnext : x;
                float xaFloor = MathF.Floor(xa);
                int xai = (int)xaFloor;
                float xbCeil = MathF.Ceiling(xb);
                int xbi = (int)xbCeil;
                if (xbi <= xai + 1)
                {
                    float xmf = 0.5f * (x + xnext) - xaFloor;
                    _a[line + xai] += d - d * xmf;
                    _a[line + xai + 1] += d * xmf;
                }
                else
                {
                    float s = 1f / (xb - xa);
                    float xaf = xa - xaFloor;
                    float a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                    float xbf = xb - xbCeil + 1;
                    float am = 0.5f * s * xbf * xbf;
                    _a[line + xai] += d * a0;
                    if (xbi == xai + 2)
                    {
                        _a[line + xai + 1] += d * (1 - a0 - am);
                    }
                    else
                    {
                        float a1 = s * (1.5f - xaf);
                        _a[line + xai + 1] += d * (a1 - a0);
                        for (int xi = xai + 2; xi < xbi - 1; xi++) _a[line + xi] += d * s;
                        float a2 = a1 + (xbi - xai - 3) * s;
                        _a[line + xbi - 1] += d * (1 - a2 - am);
                    }
                    _a[line + xbi] += d * am;
                }
                x = xnext;
            }
        }

        public float[] Coverage()
        {
            var cov = new float[W * H];
            for (int y = 0; y < H; y++)
            {
                float sum = 0;
                int line = y * _stride, o = y * W;
                for (int x = 0; x < W; x++)
                {
                    sum += _a[line + x];
                    float c = MathF.Abs(sum);
                    cov[o + x] = c > 1 ? 1 : c;
                }
            }
            return cov;
        }
    }

    private static List<Path2D.Polyline> StrokePieces(List<Path2D.Polyline> polys, float hw, LineCap cap)
    {
        var pieces = new List<Path2D.Polyline>();
        int circleSegs = Math.Clamp((int)MathF.Ceiling(hw * 3), 8, 64);

        void Add(params Vector2[] pts)
        {
            float area = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                var p = pts[i]; var q = pts[(i + 1) % pts.Length];
                area += p.X * q.Y - q.X * p.Y;
            }
            if (area < 0) Array.Reverse(pts);
            if (MathF.Abs(area) > 1e-6f) pieces.Add(new Path2D.Polyline(pts, true));
        }

        void Disc(Vector2 c)
        {
            var pts = new Vector2[circleSegs];
            for (int i = 0; i < circleSegs; i++)
            {
                float a = i * MathF.Tau / circleSegs;
                pts[i] = c + hw / MathF.Cos(MathF.PI / circleSegs) * new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            Add(pts);
        }

        foreach (var pl in polys)
        {
            var pts = new List<Vector2>(pl.Points.Length);
            foreach (var p in pl.Points)
                if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-6f) pts.Add(p);
            bool closed = pl.Closed;
            if (closed && pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-6f) pts.RemoveAt(pts.Count - 1);
            if (pts.Count == 1)
            {
                if (cap == LineCap.Round) Disc(pts[0]);
                continue;
            }
            int segs = closed ? pts.Count : pts.Count - 1;
            var normals = new Vector2[segs];
            for (int i = 0; i < segs; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Count];
                var d = Vector2.Normalize(b - a);
                normals[i] = new Vector2(-d.Y, d.X) * hw;
                if (!closed && cap == LineCap.Square)
                {
                    if (i == 0) a -= d * hw;
                    if (i == segs - 1) b += d * hw;
                }
                var n = normals[i];
                Add(a + n, b + n, b - n, a - n);
            }
            int joints = closed ? segs : segs - 1;
            for (int j = 0; j < joints; j++)
            {
                int i1 = j, i2 = (j + 1) % segs;
                var p = pts[(j + 1) % pts.Count];
                var n1 = normals[i1]; var n2 = normals[i2];
                float cos = Vector2.Dot(n1, n2) / (hw * hw);
                if (cos > 0.94f)
                {
                    Add(p, p + n1, p + n2);
                    Add(p, p - n1, p - n2);
                }
                else Disc(p);
            }
            if (!closed && cap == LineCap.Round)
            {
                Disc(pts[0]);
                Disc(pts[^1]);
            }
        }
        return pieces;
    }

    /// <summary>Three box blurs in a row: close to a Gaussian of the given sigma.</summary>
    private static void BoxBlur3(Mask m, float sigma)
    {
        int r = Math.Max(1, (int)MathF.Round((MathF.Sqrt(4 * sigma * sigma + 1) - 1) / 2));
        var tmp = new float[m.A.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BlurLine(m.A, tmp, m.W, m.H, r, true);
            BlurLine(tmp, m.A, m.W, m.H, r, false);
        }
    }

    private static void BlurLine(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int lines = horizontal ? h : w, len = horizontal ? w : h;
        int step = horizontal ? 1 : w;
        float inv = 1f / (2 * r + 1);
        for (int l = 0; l < lines; l++)
        {
            int start = horizontal ? l * w : l;
            float sum = 0;
            for (int k = -r; k <= r; k++)
            {
                int idx = Math.Clamp(k, 0, len - 1);
                sum += k < 0 || k >= len ? 0 : src[start + idx * step];
            }
            for (int i = 0; i < len; i++)
            {
                dst[start + i * step] = sum * inv;
                int outI = i - r, inI = i + r + 1;
                if (outI >= 0) sum -= src[start + outI * step];
                if (inI < len) sum += src[start + inI * step];
            }
        }
    }

    private void Blend(Mask m, Brush brush, int dx, int dy)
    {
        Matrix3x2 inv = default;
        var solid = brush as SolidBrush;
        if (solid is null && !Matrix3x2.Invert(Transform, out inv)) return;
        float op = Opacity;
        for (int y = 0; y < m.H; y++)
        {
            int ty = y + m.Y + dy;
            if ((uint)ty >= (uint)Height) continue;
            for (int x = 0; x < m.W; x++)
            {
                float cov = m.A[y * m.W + x];
                if (cov <= 0.0005f) continue;
                int tx = x + m.X + dx;
                if ((uint)tx >= (uint)Width) continue;
                int pi = ty * Width + tx;
                if (_clip is { } clip) { cov *= clip[pi]; if (cov <= 0.0005f) continue; }
                var c = solid?.Color ?? brush.At(Vector2.Transform(new Vector2(tx + 0.5f, ty + 0.5f), inv));
                BlendPixel(pi * 4, c, cov * op);
            }
        }
    }

    private void BlendPixel(int i, Color c, float cov)
    {
        float sa = c.a * cov;
        if (sa <= 0) return;
        if (sa >= 0.999f)
        {
            _px[i] = c.R8; _px[i + 1] = c.G8; _px[i + 2] = c.B8; _px[i + 3] = 255;
            return;
        }
        float da = _px[i + 3] / 255f;
        float keep = da * (1 - sa);
        float oa = sa + keep;
        if (oa <= 0) return;
        float k = 1f / oa;
        _px[i] = (byte)Math.Clamp((int)((c.r * 255f * sa + _px[i] * keep) * k + 0.5f), 0, 255);
        _px[i + 1] = (byte)Math.Clamp((int)((c.g * 255f * sa + _px[i + 1] * keep) * k + 0.5f), 0, 255);
        _px[i + 2] = (byte)Math.Clamp((int)((c.b * 255f * sa + _px[i + 2] * keep) * k + 0.5f), 0, 255);
        _px[i + 3] = (byte)Math.Clamp((int)(oa * 255f + 0.5f), 0, 255);
    }
}
