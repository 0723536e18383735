using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// Draws each call at once through raylib, into whatever target is bound. Clip rectangles are in
/// the same window pixels as everything else (top-left origin) and nest by intersection.
/// </summary>
internal sealed class RaylibDrawing : IRenderer
{
    private readonly TextureCache _textures;
    private readonly GlyphAtlasCache _atlases;
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private bool _stateSet;

    public RaylibDrawing(TextureCache textures, GlyphAtlasCache atlases)
    {
        _textures = textures;
        _atlases = atlases;
    }

    /// <summary>The size of the off-screen target drawn into, or null for the window.</summary>
    public Vector2? TargetSize { get; set; }

    public Vector2 Size => TargetSize ?? new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    // Corners may come in either winding, so faces are never culled.
    private void EnsureState()
    {
        if (_stateSet) return;
        _stateSet = true;
        Rlgl.DisableBackfaceCulling();
    }

    private static RlColor C(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Clear(Color color) => Rl.ClearBackground(C(color));

    public void DrawQuad(ReadOnlySpan<Vector2> corners, Color color)
    {
        if (corners.Length < 3) return;
        var c = C(color);
        EnsureState();
        for (int i = 1; i + 1 < corners.Length; i++) Rl.DrawTriangle(corners[0], corners[i], corners[i + 1], c);
    }

    public void DrawTexturedQuad(Texture2D texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        if (corners.Length != 4) return;
        int finest = TextureLevels.FinestLevelRead(texture, source, corners);
        // A quad that covers no pixel draws nothing.
        if (finest == int.MaxValue) return;
        var gpu = _textures.Upload(texture, finest);
        float w = texture.Width, h = texture.Height;
        float u0 = source.x / w, v0 = source.y / h, u1 = (source.x + source.width) / w, v1 = (source.y + source.height) / h;
        var t = C(tint);
        EnsureState();
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(t.R, t.G, t.B, t.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(corners[3].X, corners[3].Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        // Spacing 0: any extra spacing breaks joined scripts.
        Rl.DrawTextEx(_atlases.For(font, pixelSize, text), text, position, GlyphAtlasCache.DrawnSize(pixelSize), 0, C(color));
    }

    public void DrawText(FontAsset font, string text, Vector2 position, float pixelSize, Color color, float rotation, float scaleX = 1f, Vector2? pivot = null)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0) return;
        if (MathF.Abs(scaleX - 1f) < 0.0005f)
        {
            if (rotation == 0f && pivot is null) { DrawText(font, text, position, pixelSize, color); return; }
            var about = pivot ?? position;
            Rl.DrawTextPro(_atlases.For(font, pixelSize, text), text, about, about - position, rotation, GlyphAtlasCache.DrawnSize(pixelSize), 0, C(color));
            return;
        }
        if (scaleX <= 0f) return;
        var f = _atlases.For(font, pixelSize, text);
        var p = pivot ?? position;
        // Squeezed along the text's own line: glyphs and advances narrow together, heights stay.
        Rlgl.PushMatrix();
        Rlgl.Translatef(p.X, p.Y, 0);
        if (rotation != 0f) Rlgl.Rotatef(rotation, 0, 0, 1);
        Rlgl.Scalef(scaleX, 1, 1);
        Rlgl.Translatef(position.X - p.X, position.Y - p.Y, 0);
        Rl.DrawTextEx(f, text, Vector2.Zero, GlyphAtlasCache.DrawnSize(pixelSize), 0, C(color));
        Rlgl.PopMatrix();
    }

    /// <summary>The width and height raylib gives the text, in pixels.</summary>
    public Vector2 MeasureText(FontAsset font, string text, float pixelSize)
        => Rl.MeasureTextEx(_atlases.For(font, pixelSize, text), text, GlyphAtlasCache.DrawnSize(pixelSize), 0);

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Rl.DrawLineEx(from, to, thickness, C(color));

    public void DrawCircle(Vector2 center, float radius, Color color) => Rl.DrawCircleV(center, radius, C(color));

    public void PushClip(Rect pixels)
    {
        int x0 = (int)MathF.Floor(pixels.x), y0 = (int)MathF.Floor(pixels.y);
        int x1 = (int)MathF.Ceiling(pixels.x + pixels.width), y1 = (int)MathF.Ceiling(pixels.y + pixels.height);
        if (_clips.TryPeek(out var outer))
        {
            x0 = Math.Max(x0, outer.X); y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.W); y1 = Math.Min(y1, outer.Y + outer.H);
        }
        _clips.Push((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (_clips.TryPeek(out var r)) Rl.BeginScissorMode(r.X, r.Y, r.W, r.H);
        else Rl.EndScissorMode();
    }

    /// <summary>Ends every clip still open (left open by a faulty draw, or by a replay within an area).</summary>
    public void EndClips()
    {
        if (_clips.Count == 0) return;
        _clips.Clear();
        Rl.EndScissorMode();
    }

    /// <summary>Takes the open clips away, to draw elsewhere unclipped; <see cref="RestoreClips"/> puts them back.</summary>
    public (int X, int Y, int W, int H)[] SaveClips()
    {
        var saved = _clips.ToArray();
        _clips.Clear();
        Rl.EndScissorMode();
        return saved;
    }

    public void RestoreClips((int X, int Y, int W, int H)[] saved)
    {
        _clips.Clear();
        for (int i = saved.Length - 1; i >= 0; i--) _clips.Push(saved[i]);
        ApplyClip();
    }
}
