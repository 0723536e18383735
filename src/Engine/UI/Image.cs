/*
 * Draws a sprite, a texture or a plain colour in a UI rectangle. Image.OnDraw chooses the path
 * from the sprite, the circular flag and the type, and each path ends in a draw call of the
 * context or in quads sent straight to its renderer. Circles and radial fills of a sprite are
 * drawn from copies with the unwanted pixels cleared: the circle is shared by all images of a
 * sprite, the radial copy belongs to one image and is rebuilt when its key changes. Local
 * rectangles have Y up while texture rows run from the top, so the slicing, filling and UV code
 * flips the vertical axis.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour) drawn in the rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its sprite alive. CircleTexture reads and
    /// writes the table under a lock on it.
    /// </summary>
    private static readonly ConditionalWeakTable<Sprite, Texture2D> _circleCache = new();

    public Sprite? sprite { get; set; }
    /// <summary>Drawn instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite { get; set; }
    public Sprite? activeSprite => overrideSprite ?? sprite;
    public ImageType type { get; set; } = ImageType.Simple;
    /// <summary>
    /// Applied by Fit, so it shapes the simple, filled and circular drawing of a sprite; sliced
    /// drawing and plain colours cover the whole rectangle.
    /// </summary>
    public bool preserveAspect { get; set; }
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    private float _fillAmount = 1f;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Where the fill starts: 0 the left (bottom; the top for radial), 1 the right (top; the right for radial), radial 2 the bottom, 3 the left.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>Shows only the ellipse inscribed in the rectangle (round avatars).</summary>
    public bool circular { get; set; }
    /// <summary>Sprite pixels per canvas unit for slice borders.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public override Vector2 PreferredSize => activeSprite is { } s ? new Vector2(s.rect.width, s.rect.height) : Vector2.Zero;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        // Anchors that stretch already give the rectangle a share of the parent's size, so that
        // share is taken off. With a sprite 100 wide, a parent 300 wide and anchors 0 to 0.5,
        // sizeDelta becomes 100 - 150 = -50, and the width is 150 - 50 = 100.
        transform.sizeDelta = new Vector2(s.rect.width, s.rect.height) - transform.ParentSize * (transform.anchorMax - transform.anchorMin);
    }

    public override bool IsRaycastLocationValid(Vector2 local)
    {
        if (!circular) return true;
        var r = transform.rect;
        var c = r.center;
        // Dividing by the half sizes turns the ellipse into a unit circle. In a 200 by 100
        // rectangle, a point 50 right and 25 up of the centre gives 0.25 + 0.25 = 0.5, a hit; a
        // corner gives 2, a miss. A rectangle without width or height gives infinity or NaN, which
        // also fails the comparison.
        float dx = (local.X - c.X) / (r.width / 2f), dy = (local.Y - c.Y) / (r.height / 2f);
        return dx * dx + dy * dy <= 1f;
    }

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var rect = transform.rect;
        var col = DrawColor;
        var sp = activeSprite;
        // Tested before the sprite and circular branches, so an empty fill draws nothing on either
        // path.
        if (type == ImageType.Filled && fillAmount <= 0f) return;
        if (sp is null)
        {
            // Circular is tested before the type here and on the sprite path below, so the type
            // does not change the shape of the ellipse.
            if (circular) { DrawEllipse(ctx, rect, col); return; }
            if (type == ImageType.Filled) { DrawFilled(ctx, null, rect, col); return; }
            ctx.FillRect(rect, col);
            return;
        }
        if (circular)
        {
            var tex = CircleTexture(sp);
            // The copy holds just the sprite's own pixels, so the source is the whole texture and
            // not the sprite's rectangle.
            ctx.DrawTexture(tex, new Rect(0, 0, tex.Width, tex.Height), Fit(rect, sp), col);
            return;
        }
        switch (type)
        {
            // A sprite without borders has no fixed corners to keep, so it falls to the default
            // case and is drawn whole.
            case ImageType.Sliced when sp.border != Vector4.Zero:
            case ImageType.Tiled when sp.border != Vector4.Zero:
                DrawSliced(ctx, sp, rect, col);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, sp, Fit(rect, sp), col);
                break;
            default:
                ctx.DrawTexture(sp.texture, sp.rect, Fit(rect, sp), col);
                break;
        }
    }

    /// <summary>
    /// Largest rectangle of the sprite's aspect that fits, centred on the axis with room left. A
    /// 200 by 100 sprite (aspect 2) becomes 200 by 100 in a 300 by 100 rectangle, and 100 by 50 in
    /// a 100 by 100 one. Sizes of zero return the rectangle unchanged, which avoids a division by
    /// zero.
    /// </summary>
    private Rect Fit(Rect rect, Sprite sp)
    {
        if (!preserveAspect || sp.rect.width <= 0 || sp.rect.height <= 0 || rect.height <= 0) return rect;
        float aspect = sp.rect.width / sp.rect.height;
        if (rect.width / rect.height > aspect)
        {
            float w = rect.height * aspect;
            return new Rect(rect.center.X - w / 2f, rect.y, w, rect.height);
        }
        float h = rect.width / aspect;
        return new Rect(rect.x, rect.center.Y - h / 2f, rect.width, h);
    }

    /// <summary>
    /// Cuts the sprite into nine parts along its borders: the corners keep their border size, the
    /// edges stretch along one axis and the centre along both.
    /// </summary>
    private void DrawSliced(UIDrawContext ctx, Sprite sp, Rect rect, Color col)
    {
        // Border: left, bottom, right, top in sprite pixels.
        var b = sp.border;
        // A border of 10 pixels with a multiplier of 2 is 5 units wide; the floor avoids a
        // division by zero.
        float k = 1f / Math.Max(0.0001f, pixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, r = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink together.
        float sx = l + r > rect.width && l + r > 0 ? rect.width / (l + r) : 1f;
        // Borders of 30 and 30 in a height of 40 scale by 40 / 60 to 20 each, which leaves nothing
        // for the middle row.
        float sy = bo + t > rect.height && bo + t > 0 ? rect.height / (bo + t) : 1f;
        l *= sx; r *= sx; bo *= sy; t *= sy;
        float[] xs = { rect.xMin, rect.xMin + l, rect.xMax - r, rect.xMax };
        float[] ys = { rect.yMax, rect.yMax - t, rect.yMin + bo, rect.yMin }; // top to bottom
        var s = sp.rect;
        // The cuts in the texture use the unscaled border: shrinking changes where the border is
        // drawn, not which pixels belong to it.
        float[] us = { s.x, s.x + b.X, s.xMax - b.Z, s.xMax };
        float[] vs = { s.y, s.y + b.W, s.yMax - b.Y, s.yMax }; // texture rows, top first
        for (int row = 0; row < 3; row++)
            for (int colI = 0; colI < 3; colI++)
            {
                if (row == 1 && colI == 1 && !fillCenter) continue;
                // The row index runs from the top in both ys and vs. A local rectangle starts at
                // its lower edge, hence ys[row + 1], while a source rectangle starts at its top
                // row, hence vs[row]. Parts with no width or height, as from a border of 0 on one
                // side, are dropped by DrawTexture.
                var dst = new Rect(xs[colI], ys[row + 1], xs[colI + 1] - xs[colI], ys[row] - ys[row + 1]);
                var src = new Rect(us[colI], vs[row], us[colI + 1] - us[colI], vs[row + 1] - vs[row]);
                ctx.DrawTexture(sp.texture, src, dst, col);
            }
    }

    private void DrawFilled(UIDrawContext ctx, Sprite? sp, Rect rect, Color col)
    {
        float f = fillAmount;
        // Without a sprite this is an empty rectangle; the branches below return before they read
        // it.
        var src = sp?.rect ?? default;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.width * f;
                var dst = fillOrigin == 1 ? new Rect(rect.xMax - w, rect.y, w, rect.height) : new Rect(rect.x, rect.y, w, rect.height);
                if (sp is null) { ctx.FillRect(dst, col); return; }
                // The source is cut by the same share as the target, so the picture is uncovered
                // rather than squeezed. At 0.25 from the right, a 200-unit rectangle draws its
                // last 50 units from the last 20 pixels of an 80-pixel sprite.
                float sw = src.width * f;
                var s = fillOrigin == 1 ? new Rect(src.xMax - sw, src.y, sw, src.height) : new Rect(src.x, src.y, sw, src.height);
                ctx.DrawTexture(sp.texture, s, dst, col);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.height * f;
                // Local Y points up, so origin 1 hangs the strip from yMax and any other origin
                // grows it from the lower edge.
                var dst = fillOrigin == 1 ? new Rect(rect.x, rect.yMax - h, rect.width, h) : new Rect(rect.x, rect.y, rect.width, h);
                if (sp is null) { ctx.FillRect(dst, col); return; }
                float sh = src.height * f;
                // Texture rows run from the top, so a fill from the bottom takes the lower rows.
                var s = fillOrigin == 1 ? new Rect(src.x, src.y, src.width, sh) : new Rect(src.x, src.yMax - sh, src.width, sh);
                ctx.DrawTexture(sp.texture, s, dst, col);
                return;
            }
            default:
                DrawRadial(ctx, sp, rect, col);
                return;
        }
    }

    /// <summary>
    /// Owned by this image and rewritten in place when the fill changes; a new texture is made only
    /// when the sprite's pixel size differs.
    /// </summary>
    private Texture2D? _radialTex;
    /// <summary>
    /// What the pixels of the radial copy depend on; a difference in any part makes RadialTexture
    /// fill it again.
    /// </summary>
    private (Sprite? sprite, int version, int amount, int origin, bool clockwise) _radialKey;

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        // A clone must not hold the same texture, or two images would write their different fills
        // into the same pixels.
        _radialTex = null;
        _radialKey = default;
    }

    /// <summary>
    /// Degrees, counter-clockwise from the right with Y up.
    /// </summary>
    private float StartAngle => fillOrigin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f }; // top, right, bottom, left

    private void DrawRadial(UIDrawContext ctx, Sprite? sp, Rect rect, Color col)
    {
        var c = ctx.Apply(col);
        if (c.a <= 0) return;
        if (sp is not null)
        {
            // The sprite's pixels outside the swept angle are cleared in a copy, kept while the fill stays.
            var tex = RadialTexture(sp);
            // Takes the colour without the canvas opacity, because DrawTexture applies it; passing
            // the applied colour would count the opacity twice. The quads below go straight to the
            // renderer and so need the applied one.
            ctx.DrawTexture(tex, new Rect(0, 0, tex.Width, tex.Height), rect, col);
            return;
        }
        // A full turn has 64 wedges and a quarter has 16, so a wedge spans at most about 5.6
        // degrees once the count exceeds one.
        int segments = Math.Max(1, (int)MathF.Ceiling(64 * fillAmount));
        float start = StartAngle;
        // Angles grow counter-clockwise, so a clockwise fill has a negative sweep: a quarter from
        // the top runs from 90 to 0 degrees, the upper right part.
        float sweep = 360f * fillAmount * (fillClockwise ? -1f : 1f);
        var center = rect.center;
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i < segments; i++)
        {
            float a0 = (start + sweep * i / segments) * MathF.PI / 180f;
            float a1 = (start + sweep * (i + 1) / segments) * MathF.PI / 180f;
            // Each wedge is a triangle, sent as a quad whose last corner repeats the centre.
            q[0] = ctx.Pixel(center); q[1] = ctx.Pixel(EdgePoint(rect, a0)); q[2] = ctx.Pixel(EdgePoint(rect, a1)); q[3] = q[0];
            ctx.Renderer.DrawQuad(q, c);
        }
    }

    private Texture2D RadialTexture(Sprite sp)
    {
        // Steps of 1/1024 let tiny changes reuse the copy: 0.5 and 0.5004 both give 512.
        int amount = (int)MathF.Round(fillAmount * 1024);
        var key = (sp, sp.texture.Version, amount, fillOrigin, fillClockwise);
        int w = Math.Max(1, (int)sp.rect.width), h = Math.Max(1, (int)sp.rect.height);
        if (_radialTex is not null && _radialKey == key) return _radialTex;
        if (_radialTex is null || _radialTex.Width != w || _radialTex.Height != h)
            _radialTex = new Texture2D(w, h) { name = sp.name + "(fill)", Smooth = sp.texture.Smooth };
        var src = sp.texture;
        var dst = _radialTex.Pixels;
        int ox = (int)sp.rect.x, oy = (int)sp.rect.y;
        // Uses the rounded amount and not fillAmount, so the pixels agree with the key they are
        // stored under.
        float sweep = 360f * amount / 1024f;
        float start = StartAngle;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Angle of the pixel from the centre, Y up, measured from the start in the fill's direction.
                float dx = x + 0.5f - w / 2f, dy = h / 2f - (y + 0.5f);
                float ang = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                float rel = fillClockwise ? start - ang : ang - start;
                // The remainder keeps the sign of its left side in C#, so 360 is added and the
                // remainder taken again to land in 0 to 360. Clockwise from 90, a pixel at 135
                // degrees gives -45 and then 315, which lies outside a quarter sweep of 90.
                rel = ((rel % 360f) + 360f) % 360f;
                int di = (y * w + x) * 4;
                // Cleared explicitly, since the reused texture may still hold pixels of a larger
                // fill. At the full amount the sweep is 360 and no pixel exceeds it.
                if (rel > sweep) { dst[di] = dst[di + 1] = dst[di + 2] = dst[di + 3] = 0; continue; }
                // Clamped to the last column and row, for a sprite rectangle that reaches past the
                // right or lower end of its texture.
                int sx = Math.Min(src.Width - 1, ox + x), sy = Math.Min(src.Height - 1, oy + y);
                int si = (sy * src.Width + sx) * 4;
                dst[di] = src.Pixels[si]; dst[di + 1] = src.Pixels[si + 1]; dst[di + 2] = src.Pixels[si + 2]; dst[di + 3] = src.Pixels[si + 3];
            }
        _radialTex.Apply();
        _radialKey = key;
        return _radialTex;
    }

    private static Vector2 EdgePoint(Rect r, float angle)
    {
        var c = r.center;
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float hx = r.width / 2f, hy = r.height / 2f;
        // Distance along the ray to the nearer pair of sides. For 200 by 100 at 45 degrees it is
        // the smaller of about 141 and 70.7, which gives the point 50 right and 50 up, on the top
        // edge. A ray nearly parallel to one pair ignores it, which avoids a division by zero.
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    /// <summary>
    /// A fan of 48 triangles, 7.5 degrees each, for a circular image without a sprite. It applies
    /// the canvas opacity itself because it bypasses the context's draw methods.
    /// </summary>
    private static void DrawEllipse(UIDrawContext ctx, Rect rect, Color col)
    {
        var c = ctx.Apply(col);
        if (c.a <= 0) return;
        const int n = 48;
        var center = rect.center;
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI * 2 * i / n, a1 = MathF.PI * 2 * (i + 1) / n;
            q[0] = ctx.Pixel(center);
            q[1] = ctx.Pixel(center + new Vector2(MathF.Cos(a0) * rect.width / 2, MathF.Sin(a0) * rect.height / 2));
            q[2] = ctx.Pixel(center + new Vector2(MathF.Cos(a1) * rect.width / 2, MathF.Sin(a1) * rect.height / 2));
            q[3] = q[0];
            ctx.Renderer.DrawQuad(q, c);
        }
    }

    /// <summary>The sprite's pixels with everything outside the inscribed ellipse made clear; made once per sprite.</summary>
    internal static Texture2D CircleTexture(Sprite sp)
    {
        // Held while the copy is built too, so two threads asking for the same sprite get one
        // texture.
        lock (_circleCache)
        {
            if (_circleCache.TryGetValue(sp, out var cached)) return cached;
            int w = Math.Max(1, (int)sp.rect.width), h = Math.Max(1, (int)sp.rect.height);
            var tex = new Texture2D(w, h) { name = sp.name + "(circle)", Smooth = sp.texture.Smooth };
            var src = sp.texture;
            int ox = (int)sp.rect.x, oy = (int)sp.rect.y;
            float rx = w / 2f, ry = h / 2f;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float dx = (x + 0.5f - rx) / rx, dy = (y + 0.5f - ry) / ry;
                    // Distance from the centre with the ellipse's edge at 1. Scaled by the smaller
                    // radius it becomes pixels: with a radius of 50, a distance of 0.99 gives an
                    // edge of 0.5 and half the opacity, and 1 or more gives 0.
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // One pixel of soft edge.
                    float edge = Math.Clamp((1f - d) * Math.Min(rx, ry), 0f, 1f);
                    if (edge <= 0f) continue;
                    int sx = Math.Min(src.Width - 1, ox + x), sy = Math.Min(src.Height - 1, oy + y);
                    int si = (sy * src.Width + sx) * 4, di = (y * w + x) * 4;
                    tex.Pixels[di] = src.Pixels[si];
                    tex.Pixels[di + 1] = src.Pixels[si + 1];
                    tex.Pixels[di + 2] = src.Pixels[si + 2];
                    // The soft edge scales only the opacity; the colour bytes are copied
                    // unchanged.
                    tex.Pixels[di + 3] = (byte)(src.Pixels[si + 3] * edge);
                }
            _circleCache.AddOrUpdate(sp, tex);
            return tex;
        }
    }
}

/// <summary>A texture drawn in the rectangle; <see cref="uvRect"/> picks the part (0..1, origin bottom-left).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Size in pixels of the part that uvRect picks, so half the texture's width asks for half the
    /// width.
    /// </summary>
    public override Vector2 PreferredSize => texture is { } t ? new Vector2(t.Width * uvRect.width, t.Height * uvRect.height) : Vector2.Zero;

    protected internal override void OnDraw(UIDrawContext ctx)
    {
        var rect = transform.rect;
        // Without a texture the rectangle is filled with the plain colour.
        if (texture is not { } t) { ctx.FillRect(rect, DrawColor); return; }
        var uv = uvRect;
        // Flips the origin from bottom-left to the texture's top-left. For a texture 100 high, a
        // uvRect with y 0 and height 0.5 starts at row (1 - 0 - 0.5) * 100 = 50, the lower half.
        var src = new Rect(uv.x * t.Width, (1f - uv.y - uv.height) * t.Height, uv.width * t.Width, uv.height * t.Height);
        ctx.DrawTexture(t, src, rect, DrawColor);
    }
}
