using System.Numerics;

namespace Engine;

internal enum DrawOp : byte { Clear, Quad, Texture, Text, TextTurned, Line, Circle, PushClip, PopClip }

/// <summary>One recorded draw call; its corners live in the point list of the <see cref="CommandList"/> that holds it.</summary>
internal struct DrawCommand
{
    public DrawOp Op;
    public Color Color;
    public Texture2D? Texture;
    public int Version;
    public bool Smooth;
    public Rect Source;
    public FontAsset? Font;
    public string? Text;
    public Vector2 A, B;
    public float Size, Rotation, ScaleX;
    public bool HasPivot;
    public int First, Count;

    /// <summary>The same call, wherever its corners lie in the point list (the corners themselves are compared apart).</summary>
    public readonly bool SameAs(in DrawCommand o)
        => Op == o.Op && Color == o.Color && ReferenceEquals(Texture, o.Texture) && Version == o.Version && Smooth == o.Smooth
           && Source == o.Source && ReferenceEquals(Font, o.Font) && string.Equals(Text, o.Text, StringComparison.Ordinal)
           && A == o.A && B == o.B && Size.Equals(o.Size) && Rotation.Equals(o.Rotation) && ScaleX.Equals(o.ScaleX)
           && HasPivot == o.HasPivot && Count == o.Count;

    /// <summary>Makes the call again on <paramref name="to"/>.</summary>
    public readonly void Replay(IRenderer to, ReadOnlySpan<Vector2> corners)
    {
        switch (Op)
        {
            case DrawOp.Clear: to.Clear(Color); break;
            case DrawOp.Quad: to.DrawQuad(corners, Color); break;
            case DrawOp.Texture: to.DrawTexturedQuad(Texture!, Source, corners, Color); break;
            case DrawOp.Text: to.DrawText(Font!, Text!, A, Size, Color); break;
            case DrawOp.TextTurned: to.DrawText(Font!, Text!, A, Size, Color, Rotation, ScaleX, HasPivot ? B : null); break;
            case DrawOp.Line: to.DrawLine(A, B, Size, Color); break;
            case DrawOp.Circle: to.DrawCircle(A, Size, Color); break;
            case DrawOp.PushClip: to.PushClip(Source); break;
            case DrawOp.PopClip: to.PopClip(); break;
        }
    }

    /// <summary>
    /// Where the call can draw, in window pixels: generous for text, whose width comes from the
    /// text engine's measure and whose accents and tails may reach past the line. A clip's
    /// bounds are its rectangle; a clear's are nowhere in particular (it covers everything).
    /// </summary>
    public readonly Rect Bounds(ReadOnlySpan<Vector2> corners)
    {
        switch (Op)
        {
            case DrawOp.Quad or DrawOp.Texture:
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                foreach (var p in corners) { x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y); }
                return new Rect(x0, y0, x1 - x0, y1 - y0);
            }
            case DrawOp.Line:
                return Around(Vector2.Min(A, B), Vector2.Max(A, B), Size);
            case DrawOp.Circle:
                return Around(A, A, Size);
            case DrawOp.PushClip:
                return Source;
            case DrawOp.Text:
                return Around(A, A + TextSize(), Size * 0.5f);
            case DrawOp.TextTurned:
            {
                // Anywhere within its reach of the point it turns about.
                var m = TextSize() * new Vector2(Math.Max(1f, ScaleX), 1f);
                var about = HasPivot ? B : A;
                float reach = (A - about).Length() * Math.Max(1f, ScaleX) + m.Length() + Size * 0.5f;
                return Around(about, about, reach);
            }
            default:
                return default;
        }
    }

    /// <summary>The text's line as drawn: its measured width and the rounded pixel size it is drawn at.</summary>
    private readonly Vector2 TextSize() => new(UI.Fonts.MeasureDrawn(Font!, Text, Size), Math.Max(1, MathF.Round(Size)));

    private static Rect Around(Vector2 min, Vector2 max, float margin)
        => new(min.X - margin, min.Y - margin, max.X - min.X + 2 * margin, max.Y - min.Y + 2 * margin);
}
